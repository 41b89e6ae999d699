using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Flow.Save;
using Blockhouse.Game.Inventory;
using Blockhouse.Game.Player;
using Blockhouse.Game.Tests.Endings;
using Blockhouse.Game.World;

namespace Blockhouse.Game.Tests.Save;

/// <summary>
/// A game of the shipped house changed in every way a save keeps, saved, and continued in a new session: the
/// continued game is the saved one, and its timers run out when they would have.
/// </summary>
public sealed class SaveRoundTripTests
{
    private const int Wheat = 37;
    private const int Tnt = 35;
    private const int Stone = 6;

    private static readonly Vector2 WheatCell = new(-57 * Grid.Cell, 0);
    private static readonly Vector2 TntCell = new(60 * Grid.Cell, 10 * Grid.Cell);
    private static readonly Vector2 StoneCell = new(4 * Grid.Cell, 6 * Grid.Cell);

    /// <summary>Breaks a block, places stone, wheat and a lit TNT, fills a chest and the inventory, unlocks a door, pulls the lever.</summary>
    private static (Vector2 Broken, Door Door) Play(GameSession s)
    {
        var c = s.Controller!;
        s.Step(30);
        var broken = c.blocksCreated!.Children.First(b => b.Name == "grass(Clone)" && b.Position.X > 20);
        var brokenAt = broken.Position2;
        Behaviour.Destroy(broken);
        InteractiveObjects.Block(s.Scene, c, Stone, StoneCell);
        InteractiveObjects.Block(s.Scene, c, Wheat, WheatCell);
        InteractiveObjects.Block(s.Scene, c, Tnt, TntCell);
        // The gold key taken out of the kitchen chest, coal put in.
        var kitchen = s.Scene.AllObjects.Select(o => o.GetComponent<Chest>()).First(ch => ch is { index: 0 })!;
        kitchen.SetSlot(0, "", 0, 0);
        kitchen.SetSlot(5, "coal", 3, 12);
        s.Inventory!.InputItemInInventory("wood", 7, 2);
        s.Inventory.InputItemInInventory("diamond", 2, 14);
        var door = s.Scene.AllObjects.Select(o => o.GetComponent<Door>()).First(d => d is { locked: true })!;
        door.locked = false;
        door.OpenDoor(false);
        var lever = s.Scene.FindWithTag("lever")!;
        lever.LocalScale = new Vector3(LeverButton.LeverScale, -lever.LocalScale.Y, 0);
        c.secretRoom!.SetActive(!c.secretRoom.ActiveSelf);
        s.Player!.health = 62;
        s.Step(90);
        return (brokenAt, door);
    }

    [Fact]
    public void A_continued_game_saves_exactly_the_save_it_came_from_and_shows_what_was_saved()
    {
        using var saved = new SavedGame();
        var first = saved.Start(seed: 3);
        var (brokenAt, _) = Play(first);
        Assert.Equal(SaveOutcome.Saved, Saves.Save(first.Scene, SaveReason.Script));
        var save = saved.Read();

        var next = saved.Start(seed: 99, continuing: true);
        var again = SaveCapture.Capture(next.Scene, DateTime.Now)!;
        Assert.Equal(SavedGame.Text(save), SavedGame.Text(again));

        // What the player sees of it: the broken block gone, the placed ones standing, the chest, the door, the lever's room.
        next.Step(1);
        var c = next.Controller!;
        Assert.Null(SavedGame.BlockAt(next, 0, brokenAt));
        Assert.True(SavedGame.BlockAt(next, Stone, StoneCell)!.ActiveInHierarchy);
        Assert.NotNull(SavedGame.BlockAt(next, Wheat, WheatCell));
        var kitchen = next.Scene.AllObjects.Select(o => o.GetComponent<Chest>()).Single(ch => ch is { index: 0 })!;
        Assert.Equal(("coal", 3), (kitchen.invName[5], kitchen.invSize[5]));
        Assert.Equal(("", 0), (kitchen.invName[0], kitchen.invSize[0]));
        Assert.Equal(7, next.Inventory!.CountSingleItem("wood"));
        Assert.Equal(62, next.Player!.health);
        var door = next.Scene.AllObjects.Select(o => o.GetComponent<Door>()).Single(d => d is { openned: true });
        Assert.False(door!.locked);
        Assert.False(door.BlockingCollider!.Enabled);
        Assert.Equal(c.doorSprite[0], door.GameObject.GetComponent<Engine.Graphics.SpriteRenderer>()!.Sprite);
        Assert.Equal(save.World.SecretRoomShown, c.secretRoom!.ActiveInHierarchy);
        Assert.True(Controller.globalLoaded);
    }

    [Fact]
    public void The_wheat_ripens_and_the_tnt_goes_off_in_a_continued_game_when_their_time_left_runs_out()
    {
        using var saved = new SavedGame();
        var first = saved.Start(seed: 4);
        Play(first);
        Saves.Save(first.Scene, SaveReason.Script);
        var save = saved.Read();
        var fuse = save.Blocks.Single(b => b.Index == Tnt && At(b, TntCell)).FuseLeft!.Value;
        var ripe = save.Blocks.Single(b => b.Index == Wheat && At(b, WheatCell)).Crop!.GrowLeft;
        Assert.InRange(fuse, 0.1, Game.World.Tnt.Fuse - 1);
        Assert.True(ripe > fuse);

        var next = saved.Start(seed: 5, continuing: true);
        var tnt = SavedGame.BlockAt(next, Tnt, TntCell)!.GetComponent<Tnt>()!;
        var wheat = SavedGame.BlockAt(next, Wheat, WheatCell)!.GetComponent<GrowItem>()!;
        StepTo(next, fuse - 0.05);
        Assert.False(tnt.Exploded);
        StepTo(next, fuse + 0.05);
        Assert.True(tnt.Exploded);
        StepTo(next, ripe - 0.05);
        Assert.False(wheat.grow);
        StepTo(next, ripe + 0.05);
        Assert.True(wheat.grow);
        Assert.Equal(next.Controller!.wheatSprite[1], wheat.GameObject.GetComponent<Engine.Graphics.SpriteRenderer>()!.Sprite);
    }

    private static bool At(SavedBlock b, Vector2 cell) => Vector2.Distance(new Vector2(b.X, b.Y), cell) < 0.01f;

    private static void StepTo(GameSession s, double gameTime)
    {
        while (s.Runtime.Time.GameTime < gameTime)
        {
            s.Step();
        }
    }
}

/// <summary>A player saved while hiding is hidden in the same place when the game continues, and comes out of it.</summary>
public sealed class SavedHidingTests
{
    [Theory]
    [InlineData("wardrobe", -14.4f)]
    [InlineData("bed", -22.4f)]
    public void A_player_saved_in_hiding_is_hidden_there_when_continued_and_comes_out_with_the_hide_button(string place, float x)
    {
        using var saved = new SavedGame();
        var s = saved.Start();
        s.Controller!.player!.Position = new Vector3(x, 8.41f, 0);
        s.Step(10);
        s.Runtime.EventSystem.Press(s.Controller.buttonsUI[Game.Player.Player.HideButtonEntry]!);
        s.Step(5);
        Assert.True(s.Player!.hidden);
        Saves.Save(s.Scene, SaveReason.Script);
        Assert.Equal(place, saved.Read().Player.HiddenIn);

        var next = saved.Start(continuing: true);
        next.Step(5);
        var p = next.Player!;
        Assert.True(p.hidden);
        Assert.False(p.Capsule!.Enabled);
        Assert.Equal(place == "bed", p.GameObject.GetChild(0)!.ActiveSelf);
        next.Runtime.EventSystem.Press(next.Controller!.buttonsUI[Game.Player.Player.HideButtonEntry]!);
        next.Step(2);
        Assert.False(p.hidden);
        Assert.True(p.Capsule.Enabled);
        Assert.True(p.GameObject.GetChild(0)!.ActiveSelf);
    }
}

/// <summary>The vehicles of the endings level saved part-way: the boat launched with its engine, the player aboard the helicopter.</summary>
public sealed class SavedVehicleTests
{
    private static readonly LevelFile Shore = LevelFile.Load(Endings.Shore.ScriptFile(Endings.Shore.LevelFileName));

    [Fact]
    public void A_player_saved_aboard_the_helicopter_is_aboard_when_continued_and_gets_out_with_the_board_button()
    {
        using var saved = new SavedGame();
        var s = saved.Start(level: Shore);
        s.Controller!.helicopter!.SetActive(true);
        s.Controller.player!.Position = new Vector3(Endings.Shore.AtPad, 0);
        s.Step(10);
        s.Runtime.EventSystem.Press(s.Controller.buttonsUI[Game.Player.Player.BoardButtonEntry]!);
        Assert.True(s.Player!.inHeli);
        Saves.Save(s.Scene, SaveReason.Script);

        var next = saved.Start(continuing: true, level: Shore);
        next.Step(5);
        var p = next.Player!;
        Assert.True(p.inHeli);
        Assert.True(next.Controller!.helicopter!.ActiveInHierarchy);
        Assert.False(p.GameObject.GetChild(0)!.ActiveSelf);
        next.Runtime.EventSystem.Press(next.Controller.buttonsUI[Game.Player.Player.BoardButtonEntry]!);
        Assert.False(p.inHeli);
        Assert.True(p.GameObject.GetChild(0)!.ActiveSelf);
    }

    [Fact]
    public void A_launched_boat_keeps_its_engine_and_place_when_continued()
    {
        using var saved = new SavedGame();
        var s = saved.Start(level: Shore);
        s.Controller!.boat!.SetActive(true);
        s.Controller.boat.GetChild(0)!.SetActive(true);
        s.Step(30);
        var at = s.Controller.boat.Position2;
        Saves.Save(s.Scene, SaveReason.Script);

        var next = saved.Start(continuing: true, level: Shore);
        var boat = next.Controller!.boat!;
        Assert.True(boat.ActiveInHierarchy);
        Assert.True(boat.GetChild(0)!.ActiveSelf);
        Assert.True(Vector2.Distance(at, boat.Position2) < 0.01f);
    }
}

/// <summary>A game saved at night with the player asleep goes on with him asleep, and he gets up when he would have, at seven on the next day.</summary>
public sealed class SavedSleepTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(150)]
    [InlineData(200)]
    public void A_player_saved_asleep_sleeps_on_when_continued_and_gets_up_when_he_would_have(int framesAsleep)
    {
        using var saved = new SavedGame();
        var s = saved.Start();

        // The bed is in her bedroom, and a sleeper is no hidden player: she is sent away first.
        Behaviour.Destroy(s.Scene.FindWithTag("dezira"));
        s.Controller!.player!.Position = new Vector3(-22.4f, 8.41f, 0);
        s.Step(10);
        Controller.time = 20;
        s.Scene.FindComponent<SleepButton>()!.ButtonSleep();
        s.Step(framesAsleep);
        Assert.True(s.Player!.sleep);
        Saves.Save(s.Scene, SaveReason.Script);
        Assert.True(saved.Read().Player.Sleep);
        var panel = s.Controller.sleepUI!.ActiveSelf;

        // Getting up starts a new day, which saves again: the save of the sleeper is put back for the continue.
        var asleep = File.ReadAllBytes(saved.SavePath);
        var upAfter = FramesUntilUp(s);
        File.WriteAllBytes(saved.SavePath, asleep);

        var next = saved.Start(continuing: true);
        Assert.True(next.Player!.sleep);
        Assert.Equal(panel, next.Controller!.sleepUI!.ActiveSelf);
        Assert.Equal(upAfter, FramesUntilUp(next));
        Assert.Equal(SleepButton.WakeUpHour, Controller.time);
        Assert.Equal(2, Controller.dayCount);
    }

    private static int FramesUntilUp(GameSession s)
    {
        var frames = 0;
        while (s.Player!.sleep && frames < 600)
        {
            s.Step();
            frames++;
        }

        return frames;
    }
}
