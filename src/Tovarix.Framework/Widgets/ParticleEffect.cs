/*
 * Simulates a fixed-size pool of sprites, created as child objects on demand. While emitting, each
 * Update launches PerFrame particles through Emit, then ages, moves and fades every live one. Stop
 * only ends the launching, so NextUpdateDue keeps asking for updates until the last particle has
 * died.
 */
using System.Numerics;

namespace Tovarix.Framework.Widgets;

/// <summary>
/// A small burst of sprites that fly out from the object and fade. <see cref="Play"/> emits while it plays;
/// <see cref="Stop"/> ends the emission and lets the flying ones finish. The sprites are made once and reused.
/// </summary>
public sealed class ParticleEffect : Component
{
    private sealed class Particle
    {
        public required Sprite Sprite;
        public Vector3 Velocity;
        public float Age;
        public bool Alive;
    }

    private readonly List<Particle> _particles = new();
    /// <summary>
    /// The fixed seed makes each effect repeat the same sequence of angles and speeds.
    /// </summary>
    private readonly Random _random = new(7);
    private bool _emitting;
    private int _next;

    public int Capacity { get; set; } = 12;
    public float Lifetime { get; set; } = 0.7f;
    public float Speed { get; set; } = 420;
    public float Gravity { get; set; } = -900;
    public float Size { get; set; } = 26;
    public string? SpriteName { get; set; }
    public Color Color { get; set; } = new(0.83f, 0.63f, 0.09f, 1);

    /// <summary>Particles emitted per frame while playing.</summary>
    public int PerFrame { get; set; } = 4;

    public bool IsPlaying => _emitting;

    public void Play() => _emitting = true;
    public void Stop() => _emitting = false;

    protected internal override double NextUpdateDue
    {
        get
        {
            if (_emitting) return 0;
            foreach (var p in _particles) if (p.Alive) return 0;
            return NotDue;
        }
    }

    protected internal override void Update()
    {
        var dt = Runtime.Clock.DeltaTime;
        if (_emitting)
            for (var i = 0; i < PerFrame; i++) Emit();
        foreach (var p in _particles)
        {
            if (!p.Alive) continue;
            p.Age += dt;
            if (p.Age >= Lifetime)
            {
                p.Alive = false;
                p.Sprite.GameObject.SetActive(false);
                continue;
            }
            p.Velocity += new Vector3(0, Gravity * dt, 0);
            p.Sprite.GameObject.LocalPosition += p.Velocity * dt;
            // Fades linearly with age: at 0.35 of 0.7 seconds the alpha is 0.5.
            p.Sprite.Alpha = 1 - p.Age / Lifetime;
        }
    }

    private void Emit()
    {
        // Size and SpriteName are read only here, so changing them later leaves sprites already
        // made as they are; Color is applied at each launch.
        if (_particles.Count < Capacity)
        {
            var go = GameObject.AddChild("Particle");
            var sprite = go.AddComponent<Sprite>();
            sprite.Width = Size;
            sprite.Height = Size;
            sprite.Ellipse = SpriteName is null;
            sprite.SpriteName = SpriteName;
            _particles.Add(new Particle { Sprite = sprite });
        }
        // While the pool grows this picks the particle just added; once full it goes round and
        // restarts the oldest, even in flight. With 12 particles and 4 per frame, the fourth frame
        // reuses the first four.
        var p = _particles[_next++ % _particles.Count];
        // Between 0.1π and 0.9π, a fan of 18 to 162 degrees that always points upwards.
        var angle = (float)(_random.NextDouble() * Math.PI * 0.8 + Math.PI * 0.1);
        var speed = Speed * (0.6f + (float)_random.NextDouble() * 0.6f);
        p.Velocity = new Vector3(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed, 0);
        p.Age = 0;
        p.Alive = true;
        p.Sprite.Color = Color;
        p.Sprite.GameObject.LocalPosition = Vector3.Zero;
        p.Sprite.GameObject.SetActive(true);
    }
}
