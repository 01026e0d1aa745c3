/*
 * Drives the sound facade's one-shot and looping pools through real play calls and checks what
 * each pool's used list holds afterwards. Every test builds a SoundRig, plays sounds through its
 * facade, and in most cases steps the headless host so that the frame's own walks run. The sound
 * that matters is often placed last in the used list, so a walk that ends one element early fails.
 * SoundFacade._pInstance is static, so the class belongs to the static-state collection, whose
 * tests xUnit does not run in parallel with each other.
 */
using System.Numerics;
using TestKit.Bundles;
using VelmoEngine;

namespace Framework.Tests.Audio;

/// <summary>Every walk of a pool's used list reaches its newest element; take-overs, placed one-shots and scene loads.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SoundPoolWalkTests
{
    // The pool tests' groups (P<n> of priority n, SHORT, MID, LONG), with eight elements of each kind.
    private static SoundRig Rig(int oneShots = 8, int loops = 8) => SoundPoolTests.Rig(oneShots, loops);

    /// <summary>Two older loops, then the newest: LONG, tagged "t", following the returned transform.</summary>
    private static (AudioSource Older1, AudioSource Older2, AudioSource Newest, Transform Target) ThreeLoops(SoundRig rig)
    {
        // Play order decides the places in the used list: SHORT at 0, MID at 1, LONG at 2. Only
        // LONG has the tag "t", the target and the clip len4000, so a filter on any of these has
        // one right answer.
        var target = new SceneObject("Runner", rig.Engine).Transform;
        var older1 = rig.Facade.PlayLoopingSFX("SHORT", tagName: "other")!;
        var older2 = rig.Facade.PlayLoopingSFX("MID")!;
        var newest = rig.Facade.PlayLoopingSFX("LONG", target, tagName: "t")!;
        // Pins the premise of the callers: were new elements put elsewhere in the list, they would
        // no longer test its end.
        Assert.Same(newest, rig.Loops.GetUsedElement(2)._pAudioSource);
        return (older1, older2, newest, target);
    }

    /// <summary>
    /// Each row holds a label for the failure message, the stop call, and whether the two older
    /// loops must stop as well.
    /// </summary>
    public static TheoryData<string, Action<SoundFacade, Transform>, bool> Stops => new()
    {
        { "all", (f, _) => f.StopAllLoopingAudio(), true },
        { "group", (f, _) => f.StopAllLoopingAudioByGroupName("LONG"), false },
        { "tag", (f, _) => f.StopAllLoopingAudioByTag("t"), false },
        { "clip", (f, _) => f.StopAllLoopingAudioByClipName("len4000"), false },
        { "transform", (f, t) => f.StopAllLoopingAudioByTrackedTransform(t), false },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void EveryStopReachesTheNewestLoop(string what, Action<SoundFacade, Transform> stop, bool stopsAll)
    {
        using var rig = Rig();
        var (older1, older2, newest, target) = ThreeLoops(rig);
        rig.Host.StepFrames(2);

        stop(rig.Facade, target);
        rig.Host.StepFrames(3);

        Assert.False(newest.IsPlaying, what);
        Assert.Equal(!stopsAll, older1.IsPlaying);
        Assert.Equal(!stopsAll, older2.IsPlaying);
        // A filtered stop frees one of three elements and leaves 2 in use; the full stop leaves 0.
        Assert.Equal(stopsAll ? 0 : 2, rig.Loops._pUsedCount);
    }

    [Fact]
    public void EverySearchReachesTheNewestElement()
    {
        using var rig = Rig();
        var (_, _, newest, target) = ThreeLoops(rig);
        var pool = rig.Loops;

        Assert.Same(newest, rig.Facade.GetPlayingAudioSourceByTag("t"));
        Assert.Same(newest, rig.Facade.GetPlayingAudioSourceByClipName("len4000"));
        var list = new List<AudioSource>();
        rig.Facade.GetAllPlayingAudioSourcesByTag("t", list);
        Assert.Equal([newest], list);
        rig.Facade.GetAllPlayingAudioSourcesByClipName("len4000", list);
        // The list still holds the tag search's result when it is passed in again. One entry
        // afterwards means the search replaces the contents and does not append to them.
        Assert.Equal([newest], list);
        Assert.Same(newest, pool.FindActiveAudioElementByTransform(target)!._pAudioSource);
        Assert.Same(newest, pool.GetExistingElementByGroupName("LONG")!._pAudioSource);
        Assert.EndsWith("\nLoopingSFXPool5\n", pool.ReportPools());

        // The frame's walks reach it too: it follows its target.
        target.Position = new Vector3(3, 0, 9);
        rig.Host.StepFrame();
        Assert.Equal(new Vector3(3, 0, 9), newest.Transform.Position);

        // Returned, it leaves the used list and is the next handed out.
        var element = pool.GetUsedElement(2);
        pool.ReturnToPool(element);
        Assert.Equal(2, pool._pUsedCount);
        // A returned element goes to the front of the free list, at index 0, not to its end.
        Assert.Same(element, pool.GetFreeElement(0));
    }

    [Fact]
    public void TheNewestOneShotCompletesAndStopsOnItsOwnFrame()
    {
        using var rig = Rig();
        var done = new List<string>();
        // The shortest sound is played last, so the first element to complete is the one at the
        // end of the used list. After two frames only its callback has run, and LONG and MID still
        // fill two places.
        rig.Facade.PlayOneShotSFX("LONG", onCompletedAction: i => done.Add(i.soundGroupName));
        rig.Facade.PlayOneShotSFX("MID", onCompletedAction: i => done.Add(i.soundGroupName));
        var newest = rig.Facade.PlayOneShotSFX("SHORT", onCompletedAction: i => done.Add(i.soundGroupName))!;
        rig.Host.StepFrames(2);
        Assert.Equal(["SHORT"], done);
        Assert.False(newest.IsPlaying);
        Assert.Equal(2, rig.OneShots._pUsedCount);
    }

    [Fact]
    public void AFullPoolGivesUpTheFirstOfItsLowestPriorities()
    {
        // Three elements and three sounds leave nothing free, so the P3 call has to take over a
        // playing element.
        using var rig = Rig(oneShots: 3);
        var two = rig.Facade.PlayOneShotSFX("P2")!;
        var firstOne = rig.Facade.PlayOneShotSFX("P1")!;
        var secondOne = rig.Facade.PlayOneShotSFX("P1")!;

        var three = rig.Facade.PlayOneShotSFX("P3");

        Assert.Same(firstOne, three);
        // The element taken over keeps its place at index 1. Of the two P1 sounds the earlier one
        // in the list gives way, and the later one stays at index 2.
        Assert.Equal(["P2", "P3", "P1"], Enumerable.Range(0, 3).Select(i => rig.OneShots.GetUsedElement(i)._pSoundEffectInfo!.soundGroupName));
        Assert.True(two.IsPlaying);
        Assert.True(secondOne.IsPlaying);
    }

    [Fact]
    public void AOneShotAtALocationIsNotLoopedAndCompletes()
    {
        using var rig = Rig();
        var completed = 0;
        var placed = rig.Facade.PlayOneShotSFX("SHORT", new Vector3(4, 5, 6), onCompletedAction: _ => completed++)!;
        Assert.False(placed.Loop);
        Assert.Equal(new Vector3(4, 5, 6), placed.Transform.Position);
        rig.Host.StepFrames(3);
        Assert.Equal(1, completed);
        Assert.Equal(0, rig.OneShots._pUsedCount);

        // The same group played at a location through the looping call must loop, so the flag
        // follows the call and not the group.
        var looped = rig.Facade.PlayLoopingSFX("SHORT", new Vector3(1, 2, 3))!;
        Assert.True(looped.Loop);
        Assert.Equal(new Vector3(1, 2, 3), looped.Transform.Position);
    }

    [Fact]
    public void TheFacadeAndItsLoopsSurviveASceneLoad()
    {
        using var rig = Rig();
        var loop = rig.Facade.PlayLoopingSFX("LONG")!;
        var scenes = rig.Engine.Scenes;
        // A scene with a single object, built in memory, is enough to make the load replace the
        // active scene.
        scenes.AddBundle(SceneBundle.Read(LevelBundles.Pack("Next", """{ "scene": "Next", "objects": [ { "name": "Ground" } ] }"""), "next.assetbundle", null, rig.Engine.Components));

        Assert.NotNull(scenes.LoadScene("Next"));
        rig.Host.StepFrames(2);

        Assert.Equal("Next", rig.Engine.ActiveScene.Name);
        Assert.NotNull(rig.Engine.Find("Ground"));
        Assert.True(EngineObject.Exists(rig.Facade));
        Assert.Same(rig.Facade, SoundFacade._pInstance);
        Assert.True(EngineObject.Exists(loop));
        Assert.True(loop.IsPlaying);
        // Playing once more shows that the pools still work after the load, not just that the
        // facade object exists.
        Assert.NotNull(rig.Facade.PlayOneShotSFX("SHORT"));
    }
}
