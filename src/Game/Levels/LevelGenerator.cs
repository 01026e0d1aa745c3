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
    public const float FIRST_LENGTH = 88f;

    /// <summary>How much longer each endless level is than the one before.</summary>
    public const float LENGTH_STEP = 6f;

    /// <summary>The longest a generated level gets (endless level 20 on).</summary>
    public const float MAX_LENGTH = 202f;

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
        beats.Add(LevelBeat.Runners(4, -side * 1.6f, 2));
        most += 2;
        beats.Add(LevelBeat.Pit(8, side));
        beats.Add(LevelBeat.Saw(28, -side * 3.6f, side * 2.6f, SawDuration(number, rng)));

        // Then stretches that each end in a wall: hazards first, then runners on alternate halves (far enough apart to
        // steer from one to the next) that a squad needs to pay it. A wall costs the most members a perfect run brings
        // less a few to spare, fewer the higher the number.
        var z = 38f;
        var lastSide = side;
        var walls = Walls(number);
        var stretch = (length - 14f - z) / walls;
        for (var w = 0; w < walls; w++)
        {
            var wallAt = 38f + (stretch * (w + 1));
            var clusters = stretch >= 44f && rng.Chance(0.6f) ? 2 : 1;
            var runnersFrom = wallAt - (clusters * 13f) - 2f;
            z = Hazards(rng, number, beats, z, runnersFrom, length);
            z = MathF.Max(z, runnersFrom);
            for (var i = 0; i < clusters; i++)
            {
                lastSide = -lastSide;
                var count = rng.Between(3, number < 6 ? 6 : 5);
                beats.Add(LevelBeat.Runners(z, lastSide * HALF, count));
                most += count;
                z += 13f;
            }
            z = MathF.Max(z, wallAt);
            var spare = Math.Max(3, 7 - (number / 3)) + rng.Between(0, 1);
            var cost = Math.Clamp(most - spare, 1, 50);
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
            z += 10f;
        }
        z = Hazards(rng, number, beats, z, length - 10f, length);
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

    /// <summary>How many walls endless level <paramref name="number"/> has: one up to level 5, two up to 11, then three.</summary>
    public static int Walls(int number) => number < 6 ? 1 : number < 12 ? 2 : 3;

    /// <summary>
    /// Saws and pits from <paramref name="z"/> to <paramref name="until"/>, 14 m apart at first, down to 10 m the
    /// higher the number; the z after the last.
    /// </summary>
    private static float Hazards(SeededRandom rng, int number, List<LevelBeat> beats, float z, float until, float length)
    {
        var gap = MathF.Max(10f, 14f - (number * 0.2f));
        while (z + 4f < until)
        {
            if (rng.Chance(0.6f))
            {
                var sawSide = rng.Side();
                var reach = rng.Range(2.2f, number < 8 ? 2.6f : 3.0f);
                beats.Add(LevelBeat.Saw(z, sawSide * 3.6f, -sawSide * reach, SawDuration(number, rng)));
                z += rng.Range(gap - 2f, gap + 2f);
                continue;
            }
            var at = MathF.Ceiling(z / LevelSceneBuilder.CELL) * LevelSceneBuilder.CELL;
            var cells = number >= 8 && rng.Chance(0.4f) ? 2 : 1;
            if (at + (cells * LevelSceneBuilder.CELL) + 4f > until || at + (cells * LevelSceneBuilder.CELL) > length - 16)
            {
                break;
            }
            beats.Add(LevelBeat.Pit(at, rng.Side(), cells * LevelSceneBuilder.CELL));
            z = at + (cells * LevelSceneBuilder.CELL) + rng.Range(gap - 4f, gap);
        }
        return z;
    }

    /// <summary>The length of endless level <paramref name="number"/>: 88 m, 6 m more each level, at most 202 m.</summary>
    public static float Length(int number) => MathF.Min(MAX_LENGTH, FIRST_LENGTH + (LENGTH_STEP * (number - 1)));

    /// <summary>Seconds of one slide of a saw: slower early on, down to 0.9 s.</summary>
    private static float SawDuration(int number, SeededRandom rng) =>
        MathF.Round(MathF.Max(0.9f, 1.6f - (0.05f * number) + rng.Range(-0.1f, 0.1f)), 2);
}
