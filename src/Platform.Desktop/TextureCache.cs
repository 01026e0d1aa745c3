using Raylib_cs;
using EngineTexture = Platform.Rendering.Texture;

namespace Platform.Desktop;

/// <summary>
/// The GPU copies of the engine's textures, loaded on first use with mipmaps, smoothed and repeating. A file that
/// cannot be loaded is reported once and drawn as plain white.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, Texture2D> _loaded = new(ReferenceEqualityComparer.Instance);
    private readonly EngineLog _log;

    public TextureCache(EngineLog log)
    {
        _log = log;
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>The 1 × 1 white texture of untextured surfaces.</summary>
    public Texture2D White { get; }

    /// <summary>The GPU texture of <paramref name="texture"/>, or white for none.</summary>
    public Texture2D Get(EngineTexture? texture)
    {
        if (texture == null)
        {
            return White;
        }
        if (_loaded.TryGetValue(texture, out var loaded))
        {
            return loaded;
        }
        var gpu = texture.Pixels != null ? Upload(texture) : Raylib.LoadTexture(texture.FilePath!);
        if (gpu.Id == 0)
        {
            _log.Error($"Texture [{texture.FilePath ?? texture.Name}] could not be loaded; surfaces that use it are drawn without it.");
            gpu = White;
        }
        else
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        }
        _loaded[texture] = gpu;
        return gpu;
    }

    // A picture decoded in memory goes to the GPU straight from its pixels.
    private static unsafe Texture2D Upload(EngineTexture texture)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var gpu in _loaded.Values)
        {
            if (gpu.Id != White.Id)
            {
                Raylib.UnloadTexture(gpu);
            }
        }
        _loaded.Clear();
    }
}
