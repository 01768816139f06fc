using System.Collections;
using System.Numerics;
using Engine.Art;
using Engine.Core;
using Engine.Input;
using Engine.Maths;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Reactive;
using Engine.Rendering;
using Engine.Services;
using Quenby;
using R3;
using Runtime.Gameplay.Controllers;

/// <summary>
/// The player's cannon. At the start of a drag the finger is tied to the current aim point; moving the finger moves
/// that point by the same amount along the segment between two limit points in front of the barrel, and the barrel
/// turns towards it. Keys, the pad and the wheel turn the same aim point along the same segment, by the angle they
/// ask for as seen from the cannon, and the barrel then turns towards it frame by frame until it gets there. A tap
/// fires one ball out of the muzzle while the level has shots left. While the level runs a dotted preview traces
/// the flight the next ball will take.
/// </summary>
public class CannonController : Component
{
    /// <summary>The aiming ray reaches the level's touch surface within this many world units of the camera.</summary>
    private const float RayDistance = 100f;

    /// <summary>How long a shot's squash stays on the barrel.</summary>
    private const float DeformSeconds = 0.3f;

    /// <summary>A key aim's last turn of the barrel: this close, it is set on the aim, so a wheel's fine step arrives whole.</summary>
    private const float ArrivedDegrees = 0.05f;

    private static readonly WaitForSeconds DeformWait = new(DeformSeconds);

    /// <summary>Half-width of the aiming arc, in degrees either side of the barrel's initial direction.</summary>
    public float RotationLimit;

    /// <summary>Distance of the limit points from the barrel's pivot, in world units.</summary>
    public float RotationOffset;

    /// <summary>Rate at which the barrel closes on its target, per second of each drag move's frame.</summary>
    public float RotationSmoothness;

    /// <summary>Seconds of flight between successive preview dots.</summary>
    public float AimStep;

    /// <summary>Length of the preview path, in world units.</summary>
    public float AimLength;

    /// <summary>How many times <see cref="AimLength"/> the preview reaches while the player's aim assist is on.</summary>
    public const float AimAssistReach = 2f;

    /// <summary>Magnitude of the firing impulse.</summary>
    public float ShootForce;

    /// <summary>The muzzle: balls start at its position and rotation, its up axis is the firing direction, and the preview hangs from it.</summary>
    public SceneObject? AimPoint;

    /// <summary>The picture of one preview dot.</summary>
    public Sprite? AimAsset;

    /// <summary>The barrel; aiming turns it.</summary>
    public Transform? Gun;

    /// <summary>The barrel's mesh, which each fired ball's deformer squashes for a moment.</summary>
    public DeformableMesh? GunDeformable;

    /// <summary>The inactive ball to clone: a <see cref="Bullet"/>, a 2D rigid body whose mass and gravity scale feed the preview, and a deformer on its first child.</summary>
    public SceneObject? BulletAsset;

    /// <summary>Layers the aiming ray may hit.</summary>
    public LayerMask RayMask;

    /// <summary>World point over which the shot counter is shown.</summary>
    public Transform UICounterAnchor = null!;

    [NonSerialized] public LevelController? levelController;

    [NonSerialized] public TrajectoryRenderer? trajectoryRenderer;

    [NonSerialized] public Quaternion targetRotation;

    /// <summary>The offset between the finger's world point and the aim point, fixed at drag begin.</summary>
    [NonSerialized] public Vector3 startPoint;

    [NonSerialized] public bool isInited;

    /// <summary>Every ball fired in this level, in firing order; never pruned.</summary>
    [NonSerialized] public List<Bullet> bullets = new();

    [NonSerialized] public Vector3 lookPointLimit_Positive;

    [NonSerialized] public Vector3 lookPointLimit_Negative;

    /// <summary>The current aim point, always on the segment between the two limits.</summary>
    [NonSerialized] public Vector3 lookPoint;

    // Read once from the template at Init: the preview's launch velocity needs them every frame.
    private RigidBody2D? bulletBody;

    /// <summary>True from a turn of the aim by keys, the pad or the wheel until the barrel has reached it or a drag begins.</summary>
    private bool turningToAim;

    public void Init(LevelController levelController)
    {
        this.levelController = levelController;
        OnInit();
        isInited = true;
    }

    /// <summary>Fades the preview in; the level calls it when play starts.</summary>
    public void ShowTrajectory() => trajectoryRenderer?.Show();

    /// <summary>Fires one ball out of the muzzle, if the level has a shot left.</summary>
    public void Shoot()
    {
        if (levelController is null || levelController.Ammo.Value < 1 || AimPoint is null || BulletAsset is null)
            return;
        var muzzle = AimPoint.Transform;
        var clone = World.Clone(BulletAsset, muzzle.Position, muzzle.Rotation);
        var bullet = clone.GetComponent<Bullet>()!;
        bullets.Add(bullet);
        var body = clone.GetComponent<RigidBody2D>()!;
        body.Simulated = true;
        if (clone.Transform.ChildCount > 0 && clone.Transform.GetChild(0).SceneObject.GetComponent<Deformer>() is { } deformer && GunDeformable is not null)
        {
            GunDeformable.AddDeformer(deformer);
            StartRoutine(RemoveDeformerLater(deformer));
        }
        clone.SetActive(true);
        var up = clone.Transform.Up;
        body.AddForce(new Vector2(up.X, up.Y) * ShootForce, ForceMode2D.Impulse);
        levelController.Ammo.Value = levelController.Ammo.Value - 1;
        // With no ball left to fire, a path would promise a shot that cannot come. It goes at once: a timed fade out
        // ends short of nothing and would leave a ghost of it.
        if (levelController.Ammo.Value < 1 && trajectoryRenderer is not null)
        {
            trajectoryRenderer.FadeOutTime = 0f;
            trajectoryRenderer.Hide();
        }
    }

    /// <summary>
    /// Sets the barrel at once to <paramref name="localRotation"/>, bit for bit as a recorded shot read it, and the
    /// aim point and the target with it, so a drag that follows goes on from this aim.
    /// </summary>
    public void AimBarrel(Quaternion localRotation)
    {
        if (Gun is null)
            return;
        Gun.RestoreLocalRotation(localRotation);
        targetRotation = Gun.Rotation;
        var reach = Gun.Position + Gun.Up * RotationOffset;
        lookPoint = new Vector3(GetClosestPoint(
            new Vector2(lookPointLimit_Positive.X, lookPointLimit_Positive.Y),
            new Vector2(lookPointLimit_Negative.X, lookPointLimit_Negative.Y),
            new Vector2(reach.X, reach.Y)), 0f);
    }

    /// <summary>
    /// The velocity a ball fired from <paramref name="muzzle"/> flies the parabola of. The physics adds a step's
    /// gravity before it moves a body, so a ball flies the exact parabola of a launch velocity half a step of gravity
    /// higher; drawn from the bare launch velocity the dots would fall behind it by g·step·t/2 (a tenth of a unit
    /// after one second).
    /// </summary>
    public Vector2 PreviewVelocity(Transform muzzle, Vector2 gravity)
    {
        var up = muzzle.Up;
        var launch = new Vector2(up.X, up.Y) * ShootForce / (bulletBody?.Mass ?? 1f);
        return launch + gravity * (Time.FixedDeltaTime * 0.5f);
    }

    protected override void Update()
    {
        if (turningToAim)
            TurnBarrelToAim();
        if (!isInited || trajectoryRenderer is not { IsVisible: true } preview || AimPoint is null || bulletBody is null)
            return;
        preview.OnInitialVelocityUpdate(PreviewVelocity(AimPoint.Transform, preview.Gravity));
    }

    private void OnInit()
    {
        if (!HasItsParts())
            return;
        var touch = levelController!.TouchController;
        touch.OnTapAction.Subscribe(this, static (_, self) => self.Shoot()).AddTo(this);
        touch.OnDragBeginAction.Subscribe(this, static (_, self) => self.GetStartPoint()).AddTo(this);
        touch.OnDragAction.Subscribe(this, static (_, self) => self.MoveCannon()).AddTo(this);
        touch.OnAimAction.Subscribe(this, static (degrees, self) => self.AimBy(degrees)).AddTo(this);

        trajectoryRenderer = Physicsga.CreateTrajectoryRenderer(AimPoint!.Transform);
        var gravity = World.Require<PhysicsWorld2D>().Gravity;
        trajectoryRenderer.Gravity = new Vector2(0f, gravity.Y * bulletBody!.GravityScale);
        trajectoryRenderer.LineOfSight = AimLength;
        levelController.gameManager?.SettingsManager.Settings.AimAssist.Subscribe(this, static (assist, self) =>
            self.trajectoryRenderer!.LineOfSight = self.AimLength * (assist ? AimAssistReach : 1f)).AddTo(this);
        trajectoryRenderer.TimeStep = AimStep;
        trajectoryRenderer.LineOfSightFadeType = TrajectoryRenderer.FadeType.Linear;
        trajectoryRenderer.Sprite = AimAsset;
        trajectoryRenderer.Hide();

        var gun = Gun!;
        targetRotation = gun.Rotation;
        var pivot = gun.Position;
        var up = gun.Up;
        var axis = Transform.Forward;
        lookPointLimit_Positive = pivot + Vector3.Transform(up, Rotation.AngleAxis(RotationLimit, axis)) * RotationOffset;
        lookPointLimit_Negative = pivot + Vector3.Transform(up, Rotation.AngleAxis(-RotationLimit, axis)) * RotationOffset;
        lookPoint = PortableMath.Lerp(lookPointLimit_Positive, lookPointLimit_Negative, 0.5f);
    }

    /// <summary>Reports every part the level forgot to set; a cannon without them can neither aim nor fire.</summary>
    private bool HasItsParts()
    {
        bulletBody = BulletAsset?.GetComponent<RigidBody2D>();
        var missing = new List<string>();
        if (AimPoint is null)
            missing.Add($"{nameof(AimPoint)} (the muzzle)");
        if (Gun is null)
            missing.Add($"{nameof(Gun)} (the barrel)");
        if (GunDeformable is null)
            missing.Add($"{nameof(GunDeformable)} (the barrel's deformable mesh)");
        if (UICounterAnchor is null)
            missing.Add($"{nameof(UICounterAnchor)} (where the shot counter stands)");
        if (BulletAsset is null)
            missing.Add($"{nameof(BulletAsset)} (the ball template)");
        else
        {
            if (bulletBody is null)
                missing.Add($"a {nameof(RigidBody2D)} on {nameof(BulletAsset)}");
            if (BulletAsset.GetComponent<Bullet>() is null)
                missing.Add($"a {nameof(Bullet)} on {nameof(BulletAsset)}");
        }
        if (missing.Count == 0)
            return true;
        World.Log.Error($"CannonController on '{SceneObject.Name}' in '{SceneObject.Scene.Name}' cannot aim or fire: it needs {string.Join(", ", missing)}.");
        bulletBody = null;
        return false;
    }

    private void GetStartPoint()
    {
        // From here the drag alone turns the barrel, as it always has.
        turningToAim = false;
        if (TryGetPointerWorldPoint(out var point))
            startPoint = point - lookPoint;
    }

    private void MoveCannon()
    {
        if (Gun is null)
            return;
        if (TryGetPointerWorldPoint(out var point))
        {
            var look = GetLookPoint(point);
            lookPoint = new Vector3(look, 0f);
            CalculateLimitedAngle(lookPoint);
        }
        // Compared with the cannon's own rotation, not the barrel's: a target the cannon already faces stops the nudging.
        if (!Rotation.ApproximatelyEqual(Transform.Rotation, targetRotation))
            TurnBarrel();
    }

    /// <summary>
    /// Moves the aim point along the segment to where the line from the cannon, turned by <paramref name="degrees"/>
    /// (positive anticlockwise) from the line through the aim point, crosses it; stopped at the segment's ends.
    /// </summary>
    private void AimBy(float degrees)
    {
        if (Gun is null)
            return;
        var pivot = new Vector2(Transform.Position.X, Transform.Position.Y);
        var positive = new Vector2(lookPointLimit_Positive.X, lookPointLimit_Positive.Y);
        var segment = new Vector2(lookPointLimit_Negative.X, lookPointLimit_Negative.Y) - positive;
        var toAim = new Vector2(lookPoint.X, lookPoint.Y) - pivot;
        var radians = degrees * Rotation.DegreesToRadians;
        var (sin, cos) = MathF.SinCos(radians);
        var direction = new Vector2(toAim.X * cos - toAim.Y * sin, toAim.X * sin + toAim.Y * cos);
        var across = Cross(segment, direction);
        if (MathF.Abs(across) > 1e-9f)
        {
            var t = Math.Clamp(Cross(pivot - positive, direction) / across, 0f, 1f);
            lookPoint = new Vector3(positive + segment * t, 0f);
        }
        CalculateLimitedAngle(lookPoint);
        turningToAim = true;
    }

    private void TurnBarrelToAim()
    {
        var remaining = Rotation.ZDegrees(Gun!.Rotation) - Rotation.ZDegrees(targetRotation);
        if (MathF.Abs(remaining - 360f * MathF.Round(remaining / 360f)) < ArrivedDegrees)
        {
            Gun.Rotation = targetRotation;
            turningToAim = false;
            return;
        }
        TurnBarrel();
    }

    /// <summary>Closes part of the barrel's remaining turn to <see cref="targetRotation"/>: frame time × <see cref="RotationSmoothness"/> of it.</summary>
    private void TurnBarrel() =>
        Gun!.Rotation = Rotation.Lerp(Gun.Rotation, targetRotation, World.Time.DeltaTime * RotationSmoothness);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Where the finger's ray from the main camera meets a collider of <see cref="RayMask"/>, at z = 0.</summary>
    private bool TryGetPointerWorldPoint(out Vector3 point)
    {
        point = default;
        if (Camera.MainIn(World) is not { } camera)
            return false;
        var ray = camera.ScreenPointToRay(World.Require<PointerInput>().Position);
        if (!World.Require<PhysicsWorld3D>().Raycast(ray, RayDistance, RayMask, out var hit))
            return false;
        point = new Vector3(hit.Point.X, hit.Point.Y, 0f);
        return true;
    }

    private Vector2 GetLookPoint(Vector3 mPos)
    {
        var q = mPos - startPoint;
        return GetClosestPoint(
            new Vector2(lookPointLimit_Positive.X, lookPointLimit_Positive.Y),
            new Vector2(lookPointLimit_Negative.X, lookPointLimit_Negative.Y),
            new Vector2(q.X, q.Y));
    }

    private void CalculateLimitedAngle(Vector3 targetPosition)
    {
        var v = targetPosition - Transform.Position;
        var angle = PortableMath.Atan2(v.Y, v.X) * Rotation.RadiansToDegrees - 90f;
        targetRotation = Rotation.AngleAxis(angle, Vector3.UnitZ);
    }

    /// <summary>The point of segment <paramref name="p1"/>–<paramref name="p2"/> closest to <paramref name="p3"/>.</summary>
    private static Vector2 GetClosestPoint(Vector2 p1, Vector2 p2, Vector2 p3)
    {
        var d = p2 - p1;
        var t = Vector2.Dot(p3 - p1, Vector2.Normalize(d)) / d.Length();
        return p1 + d * Math.Clamp(t, 0f, 1f);
    }

    private IEnumerator RemoveDeformerLater(Deformer deformer)
    {
        yield return DeformWait;
        GunDeformable?.RemoveDeformer(deformer);
    }
}
