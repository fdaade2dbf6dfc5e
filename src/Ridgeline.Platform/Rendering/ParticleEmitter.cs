using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Maths;

namespace Ridgeline.Platform.Rendering;

/// <summary>
/// CPU particles emitted from the object's position into a cone around its forward axis, then left to
/// fly in world space on scaled time. Particles are kept oldest first, newest last. Nothing is allocated
/// per frame. Deactivating the object (or disabling the component) clears its particles.
/// </summary>
public sealed class ParticleEmitter : Component, IFrameTicked
{
    Particle[] _particles = new Particle[256];
    int _count;
    float _emissionRate;
    double _emitDebt;
    float _startSpeed = 5f;
    float _startSize = 1f;
    float _startLifetime = 5f;
    float _shapeAngle = 25f;
    float _duration = 5f;
    bool _emitting;
    double _playedFor;
    RandomSource? _random;

    // ---- settings ----

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate
    {
        get => _emissionRate;
        set
        {
            if (float.IsFinite(value)) _emissionRate = Math.Max(value, 0f);
        }
    }

    /// <summary>Metres per second along the emission direction.</summary>
    public float InitialSpeed
    {
        get => _startSpeed;
        set
        {
            if (float.IsFinite(value)) _startSpeed = value;
        }
    }

    public float InitialSize
    {
        get => _startSize;
        set
        {
            if (float.IsFinite(value)) _startSize = Math.Max(value, 0f);
        }
    }

    /// <summary>Seconds a particle lives.</summary>
    public float InitialLifetime
    {
        get => _startLifetime;
        set
        {
            if (float.IsFinite(value)) _startLifetime = Math.Max(value, 0f);
        }
    }

    public Colour InitialColour { get; set; } = Colour.White;

    /// <summary>The colour at the end of life; null fades the start colour to transparent.</summary>
    public Colour? EndColour { get; set; }

    /// <summary>Acceleration of every particle, metres per second squared (for example (0, -9.81, 0)).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Half-angle of the emission cone around the object's forward axis, degrees (0 = a straight line, 180 = all round).</summary>
    public float ShapeAngle
    {
        get => _shapeAngle;
        set
        {
            if (float.IsFinite(value)) _shapeAngle = Math.Clamp(value, 0f, 180f);
        }
    }

    /// <summary>Keeps emitting for as long as it plays; otherwise emission ends after <see cref="Duration"/> seconds.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Seconds of emission of a system that does not loop.</summary>
    public float Duration
    {
        get => _duration;
        set
        {
            if (float.IsFinite(value)) _duration = Math.Max(value, 0f);
        }
    }

    /// <summary>Starts playing whenever the component is enabled (scene start included).</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Most particles alive at once; emission beyond it is dropped. Lowering it drops the oldest.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            value = Math.Clamp(value, 0, 100_000);
            if (value == _particles.Length) return;
            var next = new Particle[value];
            int keep = Math.Min(_count, value);
            Array.Copy(_particles, _count - keep, next, 0, keep);
            _particles = next;
            _count = keep;
        }
    }

    // ---- state ----

    /// <summary>Emitting: between <see cref="Play"/> and <see cref="Stop"/> (or the end of a duration that does not loop).</summary>
    public bool IsPlaying => _emitting;

    /// <summary>Playing or with particles still alive.</summary>
    public bool IsRunning => _emitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds since <see cref="Play"/>.</summary>
    public float PlayingTime => (float)_playedFor;

    /// <summary>The live particles, oldest first (for drawing; valid until the next frame).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    // ---- control ----

    public void Play()
    {
        if (_emitting) return;
        _emitting = true;
        _playedFor = 0;
        _emitDebt = 0;
    }

    /// <summary>Stops emitting; live particles run out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _emitDebt = 0;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once from the object's pose (ignored while it is inactive).</summary>
    public void Emit(int count)
    {
        if (count <= 0 || !Live || IsDestroyed) return;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < count; i++)
            if (!EmitOne(position, rotation)) break;
    }

    /// <summary>
    /// Copies the live particles into <paramref name="into"/>, newest last, and returns how many. A buffer too
    /// short for all of them gets the newest.
    /// </summary>
    public int ReadParticles(Span<Particle> into)
    {
        int n = Math.Min(into.Length, _count);
        new ReadOnlySpan<Particle>(_particles, _count - n, n).CopyTo(into);
        return n;
    }

    /// <summary>Replaces the live particles with these (newest last); beyond <see cref="MaxParticles"/> the newest are kept.</summary>
    public void WriteParticles(ReadOnlySpan<Particle> particles)
    {
        int n = Math.Min(particles.Length, _particles.Length);
        particles[(particles.Length - n)..].CopyTo(_particles);
        _count = n;
    }

    /// <summary>The colour a particle is drawn with now: its birth colour faded toward the end colour.</summary>
    public Colour ColourOf(in Particle p) => Colour.Lerp(p.Colour, EndColour ?? p.Colour.WithAlpha(0f), p.LifeFraction);

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        World.RenderRegistry.Add(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        Stop(clear: true);
        World.RenderRegistry.Remove(this);
    }

    void IFrameTicked.FrameTick() => Advance(Time.Delta);

    /// <summary>Moves the simulation on by <paramref name="dt"/> seconds: age, remove the dead, move, then emit.</summary>
    internal void Advance(float dt)
    {
        if (!(dt > 0f)) return;
        int kept = 0;
        var gravityStep = Gravity * dt;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravityStep;
            p.Position += p.Velocity * dt;
            if (kept != i) _particles[kept] = p;
            kept++;
        }
        _count = kept;

        if (!_emitting) return;
        float emitTime = dt;
        if (!Looping)
        {
            double left = _duration - _playedFor;
            if (left <= 0)
            {
                _emitting = false;
                return;
            }
            emitTime = (float)Math.Min(dt, left);
        }
        _playedFor += dt;
        if (_emissionRate > 0f)
        {
            _emitDebt += (double)_emissionRate * emitTime;
            // Frame times are not exact in binary: a particle due within a rounding error counts as due.
            int n = (int)(_emitDebt + 1e-4);
            _emitDebt -= n;
            if (n > 0)
            {
                var position = Transform.Position;
                var rotation = Transform.Rotation;
                for (int i = 0; i < n; i++)
                    if (!EmitOne(position, rotation)) break;
            }
        }
        if (!Looping && _playedFor >= _duration) _emitting = false;
    }

    bool EmitOne(Vector3 position, Quaternion rotation)
    {
        if (_count >= _particles.Length) return false;
        _random ??= new RandomSource(unchecked((int)(Object.Sequence * 7919L + 17)));
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = Vector3.Transform(ConeDirection(_random), rotation) * _startSpeed,
            Size = _startSize,
            Colour = InitialColour,
            Age = 0f,
            Lifetime = _startLifetime,
        };
        return true;
    }

    /// <summary>A direction spread evenly over the cap of the cone around +Z.</summary>
    Vector3 ConeDirection(RandomSource random)
    {
        if (_shapeAngle <= 0f) return Vector3.UnitZ;
        float cosMax = MathF.Cos(_shapeAngle * (MathF.PI / 180f));
        float cos = 1f - random.Value * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float phi = random.Value * (2f * MathF.PI);
        return new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
    }
}
