
namespace VelmoEngine;

/// <summary>Makes the sound facade's audio listener follow this object from the moment it is created.</summary>
public class MakeAudioListenerFollowThisOnAwake : Component
{
    protected override void OnCreate()
    {
        base.OnCreate();
        SoundFacade.MakeAudioListenerTrackTransform(Transform);
    }
}
