/*
 * Turns a state and its time in cycles into blend weights, a cycle length, root movement, events
 * and finally a pose. ComputeWeights fills a caller's buffer, which the other methods then read,
 * so it must run for a state before that state is sampled. Each clip's time is the shared cycle
 * time multiplied by its own duration, which keeps blended clips in step. Evaluate samples the
 * current state and mixes in the source of a fade.
 */
using System.Numerics;

namespace Platform.Animation;

// Sampling: blend weights, cycle lengths, root motion, events and the pose of the states playing.
public sealed partial class Animator
{
    /// <summary>Fills each motion's weight from the blend parameter; returns the seconds one cycle of the state lasts.</summary>
    private float ComputeWeights(int state, float[] weights)
    {
        var plan = _plan!.States[state];
        var motions = plan.Motions;
        var n = motions.Length;
        if (n == 0)
        {
            return 1f;
        }
        if (n == 1)
        {
            weights[0] = 1;
            return _clips[state][0].Duration;
        }
        // The buffer is shared between states and may hold another state's weights.
        Array.Clear(weights, 0, n);
        var v = _floats[plan.BlendParameter];
        // Written as a negation so that NaN also picks the first motion.
        if (!(v > motions[0].Threshold))
        {
            weights[0] = 1;
        }
        else if (v >= motions[n - 1].Threshold)
        {
            weights[n - 1] = 1;
        }
        else
        {
            // Finds the neighbours around v; the check above guarantees a higher threshold, so the
            // loop ends and the divisor is positive. With thresholds 0, 2 and 6, v = 3 gives i =
            // 1, f = 0.25 and weights 0, 0.75, 0.25.
            var i = 0;
            while (v >= motions[i + 1].Threshold)
            {
                i++;
            }
            var f = (v - motions[i].Threshold) / (motions[i + 1].Threshold - motions[i].Threshold);
            weights[i] = 1 - f;
            weights[i + 1] = f;
        }
        return CycleOf(state, weights);
    }

    private float CycleOf(int state, float[] weights)
    {
        var clips = _clips[state];
        var motions = _plan!.States[state].Motions;
        if (clips.Length == 1)
        {
            return clips[0].Duration;
        }
        var cycle = 0f;
        for (var m = 0; m < clips.Length; m++)
        {
            // A weighted mean of the scaled durations: weights 0.75 and 0.25 on 1 s and 2 s clips
            // at scale 1 give 1.25 s.
            cycle += weights[m] * clips[m].Duration / motions[m].TimeScale;
        }
        // The floor keeps callers from dividing by zero.
        return MathF.Max(cycle, 1e-4f);
    }

    private float StateSpeed(int state)
    {
        var plan = _plan!.States[state];
        // A negative index means no speed parameter.
        return plan.SpeedParameter >= 0 ? plan.Source.Speed * _floats[plan.SpeedParameter] : plan.Source.Speed;
    }

    private Vector3 RootDelta(int state, float from, float to, float[] weights)
    {
        var clips = _clips[state];
        var delta = Vector3.Zero;
        for (var m = 0; m < clips.Length; m++)
        {
            if (weights[m] > 0 && clips[m].HasRootMotion)
            {
                var d = clips[m].Duration;
                // Cycles become this clip's own seconds before its movement is measured.
                delta += clips[m].RootDelta(from * d, to * d) * weights[m];
            }
        }
        return delta;
    }

    // Events come from the state playing (not one faded away from), from its weightiest clip.
    private void FireEvents(int state, float from, float to, float[] weights)
    {
        var clips = _clips[state];
        if (clips.Length == 0)
        {
            return;
        }
        // On equal weights the earlier clip wins.
        var top = 0;
        for (var m = 1; m < clips.Length; m++)
        {
            if (weights[m] > weights[top])
            {
                top = m;
            }
        }
        var d = clips[top].Duration;
        clips[top].FireEvents(from * d, to * d);
    }

    private void Evaluate()
    {
        Sample(_current, _time, _weights, _pose);
        if (_fading)
        {
            float[] from;
            if (_fromFrozen)
            {
                from = _frozen;
            }
            else
            {
                Sample(_from, _fromTime, _fromWeights, _fromPose);
                from = _fromPose;
            }
            var w = FadeWeight;
            var pose = _pose;
            for (var c = 0; c < pose.Length; c++)
            {
                // Mixes each channel in place: w = 0 keeps the source, w = 1 the current state.
                pose[c] = from[c] + (pose[c] - from[c]) * w;
            }
        }
        _evaluated = true;
    }

    private void Sample(int state, float time, float[] weights, float[] pose)
    {
        var rest = _layout!.Rest;
        // Starting from the rest pose means a state without clips yields exactly that pose.
        Array.Copy(rest, pose, rest.Length);
        var clips = _clips[state];
        for (var m = 0; m < clips.Length; m++)
        {
            var w = weights[m];
            if (w > 0)
            {
                clips[m].Accumulate(pose, rest, time * clips[m].Duration, w);
            }
        }
    }
}
