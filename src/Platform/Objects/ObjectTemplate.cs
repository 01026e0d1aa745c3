namespace Platform.Objects;

/// <summary>A detached object tree that is never woken itself; instantiating it makes a live deep copy.</summary>
public sealed class ObjectTemplate
{
    public ObjectTemplate(string name)
    {
        Name = name;
        Root = SceneObject.CreateDetached(name);
    }

    internal ObjectTemplate(string name, SceneObject root)
    {
        Name = name;
        Root = root;
    }

    public string Name { get; }

    /// <summary>The root of the template's tree; edit it to set the template up.</summary>
    public SceneObject Root { get; }

    /// <summary>Adds a detached child object under <paramref name="parent"/> (the root if null).</summary>
    public SceneObject AddChild(string name, SceneObject? parent = null)
    {
        var child = SceneObject.CreateDetached(name);
        child.Transform.AttachTo((parent ?? Root).Transform);
        return child;
    }

    /// <summary>
    /// Copies <paramref name="original"/> (live or detached) with its descendants as a detached child of
    /// <paramref name="parent"/>, an object of a template: building a template ahead of time. The copy's name ends in "(Clone)".
    /// </summary>
    public static SceneObject CopyDetached(SceneObject original, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        ArgumentNullException.ThrowIfNull(parent);
        if (!parent.IsTemplate)
        {
            throw new InvalidOperationException($"[{parent.Name}] is in a running engine; copy into it with Engine.Instantiate.");
        }
        if (original.IsDestroyed)
        {
            throw new ArgumentException($"Cannot copy the destroyed object [{original.Name}].", nameof(original));
        }
        var copy = ObjectCloner.CloneTree(original);
        copy.Name = original.Name + "(Clone)";
        copy.Transform.AttachTo(parent.Transform);
        return copy;
    }

    /// <summary>Adds a component to an object of the template without waking it.</summary>
    public T Add<T>(SceneObject? obj = null) where T : Component, new()
    {
        var c = new T();
        (obj ?? Root).AddComponentDetached(c);
        return c;
    }

    public Component Add(Type type, SceneObject? obj = null)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        (obj ?? Root).AddComponentDetached(c);
        return c;
    }

    public override string ToString() => Name;
}
