/*
 * Checks the looping swing of a single UI element against a sine of known period, then the three
 * dots of the loading screen as they are laid out there. Element builds an arena holding one
 * object with a known rest scale, position and colour, and the tests start the arena, step it by
 * seconds and compare what they read with rest plus amplitude times wave. The swing is set before
 * the arena starts, and the caller disposes the arena it gets back.
 */
using System.Numerics;

namespace Game.Tests.Screens;

/// <summary>The looping swing of UI elements: loading dots, the steering hint, the glow behind the play button.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class LoopingMotionTests
{
    private const float Period = 2f;
    // One frame moves a swing of 0.2 by at most 0.2 * 2 pi / (2 s * 60): allow a little more than that.
    private const float Tolerance = 0.015f;

    /// <summary>
    /// The rest state is scale 2, position (10, -40) and alpha 0.8, and every expected value below
    /// is worked out from it. An amplitude left at zero switches that part of the swing off, so a
    /// test names only what it is about.
    /// </summary>
    private static (Arena Arena, LoopingMotion Motion, RectTransform Rect, Image Image) Element(
        float scale = 0f, Vector2 offset = default, float alpha = 0f, float popIn = 0f, float phase = 0f)
    {
        var arena = new Arena(controller: false, currency: false);
        var obj = arena.Child("Element");
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(10f, -40f);
        obj.Transform.LocalScale = new Vector3(2f);
        var image = obj.AddComponent<Image>();
        image.Color = new Color(1f, 0.5f, 0.25f, 0.8f);
        var motion = obj.AddComponent<LoopingMotion>();
        motion._period = Period;
        motion._scale = scale;
        motion._offset = offset;
        motion._alpha = alpha;
        motion._popIn = popIn;
        motion._phase = phase;
        return (arena, motion, rect, image);
    }

    [Theory]
    // seconds after it was shown, the wave there (top at a quarter of the period, bottom at three quarters)
    [InlineData(0.5f, 1f)]
    [InlineData(1.0f, 0f)]
    [InlineData(1.5f, -1f)]
    [InlineData(2.5f, 1f)]
    public void ScalePositionAndAlphaFollowOneWaveAroundTheirRest(float seconds, float wave)
    {
        var (arena, motion, rect, image) = Element(scale: 0.2f, offset: new Vector2(30f, 0f), alpha: 0.5f);
        using (arena)
        {
            arena.Start();
            arena.Seconds(seconds);
            // The amplitude is a share of the rest scale: at the top 2 * 1.2 = 2.4, at the bottom
            // 2 * 0.8 = 1.6. The tolerance doubles with the rest scale.
            Assert.Equal(2f * (1f + (0.2f * wave)), motion.Transform.LocalScale.X, 2f * Tolerance);
            // The offset is added in full at the top, 10 + 30 = 40, and taken away at the bottom,
            // 10 - 30 = -20. The tolerance was worked out for a swing of 0.2, so it is rescaled to
            // one of 30 and becomes 2.25.
            Assert.Equal(10f + (30f * wave), rect.AnchoredPosition.X, 30f * Tolerance / 0.2f);
            Assert.Equal(-40f, rect.AnchoredPosition.Y);
            // Full at the top, down by half at the bottom.
            Assert.Equal(0.8f * (1f - (0.25f * (1f - wave))), image.Color.A, Tolerance);
            Assert.Equal(0.5f, image.Color.G);
        }
    }

    [Fact]
    public void ItKeepsMovingWhilePlayIsPaused()
    {
        var (arena, motion, _, _) = Element(scale: 0.2f);
        using (arena)
        {
            arena.Start();
            arena.Engine.Time.TimeScale = 0f;
            arena.Seconds(0.5f);
            // Half a second is a quarter of the period, where the scale peaks at 2.4. Had the zero
            // time scale held the motion back, it would still read 2.
            Assert.InRange(motion.Transform.LocalScale.X, 2.35f, 2.41f);
        }
    }

    [Fact]
    public void ItPopsInEachTimeItIsShownAndDisablingPutsItBackAtRest()
    {
        var (arena, motion, rect, image) = Element(offset: new Vector2(0f, 25f), alpha: 0.5f, popIn: 0.5f);
        using (arena)
        {
            var obj = motion.SceneObject;
            arena.Start();
            Assert.InRange(obj.Transform.LocalScale.X, 0f, 0.3f);
            arena.Seconds(0.3f);
            // The back ease overshoots before it settles.
            Assert.InRange(obj.Transform.LocalScale.X, 2.01f, 2.4f);
            arena.Seconds(0.3f);
            // After 0.6 s the pop-in of 0.5 s is over, and with no scale swing the rest value must
            // be met exactly.
            Assert.Equal(2f, obj.Transform.LocalScale.X, 4);

            obj.SetActive(false);
            Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
            Assert.Equal(new Vector2(10f, -40f), rect.AnchoredPosition);
            Assert.Equal(0.8f, image.Color.A);

            obj.SetActive(true);
            // One frame is enough to tell a new pop-in from an element that stays at its rest
            // scale of 2.
            arena.Frame();
            Assert.InRange(obj.Transform.LocalScale.X, 0f, 0.3f);
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.5f, 0f)]
    [InlineData(-0.25f, -1f)]
    public void ThePhaseStartsTheWavePartWayThrough(float phase, float waveAtShow)
    {
        var (arena, motion, _, _) = Element(phase: phase);
        using (arena)
        {
            // The phase is a share of the period: 0.25 begins at the top and -0.25 at the bottom.
            // Asking again one whole period later must give the same wave, or the loop would jump
            // where it closes.
            Assert.Equal(waveAtShow, motion.WaveAt(0f), 4);
            Assert.Equal(waveAtShow, motion.WaveAt(Period), 4);
        }
    }

    [Fact]
    public void TheLoadingDotsSwingOutOfStep()
    {
        using var arena = new Arena(controller: false, currency: false);
        var screen = arena.Place("Screens/Screen Loading", Vector3.Zero);
        var phases = new[] { "Dot 1", "Dot 2", "Dot 3" }
            .Select(name => screen.Transform.Find("Safe/Middle/" + name)!.SceneObject.GetComponent<LoopingMotion>()!._pPhase)
            .ToArray();
        Assert.Equal(3, phases.Distinct().Count());
        // A larger phase is further along the wave, so the first dot reaches its top before the
        // second, and the second before the third.
        Assert.True(phases[0] > phases[1] && phases[1] > phases[2], "the wave runs from left to right");
    }
}
