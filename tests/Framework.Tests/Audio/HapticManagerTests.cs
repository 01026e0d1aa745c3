/*
 * Checks which vibrator calls the haptic manager makes, using an engine whose vibrator records
 * them instead of shaking a device. A test opens an EngineScope, plays feedback through the static
 * HapticManager and then reads the recorded calls, the log or the glow level. Two inputs steer the
 * outcome: the stored "vibrate" preference, which can silence feedback, and the API level, which
 * selects between effects (26 and up) and plain calls. The manager also remembers its last effect,
 * which the tests use to see that effects are reused.
 */
using VelmoEngine;

namespace Framework.Tests.Audio;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because HapticManager
/// is static and shared by all of them.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class HapticManagerTests
{
    [Fact]
    public void SettingDefaultsOnAndToggles()
    {
        using var scope = new EngineScope();
        var prefs = scope.Engine.Prefs;
        // Nothing has been stored yet, so this is the value used when the preference is missing.
        Assert.True(HapticManager.IsActive);
        HapticManager.ToggleVibrate();
        Assert.Equal((0, false), (prefs.GetInt("vibrate"), HapticManager.IsActive));
        HapticManager.ToggleVibrate();
        Assert.Equal((1, true), (prefs.GetInt("vibrate"), HapticManager.IsActive));
        // Only 1 has been seen to mean on; a different non-zero number such as 2 counts as off, so
        // the setting is not a plain non-zero test.
        prefs.SetInt("vibrate", 2);
        Assert.False(HapticManager.IsActive);
    }

    // The call each feedback makes on the vibrator: one-shot effects and waveforms from API level 26, plain calls below.
    [Theory]
    [InlineData(eHapticType.SELECTION, 26, VibrationCallKind.OneShotEffect, 20L, "", "40", -1)]
    [InlineData(eHapticType.LIGHT_IMPACT, 26, VibrationCallKind.OneShotEffect, 20L, "", "40", -1)]
    [InlineData(eHapticType.MEDIUM_IMPACT, 26, VibrationCallKind.OneShotEffect, 40L, "", "120", -1)]
    [InlineData(eHapticType.HEAVY_IMPACT, 26, VibrationCallKind.OneShotEffect, 80L, "", "255", -1)]
    [InlineData(eHapticType.SUCCESS, 26, VibrationCallKind.WaveformEffect, 0L, "0,20,20,80", "0,40,0,255", -1)]
    [InlineData(eHapticType.WARNING, 26, VibrationCallKind.WaveformEffect, 0L, "0,80,20,40", "0,255,0,120", -1)]
    [InlineData(eHapticType.FAILURE, 26, VibrationCallKind.WaveformEffect, 0L, "0,40,20,40,20,80,20,20", "0,120,0,120,0,255,0,40", -1)]
    [InlineData(eHapticType.SELECTION, 25, VibrationCallKind.Duration, 20L, "", "", -1)]
    [InlineData(eHapticType.MEDIUM_IMPACT, 25, VibrationCallKind.Duration, 40L, "", "", -1)]
    [InlineData(eHapticType.HEAVY_IMPACT, 25, VibrationCallKind.Duration, 80L, "", "", -1)]
    [InlineData(eHapticType.SUCCESS, 25, VibrationCallKind.Pattern, 0L, "0,20,20,80", "", -1)]
    [InlineData(eHapticType.WARNING, 25, VibrationCallKind.Pattern, 0L, "0,80,20,40", "", -1)]
    [InlineData(eHapticType.FAILURE, 25, VibrationCallKind.Pattern, 0L, "0,40,20,40,20,80,20,20", "", -1)]
    public void FeedbackCallsTheVibratorByApiLevel(eHapticType type, int api, VibrationCallKind kind, long ms, string timings, string amplitudes, int repeat)
    {
        using var scope = new EngineScope();
        var vibrator = scope.Engine.Vibrator;
        // The level is set before the first feedback because it decides the kind of call: SUCCESS
        // is a waveform with amplitudes at 26, but a bare pattern at 25.
        vibrator.ApiLevel = api;
        HapticManager.DoHaptic(type);
        var call = Assert.Single(vibrator.Calls);
        // Lists are joined into text because attributes carry them as strings and arrays in a
        // tuple would compare by reference. Timings alternate between pause and pulse: for
        // SUCCESS, "0,20,20,80" is no wait, a 20 ms pulse, a 20 ms pause and an 80 ms pulse, with
        // amplitudes 0, 40, 0 and 255 in step. An empty list joins to "", which is what plain
        // calls expect, and a repeat of -1 plays once.
        Assert.Equal((kind, ms, timings, amplitudes, repeat),
            (call.Kind, call.Milliseconds, string.Join(",", call.Timings), string.Join(",", call.Amplitudes), call.Repeat));
        Assert.Equal(api, HapticManager.AndroidSDKVersion());
        Assert.Empty(scope.Log.Entries);
    }

    [Fact]
    public void SwitchedOffFeedbackIsSilentAndVibrateSaysSo()
    {
        using var scope = new EngineScope();
        HapticManager.SetIsActive(false);
        // The two entry points differ when switched off: DoHaptic returns without a trace, while
        // DoVibrate leaves a message in the log, though neither reaches the vibrator.
        HapticManager.DoHaptic(eHapticType.MEDIUM_IMPACT);
        Assert.Empty(scope.Engine.Vibrator.Calls);
        Assert.Empty(scope.Log.Entries);
        HapticManager.DoVibrate();
        Assert.Equal(["[HapticManager] Vibrate DISABLED"], scope.Log.At(LogLevel.Message));
        Assert.Empty(scope.Engine.Vibrator.Calls);
        HapticManager.SetIsActive(true);
        HapticManager.DoVibrate();
        Assert.True(scope.Log.Contains("[HapticManager] Standard Vibrate", LogLevel.Message));
        Assert.Equal(VibrationCallKind.Standard, scope.Engine.Vibrator.LastCall!.Value.Kind);
    }

    [Theory]
    [InlineData("Desktop Linux API-xx")]
    [InlineData("no dash")]
    [InlineData("API-2")]
    public void UnreadableApiLevelFailsSilentlyAndIsReadAgain(string text)
    {
        using var scope = new EngineScope();
        var vibrator = scope.Engine.Vibrator;
        // The three texts cover a dash followed by letters, no dash at all, and a dash with just
        // one digit after it.
        vibrator.OperatingSystemText = text;
        HapticManager.DoHaptic(eHapticType.HEAVY_IMPACT);
        // The second call shows that a failed read stays harmless when repeated: still no call, no
        // log entry and no exception.
        HapticManager.DoHaptic(eHapticType.HEAVY_IMPACT);
        Assert.Empty(vibrator.Calls);
        Assert.Empty(scope.Log.Entries);
        // A failed read is not remembered, so the corrected text takes effect on the very next
        // feedback; 25 is below 26, hence a plain duration call.
        vibrator.OperatingSystemText = "Desktop API-25 (X64)";
        HapticManager.DoHaptic(eHapticType.HEAVY_IMPACT);
        Assert.Equal(VibrationCallKind.Duration, Assert.Single(vibrator.Calls).Kind);
    }

    [Fact]
    public void HeavyImpactLightsTheEdgeGlowAtOnce()
    {
        using var scope = new EngineScope();
        HapticManager.DoHaptic(eHapticType.HEAVY_IMPACT);
        var vibrator = scope.Engine.Vibrator;
        // Read before any frame is stepped, so the glow is set by the feedback call itself; it is
        // still full after 3 frames and gone after 33.
        Assert.Equal(1f, vibrator.GlowLevel);
        scope.Host.StepFrames(3);
        Assert.Equal(1f, vibrator.GlowLevel);
        scope.Host.StepFrames(30);
        Assert.Equal(0f, vibrator.GlowLevel);
        // No API level is set in this test, so the scope's default is what leads to the effect
        // path here.
        Assert.True(HapticManager._pLastEffect!.IsOneShot);
        Assert.Equal([255], HapticManager._pLastEffect.Amplitudes);
    }

    [Fact]
    public void CancelAndPlainCallsReachTheVibrator()
    {
        using var scope = new EngineScope();
        // A bare duration stays a plain call, whereas the timings array below becomes a waveform
        // effect at the same API level.
        HapticManager.AndroidVibrate(30);
        HapticManager.AndroidVibrate([0, 10, 10, 10], -1);
        HapticManager.AndroidCancelVibrations();
        Assert.Equal([VibrationCallKind.Duration, VibrationCallKind.WaveformEffect, VibrationCallKind.Cancel],
            scope.Engine.Vibrator.Calls.Select(c => c.Kind));
        // Timings without amplitudes pulse at the default strength.
        Assert.Equal([0, VibrationEffect.DefaultAmplitude, 0, VibrationEffect.DefaultAmplitude], scope.Engine.Vibrator.Calls[1].Amplitudes);
        // The manager reports itself as Android in this environment, so the iOS version is null.
        Assert.Equal((true, false, false, null), (HapticManager.IsAndroid(), HapticManager.IsiOS(), HapticManager.IsHapticsSupported(), HapticManager.iOSSDKVersion()));
    }

    [Fact]
    public void ImpactsPlayedAgainAndAgainReuseTheirEffectsAndAllocateNothing()
    {
        using var scope = new EngineScope();
        var vibrator = scope.Engine.Vibrator;
        HapticManager.DoHaptic(eHapticType.HEAVY_IMPACT);
        var heavy = HapticManager._pLastEffect;
        // Playing another type in between replaces the last effect, so finding the same object
        // afterwards proves that the heavy effect was kept and not merely left in place.
        HapticManager.DoHaptic(eHapticType.LIGHT_IMPACT);
        HapticManager.DoHaptic(eHapticType.HEAVY_IMPACT);
        Assert.Same(heavy, HapticManager._pLastEffect);
        Assert.Equal([80L, 20L, 80L], vibrator.Calls.Select(c => c.Milliseconds));
        // Cycling through three types makes each call switch effects, so zero bytes means that
        // neither the switch nor the call allocates.
        Assert.Equal(0, Allocations.SteadyBytes(() =>
        {
            for (var i = 0; i < 20; i++)
            {
                HapticManager.DoHaptic(eHapticType.LIGHT_IMPACT);
                HapticManager.DoHaptic(eHapticType.MEDIUM_IMPACT);
                HapticManager.DoHaptic(eHapticType.HEAVY_IMPACT);
            }
        }));
        // The heavy impact ends each round, so the last recorded call must carry its 80 ms and
        // full strength of 255, showing that reused effects keep their values.
        Assert.Equal((VibrationCallKind.OneShotEffect, 80L, "255"),
            (vibrator.LastCall!.Value.Kind, vibrator.LastCall.Value.Milliseconds, string.Join(",", vibrator.LastCall.Value.Amplitudes)));
    }
}
