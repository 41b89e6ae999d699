using System.Collections;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;
using Blockhouse.Game.Building;
using Blockhouse.Game.Flow;
using Blockhouse.Game.Flow.Save;

namespace Blockhouse.Game.World;

/// <summary>A crop (wheat, carrot, melon): young when planted, ripe 45 to 75 seconds later, and then worth more.</summary>
public sealed class GrowItem : Behaviour
{
    /// <summary>True once the crop is ripe.</summary>
    public bool grow;

    /// <summary>Set in the level for crops that keep the picture they were authored with.</summary>
    public bool loaded;

    /// <summary>When the crop ripens (game time; see <see cref="Due"/>).</summary>
    public double growDue = Due.None;

    protected override void Start()
    {
        if (grow)
        {
            // Restored ripe: it shows so and grows no more.
            ShowStage(1);
            return;
        }

        if (!loaded)
        {
            ShowStage(0);
        }

        StartRoutine(GrowPlant());
    }

    public IEnumerator GrowPlant()
    {
        if (!Due.IsSet(growDue))
        {
            growDue = Due.In(this, Random.Range(45f, 75f));
        }

        yield return Wait.Until(growDue);
        growDue = Due.None;
        GrowFinish();
    }

    public void GrowFinish()
    {
        ShowStage(1);
        grow = true;
    }

    /// <summary>Stage 0 is the young plant, 1 the ripe one; a crop of another name keeps its picture.</summary>
    private void ShowStage(int stage)
    {
        var c = Controller.Of(this);
        var pictures = ItemCatalogue.OfClone(GameObject.Name)?.Index switch
        {
            Items.Wheat => c?.wheatSprite,
            Items.Carrot => c?.carrotSprite,
            Items.Melon => c?.melonSprite,
            _ => null,
        };
        var sprite = GameObject.GetComponent<SpriteRenderer>();
        if (pictures is null || stage >= pictures.Length || sprite is null)
        {
            return;
        }

        sprite.Sprite = pictures[stage];
    }
}
