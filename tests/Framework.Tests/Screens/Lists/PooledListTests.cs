/*
 * Exercises the vertical and horizontal pooled lists with a ListOwner that records each row it is
 * asked to fill or clear. Make builds an inactive list, sets its fields, activates it and steps
 * two frames, after which the rows exist. ScrollTo moves the content and steps a frame, and the
 * tests compare the active indices, the pool's counts and the owner's journal. ListOwner also
 * checks the contract on every call, so a row filled twice or cleared under the wrong index fails
 * whichever test is running.
 */
using System.Numerics;
using VelmoEngine;

namespace Framework.Tests.Screens.Lists;

/// <summary>The list's owner in tests: a count, and a journal of the rows it fills and clears.</summary>
public sealed class ListOwner : Component, ScrollingPooledListBase.IOwner
{
    public int Count;

    [NonSerialized] public List<string> Journal = new();

    /// <summary>
    /// Maps each filled row object to its index. Keys are compared by reference, since the pool
    /// reuses the same objects for different indices.
    /// </summary>
    [NonSerialized] public Dictionary<SceneObject, int> Shown = new(ReferenceEqualityComparer.Instance);

    public int _pElementCount => Count;

    public void InitialiseElementUI(SceneObject rowObject, int elementIdx)
    {
        Assert.False(Shown.ContainsKey(rowObject), "a row is filled once before it is cleared");
        // With Count at 0 no index passes, so any request for a row from an empty list fails here.
        Assert.InRange(elementIdx, 0, Count - 1);
        Shown[rowObject] = elementIdx;
        Journal.Add("+" + elementIdx);
    }

    public void UninitialiseElementUI(SceneObject rowObject, int elementIdx)
    {
        // The index is not checked against Count, because rows are also cleared after the count
        // has dropped below them. Clearing a row that was never filled fails on the lookup.
        Assert.Equal(elementIdx, Shown[rowObject]);
        Shown.Remove(rowObject);
        Journal.Add("-" + elementIdx);
    }
}

/// <summary>Rows made only for what is in view plus the padding, recycled through the pool as the content scrolls, either way and on either axis.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class PooledListTests : IDisposable
{
    private readonly EngineScope _scope = new();
    private readonly Canvas _canvas;

    public PooledListTests()
    {
        // Half the reference size: the canvas works in 1080 × 1920 units.
        _scope.Engine.Screen.SetSize(540, 960);
        _canvas = new SceneObject("Canvas", _scope.Engine).AddComponent<Canvas>();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>A list 400 × 500 units with rows of 100 (vertical) or columns of 100 (horizontal), 10 apart, padding 1.</summary>
    private (ScrollingPooledListBase List, ListOwner Owner) Make(int count, bool horizontal = false, int poolSize = 16, RectOffset padding = default,
        bool rowCanvas = false, float viewport = 500)
    {
        var template = new ObjectTemplate("Row");
        var rt = template.Add<RectTransform>();
        rt.SizeDelta = new Vector2(100, 100);
        template.Add<Image>();
        if (rowCanvas)
        {
            template.Add<Canvas>();
        }
        var obj = _scope.CreateInactive("List");
        obj.Transform.SetParent(_canvas.Transform, false);
        var box = RectTransform.Of(obj);
        box.AnchorMin = box.AnchorMax = new Vector2(0.5f);
        // The viewport is the length along the scroll axis; the other side is fixed at 400.
        box.SizeDelta = horizontal ? new Vector2(viewport, 400) : new Vector2(400, viewport);
        var owner = obj.AddComponent<ListOwner>();
        owner.Count = count;
        ScrollingPooledListBase list = horizontal ? obj.AddComponent<HorizontalScrollingPooledList>() : obj.AddComponent<VerticalScrollingPooledList>();
        list._owner = owner;
        list._listElementUIPrefab = template.Root;
        list._listElementUIPoolSize = poolSize;
        // With rows of 100 this gives a step of 110 from one row to the next, the number behind
        // the sums in these tests.
        list._listElementSpacing = 10;
        list._listElementAllocPadding = 1;
        list._listPadding = padding;
        // The fields are set while the list is inactive, so it already has its owner, template and
        // pool size when it starts.
        obj.SetActive(true);
        _scope.Host.StepFrames(2);
        return (list, owner);
    }

    private static string Indices(ScrollingPooledListBase list) =>
        string.Join(",", list._pActiveElementUIs.Select(s => s._idx).Order());

    private void ScrollTo(ScrollingPooledListBase list, float along)
    {
        var content = list._pContent!;
        // The content moves against the scroll: up, so positive Y, for a vertical list, and left,
        // so negative X, for a horizontal one.
        content.AnchoredPosition = list is HorizontalScrollingPooledList ? new Vector2(-along, 0) : new Vector2(0, along);
        _scope.Host.StepFrame();
    }

    /// <summary>
    /// For 500 the sum is 2 + 4 + 1 = 7, for 100 it is 2 + 0 + 1 = 3 and for 1000 it is 2 + 9 + 1 =
    /// 12.
    /// </summary>
    [Theory]
    // Count, viewport: the rows wanted are 2 × padding + truncate(viewport / 110) + 1, and no more than there are elements.
    [InlineData(3, 500, 7, "0,1,2")]
    [InlineData(20, 500, 7, "0,1,2,3,4,5,6")]
    [InlineData(20, 100, 3, "0,1,2")]
    [InlineData(20, 1000, 12, "0,1,2,3,4,5,6,7,8,9,10,11")]
    [InlineData(1, 500, 7, "0")]
    public void OnlyTheRowsInViewPlusThePaddingAreMade(int count, float viewport, int target, string rows)
    {
        var (list, owner) = Make(count, viewport: viewport);
        Assert.Equal(100f, list._pListElementSize);
        Assert.Equal(viewport, list._pViewportSize);
        // The target ignores the count: one element still gives 7. Only the rows actually made are
        // cut to the elements there are.
        Assert.Equal(target, list._pActiveElementCountTarget);
        Assert.Equal(rows, Indices(list));
        Assert.Equal(rows.Split(',').Length, list._pPool!._pActiveCount);
        Assert.Equal(16, list._pPool._pPoolSize);
        // The content spans every row: 110 per row, less the last gap.
        Assert.Equal(110 * count - 10, list._pContent!.SizeDelta.Y);
        Assert.Equal(owner.Shown.Count, list._pActiveElementUIs.Count);
    }

    [Fact]
    public void ScrollingReleasesTheRowsThatLeaveAndTakesRowsForThoseThatEnterEitherWay()
    {
        var (list, owner) = Make(20);
        owner.Journal.Clear();
        // At 330: first = truncate(330 / 110) - 1 = 2.
        ScrollTo(list, 330);
        Assert.Equal(2, list._pActiveElementFirst);
        Assert.Equal("2,3,4,5,6,7,8", Indices(list));
        // Rows that leave are cleared before new ones are filled, so they are back in the pool
        // when the list asks for more.
        Assert.Equal(["-0", "-1", "+7", "+8"], owner.Journal);

        owner.Journal.Clear();
        ScrollTo(list, 0);
        // Here truncate(0 / 110) - 1 would be -1; the first index is held at 0 and seven rows
        // still follow it.
        Assert.Equal("0,1,2,3,4,5,6", Indices(list));
        Assert.Equal(["-7", "-8", "+0", "+1"], owner.Journal);

        // A jump past the whole range replaces every row; at the end the range is cut to the last element.
        owner.Journal.Clear();
        // First = truncate(2090 / 110) - 1 = 18. Seven rows from there would reach 24, but the
        // last element is 19, so two remain. The old rows 0 to 6 account for the seven clears.
        ScrollTo(list, 110 * 19);
        Assert.Equal(18, list._pActiveElementFirst);
        Assert.Equal("18,19", Indices(list));
        Assert.Equal(2, list._pPool!._pActiveCount);
        Assert.Equal(7, owner.Journal.Count(j => j[0] == '-'));
    }

    [Fact]
    public void EachRowIsPlacedByItsIndexInsideThePadding()
    {
        var (list, _) = Make(20, padding: new RectOffset(20, 30, 40, 50));
        _scope.Host.StepFrame();
        var content = list._pContent!.CanvasRect;
        foreach (var slot in list._pActiveElementUIs)
        {
            var r = RectTransform.Of(slot._go!).CanvasRect;
            // Offsets count from the content's top edge: row 2 starts 40 + 220 = 260 below it.
            // Across, the row is stretched between the left and right padding, while its height
            // stays at the template's 100.
            Assert.Equal(content.YMax - 40 - 110 * slot._idx, r.YMax, 3);
            Assert.Equal(100, r.Height, 3);
            Assert.Equal(content.XMin + 20, r.XMin, 3);
            Assert.Equal(content.XMax - 30, r.XMax, 3);
        }
        Assert.Equal(110 * 20 - 10 + 40 + 50, list._pContent.SizeDelta.Y);
    }

    [Fact]
    public void AnEmptyListHoldsOnlyItsPaddingAndAsksForNoRow()
    {
        var (list, owner) = Make(0, padding: new RectOffset(0, 0, 40, 50));
        Assert.Equal(0, list._pActiveElementFirst);
        Assert.Empty(list._pActiveElementUIs);
        Assert.Empty(owner.Journal);
        // Just 40 + 50: with no rows there is no last gap to take off, so the size is not 110 × 0
        // - 10 + 90 = 80.
        Assert.Equal(90, list._pContent!.SizeDelta.Y);

        // Emptied after showing rows: every row goes back.
        owner.Count = 20;
        // The list does not watch the owner's count; this call applies it at once, with no frame
        // in between.
        list.OnElementCountChanged();
        Assert.Equal(7, list._pActiveElementUIs.Count);
        ScrollTo(list, 500);
        owner.Count = 0;
        list.OnElementCountChanged();
        Assert.Equal(0, list._pActiveElementFirst);
        Assert.Empty(list._pActiveElementUIs);
        Assert.Empty(owner.Shown);
        Assert.Equal(0, list._pPool!._pActiveCount);
        Assert.Equal(90, list._pContent.SizeDelta.Y);
        // No index of -1 may reach the owner, which would appear as "+-1" or "--1". The length
        // check lets through "-1", the clearing of row 1. Scrolling to 500 shows rows 3 to 9, so
        // "-10", which would also match, does not occur.
        Assert.DoesNotContain(owner.Journal, j => j.Contains("-1", StringComparison.Ordinal) && j.Length == 3);
    }

    [Fact]
    public void ACountDroppingBelowTheFirstIndexClampsItToTheLastElement()
    {
        var (list, owner) = Make(20);
        ScrollTo(list, 550);
        // Truncate(550 / 110) - 1 = 4, which is past the end once only three elements are left.
        Assert.Equal(4, list._pActiveElementFirst);
        owner.Count = 3;
        list.OnElementCountChanged();
        Assert.Equal(2, list._pActiveElementFirst);
        // The range still starts at the clamped first index, so rows 0 and 1 are not brought in by
        // this call.
        Assert.Equal("2", Indices(list));
        Assert.Equal(2, owner.Shown.Values.Single());
    }

    [Fact]
    public void APoolTooSmallLeavesTheLastIndicesWithoutRows()
    {
        var (list, owner) = Make(20, poolSize: 4);
        // Seven rows are wanted, but the pool does not grow past its four.
        Assert.Equal("0,1,2,3", Indices(list));
        Assert.Equal(4, owner.Shown.Count);
        Assert.Equal(4, list._pPool!._pPoolSize);
    }

    [Fact]
    public void ARowWithItsOwnCanvasIsHiddenByItsCanvasAndStaysActive()
    {
        var (list, _) = Make(20, rowCanvas: true);
        var first = list.FindElementUI(0)!;
        Assert.True(first.ActiveSelf);
        Assert.True(first.GetComponent<Canvas>()!.Enabled);
        // Rows 0 and 1 are released and 7 and 8 taken. Seven of the 16 pooled rows were in use, so
        // there are idle ones to take, and the checks on the first row need it to remain unused.
        ScrollTo(list, 330);
        Assert.Null(list.FindElementUI(0));
        Assert.True(first.ActiveSelf, "kept awake");
        Assert.False(first.GetComponent<Canvas>()!.Enabled);
        Assert.False(RectTransform.Of(first).IsLaidOut, "a row whose canvas is off is not laid out or drawn");

        var (plain, _) = Make(20);
        var row = plain.FindElementUI(0)!;
        ScrollTo(plain, 330);
        // Without a canvas of its own, a released row is deactivated instead.
        Assert.False(row.ActiveSelf);
    }

    [Fact]
    public void AHorizontalListScrollsLeftToRightAndReadsItsContentAtMinusX()
    {
        var (list, owner) = Make(20, horizontal: true, padding: new RectOffset(30, 0, 0, 0));
        Assert.Equal("0,1,2,3,4,5,6", Indices(list));
        Assert.Equal(110 * 20 - 10 + 30, list._pContent!.SizeDelta.X);
        _scope.Host.StepFrame();
        var content = list._pContent.CanvasRect;
        var third = RectTransform.Of(list.FindElementUI(2)!).CanvasRect;
        // Column 2 starts at 30 + 2 × 110 = 250 from the content's left edge.
        Assert.Equal(content.XMin + 30 + 220, third.XMin, 3);
        Assert.Equal(100, third.Width, 3);

        owner.Journal.Clear();
        ScrollTo(list, 330);
        // The left padding is not taken off the scroll position: 330 / 110 gives a first index of
        // 2, whereas (330 - 30) / 110 would give 1.
        Assert.Equal("2,3,4,5,6,7,8", Indices(list));
        Assert.Equal(["-0", "-1", "+7", "+8"], owner.Journal);
    }

    [Fact]
    public void AThousandRowsKeepAtMostTheVisibleRowsPlusPaddingAliveWhileScrollingThroughAll()
    {
        var (list, owner) = Make(1000);
        var target = list._pActiveElementCountTarget;
        Assert.Equal(7, target);
        var seen = new HashSet<int>();
        var view = list._pScrollRect!;
        var input = _scope.Engine.Input;
        // The wheel acts on what lies under the pointer, so the pointer is put over the list
        // first.
        input.SetMousePosition(RectTransform.Of(list.SceneObject).ScreenRect.Center);
        _scope.Host.StepFrame();
        // Wheel notches of 60 units all the way down and back up.
        var events = new SceneObject("EventSystem", _scope.Engine).AddComponent<EventSystem>();
        Assert.NotNull(events);
        // The content is 109,990 long and the view 500, so the way down takes about 1,825 notches
        // of 60; 1900 leaves some room and ends the loop if scrolling stalls. NormalizedPosition.Y
        // runs from 1 at the top to 0 at the bottom.
        for (var notch = 0; notch < 1900 && view.NormalizedPosition.Y > 0f; notch++)
        {
            input.AddScroll(new Vector2(0, -1));
            _scope.Host.StepFrame();
            Assert.InRange(list._pPool!._pActiveCount, 1, target);
            Assert.Equal(owner.Shown.Count, list._pPool._pActiveCount);
            seen.UnionWith(owner.Shown.Values);
        }
        // A notch is shorter than the 110 step, so no index is jumped over and every element must
        // have had a row at some point.
        Assert.Equal(1000, seen.Count);
        Assert.Contains(999, owner.Shown.Values);
        for (var notch = 0; notch < 1900 && view.NormalizedPosition.Y < 1f; notch++)
        {
            input.AddScroll(new Vector2(0, 1));
            _scope.Host.StepFrame();
            Assert.InRange(list._pPool!._pActiveCount, 1, target);
        }
        Assert.Equal("0,1,2,3,4,5,6", Indices(list));
        Assert.Equal(16, list._pPool!._pPoolSize);
    }

    [Fact]
    public void AnOwnerIsTakenFromASceneObjectAndWithoutOneNothingIsMade()
    {
        var template = new ObjectTemplate("Row");
        template.Add<RectTransform>().SizeDelta = new Vector2(100, 100);
        var holder = new SceneObject("Holder", _scope.Engine);
        var owner = holder.AddComponent<ListOwner>();
        owner.Count = 5;
        // The owner field accepts the scene object and the list finds the ListOwner component on
        // it. With null, the scroll view and the pool are still built, but no row is made.
        foreach (var (name, ownerRef) in new (string, EngineObject?)[] { ("By object", holder), ("No owner", null) })
        {
            var obj = _scope.CreateInactive(name);
            obj.Transform.SetParent(_canvas.Transform, false);
            RectTransform.Of(obj).SizeDelta = new Vector2(400, 500);
            var list = obj.AddComponent<VerticalScrollingPooledList>();
            list._owner = ownerRef;
            list._listElementUIPrefab = template.Root;
            obj.SetActive(true);
            _scope.Host.StepFrames(2);
            Assert.Equal(ownerRef == null ? 0 : 5, list._pActiveElementUIs.Count);
            Assert.Equal(ownerRef == null ? null : owner, list._pOwner);
            Assert.NotNull(obj.Transform.Find("ScrollRect/Content"));
            Assert.NotNull(obj.Transform.Find("ElementPool"));
        }
    }
}
