using System.Numerics;

namespace Platform.Tweens;

/// <summary>
/// Runs the engine's tweens: values moved from a start to an end over a duration along an ease curve, or back and
/// forth for ever. Records are pooled and reused, so starting, running and ending tweens allocate nothing once the
/// pool has grown to the most tweens ever running at once. A tween whose owner object is destroyed stops at once
/// without touching its target.
/// </summary>
public sealed partial class TweenSystem
{
    private const int InitialCapacity = 64;
    private const float DurationSlack = 1e-5f;

    private readonly Engine _engine;
    private Record[] _records = new Record[InitialCapacity];
    private int[] _free = new int[InitialCapacity];
    private int _freeCount;
    private int _used;
    private int _pass;

    internal TweenSystem(Engine engine) => _engine = engine;

    /// <summary>Number of tweens running.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>
    /// Starts a tween of up to four floats from <paramref name="from"/> to <paramref name="to"/>, written each frame
    /// through <paramref name="setter"/>. It stops at once when <paramref name="owner"/> (if any) is destroyed.
    /// </summary>
    public Tween Start(object target, EngineObject? owner, Vector4 from, Vector4 to, float duration, TweenSetter setter)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(setter);
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration is a finite number of seconds, 0 or more.");
        }
        if (owner != null && owner.IsDestroyed)
        {
            throw new ArgumentException($"The tween's owner [{owner}] is destroyed; start tweens only on live objects.", nameof(owner));
        }
        var slot = TakeSlot();
        ref var r = ref _records[slot];
        r.Active = true;
        r.Target = target;
        r.Owner = owner;
        r.Setter = setter;
        r.From = from;
        r.To = to;
        r.Duration = duration;
        r.Elapsed = 0f;
        r.Delay = 0f;
        r.Ease = Ease.Default;
        r.Unscaled = false;
        r.Yoyo = false;
        r.OnComplete = null;
        r.BornPass = _pass;
        ActiveCount++;
        return new Tween(this, slot, r.Generation);
    }

    /// <summary>Like <see cref="Start"/>, but back and forth for ever: to the end over one duration, back over the next.</summary>
    public Tween StartYoyo(object target, EngineObject? owner, Vector4 from, Vector4 to, float duration, TweenSetter setter)
    {
        if (!(duration > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A back-and-forth tween needs a duration above 0.");
        }
        var tween = Start(target, owner, from, to, duration, setter);
        ref var r = ref _records[tween.Slot];
        r.Yoyo = true;
        r.Ease = Ease.Linear;
        return tween;
    }

    /// <summary>Whether the handle's tween is still running.</summary>
    public bool IsActive(Tween tween) => Find(tween) >= 0;

    /// <summary>Stops the handle's tween; with <paramref name="complete"/> it is first set to its end and its completion runs.</summary>
    public bool Kill(Tween tween, bool complete = false)
    {
        var slot = Find(tween);
        if (slot < 0)
        {
            return false;
        }
        End(slot, complete);
        return true;
    }

    /// <summary>
    /// Stops every tween whose target or owner is <paramref name="target"/> (a transform also matches its object);
    /// with <paramref name="complete"/> each is first set to its end and its completion runs. Returns how many stopped.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        for (var i = 0; i < _used; i++)
        {
            ref var r = ref _records[i];
            if (r.Active && Matches(ref r, target))
            {
                End(i, complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>Whether any running tween has <paramref name="target"/> as its target or owner.</summary>
    public bool IsTweening(object target)
    {
        for (var i = 0; i < _used; i++)
        {
            ref var r = ref _records[i];
            if (r.Active && Matches(ref r, target))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Stops every tween without running completions.</summary>
    public void KillAll()
    {
        for (var i = 0; i < _used; i++)
        {
            if (_records[i].Active)
            {
                End(i, false);
            }
        }
    }

    /// <summary>Advances every tween by the frame's scaled or unscaled time; the engine calls this once per frame.</summary>
    internal void Advance()
    {
        var scaled = _engine.Time.DeltaTime;
        var unscaled = _engine.Time.UnscaledDeltaTime;
        _pass++;
        var used = _used;
        for (var i = 0; i < used; i++)
        {
            ref var r = ref _records[i];
            if (!r.Active || r.BornPass == _pass)
            {
                continue;
            }
            if (r.Owner != null && r.Owner.IsDestroyed)
            {
                Release(i);
                continue;
            }
            var dt = r.Unscaled ? unscaled : scaled;
            if (r.Delay > 0f)
            {
                r.Delay -= dt;
                if (r.Delay > 0f)
                {
                    continue;
                }
                dt = -r.Delay;
                r.Delay = 0f;
            }
            r.Elapsed += dt;
            // A whisker of slack, so frames that add up to the duration in float arithmetic end it on time.
            var done = !r.Yoyo && r.Elapsed >= r.Duration - DurationSlack;
            if (!Apply(i, done ? 1f : Progress(ref r)))
            {
                continue;
            }
            if (done)
            {
                var callback = r.OnComplete;
                Release(i);
                Complete(callback);
            }
        }
    }

    internal void SetEase(Tween tween, Ease ease)
    {
        var slot = Find(tween);
        if (slot >= 0)
        {
            _records[slot].Ease = ease;
        }
    }

    internal void SetUnscaled(Tween tween, bool unscaled)
    {
        var slot = Find(tween);
        if (slot >= 0)
        {
            _records[slot].Unscaled = unscaled;
        }
    }

    internal void SetDelay(Tween tween, float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds, 0 or more.");
        }
        var slot = Find(tween);
        if (slot >= 0)
        {
            _records[slot].Delay = seconds;
        }
    }

    internal void AddOnComplete(Tween tween, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var slot = Find(tween);
        if (slot >= 0)
        {
            _records[slot].OnComplete += callback;
        }
    }

    private static bool Matches(ref Record r, object target) =>
        ReferenceEquals(r.Target, target) || ReferenceEquals(r.Owner, target) ||
        (target is Transform t && ReferenceEquals(r.Owner, t.SceneObject));

    /// <summary>The eased progress of a running record, folded back and forth for a yo-yo.</summary>
    private static float Progress(ref Record r)
    {
        if (r.Duration <= 0f)
        {
            return 1f;
        }
        var p = r.Elapsed / r.Duration;
        if (r.Yoyo)
        {
            var cycle = MathF.Floor(p);
            var frac = p - cycle;
            p = ((long)cycle & 1) == 0 ? frac : 1f - frac;
        }
        return Easing.Evaluate(r.Ease, p);
    }

    /// <summary>Writes the value at eased progress <paramref name="k"/>; false (and the tween gone) if the setter failed.</summary>
    private bool Apply(int slot, float k)
    {
        ref var r = ref _records[slot];
        try
        {
            r.Setter(r.Target!, r.From + (r.To - r.From) * k);
            return true;
        }
        catch (Exception e)
        {
            _engine.Log.Error($"A tween of [{r.Target}] failed and was stopped: {e.Message}");
            Release(slot);
            return false;
        }
    }

    private void End(int slot, bool complete)
    {
        ref var r = ref _records[slot];
        if (!complete || (r.Owner != null && r.Owner.IsDestroyed))
        {
            Release(slot);
            return;
        }
        if (!Apply(slot, r.Yoyo ? 0f : 1f))
        {
            return;
        }
        var callback = r.OnComplete;
        Release(slot);
        Complete(callback);
    }

    private void Complete(Action? callback)
    {
        if (callback == null)
        {
            return;
        }
        try
        {
            callback();
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e);
        }
    }

    private int Find(Tween tween)
    {
        if (!ReferenceEquals(tween.System, this))
        {
            return -1;
        }
        var slot = tween.Slot;
        if (slot < 0 || slot >= _used)
        {
            return -1;
        }
        ref var r = ref _records[slot];
        return r.Active && r.Generation == tween.Generation ? slot : -1;
    }

    private int TakeSlot()
    {
        if (_freeCount > 0)
        {
            return _free[--_freeCount];
        }
        if (_used == _records.Length)
        {
            Array.Resize(ref _records, _records.Length * 2);
            Array.Resize(ref _free, _free.Length * 2);
        }
        return _used++;
    }

    private void Release(int slot)
    {
        ref var r = ref _records[slot];
        if (!r.Active)
        {
            return;
        }
        r.Active = false;
        r.Generation++;
        r.Target = null;
        r.Owner = null;
        r.Setter = null!;
        r.OnComplete = null;
        _free[_freeCount++] = slot;
        ActiveCount--;
    }

    private struct Record
    {
        public bool Active;
        public int Generation;
        public object? Target;
        public EngineObject? Owner;
        public TweenSetter Setter;
        public Vector4 From;
        public Vector4 To;
        public float Duration;
        public float Elapsed;
        public float Delay;
        public Ease Ease;
        public bool Unscaled;
        public bool Yoyo;
        public Action? OnComplete;
        public int BornPass;
    }
}
