using VelmoEngine;

namespace Desktop.Tests;

/// <summary>The real X input driver reaches the game's window: a click through the X server presses a front-end button.</summary>
[Collection(WindowCollection.Name)]
public sealed class XInputTests
{
    private static Window OpenOnTheFrontEnd()
    {
        var data = Directory.CreateTempSubdirectory("squadrush-xinput-data-").FullName;
        var window = Window.Open(null, "squadrush-xinput-tests", ["--data-dir", data], realInput: true);
        try
        {
            window.Until(() => ScreenFrontEnd._pInstance is { _pIsShowing: true, _pIsTweening: false });
            return window;
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    [XInputFact]
    public void AnXClickHeldOverFramesOpensTheSettingsPanel()
    {
        using var window = OpenOnTheFrontEnd();
        var front = ScreenFrontEnd._pInstance!;
        var x = XInput.For(window);

        x.Click(window.CentreOf("Safe/Column/Settings", front.Transform), heldFrames: 2);
        window.Frames(5);

        Assert.True(front._pSettingsPanel!.ActiveSelf, "the settings panel opened from a real X click");
    }

    [XInputFact]
    public void AnXClickWithinOneFrameStillOpensTheSettingsPanel()
    {
        using var window = OpenOnTheFrontEnd();
        var front = ScreenFrontEnd._pInstance!;
        Assert.True(window.Host.HearsInputEvents, "the window's input events are heard in order");
        var x = XInput.For(window);

        // The press and the release reach the window between the same two frames, as a short touchpad tap does.
        x.Click(window.CentreOf("Safe/Column/Settings", front.Transform), heldFrames: 0);
        window.Frames(5);

        Assert.True(front._pSettingsPanel!.ActiveSelf, "the settings panel opened from a click within one frame");
    }
}
