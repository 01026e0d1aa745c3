namespace Platform.Cameras;

/// <summary>
/// The virtual cameras and camera brains of one engine. Once per frame, after the late per-frame hooks, every
/// enabled virtual camera works out its pose and every brain shows the live one.
/// </summary>
public sealed class CameraSystem
{
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraBrain> _brains = new();
    private int _activations;

    /// <summary>The enabled virtual cameras, in the order they were enabled.</summary>
    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    /// <summary>The enabled brains.</summary>
    public IReadOnlyList<CameraBrain> Brains => _brains;

    /// <summary>The enabled camera with the highest priority (the most recently enabled among equals), or null.</summary>
    public VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            for (var i = 0; i < _cameras.Count; i++)
            {
                var camera = _cameras[i];
                if (best == null || camera.Priority > best.Priority ||
                    (camera.Priority == best.Priority && camera.ActivationOrder > best.ActivationOrder))
                {
                    best = camera;
                }
            }
            return best;
        }
    }

    /// <summary>Works out every enabled camera's pose and lets every brain show the live one.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        for (var i = 0; i < _cameras.Count; i++)
        {
            _cameras[i].IsLive = false;
            _cameras[i].UpdatePose(deltaTime);
        }
        var live = Live;
        for (var i = 0; i < _brains.Count; i++)
        {
            var brain = _brains[i];
            brain.Advance(live, brain.IgnoreTimeScale ? unscaledDeltaTime : deltaTime);
        }
    }

    internal void Add(VirtualCamera camera)
    {
        camera.ActivationOrder = ++_activations;
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void Remove(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Add(CameraBrain brain)
    {
        if (!_brains.Contains(brain))
        {
            _brains.Add(brain);
        }
    }

    internal void Remove(CameraBrain brain) => _brains.Remove(brain);
}
