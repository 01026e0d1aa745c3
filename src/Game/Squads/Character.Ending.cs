using System.Numerics;

public sealed partial class Character
{
    /// <summary>Half the length of the line along the chest where members stand at the end.</summary>
    public const float ENDING_HALF_LINE = 2f;

    /// <summary>How far in front of its point on the line a member of the first row stops.</summary>
    public const float ENDING_STAND_OFF = 3f;

    /// <summary>A member's width: no two members stand closer at the chest.</summary>
    public const float MEMBER_WIDTH = 0.8f;

    /// <summary>Random points drawn for a place in a row before the row counts as full.</summary>
    public const int ENDING_DRAWS = 8;

    /// <summary>
    /// A place at the chest clear of the members that already took theirs: a random point along the chest (drawn
    /// again while it falls too near one taken), then, once the line is full, the same in rows behind it. Returns
    /// the point on the line to face and the place to walk to; the place is recorded with the squad.
    /// </summary>
    private (Vector3 Face, Vector3 Spot) ChooseEndingSpot(Transform chest)
    {
        var taken = EngineObject.Exists(_squad) ? _squad!._pTakenSpots : null;
        var random = Engine!.Random;
        var from = Transform.Position;
        for (var row = 0; ; row++)
        {
            // The last row tried takes the last draw whatever it meets, so a crowd of any size ends somewhere.
            var last = row >= 63;
            for (var draw = 0; draw < ENDING_DRAWS * 2; draw++)
            {
                // Random draws first; then the row's slots in order, so a free slot is never missed.
                var offset = draw < ENDING_DRAWS
                    ? random.Range(-ENDING_HALF_LINE, ENDING_HALF_LINE)
                    : -ENDING_HALF_LINE + (draw - ENDING_DRAWS) * (2f * ENDING_HALF_LINE / (ENDING_DRAWS - 1));
                var p = chest.Position + chest.Right * offset;
                var face = new Vector3(p.X, from.Y, p.Z);
                var towards = face - from;
                towards.Y = 0f;
                var forward = towards.LengthSquared() > 1e-8f ? Vector3.Normalize(towards) : Vector3.UnitZ;
                var spot = face - forward * (ENDING_STAND_OFF + row * MEMBER_WIDTH * 1.1f);
                if (taken == null || taken.IsClear(spot) || (last && draw == ENDING_DRAWS * 2 - 1))
                {
                    taken?.Add(spot);
                    return (face, spot);
                }
            }
        }
    }
}
