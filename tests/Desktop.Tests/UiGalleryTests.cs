using System.Numerics;
using Platform.Desktop;
using SquadRush;
using VelmoEngine;

namespace Desktop.Tests;

/// <summary>The UI gallery in a real window: screens, an overlay fading in, clicks, input blocking and the back button.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiGalleryTests
{
    /// <summary>A window on the gallery, input injected by the test, settled on the home screen.</summary>
    private static Window Open(int width = 540, int height = 960)
    {
        var host = Window.Open("UIGallery", "squadrush-ui-tests", width: width, height: height);
        try
        {
            for (var i = 0; i < 60 && Facade(host)?._pCurrentScreen?.Name != "ScreenHome"; i++)
            {
                host.StepFrame();
            }
            Settle(host);
            Assert.Equal("ScreenHome", Facade(host)!._pCurrentScreen!.Name);
            return host;
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    private static ScreenFacade? Facade(Window host) => Facades<ScreenFacade>.Instance;

    private static void Settle(Window host)
    {
        for (var i = 0; i < 60 && Facade(host)!._pIsAnyScreenTweening; i++)
        {
            host.StepFrame();
        }
        for (var i = 0; i < 30; i++)
        {
            host.StepFrame();
        }
    }

    private static void PressEscape(Window host)
    {
        host.Engine.Input.PressKey(Key.Escape);
        host.StepFrame();
        host.Engine.Input.ReleaseKey(Key.Escape);
        host.StepFrame();
    }

    [DisplayFact]
    public void AnOverlayHalfWayThroughFadingInShowsTheDottedLocationOfBothScreens()
    {
        using var host = Open();
        var before = host.Shot("overlay-before");
        var overlay = Facade(host)!.FindScreen("ScreenResult")!;
        var group = overlay.GetComponent<CanvasGroup>()!;

        Facade(host)!.ShowPopupOverlay(overlay, null, null);
        while (group.Alpha < 0.4f)
        {
            host.StepFrame();
        }
        var half = host.Shot("overlay-half");
        var alphaAtShot = group.Alpha;
        Assert.InRange(alphaAtShot, 0.4f, 0.65f);
        Assert.Equal("ScreenHome.ScreenResult", Facade(host)!._pCurrentLocation);
        Assert.Equal("Location: ScreenHome.ScreenResult", host.Engine.Find("UI/Location Bar/Text")!.GetComponent<Text>()!.Value);
        Settle(host);
        var full = host.Shot("overlay-full");

        // The backdrop dims the home screen: a corner of it darkens part-way, then fully.
        using var a = new Png(before);
        using var b = new Png(half);
        using var c = new Png(full);
        var (x, y) = (20, 700);
        var (lit, halfDim, dim) = (Png.Brightness(a.At(x, y)), Png.Brightness(b.At(x, y)), Png.Brightness(c.At(x, y)));
        Assert.True(lit > halfDim + 20 && halfDim > dim + 20, $"brightness before {lit}, half-way {halfDim}, after {dim}");
    }

    [DisplayFact]
    public void TheAnimatedListScreenHalfWayThroughItsShow()
    {
        using var host = Open();
        var levels = Facade(host)!.FindScreen("ScreenLevels")!;
        var group = levels.GetComponent<CanvasGroup>()!;
        host.Click(host.CentreOf("UI/ScreenHome/Play"));
        while (!levels._pIsShowing || group.Alpha < 0.45f)
        {
            host.StepFrame();
        }
        var half = host.Shot("levels-half");
        var alpha = group.Alpha;
        Assert.InRange(alpha, 0.45f, 0.75f);
        Assert.Equal(ScreenBase.ScreenTweenType.TweenIn, levels._pCurrentTweenType);
        var risen = RectTransform.Of(levels.SceneObject).AnchoredY;
        Assert.InRange(risen, -140f, -40f);
        Settle(host);
        var full = host.Shot("levels-full");

        // Half-way the screen is lower and faint: the first row's white card sits below where it rests, mixed with
        // the backdrop by the screen's alpha.
        using var a = new Png(half);
        using var b = new Png(full);
        var (topHalf, topFull) = (TopOfFirstCard(a), TopOfFirstCard(b));
        Assert.True(topFull > 0 && topHalf > topFull + 20, $"first card's top half-way {topHalf}, at rest {topFull}");
        var backdrop = b.At(300, topFull - 6).R;
        var mixed = (a.At(300, topHalf + 20).R - backdrop) / (float)(b.At(300, topFull + 20).R - backdrop);
        Assert.InRange(mixed, alpha - 0.08f, alpha + 0.08f);
    }

    /// <summary>The first row below the header whose pixel at x = 300 is far brighter than the backdrop: the top of the first level card.</summary>
    private static int TopOfFirstCard(Png png)
    {
        for (var row = 170; row < png.Height / 2; row++)
        {
            if (Png.Brightness(png.At(300, row)) > 400)
            {
                return row;
            }
        }
        return -1;
    }

    [DisplayFact]
    public void AClickOnAButtonChangesTheScreenButNotWhileInputIsBlocked()
    {
        using var host = Open();
        var play = host.CentreOf("UI/ScreenHome/Play");
        var blocker = new object();

        UGUIInputBlocker.RequestInputBlocked(true, blocker);
        host.Click(play);
        Settle(host);
        Assert.Equal("ScreenHome", Facade(host)!._pCurrentScreen!.Name);
        host.Shot("click-blocked");

        UGUIInputBlocker.RequestInputBlocked(false, blocker);
        host.Click(play);
        Settle(host);
        Assert.Equal("ScreenLevels", Facade(host)!._pCurrentScreen!.Name);
        using var png = new Png(host.Shot("click-levels"));
        // The list screen's header band is drawn across the top.
        var header = png.At(20, 120);
        Assert.True(header.B > header.R + 40 && header.B > 90, $"header colour {header}");
    }

    [DisplayFact]
    public void EscapeReachesTheCurrentScreen()
    {
        using var host = Open();
        host.Click(host.CentreOf("UI/ScreenHome/Play"));
        Settle(host);
        Assert.Equal("ScreenLevels", Facade(host)!._pCurrentScreen!.Name);

        // The list screen takes the back button and goes back.
        PressEscape(host);
        Settle(host);
        Assert.Equal("ScreenHome", Facade(host)!._pCurrentScreen!.Name);
        Assert.False(host.HasQuit);

        // With the overlay open, the overlay is current and closes on the back button.
        host.Click(host.CentreOf("UI/ScreenHome/Result"));
        Settle(host);
        Assert.Equal("ScreenHome.ScreenResult", Facade(host)!._pCurrentLocation);
        PressEscape(host);
        Settle(host);
        Assert.Equal("ScreenHome", Facade(host)!._pCurrentLocation);

        // The home screen leaves the back button alone.
        PressEscape(host);
        Settle(host);
        Assert.Equal("ScreenHome", Facade(host)!._pCurrentLocation);
    }

    [DisplayFact]
    public void ScrollingTheListMovesItsRowsAndClipsThem()
    {
        using var host = Open();
        host.Click(host.CentreOf("UI/ScreenHome/Play"));
        Settle(host);
        var content = RectTransform.Of(host.Engine.Find("UI/ScreenLevels/List/Content")!);
        var input = host.Engine.Input;
        var start = host.CentreOf("UI/ScreenLevels/List");
        input.SetMousePosition(start);
        host.StepFrame();
        input.PressMouseButton(0);
        host.StepFrame();
        for (var i = 1; i <= 20; i++)
        {
            input.SetMousePosition(start + new Vector2(0, 15 * i));
            host.StepFrame();
        }
        input.ReleaseMouseButton(0);
        Settle(host);
        Assert.True(content.AnchoredY > 300f, $"content moved to {content.AnchoredY}");
        Assert.Equal("ScreenLevels", Facade(host)!._pCurrentLocation);
        host.Shot("levels-scrolled");
    }

    [DisplayFact]
    public void TextIsCrispAtBothWindowSizes()
    {
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920) })
        {
            using var host = Open(w, h);
            using var png = new Png(host.Shot($"text-{w}x{h}"));
            Assert.Equal((w, h), (png.Width, png.Height));
            // The title's glyphs are drawn from a face rasterized at the very pixel size, so edges go from the
            // background to white within a pixel or two; a stretched raster would blur them over several.
            var title = RectTransform.Of(host.Engine.Find("UI/ScreenHome/Title")!).ScreenRect;
            var row = png.Height - 1 - (int)title.Center.Y;
            var sharpEdges = 0;
            for (var x = (int)title.X; x < (int)title.XMax - 2; x++)
            {
                var jump = Math.Abs(Png.Brightness(png.At(x + 2, row)) - Png.Brightness(png.At(x, row)));
                if (jump > 450)
                {
                    sharpEdges++;
                }
            }
            Assert.True(sharpEdges >= 8, $"{w}x{h}: {sharpEdges} sharp edges across the title");
        }
    }

    [DisplayFact]
    public void SteadyFramesOfTheGalleryAllocateNothing()
    {
        using var host = Open();
        host.Click(host.CentreOf("UI/ScreenHome/Result"));
        Settle(host);
        var input = host.Engine.Input;
        // Hovering over the controls keeps the pointer, layout, tints and text drawing busy.
        for (var i = 0; i < 20; i++)
        {
            input.SetMousePosition(new Vector2(270, 200 + i * 20));
            host.StepFrame();
        }
        Assert.Equal(0, Allocations.SteadyBytes(() =>
        {
            for (var i = 0; i < 30; i++)
            {
                input.SetMousePosition(new Vector2(270, 200 + i * 20));
                host.StepFrame();
            }
        }));
    }
}
