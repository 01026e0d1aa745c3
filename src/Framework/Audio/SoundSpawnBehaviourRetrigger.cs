namespace VelmoEngine;

/// <summary>Plays the group on its existing element, restarted from the beginning with a fresh clip; creates one if none plays.</summary>
public class SoundSpawnBehaviourRetrigger : SoundSpawnBehaviourBase
{
    public override string _pBehaviourName => nameof(SoundSpawnBehaviourRetrigger);

    public override CREATION_BEHAVIOUR _pCreationBehaviour => CREATION_BEHAVIOUR.MODIFY_THEN_CREATE_IF_NONE_EXIST;

    public override bool _pRetrigger => true;
}
