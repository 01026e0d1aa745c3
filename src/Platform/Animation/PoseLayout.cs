/*
 * Resolves the curves and events of clips against one object's hierarchy, then moves whole poses
 * into the resolved members. Bind compiles a clip and sends each curve through BindCurve, which
 * finds or creates the shared property and returns a provisional channel number. Finish gives the
 * properties their real channels, reads the rest pose and rewrites the provisional numbers in
 * every bound clip. The order is therefore Bind for all clips, Finish, then Write; until Finish
 * runs, Rest is empty and Write has nothing to write. A curve or event that can't be resolved is
 * reported and the rest of the clip still binds.
 */
namespace Platform.Animation;

/// <summary>
/// Everything the clips of one animated object drive, bound once: the members (by object and name) with their
/// channels in a pose buffer and their rest values, read when binding finishes. Clips bind through it; faults are
/// reported through the engine's animation service, once per clip item.
/// </summary>
internal sealed class PoseLayout
{
    private readonly Component _owner;
    private readonly Transform _root;
    private readonly AnimationSystem? _system;
    private readonly List<BoundProperty> _properties = new();
    /// <summary>
    /// Clips that key the same member of the same object share one property through this map, and
    /// so the same channels.
    /// </summary>
    private readonly Dictionary<(object Target, string Member), BoundProperty> _byTarget = new();
    /// <summary>
    /// Keyed by reference, so two clip instances are bound separately even if their contents match.
    /// </summary>
    private readonly Dictionary<AnimationClip, BoundClip> _clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Filled by Finish: this array leaves out the root position, while _all includes it, so Write
    /// only has to choose between them.
    /// </summary>
    private BoundProperty[] _written = [];
    private BoundProperty[] _all = [];
    private bool _finished;

    public PoseLayout(Component owner, AnimationSystem? system)
    {
        _owner = owner;
        _root = owner.Transform;
        _system = system;
    }

    /// <summary>Numbers in a pose.</summary>
    public int ChannelCount { get; private set; }

    /// <summary>The members' values when binding finished: what a state that keys none of them shows.</summary>
    public float[] Rest { get; private set; } = [];

    /// <summary>The animated object's own position, when some clip keys it (root motion).</summary>
    public BoundProperty? Root { get; private set; }

    /// <summary>Whether the clip is bound here.</summary>
    public bool Has(AnimationClip clip) => _clips.ContainsKey(clip);

    /// <summary>The clip bound to this object; a clip not bound yet can be bound only before <see cref="Finish"/>.</summary>
    public BoundClip Bind(AnimationClip clip)
    {
        // A clip already bound gets its existing binding back, also after Finish; only a new clip
        // is refused then, because the channel layout is fixed.
        if (_clips.TryGetValue(clip, out var bound))
        {
            return bound;
        }
        if (_finished)
        {
            throw new InvalidOperationException($"Clip [{clip.Name}] is not bound to [{_root.SceneObject.Path}]; bind every clip before the layout is finished.");
        }
        CompiledCurve[] curves;
        ClipEvent[] events;
        try
        {
            curves = clip.Compile();
            events = clip.SortedEvents();
        }
        catch (AssetValidationException e)
        {
            // Item -1 stands for the clip as a whole. The clip is still stored, with no curves or
            // events, so Has returns true and later Bind calls don't compile it again.
            Report(clip, -1, $"clip [{clip.Name}] cannot play: {e.Message}");
            curves = [];
            events = [];
        }
        // Runs parallel to curves; -1 marks a curve that drives nothing.
        var channels = new int[curves.Length];
        // For x, y and z, the index of the curve that keys the root position on that axis, or -1
        // when none does. BindCurve fills it in.
        var rootAxes = new int[] { -1, -1, -1 };
        for (var i = 0; i < curves.Length; i++)
        {
            channels[i] = BindCurve(clip, i, curves[i].Curve, rootAxes);
        }
        var receivers = new EventReceiver[events.Length][];
        for (var i = 0; i < events.Length; i++)
        {
            receivers[i] = FindReceivers(clip, i, events[i]);
        }
        bound = new BoundClip(clip, curves, channels, events, receivers);
        for (var axis = 0; axis < 3; axis++)
        {
            if (rootAxes[axis] >= 0)
            {
                bound.SetRootCurve(axis, rootAxes[axis]);
            }
        }
        _clips.Add(clip, bound);
        return bound;
    }

    /// <summary>Ends binding: lays out the channels, points every bound clip's curves at them and reads every member's rest value.</summary>
    public void Finish()
    {
        _finished = true;
        var channel = 0;
        var written = new List<BoundProperty>(_properties.Count);
        foreach (var p in _properties)
        {
            // Channels are packed in binding order: properties of width 3, 1 and 2 start at 0, 3
            // and 4, and ChannelCount becomes 6.
            p.Channel = channel;
            channel += p.Width;
            if (!p.IsRoot)
            {
                written.Add(p);
            }
        }
        ChannelCount = channel;
        _written = written.ToArray();
        _all = _properties.ToArray();
        Rest = new float[channel];
        // Reading has to wait until every channel is assigned and Rest has its full size.
        foreach (var p in _properties)
        {
            p.Read(Rest);
        }
        foreach (var bound in _clips.Values)
        {
            // Undoes the packing from BindCurve: provisional 9 is property 2, coordinate 1, so if
            // that property starts at channel 4 the curve gets channel 5. Unbound curves keep -1.
            bound.MapChannels(provisional => provisional < 0 ? -1 : _properties[provisional / 4].Channel + provisional % 4);
        }
    }

    /// <summary>Writes a pose to every bound member; the root position only with <paramref name="includeRoot"/>.</summary>
    public void Write(float[] pose, bool includeRoot)
    {
        var written = includeRoot ? _all : _written;
        for (var i = 0; i < written.Length; i++)
        {
            written[i].Write(pose);
        }
    }

    private int BindCurve(AnimationClip clip, int index, ClipCurve curve, int[] rootAxes)
    {
        var (member, axis) = SplitMember(curve.Member);
        // An empty path means the animated object itself.
        var transform = curve.Path.Length == 0 ? _root : _root.Find(curve.Path);
        if (transform == null)
        {
            Report(clip, index, $"clip [{clip.Name}] cannot drive {curve.Target}: there is no object [{curve.Path}] below [{_root.SceneObject.Path}]");
            return -1;
        }
        object target;
        if (curve.Component == "Transform" || curve.Component == typeof(Transform).FullName)
        {
            target = transform;
        }
        else
        {
            var component = FindComponent(transform.SceneObject, curve.Component);
            if (component == null)
            {
                Report(clip, index, $"clip [{clip.Name}] cannot drive {curve.Target}: [{transform.SceneObject.Path}] has no component [{curve.Component}]");
                return -1;
            }
            target = component;
        }
        // The first curve to name a member creates its property; later curves, from this clip or
        // another, reuse it.
        if (!_byTarget.TryGetValue((target, member), out var property))
        {
            string problem;
            if (target is Transform t)
            {
                property = BoundProperty.ForTransform(t, member);
                problem = $"a transform animates LocalPosition, LocalEulerAngles and LocalScale, not {member}";
            }
            else
            {
                property = BoundProperty.ForComponent((Component)target, member, out problem);
            }
            if (property == null)
            {
                Report(clip, index, $"clip [{clip.Name}] cannot drive {curve.Target}: {problem}");
                return -1;
            }
            // Only the position of the animated object itself counts as root motion; a child's
            // LocalPosition is an ordinary property.
            property.IsRoot = ReferenceEquals(target, _root) && property.Kind == PropertyKind.LocalPosition;
            if (property.IsRoot)
            {
                Root = property;
            }
            _byTarget.Add((target, member), property);
            _properties.Add(property);
        }
        // A single number must come without a coordinate, and a vector needs one inside its width:
        // for width 2, axis 2 (.z) and a missing axis (-1) are both refused.
        if (property.Width == 1 ? axis >= 0 : axis < 0 || axis >= property.Width)
        {
            var coordinates = property.Width == 2 ? ".x or .y" : ".x, .y or .z";
            Report(clip, index, property.Width == 1
                ? $"clip [{clip.Name}] cannot drive {curve.Target}: {member} is a single number, so it takes no coordinate"
                : $"clip [{clip.Name}] cannot drive {curve.Target}: {member} is a vector; name one coordinate with {coordinates}");
            return -1;
        }
        // A single number arrives with axis -1 and uses coordinate 0.
        var coordinate = Math.Max(axis, 0);
        // One bit per keyed coordinate: x sets 1, y sets 2 and z sets 4, so curves on x and z give
        // 5.
        property.Animated |= 1 << coordinate;
        if (property.IsRoot)
        {
            // If two curves of a clip key the same root axis, the later index replaces the earlier
            // one.
            rootAxes[coordinate] = index;
        }
        // Channels are laid out in Finish; until then a curve's channel is its property's index and coordinate.
        return _properties.IndexOf(property) * 4 + coordinate;
    }

    private EventReceiver[] FindReceivers(AnimationClip clip, int index, ClipEvent e)
    {
        var receivers = new List<EventReceiver>();
        // Searches the components on the owner's own object, not its children. Each can add one
        // receiver, so a single event may call several components.
        foreach (var component in _owner.SceneObject.Components)
        {
            if (EventReceiver.Find(component, e) is { } receiver)
            {
                receivers.Add(receiver);
            }
        }
        if (receivers.Count == 0)
        {
            // The offset keeps event items apart from curve items, which count up from 0, so
            // reporting one doesn't silence the other while a clip has fewer than 10,000 curves.
            Report(clip, 10_000 + index, $"event {e.Function} at {e.Time:0.###} s of clip [{clip.Name}] has no receiver: no component on [{_owner.SceneObject.Path}] has a public void method {e.Function}() (or one taking a float, int or string)");
        }
        return receivers.ToArray();
    }

    /// <summary>
    /// Returns the first component, in component order, whose own type or a base type has the given
    /// short or full name. The walk stops before Component, so that name matches nothing.
    /// </summary>
    private static Component? FindComponent(SceneObject obj, string typeName)
    {
        foreach (var component in obj.Components)
        {
            for (var type = component.GetType(); type != null && type != typeof(Component); type = type.BaseType)
            {
                if (type.Name == typeName || type.FullName == typeName)
                {
                    return component;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Splits off a trailing one-letter coordinate: "LocalPosition.y" gives ("LocalPosition", 1).
    /// Without a final .x, .y or .z the whole text stays the member name with axis -1, as for
    /// "Speed" or "Offset.w".
    /// </summary>
    private static (string Member, int Axis) SplitMember(string member)
    {
        var dot = member.LastIndexOf('.');
        if (dot > 0 && dot == member.Length - 2)
        {
            var axis = member[^1] switch { 'x' or 'X' => 0, 'y' or 'Y' => 1, 'z' or 'Z' => 2, _ => -1 };
            if (axis >= 0)
            {
                return (member[..dot], axis);
            }
        }
        return (member, -1);
    }

    /// <summary>
    /// Clip and item together identify a fault for ReportOnce, so each kind of item needs its own
    /// number range. Without an animation system the message goes to the log on every call.
    /// </summary>
    private void Report(AnimationClip clip, int item, string message)
    {
        var text = $"{_owner.GetType().Name} on [{_root.SceneObject.Path}]: {message}.";
        if (_system != null)
        {
            _system.ReportOnce(clip, item, text);
        }
        else
        {
            Log.Error(text);
        }
    }
}
