using VelmoEngine;

namespace Game.Tests.Levels;

/// <summary>The program's own scene list: it starts in "Main"; the front end and the empty scene are built in.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class BuildScenesTests
{
    [Fact]
    public void TheBuildStartsInMainAndHoldsTheFrontEndAndTheEmptyScene()
    {
        StaticStateReset.ResetAll();
        using var host = new HeadlessHost(new EngineOptions { AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"), InMemoryPreferences = true });
        GameTypes.Register(host.Engine);
        var scenes = host.Engine.Scenes;
        Assert.Equal("Main", scenes.BuildScenes[0]);
        Assert.True(scenes.IsInBuild(LevelController.FRONT_END_SCENE_NAME));
        Assert.True(scenes.IsInBuild(DefaultSceneLoader.EMPTY_SCENE_NAME));
        Assert.True(scenes.IsInBuild(LevelController.LevelSceneName(0)));

        // The front end holds no screen start-up of its own: its controller shows the front-end screen.
        Assert.NotNull(scenes.LoadScene(LevelController.FRONT_END_SCENE_NAME));
        Assert.Empty(host.Engine.FindAll<ScreenFlowInit>(includeInactive: true));
        Assert.Single(host.Engine.FindAll<FrontEndController>());
        StaticStateReset.ResetAll();
    }
}
