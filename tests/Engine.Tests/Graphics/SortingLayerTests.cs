using System.Numerics;
using Blockhouse.Engine.Graphics;

namespace Blockhouse.Engine.Tests.Graphics;

/// <summary>
/// The drawing layers are the game's, set on the runtime at start: sprites draw back to front in the runtime's
/// order, whatever order they were made in, and a name not in the list draws on "Default".
/// </summary>
public sealed class SortingLayerTests
{
    [Theory]
    [InlineData("Front,Default,Back", "Back,Nowhere,Front,Default", "3,2,4,1")]
    [InlineData("Back,Default,Front", "Back,Nowhere,Front,Default", "1,2,4,3")]
    [InlineData("Back,Front", "Front,Default,Back,Nowhere", "3,1,2,4")]
    public void Sprites_draw_in_the_order_of_the_runtimes_layers(string layers, string made, string drawn)
    {
        var picture = new Sprite("dot", new Texture(16, 16), new PixelRect(0, 0, 16, 16));
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = new Logging.Log(writeToStderr: false) })
        {
            SortingLayers = new SortingLayers(layers.Split(',')),
        };
        var names = made.Split(',');
        runtime.RegisterScene("T", s =>
        {
            var camera = s.CreateObject("camera");
            camera.Tag = "MainCamera";
            camera.AddComponent<Camera>();
            for (var i = 0; i < names.Length; i++)
            {
                var sprite = s.CreateObject(names[i]).AddComponent<SpriteRenderer>();
                sprite.Sprite = picture;
                sprite.Color = new Color(i + 1, 1, 1);
                sprite.SortingLayer = names[i];
            }
        });
        runtime.StartScene("T");
        var renderer = new TintRecorder();

        new FrameRenderer().Draw(runtime, renderer);

        Assert.Equal(drawn, string.Join(",", renderer.Tints));
    }
}
