/*
 * Tests a log store of fixed size that keeps text entries in a circular character array and drops
 * the oldest to make room. Entries reads a buffer back as a list with a level prefix, and most
 * tests compare that list or the drop count. One property test runs random sequences against a
 * simple list that follows the same size rule. The engine scope supplies the clock for time stamps
 * and the log that receives errors and dumps.
 */
using FsCheck;
using FsCheck.Fluent;
using VelmoEngine;

namespace Framework.Tests.Diagnostics;

[Collection(StaticStateCollection.Name)]
public sealed class LogBufferTests : IDisposable
{
    private readonly EngineScope _scope = new(step: 0.5f);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Flattens the three level callbacks into one list, so that a comparison covers level, text
    /// and order, oldest entry first.
    /// </summary>
    private static List<string> Entries(LogBuffer buffer)
    {
        var entries = new List<string>();
        buffer.ForEachEntry(m => entries.Add("M:" + m), w => entries.Add("W:" + w), e => entries.Add("E:" + e));
        return entries;
    }

    /// <summary>
    /// The smallest size still has one character, 2 to the power 0, and not none.
    /// </summary>
    [Theory]
    [InlineData(LogBuffer.EBufferSize.ZERO, 1)]
    [InlineData(LogBuffer.EBufferSize.TEST, 32)]
    [InlineData(LogBuffer.EBufferSize._1K, 1024)]
    [InlineData(LogBuffer.EBufferSize._2K, 2048)]
    [InlineData(LogBuffer.EBufferSize._1M, 1 << 20)]
    [InlineData(LogBuffer.EBufferSize._512M, 1 << 29)]
    public void SizesArePowersOfTwo(LogBuffer.EBufferSize size, int chars) =>
        Assert.Equal(chars, LogBuffer.GetBufferSizeInChars(size));

    /// <summary>
    /// The limit is inclusive: 1020 + 4 = 1024 just fits, and 1021 is refused with an error in the
    /// engine log.
    /// </summary>
    [Theory]
    [InlineData(1020, true)]
    [InlineData(1021, false)]
    public void AnEntryNeedsItsLengthPlusFour(int length, bool fits)
    {
        var buffer = new LogBuffer(LogBuffer.EBufferSize._1K);
        buffer.Log("kept");
        buffer.Log(new string('x', length));

        Assert.Equal(!fits, _scope.Log.Contains("[LogBuffer] message too long", LogLevel.Error));
        // A refused entry leaves the stored ones untouched; one that fits drops the older entry to make room.
        Assert.Equal(fits ? ["M:" + new string('x', length)] : new[] { "M:kept" }, Entries(buffer));
    }

    [Fact]
    public void EntriesPastTheEndDropTheOldestAndWrapAroundTheArray()
    {
        var buffer = new LogBuffer(LogBuffer.EBufferSize.TEST);
        buffer.Log("one..");
        buffer.LogWarning("two..");
        buffer.LogError("three");
        // 3 x 8 characters used; the fourth needs 9 and drops the first; the fifth (14) runs past the end of the array.
        buffer.Log("four.");
        buffer.LogWarning("fifth-entry");

        Assert.Equal(["E:three", "M:four.", "W:fifth-entry"], Entries(buffer));
        // An entry takes its length plus 3, and one character must stay free. The fourth would
        // need 24 + 8 + 1 = 33 of 32, so "one.." goes. The fifth would need 24 + 14 + 1 = 39, so
        // "two.." goes, leaving 16 + 14 + 1 = 31.
        Assert.Equal(2, buffer._pDropCount);
        Assert.InRange(buffer._pFirstEntryPos, 0, 31);
        // Unlike the first position, the next one may lie beyond index 31; it is bounded by its
        // distance from the first, at most the array's length.
        Assert.InRange(buffer._pNextEntryPos, buffer._pFirstEntryPos, buffer._pFirstEntryPos + 32);
    }

    [Fact]
    public void TimeStampsCarryTheRealTimeSinceLaunch()
    {
        // 25 frames of 0.5 seconds give the 12.5 in the stamp.
        _scope.Host.StepFrames(25);
        var buffer = new LogBuffer(LogBuffer.EBufferSize._1K, isShowTimeStamp: true);
        buffer.Log("x");

        Assert.Equal(["M:@12.5: x"], Entries(buffer));
    }

    [Fact]
    public void ADumpWritesEveryEntryAtItsLevelAndClears()
    {
        var buffer = new LogBuffer(LogBuffer.EBufferSize._1K);
        buffer.Log("m");
        buffer.LogWarning("w");
        buffer.LogError("e");
        // This dump keeps the entries, so the next one writes them again without a prefix and then
        // clears, as it does by default. Each level therefore appears twice.
        buffer.DumpToEngineLog("[Dump] ", isClearLog: false);
        buffer.DumpToEngineLog();

        Assert.Equal(["[Dump] m", "m"], _scope.Log.At(LogLevel.Message));
        Assert.Equal(["[Dump] w", "w"], _scope.Log.At(LogLevel.Warning));
        Assert.Equal(["[Dump] e", "e"], _scope.Log.At(LogLevel.Error));
        Assert.Empty(Entries(buffer));
        Assert.Equal(0, buffer._pDropCount);
    }

    [Fact]
    public void StoringAllocatesNothing()
    {
        var buffer = new LogBuffer(LogBuffer.EBufferSize._4K, isShowTimeStamp: true);
        // A constant, so the loop allocates nothing itself and any bytes measured come from the
        // buffer.
        const string message = "a line of the log";
        var bytes = Allocations.SteadyBytes(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                buffer.Log(message);
            }
        });
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void AnySequenceKeepsTheNewestEntriesThatFit() => PropertyRuns.Check(Prop.ForAll(
        Gen.Zip(Gen.Choose(0, 2), Gen.Choose(0, 40)).ArrayOf().ToArbitrary(),
        steps =>
        {
            var buffer = new LogBuffer(LogBuffer.EBufferSize.TEST);
            var model = new List<string>();
            var dropped = 0;
            var n = 0;
            foreach (var (type, length) in steps)
            {
                // The letter changes with each step, so that neighbouring entries of equal length
                // can still be told apart.
                var text = new string((char)('a' + n++ % 26), length);
                (type switch { 0 => (Action<string, object?>)buffer.Log, 1 => buffer.LogWarning, _ => buffer.LogError })(text, null);
                // A refused entry changes nothing: it pushes out no older entry and isn't counted
                // as dropped.
                if (length + 4 > 32)
                {
                    continue;
                }
                model.Add("MWE"[type] + ":" + text);
                // Subtracting 2 removes the "M:" prefix, which only the model has. The loop keeps
                // at least the newest entry, since even 28 characters need just 28 + 3 + 1 = 32.
                while (model.Sum(e => e.Length - 2 + 3) + 1 > 32)
                {
                    model.RemoveAt(0);
                    dropped++;
                }
            }
            return Entries(buffer).SequenceEqual(model) && buffer._pDropCount == dropped;
        }));
}
