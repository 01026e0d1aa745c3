using VelmoEngine;

/// <summary>
/// Puts the network time, the connectivity check and the session tracking into a run, once, from the "Network Services"
/// template: they survive scene loads and follow the app's pause, focus and quit events.
/// </summary>
public static class NetworkServices
{
    /// <summary>The template's name in the resource folder.</summary>
    public const string TemplateName = "Network Services";

    /// <summary>
    /// Creates the services unless a session service already runs; <paramref name="timeServerUrl"/> (null or empty for
    /// none: the device clock) is the server whose Date header gives the time. The network time; null when the
    /// template is missing (logged).
    /// </summary>
    public static InternetTime? Install(Engine engine, string? timeServerUrl)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (SessionFacade._pInstance != null)
        {
            return InternetTime._pInstance;
        }
        var template = engine.Resources.LoadTemplate(TemplateName);
        if (template == null)
        {
            engine.Log.Error($"The template [{TemplateName}] is missing from the resource folder; the game runs without network time and sessions.");
            return null;
        }
        var services = engine.Instantiate(template);
        var time = services.GetComponent<InternetTime>();
        if (time != null)
        {
            // Read at the first synchronisation, just before the first frame's updates.
            time._timeServerUrl = timeServerUrl ?? "";
        }
        return time;
    }
}
