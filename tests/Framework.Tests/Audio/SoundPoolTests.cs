/*
 * Checks the pools behind one-shot and looping sounds: how elements are handed out, taken over,
 * completed and returned, and how spawn behaviours reuse a playing sound. Rig fills a facade with
 * groups of known clip lengths, and tests play them and step the host until the pool's update
 * notices that they ended. A play call returns the source in use, or null when the request is
 * refused. Completion happens in a walk over the used elements, once per frame, so many expected
 * numbers are frame counts. The spawn behaviour registry is static, which ties the class to the
 * static state collection.
 */
using System.Numerics;
using VelmoEngine;

namespace Framework.Tests.Audio;

[Collection(StaticStateCollection.Name)]
public sealed class SoundPoolTests
{
    private const string Base = nameof(SoundSpawnBehaviourBase);

    // Groups: P<n> of priority n (one clip of 8000 frames); SHORT, MID, LONG one clip each; MULTI two clips.
    internal static SoundRig Rig(int oneShots = 32, int loops = 16) => new(oneShots: oneShots, loops: loops, configure: f =>
    {
        for (var p = 0; p <= 5; p++)
        {
            f._soundEffectGroups.Add(SoundRig.Group("P" + p, priority: p, clipFrames: 8000));
        }
        // A default frame renders 800 samples, so SHORT lasts one frame, MID three, LONG five and
        // the P groups ten. The frame counts in the tests follow from these lengths.
        f._soundEffectGroups.Add(SoundRig.Group("SHORT", clipFrames: 800));
        f._soundEffectGroups.Add(SoundRig.Group("MID", clipFrames: 2400));
        f._soundEffectGroups.Add(SoundRig.Group("LONG", clipFrames: 4000));
        // The two lengths differ by one sample, which gives the clips different names, since a
        // clip is named after its length, as len4000 is.
        f._soundEffectGroups.Add(SoundRig.Group("MULTI", clipFrames: [48000, 48001]));
        f._soundEffectGroups.Add(new SoundFacadeSoundEffectInfo { soundGroupName = "EMPTY" });
    });

    [Fact]
    public void PoolMakesNamedElementsAndHandsOutTheHighestIndexFirst()
    {
        using var rig = Rig(oneShots: 3, loops: 2);
        Assert.Equal("OneShotSFXPool0", rig.OneShots[0].SceneObject.Name);
        Assert.Equal("LoopingSFXPool1", rig.Loops[1].SceneObject.Name);
        Assert.Same(rig.Facade.Transform, rig.OneShots[2].Transform.Parent);
        // Free elements are taken from the end of the list: index 2, then 1. The report lists used
        // elements in the order they were taken.
        Assert.Same(rig.OneShots[2], rig.OneShots.GetFreeElement(0));
        Assert.Same(rig.OneShots[1], rig.OneShots.GetFreeElement(0));
        Assert.Equal("Unused Elements\nOneShotSFXPool0\n\n\nUsed Elements\nOneShotSFXPool2\nOneShotSFXPool1\n", rig.OneShots.ReportPools());
    }

    [Fact]
    public void FullPoolTakesOverOnlyAStrictlyLowerPriority()
    {
        using var rig = Rig(oneShots: 2);
        var facade = rig.Facade;
        var called = new List<string>();
        var five = facade.PlayOneShotSFX("P5", onCompletedAction: i => called.Add(i.soundGroupName));
        var one = facade.PlayOneShotSFX("P1", onCompletedAction: i => called.Add(i.soundGroupName));
        var three = facade.PlayOneShotSFX("P3");
        Assert.NotNull(five);
        // The pool holds P5 and P1. P3 takes the element of P1, so the same source comes back and
        // now plays another group.
        Assert.Same(one, three);
        Assert.Equal("P3", rig.OneShots.GetUsedElement(1)._pSoundEffectInfo!.soundGroupName);
        // With P5 and P3 in use, P1 is lower than both and P3 is only equal to the lowest, so both
        // are refused. A refused one-shot logs no error, while the looping pool does.
        Assert.Null(facade.PlayOneShotSFX("P1"));
        Assert.Null(facade.PlayOneShotSFX("P3"));
        Assert.False(rig.Log.Contains("No free elements!"));
        // Twenty frames outlast the ten-frame clips, so the two remaining sounds have ended and
        // their elements are back.
        rig.Host.StepFrames(20);
        // The caller of a sound that was taken over is never told it ended.
        Assert.Equal(["P5"], called);
        Assert.Equal(0, rig.OneShots._pUsedCount);
    }

    [Fact]
    public void FullLoopingPoolReportsNoFreeElements()
    {
        using var rig = Rig(loops: 1);
        Assert.NotNull(rig.Facade.PlayLoopingSFX("P0"));
        Assert.Null(rig.Facade.PlayLoopingSFX("P0"));
        Assert.True(rig.Log.Contains("[SoundFacade] No free elements!", LogLevel.Error));
    }

    [Fact]
    public void ReturningTheMiddleElementKeepsTheOthersInOrder()
    {
        using var rig = Rig(oneShots: 4);
        var pool = rig.OneShots;
        var a = pool.GetFreeElement(0)!;
        var b = pool.GetFreeElement(0)!;
        var c = pool.GetFreeElement(0)!;
        pool.ReturnToPool(b);
        Assert.Equal([a, c], new[] { pool.GetUsedElement(0), pool.GetUsedElement(1) });
        // A returned element goes to the end of the free list and is therefore the next one handed
        // out.
        Assert.Same(b, pool.GetFreeElement(0));
        // An element of another pool is ignored: a, c and the reissued b remain in use, which
        // makes three.
        pool.ReturnToPool(rig.Loops[0]);
        Assert.Equal(3, pool._pUsedCount);
    }

    // One-shots played together complete in the order they end, on the update after their last sample is rendered.
    [Theory]
    [InlineData(new[] { "MID", "SHORT", "LONG" }, new[] { "SHORT", "MID", "LONG" }, new[] { 2, 4, 6 })]
    // The element moved into the slot of one that completes waits for the next frame's walk.
    [InlineData(new[] { "LONG", "LONG", "SHORT" }, new[] { "SHORT", "LONG", "LONG" }, new[] { 2, 6, 7 })]
    [InlineData(new[] { "EMPTY", "SHORT" }, new[] { "EMPTY", "SHORT" }, new[] { 1, 2 })]
    public void OneShotsCompleteInOrderOnKnownFrames(string[] played, string[] completed, int[] frames)
    {
        using var rig = Rig();
        var log = new List<(string Group, int Frame)>();
        // Frames are counted from the play calls, whatever the engine's frame count is by then.
        var start = rig.Engine.Time.FrameCount;
        foreach (var group in played)
        {
            rig.Facade.PlayOneShotSFX(group, onCompletedAction: i => log.Add((i.soundGroupName, rig.Engine.Time.FrameCount - start)));
        }
        rig.Host.StepFrames(10);
        Assert.Equal(completed, log.Select(e => e.Group));
        // A clip of n frames completes on frame n + 1: SHORT on 2, MID on 4, LONG on 6. EMPTY has
        // no clip to wait for and completes on the first update.
        Assert.Equal(frames, log.Select(e => e.Frame));
        Assert.Equal(0, rig.OneShots._pUsedCount);
        Assert.Equal(32, rig.OneShots._pFreeCount);
    }

    [Fact]
    public void DelayedSoundStoppedBeforeItStartsNeverPlays()
    {
        using var rig = new SoundRig(step: 0.25f, configure: f => f._soundEffectGroups.Add(SoundRig.Group("SHORT", clipFrames: 800)));
        var completed = 0;
        var source = rig.Facade.PlayOneShotSFX("SHORT", delay: 2f, onCompletedAction: _ => completed++)!;
        // One second of the two-second delay has passed, so the sound is still waiting.
        rig.Host.StepFrames(4);
        Assert.False(source.IsPlaying);
        rig.OneShots.StopAll();
        rig.Host.StepFrame();
        // Stopping a sound that never started still completes it: the callback runs once and the
        // element is returned.
        Assert.Equal(1, completed);
        Assert.Equal(0, rig.OneShots._pUsedCount);
        // Eight frames are 2 s, well past the moment the sound was due. A level of 0 over the
        // whole output shows that nothing was rendered.
        rig.Host.StepFrames(8);
        Assert.Equal(0, rig.Sink.Rms(0, rig.Sink.Frames));
    }

    [Fact]
    public void DelayedSoundStartsWhenDue()
    {
        // The clip lasts a full second, so it is still playing when checked on the second frame,
        // where the 0.5 s delay ends.
        using var rig = new SoundRig(step: 0.25f, configure: f => f._soundEffectGroups.Add(SoundRig.Group("SECOND", clipFrames: 48000)));
        var source = rig.Facade.PlayOneShotSFX("SECOND", delay: 0.5f)!;
        rig.Host.StepFrame();
        Assert.False(source.IsPlaying);
        rig.Host.StepFrame();
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Volumes start from the 0.5 that the test gives each group, so 0.6 is one step up, as 1.1 is
    /// from a pitch of 1. The test compares volume and pitch only when one element is in use, so
    /// those of the first row are not looked at.
    /// </summary>
    public static TheoryData<string, int, bool, float, float, int> Behaviours => new()
    {
        // behaviour, elements in use after two plays, restarted, volume, pitch, callbacks of the first caller
        { nameof(SoundSpawnBehaviourBase), 2, false, 1f, 1f, 1 },
        { nameof(SoundSpawnBehaviourRetrigger), 1, true, 0.5f, 1f, 0 },
        { nameof(SoundSpawnBehaviourIncreaseExistingVolume), 1, false, 0.6f, 1f, 0 },
        { nameof(SoundSpawnBehaviourIncreasePitch), 1, false, 0.5f, 1.1f, 0 },
    };

    [Theory]
    [MemberData(nameof(Behaviours))]
    public void SpawnBehavioursCreateOrModify(string behaviour, int used, bool restarted, float volume, float pitch, int firstCallbacks)
    {
        using var rig = Rig();
        var group = "MULTI";
        foreach (var info in rig.Facade._soundEffectGroups)
        {
            info.volume = 0.5f;
        }
        var first = 0;
        var a = rig.Facade.PlayOneShotSFX(group, onCompletedAction: _ => first++, spawnBehaviour: behaviour)!;
        var clip = a.Clip;
        // Three frames of 800 samples put the first sound at position 2400, which tells a restart
        // (0) from a sound that plays on.
        rig.Host.StepFrames(3);
        var b = rig.Facade.PlayOneShotSFX(group, onCompletedAction: _ => { }, spawnBehaviour: behaviour)!;
        Assert.Equal(used, rig.OneShots._pUsedCount);
        if (used == 1)
        {
            Assert.Same(a, b);
            Assert.Equal(restarted ? 0 : 2400, a.TimeSamples);
            if (!restarted)
            {
                // The clip is compared only for a sound that plays on, because a retrigger may
                // pick the other clip.
                Assert.Same(clip, a.Clip);
            }
            Assert.Equal((volume, pitch), (a.Volume, a.Pitch));
        }
        // Seventy frames outlast the longest clip, 48001 samples or just over 60 frames. Where the
        // second play reused the element, its callback replaced the first, which is why the first
        // caller then hears nothing.
        rig.Host.StepFrames(70);
        Assert.Equal(firstCallbacks, first);
    }

    [Fact]
    public void RetriggerPicksAFreshClip()
    {
        using var rig = Rig();
        var clips = new HashSet<string>();
        for (var i = 0; i < 12; i++)
        {
            // Twelve retriggers must use both MULTI clips between them, and all on one element.
            clips.Add(rig.Facade.PlayOneShotSFX("MULTI", spawnBehaviour: nameof(SoundSpawnBehaviourRetrigger))!.Clip!.Name);
        }
        Assert.Equal(2, clips.Count);
        Assert.Equal(1, rig.OneShots._pUsedCount);
    }

    [Theory]
    [InlineData(nameof(SoundSpawnBehaviourIncreaseExistingVolume))]
    [InlineData(nameof(SoundSpawnBehaviourIncreasePitch))]
    public void ContinuedSoundKeepsItsClipAndPlaysOn(string behaviour)
    {
        using var rig = Rig();
        var source = rig.Facade.PlayLoopingSFX("MULTI", spawnBehaviour: behaviour)!;
        var clip = source.Clip;
        var position = 0;
        // Ten frames cover 8000 samples at normal pitch, far less than the clip, so the loop does
        // not wrap and the position can only grow. A raised pitch advances by more than 800 a
        // frame, hence the lower bound.
        for (var i = 1; i <= 10; i++)
        {
            rig.Host.StepFrame();
            Assert.Same(source, rig.Facade.PlayLoopingSFX("MULTI", spawnBehaviour: behaviour));
            Assert.Same(clip, source.Clip);
            Assert.True(source.IsPlaying && source.Loop);
            // Not restarted: the position only moves on.
            Assert.True(source.TimeSamples >= position + 800, $"{source.TimeSamples} after {position}");
            position = source.TimeSamples;
        }
    }

    [Fact]
    public void AlwaysModifyPlaysNothingWhenTheGroupIsSilent()
    {
        using var rig = Rig();
        // Behaviours are looked up by name, so this one has to be registered before the first play
        // call that names it.
        SoundSpawnBehaviourBase.Register(new ModifyOnly());
        // With no sound of the group playing there is nothing to modify, and no element is taken.
        // Once SHORT plays, the same request returns its source.
        Assert.Null(rig.Facade.PlayOneShotSFX("SHORT", spawnBehaviour: nameof(ModifyOnly)));
        var playing = rig.Facade.PlayOneShotSFX("SHORT");
        Assert.Same(playing, rig.Facade.PlayOneShotSFX("SHORT", spawnBehaviour: nameof(ModifyOnly)));
    }

    [Fact]
    public void CompletionCallbackCannotTakeTheElementThatIsCompleting()
    {
        using var rig = Rig(oneShots: 1);
        AudioSource? replay = null;
        // P5 would normally take over P0 in this pool of one. During the callback the element is
        // still completing and cannot be taken, so the request gives null, and the element is
        // returned afterwards.
        rig.Facade.PlayOneShotSFX("P0", onCompletedAction: _ => replay = rig.Facade.PlayOneShotSFX("P5"));
        rig.Host.StepFrames(12);
        Assert.Null(replay);
        Assert.Equal(0, rig.OneShots._pUsedCount);

        // The same holds for a retrigger, which would otherwise reuse the element of its own
        // group.
        rig.Facade.PlayOneShotSFX("SHORT", onCompletedAction: _ =>
            replay = rig.Facade.PlayOneShotSFX("SHORT", spawnBehaviour: nameof(SoundSpawnBehaviourRetrigger)));
        rig.Host.StepFrames(3);
        Assert.Null(replay);
        Assert.Equal(0, rig.OneShots._pUsedCount);
    }

    [Fact]
    public void UnknownGroupOrBehaviourIsReported()
    {
        using var rig = Rig();
        Assert.Null(rig.Facade.PlayOneShotSFX("NOPE"));
        Assert.True(rig.Log.Contains("No SFX with Group ID Key: NOPE", LogLevel.Error));
        // An unknown behaviour name refuses the sound, and the looping pool is left with no
        // element in use.
        Assert.Null(rig.Facade.PlayLoopingSFX("SHORT", spawnBehaviour: "Mystery"));
        Assert.True(rig.Log.Contains("No spawn behaviour named [Mystery]", LogLevel.Error));
        Assert.Equal(0, rig.Loops._pUsedCount);
    }

    [Fact]
    public void LoopsPlayUntilStoppedByEachKindOfMatch()
    {
        using var rig = Rig();
        var facade = rig.Facade;
        var target = new SceneObject("Runner", rig.Engine).Transform;
        var byGroup = facade.PlayLoopingSFX("SHORT")!;
        var byTag = facade.PlayLoopingSFX("MID", tagName: "crowd")!;
        var byClip = facade.PlayLoopingSFX("LONG")!;
        var byTransform = facade.PlayLoopingSFX("P0", target)!;
        var bySource = facade.PlayLoopingSFX("P1")!;
        // Ten frames are at least as long as each of these clips, so five elements still in use
        // show that loops do not complete by themselves.
        rig.Host.StepFrames(10);
        Assert.Equal(5, rig.Loops._pUsedCount);
        Assert.True(byGroup.Loop && byGroup.IsPlaying);

        facade.StopAllLoopingAudioByGroupName("SHORT");
        facade.StopAllLoopingAudioByTag("crowd");
        // This name belongs to the clip of LONG, which is 4000 samples long.
        facade.StopAllLoopingAudioByClipName("len4000");
        facade.StopAllLoopingAudioByTrackedTransform(target);
        facade.StopLoopingAudioByAudioSource(bySource);
        // Each walk completes every other stopped element: those moved into a freed slot finish on the next frame.
        rig.Host.StepFrame();
        // Of five stopped elements the first walk completes three and leaves two; the next
        // completes one of those, and the third walk takes the last.
        Assert.Equal(2, rig.Loops._pUsedCount);
        rig.Host.StepFrame();
        Assert.Equal(1, rig.Loops._pUsedCount);
        rig.Host.StepFrame();
        Assert.Equal(0, rig.Loops._pUsedCount);
        Assert.All(new[] { byGroup, byTag, byClip, byTransform, bySource }, s => Assert.False(s.IsPlaying));

        facade.PlayLoopingSFX("SHORT");
        facade.PlayLoopingSFX("MID");
        facade.StopAllLoopingAudio();
        // Two stopped loops need two walks, for the same reason.
        rig.Host.StepFrames(2);
        Assert.Equal(0, rig.Loops._pUsedCount);
    }

    [Fact]
    public void QueriesSearchOneShotsThenLoops()
    {
        using var rig = Rig();
        var facade = rig.Facade;
        // The loop is started first, so finding the one-shot shows that the order follows the
        // pools and not the start times.
        var loop = facade.PlayLoopingSFX("LONG", tagName: "t")!;
        var shot = facade.PlayOneShotSFX("LONG", tagName: "t")!;
        Assert.Same(shot, facade.GetPlayingAudioSourceByTag("t"));
        Assert.Same(shot, facade.GetPlayingAudioSourceByClipName("len4000"));
        Assert.Same(loop, facade.GetPlayingAudioSourceByTag("t") == shot ? loop : null);
        // The list already holds an entry. Getting exactly two back shows that the query clears
        // the list before filling it.
        var list = new List<AudioSource> { loop };
        facade.GetAllPlayingAudioSourcesByTag("t", list);
        Assert.Equal([shot, loop], list);
        facade.GetAllPlayingAudioSourcesByClipName("len4000", list);
        Assert.Equal([shot, loop], list);
        Assert.Null(facade.GetPlayingAudioSourceByTag("none"));
    }

    [Fact]
    public void SoundsArePlacedAndFollowTheirTarget()
    {
        using var rig = Rig();
        var target = new SceneObject("Target", rig.Engine).Transform;
        target.Position = new Vector3(1, 2, 3);
        var followed = rig.Facade.PlayOneShotSFX("LONG", target)!;
        var placed = rig.Facade.PlayOneShotSFX("LONG", new Vector3(4, 5, 6))!;
        Assert.Equal(new Vector3(1, 2, 3), followed.Transform.Position);
        Assert.Equal(new Vector3(4, 5, 6), placed.Transform.Position);
        target.Position = new Vector3(7, 8, 9);
        // The target moved after the sound began, and one update is enough for the sound to catch
        // up.
        rig.Host.StepFrame();
        Assert.Equal(new Vector3(7, 8, 9), followed.Transform.Position);
        Assert.Same(followed, rig.OneShots.FindActiveAudioElementByTransform(target)!._pAudioSource);
        // The placed sound has no target to follow, and a search for null must not match it.
        Assert.Null(rig.OneShots.FindActiveAudioElementByTransform(null));
    }

    [Fact]
    public void GroupSettingsReachTheSource()
    {
        using var rig = new SoundRig(configure: f =>
        {
            var g = SoundRig.Group("SET", clipFrames: 48000);
            (g.volume, g.pitch, g.pan, g.space, g.minDistance, g.maxDistance, g.spread) = (0.3f, 1.2f, -0.4f, 0.8f, 2f, 40f, 90f);
            g.rolloffMode = AudioRolloffMode.Linear;
            f._soundEffectGroups.Add(g);
        });
        var s = rig.Facade.PlayOneShotSFX("SET")!;
        // The seven numbers are all different, so two settings swapped on the way to the source
        // would be noticed. Loop is false because this is a one-shot.
        Assert.Equal((0.3f, 1.2f, -0.4f, 0.8f, 2f, 40f, 90f, AudioRolloffMode.Linear, false),
            (s.Volume, s.Pitch, s.PanStereo, s.SpatialBlend, s.MinDistance, s.MaxDistance, s.Spread, s.RolloffMode, s.Loop));
        Assert.Same(rig.Mixer.FindGroup("Game"), s.OutputGroup);
    }

    [Fact]
    public void DebugFlagLogsThePoolReportOnce()
    {
        using var rig = Rig(oneShots: 1);
        rig.Facade._debugReportPoolStatus = true;
        // Two frames with the flag set once yield a single report, so the request does not repeat
        // on each update.
        rig.Host.StepFrames(2);
        Assert.Single(rig.Log.At(LogLevel.Message), m => m.StartsWith("Unused Elements\nOneShotSFXPool0\n", StringComparison.Ordinal));
    }

    /// <summary>
    /// Overrides only the name and the creation rule; the rest comes from the base behaviour.
    /// </summary>
    private sealed class ModifyOnly : SoundSpawnBehaviourBase
    {
        public override string _pBehaviourName => nameof(ModifyOnly);

        public override CREATION_BEHAVIOUR _pCreationBehaviour => CREATION_BEHAVIOUR.ALWAYS_MODIFY;
    }

    [Fact]
    public void OneShotsPlayedAndEndedAllocateNothing()
    {
        using var rig = Rig(oneShots: 4);
        var facade = rig.Facade;
        void Window()
        {
            for (var i = 0; i < 10; i++)
            {
                facade.PlayOneShotSFX("P1");
                facade.PlayOneShotSFX("P3");
                // Twelve frames outlast the ten-frame clips and the update that completes them, so
                // each round starts with a pool of free elements and no takeover is involved.
                rig.Host.StepFrames(12);
            }
        }
        // A first run outside the measurement lets one-time allocations happen before the steady
        // state is measured.
        Window();
        Assert.Equal(0, Allocations.SteadyBytes(Window));
        Assert.Equal(0, rig.OneShots._pUsedCount);
    }
}
