/*
 * Steps through the intro one frame at a time and projects points of the squad onto the screen, in
 * two test classes. The first loads each level directly and keeps the squad's centre within limits
 * on both axes; the second comes in through a session and measures the gap in pixels between badge
 * and caption. Both loops last as long as the controller reports the intro state, and check before
 * they step, so the frame they start on is measured too. The frame counts asserted afterwards show
 * that the loops really ran through an intro.
 */
using System.Globalization;
using System.Numerics;
using Xunit.Abstractions;

namespace Game.Tests.Cameras;

/// <summary>Every level's intro, frame by frame: the camera never loses the squad while it swings round behind it.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class IntroShotTests(ITestOutputHelper output)
{
    public static TheoryData<string, int, int> LevelsAndShapes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var level in new[] { "Lvl 1", "Lvl 2", "Lvl 3", "Lvl 4", "Lvl 5" })
        {
            // A tall and a wide screen, with width to height about 0.56 and 1.78, as the same
            // offset in the world takes a different share of each.
            data.Add(level, 540, 960);
            data.Add(level, 1280, 720);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndShapes))]
    public void TheSquadsCentreStaysInTheMiddleOfTheScreenThroughTheIntro(string level, int width, int height)
    {
        using var game = new GameEngine();
        // The size is set before the level loads, so the first frame already has the shape that
        // the shares below are worked out with.
        game.Engine.Screen.SetSize(width, height);
        Assert.NotNull(game.Engine.Scenes.LoadScene(level));
        game.Host.StepFrame();
        var controller = GameController._pInstance!;
        Assert.Equal(EGameState.INTRO, controller._pGameState);
        var squad = controller._pPlayerSquad!;
        var frames = 0;
        var worst = Vector2.Zero;
        var worstAt = 0;
        var highestBadge = 0f;
        while (controller._pGameState == EGameState.INTRO)
        {
            var camera = game.Engine.MainCamera!;
            var centre = Centre(squad);
            var screen = camera.WorldToScreenPoint(centre);
            // This comes before X and Y are used, since a point behind the camera can still
            // project to coordinates inside the screen.
            Assert.True(screen.Z > 0, $"frame {frames}: the squad is behind the camera");
            // Distance from the screen's middle as a share of the half width and half height (1 is the edge).
            var off = new Vector2(MathF.Abs(screen.X / width * 2f - 1f), MathF.Abs(screen.Y / height * 2f - 1f));
            // The larger axis decides, but the pair is kept whole, so both printed numbers come
            // from one frame: (0.3, 0.5) replaces (0.4, 0.1).
            if (MathF.Max(off.X, off.Y) > MathF.Max(worst.X, worst.Y))
            {
                worst = off;
                worstAt = frames;
            }
            // A share of 0.8 leaves a tenth of the screen free at each edge: at a width of 540, X
            // may run from 54 to 486.
            Assert.True(off.X <= 0.8f && off.Y <= 0.8f,
                string.Create(CultureInfo.InvariantCulture, $"frame {frames} ({frames / 60f:0.00} s): the squad's centre at {screen.X:0}, {screen.Y:0} of {width} x {height}"));
            // The badge's height is only reported here; the caption test is the one that asserts
            // on it.
            var badge = camera.WorldToScreenPoint(squad.Transform.Find("Count")!.Position + new Vector3(0f, 0.65f, 0f));
            highestBadge = MathF.Max(highestBadge, badge.Y / height);
            game.Host.StepFrame();
            frames++;
        }
        // The whole intro was seen: four seconds of frames.
        Assert.InRange(frames, 235, 245);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level} {width}x{height}: farthest from the middle {worst.X:0.00}, {worst.Y:0.00} at frame {worstAt}; badge top up to {highestBadge:0.00} of the height"));
    }

    /// <summary>The middle of the members, at half a member's height.</summary>
    private static Vector3 Centre(SquadBase squad)
    {
        // The mean of the members' positions, so the squad needs at least one member: with none,
        // the division gives NaN.
        var sum = Vector3.Zero;
        foreach (var member in squad._pCharacters)
        {
            sum += member.Transform.Position;
        }
        return sum / squad._pCharacters.Count + new Vector3(0f, 0.9f, 0f);
    }
}

/// <summary>The intro as a player meets it, from the front end: the squad's badge stays under the "Level N" caption.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class IntroCaptionTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(960, 960)]
    public void TheBadgeStaysClearOfTheCaptionEveryIntroFrame(int width, int height)
    {
        using var session = new Levels.Session();
        session.Engine.Screen.SetSize(width, height);
        // Waits for the caption as well as the state, so the first pass of the loop has a gap to
        // measure. The existence check must come first, as the instance is read straight after it.
        Assert.True(session.RunUntil(() => GameController._pExists && GameController._pInstance!._pGameState == EGameState.INTRO
            && ScreenGame._pInstance?._pLevelText is { SceneObject.ActiveInHierarchy: true }, 60), "the intro never began");
        var controller = GameController._pInstance!;
        // The objects are looked up once, but their rectangle and position are read again each
        // frame because either may move.
        var caption = RectTransform.Of(ScreenGame._pInstance!._pLevelText!.SceneObject);
        var count = controller._pPlayerSquad!.Transform.Find("Count")!;
        var frames = 0;
        var closest = float.MaxValue;
        while (controller._pGameState == EGameState.INTRO)
        {
            if (caption.SceneObject.ActiveInHierarchy)
            {
                var camera = session.Engine.MainCamera!;
                // The top of the badge's disc, in pixels from the bottom.
                var top = camera.WorldToScreenPoint(count.Position + new Vector3(0f, 0.6f, 0f)).Y;
                // Both heights count up from the bottom of the screen: a caption bottom at 800 and
                // a badge top at 760 leave 40, and merely touching, 0, fails.
                var gap = caption.ScreenRect.Y - top;
                closest = MathF.Min(closest, gap);
                Assert.True(gap > 0f, string.Create(CultureInfo.InvariantCulture,
                    $"frame {frames}: the badge's top at {top:0} px, the caption's bottom at {caption.ScreenRect.Y:0} px of {height}"));
            }
            session.Host.StepFrame();
            frames++;
        }
        // Without this, a loop that ended at once would pass with hardly a frame checked. Frames
        // with the caption hidden count too.
        Assert.True(frames > 200, $"the intro lasted {frames} frames");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{width}x{height}: the badge kept at least {closest:0} px under the caption"));
    }
}
