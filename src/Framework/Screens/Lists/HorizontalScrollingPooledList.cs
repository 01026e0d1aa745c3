namespace VelmoEngine;

/// <summary>A scrolling pooled list of columns, left to right.</summary>
public class HorizontalScrollingPooledList : ScrollingPooledListBase
{
    /// <summary>Tag that starts the list's log lines.</summary>
    public new const string LOG_TAG = "[HorizontalScrollingPooledList] ";

    protected override EAxis _pScrollAxis => EAxis.HORIZONTAL;

    protected override string _pLogTag => LOG_TAG;
}
