using System.Numerics;

/// <summary>
/// How a wall of a given cost is built: its pieces stand in as few rows as hold them, each row spanning the wall's
/// width, the lower rows taking the spare pieces; the top row breaks first, left to right, so the wall crumbles from
/// the top down.
/// </summary>
public static class WallLayout
{
    /// <summary>The width of a wall across the whole road.</summary>
    public const float FULL_WIDTH = 8f;

    /// <summary>How high every wall stands, whatever its cost.</summary>
    public const float HEIGHT = 2.4f;

    /// <summary>A piece's depth along the track.</summary>
    public const float DEPTH = 0.7f;

    /// <summary>The gap between neighbouring pieces.</summary>
    public const float GAP = 0.06f;

    /// <summary>The most pieces a row of that width holds: six across the road, three across half of it.</summary>
    public static int MostPerRow(float width) => Math.Max(1, (int)MathF.Round(width * 0.75f));

    /// <summary>The fewest rows that hold <paramref name="cost"/> pieces of at most <paramref name="mostPerRow"/> a row.</summary>
    public static int Rows(int cost, int mostPerRow)
    {
        var rows = 1;
        while ((cost + rows - 1) / rows > mostPerRow)
        {
            rows++;
        }
        return rows;
    }

    /// <summary>The local centre and size of each piece of a wall, in breaking order.</summary>
    public static IEnumerable<(Vector3 Position, Vector3 Size)> Pieces(int cost, float width)
    {
        var rows = Rows(cost, MostPerRow(width));
        var rowHeight = HEIGHT / rows;
        for (var row = rows - 1; row >= 0; row--)
        {
            var count = (cost / rows) + (row < cost % rows ? 1 : 0);
            var pieceWidth = width / count;
            for (var i = 0; i < count; i++)
            {
                yield return (new Vector3((-width / 2f) + (pieceWidth * (i + 0.5f)), rowHeight * (row + 0.5f), 0f),
                    new Vector3(pieceWidth - GAP, rowHeight - GAP, DEPTH));
            }
        }
    }

    /// <summary>Builds the pieces of <paramref name="wall"/> as its children, each a box of <paramref name="material"/>.</summary>
    internal static void Build(Wall wall, int cost, float width, Material? material)
    {
        var engine = wall.Engine!;
        var n = 0;
        foreach (var (position, size) in Pieces(cost, width))
        {
            var piece = new SceneObject("Piece " + ++n, engine);
            // Filled in while inactive, so that the piece wakes whole.
            piece.SetActive(false);
            piece.Transform.SetParent(wall.Transform, worldPositionStays: false);
            piece.Transform.LocalPosition = position;
            piece.Transform.LocalScale = size;
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Box;
            renderer.SharedMaterial = material;
            piece.AddComponent<Destructable>();
            piece.SetActive(true);
        }
    }
}
