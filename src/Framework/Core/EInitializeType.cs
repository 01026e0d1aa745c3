namespace VelmoEngine;

/// <summary>When a component initialises itself.</summary>
public enum EInitializeType
{
    /// <summary>When the component is created.</summary>
    AWAKE = 0,

    /// <summary>Just before its first per-frame update.</summary>
    START = 1,

    /// <summary>Only when asked.</summary>
    MANUAL = 2,

    /// <summary>As a step of the start-up sequence, through an initialisation proxy.</summary>
    INIT_FACADE = 3,
}
