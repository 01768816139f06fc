using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Input;
using Engine.Reactive;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A pressable UI element. A press on it (or on anything below it in the hierarchy that it handles) sinks it by
/// <see cref="PressedSink"/> canvas pixels until release; a release inside its rectangle executes
/// <see cref="OnClick"/>, then the actions wired to it in content. A button that is not interactable ignores presses and clicks, and its image is dimmed.
/// Keys and the pad reach it through <see cref="FocusNavigation"/> and <see cref="ButtonShortcut"/>, which press it as a click does.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>How far a held button sinks, in canvas pixels.</summary>
    public const float PressedSink = 4f;

    /// <summary>What a not interactable button's image is multiplied by: greyed and half transparent.</summary>
    public static readonly Color DimmedTint = new(0.8f, 0.8f, 0.8f, 0.5f);

    /// <summary>Executed for each click; every button, clones included, has its own.</summary>
    public readonly Signal OnClick = new();

    /// <summary>Actions wired in content, called after the signal's subscribers.</summary>
    public WiredEvent? OnClickActions;

    /// <summary>The image that dims; the image on the button's own object when left empty.</summary>
    public Image? TargetImage;

    /// <summary>Takes the focus at the first key pressed while its panel is open, so Enter or the pad's south button presses it at once (the panel's main action).</summary>
    public bool FocusFirst;

    /// <summary>Pressed by Esc or the pad's east button while it is reachable: the button that closes its panel or goes back.</summary>
    public bool IsCancel;

    [Authored]
    private bool interactable = true;

    private RectTransform? rectTransform;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value)
                IsPressed = false;
            ApplyTint();
        }
    }

    /// <summary>True between a press on an interactable button and its release.</summary>
    public bool IsPressed { get; private set; }

    public void OnPointerDown(in PointerEvent pointer) => IsPressed = interactable;

    public void OnPointerUp(in PointerEvent pointer) => IsPressed = false;

    /// <summary>
    /// Shown, interactable, and what a press at its middle would reach: no other element that takes the pointer is
    /// drawn over it there. Keys and the pad press only a reachable button, as a click could.
    /// </summary>
    public bool IsReachable =>
        interactable && IsActiveAndEnabled && World.GetSystem<CanvasSystem>() is { } canvas
        && canvas.Reaches(rectTransform!.Rect.Center, SceneObject);

    /// <summary>The centre of the button in canvas pixels; focus moves between buttons by it.</summary>
    public Vector2 Center => rectTransform!.Rect.Center;

    public void OnPointerClick(in PointerEvent pointer)
    {
        var point = World.Require<CanvasSystem>().ScreenToCanvas(pointer.Position);
        if (rectTransform!.Rect.Contains(point))
            Press();
    }

    /// <summary>What a click on the button does, for keys and the pad: when interactable, executes <see cref="OnClick"/>, then the wired actions.</summary>
    public void Press()
    {
        if (!interactable)
            return;
        OnClick.Execute();
        OnClickActions?.Invoke();
    }

    protected internal override void Awake()
    {
        rectTransform = RectTransform.On(SceneObject);
        TargetImage ??= GetComponent<Image>();
        ApplyTint();
    }

    protected internal override void OnEnable() => World.GetSystem<FocusNavigation>()?.Add(this);

    protected internal override void OnDisable()
    {
        IsPressed = false;
        World.GetSystem<FocusNavigation>()?.Remove(this);
    }

    protected internal override void OnDestroy() => OnClick.Dispose();

    private void ApplyTint()
    {
        if (TargetImage is not null)
            TargetImage.Tint = interactable ? Color.White : DimmedTint;
    }
}
