namespace Platform.Device;

/// <summary>
/// One logged call to the vibrator: when (real seconds since start), what, and its duration or timings,
/// amplitudes (empty when the call carries none) and repeat index. A value, so logging a call allocates nothing.
/// </summary>
public readonly record struct VibrationCall(double Time, VibrationCallKind Kind, long Milliseconds, IReadOnlyList<long> Timings,
    IReadOnlyList<int> Amplitudes, int Repeat)
{
    public override string ToString() =>
        $"{Time:0.000} {Kind} ms={Milliseconds} timings=[{string.Join(", ", Timings)}] amplitudes=[{string.Join(", ", Amplitudes)}] repeat={Repeat}";
}
