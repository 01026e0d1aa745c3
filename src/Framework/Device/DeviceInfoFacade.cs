using System.Globalization;

namespace VelmoEngine;

/// <summary>
/// Whether the device is mobile or a desktop, and on a mobile device the physical screen size worked out from the
/// reported DPI at start-up (with guards against implausible values) and whether it is tablet-sized.
/// </summary>
public class DeviceInfoFacade : InitialisationObject
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public new const string LOG_TAG = "[DeviceInfoFacade] ";

    public const bool IS_MOBILE_DEFAULT = true;
    public const bool IS_DESKTOP_DEFAULT = false;

    /// <summary>Smallest plausible screen side in inches.</summary>
    public const float MOBILE_SCREEN_SIZE_MIN = 1.5f;

    /// <summary>Largest plausible screen side in inches.</summary>
    public const float MOBILE_SCREEN_SIZE_MAX = 20.0f;

    /// <summary>Diagonal in inches assumed when the DPI must be guessed.</summary>
    public const float MOBILE_SCREEN_SIZE_DEFAULT = 5.0f;

    /// <summary>Smallest tablet diagonal in inches.</summary>
    public const float TABLET_SCREEN_SIZE_MIN = 6.9f;

    private static bool _isMobile = IS_MOBILE_DEFAULT;
    private static bool _isDesktop = IS_DESKTOP_DEFAULT;
    private static float _mobileScreenDpi;

    static DeviceInfoFacade() => StaticStateReset.Register(static () =>
    {
        _isMobile = IS_MOBILE_DEFAULT;
        _isDesktop = IS_DESKTOP_DEFAULT;
        _mobileScreenDpi = 0f;
        _pOnIsMobileChanged = null;
        _pOnIsDesktopChanged = null;
    });

    /// <summary>Raised when <see cref="_pIsMobile"/> changes.</summary>
    public static event Action? _pOnIsMobileChanged;

    /// <summary>Raised when <see cref="_pIsDesktop"/> changes.</summary>
    public static event Action? _pOnIsDesktopChanged;

    /// <summary>Whether the device is mobile; setting true clears <see cref="_pIsDesktop"/>.</summary>
    public static bool _pIsMobile
    {
        get => _isMobile;
        set
        {
            if (value == _isMobile)
            {
                return;
            }
            _isMobile = value;
            _pOnIsMobileChanged?.Invoke();
            if (value)
            {
                _pIsDesktop = false;
            }
        }
    }

    /// <summary>Whether the device is a desktop; setting true clears <see cref="_pIsMobile"/>.</summary>
    public static bool _pIsDesktop
    {
        get => _isDesktop;
        set
        {
            if (value == _isDesktop)
            {
                return;
            }
            _isDesktop = value;
            _pOnIsDesktopChanged?.Invoke();
            if (value)
            {
                _pIsMobile = false;
            }
        }
    }

    /// <summary>The measured DPI of a mobile screen.</summary>
    /// <exception cref="InvalidOperationException">The device is not mobile.</exception>
    public static float _pMobileScreenDpi => _isMobile
        ? _mobileScreenDpi
        : throw new InvalidOperationException("Can't get mobile screen DPI, because device is not mobile");

    /// <summary>The diagonal of a mobile screen in inches; 0 until the DPI is measured.</summary>
    /// <exception cref="InvalidOperationException">The device is not mobile.</exception>
    public static float _pMobileScreenSizeInches
    {
        get
        {
            if (!_isMobile)
            {
                throw new InvalidOperationException("Can't get mobile screen size, because device is not mobile");
            }
            return Diagonal(_mobileScreenDpi);
        }
    }

    /// <summary>Whether the device is mobile with a diagonal of at least 6.9 inches.</summary>
    public static bool _pIsTabletSize => _isMobile && _pMobileScreenSizeInches >= TABLET_SCREEN_SIZE_MIN;

    /// <summary>Whether the device is a tablet: mobile and tablet-sized.</summary>
    public static bool _pIsTablet => _isMobile && _pIsTabletSize;

    /// <summary>Measures the screen on a mobile device, then finishes at once.</summary>
    public override void startInitialising()
    {
        _currentState = InitialisationState.INITIALISING;
        if (_isMobile)
        {
            Measure();
        }
        _currentState = InitialisationState.FINISHED;
    }

    private static float Diagonal(float dpi)
    {
        if (dpi <= 0f)
        {
            return 0f;
        }
        var screen = CurrentScreen();
        return MathF.Sqrt(((float)screen.Width * screen.Width) + ((float)screen.Height * screen.Height)) / dpi;
    }

    private static Screen CurrentScreen() =>
        (Engine.Current ?? throw new InvalidOperationException("No engine is running: the screen can only be measured inside a host.")).Screen;

    private static void Measure()
    {
        var screen = CurrentScreen();
        float width = screen.Width;
        float height = screen.Height;
        var d = screen.Dpi;
        var dpi = d;
        var guess = false;
        if (d <= 0f)
        {
            Log.Warning(LOG_TAG + "Screen.dpi = " + d.ToString(CultureInfo.InvariantCulture));
            guess = true;
        }
        else
        {
            var small = Math.Min(width, height) / d;
            var large = Math.Max(width, height) / d;
            if (small < MOBILE_SCREEN_SIZE_MIN)
            {
                Log.Warning(LOG_TAG + "Implied screen size too small: " + small.ToString(CultureInfo.InvariantCulture));
                guess = true;
            }
            else if (large > MOBILE_SCREEN_SIZE_MAX)
            {
                Log.Warning(LOG_TAG + "Implied screen size too large: " + large.ToString(CultureInfo.InvariantCulture));
                guess = true;
            }
        }
        if (guess)
        {
            Log.Warning(LOG_TAG + "Guestimating Screen DPI");
            dpi = MathF.Sqrt((width * width) + (height * height)) / MOBILE_SCREEN_SIZE_DEFAULT;
        }
        _mobileScreenDpi = dpi;
        Log.Message(LOG_TAG + string.Format(CultureInfo.InvariantCulture, "Screen resolution = {0}x{1}", screen.Width, screen.Height));
        Log.Message(LOG_TAG + string.Format(CultureInfo.InvariantCulture, "Mobile screen DPI = {0}", (int)dpi));
        Log.Message(LOG_TAG + string.Format(CultureInfo.InvariantCulture, "Mobile screen size = {0} inch", Diagonal(dpi)));
    }
}
