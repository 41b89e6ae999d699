using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Animation;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Player;

/// <summary>
/// The helicopter's two buttons: the propeller (context button 2, shared with the lever) and boarding (context
/// button 5, shared with the boat). Both act only for a player standing in the pad's area or sitting in the
/// helicopter, so a press meant for the lever or the boat never fits the propeller or boards from afar.
/// </summary>
public sealed class HelicopterButton : Behaviour
{
    public const string PadName = "HelicopterCollider";
    public const string PropellerItem = "propeler";

    /// <summary>The box around the player's position that must meet the pad's area.</summary>
    public static readonly Vector2 PadProbe = new(0.6f, 2.4f);

    /// <summary>When set, the button shows this picture while the player stands at the pad, and <see cref="otherIcon"/> elsewhere.</summary>
    public Sprite? padIcon;
    public Sprite? otherIcon;

    private List<Collider> probe = [];

    protected override void OnCloned(Component original) => probe = [];

    /// <summary>Fits the propeller from the inventory; with the player already aboard the helicopter takes off at once.</summary>
    public void PropButton()
    {
        var c = Controller.Of(this);
        var p = c?.player?.GetComponent<Player>();
        var inv = p?.Inventory;
        var heli = c?.helicopter;
        if (c is null || p is null || inv is null || !IsPlaced(heli))
        {
            return;
        }

        var propeller = LevelObjects.PropellerOf(heli);
        if (propeller is null || propeller.ActiveSelf || inv.CountSingleItem(PropellerItem) <= 0 || !AtHelicopter(p))
        {
            return;
        }

        inv.MinusItemsInInventory([PropellerItem], [1], false);
        inv.SetSelectedForButtonUI();
        var slot = Controller.globalInvSelect;
        inv.RefreshItem(slot, inv.invIndex[slot]);
        ContextButtons.Entry(c, ContextButtons.Propeller)?.SetActive(false);
        propeller.SetActive(true);
        if (p.inHeli)
        {
            TakeOff(c, heli);
        }
    }

    /// <summary>Gets into the helicopter, or out of it again while it still stands on its pad.</summary>
    public void HeliButton()
    {
        var c = Controller.Of(this);
        var p = c?.player?.GetComponent<Player>();
        var heli = c?.helicopter;
        if (c is null || p is null || !IsPlaced(heli))
        {
            return;
        }

        if (p.inHeli)
        {
            GetOut(c, p);
        }
        else if (AtHelicopter(p))
        {
            GetIn(c, p, heli!);
        }
    }

    private static void GetOut(Controller c, Player p)
    {
        p.inHeli = false;
        p.SetSolid(true);
        SetVelocity(p, Vector2.Zero);
        p.Fire("stay");
        ShowFigure(p, true);
        p.hidden = false;
        Follow(c, p.GameObject);
    }

    /// <summary>A restored game puts the player back aboard the helicopter standing on its pad.</summary>
    internal static void Board(Controller c, Player p)
    {
        if (IsPlaced(c.helicopter))
        {
            GetIn(c, p, c.helicopter!);
        }
    }

    private static void GetIn(Controller c, Player p, GameObject heli)
    {
        p.inHeli = true;
        p.SetSolid(false);
        SetVelocity(p, Vector2.Zero);
        ShowFigure(p, false);
        p.hidden = true;
        Follow(c, heli);
        if (LevelObjects.PropellerOf(heli) is { ActiveSelf: true })
        {
            TakeOff(c, heli);
        }
    }

    /// <summary>Everything the player could still press goes, and the flight begins; it ends in the win panel.</summary>
    private static void TakeOff(Controller c, GameObject heli)
    {
        Flow.Save.Saves.GameOver(c.Scene);
        ContextButtons.HideAll(c);
        c.joy?.SetActive(false);
        heli.GetComponent<Animator>()?.SetTrigger("fly");
        c.ShortBar?.GameObject.SetActive(false);
        c.pauseButton?.SetActive(false);
    }

    protected override void Update()
    {
        if (padIcon is null)
        {
            return;
        }

        var image = GameObject.GetComponent<UiImage>();
        var p = Controller.Of(this)?.player?.GetComponent<Player>();
        if (image is not null && p is not null)
        {
            var icon = AtHelicopter(p) ? padIcon : otherIcon;
            if (image.Sprite != icon)
            {
                image.Sprite = icon;
            }
        }
    }

    private static bool IsPlaced([NotNullWhen(true)] GameObject? heli) => GameObject.IsAlive(heli) && heli!.ActiveInHierarchy;

    /// <summary>Aboard, or standing in the pad's area.</summary>
    private bool AtHelicopter(Player p)
    {
        if (p.inHeli)
        {
            return true;
        }

        probe.Clear();
        Physics.OverlapBox(p.GameObject.Position2, PadProbe, 0, probe);
        foreach (var col in probe)
        {
            if (col.GameObject.Name == PadName)
            {
                return true;
            }
        }

        return false;
    }

    private static void SetVelocity(Player p, Vector2 v)
    {
        var body = p.Body;
        if (body is not null)
        {
            body.Velocity = v;
        }
    }

    /// <summary>The figure's parts (children 0 to 2) and its health bar, which would otherwise hang in the air at the pad.</summary>
    private static void ShowFigure(Player p, bool shown)
    {
        PlayerFigure.ShowParts(p.GameObject, shown);
        p.HealthBar?.SetActive(shown);
    }

    private static void Follow(Controller c, GameObject target)
    {
        var follow = c.GameObject.GetComponent<FollowCamera>();
        if (follow is not null)
        {
            follow.player = target;
        }
    }
}
