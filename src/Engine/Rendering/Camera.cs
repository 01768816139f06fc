using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The orthographic camera. It looks along +z from its transform's position; the view is
/// <see cref="OrthographicSize"/> world units from its centre to its top edge (10, so 20 units tall and 11.25 wide
/// at 9:16: 96 design pixels per unit). The camera works in a viewport rectangle of the window that the host
/// letterboxes to 9:16 each frame, so a level shows the same part of the world in any window. Screen coordinates
/// are window pixels with the origin at the bottom left and y up. Rotation of the camera's object is ignored.
/// </summary>
public sealed class Camera : Component
{
    public const float DefaultOrthographicSize = 10f;

    /// <summary>The tag that marks the main camera when a world holds several.</summary>
    public const string MainCameraTag = "MainCamera";

    public float OrthographicSize = DefaultOrthographicSize;

    /// <summary>Distance from the camera to the near plane, where screen rays start.</summary>
    public float NearClipPlane = 0.3f;

    public float FarClipPlane = 1000f;

    /// <summary>Fills the view before anything is drawn.</summary>
    public Color BackgroundColor = new(0.78f, 0.86f, 0.96f);

    private Rect viewport = Letterbox.DesignFrame;
    private float shakeAmplitude;
    private float shakeDuration;
    private double shakeStart;

    /// <summary>
    /// The main camera of the world running on this thread: the first enabled camera tagged
    /// <see cref="MainCameraTag"/>, else the first enabled camera; null when there is none.
    /// </summary>
    public static Camera? Main => MainIn(World.Current);

    /// <summary>The main camera of <paramref name="world"/> (see <see cref="Main"/>).</summary>
    public static Camera? MainIn(World world)
    {
        if (world.GetSystem<RenderSystem>() is { } system)
            return system.MainCamera;
        Camera? first = null;
        foreach (var camera in world.FindAll<Camera>())
        {
            if (!camera.Enabled)
                continue;
            if (camera.SceneObject.CompareTag(MainCameraTag))
                return camera;
            first ??= camera;
        }
        return first;
    }

    /// <summary>Where the view sits in the window, in window pixels; the design frame until a host sets it.</summary>
    public Rect Viewport
    {
        get => viewport;
        set
        {
            if (!(value.Width > 0f) || !(value.Height > 0f))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A viewport has a positive width and height.");
            viewport = value;
        }
    }

    /// <summary>Half the width of the view in world units (5.625 at 9:16).</summary>
    public float HalfWidth => View.HalfWidth;

    /// <summary>The logical view: what conversions and the frustum use. A shake never moves it.</summary>
    public CameraView View
    {
        get
        {
            var p = Transform.Position;
            return new CameraView(new Vector2(p.X, p.Y), OrthographicSize, viewport);
        }
    }

    /// <summary>The view the frame is drawn with: the logical view moved by the current shake.</summary>
    public CameraView RenderView
    {
        get
        {
            var p = Transform.Position;
            return new CameraView(new Vector2(p.X, p.Y) + ShakeOffset, OrthographicSize, viewport);
        }
    }

    /// <summary>The render-only displacement of the current shake, in world units; zero when none runs.</summary>
    public Vector2 ShakeOffset
    {
        get
        {
            var strength = ShakeStrength(out var t);
            // Two incommensurate frequencies give a wobble that does not repeat within a short shake.
            return strength > 0f ? new Vector2(MathF.Sin(t * 97f), MathF.Cos(t * 71f)) * strength : Vector2.Zero;
        }
    }

    /// <summary>
    /// Shakes the drawn view for <paramref name="duration"/> real seconds, fading out from
    /// <paramref name="amplitude"/> world units. Render-only: the camera's transform and its conversions stay put.
    /// A weaker shake does not cut a stronger one short.
    /// </summary>
    public void Shake(float amplitude, float duration)
    {
        if (!(amplitude > 0f) || !(duration > 0f))
            return;
        if (ShakeStrength(out _) > amplitude)
            return;
        shakeAmplitude = amplitude;
        shakeDuration = duration;
        shakeStart = World.Time.RealTime;
    }

    /// <summary>
    /// A world position as a screen position in window pixels; z is the distance in front of the camera.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = View.WorldToScreen(new Vector2(world.X, world.Y));
        return new Vector3(screen, world.Z - Transform.Position.Z);
    }

    /// <summary>A screen position (z: distance in front of the camera) as a world position.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var world = View.ScreenToWorld(new Vector2(screen.X, screen.Y));
        return new Vector3(world, Transform.Position.Z + screen.Z);
    }

    /// <summary>The ray through a screen point: it starts on the near plane and runs along +z.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => new(ScreenToWorldPoint(new Vector3(screen, NearClipPlane)), Vector3.UnitZ);

    /// <summary>A screen position as a position on the 1080×1920 design canvas.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen) => View.ScreenToCanvas(screen);

    public Vector2 CanvasToScreenPoint(Vector2 canvas) => View.CanvasToScreen(canvas);

    /// <summary>The six planes of the logical view volume, from the near to the far plane.</summary>
    public Frustum Frustum
    {
        get
        {
            var p = Transform.Position;
            var halfWidth = HalfWidth;
            return new Frustum(
                left: new Plane(Vector3.UnitX, -(p.X - halfWidth)),
                right: new Plane(-Vector3.UnitX, p.X + halfWidth),
                bottom: new Plane(Vector3.UnitY, -(p.Y - OrthographicSize)),
                top: new Plane(-Vector3.UnitY, p.Y + OrthographicSize),
                near: new Plane(Vector3.UnitZ, -(p.Z + NearClipPlane)),
                far: new Plane(-Vector3.UnitZ, p.Z + FarClipPlane));
        }
    }

    /// <summary>True when the box intersects the view volume or lies inside it.</summary>
    public bool IsVisible(in Bounds bounds) => Frustum.Intersects(bounds);

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>()?.AddCamera(this);

    protected internal override void OnDisable() => World.GetSystem<RenderSystem>()?.RemoveCamera(this);

    /// <summary>The current amplitude of the shake, fading quadratically to zero; <paramref name="elapsed"/> since it began.</summary>
    private float ShakeStrength(out float elapsed)
    {
        elapsed = 0f;
        if (shakeAmplitude <= 0f || SceneObject is null)
            return 0f;
        elapsed = (float)(World.Time.RealTime - shakeStart);
        if (elapsed < 0f || elapsed >= shakeDuration)
            return 0f;
        var fade = 1f - elapsed / shakeDuration;
        return shakeAmplitude * fade * fade;
    }
}
