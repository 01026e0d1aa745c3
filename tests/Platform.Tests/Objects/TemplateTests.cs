/*
 * Checks what instantiating a template, a live object or a component copies, shares or redirects.
 * Build fills a two-level template with a Holder on each level, whose fields cover the cases:
 * plain values, collections, nested settings, a shared asset, and references inside and outside
 * the tree. The tests instantiate it and compare the copy with the source by value and by
 * identity. They also check that sources are left unwoken and unchanged.
 */
using System.Numerics;

namespace Platform.Tests.Objects;

public class TemplateTests
{
    /// <summary>
    /// Marked serializable, so a copy gets its own instance, down to its own Weights list.
    /// </summary>
    [Serializable]
    public sealed class Settings
    {
        public int Count = 1;
        public List<float> Weights = new();
    }

    /// <summary>
    /// Neither serializable nor an engine object, so source and copy point at the same instance.
    /// </summary>
    public sealed class Asset
    {
    }

    public sealed class Holder : Component
    {
        public int Number = 3;
        public string Label = "default";
        public Vector3 Offset;
        public SceneObject? Target;
        public Holder? Peer;
        public Transform? Anchor;
        public List<SceneObject> Targets = new();
        public int[] Values = Array.Empty<int>();
        public Settings Nested = new();
        public Asset? Shared;
        /// <summary>
        /// Build sets 99 on the source, but the copy must read 5: the field is skipped and keeps
        /// the value of its initializer.
        /// </summary>
        [NonSerialized] public int RunState = 5;
        public bool CreatedSeen;

        /// <summary>
        /// Records whether references were already in place when the hook ran. Assigning them after
        /// waking would leave this false although the fields look right later.
        /// </summary>
        protected override void OnCreate() => CreatedSeen = Peer != null || Target != null;
    }

    /// <summary>
    /// Returns the source holders together with the outside object, so tests can tell a remapped
    /// reference from a kept one. The template tree is Unit with one child, Arm.
    /// </summary>
    private static (ObjectTemplate template, Holder root, Holder child, SceneObject outside) Build(Engine engine)
    {
        var outside = new SceneObject("Outside", engine);
        var template = new ObjectTemplate("Unit");
        var root = template.Add<Holder>();
        var childObj = template.AddChild("Arm");
        childObj.Transform.LocalPosition = new Vector3(0, 1, 0);
        var child = template.Add<Holder>(childObj);
        root.Number = 9;
        root.Label = "root";
        root.Offset = new Vector3(1, 2, 3);
        root.Target = childObj;
        root.Peer = child;
        root.Anchor = childObj.Transform;
        // One entry inside the tree and one outside it, so the list has to be remapped element by
        // element: the copy holds its own Arm but the same Outside.
        root.Targets = new List<SceneObject> { childObj, outside };
        root.Values = new[] { 4, 5 };
        root.Nested = new Settings { Count = 7, Weights = { 0.5f } };
        root.Shared = new Asset();
        root.RunState = 99;
        // An outside reference held by the child, which shows that kept references work below the
        // root as well.
        child.Target = outside;
        return (template, root, child, outside);
    }

    [Fact]
    public void InstantiateCopiesSettingsAndRemapsReferencesInsideTheTree()
    {
        using var t = new TestHost();
        var (template, root, child, outside) = Build(t.Engine);
        var copy = t.Engine.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;
        var arm = copy.Transform.Find("Arm")!.SceneObject;
        Assert.Equal("Unit", copy.Name);
        Assert.Equal((9, "root", new Vector3(1, 2, 3)), (h.Number, h.Label, h.Offset));
        Assert.Same(arm, h.Target);
        Assert.Same(arm.GetComponent<Holder>(), h.Peer);
        Assert.Same(arm.Transform, h.Anchor);
        Assert.Equal(new[] { arm, outside }, h.Targets);
        Assert.NotSame(root.Targets, h.Targets);
        Assert.Equal(new[] { 4, 5 }, h.Values);
        Assert.NotSame(root.Values, h.Values);
        Assert.Equal(7, h.Nested.Count);
        Assert.NotSame(root.Nested, h.Nested);
        Assert.NotSame(root.Nested.Weights, h.Nested.Weights);
        Assert.Same(root.Shared, h.Shared);
        Assert.Equal(5, h.RunState);
        // Outside is no part of the template, so there is no counterpart to redirect to and the
        // reference stays as it was.
        Assert.Same(outside, arm.GetComponent<Holder>()!.Target);
        Assert.Equal(new Vector3(0, 1, 0), arm.Transform.LocalPosition);
        Assert.True(h.CreatedSeen, "references are set before the creation hook runs");
        Assert.False(EngineObject.Exists(null));
        Assert.Same(child, root.Peer);
    }

    [Fact]
    public void TemplatesNeverWakeAndCopiesAreIndependent()
    {
        using var t = new TestHost();
        var (template, root, _, _) = Build(t.Engine);
        var a = t.Engine.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var b = t.Engine.Instantiate(template);
        // Changing one copy must reach neither the other copy nor the template, both of which
        // still read 9.
        a.GetComponent<Holder>()!.Number = 100;
        Assert.Equal(9, b.GetComponent<Holder>()!.Number);
        Assert.Equal(9, root.Number);
        Assert.False(root.Created);
        Assert.Equal(new Vector3(5, 0, 0), a.Transform.Position);
        Assert.DoesNotContain(template.Root, t.Engine.ActiveScene.RootObjects);
    }

    [Fact]
    public void InstantiatingALiveObjectNamesTheCloneAndKeepsInactiveChildrenInactive()
    {
        using var t = new TestHost();
        var live = new SceneObject("Live", t.Engine);
        var off = new SceneObject("Off", t.Engine);
        off.Transform.SetParent(live.Transform);
        // Switched off before the Holder is added, so the source component never wakes and its
        // Created flag stays false to the end.
        off.SetActive(false);
        var h = off.AddComponent<Holder>();
        var copy = t.Engine.Instantiate(live);
        // A live source gets the "(Clone)" suffix, whereas a copy of a template bears the
        // template's plain name.
        Assert.Equal("Live(Clone)", copy.Name);
        var offCopy = copy.Transform.GetChild(0).SceneObject;
        Assert.False(offCopy.ActiveSelf);
        Assert.False(offCopy.GetComponent<Holder>()!.Created);
        Assert.False(h.Created);
    }

    [Fact]
    public void InstantiateOfAComponentReturnsTheCopysCounterpart()
    {
        using var t = new TestHost();
        var live = new SceneObject("Live", t.Engine);
        // Added first so that the holder sits at index 1. A result that took the first component
        // of the copy would be caught.
        live.AddComponent<HookRecorder>();
        var holder = live.AddComponent<Holder>();
        var copy = t.Engine.Instantiate(holder);
        Assert.NotSame(holder, copy);
        Assert.Same(copy.SceneObject.Components[1], copy);
    }
}
