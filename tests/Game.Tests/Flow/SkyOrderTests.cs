/*
 * Paints whole frames into a renderer that only keeps a list and reads the layering from that
 * list, where a later entry lies on top. The theory moves the sun or moon onto a corner button,
 * bursts a block there, steps once and lets FrameRenderer draw into RecordingRenderer. Overlaps
 * then limits the search to entries that touch the button's rectangle. Both rounds share one
 * session and one renderer.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Flow;

/// <summary>
/// The sky bodies and the break squares are world pictures: wherever they stand, the interface draws over them,
/// as when the sun rises behind the task button while the helicopter takes off.
/// </summary>
public sealed class SkyOrderTests
{
    /// <summary>Every draw of a frame in order: the picture's region (none for a plain square) and where it went.</summary>
    private sealed class RecordingRenderer : IRenderer
    {
        public List<(PixelRect? Source, Vector2 TopLeft, Vector2 Size)> Draws { get; } = [];

        /// <summary>
        /// Emptying the list here means that the indices compared later come from one frame, not
        /// from both rounds.
        /// </summary>
        public void BeginFrame(Color clear) => Draws.Clear();

        public void DrawTexture(Texture texture, PixelRect source, in ScreenQuad dest, Color tint) => Draws.Add((source, dest.TopLeft, dest.Size));

        /// <summary>
        /// The null source is what later tells a plain square from a picture.
        /// </summary>
        public void DrawRectangle(Vector2 topLeft, Vector2 size, Color color) => Draws.Add((null, topLeft, size));

        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
        {
        }

        public Vector2 MeasureText(string text, float fontSize) => TextMetrics.Approximate(text, fontSize);

        public void EndFrame()
        {
        }
    }

    [Theory]
    [InlineData("sun", "TaskButton")]
    [InlineData("moon", "TaskButton")]
    [InlineData("sun", "pauseButton")]
    public void A_sky_body_behind_a_corner_button_draws_before_it(string body, string button)
    {
        var s = GameFixture.Start();
        s.Step(30);
        var sky = s.Scene.Roots.First(r => r.Name == body);
        // Switched off so that it does not replace the position the test gives the body.
        sky.GetComponent<SunMoon>()!.Enabled = false;
        var target = s.Find(button)!;
        var (topLeft, size) = target.GetComponent<UiRect>()!.ScreenRect;
        var camera = s.Scene.MainCamera!;
        var renderer = new RecordingRenderer();
        for (var round = 0; round < 2; round++)
        {
            // Over the button, and a block's squares thrown there too.
            sky.Position = new Vector3(camera.ScreenToWorld(topLeft + size / 2), 0);
            var block = Templates.PlaceBlock(s.Scene, s.Controller!.blocksOri!, s.Controller.blocksCreated!, 6, Grid.Snap(camera.ScreenToWorld(topLeft + size / 2)));
            BreakParticles.Of(s.Controller)!.Burst(block);
            s.Step();
            new FrameRenderer().Draw(s.Runtime, renderer);

            var skyRect = sky.GetComponent<SpriteRenderer>()!.Sprite!.Rect;
            var buttonRect = target.GetComponent<UiImage>()!.Sprite!.Rect;
            // A missing picture gives -1, so skyAt is checked first; buttonAt > skyAt then also
            // proves that the button was drawn.
            var skyAt = renderer.Draws.FindIndex(d => d.Source == skyRect && Overlaps(d, topLeft, size));
            var buttonAt = renderer.Draws.FindLastIndex(d => d.Source == buttonRect && Overlaps(d, topLeft, size));
            // The width limit of 40 keeps larger plain rectangles out. If the last square comes
            // before the button, the earlier ones do too.
            var lastSquare = renderer.Draws.FindLastIndex(d => d.Source is null && d.Size.X < 40 && Overlaps(d, topLeft, size));
            Assert.True(skyAt >= 0, "the sky body is drawn");
            Assert.True(buttonAt > skyAt, $"the {button} ({buttonAt}) draws after the {body} ({skyAt})");
            Assert.True(lastSquare >= 0 && lastSquare < buttonAt, "the break squares draw under the button");
            s.Step(60);
        }
    }

    /// <summary>
    /// Strict comparisons, so shared edges do not count: with a button from x 100 to 150, a draw
    /// starting at 150 fails 150 &lt; 150.
    /// </summary>
    private static bool Overlaps((PixelRect? Source, Vector2 TopLeft, Vector2 Size) d, Vector2 topLeft, Vector2 size) =>
        d.TopLeft.X < topLeft.X + size.X && d.TopLeft.X + d.Size.X > topLeft.X
        && d.TopLeft.Y < topLeft.Y + size.Y && d.TopLeft.Y + d.Size.Y > topLeft.Y;
}
