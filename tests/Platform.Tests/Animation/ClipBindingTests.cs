/*
 * Checks how animation clips attach to scene objects and what they change there: component
 * members, transforms, event methods and root motion. A test builds a rig, fills a clip with
 * curves or events, puts it in a controller state and attaches an animator. It then steps the
 * simulated clock and reads back the objects, the recorded calls on Panel or the log. Time moves
 * only through the host's step calls, so assertions on animated values use narrow ranges that
 * tolerate being a frame off.
 */
using System.Numerics;
using static Platform.Tests.Animation.AnimationKit;

namespace Platform.Tests.Animation;

public sealed class ClipBindingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own
    /// engine and an empty log. The tests that expect a single log entry depend on this.
    /// </summary>
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private Engine Engine => _host.Engine;

    [Fact]
    public void AClipDrivesComponentMembersAndTransformsByPath()
    {
        var rig = Rig(Engine);
        var arm = rig.Transform.Find("Arm")!;
        var hand = arm.Find("Hand")!.SceneObject.GetComponent<Panel>()!;
        // These values differ from zero so that the coordinates left without a curve can be
        // recognised afterwards: X must still be 7, and Offset must keep 1 and 2.
        hand.AnchoredPosition = new Vector2(7, 0);
        hand.Offset = new Vector3(1, 2, 3);
        var clip = new AnimationClip { Name = "Show", Length = 1 };
        clip.Curves.Add(Linear("Arm/Hand", "Panel", "Alpha", (0, 0), (1, 1)));
        clip.Curves.Add(Linear("Arm/Hand", "Panel", "AnchoredPosition.y", (0, -100), (1, 0)));
        // The component is named here by its namespace-qualified type name, while the curves above
        // use the short name; both must reach the same Panel.
        clip.Curves.Add(Linear("Arm/Hand", "Platform.Tests.Animation.Panel", "Offset.z", (0, 0), (1, 10)));
        clip.Curves.Add(Linear("Arm", "Transform", "LocalEulerAngles.x", (0, 0), (1, 90)));
        clip.Curves.Add(Linear("Arm", "Transform", "LocalPosition.y", (0, 0), (1, 2)));
        var controller = new AnimatorController();
        controller.AddState("Show", clip);
        Animate(rig, controller);

        // Half of the one-second clip, so each linear curve should be near its midpoint: Alpha
        // 0.5, AnchoredPosition.Y -50, Offset.Z 5, the X angle 45 and LocalPosition.Y 1.
        _host.Host.StepSeconds(0.5f);

        Assert.InRange(hand.Alpha, 0.49f, 0.52f);
        Assert.Equal(7f, hand.AnchoredPosition.X);
        Assert.InRange(hand.AnchoredPosition.Y, -51f, -48f);
        Assert.Equal(1f, hand.Offset.X);
        Assert.Equal(2f, hand.Offset.Y);
        Assert.InRange(hand.Offset.Z, 4.9f, 5.2f);
        Assert.InRange(arm.LocalEulerAngles.X, 44f, 47f);
        Assert.InRange(arm.LocalPosition.Y, 0.98f, 1.04f);
        Assert.Equal(0f, arm.LocalPosition.X);
    }

    [Fact]
    public void MembersTheStateDoesNotKeyReturnToTheirRestValues()
    {
        var rig = Rig(Engine);
        var arm = rig.Transform.Find("Arm")!;
        // Set before the animator is attached, so that -10 is the rest value that the Rest state,
        // which has no curve for this angle, must return to.
        arm.LocalEulerAngles = new Vector3(-10, 0, 0);
        var raise = new AnimationClip { Name = "Raise", Length = 1, Loop = true };
        raise.Curves.Add(Linear("Arm", "Transform", "LocalEulerAngles.x", (0, 60), (1, 60)));
        var controller = new AnimatorController().AddParameter("Up", AnimatorParameterType.Bool);
        // The transition to Raise takes no time, while the one back takes 0.5 s. That is why two
        // frames are enough to read 60, but the return can be sampled midway.
        controller.AddState("Rest", Hold("Rest", 0)).Transitions.Add(To("Raise", 0, When("Up")));
        controller.AddState("Raise", raise).Transitions.Add(To("Rest", 0.5f, When("Up", AnimatorConditionMode.False)));
        var animator = Animate(rig, controller);

        animator.SetBool("Up", true);
        _host.Host.StepFrames(2);
        Assert.Equal(60f, arm.LocalEulerAngles.X, 2);

        // Halfway back: between 60 and the rest pose of -10 (not 350).
        animator.SetBool("Up", false);
        _host.Host.StepSeconds(0.25f);
        // The midpoint of 60 and -10 is 25. Blending towards 350 instead would give about 205, so
        // the range also proves which way the arm turns.
        Assert.InRange(arm.LocalEulerAngles.X, 20f, 30f);
        _host.Host.StepSeconds(0.5f);
        // The blend has ended by now, and the rest angle of -10 reads back as 350 because the
        // getter returns the wrapped equivalent.
        Assert.Equal(350f, arm.LocalEulerAngles.X, 2);
    }

    /// <summary>
    /// Each row holds an object path, a component, a member and the tail of the expected message.
    /// The test adds the animator and clip names in front and the full stop behind, so the tails
    /// carry neither.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        { "Leg", "Transform", "LocalPosition.y", "cannot drive Leg#Transform.LocalPosition.y: there is no object [Leg] below [Rig]" },
        { "Arm", "Panel", "Alpha", "cannot drive Arm#Panel.Alpha: [Rig/Arm] has no component [Panel]" },
        { "Arm/Hand", "Panel", "Beta", "cannot drive Arm/Hand#Panel.Beta: [Panel] has no public property or field named Beta" },
        { "Arm/Hand", "Panel", "Calls", "cannot drive Arm/Hand#Panel.Calls: the property [Panel].Calls is not publicly readable and writable" },
        { "Arm/Hand", "Panel", "ReadOnlyCount", "cannot drive Arm/Hand#Panel.ReadOnlyCount: the property [Panel].ReadOnlyCount is not publicly readable and writable" },
        { "Arm/Hand", "Panel", "AnchoredPosition", "cannot drive Arm/Hand#Panel.AnchoredPosition: AnchoredPosition is a vector; name one coordinate with .x or .y" },
        { "Arm/Hand", "Panel", "AnchoredPosition.z", "cannot drive Arm/Hand#Panel.AnchoredPosition.z: AnchoredPosition is a vector; name one coordinate with .x or .y" },
        { "Arm/Hand", "Panel", "Alpha.x", "cannot drive Arm/Hand#Panel.Alpha.x: Alpha is a single number, so it takes no coordinate" },
        { "Arm", "Transform", "Position.x", "cannot drive Arm#Transform.Position.x: a transform animates LocalPosition, LocalEulerAngles and LocalScale, not Position" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ACurveThatBindsToNothingIsReportedOnceAndTheOthersStillPlay(string path, string component, string member, string message)
    {
        var clip = new AnimationClip { Name = "Broken", Length = 1, Loop = true };
        clip.Curves.Add(Linear(path, component, member, (0, 0), (1, 1)));
        // This curve is valid and sits beside the broken one. It drives the Alpha read from both
        // rigs at the end, which shows that one failed binding does not discard the rest of the
        // clip.
        clip.Curves.Add(Linear("", "Panel", "Alpha", (0, 0), (1, 1)));
        var controller = new AnimatorController();
        controller.AddState("Play", clip);
        var first = Animate(Rig(Engine), controller);
        // Both animators share one controller and clip. The single error expected below therefore
        // means that a fault is reported once for the pair, not per animator and not per loop.
        var second = Animate(Rig(Engine), controller);

        _host.Host.StepSeconds(2.5f);

        var errors = _host.LogSink.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        var error = Assert.Single(errors);
        Assert.Equal($"Animator on [Rig]: clip [Broken] {message}.", error.Message);
        // After 2.5 s a one-second loop is halfway through its third pass, so Alpha is near 0.5.
        Assert.InRange(Alpha(first.SceneObject), 0.45f, 0.55f);
        Assert.InRange(Alpha(second.SceneObject), 0.45f, 0.55f);
    }

    [Fact]
    public void AnEventCallsItsMethodOncePerPassOfALoopingClip()
    {
        var clip = new AnimationClip { Name = "Loop", Length = 1, Loop = true };
        clip.Curves.Add(Linear("", "Panel", "Alpha", (0, 0), (1, 1)));
        clip.AddEvent(0.5f, "Ping");
        // An event at time 0 must fire when playback starts as well as at each wrap. Its float
        // argument shows up in the recorded call as "Mark 2.5".
        clip.Events.Add(new ClipEvent { Time = 0f, Function = "Mark", FloatParameter = 2.5f });
        var controller = new AnimatorController();
        controller.AddState("Loop", clip);
        var rig = Rig(Engine);
        Animate(rig, controller);
        var calls = rig.GetComponent<Panel>()!.Calls;

        _host.Host.StepSeconds(0.4f);
        Assert.Equal(["Mark 2.5"], calls);
        _host.Host.StepSeconds(0.2f);
        Assert.Equal(["Mark 2.5", "Ping"], calls);
        _host.Host.StepSeconds(2.6f);

        // In total 3.2 s have passed. Ping fell due at 0.5, 1.5 and 2.5, which makes three calls;
        // Mark fell due at 0, 1, 2 and 3, which makes four.
        Assert.Equal(3, calls.Count(c => c == "Ping"));
        Assert.Equal(4, calls.Count(c => c == "Mark 2.5"));
    }

    [Fact]
    public void AnEventAtTheEndOfAClipThatHoldsFiresOnceAndAFailingReceiverDoesNotStopPlayback()
    {
        var clip = AlphaClip("Once", 0, 1, 0.5f);
        clip.AddEvent(0.5f, "Ping");
        // Added after Ping but due before it, so the failure at 0.25 s comes first and the later
        // Ping proves that playback went on.
        clip.AddEvent(0.25f, "Boom");
        var controller = new AnimatorController();
        controller.AddState("Once", clip);
        var rig = Rig(Engine);
        Animate(rig, controller);

        _host.Host.StepSeconds(2f);

        // Two seconds go well beyond the end of the clip, so a second Ping here would mean that
        // the end event repeats while the last pose is held.
        Assert.Equal(["Ping"], rig.GetComponent<Panel>()!.Calls);
        Assert.Equal(1f, Alpha(rig));
        Assert.Single(_host.LogSink.Entries, e => e.Message.Contains("boom"));
    }

    [Fact]
    public void AnEventWithNoReceiverIsReportedOnceWhenTheClipBinds()
    {
        var clip = Hold("Hold", 0);
        clip.AddEvent(0.5f, "ANIM_EVENT_EndTweenIn");
        var controller = new AnimatorController();
        controller.AddState("Hold", clip);
        Animate(Rig(Engine), controller);
        Animate(Rig(Engine), controller);

        _host.Host.StepSeconds(3f);

        // The whole log is counted, without filtering by level, so this also rules out a second
        // report from the other rig or from the moment the event falls due.
        var error = Assert.Single(_host.LogSink.Entries);
        Assert.Equal("Animator on [Rig]: event ANIM_EVENT_EndTweenIn at 0.5 s of clip [Hold] has no receiver: no component on [Rig] has a public void method ANIM_EVENT_EndTweenIn() (or one taking a float, int or string).", error.Message);
    }

    [Fact]
    public void RootMotionMovesTheObjectAlongItsFacingAndOffPinsItToTheKeys()
    {
        var step = new AnimationClip { Name = "Step", Length = 1, Loop = true };
        step.Curves.Add(Linear("", "Transform", "LocalPosition.z", (0, 0), (1, 1)));
        var controller = new AnimatorController();
        controller.AddState("Step", step);
        var walker = Animate(Rig(Engine, "Walker"), controller);
        // The pose is set after the animator is attached, and root motion must add to it: the
        // walker starts from x = 5, not from the origin.
        walker.Transform.LocalPosition = new Vector3(5, 0, 0);
        walker.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        walker.ApplyRootMotion = true;
        var pinned = Animate(Rig(Engine, "Pinned"), controller);
        pinned.Transform.LocalPosition = new Vector3(0, 3, 0);

        _host.Host.StepSeconds(2.5f);

        // Facing +x after a quarter turn, 2.5 cycles of one unit each.
        Assert.InRange(walker.Transform.LocalPosition.X, 7.45f, 7.55f);
        Assert.InRange(walker.Transform.LocalPosition.Z, -0.01f, 0.01f);
        // Without root motion, Z follows the key value and wraps with the loop, giving 0.5 after
        // 2.5 s and not 2.5. Y has no curve, so it keeps the 3 set above.
        Assert.InRange(pinned.Transform.LocalPosition.Z, 0.45f, 0.55f);
        Assert.Equal(3f, pinned.Transform.LocalPosition.Y);
    }
}
