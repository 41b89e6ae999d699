using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Player;

/// <summary>
/// The hide button: under the bed or into the wardrobe the player touches, and out again. A hiding place that is
/// broken lets him out first, as a second press would, so he is never left hidden in nothing.
/// </summary>
public sealed class HideButton : Behaviour
{
    /// <summary>Under a bed the player lies this far from the bed's position, on the side he faces.</summary>
    public const float BedOffset = 0.3f;

    public void ButtonHide()
    {
        var p = Controller.Of(this)?.player?.GetComponent<Player>();
        if (p is null)
        {
            return;
        }

        if (p.hidden)
        {
            ComeOut(p);
        }
        else if (GameObject.IsAlive(p.bedCol))
        {
            p.hidden = true;
            p.Fire("underBed");
            p.SetSortLayer("Default");
            var bedX = p.bedCol!.Position.X;
            var x = p.FacesRight ? bedX + BedOffset : bedX - BedOffset;
            p.GameObject.Position = new Vector3(x, p.GameObject.Position.Y, 0);
            p.SetSolid(false);
        }
        else if (GameObject.IsAlive(p.wardrobeCol))
        {
            p.Fire("inWardrobe");
            p.GameObject.Position = new Vector3(p.wardrobeCol!.Position.X, p.GameObject.Position.Y, 0);
            p.SetSolid(false);
            PlayerFigure.ShowParts(p.GameObject, false);
            p.hidden = true;
        }
    }

    /// <summary>A restored game puts the player back in hiding where he was: under <paramref name="place"/> or in it.</summary>
    internal static void HideAgain(Player p, GameObject? place, bool bed)
    {
        if (place is null)
        {
            return;
        }

        if (bed)
        {
            p.bedCol = place;
            p.hidden = true;
            p.Fire("underBed");
            p.SetSortLayer("Default");
        }
        else
        {
            p.wardrobeCol = place;
            p.Fire("inWardrobe");
            PlayerFigure.ShowParts(p.GameObject, false);
            p.hidden = true;
        }

        p.SetSolid(false);

        // Out of the world's contacts, he never touches the place anew: its button is shown as his touch had shown it.
        p.ShowButton(ContextButtons.Hide, true);
    }

    /// <summary>Before <paramref name="furniture"/> is broken: the player hidden in it comes out.</summary>
    public static void ComeOutOf(Controller? c, GameObject furniture)
    {
        var p = c?.player?.GetComponent<Player>();
        if (p is { hidden: true, inHeli: false } && HidingPlace(p) == furniture)
        {
            ComeOut(p);
        }
    }

    /// <summary>A bed he touches is where he hides, before a wardrobe.</summary>
    private static GameObject? HidingPlace(Player p) =>
        GameObject.IsAlive(p.bedCol) ? p.bedCol : GameObject.IsAlive(p.wardrobeCol) ? p.wardrobeCol : null;

    private static void ComeOut(Player p)
    {
        if (GameObject.IsAlive(p.bedCol))
        {
            p.hidden = false;
            p.SetSolid(true);
            p.SetSortLayer("Player");
            p.Fire("stay");
        }
        else if (GameObject.IsAlive(p.wardrobeCol))
        {
            p.SetSolid(true);
            p.Fire("stay");
            PlayerFigure.ShowParts(p.GameObject, true);
            p.hidden = false;
        }
    }
}
