/*
 * Checks firing, aiming and the trajectory preview by driving a cannon in a simulated world.
 * Unless the level is meant not to have begun, a test first starts the rig, which initialises the
 * cannon, hands it ammunition and shows the preview. It then fires or moves the pointer, advances
 * frames and reads the outcome from the bullet list, the ammunition, the aim point or the barrel's
 * angle. xUnit builds a new instance for each test, so no world or rig carries over.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Services;

namespace Runtime.Gameplay.Tests;

public class CannonControllerTests
{
    private readonly PlayWorld play = new();
    private readonly CannonRig rig;

    /// <summary>
    /// The rig is built here and not in a field initialiser because it needs the world, and an
    /// initialiser cannot refer to another instance field.
    /// </summary>
    public CannonControllerTests() => rig = new CannonRig(play);

    private CannonController Cannon => rig.Cannon;

    /// <summary>
    /// Subtracting 90 makes straight up 0, so the result compares directly with the rig's barrel
    /// angle: right (1, 0) gives -90 and left (-1, 0) gives 180 - 90 = 90.
    /// </summary>
    private static float AngleOf(Vector3 direction) => MathF.Atan2(direction.Y, direction.X) * Rotation.RadiansToDegrees - 90f;

    [Fact]
    public void ATapBeforeTheLevelStartsFiresNothing()
    {
        // Init alone leaves the ammunition at zero; the rig's Start, which also fills it, is
        // deliberately not used.
        Cannon.Init(rig.Level);
        rig.Tap();

        Assert.Empty(Cannon.bullets);
        Assert.Equal(0, rig.Level.Ammo.Value);
        Assert.Empty(play.World.FindAll<Bullet>());
    }

    [Fact]
    public void ThreeQuickTapsFireThreeBallsInOrderAndAFourthNothing()
    {
        rig.Start(ammo: 3);
        var fired = new List<SceneObject>();
        // The fourth tap comes with no ammunition left and must neither add a ball nor push the
        // count below zero.
        for (var tap = 0; tap < 4; tap++)
        {
            // Press and release arrive with no frame between them, so a tap must be recognised
            // even when it begins and ends inside one frame.
            rig.Pointer.Press(rig.Screen(new Vector2(2f, 2f)));
            rig.Pointer.Release();
            play.Frames(1);
            // Adding only the balls not seen before, once a frame, records the order in which they
            // appeared, which is then compared with the order of the bullet list.
            fired.AddRange(play.World.FindAll<Bullet>().Select(ball => ball.SceneObject).Where(ball => !fired.Contains(ball)));
        }

        Assert.Equal(0, rig.Level.Ammo.Value);
        Assert.Equal(3, Cannon.bullets.Count);
        Assert.Equal(fired, Cannon.bullets.Select(ball => ball.SceneObject));
        // The rig's ball asset is inactive and its body is not simulated, so each fired ball must
        // have had both switched on, while the asset itself stays inactive.
        Assert.All(Cannon.bullets, ball =>
        {
            Assert.True(ball.SceneObject.ActiveInHierarchy);
            Assert.Equal(Bullet.BulletTag, ball.SceneObject.Tag);
            Assert.True(ball.GetComponent<RigidBody2D>()!.Simulated);
        });
        Assert.False(Cannon.BulletAsset!.ActiveSelf);
    }

    [Fact]
    public void ThePreviewStaysWhileAShotIsLeftAndGoesWithTheLast()
    {
        rig.Start(ammo: 2);
        var preview = Cannon.trajectoryRenderer!;
        Assert.True(preview.IsVisible);

        Cannon.Shoot();
        Assert.True(preview.IsVisible);

        Cannon.Shoot();
        Assert.False(preview.IsVisible);
        play.Frames(1);
        // The pellets stay active after the last shot and are hidden by an alpha of zero. The
        // check for a non-empty list matters because Assert.All passes on an empty one.
        Assert.NotEmpty(preview.ActivePellets);
        Assert.All(preview.ActivePellets, pellet => Assert.Equal(0f, pellet.GetComponent<SpriteRenderer>()!.Color.A));
    }

    [Fact]
    public void TheReleaseThatEndsADragNeverAlsoFires()
    {
        rig.Start(ammo: 3);
        rig.DragBy(new Vector2(0f, 0f), new Vector2(1f, 0f), moves: 5);
        rig.Release();
        // The second drag is pressed, moved half a unit and released with no frame in between, so
        // the drag has to be told from a tap by its movement alone.
        rig.Pointer.Press(rig.Screen(new Vector2(1f, 1f)));
        rig.Pointer.MoveTo(rig.Screen(new Vector2(1.5f, 1f)));
        rig.Pointer.Release();
        play.Frames(1);

        Assert.Empty(Cannon.bullets);
        Assert.Equal(3, rig.Level.Ammo.Value);
        Assert.False(rig.Touch.isDragging);
    }

    [Fact]
    public void AShotLeavesTheMuzzleAlongItsUpAxisWithTheShotsImpulse()
    {
        rig.Start();
        var muzzle = Cannon.AimPoint!.Transform;
        rig.Pointer.Press(rig.Screen(new Vector2(2f, 2f)));
        rig.Pointer.Release();
        play.Frames(1);

        var ball = Assert.Single(Cannon.bullets);
        // The ball must still be at the muzzle: at a shoot force of 16 and a mass of 1, a
        // hundredth of a second of flight would already carry it 0.16 units away.
        Assert.True(Vector3.Distance(muzzle.Position, ball.Transform.Position) < 1e-4f);
        // The impulse equals the expected velocity only for a ball of mass 1, which the rig leaves
        // at its default; the preview test below covers another mass.
        var expected = new Vector2(muzzle.Up.X, muzzle.Up.Y) * Cannon.ShootForce;
        Assert.True(Vector2.Distance(expected, ball.GetComponent<RigidBody2D>()!.Velocity) < 1e-3f);
    }

    [Theory]
    [InlineData(1f, 0f, "negative")]
    [InlineData(0f, -1f, "negative")]
    [InlineData(-1f, 0f, "positive")]
    [InlineData(-0.6f, 0.8f, "positive")]
    public void AFingerDraggedFarPastTheArcStopsTheAimAtTheSegmentsEnd(float x, float y, string end)
    {
        rig.Start();
        // Nine units in any of these directions lie well past the segment, and the sixty moves
        // give the barrel, which turns only part of the way per move, time to reach the limit.
        rig.DragBy(new Vector2(0f, 0f), new Vector2(x, y) * 9f, moves: 60);

        var limit = end == "negative" ? Cannon.lookPointLimit_Negative : Cannon.lookPointLimit_Positive;
        Assert.True(Vector3.Distance(limit, Cannon.lookPoint) < 1e-4f, $"aim point {Cannon.lookPoint}, segment end {limit}");
        var limitAngle = AngleOf(limit - Cannon.Transform.Position);
        Assert.True(MathF.Abs(limitAngle - rig.BarrelDegrees) < 0.5f, $"barrel at {rig.BarrelDegrees}°, limit {limitAngle}°");
        // With a rotation limit of 55 the end must be more than 54 degrees from the initial -35,
        // so beyond -89 on one side or 19 on the other. This shows the aim used its whole arc.
        Assert.True(MathF.Abs(limitAngle - CannonRig.InitialDegrees) > CannonRig.RotationLimit - 1f);
    }

    [Fact]
    public void TheAimPointMovesByTheFingersDisplacementSinceTheDragBeganAlongTheSegment()
    {
        rig.Start();
        var before = Cannon.lookPoint;
        var segment = Vector3.Normalize(Cannon.lookPointLimit_Negative - Cannon.lookPointLimit_Positive);
        // Swapping the components and negating one gives a vector at right angles to the segment,
        // so this move has no part along it and must leave the aim point alone.
        var across = new Vector2(-segment.Y, segment.X) * 0.5f;
        var along = new Vector2(segment.X, segment.Y) * 0.8f;
        // Far from the cannon, and first across the segment to begin the drag: only the movement along it counts.
        var from = new Vector2(3f, 6f);
        rig.Pointer.Press(rig.Screen(from));
        play.Frames(1);
        rig.Pointer.MoveTo(rig.Screen(from + across));
        play.Frames(1);
        Assert.True(rig.Touch.isDragging);
        Assert.True(Vector3.Distance(before, Cannon.lookPoint) < 1e-4f, "the move that begins the drag aims where the aim already was");
        // Five equal moves of 0.16 units add up to the 0.8 along the segment. The aim point must
        // shift by exactly that sum, wherever on the screen the finger is.
        for (var i = 1; i <= 5; i++)
        {
            rig.Pointer.MoveTo(rig.Screen(from + across + along * (i / 5f)));
            play.Frames(1);
        }
        rig.Release();

        Assert.True(Vector3.Distance(before + new Vector3(along, 0f), Cannon.lookPoint) < 1e-3f, $"{Cannon.lookPoint}");
    }

    [Fact]
    public void TheBarrelTurnsOnlyWhileDragMovesArrive()
    {
        rig.Start();
        rig.DragBy(new Vector2(0f, 0f), new Vector2(1.5f, 0f), moves: 3);
        var target = AngleOf(Cannon.lookPoint - Cannon.Transform.Position);
        var held = rig.BarrelDegrees;
        Assert.True(MathF.Abs(held - target) > 5f, "three moves close only part of the turn");

        play.Frames(60);
        // Exact equality is intended: with the finger held still for sixty frames the angle must
        // not change at all, though the aim is still more than five degrees away.
        Assert.Equal(held, rig.BarrelDegrees);

        // A move of a thousandth of a unit hardly changes the target but is enough to make the
        // barrel turn closer to it again.
        rig.Pointer.MoveTo(rig.Screen(new Vector2(1.5f, 0f) + new Vector2(0f, 0.001f)));
        play.Frames(1);
        Assert.True(MathF.Abs(rig.BarrelDegrees - target) < MathF.Abs(held - target));
        rig.Release();
    }

    [Fact]
    public void ADragThatBeginsWhereTheRayHitsNothingAimsFromThePreviousStartPoint()
    {
        rig.Start();
        rig.DragBy(new Vector2(0f, 0f), new Vector2(0.5f, 0f), moves: 4);
        rig.Release();
        // Kept from the first drag, which began with a ray that hit the touch surface. The second
        // drag must leave this value unchanged.
        var startPoint = Cannon.startPoint;
        var touchLayers = Cannon.RayMask;

        var from = new Vector2(2f, 3f);
        rig.Pointer.Press(rig.Screen(from));
        play.Frames(1);
        // The mask is emptied after the press and restored after the move that begins the drag, so
        // only the ray at the drag's beginning misses and the later move is aimed normally.
        Cannon.RayMask = LayerMask.Nothing;
        rig.Pointer.MoveTo(rig.Screen(from + new Vector2(0.5f, 0f)));
        play.Frames(1);
        Assert.True(rig.Touch.isDragging);
        Cannon.RayMask = touchLayers;
        var finger = from + new Vector2(0.9f, 0f);
        rig.Pointer.MoveTo(rig.Screen(finger));
        play.Frames(1);
        rig.Release();

        Assert.Equal(startPoint, Cannon.startPoint);
        var positive = new Vector2(Cannon.lookPointLimit_Positive.X, Cannon.lookPointLimit_Positive.Y);
        var negative = new Vector2(Cannon.lookPointLimit_Negative.X, Cannon.lookPointLimit_Negative.Y);
        var wanted = finger - new Vector2(startPoint.X, startPoint.Y);
        // The finger's offset from the start point is projected onto the segment and divided by
        // its length, giving a fraction from the positive end (0) to the negative end (1); the
        // clamp keeps it on the segment.
        var along = Math.Clamp(Vector2.Dot(wanted - positive, Vector2.Normalize(negative - positive)) / Vector2.Distance(positive, negative), 0f, 1f);
        var expected = Vector2.Lerp(positive, negative, along);
        Assert.True(Vector2.Distance(expected, new Vector2(Cannon.lookPoint.X, Cannon.lookPoint.Y)) < 2e-3f, $"{Cannon.lookPoint} instead of {expected}");
    }

    [Fact]
    public void EachShotsSquashLeavesTheBarrelAfterThreeTenthsOfASecondOnItsOwn()
    {
        rig.Start();
        var mesh = Cannon.GunDeformable!;
        rig.Tap();
        // At sixty frames a second the second ball leaves about 0.13 s after the first. The wait
        // of 0.18 s then puts the first squash at about 0.31 s and the second at 0.18 s, and the
        // last 0.15 s takes the second to about 0.33 s.
        play.Seconds(0.1f);
        rig.Tap();
        // The rig gives the ball asset one child, which holds the deformer, so child 0 of a fired
        // ball is that shot's own squash.
        var first = Cannon.bullets[0].Transform.GetChild(0).SceneObject.GetComponent<Deformer>()!;
        var second = Cannon.bullets[1].Transform.GetChild(0).SceneObject.GetComponent<Deformer>()!;
        Assert.True(mesh.Carries(first) && mesh.Carries(second));

        play.Seconds(0.18f);
        Assert.False(mesh.Carries(first));
        Assert.True(mesh.Carries(second));
        play.Seconds(0.15f);
        Assert.Equal(0, mesh.DeformerCount);
    }

    /// <summary>The shot is an impulse, so the preview must divide it by the ball's mass, whatever that is.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void ThePreviewStartsAtTheMuzzleAndItsDotsLieOnTheBallsFlightUntilItsFirstContact(float mass)
    {
        // Set on the asset before the shot, so the fired ball carries it too, as is checked
        // further down.
        Cannon.BulletAsset!.GetComponent<RigidBody2D>()!.Mass = mass;
        play.Box("Floor", new Vector2(0f, -9.5f), new Vector2(11f, 1f));
        play.Box("Wall", new Vector2(5.5f, 0f), new Vector2(0.5f, 20f));
        rig.Start();
        rig.DragBy(new Vector2(0f, 0f), new Vector2(0.7f, 0f), moves: 10);
        rig.Release();
        var preview = Cannon.trajectoryRenderer!;
        rig.Pointer.Press(rig.Screen(new Vector2(2f, 2f)));
        rig.Pointer.Release();
        // The tap and the preview's layout share this frame, so the dots show the shot's aim.
        play.Frames(1);
        var dots = preview.ActivePellets.Select(dot => new Vector2(dot.Transform.Position.X, dot.Transform.Position.Y)).ToList();
        var muzzle = Cannon.AimPoint!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(muzzle.X, muzzle.Y), dots[0]) < 1e-5f);
        Assert.True(dots.Count > 10, $"{dots.Count} dots");

        var ball = Assert.Single(Cannon.bullets);
        Assert.Equal(mass, ball.GetComponent<RigidBody2D>()!.Mass, 5);
        var probe = ball.SceneObject.AddComponent<ContactProbe>();
        // Entry n is the ball's position after n physics steps, with the muzzle as entry 0. The
        // step that makes contact is left out, since the preview is compared with free flight
        // only.
        var flight = new List<Vector2> { dots[0] };
        while (!probe.Touched)
        {
            play.PhysicsSteps();
            Assert.True(flight.Count < 500, "the ball never touched anything");
            if (!probe.Touched)
                flight.Add(new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y));
        }

        var worst = 0f;
        var compared = 0;
        for (var i = 0; i < dots.Count; i++)
        {
            // Dots are spaced by the preview's time step and positions by the physics step, so the
            // dot's time is converted to physics steps. At 3.5 steps, for example, it is compared
            // with the point halfway between entries 3 and 4.
            var steps = i * preview.TimeStep / Time.FixedDeltaTime;
            var before = (int)MathF.Floor(steps);
            if (before + 1 >= flight.Count)
                break;
            var at = Vector2.Lerp(flight[before], flight[before + 1], steps - before);
            worst = MathF.Max(worst, Vector2.Distance(dots[i], at));
            compared++;
        }
        // Without this a very short flight would end the loop early and pass with almost nothing
        // compared.
        Assert.True(compared > 10, $"only {compared} dots fell before the first contact");
        Assert.True(worst < 0.05f, $"a dot lies {worst:0.0000} units off the flight");
    }

    [Fact]
    public void ACannonWithoutItsPartsSaysWhichAreMissingAndIgnoresTaps()
    {
        Cannon.AimPoint = null;
        Cannon.UICounterAnchor = null!;
        Cannon.BulletAsset!.SetActive(false);
        Cannon.BulletAsset = null;
        rig.Start();
        rig.Tap();

        // One error line has to name the cannon and all three missing parts, and the tap that
        // follows must not throw although there is ammunition.
        var error = Assert.Single(play.LinesAt(LogLevel.Error));
        Assert.Contains("'Cannon'", error);
        Assert.Contains("AimPoint", error);
        Assert.Contains("BulletAsset", error);
        Assert.Contains("UICounterAnchor", error);
        Assert.Empty(Cannon.bullets);
    }
}
