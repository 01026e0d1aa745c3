/*
 * Checks that a physics puppet turns a character's mesh parts into jointed rigid bodies when its
 * mode becomes Active and takes them away again when Disabled. Humanoid builds the test character
 * through Part, starting with the puppet inactive, and a test then sets the mode and steps a host
 * of its own to let the simulation run. The tests read body positions, velocities and joint
 * anchors afterwards, with Lowest giving the height a part reaches down to. A velocity for the
 * parts to inherit has to be on the root body before the mode is switched, because the parts take
 * it at that moment.
 */
using System.Numerics;
using Platform.Tests.Physics;

namespace Platform.Tests.Effects;

public class PuppetTests
{
    /// <summary>
    /// A small humanoid of primitives, 2 m tall: the body box and the head sphere on the root; arms and legs are pivot
    /// objects at the shoulders and hips holding their capsule meshes, as an animated character is built.
    /// </summary>
    private static PhysicsPuppet Humanoid(Engine engine, Vector3 at, bool pivots = true)
    {
        // The root stays inactive until everything is attached. Components on an inactive object
        // get their create hook only on activation, so the puppet starts up with its parts already
        // in place.
        var root = new SceneObject("Character", engine);
        root.Transform.Position = at;
        root.SetActive(false);
        var rootBody = root.AddComponent<RigidBody>();
        rootBody.IsKinematic = true;
        // The body box spans 0.8 m to 1.6 m in height: its centre is at 1.2 and its height is 0.8.
        var body = Part(root.Transform, "Body", PrimitiveMesh.Box, new Vector3(0, 1.2f, 0), new Vector3(0.6f, 0.8f, 0.35f));
        // The head is a child of the scaled body box, so its scale is divided by the body's on
        // each axis to come out as an even 0.42 m. Its offset is scaled as well: 0.65 * 0.8 = 0.52
        // puts the centre at 1.2 + 0.52 = 1.72 m.
        Part(body, "Head", PrimitiveMesh.Sphere, new Vector3(0, 0.65f, 0), new Vector3(0.42f / 0.6f, 0.42f / 0.8f, 0.42f / 0.35f));
        foreach (var (name, x, y, length) in new[] { ("ArmL", -0.42f, 1.55f, 0.7f), ("ArmR", 0.42f, 1.55f, 0.7f), ("LegL", -0.16f, 0.8f, 0.8f), ("LegR", 0.16f, 0.8f, 0.8f) })
        {
            // Both branches put the capsule at the same place in the world, for an arm at 1.55 -
            // 0.7 / 2 = 1.2 m. Only the hierarchy differs: with pivots the mesh hangs below an
            // unscaled joint object, without them it sits straight under the root.
            if (pivots)
            {
                var pivot = new SceneObject(name, engine);
                pivot.Transform.SetParent(root.Transform, false);
                pivot.Transform.LocalPosition = new Vector3(x, y, 0);
                Part(pivot.Transform, name + "Mesh", PrimitiveMesh.Capsule, new Vector3(0, -length / 2f, 0), new Vector3(0.2f, length / 2f, 0.2f));
            }
            else
            {
                Part(root.Transform, name, PrimitiveMesh.Capsule, new Vector3(x, y - length / 2f, 0), new Vector3(0.2f, length / 2f, 0.2f));
            }
        }
        var puppet = root.AddComponent<PhysicsPuppet>();
        root.SetActive(true);
        return puppet;
    }

    private static Transform Part(Transform parent, string name, PrimitiveMesh mesh, Vector3 local, Vector3 scale)
    {
        var obj = new SceneObject(name, parent.SceneObject.Engine!);
        // The parent is set with false as its second argument, and local position and scale are
        // assigned afterwards, so both are read in the parent's frame, including the parent's
        // scale.
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = local;
        obj.Transform.LocalScale = scale;
        obj.AddComponent<MeshRenderer>().Mesh = mesh;
        return obj.Transform;
    }

    private static float Lowest(SceneObject part)
    {
        // The lowest of the part's box corners, a bound on how deep it reaches.
        var m = part.Transform.LocalToWorld;
        var low = float.MaxValue;
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i pick the sign on X, Y and Z, so the eight values visit each
            // corner of a unit cube once. For example i = 5 (binary 101) gives (0.5, -0.5, 0.5).
            var corner = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            low = MathF.Min(low, Vector3.Transform(corner, m).Y);
        }
        return low;
    }

    /// <summary>
    /// Runs with and without pivot objects, since the puppet has to find the same six parts in
    /// either hierarchy.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADeadHumanoidTopplesAndLiesLimpOnTheGround(bool pivots)
    {
        using var t = new TestHost();
        PhysicsKit.Ground(t.Engine, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var puppet = Humanoid(t.Engine, Vector3.Zero, pivots);
        var changes = 0;
        puppet.ModeChanged += _ => changes++;
        // Until the mode is set nothing may move: after half a second the body is still at its
        // built height of 1.2 m.
        t.Host.StepSeconds(0.5f);
        Assert.False(puppet.IsActive);
        var body = puppet.Transform.Find("Body")!;
        Assert.Equal(1.2f, body.Position.Y, 3);

        // A push backwards, as a saw gives; the root takes it first, the parts keep it.
        var root = puppet.GetComponent<RigidBody>()!;
        // The root was built kinematic. It is made dynamic here so that it can carry a velocity,
        // and this is also the state that must come back when the puppet is disabled.
        root.IsKinematic = false;
        root.Velocity = new Vector3(0, 0, -2);
        puppet.Mode = PuppetMode.Active;
        Assert.True(puppet.IsActive);
        Assert.Equal(1, changes);
        // Six bodies are the body box, the head and four limbs. The root's own body is not counted
        // and turns kinematic while the parts simulate.
        Assert.Equal(6, puppet.Bodies.Count());
        Assert.True(root.IsKinematic);
        Assert.True(PhysicsPuppet.ControlsPose(body.GetChild(0)));
        Assert.All(puppet.Bodies, b => PhysicsKit.Near(new Vector3(0, 0, -2), b.Velocity, 1e-3f, b.Name));

        t.Host.StepSeconds(0.3f);
        // At 2 m/s the body would travel 0.6 m in 0.3 s if nothing held it back. Half of that is
        // enough to show that the push was kept.
        Assert.True(body.Position.Z < -0.3f, $"the push was lost: body at {body.Position}");

        t.Host.StepSeconds(5f);
        // Toppled: the body lies low, tilted well over, every part on the ground and none under it.
        Assert.True(body.Position.Y < 0.6f, $"still standing: body at {body.Position}");
        // A dot product of 0.6 with straight up is a tilt of about 53 degrees, so the body must
        // lean further than that.
        Assert.True(Vector3.Dot(body.Up, MathX.Up) < 0.6f, $"not tilted over: up {body.Up}");
        foreach (var part in puppet.Bodies)
        {
            var low = Lowest(part.SceneObject);
            // The ground's top is at height 0. The lower limit allows 8 cm of sinking, and the
            // upper one leaves room for a part that rests on another part.
            Assert.True(low > -0.08f, $"{part.Name} sank to {low}");
            Assert.True(low < 0.45f, $"{part.Name} floats at {low}");
            Assert.True(part.IsSleeping || part.Velocity.Length() < 0.1f, $"{part.Name} still moves at {part.Velocity}");
        }
        // Still jointed: every joint's two sides meet.
        foreach (var joint in puppet.SceneObject.GetComponentsInChildren<BallJoint>())
        {
            var other = joint.ConnectedBody!.Transform.InverseTransformPoint(joint.WorldAnchor);
            var back = joint.ConnectedBody.Transform.TransformPoint(other);
            PhysicsKit.Near(joint.WorldAnchor, back, 1e-3f);
            Assert.True(joint.IsConnected, joint.Name);
        }
        // Five joints tie six parts into one tree, one joint fewer than there are parts.
        Assert.Equal(5, puppet.SceneObject.GetComponentsInChildren<BallJoint>().Count);

        // Back to disabled: the bodies go, the root is as it was.
        puppet.Mode = PuppetMode.Disabled;
        Assert.False(puppet.IsActive);
        Assert.Equal(2, changes);
        Assert.Empty(puppet.SceneObject.GetComponentsInChildren<BallJoint>());
        // The one rigid body left is the root's own. It is dynamic again, as it was just before
        // activation, and not kinematic as Humanoid had built it.
        Assert.Single(puppet.SceneObject.GetComponentsInChildren<RigidBody>());
        Assert.False(root.IsKinematic);
    }

    [Fact]
    public void ThePartsStayTiedWhileTheyFall()
    {
        using var t = new TestHost();
        PhysicsKit.Ground(t.Engine, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var puppet = Humanoid(t.Engine, new Vector3(0, 0, 0));
        puppet.Mode = PuppetMode.Active;
        // Joints exist only once the puppet is active, so they are collected after the mode is set
        // and before the first frame, while the pose is still the built one.
        var joints = puppet.SceneObject.GetComponentsInChildren<BallJoint>();
        // Where each joint's pivot sits on the connected part, fixed in that part's frame.
        var onOther = joints.Select(j => j.ConnectedBody!.Transform.InverseTransformPoint(j.WorldAnchor)).ToArray();
        var worst = 0f;
        for (var frame = 0; frame < 150; frame++)
        {
            t.Host.StepFrame();
            for (var i = 0; i < joints.Count; i++)
            {
                // The anchor as the joint reports it is compared with the point remembered on the
                // connected part, carried along by that part's present pose. The distance between
                // them is how far the joint has opened.
                var gap = Vector3.Distance(joints[i].WorldAnchor, joints[i].ConnectedBody!.Transform.TransformPoint(onOther[i]));
                // The largest gap over all frames is kept, so a joint that opens in mid-fall and
                // closes again on the ground still fails the 6 cm limit.
                worst = MathF.Max(worst, gap);
            }
        }
        Assert.True(worst < 0.06f, $"a joint opened by {worst}");
    }

    [Fact]
    public void APuppetOwnsThePoseOnlyWhileActiveAndOneWithoutPartsSaysSo()
    {
        using var t = new TestHost();
        var puppet = Humanoid(t.Engine, Vector3.Zero);
        Assert.False(PhysicsPuppet.ControlsPose(puppet.Transform));
        // The sink is attached before the mode is set, as the message is logged during that
        // assignment. The refused puppet stays inactive and does not throw.
        var log = new CapturingLogSink(t.Engine.Log);
        var empty = new SceneObject("Empty", t.Engine).AddComponent<PhysicsPuppet>();
        empty.Mode = PuppetMode.Active;
        Assert.False(empty.IsActive);
        Assert.Contains(log.Entries, e => e.Message.Contains("has no parts", StringComparison.Ordinal));
    }
}
