using System.Globalization;

namespace VelmoEngine;

public partial class SessionFacade
{
    /// <summary>
    /// Handles an opening once: a new session when the closing time is unknown or the absence was longer than the
    /// limit (ending the old one first), else the old session resumes. Durations are measured between UTC instants.
    /// </summary>
    public void OnAppOpened()
    {
        if (_hasHandledAppOpened)
        {
            return;
        }
        Log.Message(LOG_TAG + "OnAppOpened");
        _appOpenedTime = InternetTime._pFallbackNow;
        if (_isClosedForPopup)
        {
            Log.Message(LOG_TAG + "OnAppOpened: Was closed for popup");
            _isClosedForPopup = false;
        }
        else
        {
            var closedTime = _appClosedTime._pValue;
            if (closedTime == INVALID_APP_CLOSED_TIME)
            {
                Log.Message(LOG_TAG + "OnAppOpened: No closedTime data");
                BeginSession();
            }
            else
            {
                var secs = (InternetTime._pFallbackNow.ToUniversalTime() - closedTime.ToUniversalTime()).TotalSeconds;
                Log.Message(LOG_TAG + "OnAppOpened: Closed for " + secs.ToString(CultureInfo.InvariantCulture) + " secs");
                if (secs > _appClosedLengthMaxSecs)
                {
                    EndSession();
                    BeginSession();
                }
                else
                {
                    ResumeSession();
                }
            }
        }
        _hasHandledAppOpened = true;
        _hasHandledAppClosed = false;
    }

    /// <summary>
    /// Handles a closing once: the foreground interval since the opening is added to the session length (only when an
    /// opening was handled since the last closing), the closing time is saved and <see cref="_OnAppClosed"/> raised.
    /// </summary>
    public void OnAppClosed()
    {
        if (_hasHandledAppClosed)
        {
            return;
        }
        Log.Message(LOG_TAG + "OnAppClosed");
        _isClosedForPopup = false;
        var now = InternetTime._pFallbackNow;
        if (_hasHandledAppOpened)
        {
            var seconds = (now.ToUniversalTime() - _appOpenedTime.ToUniversalTime()).TotalSeconds;
            _sessionLength._pValue += (float)seconds;
        }
        _appClosedTime._pValue = now;
        _hasHandledAppOpened = false;
        _hasHandledAppClosed = true;
        _OnAppClosed?.Invoke();
    }

    private void BeginSession()
    {
        Log.Message(LOG_TAG + "BeginSession");
        _isNewSession._pValue = true;
        _sessionLength._pValue = 0f;
        _OnBeginSession?.Invoke();
    }

    private void EndSession()
    {
        Log.Message(LOG_TAG + "EndSession");
        _OnEndSession?.Invoke();
    }

    private void ResumeSession()
    {
        Log.Message(LOG_TAG + "ResumeSession");
        _isNewSession._pValue = false;
        _OnResumeSession?.Invoke();
    }
}
