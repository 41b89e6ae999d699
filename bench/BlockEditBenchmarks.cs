using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Content;

namespace Blockhouse.Bench;

/// <summary>
/// Placing and breaking one block costs the same in the shipped level and in one with 16 times its blocks: a dirt
/// block in the open air near the player's start, placed and broken as the game's blocks are. The two rows should match.
/// <para>
/// No physics step runs between them, so after the place a small body far away is nudged by code and the moves are
/// paired up as the next step would begin (<c>PairUpMoves</c>): Aether pairs the new block up with what it touches
/// and empties its list of moved shapes, which would otherwise grow with every call. The nudge stays inside the
/// body's fattened box, so moving it costs the same whatever else moves in the level.
/// </para>
/// </summary>
[MemoryDiagnoser]
public class BlockEditBenchmarks
{
    private GameSession house = null!;
    private GameSession big = null!;
    private GameObject houseMarker = null!;
    private GameObject bigMarker = null!;
    private Vector2 open;
    private int moves;

    [GlobalSetup]
    public void Setup()
    {
        house = Sessions.Start(Sessions.House);
        big = Sessions.Start(Sessions.Big);
        houseMarker = Marker(house);
        bigMarker = Marker(big);
        open = OpenCell(house);
    }

    [Benchmark(Baseline = true)]
    public void HousePlaceAndBreak() => PlaceAndBreak(house, houseMarker);

    [Benchmark]
    public void BigPlaceAndBreak() => PlaceAndBreak(big, bigMarker);

    /// <summary>A dirt block in the open air near the player's start, placed and broken as the game's blocks are.</summary>
    private void PlaceAndBreak(GameSession session, GameObject marker)
    {
        var c = session.Controller!;
        var at = open;
        var block = Templates.PlaceBlock(session.Scene, c.blocksOri!, c.blocksCreated!, ItemCatalogue.Find("dirt")!.Index, at);
        marker.Position = new Vector3(-500 - (0.01f * (moves++ & 1)), -500, 0);
        session.Scene.Physics.PairUpMoves();
        Behaviour.Destroy(block);
        session.Scene.FlushDestroys();
    }

    /// <summary>The first cell above the player's start that no collider reaches into (the same in both levels).</summary>
    private static Vector2 OpenCell(GameSession session)
    {
        var start = Sessions.House.Player.Cell;
        var found = new List<Collider>();
        for (var y = start.Y + 3; y < start.Y + 30; y++)
        {
            var centre = new Cell(start.X, y).Centre;
            found.Clear();
            session.Scene.Physics.OverlapBox(centre, new Vector2(Templates.Cell), 0, found);
            if (found.Count == 0)
            {
                return centre;
            }
        }

        throw new InvalidOperationException("no open cell above the player's start");
    }

    private static GameObject Marker(GameSession session)
    {
        var marker = session.Scene.CreateObject("marker");
        marker.Position = new Vector3(-500, -500, 0);
        marker.AddComponent<Rigidbody>().BodyType = BodyType.Kinematic;
        marker.AddComponent<CircleCollider>().Radius = 0.1f;
        return marker;
    }
}
