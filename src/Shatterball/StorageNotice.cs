using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;

namespace Shatterball;

/// <summary>
/// Tells the player, in the window, what happened to the saved progress, each thing once a run: that it starts afresh
/// as asked and where the earlier one is kept, that progress is not
/// being saved (the data folder could not be made, or a save could not write the preferences), that another
/// Shatterball is saving in the same folder, or that a saved value could not be read and was restored from the backup
/// or kept aside. One card at a time sits over everything for a few seconds and lets the pointer through, so play
/// goes on under it; the log holds the folder and the reason.
/// </summary>
internal sealed class StorageNotice : Component
{
    public const string Title = "Progress is not being saved";

    public const string Body = "The game's data folder cannot be written.\nPlay on: what was saved before is kept,\nand the log says what went wrong.";

    public const string InUseTitle = "Another Shatterball is open";

    public const string InUseBody = "Progress is already being saved by another\nShatterball in this data folder, so this one\nplays on without saving.";

    public const string ResetTitle = "Progress starts afresh";

    /// <summary>Long enough to read three short lines twice.</summary>
    public const float ShownSeconds = 10f;

    // Over the screens, the consent panel and the advertising cards.
    private const int SortingOrder = 1000;

    private PreferencesStore preferences = null!;
    private SceneObject card = null!;
    private TextLabel title = null!;
    private TextLabel body = null!;
    private bool folderUnusable;
    private bool folderInUse;
    private bool notSavedShown;
    private bool resetShown;
    private int recoveriesShown;
    private double hideAt = double.NaN;

    /// <summary>True from the moment the first card appears.</summary>
    public bool HasShown => !double.IsNaN(hideAt);

    public bool IsShowing => card.ActiveSelf;

    /// <summary>The notice on an object of its own that no scene change removes; hidden until there is something to say.</summary>
    /// <param name="folderUnusable">The data folder could not be made: nothing is saved in this run.</param>
    /// <param name="folderInUse">Another Shatterball holds the data folder: nothing is saved in this run.</param>
    public static StorageNotice Create(World world, PreferencesStore preferences, bool folderUnusable, bool folderInUse = false)
    {
        var root = world.CreateObject("Storage Notice", world.Scenes.Persistent);
        var notice = root.AddComponent<StorageNotice>();
        notice.preferences = preferences;
        notice.folderUnusable = folderUnusable;
        notice.folderInUse = folderInUse;
        notice.card = CreateCard(world, root, out notice.title, out notice.body);
        notice.card.SetActive(false);
        return notice;
    }

    /// <summary>The title and the lines of the card about a value that could not be read.</summary>
    public static (string Title, string Body) RecoveryTexts(PreferencesRecovery recovery)
    {
        var what = recovery.Description;
        var aside = recovery.KeptAside is { } path ? $"is kept as {Path.GetFileName(path)}" : "stays where it is, and nothing is saved over it";
        return recovery.FromBackup
            ? ($"{char.ToUpperInvariant(what[0])}{what[1..]} restored from the backup",
                $"The saved {what} could not be read, so the copy\nfrom the save before it was loaded. The unreadable\nfile {aside}.")
            : ($"Saved {what} could not be read",
                $"The game starts it afresh. The unreadable file\n{aside};\nthe log says what was wrong with it.");
    }

    /// <summary>The lines of the card that says where the progress of before a fresh start is kept.</summary>
    public static string ResetBody(string keptAs) =>
        $"Your earlier progress and settings are kept\nin the data folder as {Path.GetFileName(keptAs)};\nthe log says where that folder is.";

    protected override void Update()
    {
        if (card.ActiveSelf)
        {
            if (World.Time.RealTime >= hideAt)
                card.SetActive(false);
            return;
        }
        if (!resetShown && preferences.KeptAsideAtStart.Count > 0)
        {
            resetShown = true;
            Show(ResetTitle, ResetBody(preferences.KeptAsideAtStart[0]));
        }
        else if ((folderUnusable || folderInUse || preferences.SaveFailure is not null) && !notSavedShown)
        {
            notSavedShown = true;
            if (folderInUse)
                Show(InUseTitle, InUseBody);
            else
                Show(Title, Body);
        }
        else if (recoveriesShown < preferences.Recoveries.Count)
        {
            var (cardTitle, cardBody) = RecoveryTexts(preferences.Recoveries[recoveriesShown++]);
            Show(cardTitle, cardBody);
        }
    }

    private void Show(string cardTitle, string cardBody)
    {
        title.Text = cardTitle;
        body.Text = cardBody;
        hideAt = World.Time.RealTime + ShownSeconds;
        card.SetActive(true);
    }

    /// <summary>
    /// A white card with the art direction's 48 px margins, just under the HUD's strip at the top of the view and
    /// clear of the consent card below it.
    /// </summary>
    private static SceneObject CreateCard(World world, SceneObject root, out TextLabel title, out TextLabel body)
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

        title = Label(world, card, "Title", 48f, FontWeight.Bold, new Vector2(0f, 64f), new Vector2(920f, 64f));
        body = Label(world, card, "Body", 34f, FontWeight.Regular, new Vector2(0f, -32f), new Vector2(920f, 130f));
        return card;
    }

    private static TextLabel Label(World world, SceneObject card, string name, float size, FontWeight weight, Vector2 position, Vector2 extent)
    {
        var obj = Child(world, card, name);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = extent;
        rect.AnchoredPosition = position;
        var label = obj.AddComponent<TextLabel>();
        label.FontSize = size;
        label.Weight = weight;
        label.SortingOrder = SortingOrder;
        return label;
    }

    private static SceneObject Child(World world, SceneObject parent, string name)
    {
        var child = world.CreateObject(name, world.Scenes.Persistent);
        child.Transform.SetParent(parent.Transform, keepWorldPlacement: false);
        return child;
    }
}
