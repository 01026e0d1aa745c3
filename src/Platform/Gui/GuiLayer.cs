namespace Platform.Gui;

/// <summary>The passes of the GUI drawing, lowest first; within a layer commands keep their recorded order.</summary>
public enum GuiLayer
{
    /// <summary>Components' everyday GUI (the joystick, gallery captions).</summary>
    Normal,

    /// <summary>Over every other component's GUI: developer tools such as the debug menu.</summary>
    Overlay,

    /// <summary>Over everything: the player's notices.</summary>
    Top,
}
