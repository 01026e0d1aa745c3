/*
 * Builds the bodies and static colliders that the physics tests share, and records the contacts
 * they report. Box and Ball assemble their object while it is inactive and return its body, while
 * Ground returns an object with a collider and no body, which makes it static. Record attaches a
 * ContactRecorder, whose lists the tests compare after stepping.
 */
using System.Numerics;

namespace Platform.Tests.Physics;

/// <summary>Small scenes for the physics tests: ground, boxes, spheres and a recorder of contact hooks.</summary>
internal static class PhysicsKit
{
    public static SceneObject Ground(Engine engine, Vector3 position, Vector3 size, int layer = PhysicsLayers.Ground, string name = "Ground")
    {
        var obj = new SceneObject(name, engine) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    public static RigidBody Box(Engine engine, Vector3 position, Vector3 size, bool kinematic = false, string name = "Box")
    {
        var obj = new SceneObject(name, engine);
        obj.Transform.Position = position;
        // Inactive until collider size and kinematic flag are set, so the body does not become
        // active with default values.
        obj.SetActive(false);
        obj.AddComponent<BoxCollider>().Size = size;
        var body = obj.AddComponent<RigidBody>();
        body.IsKinematic = kinematic;
        obj.SetActive(true);
        return body;
    }

    public static RigidBody Ball(Engine engine, Vector3 position, float radius, bool kinematic = false, string name = "Ball")
    {
        var obj = new SceneObject(name, engine);
        obj.Transform.Position = position;
        obj.SetActive(false);
        obj.AddComponent<SphereCollider>().Radius = radius;
        var body = obj.AddComponent<RigidBody>();
        body.IsKinematic = kinematic;
        obj.SetActive(true);
        return body;
    }

    /// <summary>
    /// Reuses a recorder already on the object, so repeated calls return the same lists. A new one
    /// starts empty.
    /// </summary>
    public static ContactRecorder Record(SceneObject obj) => obj.GetComponent<ContactRecorder>() ?? obj.AddComponent<ContactRecorder>();

    public static void Near(Vector3 expected, Vector3 actual, float eps, string what = "")
    {
        // Compares straight-line distance, with eps itself allowed. A NaN position fails, because
        // comparing NaN gives false.
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"{what} expected {expected} ± {eps}, got {actual}");
    }
}

/// <summary>Writes each trigger and collision hook its object receives.</summary>
public sealed class ContactRecorder : Component
{
    public List<string> Triggers { get; } = new();

    public List<string> Collisions { get; } = new();

    /// <summary>
    /// Filled in the same hook as Collisions, so equal indexes describe the same contact.
    /// </summary>
    public List<Vector3> Normals { get; } = new();

    protected override void OnTriggerEnter(Collider other) => Triggers.Add(other.SceneObject.Name);

    protected override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision.SceneObject.Name + "/" + collision.Tag);
        Normals.Add(collision.Normal);
    }
}
