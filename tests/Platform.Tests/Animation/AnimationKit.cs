using System.Numerics;

namespace Platform.Tests.Animation;

/// <summary>A component with members clips can drive and methods clip events can call.</summary>
public sealed class Panel : Component
{
    public float Alpha { get; set; } = 1f;

    public Vector2 AnchoredPosition { get; set; }

    public Vector3 Offset;

    public int ReadOnlyCount { get; private set; }

    public List<string> Calls { get; } = new();

    public void Ping() => Calls.Add("Ping");

    public void Mark(float value) => Calls.Add("Mark " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Boom() => throw new InvalidOperationException("boom " + Calls.Count);
}

/// <summary>Records the states it is told about, in order.</summary>
public sealed class StateJournal : StateBehaviour
{
    public List<string> Entries { get; set; } = new();

    public int Enters { get; set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state)
    {
        Enters++;
        Entries.Add("enter " + state.Name);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo state) => Entries.Add("exit " + state.Name);
}

internal static class AnimationKit
{
    /// <summary>A root "Rig" with a child "Arm" holding a "Hand", and a Panel on the root and one on the hand.</summary>
    public static SceneObject Rig(Engine engine, string name = "Rig")
    {
        var root = new SceneObject(name, engine);
        var arm = new SceneObject("Arm", engine);
        arm.Transform.SetParent(root.Transform, false);
        var hand = new SceneObject("Hand", engine);
        hand.Transform.SetParent(arm.Transform, false);
        hand.AddComponent<Panel>();
        root.AddComponent<Panel>();
        return root;
    }

    /// <summary>A clip keying the root panel's Alpha from <paramref name="from"/> to <paramref name="to"/> linearly over <paramref name="length"/> seconds.</summary>
    public static AnimationClip AlphaClip(string name, float from, float to, float length = 1f, bool loop = false)
    {
        var clip = new AnimationClip { Name = name, Loop = loop, Length = length };
        clip.Curves.Add(Linear("", "Panel", "Alpha", (0, from), (length, to)));
        return clip;
    }

    /// <summary>A clip holding the root panel's Alpha at <paramref name="value"/>.</summary>
    public static AnimationClip Hold(string name, float value, float length = 1f, bool loop = true) => AlphaClip(name, value, value, length, loop);

    public static ClipCurve Linear(string path, string component, string member, params (float Time, float Value)[] keys)
    {
        var curve = new ClipCurve { Path = path, Component = component, Member = member, Interpolation = CurveInterpolation.Linear };
        foreach (var (time, value) in keys)
        {
            curve.Keys.Add(new Keyframe(time, value));
        }
        return curve;
    }

    public static AnimatorTransition To(string state, float duration = 0f, params AnimatorCondition[] conditions) =>
        new() { To = state, Duration = duration, Conditions = conditions.ToList() };

    public static AnimatorCondition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.True, float threshold = 0) =>
        new() { Parameter = parameter, Mode = mode, Threshold = threshold };

    public static Animator Animate(SceneObject obj, AnimatorController controller)
    {
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    public static float Alpha(SceneObject obj) => obj.GetComponent<Panel>()!.Alpha;

    public static string State(Animator animator) => animator.GetCurrentStateInfo().Name;
}
