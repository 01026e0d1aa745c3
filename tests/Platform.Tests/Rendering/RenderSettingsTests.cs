
/*
 * Checks how RenderSettings normalises the frame rate and moves between quality levels. Each test
 * builds its own settings object and reads the outcome back through its properties, so no state
 * passes between tests. The bad calls come from a table of delegates run by one theory.
 */
namespace Platform.Tests.Rendering;

public sealed class RenderSettingsTests
{
    /// <summary>
    /// An asked rate of zero or below reads back as -1 while pacing falls to 60, so -5 gives -1 and
    /// 60. A positive rate such as 300 goes through unchanged to both properties.
    /// </summary>
    [Theory]
    [InlineData(60, 60, 60)]
    [InlineData(300, 300, 300)]
    [InlineData(0, -1, 60)]
    [InlineData(-5, -1, 60)]
    public void TargetFrameRateReadsBackWhatTheHostUses(int asked, int reported, int paced)
    {
        var settings = new RenderSettings { TargetFrameRate = asked };
        Assert.Equal(reported, settings.TargetFrameRate);
        Assert.Equal(paced, settings.EffectiveFrameRate);
    }

    [Fact]
    public void CheapChangeKeepsTheMeshDetailAndExpensiveChangeTakesIt()
    {
        var settings = new RenderSettings();
        var changes = new List<int>();
        settings.QualityLevelChanged += changes.Add;
        Assert.Equal("High", settings.CurrentQuality.Name);
        Assert.Equal(MeshDetail.High, settings.MeshDetail);

        settings.SetQualityLevel(settings.IndexOfQualityLevel("Low"), applyExpensiveChanges: false);
        Assert.Equal("Low", settings.CurrentQuality.Name);
        Assert.False(settings.FullShading);
        Assert.Equal(MeshDetail.High, settings.MeshDetail);

        // The level is already 0 here, so this call applies the mesh detail held back before and
        // raises no event. That is why the list of changes ends as 0, 2 and not 0, 0, 2.
        settings.SetQualityLevel(0, applyExpensiveChanges: true);
        Assert.Equal(MeshDetail.Low, settings.MeshDetail);

        // Setting the property takes the expensive changes too, as the mesh detail shows.
        settings.QualityLevel = 2;
        Assert.True(settings.FullShading);
        Assert.Equal(MeshDetail.High, settings.MeshDetail);
        Assert.Equal(new[] { 0, 2 }, changes);
    }

    [Fact]
    public void QualityLevelsCanBeReplaced()
    {
        var settings = new RenderSettings();
        settings.SetQualityLevels([new QualityLevel("Fastest", false, MeshDetail.Low), new QualityLevel("Fantastic", true, MeshDetail.High)], 0);
        Assert.Equal(new[] { "Fastest", "Fantastic" }, settings.QualityLevels.Select(l => l.Name));
        Assert.Equal(0, settings.QualityLevel);
        Assert.Equal(-1, settings.IndexOfQualityLevel("High"));
    }

    public static TheoryData<string, Action<RenderSettings>> Misuse => new()
    {
        { "level past the end", s => s.QualityLevel = 3 },
        { "negative level", s => s.SetQualityLevel(-1, true) },
        { "no levels", s => s.SetQualityLevels([], 0) },
        { "same name twice", s => s.SetQualityLevels([new QualityLevel("A", false, MeshDetail.Low), new QualityLevel("A", true, MeshDetail.High)], 0) },
        { "current outside", s => s.SetQualityLevels([new QualityLevel("A", false, MeshDetail.Low)], 1) },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void RefusesBadQualitySettings(string what, Action<RenderSettings> act)
    {
        _ = what;
        var settings = new RenderSettings();
        // ThrowsAny also accepts types derived from ArgumentException. The check after it shows
        // that a refused call leaves the current level alone.
        Assert.ThrowsAny<ArgumentException>(() => act(settings));
        Assert.Equal("High", settings.CurrentQuality.Name);
    }
}
