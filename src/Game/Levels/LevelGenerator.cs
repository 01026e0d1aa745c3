/// <summary>
/// Makes a level in the level format from a seed and an endless level number: the same pair gives the same level on
/// every machine. It opens with a gate that asks for steering (a pit on one half, then a saw on the other), then lays
/// stretches of loose runners before walls and wall groups a well-steered squad can pay, with saws and pits between
/// them. The higher the number, the longer the level, the fewer members it starts with, the smaller the squad's spare
/// members at each wall and the more and faster its hazards. Whether a level can be won is not promised here:
/// <see cref="LevelProof"/> proves it.
/// </summary>
public static class LevelGenerator
{
    /// <summary>The length of endless level 1.</summary>
    public const float FIRST_LENGTH = 96f;

    /// <summary>The longest a generated level gets.</summary>
    public const float MAX_LENGTH = 232f;

    /// <summary>The themes generated levels take: every theme but Lvl 1's.</summary>
    public static readonly string[] THEMES = ["Autumn", "Desert", "Winter", "Blossom"];

    private const float HALF = 2.4f;

    /// <summary>The level of <paramref name="seed"/> at endless level <paramref name="number"/> (1 or more).</summary>
    public static LevelFile Generate(int seed, int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        var rng = new SeededRandom(((ulong)(uint)seed << 20) ^ (ulong)number ^ 0x5EED_1E7E_1000UL);
        var length = Length(number);
        var members = number < 4 ? 4 : number < 10 ? 3 : 2;
        var beats = new List<LevelBeat>();
        var most = members;

        // The gate: a pit on one half, a saw sweeping the other, so steering held either way loses early.
        var side = rng.Side();
        beats.Add(LevelBeat.Runners(8, -side * 1.6f, 2));
        most += 2;
        beats.Add(LevelBeat.Pit(16, side));
        beats.Add(LevelBeat.Saw(36, -side * 3.6f, side * 2.6f, SawDuration(number, rng)));

        var z = 46f;
        var lastSide = side;
        var walls = 0;
        while (z < length - 34)
        {
            var hazard = rng.NextDouble();
            if (hazard < 0.55 || most < 6 || walls == 0)
            {
                // Runners on alternate halves, far enough apart to steer from one to the next, then a wall.
                var clusters = rng.Between(1, 2);
                for (var i = 0; i < clusters; i++)
                {
                    lastSide = -lastSide;
                    var count = rng.Between(3, number < 6 ? 6 : 5);
                    beats.Add(LevelBeat.Runners(z, lastSide * HALF, count));
                    most += count;
                    z += rng.Range(12f, 15f);
                }
                var spare = Math.Max(3, 7 - (number / 3)) + rng.Between(0, 1);
                var cost = Math.Clamp(most - spare, 1, 50);
                walls++;
                if (rng.Chance(0.35f) && cost >= 3)
                {
                    // The wall to pay stands on the half the squad comes from, with the last runners.
                    var dear = Math.Min(50, cost + rng.Between(3, 8));
                    beats.Add(lastSide < 0 ? LevelBeat.Group(z, cost, dear) : LevelBeat.Group(z, dear, cost));
                }
                else
                {
                    beats.Add(LevelBeat.Wall(z, cost));
                }
                most -= cost;
                z += rng.Range(10f, 14f);
            }
            else if (hazard < 0.8)
            {
                var sawSide = rng.Side();
                var reach = rng.Range(2.2f, number < 8 ? 2.8f : 3.2f);
                beats.Add(LevelBeat.Saw(z, sawSide * 3.6f, -sawSide * reach, SawDuration(number, rng)));
                z += rng.Range(10f, 14f);
            }
            else
            {
                var at = MathF.Ceiling(z / LevelSceneBuilder.CELL) * LevelSceneBuilder.CELL;
                var cells = number >= 8 && rng.Chance(0.4f) ? 2 : 1;
                if (at + (cells * LevelSceneBuilder.CELL) > length - 16)
                {
                    break;
                }
                beats.Add(LevelBeat.Pit(at, rng.Side(), cells * LevelSceneBuilder.CELL));
                z = at + (cells * LevelSceneBuilder.CELL) + rng.Range(8f, 12f);
            }
        }
        // A last cluster to carry to the chest, clear of the last wall and the end point.
        if (z < length - 6)
        {
            beats.Add(LevelBeat.Runners(z, -lastSide * HALF, rng.Between(2, 4)));
        }

        // Scenery along the road: bends and watchers, and now and then a cube stack to bump.
        for (var at = 20f; at < length; at += rng.Range(30f, 50f))
        {
            beats.Add(LevelBeat.Bend(at, MathF.Round(rng.Range(-5f, 5f), 1), MathF.Round(rng.Range(0.3f, 0.6f), 2)));
        }
        for (var at = 14f; at < length; at += rng.Range(18f, 30f))
        {
            beats.Add(LevelBeat.Enemy(at, rng.Side()));
        }
        var theme = THEMES[rng.Below(THEMES.Length)];
        return new LevelFile(number, theme, length, members, number < 6 ? 1.2f : 1.1f, seed, beats.OrderBy(b => b.At).ToList());
    }

    /// <summary>The length of endless level <paramref name="number"/>: 96 m, 8 m more each level, at most 232 m.</summary>
    public static float Length(int number) => MathF.Min(MAX_LENGTH, FIRST_LENGTH + (8f * (number - 1)));

    /// <summary>Seconds of one slide of a saw: slower early on, down to 0.9 s.</summary>
    private static float SawDuration(int number, SeededRandom rng) =>
        MathF.Round(MathF.Max(0.9f, 1.6f - (0.05f * number) + rng.Range(-0.1f, 0.1f)), 2);
}
