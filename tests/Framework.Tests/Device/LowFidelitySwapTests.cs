/*
 * Checks the components that make a scene cheaper on weak devices, by swapping materials or
 * objects or by switching things off, along with the material look-up table and the sleep timeout
 * component. The components act when their object wakes, so a test first scores the device with
 * Fidelity, then builds its objects inactive, sets the fields and only then activates them. The
 * look-up table is registered in the constructor, before any test body runs. The facade and the
 * table are reached through static instances, hence the shared collection and the scope disposed
 * after each test.
 */
using VelmoEngine;

namespace Framework.Tests.Device;

[Collection(StaticStateCollection.Name)]
public sealed class LowFidelitySwapTests : IDisposable
{
    private readonly EngineScope _scope = new();
    private readonly Material _leaf = new(Color.Green, "Leaf");
    private readonly Material _wood = new(Color.Red, "Wood");
    private readonly Material _flat = new(Color.Gray, "Flat");
    private readonly Material _leafLoFi = new(Color.Green, "Leaf LoFi");

    /// <summary>
    /// Leaf has a cheap version in the table and wood has no row, so the tests can tell a replaced
    /// material from one that is kept. The second row has no normal material and must not upset the
    /// look-ups.
    /// </summary>
    public LowFidelitySwapTests() => _scope.Engine.Resources.Register(nameof(LowFidelityMaterialLookUp), new LowFidelityMaterialLookUp
    {
        _rows = [new() { _normalMaterial = _leaf, _loFiMaterial = _leafLoFi }, new() { _normalMaterial = null, _loFiMaterial = _flat }],
    });

    public void Dispose() => _scope.Dispose();

    /// <summary>A scored facade: low fidelity or not.</summary>
    private void Fidelity(bool low)
    {
        // The two machines are reference rows that score 250 and 1000, one on each side of the
        // default threshold of 750.
        _scope.Engine.Device.ProcessorCount = low ? 2 : 8;
        _scope.Engine.Device.SystemMemoryMegabytes = low ? 500 : 3000;
        _scope.Engine.Device.Graphics = new GraphicsFacts("GPU", "Test", "4.6", low ? 128 : 1024);
        ((InitialisationProxy.ITarget)FidelityFacade._pInstance!).OnStartInitialising();
    }

    private SceneObject Rendered(string name, Material material, SceneObject? parent = null)
    {
        // The object stays inactive so that a test can add and configure a swap component before
        // anything wakes.
        var obj = _scope.CreateInactive(name, parent);
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        return obj;
    }

    private static Material? MaterialOf(SceneObject obj) => obj.GetComponent<MeshRenderer>()!.SharedMaterial;

    // Each rule on a parent (leaf) with children (wood, leaf), with and without the children.
    [Theory]
    [InlineData("flat", null, false, "Flat", "Wood", "Leaf")]
    [InlineData("flat", null, true, "Flat", "Flat", "Flat")]
    [InlineData("flat", "Wood", true, "Leaf", "Flat", "Leaf")]
    [InlineData(null, null, true, "Leaf LoFi", "Wood", "Leaf LoFi")]
    [InlineData(null, "Leaf", true, "Leaf LoFi", "Wood", "Leaf LoFi")]
    [InlineData(null, "Wood", true, "Leaf", "Wood", "Leaf")]
    public void TheMaterialRulesApplyInLowFidelity(string? lowFi, string? specific, bool children, string parent, string child1, string child2)
    {
        // With a low-fidelity material set, it replaces every material, or only the specific one
        // if that is given. Without it, the look-up table decides: leaf becomes Leaf LoFi, while
        // wood has no row and is kept. In the last case only wood may change, so the leaf
        // materials stay too.
        Fidelity(low: true);
        var root = Rendered("Root", _leaf);
        var a = Rendered("A", _wood, root);
        // B hangs under A and not under the root, so the cases with children also show that the
        // swap goes down more than one level.
        var b = Rendered("B", _leaf, a);
        var swap = root.AddComponent<LowFidelityMaterialSwap>();
        swap._lowFiMaterial = lowFi == null ? null : _flat;
        swap._specificNormalMaterial = specific switch { "Wood" => _wood, "Leaf" => _leaf, _ => null };
        swap._affectChildren = children;

        // The root wakes first, while A and B are still inactive, so the swap has to reach
        // renderers on inactive children as well.
        root.SetActive(true);
        a.SetActive(true);
        b.SetActive(true);

        Assert.Equal((parent, child1, child2), (MaterialOf(root)!.Name, MaterialOf(a)!.Name, MaterialOf(b)!.Name));
    }

    [Fact]
    public void NothingIsSwappedInNormalFidelity()
    {
        Fidelity(low: false);
        var root = Rendered("Root", _leaf);
        var swap = root.AddComponent<LowFidelityMaterialSwap>();
        swap._lowFiMaterial = _flat;
        var original = _scope.CreateInactive("Original");
        var cheap = _scope.CreateInactive("Cheap");
        var objects = _scope.CreateInactive("Objects");
        var swapObjects = objects.AddComponent<SwapGameObjectOnLowFidelity>();
        swapObjects.originalGO = original;
        swapObjects.lowFiGO = cheap;
        // The original is on and the cheap object off beforehand, so the asserts below show that
        // neither was touched.
        original.SetActive(true);
        var deactivate = _scope.CreateInactive("Decoration");
        deactivate.AddComponent<DeactivateOnLowFidelity>();

        root.SetActive(true);
        objects.SetActive(true);
        deactivate.SetActive(true);

        Assert.Same(_leaf, MaterialOf(root));
        Assert.True(original.ActiveSelf);
        Assert.False(cheap.ActiveSelf);
        Assert.True(deactivate.ActiveSelf);
    }

    [Fact]
    public void ObjectsAreSwappedAndSwitchedOffInLowFidelity()
    {
        Fidelity(low: true);
        var original = _scope.CreateInactive("Original");
        original.SetActive(true);
        var cheap = _scope.CreateInactive("Cheap");
        var objects = _scope.CreateInactive("Objects");
        var swapObjects = objects.AddComponent<SwapGameObjectOnLowFidelity>();
        swapObjects.originalGO = original;
        swapObjects.lowFiGO = cheap;
        var decoration = _scope.CreateInactive("Decoration");
        decoration.AddComponent<DeactivateOnLowFidelity>();
        var lit = _scope.CreateInactive("Lit");
        var light = lit.AddComponent<DirectionalLight>();
        var keep = lit.AddComponent<MeshRenderer>();
        var partial = lit.AddComponent<DeactivateOnLowFidelity>();
        // With a component list, only the listed components are disabled and the object itself
        // stays active; without one, as on the decoration, the whole object is switched off. The
        // null entry must be skipped.
        partial._components = [light, null];

        objects.SetActive(true);
        decoration.SetActive(true);
        lit.SetActive(true);

        Assert.False(original.ActiveSelf);
        Assert.True(cheap.ActiveSelf);
        Assert.False(decoration.ActiveSelf);
        Assert.True(lit.ActiveSelf);
        Assert.False(light.Enabled);
        Assert.True(keep.Enabled);
    }

    [Fact]
    public void AComponentWakingBeforeTheDeviceIsScoredSeesLowFidelity()
    {
        var decoration = _scope.CreateInactive("Decoration");
        decoration.AddComponent<DeactivateOnLowFidelity>();

        decoration.SetActive(true);

        // An unscored device, at -1, counts as low fidelity, so the decoration goes off for want
        // of a score. Objects that should survive on a strong device must therefore wake after
        // scoring.
        Assert.Equal(-1, FidelityFacade._pInstance!._pDeviceScore);
        Assert.False(decoration.ActiveSelf);
    }

    [Fact]
    public void TheLookUpTableAnswersFromItsMapOrItsRows()
    {
        var table = new LowFidelityMaterialLookUp { _rows = [new() { _normalMaterial = _leaf, _loFiMaterial = _leafLoFi }] };

        // This table was made directly and never fetched through _pInstance, so it shows that a
        // look-up also works without the registration step. A material with no row, or null, gives
        // null.
        Assert.Same(_leafLoFi, table.GetLowFidelityMaterial(_leaf));
        Assert.Null(table.GetLowFidelityMaterial(_wood));
        Assert.Null(table.GetLowFidelityMaterial(null));
        Assert.Same(_leafLoFi, LowFidelityMaterialLookUp._pInstance.GetLowFidelityMaterial(_leaf));
        Assert.Null(LowFidelityMaterialLookUp._pInstance.GetLowFidelityMaterial(_flat));
    }

    [Fact]
    public void ANormalMaterialInTwoRowsIsRefusedWhenTheTableIsFirstFound()
    {
        // Registering under the same name replaces the constructor's table, which works here
        // because _pInstance has not been read yet in this test.
        _scope.Engine.Resources.Register(nameof(LowFidelityMaterialLookUp), new LowFidelityMaterialLookUp
        {
            _rows = [new() { _normalMaterial = _leaf, _loFiMaterial = _leafLoFi }, new() { _normalMaterial = _leaf, _loFiMaterial = _flat }],
        });

        // The rows are checked when the instance is first read, not when the table is registered,
        // so the exception comes from the getter.
        var e = Assert.Throws<InvalidOperationException>(() => LowFidelityMaterialLookUp._pInstance);
        Assert.Contains("[Leaf] in two rows", e.Message);
    }

    [Theory]
    [InlineData(SetScreenSleepTimeout.ESleepTimeout.NEVER_SLEEP, -1)]
    [InlineData(SetScreenSleepTimeout.ESleepTimeout.SYSTEM_SETTING, -2)]
    public void TheSleepTimeoutIsSetWhenTheComponentWakes(SetScreenSleepTimeout.ESleepTimeout timeout, int expected)
    {
        // 5 is neither of the expected values, so a match proves that waking wrote the setting.
        _scope.Engine.Screen.SleepTimeout = 5;
        var obj = _scope.CreateInactive("Sleep");
        obj.AddComponent<SetScreenSleepTimeout>()._sleepTimeout = timeout;

        obj.SetActive(true);

        Assert.Equal(expected, _scope.Engine.Screen.SleepTimeout);
    }
}
