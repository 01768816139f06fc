using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Services;
using Runtime.Gameplay.Controllers;

namespace Runtime.Gameplay.Tests;

/// <summary>
/// A cannon as the prefab builds it, in a <see cref="PlayWorld"/> with pointer and key input and a touch surface over the
/// whole view, handed to a level controller that has not been initialised (no game manager): the cannon only
/// needs its touch controller and its <see cref="LevelController.Ammo"/>.
/// </summary>
internal sealed class CannonRig
{
    public const int TouchLayer = 1;

    /// <summary>The barrel's pivot, its initial angle (up-right) and the arc either side of it.</summary>
    public static readonly Vector2 Pivot = new(-3f, -7f);
    public const float InitialDegrees = -35f;
    public const float RotationLimit = 55f;
    public const float RotationOffset = 2f;
    public const float MuzzleDistance = 1.5f;

    public CannonRig(PlayWorld play, float shootForce = 16f, float gravityScale = 1f)
    {
        Play = play;
        Pointer = play.World.Require<PointerInput>();
        Keys = play.World.Require<KeyInput>();

        var surface = play.Object("TouchSurface", Vector2.Zero);
        surface.Layer = TouchLayer;
        surface.AddComponent<BoxCollider3D>().Size = new Vector3(11.25f, 20f, 0.2f);
        Touch = surface.AddComponent<TouchController>();

        Level = play.Object("Level", Vector2.Zero).AddComponent<LevelController>();
        Level.TouchController = Touch;

        var cannon = play.Object("Cannon", Pivot);
        Cannon = cannon.AddComponent<CannonController>();
        Cannon.RotationLimit = RotationLimit;
        Cannon.RotationOffset = RotationOffset;
        Cannon.RotationSmoothness = 12f;
        Cannon.AimStep = 0.04f;
        Cannon.AimLength = 8f;
        Cannon.ShootForce = shootForce;
        Cannon.RayMask = LayerMask.Of(TouchLayer);
        Cannon.UICounterAnchor = play.Object("CounterAnchor", Pivot + new Vector2(0f, -1f), cannon.Transform).Transform;

        var gun = play.Object("Gun", Pivot, cannon.Transform);
        gun.Transform.Rotation = Rotation.Euler(0f, 0f, InitialDegrees);
        Cannon.Gun = gun.Transform;
        var barrel = play.Object("Barrel", Pivot, gun.Transform);
        barrel.AddComponent<SpriteRenderer>();
        Cannon.GunDeformable = barrel.AddComponent<DeformableMesh>();
        var muzzle = play.Object("AimPoint", Vector2.Zero, gun.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, MuzzleDistance, 0f);
        Cannon.AimPoint = muzzle;

        var ball = play.Object("BulletAsset", Pivot, cannon.Transform);
        ball.Tag = Bullet.BulletTag;
        var body = ball.AddComponent<RigidBody2D>();
        body.Simulated = false;
        body.GravityScale = gravityScale;
        body.AngularDamping = 0f;
        ball.AddComponent<CircleCollider2D>().Radius = 0.25f;
        ball.AddComponent<SpriteRenderer>().Sprite = PlayWorld.BallSprite;
        ball.AddComponent<Bullet>().minimalVelocity = 0.2f;
        play.Object("Deformer", Pivot, ball.Transform).AddComponent<Deformer>();
        ball.SetActive(false);
        Cannon.BulletAsset = ball;
    }

    public PlayWorld Play { get; }

    public PointerInput Pointer { get; }

    public KeyInput Keys { get; }

    public TouchController Touch { get; }

    public LevelController Level { get; }

    public CannonController Cannon { get; }

    /// <summary>The barrel's angle about z in degrees, 0 pointing up, positive to the left.</summary>
    public float BarrelDegrees => Rotation.ZDegrees(Cannon.Gun!.Rotation);

    /// <summary>What the level does for the cannon: init while the level is set up, then ammunition and the preview at start.</summary>
    public CannonRig Start(int ammo = 3)
    {
        Cannon.Init(Level);
        Level.Ammo.Value = ammo;
        Cannon.ShowTrajectory();
        Play.Frames(1);
        return this;
    }

    public Vector2 Screen(Vector2 world)
    {
        var screen = Play.Camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(screen.X, screen.Y);
    }

    public void Tap()
    {
        Pointer.Press(Screen(new Vector2(2f, 2f)));
        Play.Frames(1);
        Pointer.Release();
        Play.Frames(1);
    }

    /// <summary>Presses at a world point and moves the finger by <paramref name="by"/> world units over <paramref name="moves"/> frames, without releasing.</summary>
    public void DragBy(Vector2 from, Vector2 by, int moves = 20)
    {
        Pointer.Press(Screen(from));
        Play.Frames(1);
        for (var i = 1; i <= moves; i++)
        {
            Pointer.MoveTo(Screen(from + by * (i / (float)moves)));
            Play.Frames(1);
        }
    }

    public void Release()
    {
        Pointer.Release();
        Play.Frames(1);
    }
}
