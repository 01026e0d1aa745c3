namespace Platform;

public sealed partial class Engine
{
    /// <summary>The component types scene and template files may create; the program fills it at start.</summary>
    public ComponentRegistry Components { get; private set; } = null!;

    /// <summary>The build's scenes and the loading and unloading of scenes.</summary>
    public SceneManager Scenes { get; private set; } = null!;

    /// <summary>The scene of survivors if it exists (asking <see cref="SurvivingScene"/> would make it).</summary>
    internal Scene? SurvivingSceneIfAny => _surviving;

    partial void InitScenes()
    {
        Components = new ComponentRegistry();
        var assets = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Options.AssetsFolder ?? Path.Combine(AppContext.BaseDirectory, "Assets")));
        var shown = Path.GetFileName(assets);
        Resources.Configure(Path.Combine(assets, "Resources"), shown + "/Resources", Components, Log);
        Scenes = new SceneManager(this, assets, shown);
    }

    /// <summary>Frame step 1: one step of the first queued scene load or unload (it logs its own failures).</summary>
    private void AdvanceSceneWork() => Scenes.AdvanceWork();
}
