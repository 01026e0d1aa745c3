/*
 * Loads each listed level at high and low fidelity and inspects the scene objects that warn of
 * danger. The theory prepares the fidelity, loads the level, steps two frames, then looks up the
 * named children of every saw and pit and passes their renderers to one shared check. The shared
 * framework state is why the class sits in a collection.
 */
using VelmoEngine;

namespace Game.Tests.Track;

/// <summary>Saws and pits read ahead in every level's theme at both fidelities: striped warnings and a bright blade.</summary>
[Collection(Audio.FrameworkStateCollection.Name)]
public sealed class HazardLookTests
{
    public static TheoryData<string, FidelityChoice> LevelsAndFidelities()
    {
        var data = new TheoryData<string, FidelityChoice>();
        foreach (var level in new[] { "Lvl 2", "Lvl 3", "Lvl 4", "Lvl 5" })
        {
            data.Add(level, FidelityChoice.High);
            data.Add(level, FidelityChoice.Low);
        }
        return data;
    }

    /// <summary>
    /// A missing child or renderer arrives as null and gives false, so the assertion fails with the
    /// hazard's name instead of a null reference. The texture is required too, as a material
    /// without one would show no stripes.
    /// </summary>
    private static bool Shows(MeshRenderer? r, string material) =>
        r != null && r.Enabled && r.SceneObject.ActiveInHierarchy && r.SharedMaterial?.Name == material && r.SharedMaterial.MainTexture != null;

    [Theory]
    [MemberData(nameof(LevelsAndFidelities))]
    public void EverySawAndPitShowsItsWarning(string level, FidelityChoice fidelity)
    {
        using var game = new GameEngine();
        GameFidelity.Prepare(fidelity);
        Assert.NotNull(game.Engine.Scenes.LoadScene(level));
        game.Host.StepFrames(2);

        var saws = game.Engine.FindAll<Saw>();
        // Pits are reached through their fall zones: the zone's parent is the pit if its name
        // starts with "Pit", which leaves out zones that belong to something else.
        var pits = game.Engine.FindAll<DeathZone>().Select(z => z.Transform.Parent!).Where(p => p.SceneObject.Name.StartsWith("Pit", StringComparison.Ordinal)).ToList();
        // Without these two checks a level with no hazards would pass, since the loops below would
        // have nothing to run over.
        Assert.NotEmpty(saws);
        Assert.NotEmpty(pits);
        foreach (var saw in saws)
        {
            foreach (var stripe in new[] { "Stripe Near", "Stripe Far" })
            {
                Assert.True(Shows(saw.Transform.Find(stripe)?.SceneObject.GetComponent<MeshRenderer>(), "Hazard Saw"), $"{saw.Name}: {stripe}");
            }
            var disc = saw._pBlade!.Find("Disc")!.SceneObject.GetComponent<MeshRenderer>()!;
            var blade = disc.SharedMaterial!;
            // Bright, and lit from within so it stands out of a dark groove under any theme's light.
            Assert.True(blade.Color.R + blade.Color.G + blade.Color.B > 2.7f && blade.Emission.R + blade.Emission.G + blade.Emission.B > 0.6f, $"{saw.Name}: {blade.Name}");
            // The blade's face turns to the squad coming up the track, not its edge.
            Assert.True(MathF.Abs(saw._pBlade.Forward.Z) > 0.99f, $"{saw.Name}: the blade faces {saw._pBlade.Forward}");
        }
        foreach (var pit in pits)
        {
            foreach (var (rim, material) in new[] { ("Rim Near", "Hazard Pit Edge"), ("Rim Far", "Hazard Pit Edge"), ("Rim Left", "Hazard Pit Side"), ("Rim Right", "Hazard Pit Side") })
            {
                Assert.True(Shows(pit.Find(rim)?.SceneObject.GetComponent<MeshRenderer>(), material), $"{pit.SceneObject.Name}: {rim}");
            }
        }
        Assert.Empty(game.Log.At(LogLevel.Error));
    }
}
