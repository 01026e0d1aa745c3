using System.Collections;
using System.Globalization;

namespace VelmoEngine;

public partial class InternetTime
{
    /// <summary>The pattern of the Date header read.</summary>
    public const string DATE_HEADER_PATTERN = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";

    /// <summary>The error of a request that did not end within <see cref="_syncRequestTimeoutSecs"/>.</summary>
    public const string TIMED_OUT_ERROR = "Request timed out";

    /// <summary>The message when no time server is configured.</summary>
    public const string NO_SERVER_MESSAGE = "No time server configured; the device clock is used";

    /// <summary>
    /// One synchronisation: a GET of the server, waiting (at most the request time-out) for its end; on success the
    /// Date header's instant is kept with the device instant of the middle of the round trip. Either way the periodic
    /// timer restarts and <paramref name="onComplete"/> runs.
    /// </summary>
    private IEnumerator Synchronise(Action? onComplete)
    {
        if (string.IsNullOrWhiteSpace(_timeServerUrl))
        {
            // Not a failure: without a server the device clock is the time, as intended.
            Log.Message(LOG_TAG + "GetInternetTime: " + NO_SERVER_MESSAGE);
            OnServerTimeSyncComplete();
            onComplete?.Invoke();
            yield break;
        }
        Log.Message(LOG_TAG + "GetInternetTime: " + _timeServerUrl);
        var requestTime = DeviceUtcNow();
        string? error = null;
        string? date = null;
        WebRequest? request = null;
        try
        {
            request = WebRequest.Get(_timeServerUrl);
            request.Send(Engine!.Web);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or ObjectDisposedException)
        {
            error = e.Message;
        }
        if (error == null && request != null)
        {
            var deadline = RealTime() + Math.Max(0f, _syncRequestTimeoutSecs);
            while (!request.IsDone && RealTime() < deadline)
            {
                yield return null;
            }
            error = !request.IsDone ? TIMED_OUT_ERROR : request.Error;
            date = error == null ? request.GetResponseHeader("date") : null;
        }
        request?.Dispose();
        if (error == null)
        {
            Log.Message(LOG_TAG + "GetInternetTime: Date from header: " + (date ?? ""));
            if (date == null)
            {
                error = "No date header in the response";
            }
            else if (!DateTime.TryParseExact(date.Trim(), DATE_HEADER_PATTERN, CultureInfo.InvariantCulture,
                         DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var serverUtc))
            {
                error = "Date header not understood [" + date + "]";
            }
            else
            {
                var now = DeviceUtcNow();
                _cachedDeviceTime = requestTime + TimeSpan.FromTicks((now - requestTime).Ticks / 2);
                _cachedServerTime = DateTime.SpecifyKind(serverUtc, DateTimeKind.Utc);
                _hasValidCachedTimeData = true;
            }
        }
        if (error != null)
        {
            Log.Warning(LOG_TAG + "GetInternetTime: Error: " + error);
        }
        OnServerTimeSyncComplete();
        onComplete?.Invoke();
    }

    private void RegisterDebugPage()
    {
        if (_debugPage != null)
        {
            return;
        }
        _debugPage = new DebugPage(this);
        VelmoDebugMenuManager.UnregisterRootDebugMenu(DebugPage.PAGE_NAME);
        VelmoDebugMenuManager.RegisterRootDebugMenu(_debugPage);
    }

    /// <summary>The debug page "TIME": the cached and current times, the switch between server and device time, and a forced sync.</summary>
    public sealed class DebugPage : VelmoDebugMenu
    {
        /// <summary>The page's title.</summary>
        public const string PAGE_NAME = "TIME";

        /// <summary>The text of the page's information area.</summary>
        public const string INFO_FORMAT = "Cached:\n\tDevice: {0}\n\tInternet: {1}\nNow:\n\tDevice: {2}\n\tInternet: {3}";

        private const string None = "<none>";
        private static readonly System.Text.CompositeFormat Info = System.Text.CompositeFormat.Parse(INFO_FORMAT);
        private readonly InternetTime _time;

        /// <summary>The page of <paramref name="time"/>.</summary>
        public DebugPage(InternetTime time)
            : base(PAGE_NAME)
        {
            _time = time ?? throw new ArgumentNullException(nameof(time));
            AddInfoTextFunction(InfoText, true);
            AddButton(new VelmoDebugMenuButton(this, () => _time._useDeviceTime ? "Use Internet [  ]" : "Use Internet [X]", () => _time._useDeviceTime = !_time._useDeviceTime));
            AddButton(new VelmoDebugMenuButton(this, "Force Sync", _time.RequestServerTimeSync));
        }

        /// <summary>The information text as it stands now.</summary>
        public string InfoText()
        {
            var has = _time._hasValidCachedTimeData;
            return string.Format(
                CultureInfo.InvariantCulture,
                Info,
                has ? Local(_time._cachedDeviceTime) : None,
                has ? Local(_time._cachedServerTime) : None,
                Local(DeviceUtcNow()),
                has || _time._useDeviceTime ? _time.GetNow(false).ToString(CultureInfo.InvariantCulture) : None);
        }

        private static string Local(DateTime utc) => utc.ToLocalTime().ToString(CultureInfo.InvariantCulture);
    }
}
