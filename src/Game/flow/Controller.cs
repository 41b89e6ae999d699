using System.Collections;
using System.Globalization;
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Player;

namespace Blockhouse.Game.Flow;

/// <summary>
/// The spine of the game, on the main camera's object in both scenes: the game globals (static, alive for
/// the whole run), the scene roster (references set by the scene builders), notifications, the figure's
/// colouring, the end of the game and the erasing of saved progress.
/// </summary>
public sealed class Controller : Behaviour
{
    // ----- game globals: they keep their values across scene loads -----
    public static bool globalSound;
    public static int globalCoins;
    public static int globalScore;
    public static int globalColor;
    public static int globalDay;
    public static bool globalLoaded;
    public static bool globalFinish;
    public static bool globalStarted;
    public static int globalInvSelect;
    public static float time;
    public static int dayCount;

    /// <summary>Settings the game reads at start; the store-page links and the ad units live here.</summary>
    public static GameSettings Settings { get; set; } = GameSettings.Defaults;

    // ----- the scene roster -----
    public string globalGame = "";
    public Color[] stickColors = [];
    public GameObject? player;
    public GameObject? animalsFolder;
    public GameObject? blocksCreated;
    public GameObject? levelsFolder;
    public GameObject? blocksOri;
    public GameObject? itemsOri;
    public GameObject? waterEnd;
    public GameObject? secretRoom;
    public GameObject? boat;
    public GameObject? helicopter;
    public GameObject? pauseUI;
    public GameObject? taskUI;
    public GameObject? dayTextUI;
    public GameObject? dayUI;
    public GameObject? deziraUI;
    public GameObject? sleepUI;
    public GameObject? errorNotificationUI;
    public GameObject? gameEndUI;
    public GameObject? gameWinUI;
    public GameObject? pauseButton;
    public GameObject? joy;
    public GameObject? settingsUI;
    public GameObject? skinUI;
    public Sprite?[] onOff = new Sprite?[2];
    public Sprite? transparentSprite;
    public GameObject? blockCursor;
    public GameObject? explosion;
    public GameObject? healthBar;
    public UiText? dayCountText;
    public UiText? timeCountText;
    public AudioClip?[] sounds = [];
    public GameObject?[] buttonsUI = [];
    public Sprite?[] doorSprite = new Sprite?[2];
    public Sprite?[] wheatSprite = new Sprite?[2];
    public Sprite?[] carrotSprite = new Sprite?[2];
    public Sprite?[] melonSprite = new Sprite?[2];
    public Sprite?[] walkRunSprite = new Sprite?[2];
    public GameObject? moverInventory;
    public GameObject? tutorialCraft;
    public GameObject? tutorialOver;
    public GameObject?[] invButtons = [];
    public GameObject?[] cheButtons = [];
    public GameObject? longInventory;
    public GameObject? chestInventory;
    public GameObject? furnaceInventory;
    public GameObject? craftingInventory;
    public GameObject? shortInvFrame;
    public InventoryMover globalMover1 = new();
    public InventoryMover globalMover2 = new();
    public bool isDay;

    // ----- views of the built panels: each rides on its panel's root, where the panel's builder put it -----
    public EndPanelView? EndPanel => View<EndPanelView>(gameEndUI);

    public DayLabelView? DayText => View<DayLabelView>(dayTextUI);

    public DayLabelView? DayPanel => View<DayLabelView>(dayUI);

    public NotificationView? Notification => View<NotificationView>(errorNotificationUI);

    public SoundToggleView? SoundToggle => View<SoundToggleView>(settingsUI);

    public SkinPreviewView? SkinPreview => View<SkinPreviewView>(skinUI);

    public RecipePanelView? CraftingPanel => View<RecipePanelView>(craftingInventory);

    public RecipePanelView? FurnacePanel => View<RecipePanelView>(furnaceInventory);

    public RecipeTooltipView? Tooltip => View<RecipeTooltipView>(tutorialCraft);

    public ShortBarView? ShortBar => View<ShortBarView>(shortInvFrame?.Parent);

    private static T? View<T>(GameObject? root) where T : class => root?.GetComponent<T>();

    /// <summary>The sound toggle's picture for the current setting: <c>onOff</c> 0 when sound is on, 1 when off.</summary>
    public Sprite? SoundPicture => globalSound ? onOff[0] : onOff[1];

    /// <summary>When the next horror sting plays (game time; see <see cref="Save.Due"/>), and which of the pair it is.</summary>
    public double horrorDue = Save.Due.None;
    public int horrorStep;
    public float horrorNextWait;

    /// <summary>The latest messages pushed this run, at most <see cref="NotificationHistoryLength"/>, in order (the state dump lists them).</summary>
    public static List<string> NotificationHistory { get; } = new(NotificationHistoryLength);

    /// <summary>Messages kept in <see cref="NotificationHistory"/>: a locked door walked into over and over must not grow it for ever.</summary>
    public const int NotificationHistoryLength = 64;

    /// <summary>Puts every game global back to its first value, as at the start of the program.</summary>
    public static void ResetGlobals()
    {
        globalSound = false;
        globalCoins = 0;
        globalScore = 0;
        globalColor = 0;
        globalDay = 0;
        globalLoaded = false;
        globalFinish = false;
        globalStarted = false;
        globalInvSelect = 0;
        time = 0;
        dayCount = 0;
        NotificationHistory.Clear();
    }

    private readonly List<AudioSource> sources = [];
    private readonly List<Collider> probe = [];

    /// <summary>The game controller: the <see cref="Controller"/> on the main camera's object.</summary>
    public static Controller? Of(Component c) => Of(c.Scene);

    public static Controller? Of(Scene scene)
    {
        var cam = scene.MainCamera;
        return cam is null || cam.IsDestroyed ? null : onCamera.Get(cam.GameObject);
    }

    // Most behaviours ask for the controller every frame, past the camera's six audio sources. Scenes run one at
    // a time (the game globals are static, so the tests' fixture turns off running tests in parallel), but not
    // always on the same thread: each thread keeps its own cache, which no other thread ever writes.
    [ThreadStatic]
    private static ComponentCache<Controller> onCamera;

    /// <summary>The audio sources of the controller's object, by position.</summary>
    public AudioSource? Source(int index)
    {
        sources.Clear();
        GameObject.GetComponents(sources);
        return index >= 0 && index < sources.Count ? sources[index] : null;
    }

    public AudioClip? Sound(int index) => index >= 0 && index < sounds.Length ? sounds[index] : null;

    /// <summary>Plays a clip of the sound table on one of the controller's sources, when sound is on.</summary>
    public void PlaySound(int sourceIndex, int soundIndex)
    {
        if (!globalSound)
        {
            return;
        }

        var source = Source(sourceIndex);
        var clip = Sound(soundIndex);
        if (source is null || clip is null)
        {
            return;
        }

        source.Clip = clip;
        source.Play();
    }

    /// <summary>Plays a source's own clip, when sound is on.</summary>
    public void PlaySource(int sourceIndex)
    {
        if (globalSound)
        {
            Source(sourceIndex)?.Play();
        }
    }

    // ----- scene start -----

    protected override void Awake()
    {
        var prefs = Runtime.Prefs;
        globalSound = prefs.GetInt("globalSound", 1) == 1;
        globalCoins = prefs.GetInt("globalCoins", 0);
        globalColor = prefs.GetInt("globalColor", 0);
        globalDay = prefs.GetInt("globalDay", 1);
        if (stickColors.Length > 0)
        {
            globalColor = Stored("globalColor", globalColor, 0, stickColors.Length - 1, 0);
        }

        globalDay = Stored("globalDay", globalDay, 1, NextButton.LastDay, 1);
        globalInvSelect = 0;
        globalFinish = false;
        globalStarted = false;

        var sceneName = Runtime.ActiveSceneName;
        if (sceneName == "Menu")
        {
            prefs.SetInt("globalDay", 1);
            time = Random.Range(0, 24);
            SoundToggle?.Picture?.Sprite = SoundPicture;
            ColorSkinPreview();
        }
        else if (sceneName == "Level")
        {
            ShowDay(globalDay);
            StartRoutine(WaitAndPlayHororMusic(1, Random.Range(18, 23)));
            ColorizeStick();
            var p = player?.GetComponent<Player.Player>();
            if (p is not null)
            {
                p.health = 100;
            }

            time = 12;
        }

        dayCount = 1;
        if (sceneName == "Level")
        {
            globalLoaded = prefs.GetInt("globalLoaded", 0) == 1;
            globalScore = globalLoaded ? prefs.GetInt("globalScore", 0) : 0;
            StartRoutine(WaitAndGlobalTimer());
        }

        if (Runtime.Platform == Engine.Platform.Android)
        {
            globalGame = Settings.AndroidStorePage;
        }
        else if (Runtime.Platform == Engine.Platform.IPhone)
        {
            globalGame = Settings.IPhoneStorePage;
        }

        Time.TargetFrameRate = 240;
    }

    /// <summary>
    /// A stored number the game shows or indexes with, kept within what it can show: one outside (a hand-edited or
    /// damaged file) gives <paramref name="fallback"/> for this run and one log line; the file is left as it is.
    /// </summary>
    private int Stored(string key, int value, int least, int most, int fallback)
    {
        if (value >= least && value <= most)
        {
            return value;
        }

        Runtime.Log.Error($"preferences: \"{key}\" is {value}, outside {least} to {most}; using {fallback}");
        return fallback;
    }

    /// <summary>Colours the figure of the skin preview with the chosen figure colour.</summary>
    public void ColorSkinPreview()
    {
        var preview = SkinPreview;
        if (preview is null || globalColor < 0 || globalColor >= stickColors.Length)
        {
            return;
        }

        foreach (var img in preview.Figure)
        {
            img.Color = stickColors[globalColor];
        }
    }

    /// <summary>Writes "DAY n" on the corner day text and on the day panel.</summary>
    public void ShowDay(int day)
    {
        var text = "DAY " + day.ToString(CultureInfo.InvariantCulture);
        DayText?.Label?.Text = text;
        DayPanel?.Label?.Text = text;
    }

    // ----- every frame -----

    protected override void Update()
    {
        if (!GameObject.IsAlive(tutorialOver) || tutorialCraft is null)
        {
            return;
        }

        // The recipe tooltip follows the pointer.
        var rect = tutorialCraft.GetComponent<UiRect>();
        if (rect is not null)
        {
            rect.SetScreenCenter(Input.PointerPosition + TooltipOffset(rect));
        }
    }

    private static Vector2 TooltipOffset(UiRect rect)
    {
        // Beside the pointer rather than under it, so the recipe stays visible.
        var (_, size) = rect.ScreenRect;
        return new Vector2(size.X / 2f + 12f, -size.Y / 2f - 12f);
    }

    // ----- operations -----

    /// <summary>Shows a message on the notification panel; a second call replaces the text and restarts the panel.</summary>
    public void PushNotification(string message, int fontSize)
    {
        RememberNotification(message);
        var panel = errorNotificationUI;
        if (panel is null)
        {
            return;
        }

        var label = Notification?.Message;
        if (label is not null)
        {
            label.Text = message;
            label.FontSize = fontSize;
        }

        panel.GetComponent<Animator>()?.SetTrigger("fade");
    }

    /// <summary>Adds a message to <see cref="NotificationHistory"/>, the oldest going once it is full.</summary>
    public static void RememberNotification(string message)
    {
        if (NotificationHistory.Count == NotificationHistoryLength)
        {
            NotificationHistory.RemoveAt(0);
        }

        NotificationHistory.Add(message);
    }

    /// <summary>Colours the eleven parts of the player figure with the chosen colour.</summary>
    public void ColorizeStick()
    {
        if (player is null || globalColor < 0 || globalColor >= stickColors.Length)
        {
            return;
        }

        var colour = stickColors[globalColor];
        foreach (var path in Player.Player.FigurePartPaths)
        {
            var part = player.GetChildAtPath(path);
            var sprite = part?.GetComponent<SpriteRenderer>();
            if (sprite is not null)
            {
                sprite.Color = colour;
            }
        }
    }

    /// <summary>Writes the clock as a 12-hour text such as "7:00 PM".</summary>
    public void RefreshTime()
    {
        if (timeCountText is null)
        {
            return;
        }

        timeCountText.Text = ClockText(time);
    }

    public static string ClockText(float hours)
    {
        var h = (int)MathF.Floor(hours);
        if (h < 0 || h >= ClockTexts.Length)
        {
            return FormatClock(hours, h);
        }

        // The clock shows whole hours only: each text is made once.
        return ClockTexts[h] ??= FormatClock(hours, h);
    }

    private static readonly string?[] ClockTexts = new string?[25];

    private static string FormatClock(float hours, int h) => hours >= 13
        ? (h - 12).ToString(CultureInfo.InvariantCulture) + ":00 PM"
        : h.ToString(CultureInfo.InvariantCulture) + ":00 AM";

    /// <summary>The first solid block with free space above it, or a new ground block at the origin.</summary>
    public GameObject FindClearPosition()
    {
        var blocks = new List<GameObject>();
        Scene.FindAllWithTag("block", blocks);
        foreach (var block in blocks)
        {
            var own = block.GetComponent<Collider>();
            if (own is { IsTrigger: true })
            {
                continue;
            }

            var p = block.Position2;
            var a = FirstAt(p + new Vector2(0, 1.6f));
            var b = FirstAt(p + new Vector2(0, 3.2f));
            if (a is null && b is null)
            {
                return block;
            }

            if (a is null && b is not null && !b.IsTrigger)
            {
                return block;
            }

            if (b is null && a is not null && !a.IsTrigger)
            {
                return block;
            }
        }

        var template = this.BlockTemplate(Items.Grass);
        if (template is null)
        {
            throw new InvalidOperationException("the block templates are missing");
        }

        var clone = Instantiate(template, Vector3.Zero, blocksCreated);
        clone.SetActive(true);
        return clone;
    }

    private Collider? FirstAt(Vector2 centre)
    {
        probe.Clear();
        Physics.OverlapBox(centre, new Vector2(0.3f, 0.3f), 0, probe);
        return probe.Count > 0 ? probe[0] : null;
    }

    /// <summary>The end of the game: once per game, at zero health or when "Stick" falls into the delete area.</summary>
    public void GameEnd(GameEnding how)
    {
        if (globalFinish)
        {
            return;
        }

        PlaySound(4, 7);
        globalFinish = true;
        player?.SetActive(false);
        Save.Saves.GameOver(Scene);
        DeleteSaved();
        StartRoutine(CallShowGameEnd(how));
    }

    /// <summary>Erases saved progress, the saved game with it, but keeps the sound setting and the coins.</summary>
    public void DeleteSaved()
    {
        Save.Saves.StoreOf(Runtime).Delete();
        var prefs = Runtime.Prefs;
        prefs.DeleteAll();
        prefs.SetInt("globalLoaded", 0);
        prefs.SetInt("globalSound", globalSound ? 1 : 0);
        prefs.SetInt("globalCoins", globalCoins);
    }

    // ----- routines -----

    private IEnumerator WaitAndGlobalTimer()
    {
        yield return Wait.Seconds(0.2f);
        globalStarted = true;
    }

    // The stings go on for the whole level: one routine loops rather than starting a new one each round. A restored
    // game has set where the loop stands, and the waits given here are not used.
    private IEnumerator WaitAndPlayHororMusic(float waitTime1, float waitTime2)
    {
        if (!Save.Due.IsSet(horrorDue))
        {
            horrorStep = 0;
            horrorNextWait = waitTime2;
            horrorDue = Save.Due.In(this, waitTime1);
        }

        while (true)
        {
            yield return Wait.Until(horrorDue);
            if (horrorStep == 0)
            {
                PlaySound(5, 15);
                horrorStep = 1;
                horrorDue = Save.Due.In(this, horrorNextWait);
            }
            else
            {
                PlaySound(5, 16);
                var first = Random.Range(7, 13);
                horrorNextWait = Random.Range(18, 23);
                horrorStep = 0;
                horrorDue = Save.Due.In(this, first);
            }
        }
    }

    private IEnumerator CallShowGameEnd(GameEnding how)
    {
        yield return Wait.Seconds(0.7f);
        ShowGameEnd(how);
    }

    /// <summary>Shows the end panel with the score and how the game ended.</summary>
    public void ShowGameEnd(GameEnding how)
    {
        var panel = EndPanel;
        panel?.Score?.Text = "SCORE: " + globalScore.ToString(CultureInfo.InvariantCulture);
        panel?.Ending?.Text = GameEndings.Text(how);
        gameEndUI?.SetActive(true);
    }
}
