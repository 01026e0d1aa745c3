using System.Numerics;

namespace Platform;

public sealed partial class Engine
{
    /// <summary>Makes a live copy of a template under <paramref name="parent"/> (or at the root of the active scene) and wakes it.</summary>
    public SceneObject Instantiate(ObjectTemplate template, Transform? parent = null) =>
        InstantiateTree(template.Root, parent, null, null, template.Name);

    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateTree(template.Root, parent, position, rotation, template.Name);

    /// <summary>Makes a live copy of an object (live or template) with its descendants; the copy's name ends in "(Clone)".</summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        InstantiateTree(original, parent, null, null, original.Name + "(Clone)");

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateTree(original, parent, position, rotation, original.Name + "(Clone)");

    /// <summary>Copies the object a component sits on and returns the copy's counterpart of the component.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var index = IndexOf(original.SceneObject, original);
        var copy = Instantiate(original.SceneObject, parent);
        return (T)copy.Components[index];
    }

    private static int IndexOf(SceneObject obj, Component c)
    {
        for (var i = 0; i < obj.Components.Count; i++)
        {
            if (obj.Components[i] == c)
            {
                return i;
            }
        }
        throw new ArgumentException("The component is not on its object.");
    }

    private SceneObject InstantiateTree(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation, string name)
    {
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"Cannot instantiate the destroyed object [{original.Name}].");
        }
        var copy = ObjectCloner.CloneTree(original);
        copy.Name = name;
        Attach(copy, parent, null, wake: false);
        if (position.HasValue)
        {
            copy.Transform.Position = position.Value;
        }
        if (rotation.HasValue)
        {
            copy.Transform.Rotation = rotation.Value;
        }
        if (copy.ActiveInHierarchy)
        {
            Activate(copy);
        }
        return copy;
    }
}
