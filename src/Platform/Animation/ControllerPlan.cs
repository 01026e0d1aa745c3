/*
 * Turns an authored animator controller into arrays that refer to each other by position, refusing
 * bad data with an error that carries the path of the offending field. Build is the way in: it
 * checks parameters first, then collects state names, then resolves states and transitions against
 * both lookups. Each helper gets the path built so far and extends it, so a deep failure reads
 * like "States[2].Transitions[0].Conditions[1].Mode". The first problem found throws, so a plan
 * exists only when the whole controller passed. Array positions match the source lists, which is
 * what makes the stored indices meaningful.
 */
namespace Platform.Animation;

/// <summary>A checked controller with every name turned into an index: what animators play from.</summary>
internal sealed class ControllerPlan
{
    /// <summary>
    /// Private, so a plan can only come from Build; nothing is checked again here, and the arrays
    /// are kept as given.
    /// </summary>
    private ControllerPlan(AnimatorController source, ParameterPlan[] parameters, StatePlan[] states, TransitionPlan[] any, int defaultState)
    {
        Source = source;
        Parameters = parameters;
        States = states;
        AnyState = any;
        DefaultState = defaultState;
        // The indexer would silently overwrite on equal hashes, but Build has already refused two
        // parameters that share one, so each parameter keeps its own entry.
        foreach (var (i, p) in parameters.Index())
        {
            IndexOfHash[p.Hash] = i;
        }
    }

    public AnimatorController Source { get; }

    public ParameterPlan[] Parameters { get; }

    public StatePlan[] States { get; }

    public TransitionPlan[] AnyState { get; }

    /// <summary>
    /// Index into States; 0, the first state, when the controller names no default.
    /// </summary>
    public int DefaultState { get; }

    /// <summary>Parameter index by name hash.</summary>
    public Dictionary<int, int> IndexOfHash { get; } = new();

    /// <summary>
    /// Scans in list order and compares names exactly, case included. Build rejects duplicate
    /// names, so the first match is the only one; -1 means no such state, and callers must test for
    /// it before indexing States.
    /// </summary>
    public int StateIndex(string name)
    {
        for (var i = 0; i < States.Length; i++)
        {
            if (States[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Reads the controller without changing it. The steps depend on each other: conditions, blends
    /// and speeds need the parameter table, and transitions need every state's name, so neither
    /// lookup can be filled later than this.
    /// </summary>
    public static ControllerPlan Build(AnimatorController c)
    {
        var parameters = new ParameterPlan[c.Parameters.Count];
        // Ordinal comparison makes names case-sensitive: "Run" and "run" are two parameters.
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        // Used only to detect clashes: it remembers which name claimed each hash, so the error can
        // show both.
        var byHash = new Dictionary<int, string>();
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = c.Parameters[i] ?? throw new AssetValidationException($"Parameters[{i}]", "a parameter is missing");
            var at = $"Parameters[{i}].Name";
            if (string.IsNullOrWhiteSpace(p.Name))
            {
                throw new AssetValidationException(at, "the parameter has no name");
            }
            if (!byName.TryAdd(p.Name, i))
            {
                throw new AssetValidationException(at, $"a second parameter named [{p.Name}]; parameter names are unique");
            }
            // Different names can still give the same int. IndexOfHash can hold only one index per
            // hash, so a clash would make one parameter unreachable by id; it is refused here
            // instead.
            var hash = Animator.StringToHash(p.Name);
            if (byHash.TryGetValue(hash, out var other))
            {
                throw new AssetValidationException(at, $"[{p.Name}] and [{other}] have the same id; rename one");
            }
            byHash.Add(hash, p.Name);
            if (!float.IsFinite(p.DefaultFloat))
            {
                throw new AssetValidationException($"Parameters[{i}].DefaultFloat", "the default is not a finite number");
            }
            parameters[i] = new ParameterPlan(p.Name, hash, p.Type, p.DefaultFloat, p.DefaultBool);
        }
        if (c.States.Count == 0)
        {
            throw new AssetValidationException("States", "the controller has no states; it needs at least one");
        }
        // Names are gathered in a pass of their own before any state is built, because a
        // transition may lead to a state further down the list. With states A and B, A's
        // transition to B resolves to 1 although B is not built yet.
        var stateNames = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < c.States.Count; i++)
        {
            var s = c.States[i] ?? throw new AssetValidationException($"States[{i}]", "a state is missing");
            if (string.IsNullOrWhiteSpace(s.Name))
            {
                throw new AssetValidationException($"States[{i}].Name", "the state has no name");
            }
            if (!stateNames.TryAdd(s.Name, i))
            {
                throw new AssetValidationException($"States[{i}].Name", $"a second state named [{s.Name}]; state names are unique");
            }
        }
        var states = new StatePlan[c.States.Count];
        for (var i = 0; i < states.Length; i++)
        {
            states[i] = BuildState(c.States[i], $"States[{i}]", parameters, byName, stateNames);
        }
        var any = BuildTransitions(c.AnyStateTransitions, "AnyStateTransitions", parameters, byName, stateNames);
        // An unnamed default falls back to index 0, which exists because an empty state list was
        // refused above. Otherwise the lookup overwrites this value with the named state's index.
        var defaultState = 0;
        if (!string.IsNullOrEmpty(c.DefaultState) && !stateNames.TryGetValue(c.DefaultState, out defaultState))
        {
            throw new AssetValidationException("DefaultState", $"no state named [{c.DefaultState}]; the states are {string.Join(", ", stateNames.Keys)}");
        }
        return new ControllerPlan(c, parameters, states, any, defaultState);
    }

    /// <summary>
    /// Reduces both kinds of state to one shape, an array of motions, so a plain clip is simply an
    /// array of one. Speed is checked here but not copied; it is reached through the plan's Source.
    /// </summary>
    private static StatePlan BuildState(AnimatorState s, string at, ParameterPlan[] parameters, Dictionary<string, int> byName, Dictionary<string, int> stateNames)
    {
        if (!float.IsFinite(s.Speed))
        {
            throw new AssetValidationException(at + ".Speed", "the speed is not a finite number");
        }
        // -1 marks a state without a speed parameter, so test for it before indexing Parameters. A
        // name that is given must belong to a float.
        var speedParameter = string.IsNullOrEmpty(s.SpeedParameter) ? -1 : FloatParameter(s.SpeedParameter, at + ".SpeedParameter", parameters, byName);
        BlendMotion[] motions;
        var blendParameter = -1;
        if (s.Motions.Count > 0)
        {
            if (s.Clip != null)
            {
                throw new AssetValidationException(at + ".Clip", "a state plays either one Clip or blended Motions, not both");
            }
            blendParameter = FloatParameter(s.BlendParameter, at + ".BlendParameter", parameters, byName);
            // Copies the list, so motions added or removed later do not reach the plan; the
            // BlendMotion objects themselves are still shared with the source state.
            motions = s.Motions.ToArray();
            for (var m = 0; m < motions.Length; m++)
            {
                var motion = motions[m];
                var mat = $"{at}.Motions[{m}]";
                if (motion?.Clip == null)
                {
                    throw new AssetValidationException(mat + ".Clip", "the motion has no clip");
                }
                // Strictly increasing, so neighbouring thresholds always have a gap above 0
                // between them. Thresholds 0, 0.5, 0.5 fail at the third motion, and an unsorted
                // list is refused rather than sorted.
                if (!float.IsFinite(motion.Threshold) || (m > 0 && motion.Threshold <= motions[m - 1].Threshold))
                {
                    throw new AssetValidationException(mat + ".Threshold", "thresholds are finite and increase from one motion to the next");
                }
                if (!float.IsFinite(motion.TimeScale) || motion.TimeScale <= 0)
                {
                    throw new AssetValidationException(mat + ".TimeScale", "the time scale is a number above 0");
                }
            }
        }
        else
        {
            if (!string.IsNullOrEmpty(s.BlendParameter))
            {
                throw new AssetValidationException(at + ".BlendParameter", "a blend parameter needs Motions to blend");
            }
            // A single clip becomes one motion at its own pace, with blendParameter left at -1. A
            // state with neither clip nor motions is legal and gets an empty array, so code using
            // Motions must allow for length 0.
            motions = s.Clip != null ? [new BlendMotion { Clip = s.Clip, Threshold = 0, TimeScale = 1 }] : [];
        }
        for (var b = 0; b < s.Behaviours.Count; b++)
        {
            if (s.Behaviours[b] == null)
            {
                throw new AssetValidationException($"{at}.Behaviours[{b}]", "a behaviour is missing");
            }
        }
        var transitions = BuildTransitions(s.Transitions, at + ".Transitions", parameters, byName, stateNames);
        return new StatePlan(s, Animator.StringToHash(s.Name), motions, blendParameter, speedParameter, transitions);
    }

    /// <summary>
    /// Serves both a state's own transitions and those from any state; only the path prefix
    /// differs. The result keeps the list's order.
    /// </summary>
    private static TransitionPlan[] BuildTransitions(List<AnimatorTransition> list, string at, ParameterPlan[] parameters, Dictionary<string, int> byName, Dictionary<string, int> stateNames)
    {
        var plans = new TransitionPlan[list.Count];
        for (var i = 0; i < plans.Length; i++)
        {
            var t = list[i] ?? throw new AssetValidationException($"{at}[{i}]", "a transition is missing");
            var tat = $"{at}[{i}]";
            if (!stateNames.TryGetValue(t.To ?? "", out var to))
            {
                throw new AssetValidationException(tat + ".To", $"no state named [{t.To}]; the states are {string.Join(", ", stateNames.Keys)}");
            }
            if (!float.IsFinite(t.Duration) || t.Duration < 0)
            {
                throw new AssetValidationException(tat + ".Duration", "the cross-fade lasts 0 seconds or more");
            }
            // There is no upper limit: 2.5 is accepted and means two and a half plays of the
            // state.
            if (!float.IsFinite(t.ExitTime) || t.ExitTime < 0)
            {
                throw new AssetValidationException(tat + ".ExitTime", "the exit time is a normalized time of 0 or more");
            }
            if (t.Conditions.Count == 0 && !t.HasExitTime)
            {
                throw new AssetValidationException(tat, "the transition has neither conditions nor an exit time, so it would be taken every frame");
            }
            var conditions = new ConditionPlan[t.Conditions.Count];
            for (var k = 0; k < conditions.Length; k++)
            {
                conditions[k] = BuildCondition(t.Conditions[k], $"{tat}.Conditions[{k}]", parameters, byName);
            }
            plans[i] = new TransitionPlan(to, conditions, t.HasExitTime, t.ExitTime, t.Duration, t.CanTransitionToSelf);
        }
        return plans;
    }

    private static ConditionPlan BuildCondition(AnimatorCondition? c, string at, ParameterPlan[] parameters, Dictionary<string, int> byName)
    {
        if (c == null)
        {
            throw new AssetValidationException(at, "a condition is missing");
        }
        if (!byName.TryGetValue(c.Parameter ?? "", out var index))
        {
            throw new AssetValidationException(at + ".Parameter", $"no parameter named [{c.Parameter}]; the parameters are {string.Join(", ", byName.Keys)}");
        }
        var type = parameters[index].Type;
        // True suits a bool or a trigger, False only a bool, and the remaining modes only a float.
        // So a trigger tested with False is refused, as is a bool tested with Greater.
        var fits = c.Mode switch
        {
            AnimatorConditionMode.True => type != AnimatorParameterType.Float,
            AnimatorConditionMode.False => type == AnimatorParameterType.Bool,
            _ => type == AnimatorParameterType.Float,
        };
        if (!fits)
        {
            throw new AssetValidationException(at + ".Mode", type switch
            {
                AnimatorParameterType.Float => $"[{c.Parameter}] is a float; test it with Greater or Less",
                AnimatorParameterType.Bool => $"[{c.Parameter}] is a bool; test it with True or False",
                _ => $"[{c.Parameter}] is a trigger; test it with True (it is set)",
            });
        }
        // Checked whatever the mode, so a NaN threshold is refused even on a True or False
        // condition that compares no number.
        if (!float.IsFinite(c.Threshold))
        {
            throw new AssetValidationException(at + ".Threshold", "the threshold is not a finite number");
        }
        // The trigger flag is stored with the condition, so whoever takes the transition can tell
        // which parameters to turn off without looking up their types.
        return new ConditionPlan(index, c.Mode, c.Threshold, type == AnimatorParameterType.Trigger);
    }

    /// <summary>
    /// Resolves a name that must belong to a float parameter, for both blending and speed. It never
    /// returns -1: an unknown name or another type throws, so callers handle the optional case
    /// before calling.
    /// </summary>
    private static int FloatParameter(string name, string at, ParameterPlan[] parameters, Dictionary<string, int> byName)
    {
        if (!byName.TryGetValue(name ?? "", out var index))
        {
            throw new AssetValidationException(at, $"no parameter named [{name}]; the parameters are {string.Join(", ", byName.Keys)}");
        }
        if (parameters[index].Type != AnimatorParameterType.Float)
        {
            throw new AssetValidationException(at, $"[{name}] is a {parameters[index].Type.ToString().ToLowerInvariant()}, not a float");
        }
        return index;
    }
}

/// <summary>A parameter with its id.</summary>
internal sealed record ParameterPlan(string Name, int Hash, AnimatorParameterType Type, float DefaultFloat, bool DefaultBool);

/// <summary>A state: its motions (one for a plain state, none for an empty one), blend and speed parameters, transitions.</summary>
internal sealed record StatePlan(AnimatorState Source, int Hash, BlendMotion[] Motions, int BlendParameter, int SpeedParameter, TransitionPlan[] Transitions)
{
    /// <summary>
    /// Read from the source on each call, unlike Hash and the transition indices, which were fixed
    /// when the plan was built; renaming the source state afterwards would leave them out of step.
    /// </summary>
    public string Name => Source.Name;
}

/// <summary>A transition with its destination and conditions as indices.</summary>
internal sealed record TransitionPlan(int To, ConditionPlan[] Conditions, bool HasExitTime, float ExitTime, float Duration, bool CanTransitionToSelf);

/// <summary>A condition on the parameter at an index.</summary>
internal readonly record struct ConditionPlan(int Parameter, AnimatorConditionMode Mode, float Threshold, bool IsTrigger);
