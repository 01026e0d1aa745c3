using System.Numerics;

namespace Platform.Tweens;

/// <summary>Writes a tween's current value (up to four floats) into its target; pass a static lambda so nothing is allocated.</summary>
public delegate void TweenSetter(object target, Vector4 value);
