namespace Platform;

public sealed partial class Engine
{
    /// <summary>The resource folder.</summary>
    public ResourceFolder Resources { get; private set; } = null!;

    /// <summary>The assets the engine has loaded, with their sizes (the drawing host adds its meshes, shaders and fonts).</summary>
    public AssetRegistry Assets { get; } = new();

    partial void InitResources()
    {
        Resources = new ResourceFolder();
        Resources.Loaded = TrackAsset;
    }

    /// <summary>Registers a loaded texture, material or clip with the asset registry; other objects are not assets.</summary>
    public void TrackAsset(object loaded)
    {
        switch (loaded)
        {
            case Texture texture:
                Assets.Add(texture, AssetRegistry.Describe);
                break;
            case Material material:
                Assets.Add(material, AssetRegistry.Describe);
                break;
            case AudioClip clip:
                Assets.Add(clip, AssetRegistry.Describe);
                break;
        }
    }
}
