
namespace Platform.Tests.Scenes;

/// <summary>A public component type, which registering the test assembly picks up.</summary>
public sealed class PublicPart : Component;
