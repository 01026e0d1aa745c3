/*
 * Checks the ways shared objects are registered and found: scriptable singletons, the scene-placed
 * reference list behind them, facades, the bare singleton slot and the run-from-main flag. A
 * scriptable singleton is looked up in resources first, then in the reference list, and is
 * replaced by a default with a warning if both fail. Much of this state is static, so the tests
 * run in the shared collection, each with its own engine scope. Log entries are part of the
 * expected result, including the cases where there must be none.
 */
using VelmoEngine;

namespace Framework.Tests.Core;

[Collection(StaticStateCollection.Name)]
public sealed class RegistryTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The list is assigned while the object is inactive, so it is complete before the component
    /// wakes.
    /// </summary>
    private VelmoScriptableObjectReference PlaceReference(params object[] assets)
    {
        var obj = _scope.CreateInactive("References");
        var reference = obj.AddComponent<VelmoScriptableObjectReference>();
        reference._scriptableObjects = assets;
        obj.SetActive(true);
        return reference;
    }

    [Fact]
    public void ScriptableSingletonComesFromTheResourceFolderAndInitialisesOnce()
    {
        var asset = new SettingsAsset { Value = 5 };
        // The short type name is the resource key under which the singleton finds its asset.
        _scope.Engine.Resources.Register(nameof(SettingsAsset), asset);

        // Asking whether the instance exists does not load it: the asset is already registered,
        // yet this is false until the first access.
        Assert.False(SettingsAsset._pExists);
        Assert.Same(asset, SettingsAsset._pInstance);
        Assert.Same(asset, SettingsAsset._pInstance);

        Assert.True(SettingsAsset._pExists);
        // Two accesses have happened by now, so a count of 1 shows that the second reused the
        // initialised asset.
        Assert.Equal(1, asset.InitCount);
        Assert.Empty(_scope.Log.Entries);
    }

    [Fact]
    public void ScriptableSingletonFallsBackToTheReferenceList()
    {
        var asset = new SettingsAsset { Value = 9 };
        // Nothing is registered in resources, so the lookup has to reach the list. OtherAsset
        // comes first to show that the entry is picked by type, not by position.
        var reference = PlaceReference(new OtherAsset(), asset);

        Assert.Same(asset, SettingsAsset._pInstance);
        Assert.Equal(1, asset.InitCount);
        // The lookup takes the list off the component, which no longer holds it afterwards.
        Assert.Null(reference._scriptableObjects);
    }

    [Fact]
    public void MissingScriptableSingletonWarnsAndUsesADefault()
    {
        var instance = SettingsAsset._pInstance;

        // The default instance has its fields at their initial values but is still initialised
        // once, like a found one.
        Assert.Equal(0, instance.Value);
        Assert.Equal(1, instance.InitCount);
        var warning = Assert.Single(_scope.Log.At(LogLevel.Warning));
        Assert.Equal("VelmoScriptableSingleton instance of type [" + typeof(SettingsAsset).FullName +
                     "] couldn't be found. Does it exist? Is it in a Resources folder, or has it been added to the VelmoScriptableObjectReference?", warning);
        // The default is kept, so a later access returns the same object and adds no second
        // warning.
        Assert.Same(instance, SettingsAsset._pInstance);
        Assert.Single(_scope.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void ReferenceListIsCachedOnFirstReadAndDroppedWithTheComponent()
    {
        var settings = new SettingsAsset();
        var other = new OtherAsset();
        var reference = PlaceReference(settings, other);

        Assert.Same(settings, VelmoScriptableObjectReference.GetScriptableObject<SettingsAsset>());
        Assert.Null(reference._scriptableObjects);
        // Read from the cache although the component's own list is gone now.
        Assert.Same(other, VelmoScriptableObjectReference.GetScriptableObject<OtherAsset>());
        // A type that is absent from the list gives null rather than an exception.
        Assert.Null(VelmoScriptableObjectReference.GetScriptableObject<string>());

        // The cache lives as long as the component: destroying its object makes types that were
        // found a moment ago return null.
        EngineObject.DestroyImmediate(reference.SceneObject);

        Assert.Null(VelmoScriptableObjectReference.GetScriptableObject<SettingsAsset>());
        Assert.Null(VelmoScriptableObjectReference.GetScriptableObject<OtherAsset>());
    }

    [Fact]
    public void GetAllScriptableObjectsMovesTheListOut()
    {
        var settings = new SettingsAsset();
        PlaceReference(settings);

        Assert.Equal(new object[] { settings }, VelmoScriptableObjectReference.GetAllScriptableObjects());
        // The first call hands the entries over, so a second call has nothing left to return.
        Assert.Empty(VelmoScriptableObjectReference.GetAllScriptableObjects());
    }

    [Fact]
    public void GetAllScriptableObjectsCreatesAnEmptyReferenceWhenNoneIsPlaced()
    {
        Assert.Empty(VelmoScriptableObjectReference.GetAllScriptableObjects());
        // With no reference in the scene, the call above creates one instead of failing.
        Assert.True(VelmoScriptableObjectReference._pExists);
    }

    /// <summary>
    /// A warning is due when a live instance is replaced by another. For A, B, C that happens
    /// twice, so C is left with 2 warnings; for A, null, B the null clears the slot first, so B is
    /// left with 0.
    /// </summary>
    public static TheoryData<string[], string?, int> FacadeCases => new()
    {
        // Registrations in order ("-" registers null), the instance left, warnings logged.
        { new[] { "A" }, "A", 0 },
        { new[] { "A", "B" }, "B", 1 },
        { new[] { "A", "-" }, null, 0 },
        { new[] { "-", "A" }, "A", 0 },
        { new[] { "A", "-", "B" }, "B", 0 },
        { new[] { "A", "B", "C" }, "C", 2 },
    };

    [Theory]
    [MemberData(nameof(FacadeCases))]
    public void FacadeRegistration(string[] registrations, string? expected, int warnings)
    {
        var components = new Dictionary<string, PlainComponent>();
        foreach (var name in registrations)
        {
            if (name == "-")
            {
                Facades<PlainComponent>.Register(null);
                continue;
            }
            // The registration name becomes the object's name, which is how the surviving
            // component is identified below.
            var c = new SceneObject(name, _scope.Engine).AddComponent<PlainComponent>();
            components[name] = c;
            Facades<PlainComponent>.Register(c);
        }

        Assert.Equal(expected, Facades<PlainComponent>.Instance?.Name);
        var logged = _scope.Log.At(LogLevel.Warning).ToList();
        Assert.Equal(warnings, logged.Count);
        Assert.All(logged, w => Assert.Equal("Overwritten pre-existing singleton reference for " + typeof(PlainComponent).FullName, w));
    }

    [Fact]
    public void FacadeOfADestroyedObjectReadsAsNull()
    {
        var c = new SceneObject("A", _scope.Engine).AddComponent<PlainComponent>();
        Facades<PlainComponent>.Register(c);
        EngineObject.DestroyImmediate(c.SceneObject);

        // The facade still had a component registered, but once that component is destroyed it
        // reads as null.
        Assert.Null(Facades<PlainComponent>.Instance);
        // Registering over a destroyed component does not count as an overwrite, so the log stays
        // empty.
        Facades<PlainComponent>.Register(new SceneObject("B", _scope.Engine).AddComponent<PlainComponent>());
        Assert.Empty(_scope.Log.Entries);
    }

    [Fact]
    public void SingletonSlotRefusesASecondValue()
    {
        var first = new object();
        var second = new object();
        var slot = new Singleton<object>();

        // Null is refused by Set and reported as false; clearing goes through Unset or the
        // property.
        Assert.False(slot.Set(null));
        Assert.True(slot.Set(first));
        Assert.False(slot.Set(second));
        // Assigning through the property follows the same rule as Set: a filled slot keeps its
        // first value, here without a return value to say so.
        slot._pInstance = second;
        Assert.Same(first, slot._pInstance);
        Assert.True(slot._pExists);

        // Unset needs the very object that is held; another object, or null, leaves the slot as it
        // was.
        Assert.False(slot.Unset(second));
        Assert.False(slot.Unset(null));
        Assert.Same(first, slot._pInstance);
        // Assigning null through the property does clear the slot, unlike Unset(null) above.
        slot._pInstance = null;
        Assert.Null(slot._pInstance);
        Assert.False(slot._pExists);

        // An emptied slot accepts a new value, including one it refused earlier.
        Assert.True(slot.Set(second));
        Assert.True(slot.Unset(second));
        Assert.False(slot._pExists);
    }

    [Fact]
    public void SingletonStaticFormsActOnAnyReference()
    {
        string? field = null;

        Assert.True(Singleton<string>.Set(ref field, "a"));
        Assert.False(Singleton<string>.Set(ref field, "b"));
        Assert.Equal("a", field);
        // The new string has the same text as the field but is a different object, so the false
        // result shows that references are compared, not contents.
        Assert.False(Singleton<string>.Unset(ref field, new string('a', 1)));
        Assert.True(Singleton<string>.Unset(ref field, field));
        Assert.Null(field);
    }

    [Fact]
    public void RunFromMainWarnsUntilTheMainSceneRan()
    {
        // Reading the flag is what logs the warning, so it is read once before the log is counted.
        Assert.False(RunFromMain._pDidRunFromMain);
        Assert.Equal("[RunFromMain] Did not run from Main", Assert.Single(_scope.Log.At(LogLevel.Warning)));

        // The object is created active, so the component wakes at once and sets the flag without a
        // frame being stepped.
        new SceneObject("Main", _scope.Engine).AddComponent<RunFromMain>();
        // Drops the earlier warning, so the empty log below speaks for the second read alone.
        _scope.Log.Clear();

        Assert.True(RunFromMain._pDidRunFromMain);
        Assert.Empty(_scope.Log.Entries);
    }
}
