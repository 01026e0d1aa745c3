/*
 * Draws UI canvases that stand in the 3D scene in two steps: a batch's commands go into an
 * offscreen texture, then that texture goes onto a quad placed by the canvas's transform. Draw
 * calls DrawWorldBatch for such batches; it takes its texture from TargetFor and reuses
 * DrawCommands for the content. Textures are cached per canvas and stamped with _frame.
 * DropStaleTargets frees the ones whose stamp has aged at the end of Draw, and UnloadWorldTargets
 * frees the rest on Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

internal sealed partial class UiRenderer
{
    // OpenGL blend factors and equation for drawing into a transparent texture with correct alpha.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    /// <summary>
    /// Owns the GPU textures, one per canvas, so an entry's texture must be unloaded before the
    /// entry is removed.
    /// </summary>
    private readonly Dictionary<Canvas, WorldTarget> _worldTargets = new();
    private readonly List<Canvas> _staleTargets = new();

    /// <summary>The texture a world-space canvas is drawn into, kept while the canvas is drawn.</summary>
    private sealed class WorldTarget
    {
        public RenderTexture2D Texture;
        public int LastUsed;
    }

    /// <summary>Draws a world-space batch into its texture, then the texture onto the canvas's rectangle in the scene.</summary>
    private void DrawWorldBatch(UiDrawList list, in UiDrawBatch batch, Matrix4x4 viewProjection)
    {
        var target = TargetFor(batch.Canvas, batch.TextureWidth, batch.TextureHeight);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(target.Texture);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour blends over the clear texture while alpha accumulates, so the texture holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        // Beginning the mode applies the factors set just before. White at alpha 0.5 over the
        // clear texture is stored as colour 0.5, alpha 0.5.
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // ToDevice flips Y with this height, so it must match the texture while the commands draw.
        _targetHeight = batch.TextureHeight;
        DrawCommands(list.CommandsOf(batch), batch.TextureHeight);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        var r = batch.CanvasRect;
        var m = batch.CanvasToWorld;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
        var c = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        var d = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);

        // Queued vertices are drawn with the matrices and state in force when they are flushed, so
        // earlier work must go out before these change.
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        // The engine's matrices take row vectors; the drawing layer's are their transposes.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        // The quad is tested against scene depth but writes none, so its transparent parts cannot
        // hide what is drawn later.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // The texture's colour is already multiplied by alpha; ordinary alpha blending would
        // multiply it again and darken translucent pixels.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.SetTexture(target.Texture.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // The texture's first row is the canvas's bottom edge.
        Vertex(a, 0f, 0f);
        Vertex(b, 1f, 0f);
        Vertex(c, 1f, 1f);
        Vertex(d, 0f, 1f);
        Rlgl.End();
        // Flushes the quad while its matrices, blending and depth state still hold.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        // The coordinate comes first because Vertex3f records the current one with the vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private WorldTarget TargetFor(Canvas canvas, int width, int height)
    {
        if (_worldTargets.TryGetValue(canvas, out var target))
        {
            if (target.Texture.Texture.Width != width || target.Texture.Texture.Height != height)
            {
                Raylib.UnloadRenderTexture(target.Texture);
                target.Texture = NewTarget(width, height);
            }
        }
        else
        {
            target = new WorldTarget { Texture = NewTarget(width, height) };
            _worldTargets[canvas] = target;
        }
        target.LastUsed = _frame;
        return target;
    }

    private static RenderTexture2D NewTarget(int width, int height)
    {
        var texture = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
        return texture;
    }

    /// <summary>Frees the textures of world-space canvases no longer drawn.</summary>
    private void DropStaleTargets()
    {
        if (_worldTargets.Count == 0)
        {
            return;
        }
        _staleTargets.Clear();
        foreach (var (canvas, target) in _worldTargets)
        {
            // A target stamped 10 is kept while _frame is 10 or 11 and freed at 12; a destroyed
            // canvas loses its target at once.
            if (target.LastUsed < _frame - 1 || canvas.IsDestroyed)
            {
                _staleTargets.Add(canvas);
            }
        }
        for (var i = 0; i < _staleTargets.Count; i++)
        {
            Raylib.UnloadRenderTexture(_worldTargets[_staleTargets[i]].Texture);
            _worldTargets.Remove(_staleTargets[i]);
        }
    }

    private void UnloadWorldTargets()
    {
        foreach (var target in _worldTargets.Values)
        {
            Raylib.UnloadRenderTexture(target.Texture);
        }
        _worldTargets.Clear();
    }
}
