/*
 * Reads a session and its scene and turns them into one indented JSON object, returned as a string
 * or written to a file. Write opens the root object and emits the sections in a fixed order,
 * passing the same writer to a helper for each of the larger ones. A helper writes its own
 * property name and must close whatever it opens, because the next section goes on at the root.
 * Absent parts don't stop the dump: a missing player or enemy becomes null, and a missing
 * inventory or controller leaves its sections empty. The text is complete before WriteFile touches
 * the disk, so an error while building it leaves the file alone.
 */
using System.Text;
using System.Text.Json;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;
using Blockhouse.Engine.Storage;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Inventory;

namespace Blockhouse;

/// <summary>
/// The state of a session as JSON (<c>--dump</c> and the script's <c>dump</c>): scene, clock, catalogue, globals,
/// the menus' focus, player, inventory, chests, the enemy, every object, the panels, the context buttons, notifications,
/// sounds, preferences and the log.
/// </summary>
public static class StateDump
{
    /// <summary>Panels of the scene roster, by field name.</summary>
    private static readonly (string Name, Func<Controller, GameObject?> Get)[] Panels =
    [
        ("pauseUI", c => c.pauseUI), ("taskUI", c => c.taskUI), ("dayTextUI", c => c.dayTextUI), ("dayUI", c => c.dayUI),
        ("deziraUI", c => c.deziraUI), ("sleepUI", c => c.sleepUI), ("errorNotificationUI", c => c.errorNotificationUI),
        ("gameEndUI", c => c.gameEndUI), ("gameWinUI", c => c.gameWinUI), ("settingsUI", c => c.settingsUI),
        ("skinUI", c => c.skinUI), ("longInventory", c => c.longInventory), ("chestInventory", c => c.chestInventory),
        ("furnaceInventory", c => c.furnaceInventory), ("craftingInventory", c => c.craftingInventory),
    ];

    /// <summary>Writes the dump safely (see <see cref="SafeFile"/>); throws <see cref="SafeFileException"/> and leaves the old file whole.</summary>
    public static void WriteFile(GameSession session, string path, bool createFolder = true) =>
        SafeFile.WriteText(path, ToJson(session), createFolder);

    public static string ToJson(GameSession session)
    {
        using var stream = new MemoryStream();
        // The writer has its own scope because it buffers: disposing it flushes the rest into the
        // stream. Reading the stream inside the block could give JSON that is cut short.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            Write(w, session);
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Write(Utf8JsonWriter w, GameSession session)
    {
        var rt = session.Runtime;
        var scene = session.Scene;
        var controller = session.Controller;
        w.WriteStartObject();
        w.WriteString("scene", scene.Name);
        w.WriteNumber("frame", rt.Time.FrameCount);
        // Game time keeps four decimals, while positions, speeds and sizes go through Round and
        // keep three.
        w.WriteNumber("gameTime", Math.Round(rt.Time.GameTime, 4));
        w.WriteNumber("timeScale", rt.Time.TimeScale);

        // The button the keys or the pad would press: the menus' focus.
        if (MenuFocus.Of(scene)?.Focused is { } focus)
        {
            w.WriteString("focus", focus.GameObject.Name);
        }
        else
        {
            // The key is written even without a menu or a focused button, so a reader can tell
            // "nothing focused" by its null.
            w.WriteNull("focus");
        }

        w.WriteStartArray("catalogue");
        foreach (var kind in ItemCatalogue.All)
        {
            w.WriteStartObject();
            w.WriteNumber("index", kind.Index);
            w.WriteString("name", kind.InventoryName);
            w.WriteString("block", kind.BlockName);
            w.WriteEndObject();
        }

        w.WriteEndArray();

        // These values are read through the Controller type and not through the scene's instance,
        // so they are present even where the scene has no controller.
        w.WriteStartObject("globals");
        w.WriteBoolean("globalSound", Controller.globalSound);
        w.WriteNumber("globalCoins", Controller.globalCoins);
        w.WriteNumber("globalScore", Controller.globalScore);
        w.WriteNumber("globalColor", Controller.globalColor);
        w.WriteNumber("globalDay", Controller.globalDay);
        w.WriteBoolean("globalLoaded", Controller.globalLoaded);
        w.WriteBoolean("globalFinish", Controller.globalFinish);
        w.WriteBoolean("globalStarted", Controller.globalStarted);
        w.WriteNumber("globalInvSelect", Controller.globalInvSelect);
        w.WriteNumber("time", Controller.time);
        w.WriteNumber("dayCount", Controller.dayCount);
        w.WriteEndObject();

        WritePlayer(w, session);
        WriteInventory(w, session);
        WriteChests(w, scene);
        WriteDezira(w, scene);
        WriteObjects(w, scene);

        // The object is opened and closed outside the null check, so without a controller it is
        // still there, but empty.
        w.WriteStartObject("panels");
        if (controller is not null)
        {
            foreach (var (name, get) in Panels)
            {
                var panel = get(controller);
                // A panel has three outcomes: a null field leaves its key out, a destroyed panel
                // gives false, and a living one tells whether it is active together with its
                // parents. The alive test comes first, so that a destroyed object is not asked for
                // its state.
                if (panel is not null)
                {
                    w.WriteBoolean(name, GameObject.IsAlive(panel) && panel.ActiveInHierarchy);
                }
            }
        }

        w.WriteEndObject();

        var touchControls = scene.FindComponent<OnScreenControls>();
        // False stands both for controls that are hidden and for a scene that has none.
        w.WriteBoolean("touchControlsShown", touchControls is not null && touchControls.Shown);

        w.WriteStartArray("buttonsUI");
        if (controller is not null)
        {
            foreach (var b in controller.buttonsUI)
            {
                // A missing or destroyed button is written as false and not skipped, so that each
                // position in the array matches the same position in buttonsUI. ActiveSelf looks
                // at the button's own switch, unlike the panels above, whose parents count too.
                w.WriteBooleanValue(GameObject.IsAlive(b) && b!.ActiveSelf);
            }
        }

        w.WriteEndArray();

        // What the guidance shows: the goal line (empty while hidden), the prompt and its hint, the last pick-up note.
        var guidance = Guidance.Of(scene);
        w.WriteStartObject("guidance");
        // The goal depends on GoalShown as well, so a goal that is set but hidden comes out empty;
        // the other three texts are empty only when there is none to read.
        w.WriteString("goal", guidance is { GoalShown: true } ? guidance.Goal : "");
        w.WriteString("prompt", guidance?.Shown?.Text ?? "");
        w.WriteString("hint", guidance?.Hint ?? "");
        w.WriteString("note", guidance?.Note ?? "");
        w.WriteEndObject();

        w.WriteStartArray("notifications");
        foreach (var n in Controller.NotificationHistory)
        {
            w.WriteStringValue(n);
        }

        w.WriteEndArray();

        w.WriteStartArray("sounds");
        foreach (var s in rt.Sounds)
        {
            w.WriteStartObject();
            w.WriteNumber("frame", s.Frame);
            w.WriteString("clip", s.Clip);
            w.WriteEndObject();
        }

        w.WriteEndArray();

        w.WriteStartObject("prefs");
        foreach (var (key, value) in rt.Prefs.All)
        {
            // Whole numbers stay JSON numbers and other values become strings, so a reader of this
            // section must be ready for both kinds.
            if (value is int i)
            {
                w.WriteNumber(key, i);
            }
            else
            {
                w.WriteString(key, value.ToString());
            }
        }

        w.WriteEndObject();

        w.WriteStartArray("log");
        foreach (var line in rt.Log.Lines)
        {
            w.WriteStringValue(line);
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WritePlayer(Utf8JsonWriter w, GameSession session)
    {
        var p = session.Player;
        // A destroyed player can still be referenced by the session, so it is tested for and
        // treated like no player at all.
        if (p is null || p.IsDestroyed)
        {
            w.WriteNull("player");
            return;
        }

        var obj = p.GameObject;
        var body = obj.GetComponent<Rigidbody>();
        // A player without a body is reported as standing still, with vx and vy both 0.
        var v = body?.Velocity ?? default;
        w.WriteStartObject("player");
        w.WriteNumber("x", Round(obj.Position.X));
        w.WriteNumber("y", Round(obj.Position.Y));
        w.WriteNumber("vx", Round(v.X));
        w.WriteNumber("vy", Round(v.Y));
        w.WriteBoolean("active", obj.ActiveInHierarchy);
        w.WriteNumber("health", p.health);
        w.WriteBoolean("move", p.move);
        w.WriteBoolean("walk", p.walk);
        w.WriteBoolean("left", p.left);
        w.WriteBoolean("right", p.right);
        w.WriteBoolean("ladderClimb", p.ladderClimb);
        w.WriteBoolean("grounded", p.grounded);
        w.WriteBoolean("sleep", p.sleep);
        w.WriteBoolean("hidden", p.hidden);
        w.WriteBoolean("inHeli", p.inHeli);
        w.WriteEndObject();
    }

    private static void WriteInventory(Utf8JsonWriter w, GameSession session)
    {
        w.WriteStartArray("inventory");
        var inv = session.Inventory;
        if (inv is not null)
        {
            // A slot is spread over three parallel arrays that share one index. The length of
            // invName sets the count, so the other two must be at least as long. Empty slots are
            // written too, which keeps the numbering unbroken.
            for (var i = 0; i < inv.invName.Length; i++)
            {
                WriteSlot(w, i, inv.invName[i], inv.invSize[i], inv.invIndex[i]);
            }
        }

        w.WriteEndArray();
    }

    /// <summary>
    /// Shared by the player's inventory and the chests, so both have the same shape. It writes an
    /// object without a property name and may therefore be called only while an array is open.
    /// </summary>
    internal static void WriteSlot(Utf8JsonWriter w, int slot, string name, int size, int index)
    {
        w.WriteStartObject();
        w.WriteNumber("slot", slot);
        w.WriteString("name", name);
        w.WriteNumber("size", size);
        w.WriteNumber("index", index);
        w.WriteEndObject();
    }

    private static void WriteChests(Utf8JsonWriter w, Scene scene)
    {
        w.WriteStartArray("chests");
        foreach (var obj in scene.AllObjects)
        {
            var chest = obj.GetComponent<Chest>();
            // Chests that are inactive, themselves or through a parent, are left out here, though
            // WriteObjects still lists their objects.
            if (chest is null || !obj.ActiveInHierarchy)
            {
                continue;
            }

            w.WriteStartObject();
            w.WriteNumber("x", Round(obj.Position.X));
            w.WriteNumber("y", Round(obj.Position.Y));
            w.WriteNumber("index", chest.index);
            w.WriteStartArray("slots");
            for (var i = 0; i < chest.invName.Length; i++)
            {
                // The same parallel layout as the player's inventory, with the slot numbers
                // starting again at 0 for each chest.
                WriteSlot(w, i, chest.invName[i], chest.invSize[i], chest.invIndex[i]);
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        w.WriteEndArray();
    }

    // The enemy joins the dump with her behaviour.

    private static void WriteDezira(Utf8JsonWriter w, Scene scene)
    {
        // A blast may have taken her: then there is nobody to list.
        var dezira = scene.FindWithTag("dezira")?.GetComponent<Game.Pursuer.Dezira>();
        // Null covers both a scene without an object of that tag and a tagged object that lacks
        // the component.
        if (dezira is null)
        {
            w.WriteNull("dezira");
            return;
        }

        var p = dezira.GameObject.Position;
        w.WriteStartObject("dezira");
        w.WriteNumber("x", Round(p.X));
        w.WriteNumber("y", Round(p.Y));
        w.WriteBoolean("ladderClimb", dezira.ladderClimb);
        w.WriteBoolean("right", dezira.right);
        w.WriteBoolean("left", dezira.left);
        w.WriteBoolean("move", dezira.move);
        w.WriteBoolean("grounded", dezira.grounded);
        w.WriteEndObject();
    }

    private static void WriteObjects(Utf8JsonWriter w, Scene scene)
    {
        w.WriteStartArray("objects");
        // Nothing is filtered out: inactive objects appear with "active" false, in the order in
        // which the scene holds them.
        foreach (var obj in scene.AllObjects)
        {
            w.WriteStartObject();
            w.WriteString("name", obj.Name);
            w.WriteString("tag", obj.Tag);
            w.WriteNumber("x", Round(obj.Position.X));
            w.WriteNumber("y", Round(obj.Position.Y));
            w.WriteBoolean("active", obj.ActiveInHierarchy);
            var rect = obj.GetComponent<UiRect>();
            // The screen fields exist only for objects with a UiRect, and "text" only for those
            // with a UiText, so a reader must test for these keys. The x and y above are the
            // object's own position, not its place on the screen.
            if (rect is not null)
            {
                var (tl, size) = rect.ScreenRect;
                w.WriteNumber("screenX", Round(tl.X));
                w.WriteNumber("screenY", Round(tl.Y));
                w.WriteNumber("width", Round(size.X));
                w.WriteNumber("height", Round(size.Y));
            }

            var text = obj.GetComponent<UiText>();
            if (text is not null)
            {
                w.WriteString("text", text.Text);
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
    }

    /// <summary>
    /// Rounds to three decimals, so 1.23456 becomes 1.235. An exact half goes to the even digit, as
    /// Math.Round does by default: 0.0625 becomes 0.062. The value must be finite, since the JSON
    /// writer accepts neither NaN nor infinity as a number.
    /// </summary>
    private static double Round(float v) => Math.Round(v, 3);
}
