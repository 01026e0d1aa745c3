/*
 * Places single track pieces in an arena, lets a squad run at them and checks how they react:
 * cubes tumble, bends turn the horizon, enemies face the squad, roads build their collider and the
 * end point plays its finish. The cubes' list and the bends' current target are static, so pieces
 * far apart affect one another and leftovers could reach the next level; two tests check that
 * destroyed pieces are cleared from them. That shared state is also why the class sits in a
 * collection that keeps its tests from running in parallel.
 */
using System.Numerics;

namespace Game.Tests.Track;

/// <summary>Cubes, bends, enemies, road and the end point.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class TrackPieceTests
{
    [Fact]
    public void ABumpedCubeFreesItsNeighboursAndEveryHigherCubeAnywhere()
    {
        using var arena = new Arena();
        arena.AddSquad(3, Vector3.Zero);
        var near = arena.Place("Track/Cube Stack", new Vector3(0f, 0f, 8f)).GetComponentsInChildren<Cube>(includeInactive: true);
        var far = arena.Place("Track/Cube Stack", new Vector3(2f, 0f, 40f)).GetComponentsInChildren<Cube>(includeInactive: true);
        arena.Start().Run();
        // Both stacks share one static list, six cubes from each.
        Assert.Equal(12, Cube._pAllCubes.Count);
        // Cubes start kinematic, so physics cannot move them until a bump frees them.
        Assert.All(Cube._pAllCubes, c => Assert.True(c._pBody!.IsKinematic));
        arena.Until(() => near.Any(c => !c._pBody!.IsKinematic), 3f, "the bump");
        // One more frame lets the release spread from the cube that was hit to the rest of its
        // stack.
        arena.Frame();
        Assert.All(near, c => Assert.False(c._pBody!.IsKinematic));
        // Far away, the bottom row (no higher than the lowest cube bumped) stays frozen and the rest tumble.
        Assert.All(far.Where(c => c.Transform.Position.Y < 1f), c => Assert.True(c._pBody!.IsKinematic));
        // Nothing touched this stack: being higher than the bumped cube is enough to be freed,
        // whatever the distance.
        Assert.All(far.Where(c => c.Transform.Position.Y > 1f), c => Assert.False(c._pBody!.IsKinematic));
        // The squad ploughs on through the stack.
        arena.Seconds(1f);
        Assert.True(arena.Squad!.Transform.Position.Z > 12f, $"squad at {arena.Squad.Transform.Position}");
        EngineObject.Destroy(near[0].SceneObject);
        arena.Frame();
        // A destroyed cube has to leave the static list, or later bumps would still reach it: 12
        // becomes 11.
        Assert.Equal(11, Cube._pAllCubes.Count);
    }

    [Fact]
    public void BendsEaseTheHorizonTowardsTheLastOnePassedAndM2_3_1_TheTargetEndsWithTheLevel()
    {
        using var arena = new Arena();
        arena.AddSquad(2, Vector3.Zero);
        var controller = arena.Child("Curved World").AddComponent<CurvedWorldController>();
        var right = arena.Place("Track/Road Bend", new Vector3(0f, 0f, 5f));
        right.GetComponent<RoadBend>()!._bendAmount = 5f;
        right.GetComponent<RoadBend>()!._bendSpeed = 1f;
        var left = arena.Place("Track/Road Bend", new Vector3(0f, 0f, 20f));
        left.GetComponent<RoadBend>()!._bendAmount = -5f;
        left.GetComponent<RoadBend>()!._bendSpeed = 1f;
        arena.Start().Run();
        arena.Until(() => RoadBend._pCurrentBendAmount == 5f, 3f, "the first bend");
        var before = controller.HorizontalBendSize;
        arena.Frame();
        // Two bends each take one step: 2 × dt × speed of the way.
        var expected = MathX.Lerp(MathX.Lerp(before, 5f, Arena.Step), 5f, Arena.Step);
        Assert.Equal(expected, controller.HorizontalBendSize, 4);
        arena.Until(() => RoadBend._pCurrentBendAmount == -5f, 5f, "the second bend");
        var atSecond = controller.HorizontalBendSize;
        Assert.True(atSecond > 0f);
        // With two steps a frame, three seconds shrink the gap to about a four-hundredth, so the
        // bend ends close to -5 and the limit of -3 leaves plenty of room.
        arena.Seconds(3f);
        Assert.True(controller.HorizontalBendSize < -3f, $"bend {controller.HorizontalBendSize}");
        // Destroying the bend passed first leaves the target at -5. Once the second is gone too,
        // amount and speed return to 0, so that the static values do not carry over into another
        // level.
        EngineObject.Destroy(right);
        arena.Frame();
        Assert.Equal(-5f, RoadBend._pCurrentBendAmount);
        EngineObject.Destroy(left);
        arena.Frame();
        Assert.Equal(0f, RoadBend._pCurrentBendAmount);
        Assert.Equal(0f, RoadBend._pCurrentBendSpeed);
    }

    [Fact]
    public void AnEnemyTurnsAboutTheVerticalToFaceTheSquad()
    {
        using var arena = new Arena();
        var squad = arena.AddSquad(2, Vector3.Zero);
        var enemy = arena.Place("Track/Enemy", new Vector3(6f, 0f, 20f));
        arena.Start().Run();
        // Sampled three times while the squad runs past at the side, so the enemy has to keep
        // turning instead of facing it once.
        for (var i = 0; i < 3; i++)
        {
            arena.Seconds(0.5f);
            var towards = squad.Transform.Position - enemy.Transform.Position;
            // The height difference is dropped, as the enemy turns only about the vertical and
            // must not tilt.
            towards.Y = 0f;
            var forward = enemy.Transform.Forward;
            Assert.Equal(0f, forward.Y, 4);
            // A dot product above 0.999 allows an error of about 2.5 degrees.
            Assert.True(Vector3.Dot(Vector3.Normalize(towards), forward) > 0.999f, $"facing {forward}, squad towards {towards}");
        }
    }

    [Fact]
    public void ARoadGivesItselfAColliderOfItsMeshOnTheGroundLayer()
    {
        using var arena = new Arena(roadPieces: 1);
        arena.Start();
        var surface = arena.Engine.FindFirst<Road>()!;
        var collider = surface.GetComponent<MeshCollider>();
        Assert.NotNull(collider);
        Assert.Equal(PrimitiveMesh.Plane, collider.Mesh);
        Assert.Equal(9, surface.SceneObject.Layer);
        // The mask 1 << 9 selects layer 9 alone. The ray at x = 1 meets the road at height 0,
        // while the one at x = 6 falls beside it, so the collider keeps to the width of the mesh.
        Assert.True(arena.Engine.Physics.Raycast(new Vector3(1f, 1f, 3f), -MathX.Up, out var hit, 5f, 1 << 9));
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.False(arena.Engine.Physics.Raycast(new Vector3(6f, 1f, 3f), -MathX.Up, 5f, 1 << 9));
    }

    [Fact]
    public void TheEndPointWinsTurnsToItsCameraOpensTheChestAndThenRidesTheDolly()
    {
        using var arena = new Arena(roadPieces: 3).WithSound();
        arena.AddSquad(3, Vector3.Zero);
        var end = arena.Place("Track/End Point", new Vector3(0f, 0f, 12f)).GetComponent<EndPoint>()!;
        arena.Start();
        // The finish camera waits at priority 0, so it does not take the view before the win.
        Assert.Equal(0, end._pCamera!.Priority);
        arena.Run();
        var won = -1f;
        var wins = 0;
        GameController._OnWin += () =>
        {
            won = arena.Now;
            wins++;
        };
        arena.Until(() => won >= 0f, 5f, "the win");
        Assert.Equal(EndPoint.FINISH_CAMERA_PRIORITY, end._pCamera.Priority);
        Assert.True(Arena.Plays(GlobalDefines.AUDIOGROUP_CHEER, looping: true));
        var chest = end._pChestTrans!.SceneObject.GetComponent<ClipPlayer>()!;
        var coins = end.Transform.Find("Coins")!.SceneObject.GetComponent<ParticleSystem>()!;
        var confetti = end.Transform.Find("Confetti")!.SceneObject;
        var dolly = end._pCamera.GetComponent<TrackedDolly>()!;
        // The chest, confetti and coins are due 1.5 s after the win: nothing at 1.45 s, everything
        // at 1.55 s.
        arena.Seconds(1.45f);
        Assert.False(chest.IsPlaying);
        Assert.False(confetti.ActiveSelf);
        arena.Seconds(0.1f);
        Assert.True(chest.IsPlaying);
        Assert.True(confetti.ActiveSelf);
        Assert.True(coins.IsPlaying);
        Assert.True(Arena.Plays(GlobalDefines.AUDIOGROUP_WALL_BREAK));
        // The last vibration recorded is the one that comes with the chest.
        var heavy = arena.Engine.Vibrator.Calls[^1];
        Assert.Equal(80, heavy.Milliseconds);
        // The dolly must still be at its start here; it sets off later, by 3.65 s after the win.
        Assert.Equal(0f, dolly.PathPosition);
        arena.Seconds(2.1f);
        Assert.True(end._pMoveCamera);
        // The dolly is already moving by now, so its speed is measured from this position: 0.45
        // along the path in one second.
        var position = dolly.PathPosition;
        arena.Seconds(1f);
        Assert.Equal(position + 0.45f, dolly.PathPosition, 2);
        // Only the squad's sphere meets the trigger: the finish fires once.
        Assert.Equal(1, wins);
        Assert.Empty(arena.Errors);
    }
}
