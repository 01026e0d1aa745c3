using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Lines and filled triangles for debugging, drawn for one frame in the 3D view: depth-tested, or as an overlay over
/// everything. Cleared as each frame begins; the arrays are reused, so steady frames allocate nothing.
/// </summary>
public sealed class DebugLines
{
    /// <summary>Most lines, and most triangles, one frame keeps; later ones are dropped.</summary>
    public const int MaxItems = 1 << 16;

    private Line[] _lines = new Line[256];
    private Triangle[] _triangles = new Triangle[64];

    /// <summary>This frame's lines.</summary>
    public ReadOnlySpan<Line> Lines => _lines.AsSpan(0, LineCount);

    /// <summary>This frame's filled triangles.</summary>
    public ReadOnlySpan<Triangle> Triangles => _triangles.AsSpan(0, TriangleCount);

    public int LineCount { get; private set; }

    public int TriangleCount { get; private set; }

    /// <summary>A line from <paramref name="start"/> to <paramref name="end"/>; an overlay line is not hidden by the scene.</summary>
    public void AddLine(Vector3 start, Vector3 end, Color color, bool overlay = false)
    {
        if (LineCount == _lines.Length)
        {
            if (LineCount == MaxItems)
            {
                return;
            }
            Array.Resize(ref _lines, Math.Min(_lines.Length * 2, MaxItems));
        }
        _lines[LineCount++] = new Line(start, end, color, overlay);
    }

    /// <summary>A filled triangle, seen from both sides.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color, bool overlay = false)
    {
        if (TriangleCount == _triangles.Length)
        {
            if (TriangleCount == MaxItems)
            {
                return;
            }
            Array.Resize(ref _triangles, Math.Min(_triangles.Length * 2, MaxItems));
        }
        _triangles[TriangleCount++] = new Triangle(a, b, c, color, overlay);
    }

    /// <summary>Empties the lists for a new frame.</summary>
    public void Clear()
    {
        LineCount = 0;
        TriangleCount = 0;
    }

    public readonly record struct Line(Vector3 Start, Vector3 End, Color Color, bool Overlay);

    public readonly record struct Triangle(Vector3 A, Vector3 B, Vector3 C, Color Color, bool Overlay);
}
