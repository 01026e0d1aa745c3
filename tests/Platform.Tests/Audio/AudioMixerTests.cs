/*
 * Checks the mixer's exposed volume parameters, its group tree and the decibel conversions. The
 * mixer tests start from the tree built by MixerFixture, set levels by parameter name and read
 * back either the stored level or a group's effective gain. Levels are in decibels and gains are
 * linear factors, with -80 dB standing for complete silence.
 */
namespace Platform.Tests.Audio;

public class AudioMixerTests
{
    [Fact]
    public void UnknownParameterIsRefused()
    {
        var mixer = MixerFixture.Create();
        Assert.False(mixer.SetFloat("Nope", 0f));
        Assert.False(mixer.GetFloat("Nope", out var db));
        Assert.Equal(0f, db);
        Assert.False(mixer.SetFloat(null!, 0f));
    }

    /// <summary>
    /// Levels are kept between -80 and 20 dB, and NaN becomes silence instead of spreading into the
    /// gains.
    /// </summary>
    [Theory]
    [InlineData(-200f, -80f)]
    [InlineData(40f, 20f)]
    [InlineData(float.NaN, -80f)]
    [InlineData(-6f, -6f)]
    public void LevelsAreClamped(float set, float expected)
    {
        var mixer = MixerFixture.Create();
        mixer.SetFloat("MasterVolume", set);
        mixer.GetFloat("MasterVolume", out var db);
        Assert.Equal(expected, db);
    }

    /// <summary>
    /// A group's gain is the product of its own and those of its ancestors: -6.0206 dB is a factor
    /// of 0.5, and two of them give 0.25. At -80 dB the gain is exactly 0, while -79.9 dB still
    /// gives about 0.0001.
    /// </summary>
    [Theory]
    [InlineData("Master/SFX/Game", 0f, 0f, 0f, 1.0)]
    [InlineData("Master/SFX/Game", -6.0206f, 0f, 0f, 0.5)]
    [InlineData("Master/SFX/Game", -6.0206f, -6.0206f, 0f, 0.25)]
    [InlineData("Master/SFX/Game", 0f, 0f, -80f, 0.0)]
    [InlineData("Master/SFX/Game", -80f, 0f, 0f, 0.0)]
    [InlineData("Master/SFX/Game", -79.9f, 0f, 0f, 0.000101)]
    public void GroupGainMultipliesDownTheTree(string path, float gameDb, float sfxDb, float masterDb, double expected)
    {
        var mixer = MixerFixture.Create();
        mixer.SetFloat("SFXGameVolume", gameDb);
        mixer.SetFloat("SFXMaster", sfxDb);
        mixer.SetFloat("MasterVolume", masterDb);
        Assert.Equal(expected, mixer.FindGroup(path)!.EffectiveGain, 5);
    }

    [Fact]
    public void TreeMisuseFailsClearly()
    {
        var mixer = MixerFixture.Create();
        var other = new AudioMixer("Other");
        // The three refusals are a group name already in use, a parent that belongs to another
        // mixer, and a parameter name that is already exposed.
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("SFX"));
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("X", other.Master));
        Assert.Throws<ArgumentException>(() => mixer.ExposeVolume("MasterVolume", mixer.FindGroup("SFX")!));
    }

    /// <summary>
    /// A gain of 0.0001 is -80 dB and therefore comes back as 0, so the round trip loses it;
    /// 0.00011 lies just above the limit and survives. A gain of 0 gives -80, not minus infinity.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0.5f, -6.0206f, 0.5f)]
    [InlineData(0.0001f, -80f, 0f)]
    [InlineData(0f, -80f, 0f)]
    [InlineData(0.00011f, -79.172f, 0.00011f)]
    public void DecibelConversionsTreatMinus80AsSilence(float gain, float db, float back)
    {
        Assert.Equal(db, Decibels.FromGain(gain), 3);
        Assert.Equal(back, Decibels.ToGain(db), 5);
    }
}
