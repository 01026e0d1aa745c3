/// <summary>A piece of road that gives itself a collider shaped like its visible mesh.</summary>
public sealed class Road : Component
{
    /// <summary>Starts each of the class's log lines.</summary>
    public const string DEBUG_LOG_PREFIX = "[Road] ";

    // Set in the scene: the road's visible mesh.
    internal MeshRenderer? _meshFilter;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_meshFilter != null)
        {
            SceneObject.AddComponent<MeshCollider>().UseMeshOf(_meshFilter);
        }
    }
}
