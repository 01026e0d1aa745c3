using System.Numerics;

namespace Platform.Cameras;

/// <summary>
/// Shakes the pose of the <see cref="VirtualCamera"/> on its object with smooth noise: a sideways, up and forward
/// sway and a turn about each axis, each as large as its amplitude times <see cref="AmplitudeGain"/>. A gain of 0
/// leaves the pose as it is.
/// </summary>
public sealed class CameraNoise : Component
{
    private double _phase;

    /// <summary>How strongly the noise shakes the pose: 0 for none, 1 for the full amplitudes.</summary>
    public float AmplitudeGain { get; set; } = 1f;

    /// <summary>How fast the noise runs, as a factor of <see cref="Frequency"/>.</summary>
    public float FrequencyGain { get; set; } = 1f;

    /// <summary>Noise cycles per second at a frequency gain of 1.</summary>
    public float Frequency { get; set; } = 7f;

    /// <summary>Largest sway in units along the camera's right, up and forward axes at gain 1.</summary>
    public Vector3 PositionAmplitude { get; set; } = new(0.12f, 0.12f, 0.05f);

    /// <summary>Largest turn in degrees about the camera's right, up and forward axes at gain 1.</summary>
    public Vector3 RotationAmplitude { get; set; } = new(1.2f, 1.2f, 0.8f);

    /// <summary>Picks one of many different noises; the same seed gives the same shake.</summary>
    public int Seed { get; set; }

    /// <summary>The noise value -1 to 1 of channel <paramref name="channel"/> at the current phase.</summary>
    public float Sample(int channel) => Noise.Smooth((float)_phase, Seed * 31 + channel);

    /// <summary>Advances the noise by a frame and returns the pose shaken by it.</summary>
    internal CameraPose Shake(in CameraPose pose, float deltaTime)
    {
        var frequency = Frequency * FrequencyGain;
        if (float.IsFinite(frequency) && float.IsFinite(deltaTime))
        {
            _phase += deltaTime * frequency;
        }
        var gain = AmplitudeGain;
        if (gain == 0f || !float.IsFinite(gain))
        {
            return pose;
        }
        var sway = PositionAmplitude * gain * new Vector3(Sample(0), Sample(1), Sample(2));
        var turn = RotationAmplitude * gain * new Vector3(Sample(3), Sample(4), Sample(5));
        var shaken = pose;
        shaken.Position += Vector3.Transform(sway, pose.Rotation);
        shaken.Rotation = Quaternion.Normalize(MathX.FromEulerDegrees(turn) * pose.Rotation);
        return shaken;
    }
}
