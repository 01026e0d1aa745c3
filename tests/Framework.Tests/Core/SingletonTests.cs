/*
 * Checks the life cycle of the scene singleton base class through the small manager types. An
 * access returns the registered instance, adopts one found in the scene, or creates one, from a
 * resource template if there is one; waking components register themselves or meet the conflict
 * rule. Objects built active wake at once, those built inactive wake on activation, and deferred
 * destruction needs a stepped frame. Instances and the mark left by a final destruction are static
 * per manager type, so the tests share one collection.
 */
using VelmoEngine;

namespace Framework.Tests.Core;

[Collection(StaticStateCollection.Name)]
public sealed class SingletonTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void CreatedInstanceIsNamedByFullTypeNameAndInitialised()
    {
        // Asking for existence must not create the instance; the access below does that.
        Assert.False(PlainManager._pExists);

        var instance = PlainManager._pInstance;

        Assert.NotNull(instance);
        Assert.Equal(typeof(PlainManager).FullName, instance!.SceneObject.Name);
        Assert.Equal(1, instance.InitCount);
        Assert.True(PlainManager._pIsInitialised);
        Assert.True(instance.SceneObject.SurvivesSceneLoads);
        Assert.Same(instance, PlainManager._pInstance);
        // The second access returned the same object without initialising it again.
        Assert.Equal(1, instance.InitCount);
        Assert.Empty(_scope.Log.Entries);
    }

    [Fact]
    public void ComponentPlacedInSceneIsTheInstance()
    {
        var obj = _scope.CreateInactive("Managers");
        var placed = obj.AddComponent<PlainManager>();
        // A component on an inactive object has not woken, so it is not registered yet.
        Assert.False(PlainManager._pExists);

        obj.SetActive(true);

        Assert.True(PlainManager._pExists);
        Assert.Same(placed, PlainManager._pInstance);
        Assert.Equal(1, placed.InitCount);
        // One component in the whole scene shows that the access used the placed one and created
        // no other.
        Assert.Single(_scope.Engine.FindAll<PlainManager>());
    }

    [Fact]
    public void ComponentFoundBeforeItsCreationHookIsInitialisedOnceOnAccess()
    {
        var obj = _scope.CreateInactive("Managers");
        // Added before the manager on purpose: hooks run in this order, so the caller asks for the
        // manager while the manager's own hook is still to come.
        var caller = obj.AddComponent<EarlyCaller>();
        var manager = obj.AddComponent<PlainManager>();

        obj.SetActive(true);

        Assert.Same(manager, caller.Reached);
        Assert.True(caller.ReachedWasInitialised);
        // The access initialises the manager early, and its own hook must not do so a second time.
        Assert.Equal(1, manager.InitCount);
        Assert.True(obj.SurvivesSceneLoads);

        // Its own creation hook, run after it was registered, does not remove it as a copy of itself.
        _scope.Host.StepFrame();
        Assert.False(manager.IsDestroyed);
        Assert.False(obj.IsDestroyed);
        Assert.Same(manager, PlainManager._pInstance);
        Assert.Single(_scope.Engine.FindAll<PlainManager>());
    }

    [Fact]
    public void TemplateFromResourcesIsUsed()
    {
        var template = new ObjectTemplate("TemplatedManager");
        template.Add<TemplatedManager>().Setting = 42;
        // The template is found under the short type name, whereas an instance built without a
        // template is named by the full one.
        _scope.Engine.Resources.Register(nameof(TemplatedManager), template);

        var instance = TemplatedManager._pInstance;

        Assert.NotNull(instance);
        // The value 42 was set on the template, so it shows that the instance was made from it.
        Assert.Equal(42, instance!.Setting);
        Assert.Equal("TemplatedManager", instance.SceneObject.Name);
        Assert.Equal(1, instance.InitCount);
        Assert.Single(_scope.Engine.FindAll<TemplatedManager>());
    }

    /// <summary>
    /// First value: what the held instance answers to the conflict. Second value: whether the
    /// newcomer's object still exists one frame later.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void SecondCopyIsDestroyedUnlessTheConflictOverrideTakesIt(bool takeOver, bool copySurvives)
    {
        var first = new SceneObject("First", _scope.Engine).AddComponent<ConflictManager>();
        // Set before the second copy is added, because the conflict is settled while that copy
        // wakes.
        first.TakeOver = takeOver;

        var second = new SceneObject("Second", _scope.Engine).AddComponent<ConflictManager>();
        // The copy is marked persistent before the duplicate check.
        Assert.True(second.SceneObject.SurvivesSceneLoads);
        _scope.Host.StepFrame();

        Assert.Equal(new[] { second }, first.Newcomers);
        // Holds for both rows: even when the newcomer is kept, the first remains the registered
        // instance.
        Assert.Same(first, ConflictManager._pInstance);
        Assert.Equal(copySurvives, EngineObject.Exists(second.SceneObject));
        Assert.True(EngineObject.Exists(first.SceneObject));
    }

    [Fact]
    public void TwoCopiesInOneSceneKeepTheFirstToWake()
    {
        var scene = _scope.CreateInactive("Scene");
        var a = _scope.CreateInactive("A", scene).AddComponent<PlainManager>();
        var b = _scope.CreateInactive("B", scene).AddComponent<PlainManager>();
        // Activating a child under an inactive parent does not wake it, so both are ready but
        // asleep until the scene object is switched on.
        a.SceneObject.SetActive(true);
        b.SceneObject.SetActive(true);

        // Wakes A and then B in one go, so A registers first and B is the duplicate.
        scene.SetActive(true);
        _scope.Host.StepFrame();

        Assert.Same(a, PlainManager._pInstance);
        Assert.Equal(1, a.InitCount);
        // The duplicate is turned away before initialisation and its object goes with the stepped
        // frame.
        Assert.Equal(0, b.InitCount);
        Assert.False(EngineObject.Exists(b.SceneObject));
        Assert.Single(_scope.Engine.FindAll<PlainManager>());
    }

    [Fact]
    public void AfterFinalDestructionTheTypeIsNeverFoundOrCreatedAgain()
    {
        var first = PlainManager._pInstance!;
        // PlainManager does not allow being destroyed, so losing its instance closes the type
        // until the static state is reset.
        EngineObject.DestroyImmediate(first.SceneObject);

        Assert.False(PlainManager._pExists);
        Assert.Null(PlainManager._pInstance);

        // A component added later is neither registered nor initialised.
        var late = new SceneObject("Late", _scope.Engine).AddComponent<PlainManager>();
        _scope.Host.StepFrame();

        Assert.Null(PlainManager._pInstance);
        Assert.False(PlainManager._pExists);
        Assert.Equal(0, late.InitCount);
        // The late component is the one found, so the accesses above created nothing and the frame
        // did not remove it.
        Assert.Single(_scope.Engine.FindAll<PlainManager>());
    }

    [Fact]
    public void AllowedDestructionLetsTheNextAccessCreateAFreshInstance()
    {
        var first = RecreatableManager._pInstance!;
        // Destroy is deferred, so the frame below has to run before the static state can be seen
        // as cleared.
        EngineObject.Destroy(first.SceneObject);
        _scope.Host.StepFrame();
        Assert.False(RecreatableManager._pExists);
        // The initialised flag falls with the instance; otherwise the next one could pass as ready
        // before its own initialisation.
        Assert.False(RecreatableManager._pIsInitialised);

        var second = RecreatableManager._pInstance;

        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(1, second!.InitCount);
        Assert.True(RecreatableManager._pIsInitialised);
    }

    [Fact]
    public void DestroyedCopyChangesNothing()
    {
        var first = new SceneObject("First", _scope.Engine).AddComponent<ConflictManager>();
        // Keeps the copy alive past the conflict, so that its destruction is the explicit call
        // below.
        first.TakeOver = true;
        var copy = new SceneObject("Copy", _scope.Engine).AddComponent<ConflictManager>();

        EngineObject.DestroyImmediate(copy.SceneObject);

        // Destroying a copy that is not the registered instance must leave the static state of the
        // first alone.
        Assert.True(ConflictManager._pIsInitialised);
        Assert.Same(first, ConflictManager._pInstance);
    }

    [Fact]
    public void NonAutoInitialiseInstanceAccessedBeforeInitialisationLogsError()
    {
        // The access still creates and returns an instance, but logs an error because nothing has
        // initialised it.
        var instance = ManualManager._pInstance;

        Assert.NotNull(instance);
        Assert.Equal(0, instance!.InitCount);
        Assert.False(ManualManager._pIsInitialised);
        var error = Assert.Single(_scope.Log.At(LogLevel.Error));
        Assert.Equal(typeof(ManualManager).FullName + " was not initialised before it's instance was accessed!", error);

        instance.InitialiseNow();
        // Removes the error from the first access, so the empty log below shows that an
        // initialised instance is returned silently.
        _scope.Log.Clear();

        Assert.Same(instance, ManualManager._pInstance);
        Assert.True(ManualManager._pIsInitialised);
        Assert.Equal(1, instance.InitCount);
        Assert.Empty(_scope.Log.Entries);
    }

    [Fact]
    public void SurviveSceneLoadsOnlyWhenAsked()
    {
        // LocalManager switches persistence off in its constructor, and it still registers as the
        // instance like the others.
        var local = new SceneObject("Local", _scope.Engine).AddComponent<LocalManager>();

        Assert.Same(local, LocalManager._pInstance);
        Assert.False(local.SceneObject.SurvivesSceneLoads);
    }

    [Fact]
    public void ResetClearsEveryClosedType()
    {
        Assert.NotNull(PlainManager._pInstance);
        // Closes the type first; the null on the next line confirms it, so the instance returned
        // after the reset can be credited to ResetAll.
        EngineObject.DestroyImmediate(PlainManager._pInstance!.SceneObject);
        Assert.Null(PlainManager._pInstance);

        StaticStateReset.ResetAll();

        Assert.NotNull(PlainManager._pInstance);
    }
}
