/// <summary>The gallery's home screen.</summary>
public sealed class UIGalleryHomeScreen : UIGalleryScreen
{
}

/// <summary>The gallery's list screen.</summary>
public sealed class UIGalleryLevelsScreen : UIGalleryScreen
{
}

/// <summary>The gallery's overlay.</summary>
public sealed class UIGalleryResultScreen : UIGalleryScreen
{
}
