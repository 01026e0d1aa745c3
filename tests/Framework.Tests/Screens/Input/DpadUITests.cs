/*
 * Drives DpadUI through the FakeScreen and FakeElement doubles and checks which element ends up
 * with the focus. Show runs both stages of showing a screen, OnShowScreen and then
 * OnShowScreenComplete, because a screen's elements join only at the second. A test then sets
 * _pFocusElement or keeps the one Show produced, calls ChangeFocus with a direction whose Y points
 * up, and reads the result by name through Focus. xUnit builds a new instance for each case, so
 * the engine scope, the DpadUI and the journal start fresh, and cases in the shared collection do
 * not run in parallel with each other.
 */
using System.Numerics;
using VelmoEngine;

namespace Framework.Tests.Screens.Input;

/// <summary>Focus moves over elements by direction, screens and elements that block, the link vector, and the screen notifications.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class DpadUITests : IDisposable
{
    private readonly EngineScope _scope = new();
    /// <summary>
    /// The name passed here appears in log messages as the prefix [DpadUI:Test], which two tests
    /// search for.
    /// </summary>
    private readonly DpadUI _dpad = new("Test");
    private readonly List<string> _journal = new();

    /// <summary>
    /// This size bounds what counts as on-screen: an element centred at x 1300 is outside, while
    /// the grid, from 250 to 750 across, is well inside.
    /// </summary>
    public DpadUITests() => _scope.Engine.Screen.SetSize(1000, 1000);

    public void Dispose() => _scope.Dispose();

    private static readonly Vector2 Right = new(1, 0);

    private FakeScreen Show(FakeScreen screen)
    {
        _dpad.OnShowScreen(screen);
        _dpad.OnShowScreenComplete(screen);
        return screen;
    }

    /// <summary>A 3 × 3 grid, 200 px apart, named by row (top first) and column: A1 top left, C3 bottom right.</summary>
    private FakeScreen Grid()
    {
        var screen = new FakeScreen("Grid");
        foreach (var (row, y) in new[] { ("A", 700f), ("B", 500f), ("C", 300f) })
        {
            for (var c = 0; c < 3; c++)
            {
                // Elements are added row by row, so the index is 3 × row + column: Elements[4] is
                // B2 and Elements[5] is B3. With the default 100 × 50 size, neighbours are 100 px
                // apart across and 150 px apart up and down, edge to edge.
                screen.Add(row + (c + 1), 300 + 200 * c, y);
            }
        }
        return Show(screen);
    }

    private static int Num(string s) => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A missing focus reads as "none", so tests can compare names without a null check.
    /// </summary>
    private string Focus => ((FakeElement?)_dpad._pFocusElement)?.Name ?? "none";

    /// <summary>
    /// In the E case the gaps from B2 are (100, 0) to B3, (0, 150) to A2 and (100, 150) to A3. A3
    /// is 11.3° off the diagonal, just outside the close band, so all three compete on distance and
    /// B3 wins with 100.
    /// </summary>
    [Theory]
    [InlineData("B2", "R", "B3")]
    [InlineData("B2", "L", "B1")]
    [InlineData("B2", "U", "A2")]
    [InlineData("B2", "D", "C2")]
    [InlineData("B2", "RRR", "B3")]
    [InlineData("A1", "RDRD", "C3")]
    [InlineData("C3", "LLUU", "A1")]
    [InlineData("A1", "UL", "A1")]
    // Up-right: nothing lies within 10° of it, so the nearest within 60° wins.
    [InlineData("B2", "E", "B3")]
    public void TheFocusMovesToTheNeighbourInEachDirectionAndStaysAtTheEdge(string from, string moves, string expected)
    {
        var grid = Grid();
        _dpad._pFocusElement = grid.Elements.Find(e => e.Name == from);
        foreach (var move in moves)
        {
            // Each letter starts from where the previous one left the focus: RDRD from A1 passes
            // A2, B2 and B3 before C3. A letter without its own arm, such as E, gives the diagonal
            // (1, 1).
            _dpad.ChangeFocus(move switch
            {
                'R' => Right,
                'L' => new Vector2(-1, 0),
                'U' => new Vector2(0, 1),
                'D' => new Vector2(0, -1),
                _ => new Vector2(1, 1),
            });
        }
        Assert.Equal(expected, Focus);
    }

    [Theory]
    // Straight right at 100 beats right-up at 45° and only 20 away.
    [InlineData("straight far, diagonal near", "Straight")]
    // Both within 10°: the nearer; equal: the one listed first.
    [InlineData("two close", "Near")]
    [InlineData("two close, equal", "First")]
    // 50° off is a candidate; 70° off is not.
    [InlineData("50 degrees", "Off50")]
    [InlineData("70 degrees", "none moved")]
    public void CloseCandidatesBeatOthersThenTheNearerThenTheFirstListed(string layout, string expected)
    {
        var screen = new FakeScreen("S");
        var from = screen.Add("From", 200, 500, 100, 100);
        // From's right edge is at x 250; positions below are rectangles' near edges from there.
        switch (layout)
        {
            case "straight far, diagonal near":
                // From's top right corner is (250, 550), so the gap is (14.142, 14.142): 20 px
                // long at 45°. Add takes centres, hence the extra 50, half the element's size.
                screen.Add("Diagonal", 250 + 14.142f + 50, 550 + 14.142f + 50, 100, 100);
                // It overlaps From vertically, so the gap is (100, 0), exactly in the direction of
                // the move.
                screen.Add("Straight", 250 + 100 + 50, 500, 100, 100);
                break;
            case "two close":
                screen.Add("Far", 250 + 300 + 50, 500, 100, 100);
                screen.Add("Near", 250 + 100 + 50, 500, 100, 100);
                break;
            case "two close, equal":
                // Both get the same rectangle, so only the order of adding can separate them.
                screen.Add("First", 250 + 100 + 50, 500, 100, 100);
                screen.Add("Second", 250 + 100 + 50, 500, 100, 100);
                break;
            case "50 degrees":
                // The gap is 100 px long at 50°, about (64.3, 76.6), inside the 60° limit. As the
                // only other element it wins without being close to the direction.
                screen.Add("Off50", 250 + 100 * MathF.Cos(50 * MathF.PI / 180) + 50, 550 + 100 * MathF.Sin(50 * MathF.PI / 180) + 50, 100, 100);
                break;
            case "70 degrees":
                // Same length, but at 70°, about (34.2, 94.0). That is past the limit, so the
                // focus stays on From even though nothing else competes.
                screen.Add("Off70", 250 + 100 * MathF.Cos(70 * MathF.PI / 180) + 50, 550 + 100 * MathF.Sin(70 * MathF.PI / 180) + 50, 100, 100);
                break;
        }
        Show(screen);
        _dpad._pFocusElement = from;
        _dpad.ChangeFocus(Right);
        Assert.Equal(expected == "none moved" ? "From" : expected, Focus);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void AZeroOrNonFiniteDirectionMovesNothingAndSaysNothing(float x, float y)
    {
        var grid = Grid();
        _dpad._pFocusElement = grid.Elements[4];
        // Cleared after the setup, so the final check sees only what the calls below log.
        _scope.Log.Clear();
        _dpad.ChangeFocus(new Vector2(x, y));
        Assert.Equal("B2", Focus);
        // A usable direction without a focus logs a warning. Repeating the call with no focus
        // shows that a bad direction is dropped before that warning can be reached.
        _dpad._pFocusElement = null;
        _dpad.ChangeFocus(new Vector2(x, y));
        Assert.Empty(_scope.Log.Entries);
    }

    [Fact]
    public void WithoutAFocusChangingItWarnsAndMovesNothing()
    {
        // A screen with no elements leaves DpadUI without a focus even after it is fully shown.
        Show(new FakeScreen("Empty"));
        _dpad.ChangeFocus(Right);
        Assert.True(_scope.Log.Contains("[DpadUI:Test] Cannot change focus because no current focus"));
        Assert.Null(_dpad._pFocusElement);
    }

    [Fact]
    public void AFocusChangeTellsTheOldElementAndItsScreenThenTheNewOnesThenTheListeners()
    {
        // Journal has to be set before Add is called, because Add hands the screen's current
        // journal to each new element.
        var screen = new FakeScreen("S") { Journal = _journal };
        var a = screen.Add("A", 200, 500);
        var b = screen.Add("B", 600, 500);
        Show(screen);
        _dpad._pOnFocusElementChanged += (o, n) => _journal.Add("changed " + (o as FakeElement)?.Name + " -> " + (n as FakeElement)?.Name);
        // Show has already focused A and written that to the journal, so those entries are removed
        // before the move under test.
        _journal.Clear();
        _dpad.ChangeFocus(Right);
        Assert.Equal(["A lost", "S lost A", "B gained", "S gained B", "changed A -> B"], _journal);
        _journal.Clear();
        // Setting the element that already has the focus must be a no-op: no lost or gained calls
        // and no event.
        _dpad._pFocusElement = b;
        Assert.Empty(_journal);
        Assert.Same(b, _dpad._pFocusElement);
        Assert.NotSame(a, _dpad._pFocusElement);
    }

    [Fact]
    public void ABlockingOverlayTakesTheFocusFromTheScreensBelowAndGivesItBackWhenItGoes()
    {
        var main = Grid();
        _dpad._pFocusElement = main.Elements[4];
        var overlay = new FakeScreen("Overlay", depth: 10, blocking: true);
        var ok = overlay.Add("Ok", 500, 300);
        var cancel = overlay.Add("Cancel", 500, 200);
        // Cancel is listed second, so its getting the focus below shows that the initial element
        // is preferred to the first in the list.
        overlay.Initial = cancel;

        // Showing: the overlay blocks at once, its elements join when it has finished showing.
        _dpad.OnShowScreen(overlay);
        Assert.Equal(10, _dpad._pBlockingScreenDepth);
        Assert.False(_dpad.IsElementTargetable(main.Elements[0]));
        Assert.Equal("none", Focus);
        _dpad.OnShowScreenComplete(overlay);
        Assert.Same(cancel, _dpad._pFocusElement);
        _dpad.ChangeFocus(new Vector2(0, 1));
        Assert.Same(ok, _dpad._pFocusElement);
        // Nothing below is reached, however far it moves.
        _dpad.ChangeFocus(new Vector2(0, 1));
        _dpad.ChangeFocus(new Vector2(-1, 0));
        Assert.Same(ok, _dpad._pFocusElement);

        _dpad.OnExitScreen(overlay);
        // The overlay's elements lose the focus as soon as it starts to exit, but the grid gets it
        // only once the exit completes, when the block is lifted.
        Assert.Equal("none", Focus);
        _dpad.OnExitScreenComplete(overlay);
        Assert.Null(_dpad._pBlockingScreenDepth);
        // The focus does not return to B2, which held it before the overlay came; the grid gets a
        // new choice, as if just shown.
        Assert.Equal("A1", Focus);
        Assert.Equal(1, _dpad._pActiveScreenCount);
    }

    /// <summary>
    /// The highest screen that blocks, or that has a blocking element depth, sets the screen limit,
    /// and screens below it lose everything. The element limit applies only to screens at exactly
    /// that depth: in "panel:0:n:1,top:10:n:-" the higher screen keeps all its elements. Where
    /// several screens share the depth, the largest element limit counts for all of them, so limits
    /// 2 and 1 at depth 5 give 2. An elementDepth of -1 stands for no limit.
    /// </summary>
    [Theory]
    // Screens (name, depth, blocking, blocking element depth) and which element depths stay targetable on each.
    [InlineData("low:0:n:-,high:10:y:-", 10, -1, "low:-,high:0")]
    [InlineData("low:0:y:-,high:10:y:-", 10, -1, "low:-,high:0")]
    [InlineData("panel:0:n:1", 0, 1, "panel:1")]
    [InlineData("panel:0:n:1,top:10:n:-", 0, 1, "panel:1,top:0")]
    [InlineData("low:0:n:2,panel:5:n:1", 5, 1, "low:-,panel:1")]
    [InlineData("low:5:n:2,panel:5:n:1", 5, 2, "low:2,panel:2")]
    [InlineData("over:10:y:-,panel:5:n:1", 10, -1, "over:0,panel:-")]
    [InlineData("over:5:y:-,panel:5:n:1", 5, 1, "over:1,panel:1")]
    public void BlockingScreensAndElementsKeepTheFocusOffWhatLiesBelow(string screens, int screenDepth, int elementDepth, string targetable)
    {
        var made = new Dictionary<string, FakeScreen>();
        foreach (var entry in screens.Split(','))
        {
            var p = entry.Split(':');
            var screen = new FakeScreen(p[0], Num(p[1]), p[2] == "y") { BlockingElementDepth = p[3] == "-" ? null : Num(p[3]) };
            // Elements are added in order of depth, so Elements[d] is the one at depth d, which
            // the loop at the end relies on. Each further screen sits 60 px lower, clear of the
            // previous row.
            screen.Add(p[0] + " 0", 200, 500 - 60 * made.Count, depth: 0);
            screen.Add(p[0] + " 1", 500, 500 - 60 * made.Count, depth: 1);
            screen.Add(p[0] + " 2", 800, 500 - 60 * made.Count, depth: 2);
            made[p[0]] = Show(screen);
        }
        Assert.Equal(screenDepth, _dpad._pBlockingScreenDepth);
        Assert.Equal(elementDepth < 0 ? null : elementDepth, _dpad._pBlockingElementDepth);
        foreach (var entry in targetable.Split(','))
        {
            var (name, from) = (entry.Split(':')[0], entry.Split(':')[1]);
            // "-" becomes 3, one above the deepest element, so nothing on that screen is expected
            // to be targetable.
            var lowest = from == "-" ? 3 : Num(from);
            for (var d = 0; d < 3; d++)
            {
                // The comparison >= binds tighter than ==, so this compares IsElementTargetable
                // with the truth of d >= lowest and checks both outcomes.
                Assert.True(_dpad.IsElementTargetable(made[name].Elements[d]) == d >= lowest, $"{name} element at depth {d}");
            }
        }
    }

    /// <summary>
    /// Without scrolling, right finds nothing, left reaches Left, and down finds nothing. With
    /// horizontal scrolling, right reaches Right, left returns to Middle, and Below stays out. With
    /// vertical scrolling, the last move starts from Left, where Below has a gap of (300, -650),
    /// about 25° off straight down.
    /// </summary>
    [Theory]
    // Right, then left, then down from the middle: off-screen elements are passed by unless the screen scrolls their way.
    [InlineData(false, false, "Left")]
    [InlineData(true, false, "Middle")]
    [InlineData(false, true, "Below")]
    public void ElementsOffScreenCountOnlyAlongTheAxisTheirScreenScrolls(bool horizontal, bool vertical, string expected)
    {
        var screen = new FakeScreen("List") { ScrollsHorizontally = horizontal, ScrollsVertically = vertical };
        screen.Add("Left", 100, 500);
        var middle = screen.Add("Middle", 500, 500);
        screen.Add("Right", 1300, 500);
        screen.Add("Below", 500, -200);
        Show(screen);
        _dpad._pFocusElement = middle;
        _dpad.ChangeFocus(Right);
        _dpad.ChangeFocus(new Vector2(-1, 0));
        _dpad.ChangeFocus(new Vector2(0, -1));
        Assert.Equal(expected, Focus);
    }

    [Fact]
    public void HiddenElementsAreSkippedAndAHiddenFocusGivesWayOnTheNextCheck()
    {
        var grid = Grid();
        _dpad._pFocusElement = grid.Elements[3];
        grid.Elements[4].Visible = false;
        _dpad.ChangeFocus(Right);
        // From B1, A2 and C2 are also candidates at about 56° and are nearer, but B3 lies straight
        // ahead and wins.
        Assert.Equal("B3", Focus);
        grid.Elements[5].Visible = false;
        // Hiding the element with the focus does nothing by itself; the layout notification is
        // what makes DpadUI look again and choose another.
        _dpad.OnScreenLayoutChanged(grid);
        Assert.Equal("A1", Focus);
    }

    /// <summary>
    /// For example, the target at (13, 14) starts 3 right of and 4 above the first rectangle's
    /// corner (10, 10): distance 5, direction (0.6, 0.8). In the last case both axes overlap, so
    /// the distance is 0 and the direction is the centre difference (4, 3), not normalised.
    /// </summary>
    [Theory]
    // Gap vectors: 0 on an axis where the rectangles overlap; the raw centre difference when they overlap on both.
    [InlineData(0, 0, 10, 10, 30, 0, 10, 10, 1, 0, 20)]
    [InlineData(0, 0, 10, 10, -25, 0, 10, 10, -1, 0, 15)]
    [InlineData(0, 0, 10, 10, 13, 14, 10, 10, 0.6f, 0.8f, 5)]
    [InlineData(0, 0, 10, 10, 5, -30, 10, 10, 0, -1, 20)]
    [InlineData(0, 0, 10, 10, 4, 3, 10, 10, 4, 3, 0)]
    public void TheLinkVectorRunsBetweenTheNearEdges(float fx, float fy, float fw, float fh, float tx, float ty, float tw, float th, float dx, float dy, float dist)
    {
        DpadUI.GetLinkVector(new Rect(fx, fy, fw, fh), new Rect(tx, ty, tw, th), out var dir, out var d);
        Assert.Equal(dist, d, 4);
        Assert.Equal(dx, dir.X, 4);
        Assert.Equal(dy, dir.Y, 4);
    }

    [Fact]
    public void ALayoutChangeTakesNewElementsAndReadsTheRectanglesAgain()
    {
        var screen = new FakeScreen("S");
        var a = screen.Add("A", 200, 500);
        Show(screen);
        Assert.Equal(1, _dpad._pActiveElementCount);

        var b = screen.Add("B", 600, 500);
        // The list names only the newcomer; A was already active and remains so, which lets the
        // next move start from it.
        _dpad.OnScreenLayoutChanged(screen, true, [b]);
        Assert.True(_dpad.IsElementActive(b));
        _dpad.ChangeFocus(Right);
        Assert.Same(b, _dpad._pFocusElement);

        // Moved: the move counts from the next refresh.
        a.Rect = new Rect(900, 475, 100, 50);
        _dpad.OnScreenLayoutChanged(screen);
        _dpad.ChangeFocus(Right);
        Assert.Same(a, _dpad._pFocusElement);

        // Without a list the screen's elements are taken afresh: one gone is no longer active.
        screen.Elements.Remove(b);
        _dpad.OnScreenLayoutChanged(screen, true);
        Assert.False(_dpad.IsElementActive(b));
        Assert.Equal(1, _dpad._pActiveElementCount);
    }

    [Fact]
    public void ANullScreenIsReported()
    {
        // A null screen ends in a log entry, not an exception.
        _dpad.OnShowScreen(null!);
        Assert.True(_scope.Log.Contains("[DpadUI:Test] Expected screen to have IScreen"));
    }
}
