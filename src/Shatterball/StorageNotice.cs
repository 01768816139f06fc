using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;

namespace Shatterball;

/// <summary>
/// Tells the player, once a run and in the window, that progress is not being saved: at start when the data folder
/// could not be made, or at the first save that cannot write the preferences. The card sits over everything for a
/// few seconds and lets the pointer through, so play goes on under it; the log holds the folder and the reason.
/// </summary>
internal sealed class StorageNotice : Component
{
    public const string Title = "Progress is not being saved";

    public const string Body = "The game's data folder cannot be written.\nPlay on: what was saved before is kept,\nand the log says what went wrong.";

    /// <summary>Long enough to read two short lines twice.</summary>
    public const float ShownSeconds = 10f;

    // Over the screens, the consent panel and the advertising cards.
    private const int SortingOrder = 1000;

    private PreferencesStore preferences = null!;
    private SceneObject card = null!;
    private bool folderUnusable;
    private float hideAt = float.NaN;

    /// <summary>True from the moment the card appears; it appears once.</summary>
    public bool HasShown => !float.IsNaN(hideAt);

    public bool IsShowing => card.ActiveSelf;

    /// <summary>The notice on an object of its own that no scene change removes; hidden until there is something to say.</summary>
    public static StorageNotice Create(World world, PreferencesStore preferences, bool folderUnusable)
    {
        var root = world.CreateObject("Storage Notice", world.Scenes.Persistent);
        var notice = root.AddComponent<StorageNotice>();
        notice.preferences = preferences;
        notice.folderUnusable = folderUnusable;
        notice.card = CreateCard(world, root);
        notice.card.SetActive(false);
        return notice;
    }

    protected override void Update()
    {
        if (!HasShown)
        {
            if (folderUnusable || preferences.SaveFailure is not null)
                Show();
            return;
        }
        if (card.ActiveSelf && World.Time.RealTime >= hideAt)
            card.SetActive(false);
    }

    private void Show()
    {
        hideAt = World.Time.RealTime + ShownSeconds;
        card.SetActive(true);
    }

    /// <summary>
    /// A white card with the art direction's 48 px margins, just under the HUD's strip at the top of the view and
    /// clear of the consent card below it.
    /// </summary>
    private static SceneObject CreateCard(World world, SceneObject root)
    {
        var card = Child(world, root, "Card");
        var cardRect = card.AddComponent<RectTransform>();
        cardRect.AnchorMin = cardRect.AnchorMax = new Vector2(0.5f, 1f);
        cardRect.Pivot = new Vector2(0.5f, 1f);
        cardRect.SizeDelta = new Vector2(Letterbox.DesignWidth - 2f * 48f, 240f);
        cardRect.AnchoredPosition = new Vector2(0f, -156f);
        var panel = card.AddComponent<Image>();
        panel.Color = Color.White;
        panel.CornerRadius = 40f;
        panel.Shadow = true;
        panel.TakesPointer = false;
        panel.SortingOrder = SortingOrder;

        Label(world, card, "Title", Title, 48f, FontWeight.Bold, new Vector2(0f, 64f), new Vector2(920f, 64f));
        Label(world, card, "Body", Body, 34f, FontWeight.Regular, new Vector2(0f, -32f), new Vector2(920f, 130f));
        return card;
    }

    private static void Label(World world, SceneObject card, string name, string text, float size, FontWeight weight, Vector2 position, Vector2 extent)
    {
        var obj = Child(world, card, name);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = extent;
        rect.AnchoredPosition = position;
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Weight = weight;
        label.SortingOrder = SortingOrder;
    }

    private static SceneObject Child(World world, SceneObject parent, string name)
    {
        var child = world.CreateObject(name, world.Scenes.Persistent);
        child.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        return child;
    }
}
