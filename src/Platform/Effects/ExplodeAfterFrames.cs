namespace Platform.Effects;

/// <summary>Explodes an object (its own unless <see cref="Target"/> is set) through the fracture service after a number of frames.</summary>
public sealed class ExplodeAfterFrames : Component
{
    private int _frames = 60;
    private int _counted;

    /// <summary>The object to explode; its own when null.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>Frames to wait from the first one, at least 0.</summary>
    public int Frames
    {
        get => _frames;
        set
        {
            if (value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The number of frames cannot be negative.");
            }
            _frames = value;
        }
    }

    /// <summary>Whether the exploded object is destroyed right after, so its fragments fly on without it.</summary>
    public bool DestroyTarget { get; set; }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (_counted++ < _frames)
        {
            return;
        }
        var target = Target ?? SceneObject;
        var engine = Engine!;
        Enabled = false;
        engine.Fracture.Explode(target);
        if (DestroyTarget)
        {
            Destroy(target);
        }
    }
}
