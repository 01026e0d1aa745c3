using System.Numerics;

namespace Platform.Replays;

/// <summary>
/// A 64-bit digest of where everything is: every object of every loaded scene, walked through the hierarchy in order,
/// with its active flag and the bits of its local position, rotation and scale. The hierarchy and the local places
/// fix every world position, so two runs with equal digests frame by frame had every object in the same place to the
/// bit. Walks without allocating.
/// </summary>
public static class WorldHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The digest of every object's place in <paramref name="engine"/>'s loaded scenes.</summary>
    public static ulong Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var hash = Offset;
        var scenes = engine.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            hash = Mix(hash, (uint)roots.Count);
            for (var i = 0; i < roots.Count; i++)
            {
                hash = Add(hash, roots[i].Transform);
            }
        }
        return hash;
    }

    private static ulong Add(ulong hash, Transform t)
    {
        hash = Mix(hash, t.SceneObject.ActiveSelf ? 1u : 0u);
        hash = Add(hash, t.LocalPosition);
        var r = t.LocalRotation;
        hash = Mix(hash, Bits(r.X));
        hash = Mix(hash, Bits(r.Y));
        hash = Mix(hash, Bits(r.Z));
        hash = Mix(hash, Bits(r.W));
        hash = Add(hash, t.LocalScale);
        var children = t.ChildCount;
        hash = Mix(hash, (uint)children);
        for (var i = 0; i < children; i++)
        {
            hash = Add(hash, t.GetChild(i));
        }
        return hash;
    }

    private static ulong Add(ulong hash, Vector3 v) => Mix(Mix(Mix(hash, Bits(v.X)), Bits(v.Y)), Bits(v.Z));

    private static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    /// <summary>FNV-1a over the word's four bytes.</summary>
    private static ulong Mix(ulong hash, uint word)
    {
        for (var i = 0; i < 4; i++)
        {
            hash = (hash ^ (byte)(word >> (8 * i))) * Prime;
        }
        return hash;
    }
}

