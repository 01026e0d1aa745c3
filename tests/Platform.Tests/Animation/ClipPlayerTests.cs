/*
 * Exercises ClipPlayer, which plays clips by name without a controller. Each test gets a chest
 * with a lid from Chest, starts playback by hand or through PlayAutomatically, steps the clock and
 * reads the lid's transform. Angles are keyed as negative numbers but read back wrapped, so -90
 * appears as 270. The tests cover holding the last pose, automatic start, unknown names, stopping
 * and late additions to the clip list.
 */
using System.Numerics;
using static Platform.Tests.Animation.AnimationKit;

namespace Platform.Tests.Animation;

public sealed class ClipPlayerTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// No Length is set, so the clip's length has to come from its last key at 1.2 s, which the
    /// first test checks through GetLength. The lid swings past its target to -100 and settles at
    /// -90.
    /// </summary>
    private static AnimationClip Open()
    {
        var clip = new AnimationClip { Name = "Open" };
        clip.Curves.Add(Linear("Lid", "Transform", "LocalEulerAngles.x", (0, 0), (0.8f, -100), (1.2f, -90)));
        clip.AddEvent(1.2f, "Ping");
        return clip;
    }

    private (ClipPlayer Player, Transform Lid) Chest(bool playAutomatically)
    {
        var chest = new SceneObject("Chest", _host.Engine);
        // The chest stays inactive until the clips and PlayAutomatically are set, because
        // activation is what wakes the player. Activating it earlier would let it wake before it
        // had a clip to start.
        chest.SetActive(false);
        var lid = new SceneObject("Lid", _host.Engine);
        lid.Transform.SetParent(chest.Transform, false);
        chest.AddComponent<Panel>();
        var player = chest.AddComponent<ClipPlayer>();
        player.Clip = Open();
        player.Clips.Add(Hold("Shut", 0));
        player.PlayAutomatically = playAutomatically;
        chest.SetActive(true);
        return (player, lid.Transform);
    }

    [Fact]
    public void AClipPlaysToItsEndOnceAndHoldsItsLastPose()
    {
        var (player, lid) = Chest(playAutomatically: false);
        Assert.False(player.IsPlaying);
        Assert.Equal(1.2f, player.GetLength("Open"));

        Assert.True(player.Play("Open"));
        Assert.True(player.IsPlaying);
        Assert.True(player.IsPlayingClip("Open"));
        _host.Host.StepSeconds(0.4f);
        // Halfway to the key at 0.8 s the lid is near -50, which reads as about 310.
        Assert.InRange(lid.LocalEulerAngles.X, 300f, 350f);
        _host.Host.StepSeconds(0.75f);
        Assert.True(player.IsPlaying);
        // This moves the clock from 1.15 s to 1.25 s, across the end at 1.2 s, where the player
        // stops and the end event fires.
        _host.Host.StepSeconds(0.1f);

        Assert.False(player.IsPlaying);
        Assert.Equal(270f, lid.LocalEulerAngles.X, 2);
        Assert.Equal(["Ping"], player.GetComponent<Panel>()!.Calls);
        _host.Host.StepSeconds(1f);
        Assert.Equal(270f, lid.LocalEulerAngles.X, 2);
    }

    [Fact]
    public void TheDefaultClipPlaysByItselfWhenAskedTo()
    {
        var (player, lid) = Chest(playAutomatically: true);
        Assert.True(player.IsPlaying);
        _host.Host.StepSeconds(1.5f);
        Assert.Equal(270f, lid.LocalEulerAngles.X, 2);
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2).W, lid.LocalRotation.W, 3);
    }

    [Fact]
    public void AnUnknownClipIsRefusedWithAWarningAndStopLeavesThePose()
    {
        var (player, lid) = Chest(playAutomatically: false);

        Assert.False(player.Play("Close"));
        Assert.Equal(0f, player.GetLength("Close"));
        // Play and GetLength each log the warning, hence two entries: repeated requests for a
        // missing name are not merged.
        Assert.Equal(2, _host.LogSink.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == "ClipPlayer on [Chest] has no clip [Close]."));

        // Play without a name starts the default clip, here Open.
        player.Play();
        _host.Host.StepSeconds(0.4f);
        player.Stop();
        var angle = lid.LocalEulerAngles.X;
        _host.Host.StepSeconds(1f);
        Assert.False(player.IsPlaying);
        Assert.Equal(angle, lid.LocalEulerAngles.X);
    }

    [Fact]
    public void AClipAddedAfterWakingIsBoundWhenPlayed()
    {
        var (player, lid) = Chest(playAutomatically: false);
        var wobble = new AnimationClip { Name = "Wobble", Length = 1, Loop = true };
        wobble.Curves.Add(Linear("Lid", "Transform", "LocalScale.y", (0, 1), (1, 3)));
        // The player is already awake at this point, so the clip has to be bound when Play is
        // called. At 2.5 s the loop is halfway from 1 to 3, giving a scale of 2.
        player.Clips.Add(wobble);

        Assert.True(player.Play("Wobble"));
        _host.Host.StepSeconds(2.5f);

        Assert.True(player.IsPlaying);
        Assert.InRange(lid.LocalScale.Y, 1.9f, 2.1f);
    }
}
