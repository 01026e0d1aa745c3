namespace Platform.Scenes;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode
{
    /// <summary>Unload every loaded scene (objects that survive loads stay) and make the new scene active.</summary>
    Single,

    /// <summary>Add the scene to the loaded ones; the active scene does not change.</summary>
    Additive,
}
