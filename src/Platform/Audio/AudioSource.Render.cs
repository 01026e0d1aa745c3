/*
 * Adds a source's clip into the shared stereo block, resampled to the output rate and scaled by a
 * left and a right gain. AudioSystem calls MixInto for each registered source once per block; it
 * gets the gains from TargetGains, which asks Attenuation for the distance part. Play, Stop and
 * the position setters change the same _position and _playing that MixInto advances and clears.
 */
using System.Numerics;

namespace Platform.Audio;

public sealed partial class AudioSource
{
    /// <summary>
    /// Gains at the end of the last mixed block, from which the next block ramps.
    /// </summary>
    private float _gainLeft;
    private float _gainRight;
    /// <summary>
    /// When set, the next mixed block starts at its target gains instead of ramping from stale
    /// ones.
    /// </summary>
    private bool _snapGains = true;

    private void ResetRamp() => _snapGains = true;

    /// <summary>Left and right gains this source would apply now: its level, its groups' levels, pan and spatial placement.</summary>
    internal void TargetGains(in ListenerPose listener, out float left, out float right)
    {
        var gain = Mute ? 0f : _volume * (OutputGroup?.EffectiveGain ?? 1f);
        var pan = _pan;
        if (_spatialBlend > 0f && gain > 0f)
        {
            var offset = Transform.Position - listener.Position;
            var distance = offset.Length();
            var attenuation = Attenuation(distance);
            var direction = 0f;
            // At the listener's own position there is no direction to divide out, so the sound
            // stays centred.
            if (distance > 1e-4f)
            {
                // In the listener's own axes X points right: a source 3 right and 4 ahead gives
                // 0.6, and a spread of 180 halves that to 0.3.
                var local = Vector3.Transform(offset, listener.InverseRotation);
                direction = Math.Clamp(local.X / distance, -1f, 1f) * (1f - _spread / 360f);
            }
            // The blend moves the factor from 1 towards the attenuation: 0.5 at a blend of 0.5
            // gives 0.75.
            gain *= 1f + (attenuation - 1f) * _spatialBlend;
            pan += (direction - pan) * _spatialBlend;
        }
        // Panning only lowers the opposite side: pan 0.5 halves the left and leaves the right
        // full.
        left = pan > 0f ? gain * (1f - pan) : gain;
        right = pan < 0f ? gain * (1f + pan) : gain;
    }

    /// <summary>Level of the distance rolloff at <paramref name="distance"/>, 0 to 1.</summary>
    internal float Attenuation(float distance)
    {
        // The floor keeps a min distance of 0 from silencing the inverse rolloff, and max is
        // raised to min so the range is never negative.
        var min = Math.Max(_minDistance, 1e-4f);
        var max = Math.Max(_maxDistance, min);
        if (distance <= min)
        {
            return 1f;
        }
        if (RolloffMode == AudioRolloffMode.Linear)
        {
            // An empty range drops straight to 0 instead of dividing by zero. With min 1 and max
            // 5, distance 2 gives 0.75.
            return max <= min ? 0f : Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f);
        }
        // With min 1 and max 500, distance 4 gives 0.25 and anything past 500 stays at 0.002.
        return min / Math.Min(distance, max);
    }

    /// <summary>Adds <paramref name="frames"/> output frames of this source into <paramref name="mix"/> (interleaved stereo).</summary>
    internal void MixInto(float[] mix, int frames, int outputRate, in ListenerPose listener)
    {
        var clip = _clip;
        if (clip == null || !_playing || _paused)
        {
            return;
        }
        // Returning here leaves _position and _snapGains untouched, so playback begins in full
        // once the clip is ready.
        if (!clip.IsReady)
        {
            // A deferred clip being made on a worker: silent, at the start, until it is ready.
            if (clip.HasFailed)
            {
                _playing = false;
                Engine?.Log.Error($"The clip [{clip.Name}] could not be made; the source [{Name}] stops.");
            }
            return;
        }
        TargetGains(listener, out var targetLeft, out var targetRight);
        if (_snapGains)
        {
            _gainLeft = targetLeft;
            _gainRight = targetRight;
            _snapGains = false;
        }
        // Level changes ramp over the block, so faders and pans move without clicks.
        var gl = _gainLeft;
        var gr = _gainRight;
        var dl = (targetLeft - gl) / frames;
        var dr = (targetRight - gr) / frames;
        // The exact targets are stored, not the summed gl and gr, so rounding does not build up
        // over blocks.
        _gainLeft = targetLeft;
        _gainRight = targetRight;

        var data = clip.Data;
        var n = clip.Frames;
        // Clip frames per output frame: a 44100 Hz clip at pitch 1 into 48000 Hz advances 0.91875.
        var step = _pitch * (double)clip.SampleRate / outputRate;
        var pos = _position;
        var loop = Loop;
        var stereo = clip.Channels == 2;
        var o = 0;
        for (var i = 0; i < frames; i++, o += 2)
        {
            if (pos >= n)
            {
                if (!loop)
                {
                    _playing = false;
                    _position = 0;
                    return;
                }
                // The remainder keeps the fraction, so 100.5 in a 100-frame clip goes on at 0.5
                // and the loop stays in time.
                pos %= n;
            }
            var idx = (int)pos;
            var frac = (float)(pos - idx);
            var next = idx + 1;
            var hasNext = next < n;
            // The last frame interpolates towards the first when looping, otherwise towards
            // silence.
            if (!hasNext && loop)
            {
                next = 0;
                hasNext = true;
            }
            if (stereo)
            {
                var a = data[2 * idx];
                var b = data[2 * idx + 1];
                var na = hasNext ? data[2 * next] : 0f;
                var nb = hasNext ? data[2 * next + 1] : 0f;
                mix[o] += (a + (na - a) * frac) * gl;
                mix[o + 1] += (b + (nb - b) * frac) * gr;
            }
            else
            {
                var a = data[idx];
                var na = hasNext ? data[next] : 0f;
                var s = a + (na - a) * frac;
                mix[o] += s * gl;
                mix[o + 1] += s * gr;
            }
            gl += dl;
            gr += dr;
            pos += step;
        }
        // Checked again after the block, so a clip ending exactly here stops now and not one block
        // later.
        if (pos >= n)
        {
            if (loop)
            {
                pos %= n;
            }
            else
            {
                _playing = false;
                pos = 0;
            }
        }
        _position = pos;
    }
}
