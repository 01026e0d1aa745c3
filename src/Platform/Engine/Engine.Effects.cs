namespace Platform;

public sealed partial class Engine
{
    private MeshFracture? _fracture;

    /// <summary>The mesh-fracture service: made on first use with its fragment pool, it survives scene loads and always exists.</summary>
    public MeshFracture Fracture
    {
        get
        {
            if (!EngineObject.Exists(_fracture))
            {
                var holder = new SceneObject(MeshFracture.ObjectName, this);
                holder.MarkSurviveSceneLoads();
                _fracture = holder.AddComponent<MeshFracture>();
            }
            return _fracture!;
        }
    }
}
