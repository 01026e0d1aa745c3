/*
 * Checks the names made from a level index: the scene name counts from one, the best-score key
 * uses the index as it is.
 */
namespace Game.Tests.Levels;

public sealed class NumberedNamesTests
{
    /// <summary>
    /// The scene number is the index plus one and wraps: int.MaxValue gives -2147483648, and -1
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, "Lvl 1", "LVL_BEST_0")]
    [InlineData(9, "Lvl 10", "LVL_BEST_9")]
    [InlineData(4095, "Lvl 4096", "LVL_BEST_4095")]
    [InlineData(5000, "Lvl 5001", "LVL_BEST_5000")]
    [InlineData(-1, "Lvl 0", "LVL_BEST_-1")]
    [InlineData(int.MaxValue, "Lvl -2147483648", "LVL_BEST_2147483647")]
    public void NamesAreThePrefixAndTheNumberAndKeptOnceMade(int number, string scene, string best)
    {
        Assert.Equal(scene, LevelController.LevelSceneName(number));
        Assert.Equal(best, LevelProgress.BestKey(number));
        // Only indexes from 0 up to, not including, MAX_KEPT must return the same string instance.
        if (number is >= 0 and < NumberedNames.MAX_KEPT)
        {
            // Asked for again at every win and load: the same text, not a new one.
            Assert.Same(LevelController.LevelSceneName(number), LevelController.LevelSceneName(number));
            Assert.Same(LevelProgress.BestKey(number), LevelProgress.BestKey(number));
        }
    }
}
