using System.Globalization;
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Building;
using Blockhouse.Game.Inventory;

namespace Blockhouse.Game.Flow;

/// <summary>
/// Keeps the level's guidance on screen: the goal line (hidden and shown again by its button and key), the
/// prompt for what the player stands at with its first-time hint, the note of each pick-up, and the name of the
/// slot or recipe under the pointer. It lives on the goal line's button; the labels are built with it.
/// </summary>
public sealed class Guidance : Behaviour
{
    /// <summary>The goal line is worked out again this often (frames): it reads the whole scene.</summary>
    public const int GoalEvery = 20;

    public const float NoteSeconds = 1.2f;
    public const float NoteRise = 50;

    /// <summary>Hints already shown are kept in the preferences under this prefix and the prompt's kind; losing the game clears them.</summary>
    public const string HintPrefix = "hint.";

    public UiText? goalText;
    public GameObject? goalBand;
    public UiText? promptText;
    public UiText? hintText;
    public UiText? noteText;
    public UiText? hoverText;

    private bool goalHidden;
    private int frames;
    private float noteAge = float.MaxValue;
    private string noteName = "";
    private int noteCount;
    private Vector2 noteStart;
    private string? hintKind;
    private Wording? words;
    private int goalState;
    private GoalReads goalReads;
    private readonly List<Vector2> goalSeenFromPlayer = [];
    private PromptPlace promptPlace;
    private bool hoverLooked;
    private GameObject? hoverTop;
    private HoverOn hoverContent;
    private (Vector2 Pointer, Vector2 Screen, float UiScale, int Version) hoverView;
    private int promptVersion;
    private bool promptCovered;
    private bool promptWorded;
    private readonly Dictionary<string, bool> seen = new(StringComparer.Ordinal);

    /// <summary>The goal line's text as last worked out ("" when there is none).</summary>
    public string Goal { get; private set; } = "";

    public bool GoalShown => !goalHidden && Goal.Length > 0;

    /// <summary>The prompt shown now, or null.</summary>
    public Prompt? Shown { get; private set; }

    /// <summary>The hint shown now ("" when none).</summary>
    public string Hint => hintText is { } h && h.GameObject.ActiveSelf ? h.Text : "";

    /// <summary>The last pick-up note, as "+1 dirt".</summary>
    public string Note { get; private set; } = "";

    public static Guidance? Of(Scene scene) => scene.FindComponent<Guidance>();

    /// <summary>The goal button: hides the goal line, or shows it again.</summary>
    public void ButtonGoal()
    {
        goalHidden = !goalHidden;
        Refresh();
    }

    /// <summary>Shows "+1 dirt" over the player; pick-ups of one kind in quick turn add up ("+3 dirt").</summary>
    public static void NotePickUp(Component near, string itemName)
    {
        var g = Of(near.Scene);
        if (g is null)
        {
            return;
        }

        g.noteCount = g.noteName == itemName && g.noteAge < NoteSeconds ? g.noteCount + 1 : 1;
        g.noteName = itemName;
        g.noteAge = 0;
        var name = g.noteCount == 1 ? ItemNames.Display(itemName) : ItemNames.Plural(itemName);
        g.Note = "+" + g.noteCount.ToString(CultureInfo.InvariantCulture) + " " + name;
        if (g.noteText is { } t)
        {
            t.Text = g.Note;
            t.GameObject.SetActive(true);
        }
    }

    protected override void Start()
    {
        if (noteText?.GameObject.GetComponent<UiRect>() is { } r)
        {
            noteStart = r.Position;
        }

        // A pick-up in the very first frame keeps its note.
        noteText?.GameObject.SetActive(noteAge <= NoteSeconds);
        Refresh();
    }

    protected override void Update()
    {
        if (++frames % GoalEvery == 0)
        {
            RefreshGoal(always: false);
        }

        RefreshPrompt();
        RefreshNote();
        RefreshHover();
    }

    /// <summary>Works out the goal line and the prompt now.</summary>
    public void Refresh()
    {
        RefreshGoal(always: true);
        RefreshPrompt(always: true);
    }

    private Wording Words => words ??= Wording.For(Runtime);

    private void RefreshGoal(bool always)
    {
        // Worked out again only when something it reads has changed: it walks the scene and makes its text.
        var state = GoalState.Of(Scene, Words, goalReads, goalSeenFromPlayer);
        if (!always && state == goalState && (goalReads & GoalReads.Blocks) == 0)
        {
            return;
        }

        goalState = state;
        Goal = GoalLine.Next(Scene, Words, out goalReads, goalSeenFromPlayer);
        if (goalText is not null)
        {
            goalText.Text = Goal;
        }

        goalBand?.SetActive(GoalShown);
    }

    private void RefreshPrompt(bool always = false)
    {
        // Worded again only when where the player stands, or the keys it names, change: the words cost the frame dear.
        var place = Prompts.PlaceAt(Scene);

        // An open inventory stands where the prompt is, and its panels let text show through.
        var covered = Controller.Of(this)?.longInventory is { ActiveInHierarchy: true };
        if (!always && promptWorded && place == promptPlace && Words.Version == promptVersion && covered == promptCovered)
        {
            return;
        }

        promptPlace = place;
        promptVersion = Words.Version;
        promptCovered = covered;
        promptWorded = true;
        var prompt = Prompts.Word(place, Words);
        Shown = prompt;
        if (promptText is not null)
        {
            promptText.Text = prompt?.Text ?? "";
            promptText.GameObject.SetActive(prompt is not null && !covered);
        }

        if (hintText is null)
        {
            return;
        }

        if (prompt is not { } p)
        {
            hintKind = null;
            hintText.GameObject.SetActive(false);
            return;
        }

        if (covered)
        {
            hintText.GameObject.SetActive(false);
            return;
        }

        if (hintKind == p.Kind)
        {
            return;
        }

        // The first time at a kind, its hint shows for as long as the player stays; after that, never again this game.
        hintKind = p.Kind;
        var first = FirstTime(p.Kind);
        hintText.Text = first ? p.Hint : "";
        hintText.GameObject.SetActive(first);
    }

    private bool FirstTime(string kind)
    {
        if (seen.ContainsKey(kind))
        {
            return false;
        }

        seen[kind] = true;
        var prefs = Runtime.Prefs;
        var key = HintPrefix + kind;
        if (prefs.GetInt(key, 0) == 1)
        {
            return false;
        }

        prefs.SetInt(key, 1);
        return true;
    }

    private void RefreshNote()
    {
        if (noteText is null || noteAge > NoteSeconds)
        {
            return;
        }

        noteAge += Time.DeltaTime;
        var share = Math.Clamp(noteAge / NoteSeconds, 0, 1);
        if (noteText.GameObject.GetComponent<UiRect>() is { } r)
        {
            r.Position = noteStart - new Vector2(0, NoteRise * share);
        }

        noteText.Color = noteText.Color.WithAlpha(1 - (share * share));
        if (noteAge > NoteSeconds)
        {
            noteText.GameObject.SetActive(false);
        }
    }

    /// <summary>The name of the item in the slot under the pointer, or of the recipe with what it takes.</summary>
    private void RefreshHover()
    {
        if (hoverText is null)
        {
            return;
        }

        // The pointer's target is looked for again only when the pointer, the window or the interface may have
        // changed, and the name made again only when the target or its slot's content did: the look walks the
        // whole interface, and the name is text.
        var pointer = Input.PointerPosition;
        var view = (pointer, Runtime.ScreenSize, Runtime.UiScale, Scene.InterfaceVersion);
        if (!hoverLooked || view != hoverView)
        {
            hoverTop = Scene.Runtime.EventSystem.TopTarget(Scene, pointer);
        }

        var content = HoverContent(Scene, hoverTop);
        if (hoverLooked && view == hoverView && content == hoverContent)
        {
            return;
        }

        hoverLooked = true;
        hoverContent = content;
        var text = HoverName(content);
        var shown = text.Length > 0;
        hoverText.Text = text;
        hoverText.GameObject.SetActive(shown);
        if (shown && hoverText.GameObject.GetComponent<UiRect>() is { } rect)
        {
            // Above the recipe tooltip when one shows (it stands to the upper right of the pointer), else just above the pointer.
            var (_, size) = rect.ScreenRect;
            var lift = 8f;
            var c = Controller.Of(this);
            if (c?.tutorialCraft is { ActiveSelf: true } tip && tip.GetComponent<UiRect>() is { } tipRect)
            {
                lift += tipRect.ScreenRect.Size.Y + 12;
            }

            rect.SetScreenCenter(pointer + new Vector2((size.X / 2) + 12, -lift - (size.Y / 2)));
        }

        // The label's own move and showing are not a change under the pointer worth looking again for.
        hoverView = (pointer, Runtime.ScreenSize, Runtime.UiScale, Scene.InterfaceVersion);
    }

    /// <summary>What the pointer rests on, named: "boat engine", or "boat engine: 4 iron bars, 1 furnace, 1 piston" for a recipe.</summary>
    public static string HoverName(Scene scene, Vector2 screen) =>
        HoverName(HoverContent(scene, scene.Runtime.EventSystem.TopTarget(scene, screen)));

    /// <summary>The recipe, or the item and count of the slot, that the target <paramref name="top"/> belongs to.</summary>
    private static HoverOn HoverContent(Scene scene, GameObject? top)
    {
        if (top is null)
        {
            return default;
        }

        var c = Controller.Of(scene);
        var inv = c?.player?.GetComponent<Inventory.Inventory>();
        for (var o = top; o is not null && c is not null; o = o.Parent)
        {
            if (o.GetComponent<CraftInventoryInfo>() is { } recipe)
            {
                return new(recipe, recipe.createName, recipe.createSize);
            }

            if (o.GetComponent<InventoryButton>() is { } slot && inv is not null && slot.index < inv.invName.Length && o.Name != "MoreItemButton")
            {
                return new(null, inv.invName[slot.index], inv.invSize[slot.index]);
            }

            if (o.GetComponent<ChestInventoryButton>() is { } cslot && Chest.Open(c) is { } chest && cslot.index < chest.invName.Length)
            {
                return new(null, chest.invName[cslot.index], chest.invSize[cslot.index]);
            }
        }

        return default;
    }

    private static string HoverName(HoverOn on)
    {
        if (on.Recipe is { } recipe)
        {
            return RecipeName(recipe.createName, recipe.createSize, recipe.requirementsName, recipe.requirementsValue);
        }

        return on.Size > 0 && on.Item is { } item ? ItemNames.Display(item) : "";
    }

    /// <summary>A recipe under the pointer, or the item and count of a slot; default for neither.</summary>
    private readonly record struct HoverOn(CraftInventoryInfo? Recipe, string? Item, int Size);

    /// <summary>"4 planks: 1 log", "boat engine: 4 iron bars, 1 furnace, 1 piston".</summary>
    public static string RecipeName(string name, int size, IReadOnlyList<string> requirements, IReadOnlyList<int> counts)
    {
        var made = size == 1 ? ItemNames.Display(name) : ItemNames.Count(name, size);
        var parts = new List<string>();
        for (var k = 0; k < requirements.Count; k++)
        {
            parts.Add(ItemNames.Count(requirements[k], counts[k]));
        }

        return made + ": " + string.Join(", ", parts);
    }
}
