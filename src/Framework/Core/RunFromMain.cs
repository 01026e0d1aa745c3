
namespace VelmoEngine;

/// <summary>Marker component of the main scene: records that the main scene was loaded.</summary>
public class RunFromMain : Component
{
    /// <summary>Tag that starts each of this class's log lines.</summary>
    public const string LOG_TAG = "[RunFromMain] ";

    private static bool _didRunFromMain;

    static RunFromMain() => StaticStateReset.Register(static () => _didRunFromMain = false);

    /// <summary>Whether the main scene ran; warns when it did not.</summary>
    public static bool _pDidRunFromMain
    {
        get
        {
            if (!_didRunFromMain)
            {
                Log.Warning(LOG_TAG + "Did not run from Main");
            }
            return _didRunFromMain;
        }
    }

    /// <summary>Records that the main scene was loaded.</summary>
    protected override void OnCreate()
    {
        base.OnCreate();
        _didRunFromMain = true;
    }
}
