/*
 * Checks that UiFadeIn fades a panel's children in over its duration, on a clock that a paused
 * game does not stop. The test advances frames by hand, draws into a Recorder and reads the alpha
 * of the one rectangle the scene has.
 */
using System.Numerics;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Engine.Tests.Interface;

public sealed class FadeTests
{
    /// <summary>Remembers the colours of the rectangles drawn.</summary>
    private sealed class Recorder : IRenderer
    {
        public List<Color> Rectangles { get; } = [];

        /// <summary>
        /// Cleared per frame, so index 0 below is the child's image in the latest draw.
        /// </summary>
        public void BeginFrame(Color clear) => Rectangles.Clear();

        public void DrawTexture(Texture texture, PixelRect source, in ScreenQuad dest, Color tint)
        {
        }

        public void DrawRectangle(Vector2 topLeft, Vector2 size, Color color) => Rectangles.Add(color);

        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
        {
        }

        public Vector2 MeasureText(string text, float fontSize) => TextMetrics.Approximate(text, fontSize);

        public void EndFrame()
        {
        }
    }

    [Fact]
    public void A_panel_fades_in_each_time_it_opens_even_with_the_game_paused()
    {
        GameObject? panel = null;
        var f = new Fixture(s =>
        {
            panel = s.CreateObject("pauseUI");
            panel.AddComponent<UiRect>().Stretch = true;
            panel.AddComponent<UiFadeIn>().Duration = 0.2f;
            var child = s.CreateObject("BG", panel);
            child.AddComponent<UiRect>().Stretch = true;
            child.AddComponent<UiImage>().Color = new Color(0, 0, 0, 0.5f);
        });
        var draw = new FrameRenderer();
        var r = new Recorder();
        f.Runtime.Time.TimeScale = 0;
        f.Frames(1, dt: 0.05f);
        draw.Draw(f.Runtime, r);
        // One frame of 0.05 is a quarter of the 0.2 duration, and a quarter of the image's own
        // alpha of 0.5 is 0.125.
        Assert.Equal(0.125f, r.Rectangles[0].A, 3);
        f.Frames(10, dt: 0.05f);
        draw.Draw(f.Runtime, r);
        Assert.Equal(0.5f, r.Rectangles[0].A, 3);

        panel!.SetActive(false);
        panel.SetActive(true);
        // No frame runs after reopening, so the fade stands at zero, where nothing is drawn at
        // all.
        draw.Draw(f.Runtime, r);
        Assert.Empty(r.Rectangles);
    }
}
