/// <summary>One piece of a wall, shattered into fragments once.</summary>
public sealed class Destructable : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[Destructable] ";

    [NonSerialized] private bool _isDestroyed;

    /// <summary>Whether the piece has been shattered.</summary>
    public bool _pIsDestroyed => _isDestroyed;

    /// <summary>Shatters the piece once through the mesh-fracture service; later calls do nothing.</summary>
    public void Destroy()
    {
        if (_isDestroyed)
        {
            return;
        }
        Engine?.Fracture.Explode(SceneObject);
        _isDestroyed = true;
    }
}
