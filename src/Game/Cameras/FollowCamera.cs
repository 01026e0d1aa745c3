using System.Numerics;

/// <summary>Eases its object towards the player squad's position and rotation while the game runs.</summary>
public sealed class FollowCamera : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[FollowCamera] ";

    // Set in the scene.
    internal float _rotateSpeed = 2f;
    internal float _followSpeed = 5f;

    [NonSerialized] private Transform? _playerTrans;

    protected override void OnCreate()
    {
        base.OnCreate();
        _playerTrans = Engine!.FindWithTag(GlobalDefines.PLAYER_TAG)?.Transform;
    }

    protected override void OnUpdate()
    {
        if (_playerTrans == null || !EngineObject.Exists(_playerTrans.SceneObject))
        {
            return;
        }
        if (!GameController._pExists || GameController._pInstance!._pGameState != EGameState.RUNNING)
        {
            return;
        }
        var dt = Engine!.Time.DeltaTime;
        var t = Transform;
        t.Position = Vector3.Lerp(t.Position, _playerTrans.Position, Math.Clamp(dt * _followSpeed, 0f, 1f));
        t.Rotation = Quaternion.Lerp(t.Rotation, _playerTrans.Rotation, Math.Clamp(dt * _rotateSpeed, 0f, 1f));
    }
}
