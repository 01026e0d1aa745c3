using System.Numerics;

/// <summary>The player's squad: it steers by the on-screen joystick, relative to the main camera.</summary>
public sealed class SquadPlayer : SquadBase
{
    /// <summary>Starts each of the class's log lines.</summary>
    public new const string DEBUG_LOG_PREFIX = "[SquadPlayer] ";

    [NonSerialized] private Transform? _cameraTrans;

    protected override void OnCreate()
    {
        base.OnCreate();
        _cameraTrans = Engine!.MainCamera?.Transform;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var joystick = Joystick.Find(GameController.JOYSTICK_NAME);
        var h = joystick != null ? joystick.Horizontal : 0f;
        _inputDirection = new Vector3(h, 0f, 1f);
        // A squad that woke before the level's camera finds it on its first frames; without one it cannot steer.
        if (_cameraTrans == null || !EngineObject.Exists(_cameraTrans.SceneObject))
        {
            _cameraTrans = Engine!.MainCamera?.Transform;
        }
        if (_cameraTrans != null)
        {
            var forward = _cameraTrans.Forward;
            forward.Y = 0f;
            forward = forward.LengthSquared() > 1e-12f ? Vector3.Normalize(forward) : Vector3.UnitZ;
            _relativeInput = forward * _inputDirection.Z + _cameraTrans.Right * _inputDirection.X;
        }
    }
}
