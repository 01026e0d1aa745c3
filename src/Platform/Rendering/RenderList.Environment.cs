namespace Platform.Rendering;

// The sky, fog, bend and shadow map of the frame.
public sealed partial class RenderList
{
    private SkyView _sky;
    private FogView _fog;
    private BendView _bend;
    private ShadowView _shadow;

    /// <summary>The background: a sky gradient or the camera's clear colour.</summary>
    public ref readonly SkyView Sky => ref _sky;

    /// <summary>Distance fog in the horizon colour.</summary>
    public ref readonly FogView Fog => ref _fog;

    /// <summary>The curved-world bend every item is drawn with.</summary>
    public ref readonly BendView Bend => ref _bend;

    /// <summary>The sun's shadow map; not enabled without a light that casts shadows.</summary>
    public ref readonly ShadowView Shadow => ref _shadow;

    /// <summary>Sets the background, fog and bend; before items are added, since culling follows the bend.</summary>
    internal void SetEnvironment(in SkyView sky, in FogView fog, in BendView bend)
    {
        _sky = sky;
        _fog = fog;
        _bend = bend;
    }

    /// <summary>Sets the shadow map; before items are added, so that casters out of view are kept.</summary>
    internal void SetShadow(in ShadowView shadow) => _shadow = shadow;
}
