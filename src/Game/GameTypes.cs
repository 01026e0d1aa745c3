using System.Reflection;

/// <summary>The game's types: what scene files of the game may create.</summary>
public static class GameTypes
{
    public static Assembly Assembly => typeof(GameTypes).Assembly;

    /// <summary>
    /// Allows the component types of the engine layer, the framework and the game, the data assets and formulas of x
    /// (<see cref="LevelFormulas"/>) in scene files, and checks every level as it loads (<see cref="LevelCheck"/>).
    /// </summary>
    public static void Register(Engine engine)
    {
        engine.Components.RegisterAssembly(typeof(Engine).Assembly);
        engine.Components.RegisterAssembly(typeof(VelmoEngine.JobCounter).Assembly);
        engine.Components.RegisterAssembly(Assembly);
        engine.Resources.RegisterDataType<Material>();
        engine.Resources.RegisterDataType<AnimationClip>();
        engine.Resources.RegisterDataType<AnimatorController>();
        engine.Resources.RegisterDataType<VelmoEngine.ScreenAnimatorStateBehaviour>();
        LevelFormulas.Install(engine);
        LevelCheck.Install(engine);
        engine.Resources.RegisterDataType<VelmoEngine.LowFidelityMaterialLookUp>();
    }
}
