using System.Collections;
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Audio;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Pursuer;

/// <summary>
/// Dezira's catch area, on its own object that follows her. A player who touches it while not hidden loses the
/// day: the game freezes and, after a short pause, the catch panel (days 1 to 4) or the end panel (day 5) shows.
/// The area and Dezira go together: when either is destroyed (a blast can take one of them), the other goes too,
/// so no catch area is left behind where she stood and no enemy walks on who cannot catch.
/// </summary>
public sealed class DeziraCollider : Behaviour
{
    public const int LastDay = 5;
    public const float PanelDelay = 1.5f;
    public const float PanelSoundDelay = 0.2f;

    // The catch object's audio sources, by position.
    public const int CatchSource = 0;
    public const int PanelSource = 1;

    public GameObject? dezira;

    private List<AudioSource> sourceScratch = [];

    protected override void OnCloned(Component original) => sourceScratch = [];

    /// <summary>The catch object's audio sources: 0 the catch, 1 the panel.</summary>
    public AudioSource? Source(int index)
    {
        sourceScratch.Clear();
        GameObject.GetComponents(sourceScratch);
        return index >= 0 && index < sourceScratch.Count ? sourceScratch[index] : null;
    }

    private bool DeziraAlive => GameObject.IsAlive(dezira) && !dezira!.IsDestroyPending;

    protected override void Update()
    {
        if (!DeziraAlive)
        {
            Destroy(GameObject);
            return;
        }

        var p = dezira!.Position;
        GameObject.Position = new Vector3(p.X, p.Y, 0);
    }

    protected override void OnDestroy()
    {
        if (DeziraAlive)
        {
            Destroy(dezira);
        }
    }

    protected override void OnTriggerEnter(Collider own, Collider other)
    {
        if (!DeziraAlive || Controller.globalFinish || other.GameObject.Tag != "player")
        {
            return;
        }

        var player = other.GameObject.GetComponent<Player.Player>();
        if (player is null || player.hidden)
        {
            return;
        }

        Catch(player);
    }

    private void Catch(Player.Player player)
    {
        var controller = Controller.Of(this);
        if (controller is not null)
        {
            ContextButtons.HideAll(controller);
        }

        // The panel's routine runs on the controller: a blast that takes the catch object (and with it Dezira)
        // during the pause must not leave the game frozen without a panel.
        var runner = (Behaviour?)controller ?? this;
        runner.StartRoutine(WaitAndShowEnd(controller));
        player.StopGo("both");
        if (Controller.globalSound)
        {
            Source(CatchSource)?.Play();
        }

        // The joystick and its knob turn invisible and stop taking touches until the next day.
        JoystickLook.Hide(controller?.joy);
        Controller.globalFinish = true;
    }

    private IEnumerator WaitAndShowEnd(Controller? controller)
    {
        var prefs = Runtime.Prefs;
        yield return Wait.Seconds(PanelDelay);
        if (prefs.GetInt("globalDay", 1) == LastDay)
        {
            Flow.Save.Saves.GameOver(Scene);
            controller?.ShowGameEnd(GameEnding.CaughtOnLastDay);
        }
        else
        {
            controller?.deziraUI?.SetActive(true);
        }

        yield return Wait.Seconds(PanelSoundDelay);
        if (Controller.globalSound && GameObject.IsAlive(GameObject))
        {
            Source(PanelSource)?.Play();
        }
    }
}
