/*
 * Checks how navigation agents move over baked ground: keeping apart, obeying area masks, finding
 * ways round holes, braking, turning, and being stopped, disabled or copied. Each test makes its
 * own TestHost, lays ground and area volumes with NavKit, places agents, gives them destinations
 * and steps frames before reading positions. The numeric bounds assume 60 frames a second. The
 * frame loop logs exceptions instead of throwing them, so many tests finish with AssertNoFaults;
 * without it a broken update could pass unnoticed.
 */
using System.Numerics;

namespace Platform.Tests.Navigation;

public class NavAgentTests
{
    /// <summary>
    /// x swings between -3 and 3 while z climbs 2.5 units a second from -10, so at time 4 the goal
    /// is at z 0.
    /// </summary>
    private static Vector3 MovingGoal(float time) => new(3f * MathF.Sin(time * 0.8f), 0f, -10f + 2.5f * time);

    [Fact]
    public void TwoHundredAgentsChasingAMovingGoalKeepAtLeastOneRadiusApart()
    {
        using var t = new TestHost();
        var e = t.Engine;
        NavKit.Ground(e, -5, 5, -30, 40);
        const float radius = 0.3f;
        // 200 agents in rows of 12 make 17 rows, from x -3.9 to 3.8 and z -28 to -16.8. They start
        // 0.7 apart, more than the 0.3 demanded below.
        var agents = NavKit.Crowd(e, 200, new Vector3(-3.9f, 0f, -28f), 12, 0.7f, radius);
        var start = agents.Average(a => a.Transform.Position.Z);
        var closest = float.PositiveInfinity;
        for (var frame = 0; frame < 600; frame++)
        {
            var goal = MovingGoal(e.Time.Time);
            foreach (var agent in agents)
            {
                agent.SetDestination(goal);
            }
            t.Host.StepFrame();
            // Taken after each frame, so even a brief overlap in the middle of the run fails the
            // test.
            closest = MathF.Min(closest, NavKit.ClosestPair(agents));
        }
        NavKit.AssertNoFaults(t);
        Assert.True(closest >= radius, $"two agents came within {closest} of each other");
        // The crowd went after the goal: its middle moved up the track and its front reached the goal.
        var goalNow = MovingGoal(e.Time.Time);
        Assert.True(agents.Average(a => a.Transform.Position.Z) > start + 15f);
        Assert.True(agents.Min(a => Vector2.Distance(NavKit.Flat(a.Transform.Position), NavKit.Flat(goalNow))) < 1.5f);
        // And spread out rather than stacked: the crowd covers far more than one agent's footprint.
        var xs = agents.Select(a => a.Transform.Position.X).ToArray();
        Assert.True(xs.Max() - xs.Min() > 4f);
    }

    [Theory]
    [InlineData(2f)]   // a strip with a 3-unit gap at its right end: walkers go round it
    [InlineData(5f)]   // a strip across the whole track: walkers cannot pass
    public void AgentsLimitedToWalkableNeverEnterDeathWhileAgentsAllowedBothCrossIt(float stripEnd)
    {
        using var t = new TestHost();
        var e = t.Engine;
        NavKit.Ground(e, -5, 5, -10, 30);
        NavKit.Volume(e, "Death", -5, stripEnd, 8, 10);
        // AreaAt returns an area's index while AreaMask takes bits. Death is index 2 and therefore
        // bit 4, and together with Walkable, bit 1, the mask is 5.
        var death = NavAreas.GetAreaFromName("Death");
        var walkableOnly = NavAreas.GetAreaMask("Walkable");
        var both = walkableOnly | NavAreas.GetAreaMask("Death");
        // Both groups start short of the strip at z 8: the walkers' rows reach z -4.4 and the
        // crossers' rows z 1.6.
        var walkers = NavKit.Crowd(e, 20, new Vector3(-4.5f, 0, -8), 5, 1.2f, 0.3f);
        var crossers = NavKit.Crowd(e, 20, new Vector3(-4.5f, 0, -2), 5, 1.2f, 0.3f);
        foreach (var a in walkers)
        {
            a.AreaMask = walkableOnly;
        }
        foreach (var a in crossers)
        {
            a.AreaMask = both;
        }
        // A set, because one crosser stands on the strip for many frames and must count once.
        var crossersInDeath = new HashSet<NavAgent>();
        for (var frame = 0; frame < 900; frame++)
        {
            // The goal's x stays between -4 and -1, away from the gap at x 2 to 5, so walkers must
            // turn aside to pass and then come back.
            var goal = new Vector3(-2.5f + 1.5f * MathF.Sin(e.Time.Time), 0, 20);
            foreach (var a in walkers.Concat(crossers))
            {
                a.SetDestination(goal);
            }
            t.Host.StepFrame();
            foreach (var a in walkers)
            {
                // Checked in each frame, since an agent that cuts a corner of the strip would look
                // fine at the end.
                Assert.NotEqual(death, e.Navigation.Map.AreaAt(a.Transform.Position));
            }
            foreach (var a in crossers)
            {
                if (e.Navigation.Map.AreaAt(a.Transform.Position) == death)
                {
                    crossersInDeath.Add(a);
                }
            }
        }
        NavKit.AssertNoFaults(t);
        // Not all 20 are required, as crossers are also free to use the gap when there is one.
        Assert.True(crossersInDeath.Count >= 15, $"only {crossersInDeath.Count} crossers walked over the strip");
        Assert.All(crossers, a => Assert.True(a.Transform.Position.Z > 12f));
        if (stripEnd < 5f)
        {
            // The way round the strip's end was found.
            Assert.All(walkers, a => Assert.True(a.Transform.Position.Z > 12f, $"{a.Name} stayed at {a.Transform.Position}"));
        }
        else
        {
            // The strip starts at z 8 and has no gap in this case, so walkers must still be on the
            // near side.
            Assert.All(walkers, a => Assert.True(a.Transform.Position.Z < 8f));
        }
    }

    [Fact]
    public void AnAgentLeavesAForbiddenCellItStandsInAndDoesNotComeBack()
    {
        using var t = new TestHost();
        var e = t.Engine;
        NavKit.Ground(e, -5, 5, -10, 30);
        NavKit.Volume(e, "Death", -5, 5, 8, 10);
        e.Navigation.Map.Bake();
        var agent = NavKit.Agent(e, new Vector3(0, 0, 9));
        agent.AreaMask = NavAreas.GetAreaMask("Walkable");
        // Both the start and the destination lie inside the strip, which spans z 8 to 10. The
        // destination is nearer the edge at 10, so that is where the agent should end.
        agent.SetDestination(new Vector3(0, 0, 9.5f));
        t.Host.StepSeconds(3f);
        // It left the strip by its nearer edge and stays off it, as close to its destination as it may go.
        var z = agent.Transform.Position.Z;
        Assert.True(z >= 10f && z < 11f, $"agent at z {z}");
        Assert.Equal(0, e.Navigation.Map.AreaAt(agent.Transform.Position));
        NavKit.AssertNoFaults(t);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]   // the wall far beyond how far a straight walk looks ahead
    public void AnAgentWalksRoundAWallItCannotSlideAlong(float farther)
    {
        using var t = new TestHost();
        var e = t.Engine;
        NavKit.Ground(e, -5, 5, -5, 15 + farther);
        // A wall of removed ground across most of the track, then a pocket that a straight walk runs into.
        NavKit.Volume(e, "Not Walkable", -5, 3, 5 + farther, 6 + farther);
        // Wall and pocket side leave open ground only at x 3 to 5. From x -3 the agent has to back
        // out past the pocket's side, go through that gap and return to x -3.
        NavKit.Volume(e, "Not Walkable", 0, 3, farther, 5 + farther);
        var agent = NavKit.Agent(e, new Vector3(-3, 0, 0));
        agent.SetDestination(new Vector3(-3, 0, 10 + farther));
        var path = new List<Vector3>();
        // Stops early on arrival; 1200 frames, or 20 seconds, is the limit for an agent that gets
        // stuck. The assertion after the loop allows 0.1 rather than 0.05, so it does not hang on
        // the exact stopping point.
        for (var frame = 0; frame < 1200 && Vector3.Distance(agent.Transform.Position, agent.Destination) > 0.05f; frame++)
        {
            t.Host.StepFrame();
            path.Add(agent.Transform.Position);
        }
        Assert.True(Vector3.Distance(agent.Transform.Position, agent.Destination) < 0.1f, $"agent stuck at {agent.Transform.Position}");
        // -1 means no area, so no recorded step may lie on the removed ground or off the map.
        Assert.All(path, p => Assert.NotEqual(-1, e.Navigation.Map.AreaAt(p)));
        Assert.Contains(path, p => p.X > 3f);
        NavKit.AssertNoFaults(t);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void AnAgentBrakesToAHaltAtItsStoppingDistance(float stoppingDistance)
    {
        using var t = new TestHost();
        var e = t.Engine;
        NavKit.Ground(e, -5, 5, -5, 20);
        var agent = NavKit.Agent(e, Vector3.Zero);
        agent.StoppingDistance = stoppingDistance;
        agent.SetDestination(new Vector3(0, 0, 10));
        var fastest = 0f;
        var sharpestChange = 0f;
        var last = Vector3.Zero;
        for (var frame = 0; frame < 480; frame++)
        {
            t.Host.StepFrame();
            fastest = MathF.Max(fastest, agent.Velocity.Length());
            // The length of the velocity change also catches sharp braking and sideways jerks,
            // which a comparison of speeds alone could miss.
            sharpestChange = MathF.Max(sharpestChange, (agent.Velocity - last).Length());
            last = agent.Velocity;
        }
        // The agent walks straight along z towards 10, so the rest of the way is 10 - z. With a
        // stopping distance of 2.5 it must end between 2.48 and 2.6.
        var left = 10f - agent.Transform.Position.Z;
        Assert.InRange(left, stoppingDistance - 0.02f, stoppingDistance + 0.1f);
        Assert.InRange(agent.RemainingDistance, stoppingDistance - 0.02f, stoppingDistance + 0.1f);
        Assert.True(agent.Velocity.Length() < 1e-3f);
        Assert.True(fastest <= agent.Speed + 1e-3f);
        Assert.True(sharpestChange <= agent.Acceleration / 60f + 1e-3f);
        NavKit.AssertNoFaults(t);
    }

    [Fact]
    public void AStoppedAgentBrakesAndHoldsUntilItGoesOn()
    {
        using var t = new TestHost();
        var e = t.Engine;
        NavKit.Ground(e, -5, 5, -5, 30);
        var agent = NavKit.Agent(e, Vector3.Zero);
        agent.SetDestination(new Vector3(0, 0, 25));
        t.Host.StepSeconds(1f);
        agent.IsStopped = true;
        // Leaves time to brake, so the position taken next is that of an agent at rest and can be
        // compared exactly a second later.
        t.Host.StepSeconds(0.6f);
        var held = agent.Transform.Position;
        t.Host.StepSeconds(1f);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Stopping keeps the path, which is why clearing IsStopped is enough to go on without a
        // new destination.
        Assert.True(agent.HasPath);

        agent.IsStopped = false;
        t.Host.StepSeconds(8f);
        Assert.True(Vector3.Distance(agent.Transform.Position, agent.Destination) < 0.05f);
    }

    [Fact]
    public void AnAgentStandsOnTheGroundAndTurnsNoFasterThanItsAngularSpeed()
    {
        using var t = new TestHost();
        var e = t.Engine;
        NavKit.Ground(e, -5, 5, -5, 30, y: 1.25f);
        var agent = NavKit.Agent(e, new Vector3(0, 7, 0));
        agent.BaseOffset = 0.5f;
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(4, 0, 0));
        var last = agent.Transform.Rotation;
        var widest = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            t.Host.StepFrame();
            var now = agent.Transform.Rotation;
            // The angle between two rotations is twice the arccosine of their dot product. Abs is
            // needed because q and -q are the same rotation, and Min because rounding can push the
            // dot above 1, where Acos gives NaN.
            widest = MathF.Max(widest, 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(now, last)))) * MathX.Rad2Deg);
            last = now;
        }
        // Ground at 1.25 plus the base offset of 0.5 gives 1.75; the starting height of 7 has no
        // influence.
        Assert.Equal(1.75f, agent.Transform.Position.Y, 3);
        Assert.True(widest <= 90f / 60f + 0.01f, $"turned {widest} degrees in a frame");
        // After a second at 90 degrees per second it faces along +x, where it walks.
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.UnitX) > 0.99f);
    }

    [Fact]
    public void ADisabledAgentHoldsStillAndReadsNoVelocity()
    {
        using var t = new TestHost();
        NavKit.Ground(t.Engine, -5, 5, -5, 30);
        var agent = NavKit.Agent(t.Engine, Vector3.Zero);
        agent.SetDestination(new Vector3(0, 0, 20));
        t.Host.StepSeconds(0.5f);
        agent.Enabled = false;
        var at = agent.Transform.Position;
        t.Host.StepSeconds(0.5f);
        Assert.Equal(at, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0, t.Engine.Navigation.AgentCount);
        agent.Enabled = true;
        t.Host.StepSeconds(0.5f);
        // No new destination was set, so the agent must have kept the old one while disabled.
        Assert.True(agent.Transform.Position.Z > at.Z + 0.5f);
    }

    [Fact]
    public void ACopyOfALiveAgentJoinsTheCrowdWithAWayOfItsOwn()
    {
        using var t = new TestHost();
        NavKit.Ground(t.Engine, -5, 5, -5, 30);
        var agent = NavKit.Agent(t.Engine, Vector3.Zero);
        agent.SetDestination(new Vector3(0, 0, 20));
        t.Host.StepSeconds(0.5f);
        // Copied while the original is moving, to show that the copy joins the count at once but
        // does not take over the velocity.
        var copy = t.Engine.Instantiate(agent.SceneObject).GetComponent<NavAgent>()!;
        Assert.Equal(2, t.Engine.Navigation.AgentCount);
        Assert.Equal(Vector3.Zero, copy.Velocity);
        copy.SetDestination(new Vector3(0, 0, -4));
        t.Host.StepSeconds(2f);
        // Opposite directions prove that the two do not share a destination.
        Assert.True(agent.Transform.Position.Z > 4f && copy.Transform.Position.Z < -2f);
    }

    [Fact]
    public void ADestinationThatIsNotFiniteIsRefusedAndTheWayKept()
    {
        using var t = new TestHost();
        NavKit.Ground(t.Engine, -5, 5, -5, 30);
        var agent = NavKit.Agent(t.Engine, Vector3.Zero);
        agent.SetDestination(new Vector3(0, 0, 5));
        // A bad destination is refused by a false return and a logged error, and the former one
        // stays. The Radius and Speed setters throw instead.
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
        Assert.Equal(new Vector3(0, 0, 5), agent.Destination);
        Assert.Contains(t.LogSink.At(LogLevel.Error), l => l.Contains("[NavAgent]") && l.Contains("not finite"));
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.Radius = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => agent.Speed = -1f);
    }

    [Fact]
    public void SteadyFramesOfACrowdAllocateNothing()
    {
        using var t = new TestHost();
        var e = t.Engine;
        NavKit.Ground(e, -5, 5, -30, 60);
        NavKit.Volume(e, "Death", -5, 2, 0, 2);
        var agents = NavKit.Crowd(e, 300, new Vector3(-4f, 0f, -28f), 12, 0.7f, 0.3f);
        // Every second agent is barred from the strip, so the measured frames contain agents with
        // both kinds of mask.
        for (var i = 0; i < agents.Length; i += 2)
        {
            agents[i].AreaMask = NavAreas.GetAreaMask("Walkable");
        }
        void Frames(int count)
        {
            for (var frame = 0; frame < count; frame++)
            {
                var goal = MovingGoal(e.Time.Time);
                for (var i = 0; i < agents.Length; i++)
                {
                    agents[i].SetDestination(goal);
                }
                t.Host.StepFrame();
            }
        }
        // Run before measuring, so that first-time work such as baking the map is not counted.
        Frames(30);
        Assert.Equal(0, Allocations.SteadyBytes(() => Frames(60)));
        Assert.True(e.Navigation.AgentCount == 300);
        NavKit.AssertNoFaults(t);
    }
}
