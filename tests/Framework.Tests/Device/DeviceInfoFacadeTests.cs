/*
 * Checks how DeviceInfoFacade works out a mobile screen's density, its diagonal in inches and
 * whether it is a tablet, and what it does on a desktop. Measure sets the screen, wakes a facade
 * and runs its start-up; the results are then read from static members. As that state is static,
 * the tests share a collection, so they do not run in parallel, and each has its own scope to
 * dispose.
 */
using VelmoEngine;

namespace Framework.Tests.Device;

[Collection(StaticStateCollection.Name)]
public sealed class DeviceInfoFacadeTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private void Measure(int width, int height, float dpi)
    {
        _scope.Engine.Screen.SetSize(width, height);
        // A density of zero or less leaves the screen with the one it already has.
        if (dpi > 0f)
        {
            _scope.Engine.Screen.SetDpi(dpi);
        }
        var obj = _scope.CreateInactive("Device Info");
        var facade = obj.AddComponent<DeviceInfoFacade>();
        obj.SetActive(true);
        facade.startInitialising();
        // The measuring is finished within the start call, so the statics can be read without
        // running any updates.
        Assert.Equal(InitialisationState.FINISHED, facade._pInitialisationState);
    }

    [Fact]
    public void A1200By1920ScreenAt240DpiIsATablet()
    {
        Measure(1200, 1920, 240f);

        Assert.Equal(240f, DeviceInfoFacade._pMobileScreenDpi);
        // The diagonal is the root of 1200 * 1200 + 1920 * 1920, about 2264.2 pixels, and 2264.2 /
        // 240 = 9.43 inches.
        Assert.Equal(9.43f, DeviceInfoFacade._pMobileScreenSizeInches, 0.01f);
        Assert.True(DeviceInfoFacade._pIsTabletSize);
        Assert.True(DeviceInfoFacade._pIsTablet);
        Assert.Equal(
            ["[DeviceInfoFacade] Screen resolution = 1200x1920", "[DeviceInfoFacade] Mobile screen DPI = 240", "[DeviceInfoFacade] Mobile screen size = 9.433981 inch"],
            _scope.Log.At(LogLevel.Message));
    }

    // Implausible densities are replaced by the one that makes the diagonal 5 inches, so the screen is never a tablet.
    [Theory]
    [InlineData(1080, 1920, 2000f, "[DeviceInfoFacade] Implied screen size too small: 0.54")]
    [InlineData(1080, 1920, 50f, "[DeviceInfoFacade] Implied screen size too large: 38.4")]
    public void ImplausibleDensitiesAreGuessedFromAFiveInchDiagonal(int width, int height, float dpi, string warning)
    {
        Measure(width, height, dpi);

        // The size in the warning is one side, not the diagonal: the short side when too small,
        // 1080 / 2000 = 0.54, and the long side when too large, 1920 / 50 = 38.4.
        Assert.Equal([warning, "[DeviceInfoFacade] Guestimating Screen DPI"], _scope.Log.At(LogLevel.Warning));
        Assert.Equal(MathF.Sqrt((width * width) + (height * height)) / 5f, DeviceInfoFacade._pMobileScreenDpi, 0.01f);
        Assert.Equal(5f, DeviceInfoFacade._pMobileScreenSizeInches, 0.001f);
        Assert.False(DeviceInfoFacade._pIsTablet);
    }

    [Fact]
    public void UntilMeasuredTheSizeIsZero()
    {
        // A desktop would throw here, so this also shows that the facade starts out as mobile.
        Assert.Equal(0f, DeviceInfoFacade._pMobileScreenSizeInches);
        Assert.False(DeviceInfoFacade._pIsTabletSize);
    }

    [Fact]
    public void ADesktopIsNotMobileAndRefusesTheMobileScreenFacts()
    {
        var mobileChanges = 0;
        var desktopChanges = 0;
        DeviceInfoFacade._pOnIsMobileChanged += () => mobileChanges++;
        DeviceInfoFacade._pOnIsDesktopChanged += () => desktopChanges++;

        DeviceInfoFacade._pIsDesktop = true;
        // Setting the value it already has raises no event, so both counts stay at 1.
        DeviceInfoFacade._pIsDesktop = true;

        Assert.Equal((false, true, 1, 1), (DeviceInfoFacade._pIsMobile, DeviceInfoFacade._pIsDesktop, mobileChanges, desktopChanges));
        Assert.Equal("Can't get mobile screen DPI, because device is not mobile",
            Assert.Throws<InvalidOperationException>(() => DeviceInfoFacade._pMobileScreenDpi).Message);
        Assert.Equal("Can't get mobile screen size, because device is not mobile",
            Assert.Throws<InvalidOperationException>(() => DeviceInfoFacade._pMobileScreenSizeInches).Message);
        Assert.False(DeviceInfoFacade._pIsTablet);

        DeviceInfoFacade._pIsMobile = true;

        Assert.Equal((true, false, 2, 2), (DeviceInfoFacade._pIsMobile, DeviceInfoFacade._pIsDesktop, mobileChanges, desktopChanges));
    }

    [Fact]
    public void OnADesktopStartUpMeasuresNothing()
    {
        DeviceInfoFacade._pIsDesktop = true;

        Measure(540, 960, 96f);

        Assert.Empty(_scope.Log.Entries);
    }
}
