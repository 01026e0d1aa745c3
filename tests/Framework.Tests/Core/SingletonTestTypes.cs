/*
 * Small singleton, asset and component types that give the core tests something concrete to run
 * the generic base classes with. The singleton variants each change one option or override one
 * hook, and the counters let a test see whether initialisation ran zero, one or more times.
 * Options are set in constructors, so they are in place before a creation hook can read them.
 */
using VelmoEngine;

namespace Framework.Tests.Core;

public sealed class PlainManager : VelmoMonoSingleton<PlainManager>
{
    public int InitCount;

    public int Setting;

    protected override void OnInitialise()
    {
        base.OnInitialise();
        InitCount++;
    }
}

public sealed class RecreatableManager : VelmoMonoSingleton<RecreatableManager>
{
    public int InitCount;

    /// <summary>
    /// Lets a destroyed instance be followed by a new one; without this flag the type stays empty
    /// after its instance is destroyed.
    /// </summary>
    public RecreatableManager() => _allowBeingDestroyed = true;

    protected override void OnInitialise()
    {
        base.OnInitialise();
        InitCount++;
    }
}

public sealed class ManualManager : VelmoMonoSingleton<ManualManager>
{
    public int InitCount;

    /// <summary>
    /// Creation alone then leaves InitCount at 0 until InitialiseNow is called.
    /// </summary>
    public ManualManager() => _isAutoInitialise = false;

    /// <summary>
    /// Exposes the inherited Initialise, which leads to OnInitialise and so raises the count.
    /// </summary>
    public void InitialiseNow() => Initialise();

    protected override void OnInitialise()
    {
        base.OnInitialise();
        InitCount++;
    }
}

public sealed class TemplatedManager : VelmoMonoSingleton<TemplatedManager>
{
    /// <summary>
    /// Carries a value from a resource template, so a test can tell a templated instance from a
    /// newly built one.
    /// </summary>
    public int Setting;

    public int InitCount;

    protected override void OnInitialise()
    {
        base.OnInitialise();
        InitCount++;
    }
}

public sealed class LocalManager : VelmoMonoSingleton<LocalManager>
{
    public LocalManager() => _dontDestroyOnLoad = false;
}

/// <summary>Takes over a newcomer when <see cref="TakeOver"/> is set, recording it.</summary>
public sealed class ConflictManager : VelmoMonoSingleton<ConflictManager>
{
    public bool TakeOver;

    public readonly List<ConflictManager> Newcomers = new();

    /// <summary>
    /// Runs on the instance already held, with the newcomer as argument. False lets the newcomer be
    /// destroyed, true keeps it alive; the held instance stays registered in both cases.
    /// </summary>
    protected override bool OnResolveSingletonConflict(ConflictManager newInstance)
    {
        Newcomers.Add(newInstance);
        return TakeOver;
    }
}

/// <summary>Reaches <see cref="PlainManager"/> from its creation hook, before a later component of the same object has woken.</summary>
public sealed class EarlyCaller : Component
{
    public PlainManager? Reached;

    public bool ReachedWasInitialised;

    protected override void OnCreate()
    {
        base.OnCreate();
        Reached = PlainManager._pInstance;
        // Recorded straight after the access, because by the end of the test the manager's own
        // hook would have run as well.
        ReachedWasInitialised = PlainManager._pIsInitialised;
    }
}

public sealed class SettingsAsset : VelmoScriptableSingleton<SettingsAsset>
{
    public int InitCount;

    public int Value;

    protected override void Initialise()
    {
        base.Initialise();
        InitCount++;
    }
}

/// <summary>
/// A second asset type, so that lookups in a mixed list have to choose by type.
/// </summary>
public sealed class OtherAsset : VelmoScriptableSingleton<OtherAsset>
{
    public int Value;
}

/// <summary>
/// Has no singleton base, so the facade tests see registration alone.
/// </summary>
public sealed class PlainComponent : Component
{
}
