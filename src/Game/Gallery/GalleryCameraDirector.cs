using System.Numerics;

/// <summary>
/// Runs the gallery's camera show on a loop: a follow camera cuts in, a side camera blends in, the follow camera
/// blends back and shakes, then a dolly camera blends in and rides its path. It labels the live camera on screen.
/// </summary>
public sealed class GalleryCameraDirector : Component
{
    /// <summary>Seconds of one round of the show.</summary>
    public const float Round = 24f;

    private const string Heading = "LIVE CAMERA";
    private const string Blending = "blending";

    private CameraBrain? _brain;

    public VirtualCamera? Follow { get; set; }

    public VirtualCamera? Side { get; set; }

    public VirtualCamera? Dolly { get; set; }

    /// <summary>The follow camera's noise, shaken from 10 to 12.5 seconds into each round.</summary>
    public CameraNoise? Shake { get; set; }

    /// <summary>Path units per second the dolly camera rides once it is live.</summary>
    public float DollySpeed { get; set; } = 0.35f;

    protected override void OnStart()
    {
        base.OnStart();
        _brain = Engine!.MainCamera?.GetComponent<CameraBrain>();
    }

    protected override void OnUpdate()
    {
        var t = Engine!.Time.Time % Round;
        Set(Follow, t < 4f || t >= 8f ? 40 : 10);
        Set(Side, t >= 4f && t < 8f ? 50 : 20);
        Set(Dolly, t >= 13f ? 60 : 0);
        if (Shake != null)
        {
            // A strong shake fading out linearly, as a hit would give.
            Shake.AmplitudeGain = t is >= 10f and < 12.5f ? 3f * (1f - (t - 10f) / 2.5f) : 0f;
        }
        var track = Dolly?.GetComponent<TrackedDolly>();
        if (track != null)
        {
            track.PathPosition = t >= 13f ? (t - 13f) * DollySpeed : 0f;
        }
    }

    protected override void OnGui()
    {
        var engine = Engine!;
        var gui = engine.Gui;
        var unit = Math.Min(gui.Width, gui.Height) / 540f;
        var live = _brain?.ActiveCamera;
        var x = 16f * unit;
        var y = 16f * unit;
        gui.FillRoundedRect(x, y, 230f * unit, 84f * unit, 14f * unit, new Color(0.05f, 0.07f, 0.12f, 0.62f));
        gui.Text(Heading, new Vector2(x + 16f * unit, y + 12f * unit), 15f * unit, new Color(1f, 1f, 1f, 0.7f));
        gui.Text(live?.Name ?? "none", new Vector2(x + 16f * unit, y + 32f * unit), 28f * unit, Color.White);
        if (_brain != null && _brain.IsBlending)
        {
            var barY = y + 68f * unit;
            gui.FillRect(x + 16f * unit, barY, 198f * unit, 5f * unit, new Color(1f, 1f, 1f, 0.25f));
            gui.FillRect(x + 16f * unit, barY, 198f * unit * _brain.BlendProgress, 5f * unit, new Color(1f, 0.8f, 0.2f, 1f));
            gui.Text(Blending, new Vector2(x + 214f * unit, y + 36f * unit), 15f * unit, new Color(1f, 0.8f, 0.2f, 1f), TextAnchor.UpperRight);
        }
    }

    private static void Set(VirtualCamera? camera, int priority)
    {
        if (camera != null)
        {
            camera.Priority = priority;
        }
    }
}
