/*
 * Checks which audio listener is active and where it stands. One test marks an object as the one
 * to follow and steps a frame so that the facade's listener takes over its position and rotation.
 * The other puts three prioritised listeners in competition and disables, deactivates and destroys
 * them in turn. Both rely on static fields, so the class sits in the static state collection,
 * whose tests do not run in parallel.
 */
using System.Numerics;
using VelmoEngine;

namespace Framework.Tests.Audio;

[Collection(StaticStateCollection.Name)]
public sealed class ListenerTests
{
    [Fact]
    public void ListenerFollowsTheMarkedObject()
    {
        using var rig = new SoundRig();
        var player = new SceneObject("Player", rig.Engine);
        player.AddComponent<MakeAudioListenerFollowThisOnAwake>();
        Assert.Same(player.Transform, SoundFacade._pAudioListenerFollowTransform);
        player.Transform.Position = new Vector3(3, 1, 9);
        player.Transform.EulerAngles = new Vector3(0, 90, 0);
        rig.Host.StepFrame();
        var listener = rig.Facade._pListener!;
        Assert.Equal(new Vector3(3, 1, 9), listener.Transform.Position);
        Assert.Equal(90f, listener.Transform.EulerAngles.Y, 3);
        Assert.Same(listener, rig.Engine.Audio.Listener);
        Assert.Equal("Listener", listener.SceneObject.Name);
    }

    [Fact]
    public void HighestPriorityListenerIsTheOnlyOneEnabled()
    {
        using var scope = new EngineScope();
        // Objects are made inactive so that the priority is set before activation; ToArray makes
        // them once, not at each later enumeration.
        var made = new[] { 1, 5, 5 }.Select(p =>
        {
            var obj = scope.CreateInactive("L" + p);
            obj.AddComponent<AudioListener>();
            var priority = obj.AddComponent<AudioListenerPriority>();
            priority._priority = p;
            obj.SetActive(true);
            return priority;
        }).ToArray();
        // Of the two with priority 5, the earlier one wins.
        Assert.Equal([false, true, false], made.Select(m => m._pListener!.Enabled));
        made[1].Enabled = false;
        Assert.Equal([false, false, true], made.Select(m => m._pListener!.Enabled));
        made[2].SceneObject.SetActive(false);
        Assert.Equal([true, false, false], made.Select(m => m._pListener!.Enabled));
        EngineObject.DestroyImmediate(made[0].SceneObject);
        // The disabled and the inactive entries stay registered; only destruction removes one.
        Assert.Equal(2, AudioListenerPriority._pInstances.Count);
        Assert.All(made.Skip(1), m => Assert.False(m._pListener!.Enabled));
    }
}
