namespace Platform.Replays;

/// <summary>Hears an engine's frames begin and end and its application events, as a recording or a playback of one must.</summary>
internal interface IFrameWatcher
{
    /// <summary>A frame of <paramref name="realSeconds"/> begins, before the clocks advance.</summary>
    void FrameStarting(double realSeconds);

    /// <summary>The frame is over, its last listeners heard.</summary>
    void FrameEnded();

    void Focus(bool focused);

    void Pause(bool paused);
}
