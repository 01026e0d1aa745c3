using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The sun's shadow map: a depth texture drawn from the light each frame with every opaque mesh that casts a shadow,
/// in view or not. If the driver cannot make the frame buffer, shadows are left out with one warning.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Texture units the scene's shaders use.</summary>
    private const int BoundUnits = 4;

    private readonly ShaderProgram _program;
    private readonly MeshInstancing _instancing;
    private readonly EngineLog _log;
    private readonly int _lightViewProjection;
    private uint _framebuffer;
    private bool _failed;
    private bool _disposed;

    public ShadowMap(MeshInstancing instancing, EngineLog log)
    {
        _instancing = instancing;
        _log = log;
        _program = new ShaderProgram("shadow depth", Shaders.DepthVertex, Shaders.DepthFragment);
        _lightViewProjection = _program.Location("uLightViewProjection");
    }

    /// <summary>The depth texture of the last frame drawn; its id is 0 before the first.</summary>
    public Texture2D Depth { get; private set; }

    /// <summary>Whether there is a map to draw the list's shadows into (made at its size if need be); shadows stay off without.</summary>
    public bool CanRender(RenderList list)
    {
        ref readonly var shadow = ref list.Shadow;
        return !_failed && shadow.Enabled && Ensure(shadow.Resolution);
    }

    /// <summary>Draws the plan's shadow batches (already uploaded) into the map; false when there is no map to draw with.</summary>
    public bool Render(RenderList list, MeshBatchPlan plan, int screenWidth, int screenHeight)
    {
        if (!CanRender(list))
        {
            return false;
        }
        ref readonly var shadow = ref list.Shadow;
        Rlgl.DrawRenderBatchActive();
        // The map must not stay bound for sampling on any texture unit while it is drawn into: the driver may then
        // leave it unwritten.
        for (var unit = 0; unit < BoundUnits; unit++)
        {
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, shadow.Resolution, shadow.Resolution);
        // Clearing writes depth only while depth writes are on.
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        // Both faces: single-sided planes and open shapes still cast.
        Rlgl.DisableBackfaceCulling();
        _program.Set(_lightViewProjection, shadow.LightViewProjection);
        Rlgl.EnableShader(_program.Shader.Id);
        foreach (ref readonly var batch in plan.ShadowBatches)
        {
            _instancing.Draw(batch);
        }
        Rlgl.DisableShader();

        Rlgl.DisableFramebuffer();
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        return true;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Release();
        _program.Dispose();
    }

    /// <summary>Makes (or remakes, at a new size) the frame buffer with its depth texture.</summary>
    private bool Ensure(int size)
    {
        if (_framebuffer != 0 && Depth.Width == size)
        {
            return true;
        }
        Release();
        var framebuffer = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        if (framebuffer != 0 && depth != 0)
        {
            Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }
        if (framebuffer == 0 || depth == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            if (depth != 0)
            {
                Rlgl.UnloadTexture(depth);
            }
            if (framebuffer != 0)
            {
                Rlgl.UnloadFramebuffer(framebuffer);
            }
            _failed = true;
            _log.Warning($"The graphics driver cannot make a [{size} x {size}] shadow map; the scene is drawn without shadows.");
            return false;
        }
        _framebuffer = framebuffer;
        Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        return true;
    }

    private void Release()
    {
        if (_framebuffer != 0)
        {
            // Unloading the frame buffer also unloads the depth texture attached to it.
            Rlgl.UnloadFramebuffer(_framebuffer);
            _framebuffer = 0;
            Depth = default;
        }
    }
}
