namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    private bool _jointsPending;

    /// <summary>A joint joins; it ties its bodies at the next step once both take part.</summary>
    internal void Add(Joint joint)
    {
        if (joint.World == this)
        {
            return;
        }
        joint.World = this;
        _joints.Add(joint);
        _jointsPending = true;
    }

    /// <summary>A joint leaves and its tie comes apart.</summary>
    internal void Remove(Joint joint)
    {
        if (joint.World != this)
        {
            return;
        }
        Unbuild(joint);
        _joints.Remove(joint);
        joint.World = null;
    }

    /// <summary>A setting of the joint changed: it is tied again at the next step.</summary>
    internal void Rebuild(Joint joint)
    {
        Unbuild(joint);
        _jointsPending = true;
    }

    private void BuildPendingJoints()
    {
        if (!_jointsPending)
        {
            return;
        }
        _jointsPending = false;
        for (var i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.BuiltBody != null)
            {
                continue;
            }
            var body = joint.GetComponent<RigidBody>();
            var connected = joint.ConnectedBody;
            if (body == null || !body.IsRegistered || (connected != null && (!connected.IsRegistered || connected == body)))
            {
                // Waits for its bodies; a body that joins later sets the flag again.
                continue;
            }
            var other = connected?.Native ?? _world.NullBody;
            joint.Build(_world, body.Native!, other, joint.WorldAnchor);
            joint.BuiltBody = body;
            joint.BuiltConnected = connected;
            if (connected != null && !joint.EnableCollision)
            {
                _ignoredBodies.Add(new BodyPair(body.Native!.RigidBodyId, connected.Native!.RigidBodyId));
            }
            body.Native!.SetActivationState(true);
        }
    }

    /// <summary>Unties every joint on or towards a body that leaves; they tie again when it is back.</summary>
    private void UnbuildJointsOf(RigidBody b)
    {
        for (var i = 0; i < _joints.Count; i++)
        {
            var joint = _joints[i];
            if (joint.BuiltBody == b || joint.BuiltConnected == b)
            {
                Unbuild(joint);
            }
        }
        _jointsPending = true;
    }

    private void Unbuild(Joint joint)
    {
        if (joint.BuiltBody == null)
        {
            return;
        }
        joint.Unbuild();
        if (joint.BuiltConnected?.Native is { } other && joint.BuiltBody.Native is { } own)
        {
            _ignoredBodies.Remove(new BodyPair(own.RigidBodyId, other.RigidBodyId));
        }
        joint.BuiltBody = null;
        joint.BuiltConnected = null;
    }
}
