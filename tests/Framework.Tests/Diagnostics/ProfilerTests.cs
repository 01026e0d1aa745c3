/*
 * Drives a DebugProfiler with a hand-moved clock and checks the section tree and the text of Dump.
 * The profiler reads _now through a delegate, so a section lasts exactly what a test adds to _now
 * between its begin and its end. The last two tests go through the headless host instead: they
 * step frames of 0.25 s and read the GUI text commands drawn. xUnit makes a new instance per test,
 * so the clock starts at zero and the scope resets the static state around it.
 */
using System.Numerics;
using VelmoEngine;

namespace Framework.Tests.Diagnostics;

[Collection(StaticStateCollection.Name)]
public sealed class ProfilerTests : IDisposable
{
    private readonly EngineScope _scope = new(step: 0.25f);
    /// <summary>
    /// In seconds: adding 0.002 shows up as 2.00ms in the dump.
    /// </summary>
    private double _now;

    public void Dispose() => _scope.Dispose();

    private DebugProfiler Profiler(int maxSections = 128) => new(maxSections, () => _now);

    [Fact]
    public void SectionsNestAndASectionBegunTwiceAddsUp()
    {
        var p = Profiler();
        p.BeginSection("update");
        _now += 0.002;
        p.BeginSection("squad");
        p.SetInt("members", 12);
        p.Increment("moves");
        p.Increment("moves");
        _now += 0.003;
        p.EndSection();
        p.BeginSection("squad");
        _now += 0.001;
        p.EndSection();
        p.EndSection();
        p.BeginSection("draw", "opaque");
        _now += 0.004;
        p.SplitSection("see-through");
        _now += 0.0005;
        p.EndSection();
        p.Finalise();

        // The second begin of "squad" under the same parent reuses its node: two passes of 0.003 s
        // and 0.001 s give 2 iterations and 0.004 s.
        var squad = p._pRootSection!._pFirstChild!._pFirstChild!;
        Assert.Equal((2, 0.004f), (squad._pNumIters, squad._pDurationAcc), new Tolerance());
        // A parent's time includes its children: update is 2 + 3 + 1 = 6 ms and root is 6 + 4.5 =
        // 10.5 ms. The two-label begin opens "opaque" inside "draw", and the split ends "opaque"
        // and starts a sibling.
        Assert.Equal(
            "root:10.50ms\n" +
            "  update:6.00ms\n" +
            "    squad:4.00ms\n" +
            "  draw:4.50ms\n" +
            "    opaque:4.00ms\n" +
            "    see-through:0.50ms\n",
            p.Dump());
        // Without accumulation the dump shows the last pass, 1 ms, instead of the 4 ms sum.
        p._isShowAccumulated = false;
        Assert.Contains("    squad:1.00ms\n", p.Dump());
        Assert.Empty(_scope.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void ValuesAreListedUnderTheirSection()
    {
        var p = Profiler();
        p.BeginSection("squad");
        p.SetInt("members", 12);
        p.Increment("moves");
        p.Increment("moves");
        p.SetFloat("radius", 1.5f);
        p.EndSection();

        // The clock stands still, so the times are zero; values print one level below their
        // section in the order they were first set.
        Assert.Equal("root:0.00ms\n  squad:0.00ms\n    members:12\n    moves:2\n    radius:1.5\n", p.Dump());
    }

    [Fact]
    public void AnEndAtTheRootLeavesNothingCurrentAndLaterCallsDoNothing()
    {
        var p = Profiler();
        // Nothing was begun, so this end closes the root itself and later begins find no section
        // to attach to.
        p.EndSection();
        p.BeginSection("late");
        p.SetInt("x", 1);
        p.EndSection();
        p.Finalise();

        Assert.Null(p._pRootSection!._pFirstChild);
        Assert.True(_scope.Log.Contains("[DebugProfiler] Finalize error", LogLevel.Warning));
    }

    [Fact]
    public void BeginsPastThePoolAreIgnoredAndTheirEndsDoNotCloseTheParent()
    {
        // The root takes one of the two sections and "a" the other, so "b" and "c" get none. Their
        // ends must still be counted off, or the first would close "a" and "kept" would land on
        // the root.
        var p = Profiler(maxSections: 2);
        p.BeginSection("a");
        p.BeginSection("b");
        p.SetInt("lost", 1);
        p.BeginSection("c");
        p.EndSection();
        p.EndSection();
        p.SetInt("kept", 2);

        Assert.Equal("a", p._pCurrSection!._pLabel);
        p.EndSection();
        p.Finalise();
        Assert.Equal("root:0.00ms\n  a:0.00ms\n    kept:2\n", p.Dump());
        Assert.Empty(_scope.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void ASectionTakenFromThePoolStartsClean()
    {
        var p = Profiler();
        p.BeginSection("a");
        p.BeginSection("child");
        _now += 0.01;
        p.EndSection();
        p.EndSection();
        p.Finalise();
        p.Reset();
        p.BeginSection("b");
        p.EndSection();
        p.Finalise();

        // Leftovers from the first round would show here as 0.01 s or a child section.
        var b = p._pRootSection!._pFirstChild!;
        Assert.Equal(("b", 1, 0f, null), (b._pLabel, b._pNumIters, b._pDurationAcc, b._pFirstChild));
    }

    [Fact]
    public void TheMainProfilerStartsOffAndTimesTheFrameWhileOn()
    {
        var profiler = MainProfiler._pInstance!;
        Assert.False(profiler._pIsEnabled);
        Assert.True(profiler.SceneObject.SurvivesSceneLoads);
        // Begun while the profiler is off, so the label must not turn up once drawing starts.
        profiler.BeginSection("ignored");

        MainProfiler.Toggle();
        _scope.Host.StepFrame();
        Assert.True(profiler._pIsEnabled);
        var drawn = _scope.Engine.Gui.Commands.ToArray().Where(c => c.Kind == GuiCommandKind.Text).Select(c => c.Text!.Trim()).ToList();
        Assert.Contains(drawn, t => t.StartsWith("frame:", StringComparison.Ordinal));
        Assert.Contains(drawn, t => t.StartsWith("update:", StringComparison.Ordinal));
        Assert.DoesNotContain(drawn, t => t.StartsWith("ignored", StringComparison.Ordinal));
        Assert.DoesNotContain(_scope.Log.At(LogLevel.Warning), w => w.StartsWith(DebugProfiler.LOG_TAG, StringComparison.Ordinal));

        MainProfiler.Toggle();
        _scope.Host.StepFrame();
        Assert.False(MainProfiler._pIsMainProfilerEnabled);
        Assert.Equal(0, _scope.Engine.Gui.Count);
    }

    [Fact]
    public void TheFrameRateIsDrawnAtItsAnchor()
    {
        var obj = _scope.CreateInactive("FPS");
        var fps = obj.AddComponent<DebugFPSDisplay>();
        // Set while the object is inactive, so the component wakes with its settings in place.
        fps._onGuiTextPos = TextAnchor.LowerRight;
        fps._onGuiTextPosAdjustNorm = new Vector2(-0.1f, -0.1f);
        fps._decimalPlaces = 1;
        obj.SetActive(true);
        _scope.Host.StepFrames(8);

        Assert.True(fps._pCurrentFps > 0f);
        Assert.Equal(fps._pCurrentFps.ToString("F1", System.Globalization.CultureInfo.InvariantCulture), fps._pText);
        var text = Assert.Single(_scope.Engine.Gui.Commands.ToArray(), c => c.Kind == GuiCommandKind.Text);
        Assert.Equal((fps._pText, TextAnchor.LowerRight, 40f), (text.Text, text.Anchor, text.FontSize));
        // The lower right corner moved by a tenth of the screen on both axes: 540 - 54 = 486 and
        // 960 - 96 = 864.
        Assert.Equal(new Vector2(0.9f * 540, 0.9f * 960), text.A);
    }

    private sealed class Tolerance : IEqualityComparer<(int, float)>
    {
        /// <summary>
        /// Sums of float durations are not exact, so times within 0.00001 s count as equal.
        /// </summary>
        public bool Equals((int, float) x, (int, float) y) => x.Item1 == y.Item1 && MathF.Abs(x.Item2 - y.Item2) < 1e-5f;

        /// <summary>
        /// Hashes the count alone, since two durations that pass as equal may differ in their bits.
        /// </summary>
        public int GetHashCode((int, float) obj) => obj.Item1;
    }
}
