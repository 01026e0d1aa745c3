/*
 * Checks the static register through which scene objects and their components are found by name.
 * Each test builds an object while it is inactive, sets up its SceneObjectReference and then
 * activates it, which registers the name; destroying the reference takes the name out again.
 * Lookups by object, by component and by type are then compared with what was built, and the log
 * shows how clashes of names are reported.
 */
using VelmoEngine;

namespace Framework.Tests.Scenes;

[Collection(StaticStateCollection.Name)]
public sealed class SceneObjectReferenceTests : IDisposable
{
    private readonly PoolRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Makes an active, registered object with two different components. The override and the
    /// component are set before activation, because the name is registered then: Reference("Obj",
    /// "Score") is found as "Score".
    /// </summary>
    private SceneObjectReference Reference(string objectName, string nameOverride = "", bool withComponent = false)
    {
        var obj = _rig.Scope.CreateInactive(objectName);
        var plain = obj.AddComponent<PlainPart>();
        obj.AddComponent<PoolProbe>();
        var reference = obj.AddComponent<SceneObjectReference>();
        reference._nameOverride = nameOverride;
        // With null the reference stands for the object itself, and its type is then SceneObject.
        reference._component = withComponent ? plain : null;
        obj.SetActive(true);
        return reference;
    }

    [Fact]
    public void A_reference_left_as_made_takes_its_objects_name_and_type()
    {
        var obj = _rig.Scope.CreateInactive("Plain Object");
        var reference = obj.AddComponent<SceneObjectReference>();
        // The type is worked out when read: it is SceneObject until a component is assigned, then
        // that component's type.
        Assert.Equal(typeof(SceneObject), reference._pType);
        reference._component = obj.AddComponent<PlainPart>();
        Assert.Equal(typeof(PlainPart), reference._pType);

        obj.SetActive(true);

        Assert.Same(obj, SceneObjectReference.FindGameObject("Plain Object"));
        Assert.Equal("Plain Object", reference._pName);
    }

    [Fact]
    public void A_reference_to_a_component_of_another_object_finds_that_component()
    {
        var target = new SceneObject("Target", _rig.Engine).AddComponent<PlainPart>();
        var obj = _rig.Scope.CreateInactive("Pointer");
        // A decoy of the same type on the pointing object: the lookup must prefer the referenced
        // component to the one beside the reference.
        obj.AddComponent<PlainPart>();
        var reference = obj.AddComponent<SceneObjectReference>();
        reference._component = target;
        obj.SetActive(true);

        Assert.Same(target, SceneObjectReference.FindComponent<PlainPart>("Pointer"));
    }

    [Fact]
    public void Objects_and_components_are_found_by_their_registered_name()
    {
        var hud = Reference("Hud");
        var other = Reference("Obj", "Score", withComponent: true);
        Assert.Same(hud.SceneObject, SceneObjectReference.FindGameObject("Hud"));
        Assert.Same(other.SceneObject, SceneObjectReference.FindGameObject("Score"));
        // The override replaces the object's own name instead of adding a second one.
        Assert.Null(SceneObjectReference.FindGameObject("Obj"));
        Assert.Null(SceneObjectReference.FindGameObject(""));
        Assert.Null(SceneObjectReference.FindGameObject(null));
        Assert.Same(other._pComponent, SceneObjectReference.FindComponent<PlainPart>("Score"));
        // The reference points at the PlainPart, so a PoolProbe has to be looked up on the object
        // that carries the reference.
        Assert.Same(other.SceneObject.GetComponent<PoolProbe>(), SceneObjectReference.FindComponent<PoolProbe>("Score"));
        Assert.Same(hud.SceneObject.GetComponent<PlainPart>(), SceneObjectReference.FindComponent<PlainPart>("Hud"));
        Assert.Null(SceneObjectReference.FindComponent<SceneObjectReferenceTests>("Hud"));
        // A base type counts as a match here, while the exact check below accepts just the
        // referenced type itself.
        Assert.True(SceneObjectReference.DoesReferenceMatchType(other, typeof(Component)));
        Assert.False(SceneObjectReference.DoesReferenceExactlyMatchType(other, typeof(Component)));
        Assert.True(SceneObjectReference.DoesReferenceExactlyMatchType(other, typeof(PlainPart)));
        Assert.True(SceneObjectReference.DoesReferenceExactlyMatchType(hud, typeof(SceneObject)));
    }

    [Fact]
    public void A_second_reference_of_a_taken_name_is_not_registered_and_its_destruction_removes_the_first()
    {
        var first = Reference("Hud");
        var second = Reference("Hud");
        // A clash is logged as an error and does not throw, and the first registration stays in
        // force.
        Assert.Equal(["[SceneObjectReference] Already registered reference named 'Hud'"], _rig.Log.At(LogLevel.Error));
        Assert.Empty(_rig.Log.At(LogLevel.Exception));
        Assert.Same(first.SceneObject, SceneObjectReference.FindGameObject("Hud"));
        // Removal goes by name, so this takes out the entry that led to the first object. When the
        // first is destroyed in turn, no entry is left and a warning is logged.
        EngineObject.DestroyImmediate(second.SceneObject);
        Assert.Null(SceneObjectReference.FindGameObject("Hud"));
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Equal(["[SceneObjectReference] Reference named 'Hud' not registered"], _rig.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_destroyed_reference_is_not_found()
    {
        var hud = Reference("Hud");
        EngineObject.Destroy(hud);
        // Destroy is deferred: the reference is still found until the frame has been stepped,
        // unlike with DestroyImmediate.
        Assert.Same(hud.SceneObject, SceneObjectReference.FindGameObject("Hud"));
        _rig.Scope.Host.StepFrame();
        Assert.Empty(_rig.Log.At(LogLevel.Warning));
        Assert.Null(SceneObjectReference.FindGameObject("Hud"));
        Assert.Null(SceneObjectReference.FindComponent<PlainPart>("Hud"));
    }
}
