using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Flow;
using static Blockhouse.Game.Content.UiFactory;

namespace Blockhouse.Game.Content;

/// <summary>
/// Builds the guidance of the level: the goal line under the top row with its button (which the goal key works),
/// the prompt and first-time hint over the short bar, the pick-up note over the player and the hover name.
/// </summary>
public static class GuidanceHud
{
    public const string GoalButtonName = "GoalButton";
    public const string GoalOperation = "ButtonGoal";

    private const int Layer = 2;
    private const int HoverLayer = 17;

    /// <summary>Under the clock and the corner buttons, so it never runs into them on a narrow window.</summary>
    public const float GoalTop = 100;

    public const float GoalHeight = 38;
    public const float GoalWidth = 880;

    private static readonly Color Band = new(0.08f, 0.07f, 0.12f, 0.72f);
    private static readonly Color GoalColour = new(1f, 0.9f, 0.55f);
    private static readonly Color HintColour = new(0.8f, 0.86f, 1f);

    public static void Build(Scene scene)
    {
        var root = Canvas(scene, "guidanceUI", Layer, UiLayout.Play);
        var band = Image(scene, root, "GoalLine", null, Band, TopCenter, new Vector2(20, GoalTop), new Vector2(GoalWidth, GoalHeight));
        band.GetComponent<UiImage>()!.PreserveAspect = false;
        var goal = Label(scene, band, "GoalText", "", 20, Center, Vector2.Zero, new Vector2(GoalWidth - 16, GoalHeight), colour: GoalColour);

        // The button stays when the line is hidden, so a click (or the key) brings it back.
        var button = Button(scene, root, GoalButtonName, null, "?", TopCenter, new Vector2(-(GoalWidth / 2) - 4, GoalTop), new Vector2(GoalHeight, GoalHeight), 22);
        var guidance = Bind<Guidance>(button, GoalOperation, g => g.ButtonGoal);

        var prompt = Label(scene, root, "PromptText", "", 24, BottomCenter, new Vector2(0, -(InventoryPanels.AboveShortBar + 6)), new Vector2(1000, 32));
        var hint = Label(scene, root, "HintText", "", 20, BottomCenter, new Vector2(0, -(InventoryPanels.AboveShortBar + 40)), new Vector2(1000, 28), colour: HintColour);
        var note = Label(scene, root, "PickUpNote", "", 26, Center, new Vector2(0, -110), new Vector2(400, 34), colour: new Color(0.75f, 1f, 0.7f));

        var hoverRoot = Canvas(scene, "hoverUI", HoverLayer, UiLayout.Play);
        var hover = Label(scene, hoverRoot, "HoverName", "", 20, TopLeft, Vector2.Zero, new Vector2(560, 28), TextAlign.Left);
        hover.GetComponent<UiRect>()!.Pivot = Center;
        hover.SetActive(false);

        guidance.goalBand = band;
        guidance.goalText = goal.GetComponent<UiText>();
        guidance.promptText = prompt.GetComponent<UiText>();
        guidance.hintText = hint.GetComponent<UiText>();
        guidance.noteText = note.GetComponent<UiText>();
        guidance.hoverText = hover.GetComponent<UiText>();
    }
}
