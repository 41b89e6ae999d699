namespace Blockhouse.Game.Tests.Crafting;

/// <summary>Both ways out can be made from raw materials of the level, through the recipe buttons alone.</summary>
public sealed class EscapeChainTests
{
    public static TheoryData<string, string[], string[]> Chains => new()
    {
        {
            "boat",
            ["wood 4", "stone 12", "iron 5", "coal 5"],
            ["crafting wood2 4", "crafting stick 1", "crafting furnace 1", "furnace ironBar 5", "crafting piston 1",
                "crafting boatEngine 1", "crafting boat 1"]
        },
        {
            "helicopter",
            ["wood 1", "iron 7", "coal 10", "sand 3", "diamond 2"],
            ["furnace ironBar 7", "furnace glassWhite 3", "crafting wood2 1", "crafting stick 1", "crafting helicopter 1",
                "crafting propeler 1"]
        },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void The_raw_materials_become_the_vehicle_and_its_part(string escape, string[] raw, string[] steps)
    {
        // A crafting table right of the player and a furnace left of him.
        var w = Workshop.Start(right: 10, left: 19);
        foreach (var line in raw)
        {
            var words = line.Split(' ');
            w.Give(words[0], int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture));
        }

        foreach (var step in steps)
        {
            var words = step.Split(' ');
            var atCrafting = words[0] == "crafting";
            OpenAt(w, atCrafting);
            var button = atCrafting ? w.Crafting(words[1]) : w.Furnace(words[1]);
            for (var i = int.Parse(words[2], System.Globalization.CultureInfo.InvariantCulture); i > 0; i--)
            {
                Assert.NotEqual("", Workshop.CountOf(button));
                w.Press(button);
            }

            w.PressMore();
        }

        var part = escape == "boat" ? "boatEngine" : "propeler";
        Assert.Equal(1, w.Count(escape));
        Assert.Equal(1, w.Count(part));
    }

    /// <summary>Stands the player at the crafting table or the furnace and opens the panel with the more button.</summary>
    private static void OpenAt(Workshop w, bool crafting)
    {
        if (crafting)
        {
            w.StandRight();
        }
        else
        {
            w.StandLeft();
        }

        w.PressMore();
        Assert.True((crafting ? w.C.craftingInventory : w.C.furnaceInventory)!.ActiveSelf);
    }
}
