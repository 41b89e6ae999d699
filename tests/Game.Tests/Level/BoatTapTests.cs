/*
 * Plays one tap on the boat in the running "Level" scene and checks that it uses up the boat
 * engine and shows the boat's first child. The test finds a world point covered by both boat and
 * water, puts the player within reach, then sends a mouse press and release at that point. The
 * boat must be active and stepped before the search, and the camera placed before the point is
 * turned into screen coordinates.
 */
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Level;

public sealed class BoatTapTests
{
    [Fact]
    public void A_tap_where_the_boat_lies_in_the_sea_fits_the_engine()
    {
        var s = GameFixture.Start("Level");
        s.Step(30);
        var c = s.Controller!;
        var boat = c.boat!;

        // The boat stands on the sea once the "boat" item is used on the water.
        boat.SetActive(true);
        s.Step();
        var point = PointInBoatAndSea(s.Scene, boat);
        Assert.NotNull(point);

        s.Inventory!.InputItemInInventory("dirt", 1, 1);
        s.Inventory.InputItemInInventory("boatEngine", 1, 64);
        Controller.globalInvSelect = 0;

        // Stand beside the boat, within reach, with the camera settled on the player.
        var player = c.player!;
        player.Position = new Vector3(point!.Value.X - 2f, point.Value.Y + 1.5f, 0);
        player.GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
        var camera = s.Scene.MainCamera!.GameObject;
        camera.Position = new Vector3(player.Position.X, player.Position.Y + 0.75f, -10);
        var screen = s.Scene.MainCamera.WorldToScreen(point.Value);
        s.Host.MouseDown(screen);
        s.Step();
        s.Host.MouseUp(screen);
        s.Step();

        Assert.True(boat.GetChild(0)!.ActiveSelf);
        Assert.Equal(0, s.Inventory.CountSingleItem("boatEngine"));
    }

    /// <summary>
    /// Scans 2.5 to each side and 1.5 up and down from the boat's position, lowest row first, and
    /// returns the first point lying in both a non-trigger collider of the boat and an object named
    /// "water", or null.
    /// </summary>
    private static Vector2? PointInBoatAndSea(Scene scene, GameObject boat)
    {
        var hits = new List<Collider>();
        var centre = boat.Position2;
        for (var dy = -1.5f; dy <= 1.5f; dy += 0.1f)
        {
            for (var dx = -2.5f; dx <= 2.5f; dx += 0.1f)
            {
                hits.Clear();
                var p = centre + new Vector2(dx, dy);
                scene.Physics.OverlapPoint(p, hits);
                if (hits.Any(h => h.GameObject == boat && !h.IsTrigger) && hits.Any(h => h.GameObject.Name == "water"))
                {
                    return p;
                }
            }
        }

        return null;
    }
}
