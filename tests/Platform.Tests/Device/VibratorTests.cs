/*
 * Checks a Vibrator that logs the calls made to it and models the vibration and its glow over the
 * host's time. Tests get it from a HeadlessHost through Make, issue calls, and step the host when
 * time matters. Calls are logged at once, without a frame, and refused ones leave no entry.
 */
namespace Platform.Tests.Device;

public class VibratorTests
{
    /// <summary>
    /// The default step of 0.001 s makes one frame one millisecond, so the timing tests can pass
    /// milliseconds as frame counts. The caller must dispose the host.
    /// </summary>
    private static (HeadlessHost Host, Vibrator Vibrator) Make(float step = 0.001f)
    {
        var host = new HeadlessHost(step: step);
        return (host, host.Engine.Vibrator);
    }

    [Fact]
    public void LogKeepsTheLatestCalls()
    {
        var (host, vibrator) = Make();
        using var hostScope = host;
        for (var i = 1; i <= 300; i++)
        {
            vibrator.Vibrate(i);
        }
        Assert.Equal(300, vibrator.TotalCalls);
        var calls = vibrator.Calls;
        Assert.Equal(Vibrator.LogCapacity, calls.Count);
        // The oldest entries are dropped first: 45 to 300 are the latest 256 calls, while
        // TotalCalls still counts the dropped ones.
        Assert.Equal(45, calls[0].Milliseconds);
        Assert.Equal(300, calls[^1].Milliseconds);
        Assert.Equal(calls[^1], vibrator.LastCall);
        vibrator.ClearLog();
        Assert.Empty(vibrator.Calls);
        Assert.Null(vibrator.LastCall);
    }

    [Fact]
    public void CallsAreLoggedWithTimeAndArguments()
    {
        var (host, vibrator) = Make(0.25f);
        using var hostScope = host;
        host.StepFrames(2);
        vibrator.Vibrate(vibrator.CreateWaveform([0, 20, 20, 80], [0, 40, 0, 255], -1));
        vibrator.Vibrate([0, 80, 20, 40], 1);
        vibrator.Vibrate(vibrator.CreateOneShot(40, 120));
        vibrator.Cancel();
        vibrator.VibrateStandard();
        var calls = vibrator.Calls;
        // Two steps of 0.25 s came before the call, and the log stamps it with host time in
        // seconds.
        Assert.Equal(0.5, calls[0].Time, 6);
        Assert.Equal((VibrationCallKind.WaveformEffect, -1), (calls[0].Kind, calls[0].Repeat));
        Assert.Equal([0, 20, 20, 80], calls[0].Timings);
        Assert.Equal([0, 40, 0, 255], calls[0].Amplitudes);
        // A plain pattern carries no amplitudes, so its list is empty rather than null, whereas a
        // one-shot stores its single amplitude.
        Assert.Equal((VibrationCallKind.Pattern, 0, 1), (calls[1].Kind, calls[1].Amplitudes.Count, calls[1].Repeat));
        Assert.Equal([0, 80, 20, 40], calls[1].Timings);
        Assert.Equal((VibrationCallKind.OneShotEffect, 40L, 120), (calls[2].Kind, calls[2].Milliseconds, calls[2].Amplitudes[0]));
        Assert.Equal(VibrationCallKind.Cancel, calls[3].Kind);
        Assert.Equal((VibrationCallKind.Standard, Vibrator.StandardMilliseconds), (calls[4].Kind, calls[4].Milliseconds));
    }

    [Fact]
    public void EffectsNeedApiLevel26()
    {
        var (host, vibrator) = Make();
        using var hostScope = host;
        Assert.Equal(26, vibrator.ApiLevel);
        // The level is checked when an effect is created; plain patterns still work below 26, and
        // the refused creations are not in the log.
        vibrator.ApiLevel = 25;
        Assert.Throws<PlatformNotSupportedException>(() => vibrator.CreateOneShot(20, 40));
        Assert.Throws<PlatformNotSupportedException>(() => vibrator.CreateWaveform([0, 20], -1));
        vibrator.Vibrate([0, 20], -1);
        Assert.Single(vibrator.Calls);
    }

    [Fact]
    public void OperatingSystemTextCarriesTheApiLevelAfterItsFirstDash()
    {
        var (host, vibrator) = Make();
        using var hostScope = host;
        vibrator.ApiLevel = 26;
        var text = vibrator.OperatingSystemText;
        // Cuts out the three characters after the first dash and trims them, so the text must go
        // on for at least one character after the two digits, and that one must be blank.
        Assert.Equal("26", text.Substring(text.IndexOf('-') + 1, 3).Trim());
        vibrator.OperatingSystemText = "custom";
        Assert.Equal("custom", vibrator.OperatingSystemText);
    }

    /// <summary>
    /// Each row breaks one rule: a duration of at least 1, a one-shot amplitude of 1 to 255, as
    /// many amplitudes as timings, no negative timing, waveform amplitudes up to 255, and a repeat
    /// index that is -1 or points into the pattern. For two timings, 2 is already past the end.
    /// </summary>
    public static TheoryData<Action<Vibrator>> BadCalls => new()
    {
        v => v.Vibrate(0),
        v => v.CreateOneShot(20, 0),
        v => v.CreateOneShot(20, 256),
        v => v.CreateWaveform([0, 20], [0, 40, 0], -1),
        v => v.CreateWaveform([0, -20], [0, 40], -1),
        v => v.CreateWaveform([0, 20], [0, 300], -1),
        v => v.Vibrate([0, 20], 2),
        v => v.Vibrate([0, 20], -2),
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void BadArgumentsAreRefusedAndNotLogged(Action<Vibrator> call)
    {
        var (host, vibrator) = Make();
        using var hostScope = host;
        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException, so rows may
        // differ in the exact type.
        Assert.ThrowsAny<ArgumentException>(() => call(vibrator));
        Assert.Empty(vibrator.Calls);
    }

    // One-shot of 80 ms at 255, then the glow fades over 160 ms.
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(79, 1f)]
    [InlineData(160, 0.5f)]
    [InlineData(200, 0.25f)]
    [InlineData(240, 0f)]
    [InlineData(1000, 0f)]
    public void GlowFollowsAmplitudeAndFades(int afterMs, float glow)
    {
        var (host, vibrator) = Make();
        using var hostScope = host;
        vibrator.Vibrate(vibrator.CreateOneShot(80, 255));
        host.StepFrames(afterMs);
        // At 200 ms the fade has run for 120 of its 160 ms, which leaves 1 - 120 / 160 = 0.25.
        Assert.Equal(glow, vibrator.GlowLevel, 2);
    }

    // Success waveform 0, 20, 20, 80 ms at 0, 40, 0, 255.
    [Theory]
    [InlineData(10, 40f / 255f, true)]
    [InlineData(30, 40f / 255f * 0.9375f, false)]
    [InlineData(50, 1f, true)]
    [InlineData(200, 0.5f, false)]
    public void WaveformGlowTracksEachSegment(int afterMs, float glow, bool vibrating)
    {
        var (host, vibrator) = Make();
        using var hostScope = host;
        // The segments end at 0, 20, 40 and 120 ms. At 30 ms the glow has faded for 10 ms from 40
        // / 255, a factor of 1 - 10 / 160 = 0.9375; at 200 ms it is 80 ms past the end, so half is
        // left.
        vibrator.Vibrate(vibrator.CreateWaveform([0, 20, 20, 80], [0, 40, 0, 255], -1));
        host.StepFrames(afterMs);
        Assert.Equal(glow, vibrator.GlowLevel, 2);
        Assert.Equal(vibrating, vibrator.IsVibrating);
    }

    [Fact]
    public void RepeatingPatternRunsUntilCancelled()
    {
        var (host, vibrator) = Make();
        using var hostScope = host;
        // Repeating from index 0 gives a cycle of 100 ms with the motor on for the first 50, so
        // 1025 ms falls 25 ms into the eleventh cycle, while it is on.
        vibrator.Vibrate([0, 50, 50], 0);
        host.StepFrames(1025);
        Assert.True(vibrator.IsVibrating);
        vibrator.Cancel();
        Assert.False(vibrator.IsVibrating);
        // Cancelling takes effect without a frame and drops the glow at once, with no fade.
        Assert.Equal(0f, vibrator.GlowLevel);
    }
}
