namespace VelmoEngine;

/// <summary>When a component initialises itself.</summary>
public enum EInitializeType
{
    /// <summary>In the creation hook.</summary>
    AWAKE = 0,

    /// <summary>In the first-frame hook.</summary>
    START = 1,

    /// <summary>The owner calls Initialize or SafeInitialize.</summary>
    MANUAL = 2,

    /// <summary>Through the start-up job runner; a pool of this type must be initialised by calling Initialize.</summary>
    INIT_FACADE = 3,
}
