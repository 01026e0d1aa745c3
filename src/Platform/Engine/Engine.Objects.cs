namespace Platform;

public sealed partial class Engine
{
    /// <summary>Puts a detached tree into the engine under <paramref name="parent"/> (or as a root of <paramref name="scene"/>) and wakes it.</summary>
    internal void Attach(SceneObject root, Transform? parent, Scene? scene, bool wake = true)
    {
        // The whole tree gets its engine before any hook can run, since Activate below calls
        // component code.
        SetEngine(root);
        if (parent != null)
        {
            root.Transform.AttachTo(parent);
        }
        else
        {
            (scene ?? ActiveScene).AddRoot(root);
        }
        // With wake false the caller must call Activate itself; InstantiateTree does so to set
        // position and rotation before the creation hooks see them.
        if (wake && root.ActiveInHierarchy)
        {
            Activate(root);
        }
    }

    private void SetEngine(SceneObject obj)
    {
        obj.Engine = this;
        foreach (var child in obj.Transform.Children)
        {
            SetEngine(child.SceneObject);
        }
    }

    /// <summary>Wakes one component of an active object: creation hook, then enable hook.</summary>
    internal void Wake(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        // The mask must be known before the enable path, because AddLive and RunPendingStarts
        // decide by it.
        c.Hooks = HookMasks.Of(c.GetType());
        if (!c.Created)
        {
            // Set before the hook, so a creation hook that enables its own component does not come
            // back through Wake and run creation twice.
            c.Created = true;
            try
            {
                c.CallCreate();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        // The creation hook may have disabled or destroyed the component or hidden its object, so
        // each condition is read only now.
        if (c.Enabled && !c.EnableHooked && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
        {
            EnableComponent(c);
        }
    }

    /// <summary>Wakes every component of an object that just became active in the hierarchy, and its active descendants.</summary>
    internal void Activate(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }
        // Components added by a hook during the walk wake on their own.
        var count = obj.Components.Count;
        // The second bound guards against a hook that removes components and leaves the list
        // shorter than the count taken.
        for (var i = 0; i < count && i < obj.Components.Count; i++)
        {
            // A hook may deactivate the object midway; the remaining components and the children
            // then stay asleep.
            if (!obj.ActiveInHierarchy)
            {
                return;
            }
            Wake(obj.Components[i]);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveSelf)
            {
                Activate(child);
            }
        }
    }

    /// <summary>Disables every component of an object that just left the active hierarchy, and stops its routines.</summary>
    internal void Deactivate(SceneObject obj)
    {
        // Index loops: hiding an object (a wall piece breaking) must not allocate enumerators.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.EnableHooked)
            {
                DisableComponent(c);
            }
        }
        Routines.StopAll(obj);
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf)
            {
                Deactivate(child);
            }
        }
    }

    /// <summary>
    /// A component not yet created goes through Wake, which sets Created and calls back here, so
    /// creation comes before enabling.
    /// </summary>
    internal void EnableComponent(Component c)
    {
        if (!c.Created)
        {
            Wake(c);
            return;
        }
        if (c.EnableHooked)
        {
            return;
        }
        c.EnableHooked = true;
        try
        {
            c.CallEnable();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        // The enable hook may have disabled or destroyed its own component, which must then reach
        // neither the queue nor the live list.
        if (!c.EnableHooked || c.IsDestroyed)
        {
            return;
        }
        if (!c.Started)
        {
            // Turning a component off and on before its start leaves it in the queue, so the flag
            // prevents a second entry.
            if (!c.PendingStart)
            {
                c.PendingStart = true;
                _pendingStart.Add(c);
            }
        }
        else
        {
            AddLive(c);
        }
    }

    internal void DisableComponent(Component c)
    {
        if (!c.EnableHooked)
        {
            return;
        }
        c.EnableHooked = false;
        RemoveLive(c);
        try
        {
            c.CallDisable();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>
    /// LiveIndex is the component's slot in the live list, negative when it has none. Components
    /// without an update, late update or GUI hook stay out, so frames do not visit them.
    /// </summary>
    private void AddLive(Component c)
    {
        if (c.LiveIndex >= 0 || (c.Hooks & (HookMask.Update | HookMask.LateUpdate | HookMask.Gui)) == 0)
        {
            return;
        }
        c.LiveIndex = _live.Count;
        _live.Add(c);
    }

    /// <summary>
    /// The slot is emptied, not removed, because RunHooks may be walking the list by index and a
    /// shift would make it skip a component.
    /// </summary>
    private void RemoveLive(Component c)
    {
        if (c.LiveIndex < 0)
        {
            return;
        }
        _live[c.LiveIndex] = null;
        c.LiveIndex = -1;
        _liveHoles++;
    }

    private void CompactLive()
    {
        if (_liveHoles == 0)
        {
            return;
        }
        // Closes the gaps while keeping order: for [A, null, B], A stays at 0, B moves from 2 to
        // 1, write ends at 2 and one trailing slot is cut.
        var write = 0;
        for (var read = 0; read < _live.Count; read++)
        {
            var c = _live[read];
            if (c != null)
            {
                c.LiveIndex = write;
                _live[write++] = c;
            }
        }
        _live.RemoveRange(write, _live.Count - write);
        _liveHoles = 0;
    }

    /// <summary>Runs the first-frame hook of every component that woke since; those woken meanwhile run too.</summary>
    internal void RunPendingStarts()
    {
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            // Cleared even when the component is skipped below, so one disabled before its start
            // can queue again when next enabled.
            c.PendingStart = false;
            if (c.IsDestroyed || c.Started || !c.EnableHooked)
            {
                continue;
            }
            // Set before the hook: if the hook turns its component off and on, EnableComponent
            // adds it to the live list directly, and the AddLive below then does nothing.
            c.Started = true;
            if ((c.Hooks & HookMask.Start) != 0)
            {
                try
                {
                    c.CallStart();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            if (c.EnableHooked && !c.IsDestroyed)
            {
                AddLive(c);
            }
        }
        _pendingStart.Clear();
    }

    /// <summary>
    /// The object lives on until FlushDestroys near the end of the frame; asking twice has no
    /// further effect.
    /// </summary>
    internal void ScheduleDestroy(EngineObject obj)
    {
        if (!_pendingDestroy.Contains(obj))
        {
            _pendingDestroy.Add(obj);
        }
    }

    private void FlushDestroys()
    {
        // Destruction hooks may destroy more; those go in this same pass.
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            EngineObject.DestroyImmediate(_pendingDestroy[i]);
        }
        _pendingDestroy.Clear();
    }

    internal void DestroyTree(SceneObject root)
    {
        if (root.IsDestroyed)
        {
            return;
        }
        if (root.ActiveInHierarchy)
        {
            Deactivate(root);
        }
        RunDestroyHooks(root);
        // A destroy hook may have destroyed this same tree; the inner call has then done the rest.
        if (root.IsDestroyed)
        {
            return;
        }
        root.MarkDestroyedTree();
        if (root.Transform.Parent == null)
        {
            root.RootScene?.RemoveRoot(root);
        }
        else
        {
            root.Transform.AttachTo(null);
        }
        // Repeated after the hooks, which could have started routines since Deactivate, and needed
        // for a tree that was inactive and skipped it.
        ForgetRoutines(root);
    }

    /// <summary>
    /// Calls the destruction hooks of an object's components, then of its children's, each over the list as it was
    /// before the hooks ran (a hook may add, remove or destroy). The lists are copied into shared scratch lists, used
    /// as stacks because a hook may destroy another tree at once, so destroying in play allocates nothing.
    /// </summary>
    private void RunDestroyHooks(SceneObject obj)
    {
        var components = obj.Components;
        var first = _destroyingComponents.Count;
        for (var i = 0; i < components.Count; i++)
        {
            _destroyingComponents.Add(components[i]);
        }
        var end = _destroyingComponents.Count;
        for (var i = first; i < end; i++)
        {
            var c = _destroyingComponents[i];
            if (c.Created && !c.IsDestroyed)
            {
                c.Created = false;
                try
                {
                    c.CallDestroy();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        _destroyingComponents.RemoveRange(first, _destroyingComponents.Count - first);
        var children = obj.Transform.Children;
        first = _destroyingChildren.Count;
        for (var i = 0; i < children.Count; i++)
        {
            _destroyingChildren.Add(children[i]);
        }
        end = _destroyingChildren.Count;
        for (var i = first; i < end; i++)
        {
            RunDestroyHooks(_destroyingChildren[i].SceneObject);
        }
        _destroyingChildren.RemoveRange(first, _destroyingChildren.Count - first);
    }

    private void ForgetRoutines(SceneObject obj)
    {
        Routines.StopAll(obj);
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            RemoveLive(components[i]);
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            ForgetRoutines(t.GetChild(i).SceneObject);
        }
    }

    internal void DestroyComponent(Component c)
    {
        if (c.EnableHooked)
        {
            DisableComponent(c);
        }
        if (c.Created)
        {
            c.Created = false;
            try
            {
                c.CallDestroy();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        // Marked only after the hooks, so they still see a component that is not destroyed.
        c.IsDestroyed = true;
        RemoveLive(c);
        Routines.StopAll(c);
        c.SceneObject.RemoveComponent(c);
    }

    internal void MoveToSurviving(SceneObject root)
    {
        var target = SurvivingScene;
        if (root.RootScene == target || root.IsDestroyed)
        {
            return;
        }
        root.RootScene?.RemoveRoot(root);
        target.AddRoot(root);
    }

    /// <summary>Adds a new empty scene, placed before the scene of survivors.</summary>
    internal Scene AddScene(string name, int buildIndex, string? path)
    {
        var scene = new Scene(name, buildIndex, path);
        // With scenes [A, B, survivors] the index is 2, giving [A, B, new, survivors]; without a
        // survivors' scene the new one goes last.
        var at = _surviving != null ? _scenes.IndexOf(_surviving) : _scenes.Count;
        _scenes.Insert(at, scene);
        return scene;
    }

    /// <summary>Destroys every object of a scene at once (destruction hooks run) and drops the scene.</summary>
    internal void UnloadSceneNow(Scene scene)
    {
        // Copied because destroying a root takes it out of this collection.
        foreach (var root in scene.RootObjects.ToArray())
        {
            root.DestroyNow();
        }
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (scene == _surviving)
        {
            // Must be cleared before the fallback below: AddScene looks up the survivors' scene in
            // the list, and one already removed would give index -1.
            _surviving = null;
        }
        if (ActiveScene == scene)
        {
            ActiveScene = _scenes.FirstOrDefault(s => s != _surviving) ?? AddScene("Untitled", -1, null);
        }
    }

    /// <summary>Every root object of the loaded scenes, in hierarchy order.</summary>
    public IEnumerable<SceneObject> RootObjects()
    {
        // Runs lazily over the live collections, so a caller that destroys or moves roots while
        // iterating should copy the result first.
        foreach (var scene in _scenes)
        {
            foreach (var root in scene.RootObjects)
            {
                yield return root;
            }
        }
    }
}
