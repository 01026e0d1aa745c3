using VelmoEngine;

namespace Framework.Tests.Diagnostics;

/// <summary>A headless engine on a 540 × 960 screen with a debug menu manager that opens after 0.5 s held, stepped 0.25 s a frame.</summary>
internal sealed class MenuScope : IDisposable
{
    /// <param name="beforeMenu">Runs after the static state is cleared and before the manager wakes.</param>
    public MenuScope(bool desktop = true, int width = 540, int height = 960, Action? beforeMenu = null)
    {
        Scope = new EngineScope(step: 0.25f);
        beforeMenu?.Invoke();
        if (desktop)
        {
            DeviceInfoFacade._pIsDesktop = true;
        }
        else
        {
            DeviceInfoFacade._pIsMobile = true;
        }
        Engine.Screen.SetSize(width, height);
        var obj = Scope.CreateInactive("Debug Menu");
        Manager = obj.AddComponent<VelmoDebugMenuManager>();
        Manager._holdTimeToShowMenu = 0.5f;
        obj.SetActive(true);
    }

    public EngineScope Scope { get; }

    public Engine Engine => Scope.Engine;

    public VelmoDebugMenuManager Manager { get; }

    public VelmoDebugMenu Top => Manager._pNavigationStack[^1];

    /// <summary>Holds F12 until the menu opens (three frames of 0.25 s: strictly past 0.5 s).</summary>
    public void Open()
    {
        Engine.Input.PressKey(Key.F12);
        Scope.Host.StepFrames(3);
        Engine.Input.ReleaseKey(Key.F12);
        Scope.Host.StepFrame();
        Assert.True(Manager._pIsShowing, "the menu opened");
    }

    /// <summary>Presses a button of the top page by its label, as a click on it would.</summary>
    public void Press(string label)
    {
        var button = Top._pButtons.FirstOrDefault(b => b._pButtonText == label)
            ?? throw new Xunit.Sdk.XunitException($"no button [{label}] on [{Top._pMenuName}]: " + string.Join(", ", Top._pButtons.Select(b => b._pButtonText)));
        button.Press();
        Scope.Host.StepFrame();
    }

    public void Dispose() => Scope.Dispose();
}
