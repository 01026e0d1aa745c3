using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using VelmoEngine;
using VelmoEngine.SaveData;

namespace Desktop.Tests;

/// <summary>
/// The level list and the focus ring in a real window at every window size: the list opens scrolled to the current
/// level, rows outside its view are clipped, the ring goes round each button the arrow keys reach; and a pooled list of
/// a thousand rows scrolled by dragging and by the wheel draws just the rows in view, clipped.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class LevelListWindowTests
{
    private const int Levels = 12;

    private static readonly Lazy<string> LongBuild = new(MakeLongBuild);

    private static bool Shown(ScreenBase? screen) => screen is { _pIsShowing: true, _pIsTweening: false };

    private static ScreenNavigator Navigator => ScreenNavigator._pInstance!;

    /// <summary>A copy of the program's assets whose build holds levels up to <see cref="Levels"/>, the missing ones copies of level 1.</summary>
    private static string MakeLongBuild()
    {
        var root = Directory.CreateTempSubdirectory("squadrush-long-build-").FullName;
        var assets = Path.Combine(root, "Assets");
        var source = Path.Combine(AppContext.BaseDirectory, "Assets");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(assets, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var build = Path.Combine(assets, "build.json");
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(build));
        var scenes = json.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()!).ToList();
        var first = File.ReadAllText(Path.Combine(assets, "Scenes", "Lvl 1.json"));
        for (var i = 1; i <= Levels; i++)
        {
            var name = "Lvl " + i.ToString(CultureInfo.InvariantCulture);
            if (!scenes.Contains(name))
            {
                scenes.Add(name);
                File.WriteAllText(Path.Combine(assets, "Scenes", name + ".json"),
                    LevelHeader().Replace(first, "\"scene\": \"" + name + "\", \"level\": " + i.ToString(CultureInfo.InvariantCulture), 1));
            }
        }
        File.WriteAllText(build, "{ \"scenes\": [" + string.Join(", ", scenes.Select(s => "\"" + s + "\"")) + "] }");
        return assets;
    }

    [GeneratedRegex("\"scene\"\\s*:\\s*\"Lvl 1\",\\s*\"level\"\\s*:\\s*1")]
    private static partial Regex LevelHeader();

    private static void Press(Window window, Platform.Input.Key key)
    {
        window.Engine.Input.PressKey(key);
        window.Frames(2);
        window.Engine.Input.ReleaseKey(key);
        window.Frames(1);
    }

    /// <summary>Moves the focus with <paramref name="key"/> until it stops, checking the ring round each button it reaches; the buttons reached.</summary>
    private static List<Button> Walk(Window window, Platform.Input.Key key, string what, int most = 30)
    {
        var reached = new List<Button>();
        for (var i = 0; i < most; i++)
        {
            var before = Navigator._pFocusButton;
            Press(window, key);
            window.Frames(18);
            LayoutCheck.CheckFocusRing(window, what + " on " + Navigator._pFocusButton?.SceneObject.Path);
            if (Navigator._pFocusButton == before)
            {
                break;
            }
            reached.Add(Navigator._pFocusButton!);
        }
        return reached;
    }

    [DisplayTheory]
    [MemberData(nameof(LayoutCheck.Sizes), MemberType = typeof(LayoutCheck))]
    public void TheLevelListAndTheFocusRingFitEveryWindow(int width, int height)
    {
        var data = Directory.CreateTempSubdirectory("squadrush-level-list-data-").FullName;
        using var window = Window.Open(null, "squadrush-level-list-tests", ["--data-dir", data], width, height, assetsFolder: LongBuild.Value);
        // Six levels won (7 is the current one), each with a best.
        SaveDataFacade.SetInt(LevelController.SAVE_KEY, 6);
        for (var n = 1; n <= 6; n++)
        {
            SaveDataFacade.SetInt(LevelProgress.BestKey(n), 10 + n);
        }
        var size = width + "x" + height;
        window.Until(() => Shown(ScreenFrontEnd._pInstance));
        var front = ScreenFrontEnd._pInstance!;

        // The front end: the first arrow shows the ring on PLAY; down and back up over every button.
        Press(window, Platform.Input.Key.DownArrow);
        window.Frames(18);
        Assert.Equal("Start", Navigator._pFocusButton!.SceneObject.Name);
        LayoutCheck.CheckFocusRing(window, "the front end on PLAY");
        window.Shot(size + "-front-end-ring");
        Assert.Equal(["Levels", "Settings", "Shop"], Walk(window, Platform.Input.Key.DownArrow, "the front end").Select(b => b.SceneObject.Name));
        Walk(window, Platform.Input.Key.UpArrow, "the front end");
        Press(window, Platform.Input.Key.DownArrow);
        Press(window, Platform.Input.Key.Enter);

        // The list opens on the current level, scrolled so its row is in view, the focus on its PLAY.
        var list = front._pLevelsPanel!;
        window.Until(() => list.RowOf(6)?._pButton is { } play && Navigator._pFocusButton == play, 60);
        window.Frames(30);
        Assert.Equal(Levels, list._pElementCount);
        Assert.True(list._pList!._pContent!.AnchoredPosition.Y > 0f, "scrolled to the current level");
        window.Shot(size + "-levels-scrolled");
        LayoutCheck.Check(window, front.Transform.Find("Levels")!, "the level list scrolled to the current level");
        LayoutCheck.CheckFocusRing(window, "the ring on the current level");
        RowsInViewAreInOrder(list);

        // Up to the first level, each row scrolled into view as the focus reaches it; then down past the last reached to CLOSE.
        var up = Walk(window, Platform.Input.Key.UpArrow, "the level list");
        Assert.Equal(6, up.Count);
        Assert.Equal(0, list._pList._pContent.AnchoredPosition.Y, 1);
        window.Shot(size + "-levels-top");
        LayoutCheck.Check(window, front.Transform.Find("Levels")!, "the level list at its top");
        RowsInViewAreInOrder(list);
        var down = Walk(window, Platform.Input.Key.DownArrow, "the level list");
        Assert.Equal("Close", down[^1].SceneObject.Name);
        Assert.Equal(7, down.Count);
        Assert.Equal("LOCKED", list.RowOf(7)?._pDetailText?.Value ?? "LOCKED");

        // Closing gives the focus back to LEVELS.
        Press(window, Platform.Input.Key.Escape);
        window.Frames(5);
        Assert.Equal("Levels", Navigator._pFocusButton!.SceneObject.Name);
    }

    /// <summary>Fills the rows of a long list with their numbers.</summary>
    private sealed class NumberedRows : Component, ScrollingPooledListBase.IOwner
    {
        public int Count { get; set; }

        public int Filled { get; private set; }

        public int _pElementCount => Count;

        public void InitialiseElementUI(SceneObject rowObject, int elementIdx)
        {
            rowObject.GetComponentInChildren<Text>()!.Value = "ROW " + elementIdx.ToString(CultureInfo.InvariantCulture);
            Filled++;
        }

        public void UninitialiseElementUI(SceneObject rowObject, int elementIdx) => rowObject.GetComponentInChildren<Text>()!.Value = "";
    }

    [DisplayFact]
    public void AThousandRowListScrolledByDragAndWheelDrawsJustTheRowsInViewClipped()
    {
        using var window = Window.Open("Empty", "squadrush-level-list-tests", ["--data-dir", Directory.CreateTempSubdirectory("squadrush-rows-data-").FullName]);
        var engine = window.Engine;
        var canvasObject = new SceneObject("Canvas", engine);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ShorterSide;
        new SceneObject("EventSystem", engine).AddComponent<EventSystem>();
        var backdrop = new SceneObject("Backdrop", engine);
        backdrop.Transform.SetParent(canvasObject.Transform, false);
        RectTransform.Of(backdrop).Stretch();
        backdrop.AddComponent<Image>().Color = new Color(0.14f, 0.16f, 0.42f);

        var template = new ObjectTemplate("Row");
        template.Add<RectTransform>().SizeDelta = new Vector2(0, 120);
        var face = template.Add<Image>();
        face.Shape = ImageShape.Rounded;
        face.CornerRadius = 30;
        face.Color = new Color(0.94f, 0.95f, 0.99f);
        var label = template.AddChild("Label");
        var labelRect = template.Add<RectTransform>(label);
        labelRect.Stretch();
        var text = template.Add<Text>(label);
        text.FontSize = 56;
        text.Color = new Color(0.13f, 0.15f, 0.35f);

        var listObject = new SceneObject("List", engine);
        listObject.SetActive(false);
        listObject.Transform.SetParent(canvasObject.Transform, false);
        var box = RectTransform.Of(listObject);
        box.AnchorMin = box.AnchorMax = new Vector2(0.5f);
        box.SizeDelta = new Vector2(800, 1000);
        var frame = listObject.AddComponent<Image>();
        frame.Color = new Color(1, 1, 1, 0.12f);
        var rows = listObject.AddComponent<NumberedRows>();
        rows.Count = 1000;
        var list = listObject.AddComponent<VerticalScrollingPooledList>();
        list._owner = rows;
        list._listElementUIPrefab = template.Root;
        list._listElementUIPoolSize = 14;
        list._listElementSpacing = 20;
        list._listElementAllocPadding = 1;
        list._listPadding = new RectOffset(20, 20, 20, 20);
        listObject.SetActive(true);
        window.Frames(3);
        var target = list._pActiveElementCountTarget;
        Assert.Equal(2 + 1000 / 140 + 1, target);

        // A drag up the list with the pointer, then its glide, then the wheel: far down the thousand rows.
        var input = engine.Input;
        var centre = RectTransform.Of(listObject).ScreenRect.Center;
        input.SetMousePosition(centre);
        window.Frames(1);
        input.PressMouseButton(0);
        window.Frames(1);
        for (var i = 1; i <= 12; i++)
        {
            input.SetMousePosition(centre + new Vector2(0, 30 * i));
            window.Frames(1);
        }
        input.ReleaseMouseButton(0);
        window.Frames(90);
        var afterDrag = list._pContent!.AnchoredPosition.Y;
        Assert.True(afterDrag > 700, "the drag and its glide scrolled the list: " + afterDrag);
        input.SetMousePosition(centre);
        for (var notch = 0; notch < 300; notch++)
        {
            input.AddScroll(new Vector2(0, -1));
            window.Frames(1);
            Assert.InRange(list._pPool!._pActiveCount, 1, target);
        }
        window.Frames(2);
        var shot = window.Shot("thousand-rows-scrolled");
        Assert.True(File.Exists(shot));

        var y = list._pContent.AnchoredPosition.Y;
        Assert.True(y > afterDrag + 300 * 60 * 0.9f, "the wheel scrolled on: " + y);
        Assert.InRange(list._pPool!._pActiveCount, 1, target);
        Assert.Equal(14, list._pPool._pPoolSize);
        // Drawn: the rows in view and the padding rows, numbered in order down the view, each clipped to the view.
        var view = list._pViewport!.ScreenRect;
        var drawn = new List<(int Number, Rect Rect)>();
        foreach (var command in engine.UI.DrawList.Commands)
        {
            if (command.Kind == UiDrawKind.Text && command.Text is { Length: > 4 } value && value.StartsWith("ROW ", StringComparison.Ordinal))
            {
                Assert.True(command.HasClip, value + " is clipped");
                Assert.Equal(view.Width, command.Clip.Width, 1);
                Assert.Equal(view.Height, command.Clip.Height, 1);
                drawn.Add((int.Parse(value[4..], CultureInfo.InvariantCulture), RectTransform.Of(((Text)command.Source!).SceneObject).ScreenRect));
            }
        }
        drawn.Sort((a, b) => a.Number.CompareTo(b.Number));
        Assert.InRange(drawn.Count, 7, target);
        var step = 140 * (view.Height / 1000f);
        var firstInView = (int)((y - 20) / 140);
        Assert.Contains(drawn, d => d.Number == firstInView);
        for (var i = 1; i < drawn.Count; i++)
        {
            Assert.Equal(drawn[i - 1].Number + 1, drawn[i].Number);
            Assert.Equal(step, drawn[i - 1].Rect.Center.Y - drawn[i].Rect.Center.Y, 1);
        }
        // The row that straddles the top of the view is the one the scroll reached.
        var top = drawn.Single(d => d.Number == firstInView).Rect;
        Assert.True(top.YMax > view.YMax && top.YMin < view.YMax, $"row {firstInView} {top} straddles the top of {view}");
        Assert.True(rows.Filled < 1000 + 14, "rows were filled as they came into view, not all at once: " + rows.Filled);
    }

    /// <summary>Each row the list's view shows has its own level, in order down the view, and the rows beyond it are clipped.</summary>
    private static void RowsInViewAreInOrder(LevelListPanel list)
    {
        var view = list._pList!._pViewport!.ScreenRect;
        var rows = list._pList._pActiveElementUIs
            .Where(s => s._go != null)
            .Select(s => (s._idx, Rect: RectTransform.Of(s._go!).ScreenRect, Title: s._go!.GetComponent<LevelListRow>()!))
            .OrderByDescending(r => r.Rect.YMax)
            .ToList();
        Assert.NotEmpty(rows);
        for (var i = 0; i < rows.Count; i++)
        {
            Assert.Equal(rows[0]._idx + i, rows[i]._idx);
            Assert.Equal(rows[i]._idx, rows[i].Title._pIndex);
            var clip = RectTransform.Of(rows[i].Title._pDetailText!.SceneObject).ScreenClip;
            Assert.NotNull(clip);
            Assert.Equal(view.Height, clip!.Value.Height, 1);
        }
    }
}
