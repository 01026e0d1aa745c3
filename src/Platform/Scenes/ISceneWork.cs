namespace Platform.Scenes;

/// <summary>A queued scene load or unload, advanced one step per frame.</summary>
internal interface ISceneWork
{
    /// <summary>Runs this frame's step; true when the work has ended.</summary>
    bool Advance();
}
