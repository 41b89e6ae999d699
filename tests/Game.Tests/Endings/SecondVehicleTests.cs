/*
 * Gives the player two boats or two helicopters, places one by tapping its spot, then taps the
 * same spot twice more to check that the second item stays in the inventory and the vehicle stays
 * active.
 */
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Tests.Endings;

/// <summary>A second tap on the sea or the pad while the vehicle already stands there.</summary>
public sealed class SecondVehicleTests
{
    [Theory]
    [InlineData("boat", LevelObjects.OpenWaterName)]
    [InlineData("helicopter", LevelObjects.PadName)]
    public void Tapping_again_with_the_vehicle_already_in_the_world_takes_nothing(string item, string place)
    {
        var shore = Shore.Start();
        var touch = shore.S.Scene.FindComponent<TouchControl>()!;
        var target = shore.S.Scene.Find(place)!;
        var vehicle = item == "boat" ? shore.Boat : shore.Heli;
        shore.Give(item, 2);

        // This tap is the one that uses an item up: two given, one left.
        touch.DestroyBlock(target.Position2, target);
        Assert.True(vehicle.ActiveInHierarchy);
        Assert.Equal(1, shore.Inv.CountSingleItem(item));

        for (var tap = 0; tap < 2; tap++)
        {
            touch.DestroyBlock(target.Position2, target);
            shore.Step();
            Assert.Equal(1, shore.Inv.CountSingleItem(item));
            Assert.True(vehicle.ActiveInHierarchy);
        }
    }
}
