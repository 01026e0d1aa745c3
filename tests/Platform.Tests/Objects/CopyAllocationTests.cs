/*
 * Checks the memory cost of finding, creating, copying and parenting objects, together with the
 * behaviour that the savings must not break. The Allocations helpers run an action and return the
 * bytes it allocated, and the tests compare that with zero or with a limit that the wasteful way
 * would exceed. Particle systems are mostly added to inactive objects, so that they are measured
 * or filled before they wake.
 */
namespace Platform.Tests.Objects;

/// <summary>What making and copying objects costs in memory: a level load makes and copies thousands of them.</summary>
public sealed class CopyAllocationTests
{
    /// <summary>
    /// Each pass hangs the new bone under the last one, giving the chain Hips, Spine, Chest, Neck,
    /// Head. Left Arm becomes a second child of Chest, so a lookup there has to choose between
    /// siblings.
    /// </summary>
    private static SceneObject Model(Engine engine)
    {
        var root = new SceneObject("Model", engine);
        var parent = root.Transform;
        foreach (var name in new[] { "Hips", "Spine", "Chest", "Neck", "Head" })
        {
            var bone = new SceneObject(name, engine);
            bone.Transform.SetParent(parent, false);
            parent = bone.Transform;
        }
        var arm = new SceneObject("Left Arm", engine);
        arm.Transform.SetParent(root.Transform.Find("Hips/Spine/Chest"), false);
        return root;
    }

    [Theory]
    [InlineData("Hips", "Hips")]
    [InlineData("Hips/Spine/Chest/Neck/Head", "Head")]
    [InlineData("Hips/Spine/Chest/Left Arm", "Left Arm")]
    [InlineData("Hips/Chest", null)]
    [InlineData("Hips/Spine/", null)]
    [InlineData("Spine", null)]
    [InlineData("", null)]
    public void FindingABoneByItsPathAllocatesNothing(string path, string? found)
    {
        using var t = new TestHost();
        var root = Model(t.Engine).Transform;
        // Each part of a path must name a direct child of the part before it. "Hips/Chest" fails
        // because Spine lies between them, "Spine" because the search doesn't go deeper by itself,
        // and a trailing slash because it leaves a last part that matches no child.
        Assert.Equal(found, root.Find(path)?.SceneObject.Name);
        Assert.Equal(0, Allocations.SteadyBytes(() => root.Find(path)));
    }

    [Fact]
    public void AParticleSystemHoldsOnlyTheParticlesItCanHave()
    {
        using var t = new TestHost();
        var obj = new SceneObject("Burst", t.Engine);
        obj.SetActive(false);
        // A copy of the default's 1,000 particles would be about 90 KB.
        var bytes = Allocations.OneOffBytes(() => { }, () => obj.AddComponent<ParticleSystem>().MaxParticles = 32);
        // 32 particles of 92 bytes take about 3 KB, so 8 KB leaves room for the component but not
        // for a buffer of the default size.
        Assert.True(bytes < 8 * 1024, $"adding a system of 32 particles allocated {bytes} bytes");
        var system = obj.GetComponent<ParticleSystem>()!;
        // With the rate at zero only Emit adds particles, so the count shows the cap: 40 asked
        // for, 32 kept.
        system.RateOverTime = 0f;
        system.Emit(40);
        Assert.Equal(32, system.ParticleCount);
    }

    [Fact]
    public void ADefaultSystemAndOneEmittedIntoBeforeItWokeHaveTheirParticles()
    {
        using var t = new TestHost();
        var asleep = new SceneObject("Asleep", t.Engine);
        asleep.SetActive(false);
        var early = asleep.AddComponent<ParticleSystem>();
        // Emitting must work on a system that has not woken yet, so its particles can't depend on
        // waking.
        early.Emit(5);
        Assert.Equal(5, early.ParticleCount);
        var awake = new SceneObject("Awake", t.Engine).AddComponent<ParticleSystem>();
        awake.RateOverTime = 0f;
        awake.Emit(1200);
        Assert.Equal(1000, awake.ParticleCount);
    }

    [Fact]
    public void ACopyOfASystemGetsItsOwnParticlesWithoutCopyingThemOneByOne()
    {
        using var t = new TestHost();
        var original = new SceneObject("Pickup", t.Engine);
        original.SetActive(false);
        var system = original.AddComponent<ParticleSystem>();
        system.MaxParticles = 500;
        system.StartColors = [Color.White, new Color(1f, 0.5f, 0f, 1f)];
        // This unmeasured copy takes the first-time costs, which would otherwise count against the
        // measured one.
        t.Engine.Instantiate(original);
        // Boxing each of 500 particles would cost 500 × (their 92 bytes + a header): about 50 KB more than the copy.
        var bytes = Allocations.OneOffBytes(() => { }, () => t.Engine.Instantiate(original));
        // The copy's own 500 particles take about 45 KB. The limit leaves some room above that,
        // but boxing would bring the total to about 95 KB and fail.
        Assert.True(bytes < 70 * 1024, $"copying allocated {bytes} bytes");
        var copy = t.Engine.Instantiate(original).GetComponent<ParticleSystem>()!;
        Assert.Equal(500, copy.MaxParticles);
        Assert.Equal(system.StartColors, copy.StartColors);
        Assert.NotSame(system.StartColors, copy.StartColors);
        // Different counts on the two systems prove that they share no particles. Clear removes
        // whatever the copy may have gained on waking, before its rate was set to zero.
        system.Emit(3);
        copy.SceneObject.SetActive(true);
        copy.RateOverTime = 0f;
        copy.Clear();
        copy.Emit(2);
        Assert.Equal((3, 2), (system.ParticleCount, copy.ParticleCount));
    }

    [Fact]
    public void ChildrenJoiningAReservedParentAllocateNothing()
    {
        using var t = new TestHost();
        var group = new SceneObject("Group", t.Engine).Transform;
        var members = new List<Transform>();
        for (var i = 0; i < 40; i++)
        {
            members.Add(new SceneObject("Member", t.Engine).Transform);
        }
        // The argument is the total number of children, not the number to add, hence the current
        // count plus forty.
        group.ReserveChildren(group.ChildCount + members.Count);
        // The first action takes the members out again, so the second measures forty real joins.
        // The group must keep its reserved room when they leave.
        var bytes = Allocations.OneOffBytes(
            () =>
            {
                foreach (var m in members)
                {
                    m.SetParent(null);
                }
            },
            () =>
            {
                foreach (var m in members)
                {
                    m.SetParent(group);
                }
            });
        Assert.Equal(40, group.ChildCount);
        Assert.Equal(0, bytes);
        Assert.Throws<ArgumentOutOfRangeException>(() => group.ReserveChildren(-1));
    }
}
