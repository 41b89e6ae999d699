using System.Numerics;
using Blockhouse.Engine.Logging;
using Blockhouse.Engine.Physics;

namespace Blockhouse.Engine.Tests.Physics;

/// <summary>
/// The engine knows no game: the grid's cell and the layers that never touch come from the runtime's options, set
/// by the game at start. Out of the box every layer touches every other.
/// </summary>
[Collection("Physics")]
public sealed class PhysicsOptionsTests
{
    private static readonly Vector2 Gravity = new(0, -29.43f);

    /// <summary>
    /// Blocks of the runtime's cell size are seamless: a box driven along a floor of separate blocks keeps its pace
    /// and height, whatever size the game gives its cells (plain Aether catches it on the seams).
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.6f)]
    [InlineData(2.5f)]
    public void A_box_slides_along_a_floor_of_blocks_of_the_runtimes_cell_size(float cell)
    {
        var s = Start(new PhysicsOptions { GridCellSize = cell }, Gravity);
        for (var i = 0; i < 40; i++)
        {
            PhysicsScene.Block(s, "floor", i * cell, 0).Size = new Vector2(cell, cell);
        }

        var walker = PhysicsScene.Body<BoxCollider>(s, "walker", new Vector2(cell, cell + 0.01f));
        walker.Size = new Vector2(cell / 2f, cell);
        walker.Friction = 0;
        var body = walker.AttachedBody!;
        Run(s, 10);
        var start = walker.GameObject.Position;
        var highest = start.Y;

        for (var i = 0; i < 300; i++)
        {
            body.Velocity = new Vector2(1.5f, body.Velocity.Y);
            Run(s, 1);
            highest = MathF.Max(highest, walker.GameObject.Position.Y);
        }

        Assert.Equal(1.5f * 6f, walker.GameObject.Position.X - start.X, 0.01f);
        Assert.Equal(walker.GameObject.Position.Y, highest, 0.005f);
        Assert.Equal(cell, s.Physics.GridCellSize);
    }

    /// <summary>Two boxes of one layer dropped onto each other: they stack unless the options set the layer apart from itself.</summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Layers_set_apart_in_the_options_never_touch(bool apart, bool stacked)
    {
        const int Layer = 3;
        var options = apart ? new PhysicsOptions { LayersApart = [(Layer, Layer)] } : new PhysicsOptions();
        var s = Start(options, Gravity);
        PhysicsScene.Block(s, "floor", 0, 0);
        var low = PhysicsScene.Body<BoxCollider>(s, "low", new Vector2(0, 1f));
        var high = PhysicsScene.Body<BoxCollider>(s, "high", new Vector2(0, 3f));
        low.Layer = Layer;
        high.Layer = Layer;
        Run(s, 120);

        Assert.Equal(!apart, s.Physics.GetLayerCollision(Layer, Layer));
        Assert.True(s.Physics.GetLayerCollision(Layer, PhysicsLayers.Default));
        // The floor's top is at 0.8 and the boxes are a unit high.
        Assert.Equal(1.3f, low.GameObject.Position.Y, 0.05f);
        Assert.Equal(stacked ? 1f : 0f, high.GameObject.Position.Y - low.GameObject.Position.Y, 0.05f);

        // The scene can still change what its options set.
        s.Physics.SetLayerCollision(Layer, Layer, apart);
        Assert.Equal(apart, s.Physics.GetLayerCollision(Layer, Layer));
    }

    [Fact]
    public void Out_of_the_box_every_layer_touches_every_other_and_a_cell_is_one_unit()
    {
        var s = Start(new PhysicsOptions(), Vector2.Zero);
        for (var a = 0; a < PhysicsLayers.Count; a++)
        {
            for (var b = 0; b < PhysicsLayers.Count; b++)
            {
                Assert.True(s.Physics.GetLayerCollision(a, b), $"layers {a} and {b}");
            }
        }

        Assert.Equal(1f, s.Physics.GridCellSize);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1.6f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_cell_of_no_size_is_refused(float cell) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new PhysicsOptions { GridCellSize = cell });

    private static Scene Start(PhysicsOptions options, Vector2 gravity)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, Log = new Log(writeToStderr: false) }) { PhysicsOptions = options };
        runtime.RegisterScene("T", s => s.Physics.Gravity = gravity);
        return runtime.StartScene("T");
    }

    private static void Run(Scene s, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            s.Runtime.RunFrame(FrameClock.FixedStep, new InputFrame());
        }
    }
}
