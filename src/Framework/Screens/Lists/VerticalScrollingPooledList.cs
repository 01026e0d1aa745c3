namespace VelmoEngine;

/// <summary>A scrolling pooled list of rows, top to bottom.</summary>
public class VerticalScrollingPooledList : ScrollingPooledListBase
{
    /// <summary>Tag that starts the list's log lines.</summary>
    public new const string LOG_TAG = "[VerticalScrollingPooledList] ";

    protected override EAxis _pScrollAxis => EAxis.VERTICAL;

    protected override string _pLogTag => LOG_TAG;
}
