using System.Globalization;

namespace VelmoEngine;

/// <summary>
/// Seven named vibration feedbacks and one plain vibration behind the player's on/off setting "vibrate".
/// Drives the device's vibrator directly: effects with amplitudes from API level 26 on, plain timings below.
/// </summary>
public static class HapticManager
{
    public const string LOG_TAG = "[HapticManager] ";
    public const bool IS_DEFAULT_ON = true;

    /// <summary>The preference entry of the on/off setting.</summary>
    public const string PREFS_KEY_VIBRATE = "vibrate";

    private static bool _initialised;
    private static long _lightDuration;
    private static long _mediumDuration;
    private static long _heavyDuration;
    private static int _lightAmplitude;
    private static int _mediumAmplitude;
    private static int _heavyAmplitude;
    private static long[] _successPattern = [];
    private static long[] _warningPattern = [];
    private static long[] _failurePattern = [];
    private static int[] _successPatternAmplitude = [];
    private static int[] _warningPatternAmplitude = [];
    private static int[] _failurePatternAmplitude = [];
    private static int _sdkVersion = -1;
    private static Vibrator? _vibrator;
    private static VibrationEffect? _vibrationEffect;
    private static readonly VibrationEffect[] _oneShots = new VibrationEffect[8];
    private static int _oneShotCount;
    private static int _oneShotNext;

    /// <summary>Kept for other platforms; unused here.</summary>
    public const int DefaultAmplitude = VibrationEffect.DefaultAmplitude;

    /// <summary>Kept for other platforms; always false here.</summary>
    public static bool iOSHapticsInitialized;

    static HapticManager() => StaticStateReset.Register(static () =>
    {
        _initialised = false;
        _sdkVersion = -1;
        _vibrator = null;
        _vibrationEffect = null;
        Array.Clear(_oneShots);
        _oneShotCount = 0;
        _oneShotNext = 0;
        iOSHapticsInitialized = false;
    });

    /// <summary>Whether feedback is on: "vibrate" equals 1, or is missing.</summary>
    public static bool IsActive => Engine.Current?.Prefs.GetInt(PREFS_KEY_VIBRATE, IS_DEFAULT_ON ? 1 : 0) == 1;

    /// <summary>Stores the setting as 1 or 0.</summary>
    public static void SetIsActive(bool isActive) => Engine.Current?.Prefs.SetInt(PREFS_KEY_VIBRATE, isActive ? 1 : 0);

    public static void ToggleVibrate() => SetIsActive(!IsActive);

    /// <summary>The last effect made for the vibrator, or null.</summary>
    public static VibrationEffect? _pLastEffect => _vibrationEffect;

    /// <summary>Plays the feedback of <paramref name="type"/> when the setting is on; a failure of the device is not felt and not reported.</summary>
    public static void DoHaptic(eHapticType type)
    {
        if (!IsActive)
        {
            return;
        }
        try
        {
            Initialise();
            switch (type)
            {
                case eHapticType.SELECTION:
                case eHapticType.LIGHT_IMPACT:
                    AndroidVibrate(_lightDuration, _lightAmplitude);
                    break;
                case eHapticType.SUCCESS:
                    AndroidVibrate(_successPattern, _successPatternAmplitude, -1);
                    break;
                case eHapticType.WARNING:
                    AndroidVibrate(_warningPattern, _warningPatternAmplitude, -1);
                    break;
                case eHapticType.FAILURE:
                    AndroidVibrate(_failurePattern, _failurePatternAmplitude, -1);
                    break;
                case eHapticType.MEDIUM_IMPACT:
                    AndroidVibrate(_mediumDuration, _mediumAmplitude);
                    break;
                case eHapticType.HEAVY_IMPACT:
                    AndroidVibrate(_heavyDuration, _heavyAmplitude);
                    break;
            }
        }
        catch (Exception)
        {
            // The feedback is simply not felt.
        }
    }

    /// <summary>The device's standard vibration, when the setting is on.</summary>
    public static void DoVibrate()
    {
        if (!IsActive)
        {
            Log.Message(LOG_TAG + "Vibrate DISABLED");
            return;
        }
        Log.Message(LOG_TAG + "Standard Vibrate");
        Initialise();
        Vibrator().VibrateStandard();
    }

    /// <summary>A pulse of <paramref name="milliseconds"/> at the default strength.</summary>
    public static void AndroidVibrate(long milliseconds)
    {
        Initialise();
        Vibrator().Vibrate(milliseconds);
    }

    /// <summary>A pulse with an amplitude; plain below API level 26.</summary>
    public static void AndroidVibrate(long milliseconds, int amplitude)
    {
        Initialise();
        var vibrator = Vibrator();
        if (AndroidSDKVersion() <= 25)
        {
            vibrator.Vibrate(milliseconds);
            return;
        }
        _vibrationEffect = OneShot(vibrator, milliseconds, amplitude);
        vibrator.Vibrate(_vibrationEffect);
    }

    /// <summary>Off and on timings, repeating from <paramref name="repeat"/> (-1 once).</summary>
    public static void AndroidVibrate(long[] pattern, int repeat)
    {
        Initialise();
        var vibrator = Vibrator();
        if (AndroidSDKVersion() > 25)
        {
            _vibrationEffect = vibrator.CreateWaveform(pattern, repeat);
            vibrator.Vibrate(_vibrationEffect);
            return;
        }
        vibrator.Vibrate(pattern, repeat);
    }

    /// <summary>Timings with amplitudes; below API level 26 the amplitudes are dropped.</summary>
    public static void AndroidVibrate(long[] pattern, int[] amplitudes, int repeat)
    {
        Initialise();
        var vibrator = Vibrator();
        if (AndroidSDKVersion() > 25)
        {
            _vibrationEffect = vibrator.CreateWaveform(pattern, amplitudes, repeat);
            vibrator.Vibrate(_vibrationEffect);
            return;
        }
        vibrator.Vibrate(pattern, repeat);
    }

    public static void AndroidCancelVibrations()
    {
        Initialise();
        Vibrator().Cancel();
    }

    /// <summary>The device's API level, read once from the three characters after the first "-" of the operating-system text.</summary>
    public static int AndroidSDKVersion()
    {
        if (_sdkVersion == -1)
        {
            Initialise();
            var text = Vibrator().OperatingSystemText;
            var digits = text.Substring(text.IndexOf('-') + 1, 3);
            _sdkVersion = int.Parse(digits, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture);
        }
        return _sdkVersion;
    }

    public static bool IsAndroid() => true;

    public static bool IsiOS() => false;

    public static bool IsHapticsSupported() => false;

    public static string? iOSSDKVersion() => null;

    public static void iOSInitializeHaptics()
    {
    }

    public static void iOSReleaseHaptics()
    {
    }

    public static void iOSTriggerHaptics(eHapticType type)
    {
    }

    /// <summary>
    /// A one-pulse effect of that length and amplitude, made once and kept: an effect never changes once made, so the
    /// feedbacks played again and again (light, medium, heavy) allocate nothing.
    /// </summary>
    private static VibrationEffect OneShot(Vibrator vibrator, long milliseconds, int amplitude)
    {
        for (var i = 0; i < _oneShotCount; i++)
        {
            var effect = _oneShots[i];
            if (effect.Timings[0] == milliseconds && effect.Amplitudes[0] == amplitude)
            {
                return effect;
            }
        }
        var made = vibrator.CreateOneShot(milliseconds, amplitude);
        _oneShots[_oneShotNext] = made;
        _oneShotNext = (_oneShotNext + 1) % _oneShots.Length;
        _oneShotCount = Math.Min(_oneShotCount + 1, _oneShots.Length);
        return made;
    }

    private static Vibrator Vibrator() =>
        _vibrator ??= Engine.Current?.Vibrator ?? throw new InvalidOperationException("No vibrator: no engine was running when haptics started.");

    private static void Initialise()
    {
        if (_initialised)
        {
            return;
        }
        _initialised = true;
        _lightDuration = 20;
        _mediumDuration = 40;
        _heavyDuration = 80;
        _lightAmplitude = 40;
        _mediumAmplitude = 120;
        _heavyAmplitude = 255;
        _sdkVersion = -1;
        _successPattern = [0, _lightDuration, _lightDuration, _heavyDuration];
        _successPatternAmplitude = [0, _lightAmplitude, 0, _heavyAmplitude];
        _warningPattern = [0, _heavyDuration, _lightDuration, _mediumDuration];
        _warningPatternAmplitude = [0, _heavyAmplitude, 0, _mediumAmplitude];
        _failurePattern = [0, _mediumDuration, _lightDuration, _mediumDuration, _lightDuration, _heavyDuration, _lightDuration, _lightDuration];
        _failurePatternAmplitude = [0, _mediumAmplitude, 0, _mediumAmplitude, 0, _heavyAmplitude, 0, _lightAmplitude];
        _vibrator = Engine.Current?.Vibrator;
        iOSHapticsInitialized = false;
    }
}
