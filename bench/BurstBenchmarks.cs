using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.World;

namespace Blockhouse.Bench;

/// <summary>
/// Crowds at 60 frames per second, on a floor above the level (<see cref="Arena"/>): the frame in which a chest of
/// 1,000 items is broken and the frames after it; 200 chickens walking about; the frame in which 50 TNT blocks go
/// off together and the frames after it. Each frame should stay under 2 ms; the benchmarks of several frames also
/// print the slowest single frame they saw. The chest spills over several frames: the frames after the break run
/// until every item has come out and lies still on the floor, and each iteration checks that they all do.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: Warmups, iterationCount: 12)]
public class BurstBenchmarks
{
    // The code of a blast or a spill runs once an iteration, so the runtime takes some thirty iterations to finish
    // compiling it (a blast frame costs 1.3 to 1.9 ms until then, about 0.5 ms after): fewer warm-ups measured the
    // compiler's progress, not the game.
    private const int Warmups = 40;

    private const int Items = 1_000;
    private const int Chickens = 200;
    private const int TntCount = 50;
    private const int AfterFrames = 120;

    /// <summary>Frames after the break: the spill (1,000 / <see cref="ChestSpill.ItemsPerFrame"/> frames), the items' fall and settling.</summary>
    private const int SpillFrames = 180;

    private Arena arena = null!;
    private Chest chest = null!;
    private readonly List<double> worstFrames = [];
    private List<GameObject> tnt = [];
    private double breakFrame;

    /// <summary>
    /// Whole spills before the measured ones, and a pause for the runtime's background compiler, so that the code of
    /// a spill runs compiled as in a game that has been played a while: the iterations of the breaking frame alone
    /// run it too seldom to get there (their times fell from 2.5 to 1.5 ms over twelve iterations).
    /// </summary>
    [GlobalSetup(Targets = [nameof(ChestSpillFrame), nameof(AfterSpill)])]
    public void WarmUpSpill()
    {
        for (var i = 0; i < 3; i++)
        {
            SetUpChest();
            ChestSpillFrame();
            arena.StepWorst(SpillFrames);
        }

        Thread.Sleep(500);
    }

    [IterationSetup(Target = nameof(ChestSpillFrame))]
    public void SetUpChest()
    {
        arena = new Arena();
        chest = arena.Place(ItemCatalogue.Find("chest")!.Index, 0, Arena.FloorRow + 1).GetComponent<Chest>()!;
        var dirt = ItemCatalogue.Find("dirt")!;
        var left = Items;
        for (var slot = 0; slot < Chest.SlotCount; slot++)
        {
            var size = slot == Chest.SlotCount - 1 ? left : Items / Chest.SlotCount;
            chest.SetSlot(slot, dirt.InventoryName, size, dirt.Index);
            left -= size;
        }

        arena.Session.Host.Step();

        // The arenas of earlier iterations are garbage by now: collected here, not in the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    /// <summary>The chest breaks: the first items are made and thrown out in this frame.</summary>
    [Benchmark]
    public void ChestSpillFrame()
    {
        chest.DropItems();
        Behaviour.Destroy(chest.GameObject);
        arena.Session.Host.Step();
    }

    [IterationSetup(Target = nameof(AfterSpill))]
    public void SetUpAfterSpill()
    {
        SetUpChest();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        ChestSpillFrame();
        breakFrame = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }

    /// <summary>A frame of the three seconds after the break, while the rest comes out and a thousand items fall and settle.</summary>
    [Benchmark(OperationsPerInvoke = SpillFrames)]
    public void AfterSpill() => worstFrames.Add(Math.Max(breakFrame, arena.StepWorst(SpillFrames)));

    /// <summary>Every item came out, and lies at rest on the floor, where the player can walk up and take it.</summary>
    [IterationCleanup(Target = nameof(AfterSpill))]
    public void CheckSpill()
    {
        // Above the level: the house has loose items of its own.
        var items = arena.Session.Scene.AllObjects
            .Where(o => o.ActiveInHierarchy && o.GetComponent<ItemInfo>() is not null && o.Position.Y > Arena.FloorRow * Templates.Cell)
            .ToList();
        if (items.Count != Items)
        {
            throw new InvalidOperationException($"{items.Count} items lie in the arena, not {Items}");
        }

        var floorTop = (Arena.FloorRow + 0.5f) * Templates.Cell;
        var off = items.Count(o => MathF.Abs(o.Position.Y - (floorTop + (Templates.ItemSize / 2))) > 0.05f || MathF.Abs(o.Position.X) > Arena.HalfWidth * Templates.Cell);
        var moving = items.Count(o => o.GetComponent<Rigidbody>() is not { IsSleeping: true });
        if (off > 0 || moving > 0)
        {
            throw new InvalidOperationException($"of the spilled items {off} do not lie on the floor and {moving} are still moving");
        }
    }

    [IterationSetup(Target = nameof(ChickensFrame))]
    public void SetUpChickens()
    {
        arena = new Arena();
        var template = arena.Controller.animalsFolder!.GetChild(0)!;
        for (var i = 0; i < Chickens; i++)
        {
            var x = (i - (Chickens / 2)) * 1.1f / Templates.Cell;
            LevelObjects.Chicken(arena.Session.Scene, template, Arena.OnFloor(x, 0.6f));
        }

        arena.Session.Host.Step(30);
    }

    /// <summary>A frame with 200 chickens walking, stopping and turning.</summary>
    [Benchmark(OperationsPerInvoke = AfterFrames)]
    public void ChickensFrame() => Watch();

    [IterationSetup(Target = nameof(TntBlastFrame))]
    public void SetUpTnt()
    {
        arena = new Arena();
        var time = arena.Session.Runtime.Time;
        var lit = time.GameTime;
        tnt = [];
        for (var i = 0; i < TntCount; i++)
        {
            tnt.Add(arena.Place(Game.Building.Items.Tnt, (i % 10) - 5, Arena.FloorRow + 1 + (i / 10)));
        }

        // Up to the frame before the fuses run out.
        var frame = arena.Session.Host.FrameTime;
        while (time.GameTime + frame < lit + Tnt.Fuse - 1e-4)
        {
            arena.Session.Host.Step();
        }
    }

    /// <summary>Fifty fuses run out in the same frame: fifty blasts, each clearing the blocks around it.</summary>
    [Benchmark]
    public void TntBlastFrame() => arena.Session.Host.Step();

    [IterationCleanup(Target = nameof(TntBlastFrame))]
    public void CheckBlast()
    {
        var unexploded = tnt.Count(t => !t.IsDestroyed && t.GetComponent<SpriteRenderer>() is { Visible: true });
        if (unexploded > 0)
        {
            throw new InvalidOperationException($"{unexploded} TNT blocks had not gone off in the measured frame");
        }
    }

    [IterationSetup(Target = nameof(AfterBlast))]
    public void SetUpAfterBlast()
    {
        SetUpTnt();
        TntBlastFrame();
        CheckBlast();
    }

    /// <summary>A frame of the two seconds after the blasts: the dropped items fall, the lingering blasts go.</summary>
    [Benchmark(OperationsPerInvoke = AfterFrames)]
    public void AfterBlast() => Watch();

    /// <summary>The slowest frame of each iteration, warm-up ones left out (the first iterations also compile code).</summary>
    [GlobalCleanup]
    public void Report()
    {
        if (worstFrames.Count > Warmups)
        {
            var measured = worstFrames.Skip(Warmups).Order().ToList();
            Console.WriteLine($"// slowest single frame of an iteration: median {measured[measured.Count / 2] / 1000:F3} ms, at most {measured[^1] / 1000:F3} ms");
        }
    }

    private void Watch() => worstFrames.Add(arena.StepWorst(AfterFrames));
}
