using System.Collections;
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.World;

/// <summary>
/// A water block. Lava near it turns into stone at the point halfway between them, every 3 s while both are there
/// and the point is free. The stone routines belong to the water: they end with it.
/// </summary>
public sealed class Water : Behaviour
{
    public const float SearchRadius = 2.5f;
    public const float StoneDelay = 3f;

    public AudioSource? aSource;

    // Reused by every stone routine of this water; each fills and reads it between two waits.
    private List<Collider>? there;

    protected override void Awake()
    {
        aSource = GameObject.GetComponent<AudioSource>();
        var found = new List<Collider>();
        Physics.OverlapCircle(GameObject.Position2, SearchRadius, found);
        foreach (var c in found)
        {
            if (c.GameObject.Name == Lava.CloneName)
            {
                StartRoutine(CreateStone(c));
            }
        }
    }

    protected override void OnCloned(Component original) => there = null;

    public void CallCreateStone(Collider coll) => StartRoutine(CreateStone(coll));

    /// <summary>Every <see cref="StoneDelay"/> seconds while the lava lasts: a stone halfway, if the point is free.</summary>
    public IEnumerator CreateStone(Collider coll)
    {
        while (true)
        {
            yield return Wait.Seconds(StoneDelay);
            if (!Component.IsAlive(coll))
            {
                yield break;
            }

            var lava = coll.GameObject.Position2;
            var water = GameObject.Position2;
            var m = new Vector2((lava.X + water.X) / 2f, water.Y);
            there ??= [];
            there.Clear();
            Physics.OverlapCircle(m, 0.1f, there);
            var free = there.Count == 0;
            there.Clear();
            var controller = Controller.Of(this);
            var stone = controller.BlockTemplate(Items.Stone);
            if (free && stone is not null)
            {
                Instantiate(stone, new Vector3(m, 0), controller!.blocksCreated).SetActive(true);
            }
        }
    }
}
