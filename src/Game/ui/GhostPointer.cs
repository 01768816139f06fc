using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Ostratools;
using Runtime.Managers;
using Runtime.Oracle;

namespace UI;

/// <summary>
/// A ghost of the player's hand over a level the game plays itself (the shot player firing with the input locked,
/// as "Show me" does): it drags as a player would to turn the barrel, moving as far as the barrel's aim point moves,
/// and taps, with a ring, as each shot goes. It shows nothing while the player plays.
/// </summary>
public sealed class GhostPointer : Component
{
    /// <summary>Seconds a tap's ring spreads and fades, and the hand stays down for the first part of it.</summary>
    private const float RingSeconds = 0.45f;

    private const float PressSeconds = 0.15f;

    /// <summary>How far the hand sinks as it taps, in canvas pixels.</summary>
    private const float PressDepth = 14f;

    /// <summary>Where the fingertip rests, in canvas pixels, while the barrel points as it did when the showing began.</summary>
    public Vector2 Home = new(600f, 620f);

    /// <summary>The hand, its pivot on the fingertip.</summary>
    public RectTransform Hand = null!;

    /// <summary>The ring a tap leaves, centred on the fingertip; it grows from its authored size.</summary>
    public RectTransform Ring = null!;

    private Image? ringImage;
    private Vector2 ringSize;
    private Color ringColor;
    private ShotPlayer? player;
    private Runtime.Gameplay.Controllers.LevelController? level;
    private CannonController? cannon;
    private Vector2 aimAtStart;
    private int shotsSeen;
    private float sinceShot = float.PositiveInfinity;

    protected override void Awake()
    {
        ringImage = Ring.GetComponent<Image>();
        ringSize = Ring.SizeDelta;
        ringColor = ringImage?.Color ?? Color.White;
        Hand.SceneObject.SetActive(false);
        Ring.SceneObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        player ??= World.FindFirst<ShotPlayer>();
        var active = World.Context.Get<GameManager>()?.levelManager.ActiveLevel.Value;
        if (player is null || active is not { IsDestroyed: false } || !active.TouchController.IsLocked)
        {
            Hide();
            return;
        }
        if (active != level)
            Begin(active);
        // Counted by the balls fired: the shot player forgets its shots once the last has gone.
        if (cannon is not null && cannon.bullets.Count > shotsSeen)
        {
            shotsSeen = cannon.bullets.Count;
            sinceShot = 0f;
        }
        else
            sinceShot += World.Time.DeltaTime;
        if (!player.IsPlaying && sinceShot >= RingSeconds)
        {
            Hide();
            return;
        }

        var pressed = sinceShot < PressSeconds ? PressDepth : 0f;
        var fingertip = Home + (AimPoint() - aimAtStart);
        Hand.SceneObject.SetActive(true);
        Hand.AnchoredPosition = fingertip - new Vector2(0f, pressed) - Letterbox.DesignFrame.Size / 2f;
        var ringShown = sinceShot < RingSeconds;
        Ring.SceneObject.SetActive(ringShown);
        if (!ringShown)
            return;
        var spread = Tween.QuintOut(0f, 1f, sinceShot, RingSeconds);
        Ring.AnchoredPosition = fingertip - Letterbox.DesignFrame.Size / 2f;
        Ring.SizeDelta = ringSize * (0.5f + spread);
        if (ringImage is not null)
            ringImage.Color = ringColor.WithAlpha(ringColor.A * (1f - spread));
    }

    private void Begin(Runtime.Gameplay.Controllers.LevelController active)
    {
        level = active;
        cannon = World.FindFirst<CannonController>();
        aimAtStart = AimPoint();
        shotsSeen = cannon?.bullets.Count ?? 0;
        sinceShot = float.PositiveInfinity;
    }

    private void Hide()
    {
        level = null;
        sinceShot = float.PositiveInfinity;
        if (Hand.SceneObject.ActiveSelf)
            Hand.SceneObject.SetActive(false);
        if (Ring.SceneObject.ActiveSelf)
            Ring.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Where the barrel aims, in canvas pixels: the point its finger-driven aim point would be at, so a hand that
    /// moved as far would have turned the barrel so.
    /// </summary>
    private Vector2 AimPoint()
    {
        if (cannon?.Gun is not { } gun || Camera.MainIn(World) is not { } camera)
            return aimAtStart;
        var screen = camera.WorldToScreenPoint(gun.Position + gun.Up * cannon.RotationOffset);
        return World.Require<CanvasSystem>().ScreenToCanvas(new Vector2(screen.X, screen.Y));
    }
}
