/*
 * Checks the on-screen notices, above all the one shown when a damaged preferences file is set
 * aside at start-up. CorruptSaveHost writes such a file and starts an engine on it, Texts reads
 * back what was drawn, and Press clicks at a point of the picture. One test uses a bare
 * NoticeBoard to check its queue.
 */
using System.Numerics;

namespace Platform.Tests.Gui;

public sealed class NoticeBoardTests : IDisposable
{
    /// <summary>
    /// The end of the file name is the engine's start time, which CorruptSaveHost fixes, so the
    /// message can be compared word for word.
    /// </summary>
    private const string Expected = "Your saved progress could not be read; it was kept as preferences.json.corrupt-20261223T080102Z";

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own folder, and
    /// Dispose runs after the test's own host is gone.
    /// </summary>
    private readonly Platform.Tests.Storage.TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private HeadlessHost CorruptSaveHost()
    {
        // The version key appears twice, which the store does not accept. The file has to be on
        // disk before the host is built, since it is read at start-up.
        File.WriteAllText(_folder[FilePreferenceStore.FileName], "{\"version\":1,\"version\":1,\"entries\":[]}");
        return new HeadlessHost(new EngineOptions
        {
            DataFolder = _folder.Path,
            StreamingAssetsFolder = _folder["StreamingAssets"],
            Seed = 1,
            StartUtc = new DateTime(2026, 12, 23, 8, 1, 2, DateTimeKind.Utc),
        });
    }

    private static List<string> Texts(Engine engine)
    {
        var texts = new List<string>();
        foreach (var c in engine.Gui.Commands)
        {
            if (c.Kind == GuiCommandKind.Text)
            {
                texts.Add(c.Text!);
            }
        }
        return texts;
    }

    private static void Press(HeadlessHost host, Vector2 fromTopLeft)
    {
        var input = host.Engine.Input;
        // The point is given from the top left, as drawing uses it, while the mouse position
        // counts up from the bottom. In a picture 960 high, a Y of 100 becomes 860.
        input.SetMousePosition(new Vector2(fromTopLeft.X, host.Engine.Screen.Height - fromTopLeft.Y));
        input.PressMouseButton(0);
        // One frame sees the button down and another sees it up, so a second call counts as a new
        // press.
        host.StepFrame();
        input.ReleaseMouseButton(0);
        host.StepFrame();
    }

    [Fact]
    public void ASetAsideSaveFileShowsANoticeUntilAPressOnItDismissesIt()
    {
        using var host = CorruptSaveHost();
        host.StepFrame();

        Assert.Equal(Expected, host.Engine.Notices.Current);
        // The message is broken into two lines after the semicolon, and the hint on how to dismiss
        // it follows as a third text.
        Assert.Equal(
            ["Your saved progress could not be read;", "it was kept as preferences.json.corrupt-20261223T080102Z", NoticeBoard.DismissHint],
            Texts(host.Engine));
        var (x, y, w, h) = host.Engine.Notices.Bounds(host.Engine.Screen.Width, host.Engine.Screen.Height);
        // The box must lie inside the width and end within the top third of the picture.
        Assert.True(x >= 0 && y >= 0 && x + w <= host.Engine.Screen.Width && h > 0 && y + h < host.Engine.Screen.Height / 3f);

        // A press elsewhere goes to the game, not the notice.
        Press(host, new Vector2(x + w / 2, y + h + 40));
        Assert.Equal(Expected, host.Engine.Notices.Current);

        Press(host, new Vector2(x + w / 2, y + h / 2));
        // Press steps two frames, so the draw list read next is already one without the notice.
        Assert.Null(host.Engine.Notices.Current);
        Assert.Empty(Texts(host.Engine));
    }

    /// <summary>
    /// Covers the usual tall picture, a tiny one where the long file name has little room, and a
    /// wide one.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(120, 120)]
    [InlineData(1920, 1080)]
    public void TheNoticeFitsThePictureAndItsLongestLineFitsTheBox(int width, int height)
    {
        using var host = CorruptSaveHost();
        // The size is set before the first frame, so the notice is laid out for it from the start.
        host.Engine.Screen.SetSize(width, height);
        host.StepFrame();

        var (x, y, w, h) = host.Engine.Notices.Bounds(width, height);
        Assert.InRange(x, 0f, width);
        Assert.InRange(x + w, 0f, width);
        Assert.InRange(y + h, 0f, height);
        foreach (var c in host.Engine.Gui.Commands)
        {
            if (c.Kind == GuiCommandKind.Text)
            {
                // Glyphs of the bold face average under half the size across (the window test looks at the real text).
                Assert.True(c.A.X + c.Text!.Length * c.FontSize * NoticeBoard.GlyphWidth <= x + w + 0.01f, c.Text);
                Assert.InRange(c.A.Y, y, y + h);
            }
        }
    }

    [Fact]
    public void NoticesShowOneAtATimeInOrder()
    {
        var board = new NoticeBoard();
        board.Show("First. Second line");
        board.Show("Next");
        // The count includes the notice now showing, not only those waiting behind it.
        Assert.Equal(2, board.Count);
        Assert.Equal("First. Second line", board.Current);
        board.Dismiss();
        Assert.Equal("Next", board.Current);
        board.Dismiss();
        // The third dismissal finds the board empty and must do nothing. An empty board then has
        // all-zero bounds, so there is no box to press.
        board.Dismiss();
        Assert.Null(board.Current);
        Assert.Equal((0f, 0f, 0f, 0f), board.Bounds(540, 960));
        Assert.Throws<ArgumentException>(() => board.Show(" "));
    }
}
