/*
 * Loads the Level scene and checks that its objects, component fields and references come out as
 * expected. Each test starts a host of its own, so the trail of hook calls holds nothing from
 * another test. Objects are picked by their place among the roots, which are Track, Tuned, Checker
 * and Later in that order, so reordering or editing the scene means changing these tests too.
 */
using System.Numerics;

namespace Platform.Tests.Scenes;

public class SceneFileTests
{
    [Fact]
    public void ObjectsTakeTheirSettingsAndPlacement()
    {
        using var host = SceneKit.Host();

        var scene = host.Engine.Scenes.LoadScene("Level")!;

        var track = scene.RootObjects[0];
        Assert.Equal(["Track", "Tuned", "Checker", "Later"], scene.RootObjects.Select(o => o.Name));
        Assert.Equal("Finish", track.Tag);
        Assert.Equal(3, track.Layer);
        Assert.Equal(new Vector3(1, 2, 3), track.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), track.Transform.LocalScale);
        Assert.Equal(90f, track.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(["Wall A", "Hidden"], track.Transform.Children.Select(c => c.SceneObject.Name));
        // Find has to return inactive children as well; a null here would throw.
        Assert.False(track.Transform.Find("Hidden")!.SceneObject.ActiveSelf);
        // The inactive object has not woken.
        Assert.DoesNotContain("create:hidden", host.Trail());
        // The active sibling did wake, which shows that the trail was being written and that the
        // check above does not pass on an empty list.
        Assert.Contains("create:wall", host.Trail());
    }

    [Fact]
    public void FieldsOfEveryKindAreConvertedFromJson()
    {
        using var host = SceneKit.Host();

        var scene = host.Engine.Scenes.LoadScene("Level")!;

        var mover = scene.RootObjects[1].GetComponent<Mover>()!;
        Assert.False(mover.Enabled);
        Assert.Equal(4.5f, mover.MoveSpeed);
        Assert.Equal(3, mover.Lives);
        Assert.True(mover.Armed);
        // Larger than int.MaxValue (2,147,483,647), so the value survives only if it is read as a
        // 64-bit number.
        Assert.Equal(9_000_000_000L, mover.Score);
        Assert.Equal(0.25, mover.Ratio);
        Assert.Equal("fast", mover.Label);
        Assert.Equal(Hazard.Saw, mover.Kind);
        Assert.Equal(Hazard.Saw, mover.KindByNumber);
        Assert.Equal(new Vector3(1, 2, 3), mover.Offset);
        Assert.Equal(new Vector2(4, 5), mover.Size);
        Assert.Equal(new Vector4(0.2f, 0.5f, 1, 1), mover.Colour);
        Assert.Equal((1f, 0.5f, 0f, 1f), (mover.Tint.R, mover.Tint.G, mover.Tint.B, mover.Tint.A));
        // The quaternion is turned back into degrees and compared to three decimals, since float
        // trigonometry need not give exactly 90.
        Assert.Equal(90f, MathX.ToEulerDegrees(mover.Turn).Y, 3);
        Assert.Equal([1, 2, 3], mover.Steps);
        Assert.Equal(["a", "b"], mover.Names);
        Assert.Equal(2f, mover.Settings.gain);
        Assert.Equal([0.5f, 1f], mover.Settings.curve);
        Assert.Equal([1f, 2f], mover.Waypoints.Select(w => w.gain));
        // Speed is a public property and not one of the underscore fields, so this shows that
        // files can set properties too.
        Assert.Equal(7f, mover.Speed);
        Assert.Null(mover.Maybe);
        Assert.Equal("hello from the resource folder", mover.Note);
        // Same asks for the very instance, so the scene and a direct load of the resource have to
        // share one object rather than hold equal copies.
        Assert.Same(host.Engine.Resources.Load<Tuning>("Tuning"), mover.Tuning);
        Assert.Same(host.Engine.Resources.LoadTemplate("Squad"), mover.Spawn);
    }

    [Fact]
    public void ReferencesPointAtTheLoadedObjects()
    {
        using var host = SceneKit.Host();

        var scene = host.Engine.Scenes.LoadScene("Level")!;

        var track = scene.RootObjects[0];
        var wall = track.Transform.Find("Wall A")!;
        var mover = scene.RootObjects[1].GetComponent<Mover>()!;
        Assert.Same(wall, mover.Target);
        Assert.Same(track, mover.Buddy);
        Assert.Same(wall.SceneObject.GetComponent<Probe>(), mover.Probe);
        Assert.Equal([track.Transform, wall], mover.PathPoints);
    }

    [Fact]
    public void ReferencesAreSetBeforeAnyCreationHook()
    {
        using var host = SceneKit.Host();

        var scene = host.Engine.Scenes.LoadScene("Level")!;

        var checker = scene.RootObjects[2].GetComponent<RefChecker>()!;
        Assert.True(checker.SawReferencesInCreate);
        // The partner sits on a later root, which had not woken yet when the checker's hook ran.
        Assert.Same(scene.RootObjects[3].GetComponent<Probe>(), checker.Partner);
        var trail = host.Trail();
        // IndexOf gives -1 for a missing entry, which would let this pass if "refs set" were
        // absent. The flag checked above rules that out, because the hook writes that entry
        // exactly when it sets the flag to true.
        Assert.True(trail.IndexOf("refs set") < trail.IndexOf("create:later"));
    }
}
