using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;

namespace Runtime.Audio;

/// <summary>
/// Makes a ball or a bottle heard when it hits something: the sound of what it hit (chosen by the sprite that thing
/// is drawn with, see the sound recipes' surfaces), louder the faster the two met along the contact's normal. When
/// two things that both carry one meet, only one of them plays, so a hit is heard once. It also keeps the speed of
/// its last hit, which a bottle's break is played by.
/// </summary>
public sealed class ContactSound : Component, IContactHandler
{
    /// <summary>Meetings slower than this, in units a second, make no sound: a ball settling, a bottle rocking.</summary>
    public float MinimumSpeed = 0.8f;

    /// <summary>From this speed on a hit plays at full loudness.</summary>
    public float FullSpeed = 14f;

    /// <summary>Seconds after a hit in which another makes no sound, so a ball rattling in a corner does not buzz.</summary>
    public float Interval = 0.06f;

    private AudioSystem? audio;
    private double lastSoundAt = double.NegativeInfinity;

    /// <summary>The speed of the last hit, along its normal, in units a second; 0 before any.</summary>
    [NonSerialized] public float LastHitSpeed;

    /// <summary>How loud a hit at <paramref name="speed"/> plays: 0 below <see cref="MinimumSpeed"/>, rising to 1 at <see cref="FullSpeed"/>.</summary>
    public float LoudnessAt(float speed)
    {
        if (speed < MinimumSpeed)
            return 0f;
        var t = Math.Clamp((speed - MinimumSpeed) / (FullSpeed - MinimumSpeed), 0f, 1f);
        // Loudness is heard on a curve: a soft tap should still be heard, a hard one not deafen.
        return 0.12f + 0.88f * MathF.Pow(t, 0.7f);
    }

    public void OnContactBegan(Contact2D contact)
    {
        var normal = contact.Normal;
        var speed = normal == Vector2.Zero ? contact.RelativeVelocity.Length() : MathF.Abs(Vector2.Dot(contact.RelativeVelocity, normal));
        LastHitSpeed = speed;
        audio ??= World.GetSystem<AudioSystem>();
        if (audio is null || speed < MinimumSpeed || World.Time.RealTime - lastSoundAt < Interval)
            return;
        var other = contact.OtherCollider.SceneObject;
        if (other.GetComponent<ContactSound>() is { } otherSound && !PlaysForBoth(otherSound))
            return;
        if (audio.Library.SurfaceFor(SpriteOf(other)) is not { } surface)
            return;
        lastSoundAt = World.Time.RealTime;
        audio.Play(surface.Sound, new Vector3(contact.Point, 0f), LoudnessAt(speed), surface.Pitch);
    }

    /// <summary>
    /// Of two that meet, a ball plays, hearing what it hit (a bottle is heard as glass whichever way they met);
    /// between two balls or two bottles the one further left plays (then the lower), the same answer from either side.
    /// </summary>
    private bool PlaysForBoth(ContactSound other)
    {
        var ball = SceneObject.CompareTag(Bullet.BulletTag);
        if (ball != other.SceneObject.CompareTag(Bullet.BulletTag))
            return ball;
        var mine = Transform.Position;
        var theirs = other.Transform.Position;
        return mine.X < theirs.X || (mine.X == theirs.X && mine.Y <= theirs.Y);
    }

    /// <summary>The sprite a thing is drawn with: on its own object, or else on the object it belongs to.</summary>
    internal static string? SpriteOf(SceneObject obj) =>
        (obj.GetComponent<SpriteRenderer>() ?? obj.Transform.Parent?.SceneObject.GetComponent<SpriteRenderer>())?.Sprite?.Name;
}
