using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// A clip bound to one animated object: each curve's channel in the pose buffer (or -1 when it drives nothing),
/// the root-motion curves, and each event's receivers. Sampling and event passes allocate nothing.
/// </summary>
internal sealed class BoundClip
{
    // Passes of a looping clip handled in one advance; more (a tiny clip, a huge step) are skipped.
    private const int MaxPassesPerAdvance = 8;

    private readonly CompiledCurve[] _curves;
    private readonly int[] _channels;
    private readonly CompiledCurve?[] _root = new CompiledCurve?[3];
    private readonly ClipEvent[] _events;
    private readonly EventReceiver[][] _receivers;

    public BoundClip(AnimationClip clip, CompiledCurve[] curves, int[] channels, ClipEvent[] events, EventReceiver[][] receivers)
    {
        Clip = clip;
        _curves = curves;
        _channels = channels;
        _events = events;
        _receivers = receivers;
        Duration = clip.Duration;
        Loop = clip.Loop;
    }

    public AnimationClip Clip { get; }

    /// <summary>Seconds.</summary>
    public float Duration { get; }

    public bool Loop { get; }

    /// <summary>Whether the clip moves the animated object itself (root motion).</summary>
    public bool HasRootMotion => _root[0] != null || _root[1] != null || _root[2] != null;

    /// <summary>Marks curve <paramref name="curve"/> as the root position's coordinate <paramref name="axis"/>.</summary>
    public void SetRootCurve(int axis, int curve) => _root[axis] = _curves[curve];

    /// <summary>Replaces each curve's channel by <paramref name="map"/> of it.</summary>
    public void MapChannels(Func<int, int> map)
    {
        for (var i = 0; i < _channels.Length; i++)
        {
            _channels[i] = map(_channels[i]);
        }
    }

    /// <summary>The clip's own time for a playback time: wrapped when looping, else held at the end.</summary>
    public float LocalTime(float time)
    {
        if (Loop)
        {
            var t = time % Duration;
            return t < 0 ? t + Duration : t;
        }
        return Math.Clamp(time, 0, Duration);
    }

    /// <summary>Adds <paramref name="weight"/> × (curve value − rest value) into each bound channel.</summary>
    public void Accumulate(float[] pose, float[] rest, float time, float weight)
    {
        var t = LocalTime(time);
        var curves = _curves;
        var channels = _channels;
        for (var i = 0; i < curves.Length; i++)
        {
            var c = channels[i];
            if (c >= 0)
            {
                pose[c] += weight * (curves[i].Evaluate(t) - rest[c]);
            }
        }
    }

    /// <summary>How far the root moves in the clip's own frame between playback times <paramref name="from"/> and <paramref name="to"/>.</summary>
    public Vector3 RootDelta(float from, float to)
    {
        if (!HasRootMotion || to <= from)
        {
            return Vector3.Zero;
        }
        var d = Duration;
        if (!Loop)
        {
            return RootAt(Math.Clamp(to, 0, d)) - RootAt(Math.Clamp(from, 0, d));
        }
        var n0 = MathF.Floor(from / d);
        var n1 = MathF.Floor(to / d);
        if (n0 == n1)
        {
            return RootAt(to - n0 * d) - RootAt(from - n0 * d);
        }
        var cycle = RootAt(d) - RootAt(0);
        return RootAt(d) - RootAt(from - n0 * d) + cycle * MathF.Min(n1 - n0 - 1, MaxPassesPerAdvance) + (RootAt(to - n1 * d) - RootAt(0));
    }

    /// <summary>Calls the events whose times lie in (<paramref name="from"/>, <paramref name="to"/>] of playback time, once per pass.</summary>
    public void FireEvents(float from, float to)
    {
        var events = _events;
        if (events.Length == 0 || to <= from)
        {
            return;
        }
        var d = Duration;
        var first = Loop ? (int)MathF.Floor(MathF.Max(from, 0) / d) : 0;
        var last = Loop ? (int)MathF.Floor(to / d) : 0;
        if (last - first >= MaxPassesPerAdvance)
        {
            first = last - MaxPassesPerAdvance + 1;
        }
        for (var pass = first; pass <= last; pass++)
        {
            var start = pass * d;
            for (var i = 0; i < events.Length; i++)
            {
                var at = start + events[i].Time;
                if (at > from && at <= to)
                {
                    var receivers = _receivers[i];
                    for (var r = 0; r < receivers.Length; r++)
                    {
                        receivers[r].Invoke();
                    }
                }
            }
        }
    }

    private Vector3 RootAt(float t) => new(_root[0]?.Evaluate(t) ?? 0, _root[1]?.Evaluate(t) ?? 0, _root[2]?.Evaluate(t) ?? 0);
}
