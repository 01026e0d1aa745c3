/*
 * Checks what an open window reports about the machine and how it holds off the screen saver. The
 * tests step the host by hand on the fixed clock, so the number of resets depends on frames and
 * not on real time.
 */
using Platform.Desktop;

namespace Desktop.Tests;

[Collection(WindowCollection.Name)]
public class DeviceWindowTests
{
    [DisplayFact]
    public void TheWindowReadsTheGraphicsContextAndTheMonitor()
    {
        using var host = new DesktopHost(new DesktopHostOptions { Clock = DesktopClock.Fixed, Paced = false });
        var graphics = host.Engine.Device.Graphics;
        var screen = host.Engine.Screen;

        Assert.NotSame(GraphicsFacts.None, graphics);
        Assert.Matches(@"^\d+\.\d+", graphics.Version);
        Assert.False(string.IsNullOrWhiteSpace(graphics.DeviceName));
        Assert.True(graphics.MemoryMegabytes >= 0);
        Assert.True(screen.MonitorWidth >= 120 && screen.MonitorHeight >= 120, $"monitor {screen.MonitorWidth}x{screen.MonitorHeight}");
        Assert.InRange(screen.Dpi, 20f, 1000f);
    }

    [DisplayFact]
    public void AScreenThatNeverSleepsKeepsResettingTheIdleTimer()
    {
        using var host = new DesktopHost(new DesktopHostOptions { Clock = DesktopClock.Fixed, Paced = false });
        host.StepFrame();
        Assert.Equal(0, host.ScreenSaverResets);

        host.Engine.Screen.SleepTimeout = Screen.NeverSleep;
        host.StepFrame();
        host.StepFrame();
        // Two frames with NeverSleep give one reset, not two, so resets are not made on every
        // frame.
        Assert.Equal(1, host.ScreenSaverResets);

        host.Engine.Screen.SleepTimeout = Screen.SystemSetting;
        host.StepFrame();
        // Back on the system setting, a further frame must leave the count at 1.
        Assert.Equal(1, host.ScreenSaverResets);
    }
}
