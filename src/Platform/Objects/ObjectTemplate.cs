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
