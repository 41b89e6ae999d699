using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.World;

namespace Blockhouse.Bench;

/// <summary>
/// Crowds at 60 frames per second, on a floor above the level (<see cref="Arena"/>): the frame in which a chest of
/// 1,000 items is broken and the frames after it; 200 chickens walking about; the frame in which 50 TNT blocks go
/// off together and the frames after it. Each frame should stay under 2 ms; the benchmarks of several frames also
/// print the slowest single frame they saw.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12)]
public class BurstBenchmarks
{
    private const int Items = 1_000;
    private const int Chickens = 200;
    private const int TntCount = 50;
    private const int AfterFrames = 120;

    private Arena arena = null!;
    private Chest chest = null!;
    private readonly List<double> worstFrames = [];
    private List<GameObject> tnt = [];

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
    }

    /// <summary>The chest breaks: every item is made and thrown out in this one frame.</summary>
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
        ChestSpillFrame();
        if (CountItems() < Items)
        {
            throw new InvalidOperationException($"the chest spilled only {CountItems()} items");
        }
    }

    /// <summary>A frame of the two seconds after the spill, while a thousand items fall and settle.</summary>
    [Benchmark(OperationsPerInvoke = AfterFrames)]
    public void AfterSpill() => Watch();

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
            tnt.Add(arena.Place(WorldTemplates.TntIndex, (i % 10) - 5, Arena.FloorRow + 1 + (i / 10)));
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

    /// <summary>The slowest frame of each iteration, warm-up ones left out (the first few iterations also compile code).</summary>
    [GlobalCleanup]
    public void Report()
    {
        if (worstFrames.Count > 2)
        {
            var measured = worstFrames.Skip(2).Order().ToList();
            Console.WriteLine($"// slowest single frame of an iteration: median {measured[measured.Count / 2] / 1000:F3} ms, at most {measured[^1] / 1000:F3} ms");
        }
    }

    private void Watch() => worstFrames.Add(arena.StepWorst(AfterFrames));

    private int CountItems() => arena.Session.Scene.AllObjects.Count(o => o.ActiveInHierarchy && o.GetComponent<ItemInfo>() is not null);
}
