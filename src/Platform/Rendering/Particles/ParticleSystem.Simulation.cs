/*
 * Advances a particle system by one time step. Step first places the emitter and gravity in the
 * simulation space, then ages and moves the live particles, emits new ones through EmitOver and
 * Spawn, and finally measures the bounds. Live particles fill the first _count slots of _particles
 * in no fixed order. Emission follows movement because Spawn already carries a new particle to the
 * end of the step; moving it again would count that time twice.
 */
using System.Numerics;

namespace Platform.Rendering.Particles;

// Emission and movement, one step per frame.
public sealed partial class ParticleSystem
{
    /// <summary>
    /// Limits the work of a long step over a short cycle: with a duration of 0.5 s, a 10 s step
    /// emits for 16 cycles, or 8 s, and the other 2 s emit nothing.
    /// </summary>
    private const int MaxCyclesPerStep = 16;

    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _time;
    /// <summary>
    /// Fraction of a particle still owed by the emission rate, carried over to later steps and
    /// cycles.
    /// </summary>
    private float _rateCarry;
    private ParticleRandom _random = new(1);
    private Matrix4x4 _emitter;
    private Vector3 _gravity;
    private Vector3 _boundsCenter;
    private float _boundsRadius;

    /// <summary>Moves every particle on by <paramref name="dt"/>, removes the dead and emits what the cycle asks for.</summary>
    private void Step(float dt)
    {
        // A step of no time leaves particles, clock and bounds as they are.
        if (dt <= 0f)
        {
            return;
        }
        PrepareStep();
        Move(dt);
        if (_emitting)
        {
            EmitOver(dt);
        }
        // Playing ends only when emission is over and the last particle has died, so a finished
        // system still shows its remaining particles.
        if (!_emitting && _count == 0)
        {
            _playing = false;
        }
        UpdateBounds();
    }

    /// <summary>Where new particles start and which way gravity pulls, in the simulation space.</summary>
    private void PrepareStep()
    {
        var world = SceneObject != null ? Transform.LocalToWorld : Matrix4x4.Identity;
        var gravity = Gravity * GravityModifier;
        if (SimulationSpace == ParticleSpace.World)
        {
            _emitter = world;
            _gravity = gravity;
        }
        else
        {
            _emitter = Matrix4x4.Identity;
            // Gravity is given in world terms, so the inverse matrix takes out the object's
            // rotation and scale: under a scale of 2, a pull of 10 becomes 5 locally and looks
            // like 10 again when drawn. A matrix without an inverse, such as one with zero scale,
            // leaves gravity unconverted.
            _gravity = Matrix4x4.Invert(world, out var toLocal) ? Vector3.TransformNormal(gravity, toLocal) : gravity;
        }
    }

    private void Move(float dt)
    {
        // Exponential decay makes the slowing independent of the frame rate: the factors of two
        // half steps multiply to that of one whole step.
        var keep = Drag > 0f ? MathF.Exp(-Drag * dt) : 1f;
        var sizeKeys = _sizeOverLife.AsSpan();
        var colorKeys = _colorOverLife.AsSpan();
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last one takes the hole; order does not matter.
                p = _particles[--_count];
                // The index stays put so that the particle just moved into this slot is aged and
                // moved too.
                continue;
            }
            p.Velocity = (p.Velocity + _gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularSpeed * dt;
            // Below 1 here, since particles that reached their lifetime were removed above.
            var t = p.Age / p.Lifetime;
            p.Size = p.StartSize * ParticleKeys.Evaluate(sizeKeys, t);
            p.Color = p.StartColor * ParticleKeys.Evaluate(colorKeys, t);
            i++;
        }
    }

    /// <summary>Runs the cycle's clock on by <paramref name="dt"/>, emitting the rate and the bursts that fall in it.</summary>
    private void EmitOver(float dt)
    {
        var remaining = dt;
        for (var cycle = 0; cycle < MaxCyclesPerStep && remaining > 0f && _emitting; cycle++)
        {
            var from = _time;
            // Stops at the cycle's end, leaving the rest for the next pass. With a duration of 2
            // s, a clock at 1.8 s and a step of 0.5 s, this pass covers 0.2 s and the next 0.3 s.
            var span = MathF.Min(remaining, _duration - from);
            var to = from + span;
            remaining -= span;
            // A particle emitted at a moment of this step has already lived from then to the step's end.
            var later = remaining;

            // A rate of 10 over 0.25 s gives 2.5: two particles now and 0.5 carried, so the next
            // equal span gives three.
            _rateCarry += _rateOverTime * span;
            var n = (int)_rateCarry;
            _rateCarry -= n;
            for (var k = 0; k < n; k++)
            {
                // Spreads the ages evenly over the span, at the middle of equal parts, so low
                // frame rates do not emit in clumps: two particles in 0.1 s get ages 0.025 and
                // 0.075, plus the time after this span.
                Spawn(span * (k + 0.5f) / n + later);
            }

            for (var b = 0; b < _bursts.Length; b++)
            {
                ref readonly var burst = ref _bursts[b];
                var cycles = Math.Max(burst.Cycles, 1);
                for (var c = 0; c < cycles; c++)
                {
                    var at = burst.Time + c * burst.Interval;
                    if (at >= _duration)
                    {
                        break;
                    }
                    // The start counts and the end does not, so a burst falling exactly between
                    // two steps fires once, in the later one.
                    if (at >= from && at < to)
                    {
                        for (var k = 0; k < burst.Count; k++)
                        {
                            Spawn(to - at + later);
                        }
                    }
                }
            }

            _time = to;
            // A looping system goes back to 0 and spends the remaining time in the next pass;
            // otherwise clearing _emitting ends the loop.
            if (_time >= _duration)
            {
                if (Looping)
                {
                    _time = 0f;
                }
                else
                {
                    _emitting = false;
                }
            }
        }
    }

    /// <summary>Adds one particle that has already lived <paramref name="age"/> seconds, if there is room.</summary>
    private void Spawn(float age)
    {
        if (_count >= _maxParticles)
        {
            return;
        }
        if (_particles.Length == 0)
        {
            // Emitted into before it woke.
            _particles = new Particle[_maxParticles];
        }
        // The floor of a millisecond keeps the divisions by lifetime valid.
        var lifetime = MathF.Max(_random.Range(Lifetime), 1e-3f);
        // After a long step a short-lived particle may already be over, so it takes no slot.
        if (age >= lifetime)
        {
            return;
        }
        ShapePoint(out var localPosition, out var localDirection);
        var position = Vector3.Transform(localPosition, _emitter);
        var direction = Vector3.TransformNormal(localDirection, _emitter);
        // Removes the emitter's scale from the direction, so the start speed is not multiplied by
        // it. A direction squashed to almost nothing is left alone, as normalizing it would divide
        // by about zero.
        if (direction.LengthSquared() > 1e-12f)
        {
            direction = Vector3.Normalize(direction);
        }
        var speed = _random.Range(StartSpeed);
        var velocity = direction * speed;

        ref var p = ref _particles[_count++];
        p.Age = age;
        p.Lifetime = lifetime;
        // Moved as if it had been emitted at its moment within the step.
        var keep = Drag > 0f ? MathF.Exp(-Drag * age) : 1f;
        p.Velocity = (velocity + _gravity * age) * keep;
        p.Position = position + velocity * age + _gravity * (0.5f * age * age);
        p.StartSize = _random.Range(StartSize);
        // Needs at least one start colour; with none the remainder would divide by zero.
        p.StartColor = _startColors[(int)(_random.Next() * _startColors.Length) % _startColors.Length];
        var spin = _random.Range(AngularSpeed) * MathX.Deg2Rad;
        // About half the particles turn the other way.
        p.AngularSpeed = _random.Next() < 0.5f ? -spin : spin;
        p.Rotation = _random.Range(StartRotation) * MathX.Deg2Rad + p.AngularSpeed * age;
        p.Axis = RandomDirection();
        var t = age / lifetime;
        p.Size = p.StartSize * ParticleKeys.Evaluate(_sizeOverLife, t);
        p.Color = p.StartColor * ParticleKeys.Evaluate(_colorOverLife, t);
    }

    /// <summary>A start point and direction in the object's space.</summary>
    private void ShapePoint(out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = RandomDirection();
                // The cube root spreads points evenly through the volume: a draw of 0.125 gives
                // half the radius, which encloses an eighth of the sphere.
                position = direction * (_shapeRadius * MathF.Cbrt(_random.Next()));
                return;
            case ParticleShape.Box:
                var size = ShapeBoxSize;
                position = new Vector3((_random.Next() - 0.5f) * size.X, (_random.Next() - 0.5f) * size.Y, (_random.Next() - 0.5f) * size.Z);
                direction = ConeDirection(out _);
                return;
            default:
                direction = ConeDirection(out var sideways);
                // Evenly over the base disc, moving outwards as much as the direction leans.
                var r = _shapeRadius * MathF.Sqrt(_random.Next());
                // The square root above does for the disc's area what a cube root does for a
                // volume: a draw of 0.25 gives half the radius, which encloses a quarter of the
                // disc.
                position = sideways * r;
                return;
        }
    }

    /// <summary>A direction within the cone's angle of up, evenly over the cap of the sphere it cuts.</summary>
    private Vector3 ConeDirection(out Vector3 sideways)
    {
        var angle = _random.Next() * MathF.Tau;
        var cosMax = MathF.Cos(_shapeAngle * MathX.Deg2Rad);
        // Even steps in the cosine cover equal areas of a sphere, where even steps in the angle
        // would crowd the middle. At 60 degrees cosMax is 0.5, so a draw of 0.5 gives 0.75, a lean
        // of about 41 degrees; an angle of 0 gives straight up.
        var cos = 1f - _random.Next() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var (s, c) = MathF.SinCos(angle);
        sideways = new Vector3(c, 0f, s);
        return new Vector3(c * sin, cos, s * sin);
    }

    private Vector3 RandomDirection()
    {
        // An even height between -1 and 1 with an even turn about Y gives unit directions spread
        // evenly over the sphere.
        var y = _random.Next() * 2f - 1f;
        var angle = _random.Next() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        var (s, c) = MathF.SinCos(angle);
        return new Vector3(r * c, y, r * s);
    }

    /// <summary>The sphere around the live particles, in world space, for culling and sorting.</summary>
    private void UpdateBounds()
    {
        if (_count == 0)
        {
            _boundsRadius = 0f;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var size = 0f;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            min = Vector3.Min(min, p.Position);
            max = Vector3.Max(max, p.Position);
            size = MathF.Max(size, p.Size);
        }
        var center = (min + max) * 0.5f;
        // Half the diagonal of the box around the positions, widened by the largest particle so
        // that quads at the edge stay inside. For a 3 by 4 flat box, size 0.2 and aspect 2 this is
        // 2.5 + 0.4 = 2.9.
        var radius = (max - min).Length() * 0.5f + size * MathF.Max(1f, _spriteAspect);
        if (SimulationSpace == ParticleSpace.Local && SceneObject != null)
        {
            var world = Transform.LocalToWorld;
            center = Vector3.Transform(center, world);
            // The longest axis sets the scale, so the sphere still holds everything under uneven
            // scaling: a scale of (1, 3, 2) multiplies the radius by 3. Squared lengths are
            // compared so that one square root is enough.
            var scale = MathF.Max(world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
                MathF.Max(world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23,
                    world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
            radius *= MathF.Sqrt(scale);
        }
        _boundsCenter = center;
        _boundsRadius = radius;
    }
}
