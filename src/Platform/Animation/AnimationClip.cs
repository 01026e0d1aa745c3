namespace Platform.Animation;

/// <summary>
/// A clip: curves of keyed numbers bound by path to members of an object's components, and events at times. A data
/// asset ({ "type": "AnimationClip", ... } in the resource folder) or built in code; its keys are checked and compiled
/// the first time it is read from a file or bound to an object, so edit it before it plays.
/// </summary>
public sealed class AnimationClip : IValidatedAsset
{
    [NonSerialized] private CompiledCurve[]? _compiled;
    [NonSerialized] private ClipEvent[]? _events;

    /// <summary>The clip's name: what a clip player plays it by and what messages call it.</summary>
    public string Name { get; set; } = "Clip";

    /// <summary>Seconds; 0 takes the time of the last key or event.</summary>
    public float Length { get; set; }

    /// <summary>Whether playback wraps round at the end (else it holds the last pose).</summary>
    public bool Loop { get; set; }

    /// <summary>The clip's curves.</summary>
    public List<ClipCurve> Curves { get; set; } = new();

    /// <summary>The clip's events, in any order.</summary>
    public List<ClipEvent> Events { get; set; } = new();

    /// <summary>The length in seconds: <see cref="Length"/>, else the latest key or event time (at least one frame's worth).</summary>
    public float Duration
    {
        get
        {
            if (Length > 0)
            {
                return Length;
            }
            var end = 0f;
            foreach (var curve in Curves)
            {
                if (curve.Keys.Count > 0)
                {
                    end = MathF.Max(end, curve.Keys[^1].Time);
                }
            }
            foreach (var e in Events)
            {
                end = MathF.Max(end, e.Time);
            }
            return MathF.Max(end, 1f / 60f);
        }
    }

    /// <summary>Adds a curve of (time, value) pairs with smooth slopes; returns the clip for chaining.</summary>
    public AnimationClip AddCurve(string path, string component, string member, params ReadOnlySpan<(float Time, float Value)> keys)
    {
        var curve = new ClipCurve { Path = path, Component = component, Member = member };
        foreach (var (time, value) in keys)
        {
            curve.Keys.Add(new Keyframe(time, value));
        }
        Curves.Add(curve);
        _compiled = null;
        return this;
    }

    /// <summary>Adds an event calling <paramref name="function"/> at <paramref name="time"/>; returns the clip for chaining.</summary>
    public AnimationClip AddEvent(float time, string function)
    {
        Events.Add(new ClipEvent { Time = time, Function = function });
        _events = null;
        return this;
    }

    /// <summary>Checks every curve and event (members named, keys finite and in increasing time, times inside the clip) and compiles the clip afresh.</summary>
    public void Validate()
    {
        _compiled = null;
        _events = null;
        Compile();
    }

    private void Check()
    {
        if (!float.IsFinite(Length) || Length < 0)
        {
            throw new AssetValidationException("Length", $"the length {Length} is not a time of 0 seconds or more");
        }
        for (var i = 0; i < Curves.Count; i++)
        {
            var curve = Curves[i];
            var at = $"Curves[{i}]";
            if (curve == null)
            {
                throw new AssetValidationException(at, "a curve is missing");
            }
            if (string.IsNullOrWhiteSpace(curve.Member))
            {
                throw new AssetValidationException(at + ".Member", "the curve names no member to animate");
            }
            if (string.IsNullOrWhiteSpace(curve.Component))
            {
                throw new AssetValidationException(at + ".Component", "the curve names no component type");
            }
            if (curve.Keys == null || curve.Keys.Count == 0)
            {
                throw new AssetValidationException(at + ".Keys", "the curve has no keys");
            }
            for (var k = 0; k < curve.Keys.Count; k++)
            {
                var key = curve.Keys[k];
                if (!float.IsFinite(key.Time) || key.Time < 0 || !float.IsFinite(key.Value))
                {
                    throw new AssetValidationException($"{at}.Keys[{k}]", $"the key ({key.Time}, {key.Value}) is not a time of 0 or more with a finite value");
                }
                if (k > 0 && key.Time <= curve.Keys[k - 1].Time)
                {
                    throw new AssetValidationException($"{at}.Keys[{k}]", $"the key at {key.Time} s does not come after the one at {curve.Keys[k - 1].Time} s; keys go in increasing time");
                }
            }
        }
        for (var i = 0; i < Events.Count; i++)
        {
            var e = Events[i];
            if (e == null || string.IsNullOrWhiteSpace(e.Function))
            {
                throw new AssetValidationException($"Events[{i}].Function", "the event names no method to call");
            }
            if (!float.IsFinite(e.Time) || e.Time < 0 || (Length > 0 && e.Time > Length))
            {
                throw new AssetValidationException($"Events[{i}].Time", $"the time {e.Time} is not inside the clip");
            }
        }
    }

    /// <summary>The compiled curves, checked and built once; a fault throws <see cref="AssetValidationException"/>.</summary>
    internal CompiledCurve[] Compile()
    {
        if (_compiled != null)
        {
            return _compiled;
        }
        Check();
        var compiled = new CompiledCurve[Curves.Count];
        var loop = Loop;
        var duration = Duration;
        for (var i = 0; i < compiled.Length; i++)
        {
            compiled[i] = new CompiledCurve(Curves[i], loop, duration);
        }
        _compiled = compiled;
        return compiled;
    }

    /// <summary>The events in time order (built once).</summary>
    internal ClipEvent[] SortedEvents()
    {
        if (_events == null)
        {
            var events = Events.ToArray();
            Array.Sort(events, static (a, b) => a.Time.CompareTo(b.Time));
            _events = events;
        }
        return _events;
    }

    public override string ToString() => Name;
}
