using System.Numerics;

/// <summary>
/// The goal the gallery's crowd chases: it sweeps up and down the track and from side to side, and the on-screen
/// joystick (or the arrow keys) shifts it sideways.
/// </summary>
public sealed class GalleryGoal : Component
{
    private float _steer;

    /// <summary>Track z the sweep is centred on.</summary>
    public float CenterZ { get; set; } = 9f;

    /// <summary>How far up and down the track the sweep reaches from its centre.</summary>
    public float ReachZ { get; set; } = 18f;

    /// <summary>Sweep cycles per second along the track.</summary>
    public float Frequency { get; set; } = 0.02f;

    /// <summary>How far to each side the goal swings by itself.</summary>
    public float Sway { get; set; } = 2.5f;

    /// <summary>Half the track's width the goal keeps within.</summary>
    public float HalfWidth { get; set; } = 4f;

    /// <summary>The joystick that steers the goal, found by this name on the first frame.</summary>
    public string JoystickName { get; set; } = "Joystick";

    private Joystick? _joystick;

    protected override void OnStart()
    {
        base.OnStart();
        _joystick = Joystick.Find(JoystickName);
    }

    protected override void OnUpdate()
    {
        var time = Engine!.Time;
        var t = time.Time;
        if (_joystick != null)
        {
            _steer = Math.Clamp(_steer + _joystick.Horizontal * 4f * time.DeltaTime, -HalfWidth, HalfWidth);
        }
        var x = Math.Clamp(Sway * MathF.Sin(t * 0.45f) + _steer, -HalfWidth, HalfWidth);
        // Starts at the near end and sweeps to the far end and back.
        var z = CenterZ - ReachZ * MathF.Cos(t * Frequency * MathF.Tau);
        Transform.Position = new Vector3(x, Transform.Position.Y, z);
    }
}
