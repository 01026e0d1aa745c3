namespace Platform.Rendering;

/// <summary>Whether a camera draws a picture of its own or only over the picture of a base camera that stacks it.</summary>
public enum CameraRenderType
{
    /// <summary>Draws its own picture: clears it and draws the world, then the overlay cameras of its stack.</summary>
    Base,

    /// <summary>Draws only as part of a base camera's stack, over that camera's picture; on its own it draws nothing.</summary>
    Overlay,
}
