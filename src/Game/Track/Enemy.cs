using System.Numerics;

/// <summary>A figure beside the track that keeps turning to face the squad.</summary>
public sealed class Enemy : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[Enemy] ";

    // Set in the template: the crown of spikes the colour-blind palette shows.
    internal SceneObject? _marker;

    [NonSerialized] private Transform? _playerTrans;
    [NonSerialized] private Vector3 _lookAtDirection;

    protected override void OnCreate()
    {
        base.OnCreate();
        _playerTrans = Engine!.FindWithTag(GlobalDefines.PLAYER_TAG)?.Transform;
        _marker?.SetActive(AccessSettings._pPalette);
    }

    protected override void OnUpdate()
    {
        if (_playerTrans == null || !EngineObject.Exists(_playerTrans.SceneObject))
        {
            return;
        }
        var squad = _playerTrans.Position;
        _lookAtDirection = new Vector3(squad.X, Transform.Position.Y, squad.Z);
        if (Vector3.DistanceSquared(_lookAtDirection, Transform.Position) > 1e-8f)
        {
            Transform.LookAt(_lookAtDirection);
        }
    }
}
