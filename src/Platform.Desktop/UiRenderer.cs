/*
 * Turns a list of UI commands into raylib draws, once per frame through Draw. World-space batches
 * go first, then screen-space ones, and last the caches are trimmed. DrawCommands sets the
 * clipping and sends each command to the method for its kind; rectangles and shadows share one
 * shader, whose uniforms SetShape fills before each quad. Commands are Y up and the device is Y
 * down, so _targetHeight must hold the current target's height before DrawCommands runs. GPU
 * objects are held until Dispose or until a cache drops them.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using UiColor = Platform.Rendering.Color;

namespace Platform.Desktop;

/// <summary>
/// Draws the UI draw list: rectangles through a small signed-distance shader (crisp anti-aliased rounded corners,
/// outlines and soft shadows at any size), textures, and text rasterized at the exact pixel size it is drawn at.
/// Screen-space batches go straight to the window; each world-space batch is drawn into a texture of its own and
/// that texture onto its rectangle in the world, depth-tested against the scene.
/// </summary>
internal sealed partial class UiRenderer : IDisposable
{
    /// <summary>
    /// The attribute names, mvp, texture0 and colDiffuse are the names raylib binds by default, so
    /// renaming them here or in the shape shader breaks the link.
    /// </summary>
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The distance d is in pixels, negative inside the shape. Crisp edges fade over one pixel:
    /// coverage is 1 at d = -0.5, 0.5 at 0 and 0 at 0.5. The outline grows inwards, so with width 2
    /// the fill takes over around d = -2. A positive softness takes the shadow path instead, where
    /// the fade is squared: at d = 0 the factor is 0.25, not 0.5. The position comes from the
    /// texture coordinates, which must therefore run from 0 to 1 across the quad.
    /// </summary>
    private const string ShapeShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 uQuadSize;
        uniform vec2 uHalfSize;
        uniform float uRadius;
        uniform float uSoftness;
        uniform float uOutlineWidth;
        uniform vec4 uOutlineColor;
        out vec4 finalColor;
        float roundedBox(vec2 p, vec2 halfSize, float r)
        {
            vec2 q = abs(p) - halfSize + vec2(r);
            return length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
        }
        void main()
        {
            vec2 p = fragTexCoord * uQuadSize - uQuadSize * 0.5;
            float d = roundedBox(p, uHalfSize, uRadius);
            vec4 base = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            if (uSoftness > 0.0)
            {
                float a = 1.0 - smoothstep(-uSoftness, uSoftness, d);
                finalColor = vec4(base.rgb, base.a * a * a);
                return;
            }
            float coverage = clamp(0.5 - d, 0.0, 1.0);
            vec4 c = base;
            if (uOutlineWidth > 0.0)
            {
                float inside = clamp(0.5 - (d + uOutlineWidth), 0.0, 1.0);
                c = mix(uOutlineColor, base, inside);
            }
            finalColor = vec4(c.rgb, c.a * coverage);
        }
        """;

    private readonly Shader _shader;
    private readonly int _quadSize;
    private readonly int _halfSize;
    private readonly int _radius;
    private readonly int _softness;
    private readonly int _outlineWidth;
    private readonly int _outlineColor;
    /// <summary>
    /// One white pixel, so that plain fills and shadows use the same shader as images: white times
    /// the vertex colour leaves that colour.
    /// </summary>
    private readonly Texture2D _white;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Names that failed to load; TryTexture checks here first, so a bad name is logged once and
    /// does not reach the disk again every frame.
    /// </summary>
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly string _assets;
    private readonly EngineLog _log;
    /// <summary>
    /// Height in pixels of the target being drawn to, read by ToDevice. At 600, a rectangle whose
    /// YMax is 50 starts at device row 550.
    /// </summary>
    private int _targetHeight;
    private bool _disposed;

    /// <summary>Builds the shape shader and the white texture; fonts and image files load on first use from <paramref name="assetsFolder"/>.</summary>
    public UiRenderer(string? assetsFolder, EngineLog log)
    {
        _assets = assetsFolder ?? Path.Combine(AppContext.BaseDirectory, "Assets");
        _log = log;
        // Needs a live graphics context, as do the texture loads below.
        _shader = Raylib.LoadShaderFromMemory(VertexShader, ShapeShader);
        if (!Raylib.IsShaderValid(_shader))
        {
            throw new DisplayUnavailableException("The graphics driver could not build the UI shader (OpenGL 3.3 is needed).");
        }
        _quadSize = Raylib.GetShaderLocation(_shader, "uQuadSize");
        _halfSize = Raylib.GetShaderLocation(_shader, "uHalfSize");
        _radius = Raylib.GetShaderLocation(_shader, "uRadius");
        _softness = Raylib.GetShaderLocation(_shader, "uSoftness");
        _outlineWidth = Raylib.GetShaderLocation(_shader, "uOutlineWidth");
        _outlineColor = Raylib.GetShaderLocation(_shader, "uOutlineColor");
        var image = Raylib.GenImageColor(1, 1, RlColor.White);
        _white = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        _codepoints = BuildCodepoints();
    }

    /// <summary>Draws the frame's UI: world-space batches into the scene (through its camera), then screen-space batches on top.</summary>
    public void Draw(UiDrawList list, RenderList scene, int screenHeight)
    {
        var batches = list.Batches;
        for (var i = 0; i < batches.Length; i++)
        {
            ref readonly var batch = ref batches[i];
            // A skipped batch does not stamp its canvas's texture, so an empty canvas or a scene
            // without a camera lets that texture age out.
            if (batch.WorldSpace && batch.Count > 0 && scene.HasCamera)
            {
                DrawWorldBatch(list, batch, scene.Camera.ViewProjection);
            }
        }
        // DrawWorldBatch leaves its texture's height here, so the screen's height must be set
        // after that loop and before this one.
        _targetHeight = screenHeight;
        for (var i = 0; i < batches.Length; i++)
        {
            ref readonly var batch = ref batches[i];
            if (!batch.WorldSpace)
            {
                DrawCommands(list.CommandsOf(batch), screenHeight);
            }
        }
        // Runs after both passes, when the textures used this frame carry their new stamp.
        DropStaleTargets();
        EvictFonts();
    }

    /// <summary>
    /// Repeated calls do nothing. The first must come while the graphics context still exists,
    /// because the unload calls go to the driver.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (var texture in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }
        _textures.Clear();
        UnloadFonts();
        UnloadWorldTargets();
        Raylib.UnloadTexture(_white);
        Raylib.UnloadShader(_shader);
    }

    /// <summary>Draws commands into the current target (<paramref name="height"/> pixels tall; commands are Y up).</summary>
    private void DrawCommands(ReadOnlySpan<UiDrawCommand> commands, int height)
    {
        var clipped = false;
        var clip = default(Rect);
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            // The scissor changes only when the clip differs from the previous command's, so a run
            // of commands with the same clip shares one.
            if (c.HasClip != clipped || (c.HasClip && c.Clip != clip))
            {
                if (clipped)
                {
                    Raylib.EndScissorMode();
                }
                clipped = c.HasClip;
                clip = c.Clip;
                if (clipped)
                {
                    // Edges round outwards so that partly covered pixels stay visible. With height
                    // 100 and a clip from Y 10.5 to 30.2, top is floor(69.8) = 69 and the bottom
                    // is ceil(89.5) = 90, giving h = 21.
                    var x = (int)MathF.Floor(clip.X);
                    var top = (int)MathF.Floor(height - clip.YMax);
                    var w = (int)MathF.Ceiling(clip.XMax) - x;
                    var h = (int)MathF.Ceiling(height - clip.Y) - top;
                    // An inverted clip gives a negative size; zero hides everything instead.
                    Raylib.BeginScissorMode(x, top, Math.Max(w, 0), Math.Max(h, 0));
                }
            }
            switch (c.Kind)
            {
                case UiDrawKind.Rectangle:
                    DrawRectangle(c);
                    break;
                case UiDrawKind.Shadow:
                    DrawShadow(c);
                    break;
                case UiDrawKind.Text:
                    DrawText(c);
                    break;
            }
        }
        // Closes the last clip so that it does not carry over into whatever is drawn next.
        if (clipped)
        {
            Raylib.EndScissorMode();
        }
    }

    private void DrawRectangle(in UiDrawCommand c)
    {
        var rect = c.Rect;
        var texture = _white;
        var source = new Rectangle(0f, 0f, 1f, 1f);
        // When the image cannot be loaded, the white pixel stays in place and the rectangle is a
        // flat fill in the command's colour.
        if (c.Texture != null && TryTexture(c.Texture, out var sprite))
        {
            texture = sprite;
            source = new Rectangle(0f, 0f, sprite.Width, sprite.Height);
            if (c.PreserveAspect && sprite.Width > 0 && sprite.Height > 0)
            {
                // The rectangle itself shrinks, so rounded corners and outline follow the fitted
                // picture and not the original box.
                rect = Fit(rect, sprite.Width / (float)sprite.Height);
            }
        }
        // Checked after fitting, because Fit turns a box of zero height into one of zero width.
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        // Uniforms hold for a whole flush, not per vertex. Entering and leaving shader mode around
        // each quad flushes it with its own values.
        Raylib.BeginShaderMode(_shader);
        SetShape(rect.Size, rect.Size * 0.5f, c.Radius, 0f, c.OutlineWidth, c.OutlineColor);
        Raylib.DrawTexturePro(texture, source, ToDevice(rect), Vector2.Zero, 0f, ToDevice(c.Color));
        Raylib.EndShaderMode();
    }

    private void DrawShadow(in UiDrawCommand c)
    {
        // Softness must stay above zero, or the shader would take the crisp path and draw a
        // hard-edged shape.
        var soft = MathF.Max(c.Softness, 0.5f);
        // The fade reaches zero at soft pixels outside the shape, so the quad is larger to avoid
        // cutting it off: softness 8 expands it by 10.
        var quad = c.Rect.Expand(soft + 2f);
        Raylib.BeginShaderMode(_shader);
        // The quad size is the expanded one but the half size is the shape's own, so the larger
        // quad does not enlarge the shadow's outline.
        SetShape(quad.Size, c.Rect.Size * 0.5f, c.Radius, soft, 0f, UiColor.Clear);
        Raylib.DrawTexturePro(_white, new Rectangle(0f, 0f, 1f, 1f), ToDevice(quad), Vector2.Zero, 0f, ToDevice(c.Color));
        Raylib.EndShaderMode();
    }

    private void SetShape(Vector2 quadSize, Vector2 halfSize, float radius, float softness, float outlineWidth, UiColor outline)
    {
        Raylib.SetShaderValue(_shader, _quadSize, quadSize, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _halfSize, halfSize, ShaderUniformDataType.Vec2);
        // A radius above half the shorter side would break the distance formula. A 40 by 20 box
        // asked for radius 30 gets 10, which makes a pill.
        Raylib.SetShaderValue(_shader, _radius, MathF.Min(radius, MathF.Min(halfSize.X, halfSize.Y)), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _softness, softness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _outlineWidth, outlineWidth, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _outlineColor, new Vector4(outline.R, outline.G, outline.B, outline.A), ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// Returns the cached image or loads it on first use. On failure it records the name in
    /// _missing and returns false, and the caller falls back to a flat fill.
    /// </summary>
    private bool TryTexture(string name, out Texture2D texture)
    {
        if (_textures.TryGetValue(name, out texture))
        {
            return true;
        }
        if (_missing.Contains(name))
        {
            return false;
        }
        var path = Path.GetFullPath(Path.Combine(_assets, name));
        if (!path.StartsWith(Path.GetFullPath(_assets), StringComparison.Ordinal) || !File.Exists(path))
        {
            _missing.Add(name);
            _log.Error($"UI image [{name}] is not a file under the assets folder [{_assets}]; it is drawn as a flat fill.");
            return false;
        }
        texture = Raylib.LoadTexture(path);
        // raylib reports a failed load through a zero id and does not throw.
        if (texture.Id == 0)
        {
            _missing.Add(name);
            _log.Error($"UI image [{path}] could not be read; it is drawn as a flat fill.");
            return false;
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures[name] = texture;
        return true;
    }

    /// <summary>
    /// The largest rectangle of the given width-to-height ratio that fits in r, centred. A 200 by
    /// 100 box with aspect 1 gives 100 by 100, moved right by 50; a box too tall for the ratio is
    /// centred vertically instead.
    /// </summary>
    private static Rect Fit(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>A Y-up rectangle in device coordinates (Y down from the target's top).</summary>
    private Rectangle ToDevice(Rect r) => new(r.X, _targetHeight - r.YMax, r.Width, r.Height);

    private static RlColor ToDevice(UiColor c) =>
        new(UiColor.ToByte(c.R), UiColor.ToByte(c.G), UiColor.ToByte(c.B), UiColor.ToByte(c.A));
}
