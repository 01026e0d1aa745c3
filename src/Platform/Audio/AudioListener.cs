namespace Platform.Audio;

/// <summary>The ears of the scene: spatial sources are placed and attenuated relative to the enabled listener.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable()
    {
        base.OnEnable();
        Engine?.Audio.AddListener(this);
    }

    protected override void OnDisable()
    {
        Engine?.Audio.RemoveListener(this);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        Engine?.Audio.RemoveListener(this);
        base.OnDestroy();
    }
}
