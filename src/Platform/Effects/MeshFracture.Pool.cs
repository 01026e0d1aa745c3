using System.Numerics;

namespace Platform.Effects;

public sealed partial class MeshFracture
{
    /// <summary>Bodies other than fragments that a pile of fragments may hold at once.</summary>
    private const int PileCompany = 16;

    /// <summary>Makes every fragment, lets it join the physics once so its body exists, and parks it hidden.</summary>
    private void BuildPool()
    {
        _fragments = new Fragment[_poolSize];
        _free = new int[_poolSize];
        _live = new int[_poolSize];
        var engine = Engine!;
        for (var i = 0; i < _poolSize; i++)
        {
            var obj = new SceneObject("Fragment", engine);
            obj.Transform.SetParent(Transform, worldPositionStays: false);
            obj.Transform.LocalPosition = new Vector3(0f, -10000f - i * 2f, 0f);
            obj.Layer = Layer;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Box;
            FragmentTint.Prepare(renderer);
            var body = obj.AddComponent<RigidBody>();
            body.UseGravity = false;
            obj.AddComponent<BoxCollider>();
            obj.SetActive(false);
            body.UseGravity = true;
            _fragments[i] = new Fragment { Object = obj, Renderer = renderer, Body = body };
            _free[i] = _poolSize - 1 - i;
        }
        _freeCount = _poolSize;
        _liveCount = 0;
        if (engine.Options.WarmPhysicsPools)
        {
            // Every fragment may end up in one pile, with the few other bodies it lands against.
            engine.Physics.ReserveGroups(_poolSize + PileCompany);
            WarmContacts(engine);
        }
    }

    /// <summary>
    /// The physics library keeps, per body, the contacts and bodies it touches in collections that grow the first time
    /// a body touches more than ever before, and pools its contact records; flying fragments would grow them in the
    /// frames of play. Here every fragment is packed, overlapping its 26 neighbours, into one cube far below the world
    /// for two steps, so the fragments' own collections and the record pool reach their size before play; then the
    /// fragments are parked again. What still grows in play: the contact set of the ground they land on and the
    /// library's islands when bigger piles than before merge.
    /// </summary>
    private void WarmContacts(Engine engine)
    {
        var side = (int)MathF.Ceiling(MathF.Cbrt(_poolSize));
        for (var i = 0; i < _poolSize; i++)
        {
            var f = _fragments[i];
            f.Body.UseGravity = false;
            f.Object.Transform.Position = new Vector3(0f, -20000f, 0f) + new Vector3(i % side, i / side % side, i / (side * side)) * 0.9f;
            f.Object.SetActive(true);
        }
        engine.Physics.Step(1f / 60f);
        engine.Physics.Step(1f / 60f);
        for (var i = 0; i < _poolSize; i++)
        {
            var f = _fragments[i];
            f.Object.SetActive(false);
            f.Body.Velocity = Vector3.Zero;
            f.Body.AngularVelocity = Vector3.Zero;
            f.Body.UseGravity = true;
            f.Object.Transform.LocalPosition = new Vector3(0f, -10000f - i * 2f, 0f);
            f.Object.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    private void Launch(Vector3 position, Quaternion rotation, Vector3 size, Color color, Vector3 velocity, Vector3 spin)
    {
        int index;
        if (_freeCount > 0)
        {
            index = _free[--_freeCount];
        }
        else if (_liveCount > 0)
        {
            // Out of fragments: the oldest flying one is thrown again.
            index = _live[0];
            RemoveLive(0);
        }
        else
        {
            return;
        }
        ref var f = ref _fragments[index];
        if (!Exists(f.Object))
        {
            return;
        }
        var t = f.Object.Transform;
        t.SetPositionAndRotation(position, rotation);
        t.LocalScale = size;
        f.Color = color;
        f.Age = 0f;
        FragmentTint.Set(f.Renderer, color);
        f.Body.Mass = MathF.Max(0.05f, size.X * size.Y * size.Z * 400f);
        f.Body.Velocity = velocity;
        f.Body.AngularVelocity = spin;
        f.Object.SetActive(true);
        _live[_liveCount++] = index;
    }

    /// <summary>Hides the live fragment at <paramref name="slot"/> and puts it back in the pool.</summary>
    private void Retire(int slot)
    {
        var index = _live[slot];
        RemoveLive(slot);
        ref var f = ref _fragments[index];
        if (Exists(f.Object))
        {
            f.Object.SetActive(false);
        }
        _free[_freeCount++] = index;
    }

    /// <summary>Removes a slot from the live list, keeping the oldest first.</summary>
    private void RemoveLive(int slot)
    {
        _liveCount--;
        Array.Copy(_live, slot + 1, _live, slot, _liveCount - slot);
    }

    /// <summary>One pooled fragment.</summary>
    private struct Fragment
    {
        public SceneObject Object;
        public MeshRenderer Renderer;
        public RigidBody Body;
        public Color Color;
        public float Age;
    }
}
