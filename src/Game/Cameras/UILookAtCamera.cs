/// <summary>Keeps a label in the world facing the same way as the main camera.</summary>
public sealed class UILookAtCamera : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[UILookAtCamera] ";

    [NonSerialized] private Transform? _cameraTrans;

    protected override void OnEnable()
    {
        base.OnEnable();
        FindCamera();
    }

    protected override void OnUpdate()
    {
        if (_cameraTrans == null || !EngineObject.Exists(_cameraTrans.SceneObject))
        {
            FindCamera();
            if (_cameraTrans == null)
            {
                return;
            }
        }
        Transform.LookAt(Transform.Position + _cameraTrans.Forward, _cameraTrans.Up);
    }

    private void FindCamera() => _cameraTrans = Engine?.MainCamera?.Transform;
}
