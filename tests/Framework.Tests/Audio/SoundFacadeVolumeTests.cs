/*
 * Checks the facade's volume and mute calls for the mixer channels, and how levels are kept in the
 * engine's preferences. The calls under test are static and reach the facade that currently
 * exists, so a rig has to be alive for them to have an effect. Tests set a level or mute and read
 * the decibels back from the mixer. Persistence tests pass one EngineScope to several rigs, so
 * that the preferences outlive each facade.
 */
using VelmoEngine;
using static VelmoEngine.SoundFacade;

namespace Framework.Tests.Audio;

[Collection(StaticStateCollection.Name)]
public sealed class SoundFacadeVolumeTests
{
    /// <summary>
    /// The stored volume is clamped to 0.0001 to 1, then applied as 20 * log10(volume): 0.25 gives
    /// -12.0412 dB, and the lower bound gives exactly -80 dB, which avoids the logarithm of zero.
    /// So -1 is stored as 0.0001 and 1.5 as 1.
    /// </summary>
    [Theory]
    [InlineData(eVolumeChannels.MUSIC_MASTER, 0f, 0.0001f, "MusicMasterVolume", -80f)]
    [InlineData(eVolumeChannels.MUSIC_MASTER, 0.5f, 0.5f, "MusicMasterVolume", -6.0206f)]
    [InlineData(eVolumeChannels.MASTER, 1.5f, 1f, "MasterVolume", 0f)]
    [InlineData(eVolumeChannels.SFX_MASTER, 0.25f, 0.25f, "SFXMaster", -12.0412f)]
    [InlineData(eVolumeChannels.SFX_GUI, -1f, 0.0001f, "SFXGUIVolume", -80f)]
    [InlineData(eVolumeChannels.SFX_GAME, 0.1f, 0.1f, "SFXGameVolume", -20f)]
    public void VolumeIsClampedStoredAndAppliedInDecibels(eVolumeChannels channel, float set, float stored, string parameter, float db)
    {
        using var rig = new SoundRig();
        SetVolumeLevel(channel, set);
        Assert.Equal(stored, GetVolumeLevel(channel), 5);
        Assert.Equal(db, rig.Db(parameter), 3);
    }

    [Fact]
    public void UserMuteHoldsSilenceWhateverTheVolume()
    {
        using var rig = new SoundRig();
        UserMuteChannel(eVolumeChannels.SFX_GAME, true);
        // The volume is stored while the mute holds the mixer at -80 dB, and shows up as -6.0206
        // dB once the mute is lifted.
        SetVolumeLevel(eVolumeChannels.SFX_GAME, 0.5f);
        Assert.Equal(-80f, rig.Db("SFXGameVolume"));
        Assert.True(IsChannelMutedByUser(eVolumeChannels.SFX_GAME));
        UserMuteChannel(eVolumeChannels.SFX_GAME, false);
        Assert.Equal(-6.0206f, rig.Db("SFXGameVolume"), 3);
    }

    [Fact]
    public void ChannelStaysMutedWhileAnyRequesterHoldsARequest()
    {
        using var rig = new SoundRig();
        var a = new object();
        var b = new object();
        RequestMuteChannel(eVolumeChannels.MASTER, true, a, 0);
        RequestMuteChannel(eVolumeChannels.MASTER, true, b, 5);
        // Withdrawing the request of b leaves that of a in force. Requests are kept apart from the
        // user's own mute, so IsChannelMutedByUser stays false although the channel is silent.
        RequestMuteChannel(eVolumeChannels.MASTER, false, b, 5);
        Assert.Equal(-80f, rig.Db("MasterVolume"));
        Assert.False(IsChannelMutedByUser(eVolumeChannels.MASTER));
        RequestMuteChannel(eVolumeChannels.MASTER, false, a, 0);
        Assert.Equal(0f, rig.Db("MasterVolume"));
    }

    [Fact]
    public void StaticCallsDoNothingWithoutAFacadeOrMixer()
    {
        using (var scope = new EngineScope())
        {
            SetVolumeLevel(eVolumeChannels.MASTER, 0.5f);
            UserMuteChannel(eVolumeChannels.MASTER, true);
            RequestMuteChannel(eVolumeChannels.MASTER, true, new object(), 0);
            // Without a facade the getter answers 0, not the full volume of 1, and the engine's
            // mixer keeps its 0 dB.
            Assert.Equal(0f, GetVolumeLevel(eVolumeChannels.MASTER));
            Assert.False(IsChannelMutedByUser(eVolumeChannels.MASTER));
            Assert.False(_pExists);
            Assert.True(scope.Engine.Audio.Mixer.GetFloat("MasterVolume", out var db) && db == 0f);
        }
        // Here the facade exists but has no mixer, and the set call is dropped in the same way.
        using var rig = new SoundRig(configure: f => f._mixerProject = null);
        SetVolumeLevel(eVolumeChannels.MASTER, 0.5f);
        Assert.Equal(0f, GetVolumeLevel(eVolumeChannels.MASTER));
        Assert.Equal(0f, rig.Db("MasterVolume"));
    }

    /// <summary>
    /// NUM_CHANNELS and -1 are not channels; looking them up must not throw.
    /// </summary>
    [Theory]
    [InlineData(eVolumeChannels.NUM_CHANNELS, "")]
    [InlineData((eVolumeChannels)(-1), "")]
    [InlineData(eVolumeChannels.SFX_GUI, "SFXGUIVolume")]
    public void ChannelNamesItsParameter(eVolumeChannels channel, string parameter) =>
        Assert.Equal(parameter, GetMixerParameter(channel));

    [Fact]
    public void InitialisingSilencesBothMusicTracksButNoChannel()
    {
        using var rig = new SoundRig();
        Assert.Equal(-80f, rig.Db("Music1Volume"));
        Assert.Equal(-80f, rig.Db("Music2Volume"));
        Assert.Equal(0f, rig.Db("MasterVolume"));
        Assert.True(rig.Log.Contains("[SoundFacade] Initialising Sound Facade", LogLevel.Message));
        Assert.True(_pExists);
    }

    [Fact]
    public void MissingMusicGroupsAreReported()
    {
        using var rig = new SoundRig(configure: f =>
        {
            f._mixerGroupMusicTrack1 = null;
            f._mixerGroupMusicTrack2 = null;
        });
        // The messages use their own names for the missing groups, not the field names set to null
        // above.
        Assert.True(rig.Log.Contains("mixerMusicTrack1 has not been set on SoundFacade", LogLevel.Error));
        Assert.True(rig.Log.Contains("mixerMusicTrack2 has not been set on SoundFacade", LogLevel.Error));
    }

    // Levels stored as sfv_k (float) and sfm_k (int) are applied on the mixer when the facade starts.
    [Theory]
    [InlineData(1, 0.5f, 0, "MusicMasterVolume", -6.0206f)]
    [InlineData(4, 0.5f, 1, "SFXGameVolume", -80f)]
    [InlineData(3, 3f, 0, "SFXGUIVolume", 0f)]
    [InlineData(0, 0.25f, 2, "MasterVolume", -80f)]
    public void StoredLevelsAreLoadedAndApplied(int channel, float volume, int mute, string parameter, float db)
    {
        // The preferences must be written before the rig is built, because the facade loads them
        // as it starts. A stored 3 is clamped to 1, giving 0 dB, and a mute value above 0 counts
        // as muted, so 2 silences the channel as 1 does.
        using var scope = new EngineScope();
        scope.Engine.Prefs.SetFloat("sfv_" + channel, volume);
        scope.Engine.Prefs.SetInt("sfm_" + channel, mute);
        using var rig = new SoundRig(saveLevels: true, scope: scope);
        Assert.Equal(db, rig.Db(parameter), 3);
        Assert.Equal(mute > 0, IsChannelMutedByUser((eVolumeChannels)channel));
    }

    [Fact]
    public void LevelsAreSavedAtDestructionOnlyWhenAsked()
    {
        using var scope = new EngineScope();
        var first = new SoundRig(saveLevels: true, scope: scope);
        SetVolumeLevel(eVolumeChannels.MUSIC_MASTER, 0.5f);
        UserMuteChannel(eVolumeChannels.SFX_GUI, true);
        // Setting a level writes nothing yet; the keys appear when the facade is destroyed.
        Assert.False(scope.Engine.Prefs.HasKey("sfv_1"));
        EngineObject.DestroyImmediate(first.Facade.SceneObject);
        var prefs = scope.Engine.Prefs;
        Assert.Equal(0.5f, prefs.GetFloat("sfv_1"));
        Assert.Equal(1, prefs.GetInt("sfm_3"));
        Assert.Equal(0, prefs.GetInt("sfm_0"));
        // Five channels with two keys each, sfv and sfm, including the channels left untouched.
        Assert.Equal(10, prefs.Keys.Count);

        var second = new SoundRig(saveLevels: true, scope: scope);
        Assert.Equal(0.5f, GetVolumeLevel(eVolumeChannels.MUSIC_MASTER));
        Assert.True(IsChannelMutedByUser(eVolumeChannels.SFX_GUI));
        Assert.Equal(-80f, second.Db("SFXGUIVolume"));
        EngineObject.DestroyImmediate(second.Facade.SceneObject);

        // The store is emptied first, so that a key found at the end could only come from the
        // third facade.
        prefs.DeleteAll();
        var third = new SoundRig(saveLevels: false, scope: scope);
        SetVolumeLevel(eVolumeChannels.MASTER, 0.5f);
        EngineObject.DestroyImmediate(third.Facade.SceneObject);
        Assert.Empty(prefs.Keys);
    }
}
