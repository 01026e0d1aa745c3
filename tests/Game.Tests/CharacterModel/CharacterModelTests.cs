/*
 * Spawns the character model from the game's real assets in a headless host and drives its
 * animator through parameters, as the game would. After stepping for a chosen time, the tests read
 * the state name and the pose of named parts, so they cover the controller's transitions and the
 * clips together. Times are picked to fall inside a clip or well after it, so changing a clip's
 * length or a transition can break them. Every test gets its own host and log sink.
 */
using System.Numerics;

namespace Game.Tests.CharacterModel;

/// <summary>The character of primitives and its controller, as the game's resource folder holds them.</summary>
public sealed class CharacterModelTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly CapturingLogSink _log;

    public CharacterModelTests()
    {
        // Uses the assets beside the test binaries and keeps preferences in memory, so a run
        // neither reads nor leaves saved settings.
        _host = new HeadlessHost(new EngineOptions { AssetsFolder = Path.Combine(AppContext.BaseDirectory, "Assets"), InMemoryPreferences = true });
        GameTypes.Register(_host.Engine);
        _log = new CapturingLogSink(_host.Engine.Log);
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Loads the template and makes a new instance of it, failing here with a clear assertion if
    /// the asset or its animator is absent.
    /// </summary>
    private Animator Spawn()
    {
        var template = _host.Engine.Resources.LoadTemplate("Character Model");
        Assert.NotNull(template);
        var model = _host.Engine.Instantiate(template);
        var animator = model.GetComponent<Animator>();
        Assert.NotNull(animator);
        return animator;
    }

    private static string State(Animator animator) => animator.GetCurrentStateInfo().Name;

    private static Transform Part(Animator animator, string path) => animator.Transform.Find(path)!;

    /// <summary>
    /// Maps an angle from 0..360 to -180..180, so a small backward lean reads as -10 and not 350.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180 ? degrees - 360 : degrees;

    /// <summary>Where a hanging limb points, in its parent's frame (down is -y, forward +z).</summary>
    private static Vector3 Pointing(Animator animator, string path) => Vector3.Transform(-MathX.Up, Part(animator, path).LocalRotation);

    [Fact]
    public void TheModelHasItsNamedPartsAndEveryClipBinds()
    {
        var animator = Spawn();
        foreach (var part in new[] { "Body", "Body/Head", "Body/ArmL", "Body/ArmR", "Body/LegL", "Body/LegR" })
        {
            var t = Part(animator, part);
            Assert.NotNull(t.SceneObject.GetComponentInChildren<MeshRenderer>());
        }
        // The search above also looks in children, so the head could satisfy it for Body; this
        // asks for a mesh on the body itself.
        Assert.NotNull(animator.SceneObject.Transform.Find("Body")!.SceneObject.GetComponent<MeshRenderer>());

        // Every state once, so every clip has bound and played.
        foreach (var state in new[] { "Locomotion", "Waiting", "Attack", "Kick", "Cheer", "Defeat", "Limp" })
        {
            animator.Play(state);
            _host.StepFrames(5);
        }
        // A clip that failed to bind would be expected to log, so any entry fails the test.
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void TheControllerHasExactlyTheParametersTheGameSets()
    {
        var controller = Spawn().Controller!;
        var parameters = controller.Parameters.Select(p => (p.Name, p.Type)).ToArray();
        // Compares names, types and order, so a parameter added, dropped or moved in the
        // controller shows up here.
        Assert.Equal(
            [("Attack", AnimatorParameterType.Trigger), ("Speed", AnimatorParameterType.Float), ("IsDead", AnimatorParameterType.Bool),
             ("Win", AnimatorParameterType.Trigger), ("Defeat", AnimatorParameterType.Trigger), ("IsWaiting", AnimatorParameterType.Bool),
             ("Kick", AnimatorParameterType.Trigger)],
            parameters);
    }

    [Fact]
    public void WaitingWavesUntilTheCharacterJoins()
    {
        var animator = Spawn();
        animator.SetBool("IsWaiting", true);
        _host.StepSeconds(1f);
        Assert.Equal("Waiting", State(animator));
        // A hanging arm has y = -1 and one straight up has y = 1; above 0.7 is within about 45
        // degrees of vertical.
        Assert.True(Pointing(animator, "Body/ArmR").Y > 0.7f, "the right arm waves above the head");

        animator.SetBool("IsWaiting", false);
        _host.StepSeconds(0.5f);
        Assert.Equal("Locomotion", State(animator));
    }

    [Fact]
    public void SpeedBlendsFromBreathingToAStrideThatGrowsWithIt()
    {
        var animator = Spawn();
        // Sets the speed, waits half a second for the pose to settle, then takes the widest angle
        // of the left leg over 40 frames. The maximum is needed because a single frame may catch
        // the leg in mid-swing.
        float LegSwing(float speed)
        {
            animator.SetFloat("Speed", speed);
            _host.StepSeconds(0.5f);
            var swing = 0f;
            for (var i = 0; i < 40; i++)
            {
                _host.StepFrame();
                swing = MathF.Max(swing, MathF.Abs(Signed(Part(animator, "Body/LegL").LocalEulerAngles.X)));
            }
            return swing;
        }

        var idle = LegSwing(0);
        var run = LegSwing(0.1f);
        var sprint = LegSwing(5);

        Assert.Equal("Locomotion", State(animator));
        Assert.InRange(idle, 0f, 1f);
        Assert.InRange(run, 40f, 75f);
        // The sprint has to be clearly wider than the run, so the blend must go on changing above
        // 0.1.
        Assert.True(sprint > run + 10, $"sprint {sprint} against run {run}");
    }

    [Fact]
    public void AttackPunchesOnceAndReturnsToLocomotion()
    {
        var animator = Spawn();
        _host.StepFrames(2);
        animator.SetTrigger("Attack");
        // Short enough to catch the punch while the arm is still out.
        _host.StepSeconds(0.25f);
        Assert.Equal("Attack", State(animator));
        Assert.True(Pointing(animator, "Body/ArmR").Z > 0.8f, "the right fist is thrown forward");

        _host.StepSeconds(1f);
        Assert.Equal("Locomotion", State(animator));
        // The trigger must have been consumed, otherwise the punch would start again.
        Assert.False(animator.GetBool("Attack"));
    }

    [Fact]
    public void KickLeadsIntoALoopingJumpingCheer()
    {
        var animator = Spawn();
        _host.StepFrames(2);
        animator.SetTrigger("Kick");
        _host.StepSeconds(0.37f);
        Assert.Equal("Kick", State(animator));
        Assert.True(Pointing(animator, "Body/LegR").Z > 0.8f, "the right leg kicks forward");

        // No further trigger is set: the kick has to lead into the cheer by its own transition.
        _host.StepSeconds(1f);
        Assert.Equal("Cheer", State(animator));
        var highest = 0f;
        // Two checks in one loop: the highest point of the jumps, and enough time to show that the
        // cheer does not run out.
        for (var i = 0; i < 120; i++)
        {
            _host.StepFrame();
            highest = MathF.Max(highest, Part(animator, "Body").LocalPosition.Y);
        }
        Assert.Equal("Cheer", State(animator));
        Assert.True(highest > 1.1f, $"jumps: the body rises to {highest}");
        Assert.True(Pointing(animator, "Body/ArmL").Y > 0.3f && Pointing(animator, "Body/ArmR").Y > 0.3f, "arms up");
    }

    [Fact]
    public void DefeatSitsDownSlumpedAndStays()
    {
        var animator = Spawn();
        animator.SetFloat("Speed", 0.1f);
        _host.StepFrames(2);
        animator.SetTrigger("Defeat");
        // Well past the sitting down, so what is measured is the pose that is held.
        _host.StepSeconds(3f);

        Assert.Equal("Defeat", State(animator));
        Assert.InRange(Part(animator, "Body").LocalPosition.Y, 0.45f, 0.55f);
        Assert.True(Signed(Part(animator, "Body/Head").LocalEulerAngles.X) > 30, "the head hangs");
    }

    [Fact]
    public void DeathGoesLimpAndNothingElseTakesOver()
    {
        var animator = Spawn();
        animator.SetFloat("Speed", 0.1f);
        _host.StepFrames(2);
        animator.SetBool("IsDead", true);
        _host.StepSeconds(1f);
        Assert.Equal("Limp", State(animator));
        // The raw angle is near 270 for a body lying flat, which Signed turns into about -90.
        Assert.InRange(Signed(Part(animator, "Body").LocalEulerAngles.X), -95f, -75f);

        // All three are set while dead; none may pull the character out of Limp.
        animator.SetTrigger("Defeat");
        animator.SetTrigger("Attack");
        animator.SetTrigger("Kick");
        _host.StepSeconds(1f);
        Assert.Equal("Limp", State(animator));
    }

    [Fact]
    public void ADisabledAnimatorLeavesThePartsToWhateverMovesThem()
    {
        var animator = Spawn();
        animator.SetFloat("Speed", 0.1f);
        _host.StepSeconds(0.3f);
        animator.Enabled = false;
        var body = Part(animator, "Body");
        // Values that no clip is likely to produce, so a single write by the animator would show.
        body.LocalPosition = new Vector3(1, 0.2f, 2);
        body.LocalEulerAngles = new Vector3(90, 0, 0);

        _host.StepSeconds(0.5f);

        Assert.Equal(new Vector3(1, 0.2f, 2), body.LocalPosition);
        // The angle is stored as a rotation and converted back, so it is compared to two decimals,
        // unlike the position.
        Assert.Equal(90f, body.LocalEulerAngles.X, 2);
    }
}
