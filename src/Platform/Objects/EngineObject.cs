namespace Platform.Objects;

/// <summary>Base of everything the engine owns and can destroy: scene objects and components.</summary>
public abstract class EngineObject
{
    /// <summary>Whether the object has been destroyed (immediately or at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether <paramref name="obj"/> is a live engine object: false for null and for a destroyed object.</summary>
    public static bool Exists(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (!Exists(obj))
        {
            return;
        }
        obj!.EngineOf()?.ScheduleDestroy(obj);
    }

    /// <summary>Destroys the object at once; its destruction hooks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!Exists(obj))
        {
            return;
        }
        switch (obj)
        {
            case SceneObject so:
                so.DestroyNow();
                break;
            case Component c:
                c.DestroyNow();
                break;
        }
    }

    internal abstract Engine? EngineOf();
}
