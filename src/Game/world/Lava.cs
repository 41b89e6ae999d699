using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;

namespace Blockhouse.Game.World;

/// <summary>A lava block: it looks for water in its own row, 3.2 to either side, and gives each one its collider to watch.</summary>
public sealed class Lava : Behaviour
{
    public static readonly string CloneName = ItemCatalogue.Get(Items.Lava).CloneName;
    private static readonly string WaterName = ItemCatalogue.Get(Items.Water).CloneName;
    public const float RowReach = 3.2f;

    protected override void Awake()
    {
        var own = GameObject.GetComponent<Collider>();
        if (own is null)
        {
            return;
        }

        var p = GameObject.Position2;
        var found = new List<Collider>();
        Physics.OverlapArea(new(p.X - RowReach, p.Y + 0.1f), new(p.X + RowReach, p.Y - 0.1f), found);
        foreach (var c in found)
        {
            if (c.GameObject.Name == WaterName)
            {
                c.GameObject.GetComponent<Water>()?.CallCreateStone(own);
            }
        }
    }
}
