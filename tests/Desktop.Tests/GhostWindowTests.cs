using System.Numerics;
using VelmoEngine;

namespace Desktop.Tests;

/// <summary>
/// The ghost in the window: the best run kept for Lvl 1 runs as a translucent squad beside the player's, with its
/// count above it, and the HUD says how far behind it the squad is.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GhostWindowTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("squadrush-ghost-window-");

    public void Dispose() => _data.Delete(true);

    /// <summary>A best run of Lvl 1 kept in <paramref name="data"/>: straight along x, ahead of the squad by <paramref name="ahead"/> metres.</summary>
    internal static void KeepGhost(string data, float x = 2.2f, float ahead = 1.5f, int members = 9)
    {
        var run = new GhostPath { Members = members, Seconds = 60f };
        for (var i = 0; i <= 3600; i++)
        {
            var t = i / 60f;
            run.Add(new GhostSample(t, new Vector3(x, 0f, ahead + (7f * t)), members));
        }
        var path = Path.Combine(data, GhostStore.FOLDER, "Lvl 1" + GhostStore.EXTENSION);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, GhostStore.Encode(run));
    }

    [DisplayFact]
    public void TheBestRunRunsBesideTheSquadAsATranslucentSquadWithItsCountAndTheLeadShows()
    {
        KeepGhost(_data.FullName);
        using var window = Window.Open(null, "squadrush-ghost-window", ["--data-dir", _data.FullName]);
        window.Until(() => ScreenFrontEnd._pInstance is { _pIsShowing: true, _pIsTweening: false });
        ScreenFrontEnd._pInstance!.OnBtnStartPressed();
        var game = ScreenGame._pInstance!;
        window.Until(() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.RUNNING, 1200);
        window.Until(() => game._pGhostLead!.SceneObject.ActiveInHierarchy, 600);
        window.Frames(60);
        var shot = window.Shot("ghost-beside-squad");

        var ghost = window.Engine.FindFirst<GhostRun>()!;
        Assert.True(ghost._pIsShowing);
        Assert.Equal(9, ghost._pFigures.Count(f => f.SceneObject.ActiveSelf));
        Assert.Equal("9", ghost.SceneObject.GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal(2.2f, ghost.Transform.Position.X, 0.01f);
        var squad = GameController._pInstance!._pPlayerSquad!;
        Assert.InRange(squad.Transform.Position.X, -1.5f, 1.2f);
        Assert.EndsWith(" m BEHIND", game._pGhostLead!.Value, StringComparison.Ordinal);
        Assert.Equal(ScreenGame.LEAD_BEHIND, game._pGhostLead.Color);

        // In the picture: the ghost's figures tint what lies behind them lilac, where the road is grey.
        var camera = window.Engine.Find("Level Base/Main Camera")!.GetComponent<Camera>()!;
        using var png = new Png(shot);
        var tinted = 0;
        foreach (var figure in ghost._pFigures.Where(f => f.SceneObject.ActiveSelf))
        {
            var (r, g, b) = png.AtScreen(camera.WorldToScreenPoint(figure.Position + new Vector3(0f, 0.8f, 0f)));
            if (b > g + 12 && r > g)
            {
                tinted++;
            }
        }
        Assert.True(tinted >= 5, $"{tinted} of 9 ghost figures show lilac in the picture");
    }
}
