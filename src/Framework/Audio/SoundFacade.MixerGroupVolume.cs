namespace VelmoEngine;

public partial class SoundFacade
{
    /// <summary>One volume channel: its linear volume, the player's mute and the arbitrated mute requests.</summary>
    public class MixerGroupVolume
    {
        /// <summary>Linear volume, 0.0001 to 1.</summary>
        public float _volume = 1f;

        /// <summary>The player's mute switch.</summary>
        public bool _userMute;

        /// <summary>The resolved state of the mute requests.</summary>
        public bool _requestedMute;

        /// <summary>Requests for the muted state, one per requester.</summary>
        public readonly BooleanStateRequests _muteRequests;

        public MixerGroupVolume()
        {
            _muteRequests = new BooleanStateRequests(v => _requestedMute = v, () => _requestedMute, false,
                BooleanStateRequests.ERequestField.SOURCE);
        }

        /// <summary>Whether the channel is silent: requested or user muted.</summary>
        public bool _pMute => _requestedMute || _userMute;
    }
}
