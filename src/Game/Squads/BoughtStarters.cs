using System.Numerics;

/// <summary>
/// Places the extra starting members bought in the shop beside the squad's own as the level starts: loose
/// characters that the squad's sphere meets at once, so they join as any loose character does (sounds, tint, count).
/// </summary>
public sealed class BoughtStarters : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[BoughtStarters] ";

    /// <summary>
    /// Spots beside the squad's own members (x right, z forward, from the squad's centre), nearest first and
    /// alternating sides: every one within reach of a squad sphere of 1.5 that has grown by one member.
    /// </summary>
    private static readonly Vector2[] Spots =
    [
        new(-1.3f, -0.45f), new(1.3f, -0.45f), new(-1.3f, 0.4f), new(1.3f, 0.4f), new(-1.3f, -1.3f), new(1.3f, -1.3f),
        new(-2f, -0.45f), new(2f, -0.45f), new(-2f, 0.4f), new(2f, 0.4f),
    ];

    // Set in the scene: the loose character to place.
    internal ObjectTemplate? _starter;

    [NonSerialized] private readonly List<Character> _placed = new();

    /// <summary>The characters placed at the start of this level.</summary>
    public IReadOnlyList<Character> _pPlaced => _placed;

    /// <summary>The spot of the <paramref name="index"/>-th extra member, from the squad's centre (x right, z forward).</summary>
    public static Vector2 SpotOf(int index) => Spots[index];

    protected override void OnStart()
    {
        base.OnStart();
        var count = Math.Min(Shop._pStarters, Spots.Length);
        if (count == 0)
        {
            return;
        }
        if (_starter == null)
        {
            Platform.Logging.Log.Error(DEBUG_LOG_PREFIX + "No starter template; [" + count + "] bought starters not placed");
            return;
        }
        var engine = Engine!;
        var t = Transform;
        for (var i = 0; i < count; i++)
        {
            var spot = Spots[i];
            var position = t.Position + (t.Right * spot.X) + (t.Forward * spot.Y);
            var placed = engine.Instantiate(_starter, position, t.Rotation);
            placed.Name = "Bought Starter " + (i + 1);
            if (placed.GetComponent<Character>() is { } character)
            {
                _placed.Add(character);
            }
        }
    }
}
