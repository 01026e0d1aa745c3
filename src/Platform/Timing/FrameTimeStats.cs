using System.Globalization;
using System.Text;

namespace Platform.Timing;

/// <summary>
/// Frame times of a run, split into the engine's own work, drawing and waiting, with a summary of frames per second
/// and the median, 95th-percentile and worst of each. Recording a frame allocates nothing until the preallocated
/// room is used up, then the room doubles.
/// </summary>
public sealed class FrameTimeStats
{
    private double[] _engine;
    private double[] _drawing;
    private double[] _waiting;
    private long[] _drawCalls;
    private long[] _instances;
    private long[] _triangles;

    public FrameTimeStats(int capacity = 8192)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _engine = new double[capacity];
        _drawing = new double[capacity];
        _waiting = new double[capacity];
        _drawCalls = new long[capacity];
        _instances = new long[capacity];
        _triangles = new long[capacity];
    }

    /// <summary>Frames whose draw counts were recorded.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Frames recorded.</summary>
    public int Count { get; private set; }

    /// <summary>Seconds of all recorded frames together.</summary>
    public double TotalSeconds { get; private set; }

    /// <summary>Records one frame's seconds of engine work (without drawing), drawing, and waiting for the next frame.</summary>
    public void Record(double engineSeconds, double drawingSeconds, double waitingSeconds)
    {
        if (Count == _engine.Length)
        {
            var size = _engine.Length * 2;
            Array.Resize(ref _engine, size);
            Array.Resize(ref _drawing, size);
            Array.Resize(ref _waiting, size);
        }
        engineSeconds = Math.Max(engineSeconds, 0.0);
        drawingSeconds = Math.Max(drawingSeconds, 0.0);
        waitingSeconds = Math.Max(waitingSeconds, 0.0);
        _engine[Count] = engineSeconds;
        _drawing[Count] = drawingSeconds;
        _waiting[Count] = waitingSeconds;
        Count++;
        TotalSeconds += engineSeconds + drawingSeconds + waitingSeconds;
    }

    /// <summary>Records what one drawn frame sent to the GPU: draw calls, mesh instances and triangles.</summary>
    public void RecordDrawing(int drawCalls, int instances, long triangles)
    {
        if (DrawnCount == _drawCalls.Length)
        {
            var size = _drawCalls.Length * 2;
            Array.Resize(ref _drawCalls, size);
            Array.Resize(ref _instances, size);
            Array.Resize(ref _triangles, size);
        }
        _drawCalls[DrawnCount] = drawCalls;
        _instances[DrawnCount] = instances;
        _triangles[DrawnCount] = triangles;
        DrawnCount++;
    }

    /// <summary>Medians of the recorded draw counts; zeros before any.</summary>
    public (long DrawCalls, long Instances, long Triangles) MedianDrawing() =>
        DrawnCount == 0 ? (0, 0, 0) : (Median(_drawCalls), Median(_instances), Median(_triangles));

    /// <summary>Frames per second over the whole run; 0 before any frame.</summary>
    public double FramesPerSecond => TotalSeconds > 0.0 ? Count / TotalSeconds : 0.0;

    /// <summary>Median, 95th percentile (nearest rank) and worst of one part of the frame, in milliseconds.</summary>
    public (double Median, double P95, double Worst) Milliseconds(FramePart part)
    {
        if (Count == 0)
        {
            return (0.0, 0.0, 0.0);
        }
        var values = new double[Count];
        for (var i = 0; i < Count; i++)
        {
            values[i] = part switch
            {
                FramePart.Engine => _engine[i],
                FramePart.Drawing => _drawing[i],
                FramePart.Waiting => _waiting[i],
                _ => _engine[i] + _drawing[i] + _waiting[i],
            } * 1000.0;
        }
        Array.Sort(values);
        var n = values.Length;
        var median = n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2.0;
        var p95 = values[Math.Max((int)Math.Ceiling(0.95 * n) - 1, 0)];
        return (median, p95, values[^1]);
    }

    /// <summary>The summary printed at the end of a run.</summary>
    public string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(c, $"Frames: {Count} in {TotalSeconds:0.00} s, {FramesPerSecond:0.0} frames per second").AppendLine();
        text.AppendLine("Frame time (ms)   median     p95   worst");
        foreach (var (part, name) in (ReadOnlySpan<(FramePart, string)>)[(FramePart.Total, "total"), (FramePart.Engine, "engine frame"), (FramePart.Drawing, "drawing"), (FramePart.Waiting, "waiting")])
        {
            var (median, p95, worst) = Milliseconds(part);
            text.Append(c, $"  {name,-14} {median,7:0.00} {p95,7:0.00} {worst,7:0.00}").AppendLine();
        }
        if (DrawnCount > 0)
        {
            var (draws, instances, triangles) = MedianDrawing();
            text.Append(c, $"Per frame (median): {draws} draw calls, {instances} mesh instances, {triangles} triangles").AppendLine();
        }
        return text.ToString();
    }

    private long Median(long[] values)
    {
        var sorted = values.AsSpan(0, DrawnCount).ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
