using System.Numerics;

namespace Platform.Rendering;

/// <summary>How a surface looks: its colour and texture, whether light shades it, and the light it gives off itself.</summary>
public sealed class Material
{
    public Material()
    {
    }

    public Material(Color color, string name = "Material")
    {
        Color = color;
        Name = name;
    }

    /// <summary>A copy of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        Shaded = source.Shaded;
        Emission = source.Emission;
        MainTexture = source.MainTexture;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
    }

    private Color _color = Color.White;
    private bool _shaded = true;
    private Color _emission = Color.Black;
    private Texture? _mainTexture;
    private Vector2 _textureScale = Vector2.One;
    private Vector2 _textureOffset;

    public string Name { get; set; } = "Material";

    /// <summary>Base colour; an alpha below 1 draws the surface see-through, after the opaque ones.</summary>
    public Color Color
    {
        get => _color;
        set { _color = value; Version++; }
    }

    /// <summary>Whether the scene's light and ambient shade the colour; off draws it flat.</summary>
    public bool Shaded
    {
        get => _shaded;
        set { _shaded = value; Version++; }
    }

    /// <summary>Light the surface gives off, added after shading.</summary>
    public Color Emission
    {
        get => _emission;
        set { _emission = value; Version++; }
    }

    /// <summary>Picture multiplied into the colour across the mesh's texture coordinates; null draws the colour alone.</summary>
    public Texture? MainTexture
    {
        get => _mainTexture;
        set { _mainTexture = value; Version++; }
    }

    /// <summary>How many times the texture repeats across the mesh, along U and V (tiling).</summary>
    public Vector2 TextureScale
    {
        get => _textureScale;
        set { _textureScale = value; Version++; }
    }

    /// <summary>Shift of the texture along U and V, in repeats.</summary>
    public Vector2 TextureOffset
    {
        get => _textureOffset;
        set { _textureOffset = value; Version++; }
    }

    /// <summary>Changes whenever a drawn property changes, so a renderer can tell that its drawing is out of date.</summary>
    public int Version { get; private set; }

    public override string ToString() => Name;
}
