/*
 * Turns a text label into textured quads in world space and sends them to the GPU through the text
 * shader. Draw gets the font from Font, lets LabelLayout rebuild the quads when they are out of
 * date, then passes four corners per glyph through Corner. The layout is stored on the label
 * itself, so this class keeps only the shader, its uniform locations and the font, and frees both
 * on Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Draws text labels from the distance-field atlas of the game's font, as one batch of glyph quads per label. A
/// label is laid out again only when its version changes; the font is built when the first label is drawn. Without
/// the font file labels are left out, with one error naming the file.
/// </summary>
internal sealed class LabelDrawer : IDisposable
{
    private const int Quads = 0x0007;

    private readonly string _fontPath;
    private readonly EngineLog _log;
    private readonly ShaderProgram _program;
    private readonly int _viewProjection;
    private readonly int _outlineColor;
    private readonly int _outline;
    private DistanceFieldFont? _font;
    /// <summary>
    /// Remembers a failed load, so the file is not opened again, nor the error logged again, for
    /// each later label.
    /// </summary>
    private bool _fontFailed;

    public LabelDrawer(string fontPath, EngineLog log)
    {
        _fontPath = fontPath;
        _log = log;
        _program = new ShaderProgram("text", Shaders.QuadVertex, Shaders.TextFragment);
        _viewProjection = _program.Location("uViewProjection");
        _outlineColor = _program.Location("uOutlineColor");
        _outline = _program.Location("uOutline");
    }

    public void Draw(RenderList list, in RenderItem item)
    {
        if (item.Source is not TextLabel label || Font() is not { } font)
        {
            return;
        }
        if (label.DrawCache is not LabelLayout layout || label.DrawnVersion != label.Version)
        {
            // An existing layout is refilled, which keeps its already grown quad array.
            layout = label.DrawCache as LabelLayout ?? new LabelLayout();
            layout.Build(label, font);
            label.DrawCache = layout;
            label.DrawnVersion = label.Version;
        }
        if (layout.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        _program.SetFrame(list);
        _program.Set(_viewProjection, list.Camera.ViewProjection);
        var outline = label.OutlineColor;
        _program.Set(_outlineColor, new Vector4(outline.R, outline.G, outline.B, outline.A));
        // Scales the outline from a share of the font size to atlas units, then to a share of
        // twice the spread. With a line height of 64 and a spread of 8, a width of 0.05 gives 0.05
        // * 64 / 16 = 0.2.
        var width = label.OutlineWidth * DistanceFieldFont.LineHeight / (2f * DistanceFieldFont.Spread);
        _program.Set(_outline, new Vector2(width, label.OutlineWidth > 0f ? 1f : 0f));
        Raylib.BeginShaderMode(_program.Shader);
        Rlgl.DisableBackfaceCulling();

        var world = item.World;
        var c = label.Color;
        Rlgl.CheckRenderBatchLimit(layout.Count * 4);
        Rlgl.SetTexture(font.Atlas.Id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(Rendering.Color.ToByte(c.R), Rendering.Color.ToByte(c.G), Rendering.Color.ToByte(c.B), Rendering.Color.ToByte(c.A));
        var quads = layout.Quads;
        for (var i = 0; i < layout.Count; i++)
        {
            ref readonly var q = ref quads[i];
            // Y grows upwards while V0 is the glyph's top, so the lower corners take V1; pairing
            // them the other way would turn the glyphs upside down.
            Corner(world, q.X0, q.Y0, q.U0, q.V1);
            Corner(world, q.X1, q.Y0, q.U1, q.V1);
            Corner(world, q.X1, q.Y1, q.U1, q.V0);
            Corner(world, q.X0, q.Y1, q.U0, q.V0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Quads reach the GPU only on a flush, so this one comes while the label's shader,
        // uniforms and disabled culling still apply.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        _font?.Dispose();
        _program.Dispose();
    }

    private static void Corner(in Matrix4x4 world, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), world);
        // A vertex takes the texture coordinate current when it is issued, so this must come
        // first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private DistanceFieldFont? Font()
    {
        if (_font != null || _fontFailed)
        {
            return _font;
        }
        // Other exception types pass to the caller and leave both fields unset, so the next label
        // tries the load again.
        try
        {
            _font = DistanceFieldFont.Load(_fontPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _fontFailed = true;
            _log.Error($"The label font [{_fontPath}] could not be loaded ({e.Message}); text labels are not drawn.");
        }
        return _font;
    }
}
