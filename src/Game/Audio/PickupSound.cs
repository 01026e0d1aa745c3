using VelmoEngine;

/// <summary>
/// The sound of a character joining a squad: a voice and a pop. A loose group picked up at once would stack its
/// voices into one loud blare, so at most <see cref="MAX_AT_ONCE"/> pick-ups sound together; a pick-up beyond
/// them is silent. Their groups have the lowest pool priority, so in a full pool anything else takes their place.
/// </summary>
public static class PickupSound
{
    /// <summary>Most pick-ups that sound at once.</summary>
    public const int MAX_AT_ONCE = 3;

    /// <summary>Least time between the starts of two pick-ups, in seconds.</summary>
    public const float STAGGER = 0.08f;

    /// <summary>Tag of the voice of a pick-up; a pick-up sounds while its voice does (the pop is shorter).</summary>
    public const string TAG = "PICKUP";

    /// <summary>Plays a pick-up unless <see cref="MAX_AT_ONCE"/> already sound; <paramref name="scratch"/> is the caller's reusable list.</summary>
    /// <returns>Whether it was played.</returns>
    public static bool Play(SoundFacade facade, List<AudioSource> scratch)
    {
        ArgumentNullException.ThrowIfNull(facade);
        facade.GetAllPlayingAudioSourcesByTag(TAG, scratch);
        var sounding = scratch.Count;
        var waiting = 0;
        var youngest = float.MaxValue;
        foreach (var source in scratch)
        {
            if (source.IsPlaying)
            {
                youngest = MathF.Min(youngest, source.Time);
            }
            else
            {
                waiting++;
            }
        }
        scratch.Clear();
        if (sounding >= MAX_AT_ONCE)
        {
            return false;
        }
        // Pick-ups close together ripple one after another instead of landing on the same instant.
        var delay = waiting * STAGGER + (youngest < STAGGER ? STAGGER - youngest : 0f);
        facade.PlayOneShotSFX(GlobalDefines.AUDIOGROUP_VOICE, delay, tagName: TAG);
        facade.PlayOneShotSFX(GlobalDefines.AUDIOGROUP_POP, delay);
        return true;
    }
}
