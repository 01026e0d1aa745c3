using System.Globalization;
using System.Text;
using VelmoEngine;

/// <summary>
/// Scores the device and settles the fidelity before the first scene wakes, so that the levels' low-fidelity
/// components read the decision (a component waking before the scoring would see low fidelity). The facade comes from
/// the "FidelityFacade" template with the game's settings.
/// </summary>
public static class GameFidelity
{
    /// <summary>The device is a desktop; scores it, applies the quality level and frame rate; the facade.</summary>
    public static FidelityFacade Prepare(FidelityChoice choice)
    {
        DeviceInfoFacade._pIsDesktop = true;
        var facade = FidelityFacade._pInstance
            ?? throw new InvalidOperationException("The fidelity facade is gone for good; prepare the fidelity before anything tears it down.");
        switch (choice)
        {
            case FidelityChoice.Low:
                facade._pIsForceLowFidelity = true;
                break;
            case FidelityChoice.High:
                facade._pIsForceLowFidelity = false;
                facade._pLowFidelityThreshold = int.MinValue;
                break;
        }
        if (facade._pInitialisationState != InitialisationState.FINISHED)
        {
            facade.OnStartInitialising();
        }
        return facade;
    }

    /// <summary>The device report: the machine's facts, its scores and the fidelity and quality level picked.</summary>
    public static string Report(Engine engine, FidelityFacade facade)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(facade);
        var device = engine.Device;
        var analyser = facade._pDeviceAnalyser;
        var settings = engine.RenderSettings;
        var screen = engine.Screen;
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.Append(c, $"Device: {device.DeviceModel} ({device.DeviceType})\n");
        text.Append(c, $"Processors: {device.ProcessorCount}\n");
        text.Append(c, $"System memory: {device.SystemMemoryMegabytes} MB\n");
        text.Append(c, $"Graphics: {device.Graphics.DeviceName}; {device.Graphics.Vendor}; {device.Graphics.Version}\n");
        text.Append(c, $"Graphics memory: {(device.GraphicsMemoryMegabytes > 0 ? device.GraphicsMemoryMegabytes + " MB" : "unknown (scored as 0)")}\n");
        text.Append(c, $"Screen: {screen.Width}x{screen.Height} on a {screen.MonitorWidth}x{screen.MonitorHeight} monitor at {screen.Dpi:0.#} DPI\n");
        text.Append(c, $"Scores: processors {analyser._pProcessorScore:0}, memory {analyser._pRAMScore:0}, graphics memory {analyser._pGraphicsRAMScore:0}\n");
        text.Append(c, $"Device score: {facade._pDeviceScore} (low fidelity below {facade._pLowFidelityThreshold})\n");
        text.Append(c, $"Fidelity: {(facade._pIsLowFidelity ? "low" : "high")}{(facade._pIsForceLowFidelity ? " (forced)" : "")}\n");
        text.Append(c, $"Quality level: {settings.CurrentQuality.Name}\n");
        text.Append(c, $"Target frame rate: {settings.TargetFrameRate}\n");
        return text.ToString();
    }
}
