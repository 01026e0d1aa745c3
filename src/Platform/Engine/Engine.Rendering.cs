namespace Platform;

public sealed partial class Engine
{
    /// <summary>Ambient light, the sun, target frame rate and quality level.</summary>
    public RenderSettings RenderSettings { get; private set; } = null!;

    /// <summary>The picture the engine draws into; hosts keep its size current.</summary>
    public Screen Screen { get; private set; } = null!;

    private RenderList _renderList = null!;
    private bool _renderListCurrent;
    private bool _renderListWanted;

    /// <summary>
    /// What the current frame draws. A run that never reads it builds none: the first read builds it, and from then
    /// on it is built at the start of each frame's rendering phase (a drawing host reads it as it draws).
    /// </summary>
    public RenderList RenderList
    {
        get
        {
            _renderListWanted = true;
            if (!_renderListCurrent)
            {
                _renderListCurrent = true;
                BuildRenderList();
            }
            return _renderList;
        }
    }

    internal RenderRegistry RenderRegistry { get; private set; } = null!;

    /// <summary>Lines and triangles for debugging, drawn this frame in the 3D view; cleared as each frame begins.</summary>
    public DebugLines DebugLines { get; } = new();

    /// <summary>
    /// The camera the engine draws through: the enabled base camera tagged "MainCamera" with the highest depth, else
    /// the enabled base camera with the highest depth; the earlier enabled wins a tie. Null when no base camera is
    /// enabled (overlay cameras never draw on their own).
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? tagged = null;
            Camera? any = null;
            var cameras = RenderRegistry.Cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                var camera = cameras[i];
                if (camera.RenderType != CameraRenderType.Base)
                {
                    continue;
                }
                if (any == null || camera.Depth > any.Depth)
                {
                    any = camera;
                }
                if (camera.CompareTag(Camera.MainCameraTag) && (tagged == null || camera.Depth > tagged.Depth))
                {
                    tagged = camera;
                }
            }
            return tagged ?? any;
        }
    }

    /// <summary>
    /// Whether <paramref name="camera"/> draws this frame: it is the main camera, or an enabled overlay camera in the
    /// main camera's stack.
    /// </summary>
    public bool IsCameraDrawn(Camera? camera)
    {
        if (camera == null || !camera.IsActiveAndEnabled)
        {
            return false;
        }
        var main = MainCamera;
        return main != null && (ReferenceEquals(main, camera) || main.Stack.Draws(camera));
    }

    partial void InitRendering()
    {
        RenderSettings = new RenderSettings();
        Screen = new Screen();
        _renderList = new RenderList();
        RenderRegistry = new RenderRegistry();
        // Materials name their textures as resources: Textures/Road is Textures/Road.png.
        Resources.AddLoader(".png", Texture.FromPng);
    }

    /// <summary>The frame's sky, fog and curved-world bend, from the camera, the render settings and the first enabled bend.</summary>
    private void SetEnvironment(RenderList list, Camera camera, in CameraView view)
    {
        var horizon = camera.ClearColor.WithAlpha(1f);
        var sky = new SkyView { Enabled = camera.Background == CameraBackground.Sky, Top = camera.SkyColor.WithAlpha(1f), Horizon = horizon };
        var settings = RenderSettings;
        var fog = new FogView
        {
            Enabled = settings.Fog,
            Start = settings.FogStartDistance,
            End = MathF.Max(settings.FogEndDistance, settings.FogStartDistance),
            Color = horizon,
        };
        var bends = RenderRegistry.Bends;
        var bend = bends.Count == 0 || ReducedMotion
            ? default
            : CurvedWorld.ViewFrom(view.Position, view.Forward, camera.Transform.Up, bends[0].HorizontalBendSize, bends[0].Scale);
        list.SetEnvironment(sky, fog, bend);
    }

    /// <summary>Frame step 8: builds this frame's list if anything has read one, else leaves it for a read to build.</summary>
    private void BeginRenderList()
    {
        _renderListCurrent = _renderListWanted;
        if (_renderListWanted)
        {
            BuildRenderList();
        }
    }

    /// <summary>Fills the render list from the main camera, the sun, the ambient and every live renderer.</summary>
    private void BuildRenderList()
    {
        var list = _renderList;
        var settings = RenderSettings;
        var ambient = settings.AmbientColor * settings.AmbientIntensity;
        list.Begin(Time.FrameCount, Screen.Width, Screen.Height, ambient.WithAlpha(1f), settings.FullShading, settings.MeshDetail);
        try
        {
            var camera = MainCamera;
            if (camera == null)
            {
                return;
            }
            var t = camera.Transform;
            var position = t.Position;
            var rotation = t.Rotation;
            var fieldOfView = camera.FieldOfView;
            // Reduced motion draws the brain's pose without the cameras' noise; the transform keeps the shaken one.
            if (ReducedMotion && camera.GetComponent<Cameras.CameraBrain>() is { HasOutput: true } brain)
            {
                var still = brain.StillPose;
                position = still.Position;
                rotation = still.Rotation;
                fieldOfView = still.FieldOfView;
            }
            var view = new CameraView
            {
                Position = position,
                Rotation = rotation,
                Forward = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, rotation),
                View = Camera.ViewMatrix(position, rotation),
                FieldOfView = fieldOfView,
                Near = camera.NearClipPlane,
                Far = MathF.Max(camera.FarClipPlane, camera.NearClipPlane + 1e-3f),
                Aspect = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f,
                ClearColor = camera.ClearColor,
                CullingMask = camera.CullingMask,
            };
            view.Projection = Camera.Perspective(view.FieldOfView, view.Aspect, view.Near, view.Far);
            view.ViewProjection = view.View * view.Projection;
            list.SetCamera(view);

            var sun = settings.Sun;
            if (sun == null || !sun.IsActiveAndEnabled)
            {
                var lights = RenderRegistry.Lights;
                sun = lights.Count > 0 ? lights[0] : null;
            }
            if (sun != null)
            {
                var direction = sun.Transform.Forward;
                list.SetLight(new RenderLight { Direction = direction, Color = sun.Color, Intensity = sun.Intensity });
                if (sun.Shadows != LightShadows.None && settings.Shadows && sun.ShadowStrength > 0f)
                {
                    var shadow = ShadowView.Fit(view, direction, settings.ShadowDistance, settings.ShadowResolution);
                    shadow.Soft = sun.Shadows == LightShadows.Soft;
                    shadow.Strength = sun.ShadowStrength;
                    list.SetShadow(shadow);
                }
            }
            SetEnvironment(list, camera, view);

            var renderers = RenderRegistry.Renderers;
            for (var i = 0; i < renderers.Length; i++)
            {
                try
                {
                    renderers[i].AddTo(list);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            list.Finish();
        }
        catch (Exception e)
        {
            // The host draws after the list is built; an error here must not keep it from drawing.
            Log.Exception(e);
        }
    }
}
