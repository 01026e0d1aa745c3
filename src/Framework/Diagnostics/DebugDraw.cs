using System.Numerics;

namespace VelmoEngine;

/// <summary>
/// Lines and simple shapes for debugging, drawn for one frame in the 3D view. Every line goes through the override
/// line function when one is chosen (for the next shape only), else the default one.
/// </summary>
public static class DebugDraw
{
    public const string LOG_TAG = "[DebugDraw] ";

    /// <summary>Which line function draws.</summary>
    public enum EDrawLineFunc
    {
        Null = 0,

        /// <summary>The engine's debug lines, hidden by the scene in front of them.</summary>
        Debug = 1,

        /// <summary>Overlay lines, drawn over the scene.</summary>
        EditorLines = 2,
    }

    /// <summary>Resolution of plane grids.</summary>
    public const float DefaultPlaneRes = 1.0f;

    private static readonly Action<Vector3, Vector3, Color>?[] _drawLineFuncs =
    [
        null,
        static (a, b, c) => Engine.Current?.DebugLines.AddLine(a, b, c),
        static (a, b, c) => Engine.Current?.DebugLines.AddLine(a, b, c, overlay: true),
    ];

    private static EDrawLineFunc _defaultDrawLineFunc = EDrawLineFunc.Debug;
    private static EDrawLineFunc _overrideDrawLineFunc = EDrawLineFunc.Null;
    private static int _drawLineOverrideLock;
    private const int _vertexBufferSize = 64;
    private static readonly Vector3[] _vertexBuffer = new Vector3[_vertexBufferSize];

    static DebugDraw() => StaticStateReset.Register(static () =>
    {
        _defaultDrawLineFunc = EDrawLineFunc.Debug;
        _overrideDrawLineFunc = EDrawLineFunc.Null;
        _drawLineOverrideLock = 0;
    });

    /// <summary>Chooses the line function for the next shape; one already chosen is kept, with a warning.</summary>
    public static EDrawLineFunc DrawLineFunc
    {
        get => _overrideDrawLineFunc != EDrawLineFunc.Null ? _overrideDrawLineFunc : _defaultDrawLineFunc;
        set
        {
            if (_overrideDrawLineFunc != EDrawLineFunc.Null)
            {
                Log.Warning("Override draw-line function already set");
                return;
            }
            _overrideDrawLineFunc = value;
        }
    }

    /// <summary>The line function used when none is chosen.</summary>
    public static EDrawLineFunc DefaultDrawLineFunc
    {
        get => _defaultDrawLineFunc;
        set => _defaultDrawLineFunc = value;
    }

    public static void DrawLine(Vector3 start, Vector3 end, Color colour)
    {
        Begin();
        Line(start, end, colour);
        End();
    }

    /// <summary>The three axes of a transform: x red, y green, z blue, each as long as its scale.</summary>
    public static void DrawTransform(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Begin();
        Line(position, position + Vector3.Transform(Vector3.UnitX * scale.X, rotation), Color.Red);
        Line(position, position + Vector3.Transform(MathX.Up * scale.Y, rotation), Color.Green);
        Line(position, position + Vector3.Transform(Vector3.UnitZ * scale.Z, rotation), Color.Blue);
        End();
    }

    /// <summary>A square grid of <paramref name="size"/> on the plane through <paramref name="pos"/> with that normal, lines every <paramref name="res"/>.</summary>
    public static void DrawPlane(Vector3 pos, Vector3 normal, float size, Color colour, Vector3? fwdHint = null, float res = DefaultPlaneRes)
    {
        Begin();
        var n = Normalise(normal, MathX.Up);
        var fwd = fwdHint ?? (MathF.Abs(Vector3.Dot(n, Vector3.UnitZ)) < 0.99f ? Vector3.UnitZ : Vector3.UnitX);
        var right = Normalise(Vector3.Cross(n, fwd), Vector3.UnitX);
        var ahead = Vector3.Cross(right, n);
        var half = size * 0.5f;
        var steps = Math.Clamp((int)MathF.Ceiling(size / MathF.Max(res, 1e-3f)), 1, 256);
        for (var i = 0; i <= steps; i++)
        {
            var t = -half + size * i / steps;
            Line(pos + right * t - ahead * half, pos + right * t + ahead * half, colour);
            Line(pos + ahead * t - right * half, pos + ahead * t + right * half, colour);
        }
        Line(pos, pos + n * half, colour);
        End();
    }

    /// <summary>The plane n·p = d, drawn around the point of it nearest <paramref name="pos"/>.</summary>
    public static void DrawPlane(Vector3 pos, Vector3 normal, float distance, float size, Color colour, Vector3? fwdHint = null, float res = DefaultPlaneRes)
    {
        var n = Normalise(normal, MathX.Up);
        DrawPlane(pos - n * (Vector3.Dot(n, pos) - distance), n, size, colour, fwdHint, res);
    }

    /// <summary>A plane given as (normal, distance) in a 4-vector.</summary>
    public static void DrawPlane4(Vector3 pos, Vector4 plane, float size, Color colour, Vector3? fwdHint = null, float res = DefaultPlaneRes) =>
        DrawPlane(pos, new Vector3(plane.X, plane.Y, plane.Z), plane.W, size, colour, fwdHint, res);

    /// <summary>The edges of a box of half-size <paramref name="extents"/>, through <paramref name="tm"/> when given.</summary>
    public static void DrawBox(Vector3 centre, Vector3 extents, Color colour, Matrix4x4? tm = null)
    {
        Begin();
        for (var i = 0; i < 8; i++)
        {
            var corner = centre + new Vector3((i & 1) == 0 ? -extents.X : extents.X, (i & 2) == 0 ? -extents.Y : extents.Y, (i & 4) == 0 ? -extents.Z : extents.Z);
            _vertexBuffer[i] = tm is { } m ? Vector3.Transform(corner, m) : corner;
        }
        for (var i = 0; i < 8; i++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0)
                {
                    Line(_vertexBuffer[i], _vertexBuffer[i | bit], colour);
                }
            }
        }
        End();
    }

    /// <summary>A cylinder along Y of <paramref name="radius"/> and <paramref name="height"/>, centred, through <paramref name="tm"/> when given.</summary>
    public static void DrawCylinder(Vector3 centre, float radius, float height, Color colour, Matrix4x4? tm = null, float arcLength = 0.25f)
    {
        Begin();
        var half = height * 0.5f;
        Func<Vector3, Vector3>? through = tm is { } m ? p => Vector3.Transform(p, m) : null;
        var bottom = centre - MathX.Up * half;
        var top = centre + MathX.Up * half;
        CircleXZ(bottom, radius, arcLength, colour, through);
        CircleXZ(top, radius, arcLength, colour, through);
        for (var i = 0; i < 4; i++)
        {
            var angle = i * MathF.PI * 0.5f;
            var offset = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            Line(Through(bottom + offset, through), Through(top + offset, through), colour);
        }
        End();
    }

    /// <summary>A star in the XZ plane: points alternating between the outer and the inner radius.</summary>
    public static void DrawStar(Vector3 pos, float innerRadius, float outerRadius, Color colour, Matrix4x4? tm = null, int points = 5)
    {
        Begin();
        var count = Math.Max(2, points) * 2;
        Vector3? first = null, previous = null;
        for (var i = 0; i < count; i++)
        {
            var angle = MathF.PI * 2f * i / count;
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            var p = pos + new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
            p = tm is { } m ? Vector3.Transform(p, m) : p;
            if (previous is { } prev)
            {
                Line(prev, p, colour);
            }
            first ??= p;
            previous = p;
        }
        Line(previous!.Value, first!.Value, colour);
        End();
    }

    /// <summary>A rectangle in the XZ plane around <paramref name="centre"/>.</summary>
    public static void DrawRectangleXZ(Vector3 centre, Vector2 size, Color colour, Matrix4x4? tm = null) =>
        DrawBox(centre, new Vector3(size.X * 0.5f, 0f, size.Y * 0.5f), colour, tm);

    /// <summary>A circle in the XY plane: max(ceil(2πr / arcLength), 4) segments from angle 0, each point through the function when given.</summary>
    public static void DrawCircle(Vector3 centre, float radius, float arcLength, Color colour, Func<Vector3, Vector3>? transformPointFn = null)
    {
        Begin();
        Circle(centre, radius, arcLength, colour, transformPointFn, xz: false);
        End();
    }

    /// <summary>As <see cref="DrawCircle"/>, in the XZ plane.</summary>
    public static void DrawCircleXZ(Vector3 centre, float radius, float arcLength, Color colour, Func<Vector3, Vector3>? transformPointFn = null)
    {
        Begin();
        CircleXZ(centre, radius, arcLength, colour, transformPointFn);
        End();
    }

    /// <summary>Number of segments of a circle.</summary>
    public static int CircleSegments(float radius, float arcLength) =>
        Math.Max((int)MathF.Ceiling(2f * MathF.PI * MathF.Abs(radius) / MathF.Max(arcLength, 1e-6f)), 4);

    /// <summary>A filled triangle with its edges.</summary>
    public static void DrawTriImmediate(Vector3 a, Vector3 b, Vector3 c, Color faceColour, Color edgeColour)
    {
        Begin();
        var overlay = DrawLineFunc == EDrawLineFunc.EditorLines;
        Engine.Current?.DebugLines.AddTriangle(a, b, c, faceColour, overlay);
        Line(a, b, edgeColour);
        Line(b, c, edgeColour);
        Line(c, a, edgeColour);
        End();
    }

    /// <summary>A filled quad (corners in order) with its edges.</summary>
    public static void DrawQuadImmediate(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color faceColour, Color edgeColour)
    {
        Begin();
        var overlay = DrawLineFunc == EDrawLineFunc.EditorLines;
        var lines = Engine.Current?.DebugLines;
        lines?.AddTriangle(a, b, c, faceColour, overlay);
        lines?.AddTriangle(a, c, d, faceColour, overlay);
        Line(a, b, edgeColour);
        Line(b, c, edgeColour);
        Line(c, d, edgeColour);
        Line(d, a, edgeColour);
        End();
    }

    /// <summary>A filled sector of a circle in the XZ plane between two angles (degrees), with its edges.</summary>
    public static void DrawCircleSectorImmediate(Vector3 centre, float radius, float fromDegrees, float toDegrees, Color faceColour, Color edgeColour, float arcLength = 0.25f)
    {
        Begin();
        var overlay = DrawLineFunc == EDrawLineFunc.EditorLines;
        var lines = Engine.Current?.DebugLines;
        var span = (toDegrees - fromDegrees) * MathF.PI / 180f;
        var segments = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(span) * radius / MathF.Max(arcLength, 1e-6f)));
        var start = fromDegrees * MathF.PI / 180f;
        var previous = centre + new Vector3(MathF.Cos(start), 0f, MathF.Sin(start)) * radius;
        Line(centre, previous, edgeColour);
        for (var i = 1; i <= segments; i++)
        {
            var angle = start + span * i / segments;
            var p = centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * radius;
            lines?.AddTriangle(centre, previous, p, faceColour, overlay);
            Line(previous, p, edgeColour);
            previous = p;
        }
        Line(previous, centre, edgeColour);
        End();
    }

    private static void CircleXZ(Vector3 centre, float radius, float arcLength, Color colour, Func<Vector3, Vector3>? through) =>
        Circle(centre, radius, arcLength, colour, through, xz: true);

    private static void Circle(Vector3 centre, float radius, float arcLength, Color colour, Func<Vector3, Vector3>? through, bool xz)
    {
        var segments = CircleSegments(radius, arcLength);
        var previous = Through(centre + Point(0f, radius, xz), through);
        for (var i = 1; i <= segments; i++)
        {
            var p = Through(centre + Point(MathF.PI * 2f * i / segments, radius, xz), through);
            Line(previous, p, colour);
            previous = p;
        }
    }

    private static Vector3 Point(float angle, float radius, bool xz) =>
        xz ? new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius) : new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);

    private static Vector3 Through(Vector3 p, Func<Vector3, Vector3>? through) => through != null ? through(p) : p;

    private static Vector3 Normalise(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;

    private static void Line(Vector3 a, Vector3 b, Color colour) => _drawLineFuncs[(int)DrawLineFunc]?.Invoke(a, b, colour);

    private static void Begin() => _drawLineOverrideLock++;

    private static void End()
    {
        if (--_drawLineOverrideLock <= 0)
        {
            _drawLineOverrideLock = 0;
            _overrideDrawLineFunc = EDrawLineFunc.Null;
        }
    }
}
