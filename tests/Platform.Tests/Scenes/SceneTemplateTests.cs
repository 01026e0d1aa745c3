/*
 * Checks what a scene file gets when it places an object template: default values, parameters,
 * overrides and references. Each test builds a headless engine with SceneKit.Host, loads a scene
 * or template by name, then inspects the resulting objects. Three tests share the Templated scene,
 * where the roots from index 1 on are squads. Tests that need their own JSON write it to a
 * ScratchAssets folder, declared before the host so that the host is disposed first.
 */
using System.Numerics;

namespace Platform.Tests.Scenes;

public class SceneTemplateTests
{
    [Fact]
    public void PlacedTemplatesTakeDefaultsParametersAndOverrides()
    {
        using var host = SceneKit.Host();

        var scene = host.Engine.Scenes.LoadScene("Templated")!;

        var red = scene.RootObjects[1];
        var blue = scene.RootObjects[2];
        Assert.Equal(("Red Squad", "Blue Squad"), (red.Name, blue.Name));
        Assert.Equal(new Vector3(3, 0, 2), blue.Transform.LocalPosition);
        var redMover = red.GetComponent<Mover>()!;
        var blueMover = blue.GetComponent<Mover>()!;
        // Red has the colour that the loaded template itself carries, so only blue shows a value
        // changed by its placement.
        Assert.Equal(new Vector4(1, 0, 0, 1), redMover.Colour);
        Assert.Equal(new Vector4(0, 0, 1, 1), blueMover.Colour);
        Assert.Equal((3f, 3f), (redMover.MoveSpeed, blueMover.MoveSpeed));
        // One copy has 1 and the other 9, so a value set for one squad must not reach the other.
        Assert.Equal((1, 9), (redMover.Lives, blueMover.Lives));
        var blueLeader = blue.Transform.Find("Leader")!.SceneObject.GetComponent<Probe>()!;
        Assert.Equal("blue leader", blueLeader.Id);
        Assert.False(blueLeader.Enabled);
        // Red's leader stays enabled, which proves that disabling blue's leader changed that copy
        // alone.
        Assert.True(red.Transform.Find("Leader")!.SceneObject.GetComponent<Probe>()!.Enabled);
    }

    [Fact]
    public void ReferencesInsideATemplatePointAtTheCopysOwnObjects()
    {
        using var host = SceneKit.Host();

        var scene = host.Engine.Scenes.LoadScene("Templated")!;

        foreach (var squad in scene.RootObjects.Skip(1))
        {
            var leader = squad.Transform.Find("Leader")!;
            var mover = squad.GetComponent<Mover>()!;
            // Identity matters here: the other squad's leader has the same name, and a reference
            // to it would go unnoticed by a comparison of names.
            Assert.Same(leader, mover.Target);
            Assert.Same(squad, mover.Buddy);
            Assert.Same(leader.SceneObject.GetComponent<Probe>(), mover.Probe);
            // RefChecker takes its reading inside OnCreate, so true means the references were
            // assigned before the creation hook ran.
            Assert.True(squad.Transform.Find("Checker")!.SceneObject.GetComponent<RefChecker>()!.SawReferencesInCreate);
        }
    }

    [Fact]
    public void AReferenceGivenAsAParameterResolvesInThePlacingScene()
    {
        using var host = SceneKit.Host();

        var scene = host.Engine.Scenes.LoadScene("Templated")!;

        Assert.Null(scene.RootObjects[1].GetComponent<Mover>()!.Goal);
        // Blue's goal is root 0, which lies outside the squad, so the name has to be looked up in
        // the scene and not within the template.
        Assert.Same(scene.RootObjects[0].Transform, scene.RootObjects[2].GetComponent<Mover>()!.Goal);
    }

    [Fact]
    public void TheLoadedTemplateHasItsDefaultsAndCopiesRemapItsReferences()
    {
        using var host = SceneKit.Host();

        var template = host.Engine.Resources.LoadTemplate("Squad")!;
        var copy = host.Engine.Instantiate(template);

        Assert.Equal("Squad", template.Name);
        Assert.Equal(new Vector4(1, 0, 0, 1), template.Root.GetComponent<Mover>()!.Colour);
        Assert.Same(template.Root.Transform.Find("Leader"), template.Root.GetComponent<Mover>()!.Target);
        Assert.Same(copy.Transform.Find("Leader"), copy.GetComponent<Mover>()!.Target);
        // A second load returns the same instance, so a change made to the template's root would
        // be seen by later users of it.
        Assert.Same(template, host.Engine.Resources.LoadTemplate("Squad"));
    }

    [Fact]
    public void ATemplateMayReferToItself()
    {
        using var assets = new ScratchAssets().Resource("Spawner.json", """
            { "template": "Spawner", "root": { "components": [ { "type": "Mover", "_spawn": { "template": "Spawner" } } ] } }
            """);
        using var host = SceneKit.Host(assets.Folder);

        var template = host.Engine.Resources.LoadTemplate("Spawner")!;

        // The inner reference must yield the template that is still being loaded; starting another
        // load for it would recurse without end.
        Assert.Same(template, template.Root.GetComponent<Mover>()!.Spawn);
    }

    [Fact]
    public void AnEngineObjectFieldTakesAnObjectOrTheComponentItsReferenceNames()
    {
        using var assets = new ScratchAssets("Refs").Scene("Refs", """
            { "scene": "Refs", "objects": [
              { "name": "Target", "components": [ { "type": "Probe", "Id": "t" } ] },
              { "name": "By Object", "components": [ { "type": "AnyRef", "_target": { "ref": "Target" } } ] },
              { "name": "By Component", "components": [ { "type": "AnyRef", "_target": { "ref": "Target#Probe" } } ] } ] }
            """);
        using var host = SceneKit.Host(assets.Folder);

        var roots = host.Engine.Scenes.LoadScene("Refs")!.RootObjects;

        // The field type accepts both kinds, so the reference text decides: "Target" gives the
        // object, "Target#Probe" its component.
        Assert.Same(roots[0], roots[1].GetComponent<AnyRef>()!.Target);
        Assert.Same(roots[0].GetComponent<Probe>(), roots[2].GetComponent<AnyRef>()!.Target);
    }

    [Fact]
    public void ATemplateBuiltInCodeCanBePlacedWithOverrides()
    {
        using var assets = new ScratchAssets("Coded").Scene("Coded", """
            { "scene": "Coded", "objects": [ { "template": "Marker", "pos": [1, 0, 0], "set": { "Probe._id": "placed" } } ] }
            """);
        using var host = SceneKit.Host(assets.Folder);
        var template = new ObjectTemplate("Marker");
        template.Add<Probe>().Id = "coded";
        // The scene names Marker and no such file exists, so the template must be registered
        // before the scene is loaded.
        host.Engine.Resources.Register("Marker", template);

        var scene = host.Engine.Scenes.LoadScene("Coded")!;

        Assert.Equal("Marker", scene.RootObjects[0].Name);
        Assert.Equal("placed", scene.RootObjects[0].GetComponent<Probe>()!.Id);
        Assert.Equal("coded", template.Root.GetComponent<Probe>()!.Id);
        // The trail entry is written in OnCreate, so it shows that the override replaced "coded"
        // before the hook ran.
        Assert.Contains("create:placed", host.Trail());
    }
}
