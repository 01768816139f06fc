using System.Numerics;
using Engine.Art;

namespace Engine.Rendering;

/// <summary>
/// A short burst of particles, emitted each time its object becomes active (a bottle's shards flying, a star picked
/// up). Particles fly from where the object was, under gravity, shrinking and fading out over their lifetime. Bursts
/// stay short and small: at most <see cref="MaxParticles"/> particles living at most <see cref="MaxLifetime"/> seconds.
/// </summary>
public sealed class ParticleBurst : Renderer
{
    public const int MaxParticles = 40;
    public const float MaxLifetime = 0.8f;

    public int Count = 16;

    /// <summary>Seconds each particle lives, on the scaled clock.</summary>
    public float Lifetime = 0.6f;

    public Color Color = Color.White;

    /// <summary>Starting speed in world units per second; each particle varies it by up to <see cref="SpeedJitter"/> of itself.</summary>
    public float Speed = 4f;

    public float SpeedJitter = 0.5f;

    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float Gravity = 9.81f;

    /// <summary>Starting diameter in world units.</summary>
    public float Size = 0.18f;

    /// <summary>The middle of the directions particles leave in, and how wide the fan is in degrees (360: all round).</summary>
    public Vector2 Direction = Vector2.UnitY;

    public float Spread = 360f;

    /// <summary>The particle's picture, tinted by <see cref="Color"/>; without one, a soft round dot.</summary>
    public Sprite? Sprite;

    private readonly ParticlePool pool = new(MaxParticles);
    private uint random = 0x9E3779B9u;

    /// <summary>Particles still flying.</summary>
    public int LiveCount => pool.Count;

    private float ClampedLifetime => Math.Clamp(Lifetime, 0.01f, MaxLifetime);

    /// <summary>Starts a new burst from the object's position, replacing what is left of the last one.</summary>
    public void Emit()
    {
        pool.Clear();
        var now = World.Time.GameTime;
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
        random ^= (uint)World.Time.FrameCount * 0x85EBCA6Bu + (uint)GetHashCode();
        var heading = MathF.Atan2(Direction.Y, Direction.X);
        var spread = Math.Clamp(Spread, 0f, 360f) * MathF.PI / 180f;
        var count = Math.Clamp(Count, 0, MaxParticles);
        for (var i = 0; i < count; i++)
        {
            var angle = heading + (Next() - 0.5f) * spread;
            var speed = Speed * (1f + (Next() * 2f - 1f) * SpeedJitter);
            pool.TrySpawn(new Particle
            {
                Origin = origin,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                BornAt = now,
                Size = Size * (0.7f + 0.6f * Next()),
            });
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var now = World.Time.GameTime;
            pool.ExpireBornBy(now - ClampedLifetime);
            if (pool.Count == 0)
                return new Bounds(Transform.Position, default);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var i = 0; i < pool.Count; i++)
            {
                ref var p = ref pool[i];
                var at = PositionOf(p, (float)(now - p.BornAt));
                var half = new Vector2(p.Size * 0.5f);
                min = Vector2.Min(min, at - half);
                max = Vector2.Max(max, at + half);
            }
            return Bounds.FromMinMax(new Vector3(min, Transform.Position.Z), new Vector3(max, Transform.Position.Z));
        }
    }

    public override void Submit(DrawList list)
    {
        var now = World.Time.GameTime;
        var lifetime = ClampedLifetime;
        pool.ExpireBornBy(now - lifetime);
        for (var i = 0; i < pool.Count; i++)
        {
            ref var p = ref pool[i];
            var age = (float)(now - p.BornAt);
            var t = age / lifetime;
            // Full strength for most of the flight, then a quick fade at the end.
            var color = Color.WithAlpha(Color.A * (1f - t * t));
            var size = p.Size * (1f - 0.6f * t);
            var at = PositionOf(p, age);
            if (Sprite is { } sprite)
                list.AddSprite(sprite, Rect.FromCenter(at, new Vector2(size)), color);
            else
                list.AddDisc(at, size * 0.5f, color);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Emit();
    }

    private Vector2 PositionOf(in Particle p, float age) =>
        p.Origin + p.Velocity * age + new Vector2(0f, -0.5f * Gravity * age * age);

    /// <summary>A number in [0, 1) from a xorshift generator: cheap, and each burst differs from the last.</summary>
    private float Next()
    {
        random ^= random << 13;
        random ^= random >> 17;
        random ^= random << 5;
        return (random >> 8) / 16777216f;
    }
}
