/*
 * Looks up objects and components in the loaded scenes by type, tag, name or path. The generic
 * type searches hand each scene root's tree to the component lookup, while the tag, plain-name and
 * non-generic type searches filter the sequence from AllObjects, which Walk produces depth first.
 * That sequence is lazy, so a search for one result stops walking at its first match. No result is
 * kept between calls, so each one searches again.
 */
namespace Platform;

public sealed partial class Engine
{
    /// <summary>The first component of type T in hierarchy order (scenes in load order, depth first).</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in _scenes)
        {
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    public Component? FindFirst(Type type, bool includeInactive = false)
    {
        foreach (var obj in AllObjects(includeInactive))
        {
            var c = obj.GetComponent(type);
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Every component of type T in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in _scenes)
        {
            foreach (var root in scene.RootObjects)
            {
                // The one list is passed to every root in turn, so this relies on the call adding
                // to it.
                root.GetComponentsInChildren(list, includeInactive);
            }
        }
        return list;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var obj in AllObjects(false))
        {
            if (obj.Tag == tag)
            {
                return obj;
            }
        }
        return null;
    }

    /// <summary>
    /// ToList finishes the walk before returning, so the caller may change the hierarchy while
    /// looping over the result.
    /// </summary>
    public List<SceneObject> FindAllWithTag(string tag) => AllObjects(false).Where(o => o.Tag == tag).ToList();

    /// <summary>The first active object with the name, or, for a path "A/B", the object at that path from a root.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            // "/A/B/C" gives root name "A" and remainder "B/C". "/A" leaves no slash, so it
            // matches only a root, whereas plain "A" matches at any depth.
            var trimmed = nameOrPath.TrimStart('/');
            var slash = trimmed.IndexOf('/');
            var rootName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var root in RootObjects())
            {
                if (root.Name != rootName || !root.ActiveInHierarchy)
                {
                    continue;
                }
                var found = slash < 0 ? root.Transform : root.Transform.Find(trimmed[(slash + 1)..]);
                // An inactive match is passed over and the search goes on, because another root
                // may share the name.
                if (found != null && found.SceneObject.ActiveInHierarchy)
                {
                    return found.SceneObject;
                }
            }
            return null;
        }
        foreach (var obj in AllObjects(false))
        {
            if (obj.Name == nameOrPath)
            {
                return obj;
            }
        }
        return null;
    }

    /// <summary>Every object of the loaded scenes in hierarchy order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = true)
    {
        foreach (var root in RootObjects())
        {
            foreach (var obj in Walk(root, includeInactive))
            {
                yield return obj;
            }
        }
    }

    private static IEnumerable<SceneObject> Walk(SceneObject obj, bool includeInactive)
    {
        // Ends the whole branch, as nothing below an inactive object is active in the hierarchy.
        if (!includeInactive && !obj.ActiveInHierarchy)
        {
            yield break;
        }
        yield return obj;
        // The child count is read again on each pass, so detaching the current child during
        // enumeration makes the walk skip its next sibling.
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            foreach (var d in Walk(obj.Transform.GetChild(i).SceneObject, includeInactive))
            {
                yield return d;
            }
        }
    }
}
