/*
 * Checks the feedback given outside the game picture: the glow a strong vibration draws at the
 * window's edges, and playback through the audio device. The glow test renders the same empty
 * scene twice, with and without the impact, and compares pixels. The audio test runs headless and
 * accepts a machine with or without a sound device.
 */
using Platform.Desktop;
using VelmoEngine;

namespace Desktop.Tests;

/// <summary>What the player feels and hears on the desktop: the vibration glow and the audio device.</summary>
[Collection(WindowCollection.Name)]
public sealed class FeedbackTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("squadrush-feedback-").FullName;

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("SQUADRUSH_KEEP_SHOTS") == null)
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Both pictures come from the same steps apart from the haptic call, so a difference between
    /// them is due to the glow. The host is closed on return, which lets the next call open its
    /// own.
    /// </summary>
    private string Shoot(bool heavyImpact)
    {
        var shot = Path.Combine(_folder, heavyImpact ? "glow.png" : "no-glow.png");
        using var host = new DesktopHost(
            new DesktopHostOptions { Clock = DesktopClock.Fixed, Paced = false, Frames = 2, ScreenshotPath = shot },
            new EngineOptions { InMemoryPreferences = true });
        var camera = new SceneObject("Camera", host.Engine).AddComponent<Camera>();
        camera.ClearColor = new Color(0.1f, 0.1f, 0.2f);
        host.StepFrame();
        if (heavyImpact)
        {
            HapticManager.DoHaptic(eHapticType.HEAVY_IMPACT);
        }
        host.Run();
        return shot;
    }

    [DisplayFact]
    public void AHeavyImpactLightsTheWindowEdges()
    {
        var plain = Shoot(heavyImpact: false);
        var glowing = Shoot(heavyImpact: true);
        using var before = new Png(plain);
        using var after = new Png(glowing);
        // One point near the middle of each side of the 540 by 960 window, one pixel in from the
        // border: 538 is 540 - 2 and 958 is 960 - 2.
        foreach (var (x, y) in new[] { (1, 480), (538, 480), (270, 1), (270, 958) })
        {
            Assert.True(Png.Brightness(after.At(x, y)) > Png.Brightness(before.At(x, y)) + 200,
                $"edge pixel ({x}, {y}) is not lit: {after.At(x, y)} against {before.At(x, y)}");
        }
        // The middle of the window is untouched.
        Assert.Equal(before.At(270, 480), after.At(270, 480));
    }

    [Fact]
    public void TheAudioDeviceOpensOrTheGameRunsOnSilent()
    {
        using var engine = new HeadlessHost(new EngineOptions { InMemoryPreferences = true });
        using var log = new CapturingLogSink(engine.Engine.Log);
        var sink = DeviceAudioSink.OpenOrSilent(engine.Engine.Log);
        try
        {
            // Falling back to silence must be logged with exactly one warning, and opening a
            // device with none.
            if (sink is SilentSink)
            {
                Assert.Single(log.At(LogLevel.Warning));
            }
            else
            {
                Assert.Empty(log.At(LogLevel.Warning));
            }
            engine.Engine.Audio.Sink = sink;
            var source = new SceneObject("Pop", engine.Engine).AddComponent<AudioSource>();
            source.Clip = GameSounds.Shared.Find("pop_1");
            source.Play();
            // Playback has to finish with either sink; the limit of 600 stops the wait if it does
            // not.
            engine.RunUntil(() => !source.IsPlaying, 600);
            Assert.False(source.IsPlaying);
        }
        finally
        {
            // The engine outlives this block, so it gets another sink before the device's one is
            // disposed.
            engine.Engine.Audio.Sink = new SilentSink();
            sink.Dispose();
        }
    }
}
