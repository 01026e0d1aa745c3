/*
 * Covers the program's fidelity options from parsing to their visible effect. The parsing tests
 * call CommandLine alone, while the others run the whole program through Run and read its exit
 * code and printed lines. The last test renders a level at both fidelities and compares the grass
 * in the two screenshots.
 */
using SquadRush;

namespace Desktop.Tests;

/// <summary>The program's fidelity options: the device report and forced fidelity.</summary>
[Collection(WindowCollection.Name)]
public class FidelityProgramTests
{
    [Theory]
    [InlineData("auto", FidelityChoice.Auto)]
    [InlineData("low", FidelityChoice.Low)]
    [InlineData("high", FidelityChoice.High)]
    public void TheFidelityOptionParses(string value, FidelityChoice choice)
    {
        Assert.Equal(choice, CommandLine.Parse(["--fidelity", value]).Fidelity);
        // With no arguments the choice falls back to Auto, the same value as an explicit auto.
        Assert.Equal(FidelityChoice.Auto, CommandLine.Parse([]).Fidelity);
        Assert.True(CommandLine.Parse(["--device-report"]).DeviceReport);
        Assert.False(CommandLine.Parse([]).DeviceReport);
    }

    /// <summary>
    /// Values are matched by exact case, so LOW is refused just like an unknown word, and the
    /// message repeats the value as typed.
    /// </summary>
    [Theory]
    [InlineData("medium", "Option --fidelity takes auto, low or high, not [medium].")]
    [InlineData("LOW", "Option --fidelity takes auto, low or high, not [LOW].")]
    public void AnUnknownFidelityIsRefused(string value, string message)
    {
        Assert.Equal(message, Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--fidelity", value])).Message);
    }

    /// <summary>
    /// Runs the program in this process with its output captured. A new data folder on each call
    /// keeps settings saved earlier from affecting the result.
    /// </summary>
    private static (int Code, string[] Lines) Run(params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("squadrush-data-");
        var console = Console.Out;
        var output = new StringWriter();
        try
        {
            Console.SetOut(output);
            var code = Program.Main([.. args, "--data-dir", data.FullName]);
            // Trimming the carriage return lets the tests compare whole lines on Windows as well.
            return (code, output.ToString().Split('\n').Select(l => l.TrimEnd('\r')).ToArray());
        }
        finally
        {
            Console.SetOut(console);
            data.Delete(true);
            // The program runs inside the test process, so static state it leaves behind would
            // otherwise reach the next run.
            VelmoEngine.StaticStateReset.ResetAll();
        }
    }

    [Fact]
    public void TheDeviceReportPrintsThisMachinesScoreAndQualityLevel()
    {
        var (code, lines) = Run("--device-report", "--headless");

        Assert.Equal(0, code);
        Assert.Contains("Processors: " + Environment.ProcessorCount, lines);
        var score = Assert.Single(lines, l => l.StartsWith("Device score: ", StringComparison.Ordinal));
        Assert.Matches(@"^Device score: \d+ \(low fidelity below 750\)$", score);
        Assert.Contains("Graphics memory: unknown (scored as 0)", lines);
        // The score depends on the machine, so the expected level is worked out from the printed
        // number, the third word of the line. A score of 749 expects low and 750 expects high.
        var low = int.Parse(score.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture) < 750;
        Assert.Contains(low ? "Fidelity: low" : "Fidelity: high", lines);
        Assert.Contains(low ? "Quality level: Low" : "Quality level: High", lines);
        Assert.Contains("Target frame rate: 60", lines);
    }

    [Fact]
    public void ForcedLowFidelityIsReportedWithTheLowQualityLevel()
    {
        var (code, lines) = Run("--device-report", "--headless", "--fidelity", "low");

        Assert.Equal(0, code);
        Assert.Contains("Fidelity: low (forced)", lines);
        Assert.Contains("Quality level: Low", lines);
    }

    [DisplayFact]
    public void InAWindowTheReportNamesTheGraphicsContextAndTheMonitor()
    {
        var (code, lines) = Run("--device-report");

        Assert.Equal(0, code);
        var graphics = Assert.Single(lines, l => l.StartsWith("Graphics: ", StringComparison.Ordinal));
        Assert.DoesNotContain("None", graphics);
        Assert.Matches(@"^Screen: 540x960 on a \d+x\d+ monitor at \d+(\.\d)? DPI$", Assert.Single(lines, l => l.StartsWith("Screen: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The checker on the grass shows as a spread of green values along one row of pixels: wide at
    /// high fidelity, nearly flat at low.
    /// </summary>
    [DisplayFact]
    public void LevelOneAtForcedLowFidelityDrawsPlainGrassWithoutTheChecker()
    {
        (int Low, int High) GrassRange(string fidelity)
        {
            var shot = Path.Combine(Path.GetTempPath(), $"lvl1-{fidelity}-{Guid.NewGuid():N}.png");
            try
            {
                // The fixed step and switched off antialiasing leave fidelity as the only setting
                // that differs between the two runs.
                Assert.Equal(0, Run("--scene", "Lvl 1", "--frames", "150", "--fixed-step", "--msaa", "0", "--fidelity", fidelity, "--screenshot", shot).Code);
                using var png = new Png(shot);
                // Starting from the opposite extremes makes the first pixel set both ends of the
                // range.
                var (min, max) = (255, 0);
                // A row across the grass left of the road, near the camera.
                for (var x = 0; x < 60; x++)
                {
                    var green = png.At(x, 250).G;
                    (min, max) = (Math.Min(min, green), Math.Max(max, green));
                }
                return (min, max);
            }
            finally
            {
                // Deleting a file that was never written does not throw, so a failed run still
                // reports its own error.
                File.Delete(shot);
            }
        }

        var high = GrassRange("high");
        var low = GrassRange("low");

        // Greens from 120 to 150 would give a spread of 30 and pass as a checker. A spread from 8
        // to 20 satisfies neither check.
        Assert.True(high.High - high.Low > 20, $"the checker of the grass is missing at high fidelity: green {high.Low}..{high.High}");
        Assert.True(low.High - low.Low < 8, $"the grass is not plain at low fidelity: green {low.Low}..{low.High}");
    }
}
