/*
 * Follows characters through joining, following and dying in a small arena. A test places the
 * squad and its surroundings, calls Start to wake them and Run to begin play, then steps frames or
 * waits for a condition. Positions given to members are local to the squad, so their place in the
 * world depends on where the squad stands.
 */
using System.Numerics;

namespace Game.Tests.Squads;

/// <summary>Characters: joining a squad, following it, dying off the ground, the defeat, and their states' corner cases.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class CharacterTests
{
    [Fact]
    public void ALooseCharacterTouchedJoinsWithItsCountRadiusHapticSoundsAndColour()
    {
        using var arena = new Arena().WithSound();
        var squad = arena.AddSquad(3, Vector3.Zero);
        var loose = arena.AddLoose(new Vector3(0f, 0f, 6f));
        arena.Start().Run();
        Assert.Equal(Character.EState.WAITING, loose._pCurrentState);
        Assert.Equal(Color.White, loose._pRenderer!.Material.Color);
        // Radius and vibration count are read before the pick-up, because the assertions below
        // check the change and not a fixed value.
        var radius = squad._pCollider!.Radius;
        var vibrations = arena.Engine.Vibrator.TotalCalls;
        arena.Until(() => loose._pCurrentState == Character.EState.SQUAD, 3f, "the pick-up");

        Assert.Equal(4, squad._pCharacters.Count);
        Assert.Equal("4", squad.GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal(radius + SquadBase.RADIUS_STEP, squad._pCollider.Radius, 5);
        // Exactly one more call: a pick-up that vibrated twice would fail here.
        Assert.Equal(vibrations + 1, arena.Engine.Vibrator.TotalCalls);
        var light = arena.Engine.Vibrator.Calls[^1];
        Assert.Equal(20, light.Milliseconds);
        Assert.Equal([40], light.Amplitudes);
        Assert.True(Arena.Plays(GlobalDefines.AUDIOGROUP_VOICE));
        Assert.True(Arena.Plays(GlobalDefines.AUDIOGROUP_POP));
        Assert.Equal(squad._pColour, loose._pRenderer.Material.Color);
        Assert.Same(squad.Transform, loose.Transform.Parent);
        Assert.False(loose.GetComponent<SphereCollider>()!.Enabled);
        Assert.True(loose.Transform.Find("Pickup")!.SceneObject.ActiveSelf);
        // The arms share the body's tint; the legs keep their own colour.
        var arm = loose.Transform.Find("Ragdoll/Model/Body/ArmL/ArmL Mesh")!.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Same(loose._pRenderer.Material, arm.SharedMaterial);
        Assert.Empty(arena.Errors);
    }

    [Fact]
    public void MembersCatchUpAndRunOneUnitBehindTheCentre()
    {
        using var arena = new Arena();
        var squad = arena.AddSquad(1, Vector3.Zero);
        var member = squad.SceneObject.GetComponentInChildren<Character>(includeInactive: true)!;
        // Three units to the side and three behind gives a distance of sqrt(18), about 4.2.
        member.Transform.LocalPosition = new Vector3(3f, 0f, -3f);
        arena.Start().Run();
        arena.Frame();
        Assert.True(member._pIsJoiningGroup, "4.2 units away it is still joining");
        arena.Seconds(1.5f);
        Assert.False(member._pIsJoiningGroup);
        // Forward has a length of one, so taking it away from the squad's position gives the point
        // one unit behind the centre.
        var behind = squad.Transform.Position - squad.Transform.Forward;
        Assert.True(Vector3.Distance(member.Transform.Position, behind) < 0.6f, $"member at {member.Transform.Position}, expected near {behind}");
        Assert.Equal(squad.Transform.Rotation.Y, member.Transform.Rotation.Y, 2);
    }

    [Fact]
    public void AMemberOffTheGroundDiesAloneAndOneStillJoiningDoesNot()
    {
        // No road from the arena itself, as it could lie under the hole and give the stray member
        // ground to stand on.
        using var arena = new Arena(roadPieces: 0);
        // Road from x -4 to 1 and a hole from 1.5 to 4.5 beside it: a member that steps onto the hole finds no ground.
        arena.Place("Track/Road", new Vector3(-1.5f, 0f, 0f)).Transform.LocalScale = new Vector3(0.625f, 1f, 1f);
        arena.Place("Track/Hole", new Vector3(3f, 0f, 0f)).Transform.LocalScale = new Vector3(0.375f, 1f, 4f);
        var squad = arena.AddSquad(3, new Vector3(-1f, 0f, 0f));
        var members = squad.SceneObject.GetComponentsInChildren<Character>(includeInactive: true).ToArray();
        var stray = members[0];
        var joining = members[1];
        // The squad stands at x -1, so this member is at x 2 in the world, inside the hole's span
        // of 1.5 to 4.5.
        stray.Transform.LocalPosition = new Vector3(3f, 0f, -0.5f);
        // This one is at x 3.5, over the hole as well, but about 4.9 units from the centre and so
        // still joining. That alone must keep it alive.
        joining.Transform.LocalPosition = new Vector3(4.5f, 0f, 2f);
        arena.Start();
        // The squad itself stands still: only its members are checked.
        squad.Enabled = false;
        arena.Run();
        arena.Frame();

        Assert.Equal(Character.EState.DEAD, stray._pCurrentState);
        Assert.DoesNotContain(stray, squad._pCharacters);
        Assert.True(joining._pIsJoiningGroup);
        Assert.Equal(Character.EState.SQUAD, joining._pCurrentState);
        Assert.Equal(Character.EState.SQUAD, members[2]._pCurrentState);
        Assert.Equal(2, squad._pCharacters.Count);
        Assert.True(stray.GetComponentInChildren<PhysicsPuppet>()!.IsActive, "the ragdoll takes over");
        // The dead member leaves the squad's hierarchy, so the squad's movement no longer carries
        // its body along.
        Assert.Null(stray.Transform.Parent);
    }
}
