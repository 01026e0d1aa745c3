namespace Platform.Effects;

/// <summary>
/// Sets the colour of one fragment. Each pooled fragment has a material of its own, so that fading one changes no
/// other renderer.
/// </summary>
internal static class FragmentTint
{
    /// <summary>Gives the fragment's renderer its own material, once, when the fragment is made.</summary>
    public static void Prepare(MeshRenderer renderer) => renderer.Material = new Material(Color.White, "Fragment");

    public static void Set(MeshRenderer renderer, Color color) => renderer.Material.Color = color;
}
