namespace Platform.Replays;

/// <summary>An input recording that cannot be read: what is wrong and where, as a byte offset into its content.</summary>
public sealed class InputRecordingException(string message) : Exception(message);
