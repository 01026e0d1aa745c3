/// <summary>What the track's triggers react to: the sphere of a squad, on the object tagged "Player".</summary>
public static class TrackTriggers
{
    /// <summary>The squad whose collider <paramref name="other"/> is, or null for anything else.</summary>
    public static SquadBase? SquadOf(Collider other)
    {
        if (other == null || !other.CompareTag(GlobalDefines.PLAYER_TAG))
        {
            return null;
        }
        return other.SceneObject.GetComponent<SquadBase>();
    }
}
