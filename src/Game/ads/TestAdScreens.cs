using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Flow;
using static Blockhouse.Game.Content.UiFactory;

namespace Blockhouse.Game.Ads;

/// <summary>
/// What the simulated packages put on the screen: a banner strip at the top and full-screen overlays (test
/// ads, the test consent form) that the player closes with a click. They are drawn over every scene: a scene
/// load rebuilds whatever is up in the new scene, so an ad shown just before the level loads stays up.
/// </summary>
public sealed class TestAdScreens
{
    public const string FullScreenName = "TestAdScreen";
    public const string BannerName = "TestAdBanner";
    public const string CloseOperation = "CloseTestScreen";

    private const int BannerLayer = 90;
    private const int FullScreenLayer = 100;

    private readonly Runtime runtime;
    private readonly List<Overlay> open = [];
    private GameObject? banner;
    private bool bannerVisible;

    public TestAdScreens(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.SceneLoaded += (scene, _) => Rebuild(scene);
    }

    public bool BannerVisible => bannerVisible;

    /// <summary>The overlays now up, oldest first, by title.</summary>
    public IReadOnlyList<string> OpenTitles => open.Select(o => o.Title).ToList();

    /// <summary>The topmost overlay's object, or null.</summary>
    public GameObject? TopOverlay => open.Count > 0 ? open[^1].Object : null;

    public void SetBanner(bool visible)
    {
        bannerVisible = visible;
        banner?.SetActive(visible);
        if (visible && !GameObject.IsAlive(banner) && runtime.Scene is { } scene)
        {
            banner = BuildBanner(scene);
        }
    }

    /// <summary>
    /// Puts up an overlay; a click on it closes it and then runs <paramref name="onClosed"/>. An advertisement
    /// (<paramref name="holdsGame"/>) holds the game still while it is up, as a phone's system does.
    /// </summary>
    public void Open(string title, string note, Action onClosed, bool holdsGame = false)
    {
        var overlay = new Overlay(title, note, onClosed, holdsGame);
        open.Add(overlay);
        if (holdsGame)
        {
            PlayClock.Cover(runtime);
        }

        if (runtime.Scene is { } scene)
        {
            overlay.Object = BuildOverlay(scene, overlay);
        }
    }

    private void Close(Overlay overlay)
    {
        if (!open.Remove(overlay))
        {
            return;
        }

        if (GameObject.IsAlive(overlay.Object))
        {
            overlay.Object!.Scene.Destroy(overlay.Object);
        }

        if (overlay.HoldsGame)
        {
            PlayClock.Uncover(runtime);
        }

        overlay.OnClosed();
    }

    private void Rebuild(Scene scene)
    {
        banner = bannerVisible ? BuildBanner(scene) : null;
        foreach (var overlay in open)
        {
            overlay.Object = BuildOverlay(scene, overlay);
        }
    }

    private static GameObject BuildBanner(Scene scene)
    {
        var root = Canvas(scene, BannerName, BannerLayer);
        var size = new Vector2(AdSize.Banner.Width * 1.2f, AdSize.Banner.Height * 1.2f);
        var strip = Image(scene, root, "Strip", null, new Color(0.93f, 0.93f, 0.9f), TopCenter, Vector2.Zero, size, touchTarget: true);
        Label(scene, strip, "Text", "TEST BANNER", 26, Center, Vector2.Zero, size, colour: new Color(0.2f, 0.2f, 0.25f));
        return root;
    }

    private GameObject BuildOverlay(Scene scene, Overlay overlay)
    {
        var root = Canvas(scene, FullScreenName, FullScreenLayer + open.IndexOf(overlay));
        var shade = Stretched(scene, root, "Shade", new Color(0.05f, 0.05f, 0.08f), touchTarget: true);
        var frame = Rect(scene, root, "Frame", Center, Vector2.Zero, new Vector2(820, 300));
        Label(scene, frame, "Title", overlay.Title, 54, TopCenter, new Vector2(0, 40), new Vector2(820, 80));
        Label(scene, frame, "Note", overlay.Note, 26, TopCenter, new Vector2(0, 140), new Vector2(820, 40), colour: new Color(0.8f, 0.8f, 0.75f));
        Label(scene, frame, "Hint", "CLICK ANYWHERE TO CLOSE", 24, TopCenter, new Vector2(0, 220), new Vector2(820, 40), colour: new Color(0.6f, 0.6f, 0.6f));
        shade.AddComponent<UiButton>().OnClick(CloseOperation, () => Close(overlay));
        return root;
    }

    private sealed class Overlay(string title, string note, Action onClosed, bool holdsGame)
    {
        public bool HoldsGame { get; } = holdsGame;

        public string Title { get; } = title;

        public string Note { get; } = note;

        public Action OnClosed { get; } = onClosed;

        public GameObject? Object { get; set; }
    }
}
