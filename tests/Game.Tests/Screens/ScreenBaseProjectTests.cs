/*
 * Tests what the overlays share as screens, using the game over and level complete overlays placed
 * in an arena. The overlays are placed first and arena.Start wakes them, so fields such as the
 * safe panel are set in between.
 */
using System.Numerics;

namespace Game.Tests.Screens;

/// <summary>The game's screen base: its registered instance, safe-area fitting and button animations.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class ScreenBaseProjectTests
{
    [Fact]
    public void EachOverlayTypeRegistersItsInstance()
    {
        using var arena = new Arena();
        var (gameOver, complete) = arena.WithOverlays();
        // Placing an overlay does not register it; the instance appears only once the arena
        // starts.
        Assert.Null(ScreenOverlayGameOver._pInstance);
        arena.Start();
        Assert.Same(gameOver, ScreenOverlayGameOver._pInstance);
        Assert.Same(complete, ScreenOverlayLevelComplete._pInstance);
    }

    [Fact]
    public void TheSafePanelIsFittedWhenShownAndRefittedOnlyWhenTheSafeAreaChanges()
    {
        using var arena = new Arena();
        var (gameOver, _) = arena.WithOverlays();
        var panel = RectTransform.Of(arena.Child("Safe", gameOver.Transform));
        // Begins with inset anchors, so that the fit to the full range from 0 to 1 can be seen to
        // have happened.
        panel.AnchorMin = new Vector2(0.2f, 0.2f);
        panel.AnchorMax = new Vector2(0.8f, 0.8f);
        gameOver._screenSafeRect = panel;
        arena.Start();
        Assert.True(gameOver._pUseSafeArea);
        arena.Game!.SwitchState(EGameState.GAME_OVER);
        // The overlay does not have to show at once after the state change; it must be showing by
        // 2.2 seconds.
        arena.Seconds(2.2f);
        Assert.True(gameOver._pIsShowing);
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.Equal(Vector2.One, panel.AnchorMax);
        Assert.Equal(new Rect(0f, 0f, 540f, 960f), gameOver.GetSafeArea());

        // Unchanged: left alone.
        panel.AnchorMin = new Vector2(0.1f, 0.1f);
        arena.Frame(3);
        Assert.Equal(new Vector2(0.1f, 0.1f), panel.AnchorMin);
        // Changed (the window turned): fitted again.
        arena.Engine.Screen.SetSize(960, 540);
        // A single frame has to be enough to notice the new size and fit the panel again.
        arena.Frame();
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.Equal(new Rect(0f, 0f, 960f, 540f), gameOver.GetSafeArea());
    }

    [Fact]
    public void AButtonAnimationReportsItsLengthAndNoneReportsZero()
    {
        using var arena = new Arena();
        var (gameOver, _) = arena.WithOverlays();
        var player = arena.Child("Button", gameOver.Transform).AddComponent<ClipPlayer>();
        var clip = new AnimationClip { Name = "Press", Length = 0.3f };
        player.Clip = clip;
        // With automatic play off, the player can only be running because PlayButtonAnimation
        // started it.
        player.PlayAutomatically = false;
        arena.Start();
        Assert.Equal(0f, gameOver.PlayButtonAnimation(null));
        Assert.Equal(0.3f, gameOver.PlayButtonAnimation(player), 4);
        Assert.True(player.IsPlaying);
    }
}
