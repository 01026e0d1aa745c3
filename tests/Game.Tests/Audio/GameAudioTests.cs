/*
 * Checks the game's mixer and the registration done by GameAudio.Install. One test builds a mixer
 * alone and drives each exposed parameter; the other installs into a headless engine and looks the
 * same objects up again through its resources.
 */
namespace Game.Tests.Audio;

public class GameAudioTests
{
    [Theory]
    [InlineData("MasterVolume", "Master")]
    [InlineData("MusicMasterVolume", "Master/Music")]
    [InlineData("Music1Volume", "Master/Music/Music1")]
    [InlineData("Music2Volume", "Master/Music/Music2")]
    [InlineData("SFXMaster", "Master/SFX")]
    [InlineData("SFXGUIVolume", "Master/SFX/GUI")]
    [InlineData("SFXGameVolume", "Master/SFX/Game")]
    public void GameMixerExposesEachGroupLevel(string parameter, string path)
    {
        var mixer = GameMixer.Create();
        Assert.True(mixer.SetFloat(parameter, -12f));
        Assert.True(mixer.GetFloat(parameter, out var db));
        Assert.Equal(-12f, db);
        // The parameter must move the group at this path, not merely read back what was stored.
        Assert.Equal(-12f, mixer.FindGroup(path)!.VolumeDb);
        Assert.Equal(7, mixer.ExposedParameters.Count());
    }

    [Fact]
    public void InstallRegistersTheMixerItsGroupsAndEveryClipAndSynthesizesNothing()
    {
        // A fresh instance is needed: the shared one may already hold clips that other tests have
        // synthesized.
        var sounds = new GameSounds();
        using var host = new HeadlessHost();
        GameAudio.Install(host.Engine, sounds);
        host.StepFrames(10);

        var resources = host.Engine.Resources;
        Assert.Same(host.Engine.Audio.Mixer, resources.Load<AudioMixer>(GameMixer.Name));
        Assert.Same(host.Engine.Audio.Mixer.FindGroup("Game"), resources.Load<AudioMixerGroup>("GameMixer/Master/SFX/Game"));
        Assert.Same(sounds.Find("pop_2"), resources.Load<AudioClip>("pop_2"));
        Assert.Equal(sounds.All, host.Engine.Audio.Clips);
        // Clips are made on demand, so ten frames without a sound must leave them all unready.
        Assert.DoesNotContain(sounds.All, c => c.IsReady);
    }
}
