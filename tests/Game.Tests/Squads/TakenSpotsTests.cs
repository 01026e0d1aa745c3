/*
 * Compares TakenSpots, which answers whether a place is clear of those already taken, with a plain
 * scan of the list it was given. The tests hold on to that list themselves, so they can watch Add
 * and Clear change it and can alter it directly. Random draws test the answers, edits from outside
 * test that they keep up, and a reserved fill tests for allocations.
 */
using System.Numerics;

namespace Game.Tests.Squads;

public sealed class TakenSpotsTests
{
    /// <summary>Whether a place is clear agrees with a check against every taken place, over grids of any cell size.</summary>
    [Theory]
    [InlineData(1, 0.8f, 200)]
    [InlineData(2, 0.8f, 600)]
    [InlineData(3, 0.05f, 300)]
    [InlineData(4, 5f, 100)]
    public void AgreesWithCheckingEveryTakenPlace(int seed, float width, int places)
    {
        var random = new Platform.Numerics.RandomSource(seed);
        var list = new List<Vector3>();
        var taken = new TakenSpots(list, width);
        Vector3 Draw() => new(random.Range(-10f, 10f), random.Range(0f, 1f), random.Range(-10f, 10f));
        // Three draws per wanted place, so many land close to a taken one and the refusing answer
        // is tested too.
        for (var i = 0; i < places * 3; i++)
        {
            var spot = Draw();
            // Only x and z count, so height is ignored, and a place exactly one width away is
            // still clear.
            var clear = list.TrueForAll(o => (o.X - spot.X) * (o.X - spot.X) + (o.Z - spot.Z) * (o.Z - spot.Z) >= width * width);
            Assert.Equal(clear, taken.IsClear(spot));
            if (clear && list.Count < places)
            {
                taken.Add(spot);
            }
        }
        Assert.Equal(list.Count, list.Distinct().Count());
    }

    [Fact]
    public void FollowsItsListClearedAndCutShortAndIsFreedByClear()
    {
        var list = new List<Vector3>();
        var taken = new TakenSpots(list, 1f);
        taken.Add(new Vector3(0, 0, 0));
        taken.Add(new Vector3(5, 0, 5));
        Assert.False(taken.IsClear(new Vector3(0.5f, 3f, 0.5f)));
        // The list is the squad's: changed from outside, the grid catches up.
        list.RemoveAt(0);
        Assert.True(taken.IsClear(new Vector3(0.5f, 0, 0.5f)));
        Assert.False(taken.IsClear(new Vector3(5.5f, 0, 5.5f)));
        list.Add(new Vector3(-3, 0, -3));
        Assert.False(taken.IsClear(new Vector3(-3.2f, 0, -2.9f)));
        taken.Clear();
        Assert.Empty(list);
        Assert.True(taken.IsClear(new Vector3(5, 0, 5)));
    }

    [Fact]
    public void TakingReservedPlacesAllocatesNothing()
    {
        var list = new List<Vector3>();
        var taken = new TakenSpots(list, 0.8f);
        taken.Reserve(256);
        var bytes = Allocations.OneOffBytes(taken.Clear, () =>
        {
            for (var i = 0; i < 256; i++)
            {
                // Sixteen by sixteen, 0.9 apart against a width of 0.8, so all 256 are clear: i =
                // 17 gives (0.9, 0, 0.9).
                var spot = new Vector3(i % 16 * 0.9f, 0, i / 16 * 0.9f);
                if (taken.IsClear(spot))
                {
                    taken.Add(spot);
                }
            }
        });
        Assert.Equal(256, list.Count);
        Assert.Equal(0, bytes);
    }
}
