using System.Collections;
using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Player;

/// <summary>The sleep button: at night, on the bed the player touches, he sleeps until 7 o'clock.</summary>
public sealed class SleepButton : Behaviour
{
    public const string DaytimeMessage = "YOU CAN'T SLEEP WHEN IT'S DAYTIME";
    public const int DaytimeFontSize = 28;

    /// <summary>The player lies this far along the bed from its position, and this far above it.</summary>
    public const float BedSide = 0.4f;
    public const float BedTop = 0.8f;

    public const float SleepSeconds = 2f;
    public const float PanelAfterWaking = 1f;
    public const float GetUpAfterPanel = 0.5f;

    public const float WakeUpHour = 7f;

    /// <summary>Night: the clock reads more than 18 or less than 5 (both strict).</summary>
    public static bool IsNight(float hour) => hour > 18 || hour < 5;

    public void ButtonSleep()
    {
        var c = Controller.Of(this);
        var p = c?.player?.GetComponent<Player>();
        var bed = p?.bedCol;
        if (c is null || p is null || !GameObject.IsAlive(bed) || p.sleep || !IsNight(Controller.time))
        {
            c?.PushNotification(DaytimeMessage, DaytimeFontSize);
            return;
        }

        LieDownAndSleep(c, p, bed!);
    }

    /// <summary>
    /// A game saved while the player slept goes on with him asleep on the bed he lay on, at the step of the night
    /// where it was saved, with the time that step had left.
    /// </summary>
    internal static void SleepAgain(Controller c, Player p, int step, double left, bool newDay)
    {
        var bed = NearestBed(c.Scene, p.GameObject.Position2);
        var button = c.Scene.FindComponent<SleepButton>();
        if (bed is null || button is null)
        {
            return;
        }

        p.sleep = false;
        button.wakeStep = step;
        button.wakeNewDay = newDay;
        button.wakeDue = Flow.Save.Due.From(left, button.Time.GameTime);
        button.LieDownAndSleep(c, p, bed);
        c.sleepUI?.SetActive(step < 2);
    }

    /// <summary>Where the night's sleep stands, for a save: its step, the time that step has left, and whether it began a new day.</summary>
    internal static (int Step, double Left, bool NewDay) SleepState(Scene scene)
    {
        var button = scene.FindComponent<SleepButton>();
        return button is null || !Flow.Save.Due.IsSet(button.wakeDue)
            ? (0, Flow.Save.Due.None, false)
            : (button.wakeStep, Flow.Save.Due.Left(button.wakeDue, button.Time.GameTime), button.wakeNewDay);
    }

    private static GameObject? NearestBed(Scene scene, Vector2 at)
    {
        GameObject? best = null;
        var bestDistance = BedSide + BedTop + 1;
        foreach (var obj in scene.AllObjects)
        {
            if (obj.Name == "bed(Clone)" && obj.ActiveInHierarchy && Vector2.Distance(obj.Position2, at) is var d && d < bestDistance)
            {
                best = obj;
                bestDistance = d;
            }
        }

        return best;
    }

    private void LieDownAndSleep(Controller c, Player p, GameObject bed)
    {
        // He stops first (asleep, the stop commands are ignored) and is held on the bed: falling the last bit
        // onto the floor would wake his standing animations and cut the sleeping pose short.
        p.StopGo("both");
        p.Fire("sleep");
        p.sleep = true;
        LieDown(p, bed);
        Hold(p, true);
        c.sleepUI?.SetActive(true);
        StartRoutine(WakeUp(p));
    }

    /// <summary>Turned against the bed, on top of it near its head end.</summary>
    private static void LieDown(Player p, GameObject bed)
    {
        var bedFacesRight = bed.LocalScale.X > 0;
        var man = p.GameObject;
        var s = man.LocalScale;
        man.LocalScale = new Vector3(bedFacesRight ? -MathF.Abs(s.X) : MathF.Abs(s.X), s.Y, 0);

        // The health bar is mirrored back, as walking does, so it never reads backwards.
        var bar = p.HealthBar;
        if (bar is not null)
        {
            bar.LocalScale = new Vector3(bedFacesRight ? -1 : 1, 1, 0);
        }

        var b = bed.Position;
        man.Position = new Vector3(bedFacesRight ? b.X + BedSide : b.X - BedSide, b.Y + BedTop, 0);
    }

    private static void Hold(Player p, bool held)
    {
        var body = p.Body;
        if (body is null)
        {
            return;
        }

        body.Velocity = Vector2.Zero;
        body.BodyType = held ? BodyType.Kinematic : BodyType.Dynamic;
    }

    /// <summary>
    /// The night's sleep as a save keeps it: when its current step ends (game time; see <see cref="Flow.Save.Due"/>),
    /// which step that is (0 asleep, 1 the panel after waking, 2 getting up), and whether it began a new day.
    /// </summary>
    public double wakeDue = Flow.Save.Due.None;
    public int wakeStep;
    public bool wakeNewDay;

    private IEnumerator WakeUp(Player p)
    {
        if (!Flow.Save.Due.IsSet(wakeDue))
        {
            wakeStep = 0;
            wakeDue = Flow.Save.Due.In(this, SleepSeconds);
        }

        if (wakeStep == 0)
        {
            yield return Wait.Until(wakeDue);
            wakeNewDay = Controller.time > 18;
            Controller.time = WakeUpHour;
            if (wakeNewDay)
            {
                Controller.dayCount += 1;
                Controller.Of(this)?.RefreshTime();
            }

            wakeStep = 1;
            wakeDue = Flow.Save.Due.In(this, PanelAfterWaking);
        }

        if (wakeStep == 1)
        {
            yield return Wait.Until(wakeDue);
            Controller.Of(this)?.sleepUI?.SetActive(false);
            wakeStep = 2;
            wakeDue = Flow.Save.Due.In(this, GetUpAfterPanel);
        }

        yield return Wait.Until(wakeDue);
        wakeDue = Flow.Save.Due.None;
        var wasEvening = wakeNewDay;
        if (GameObject.IsAlive(p.GameObject))
        {
            // Hidden under the bed meanwhile, the hiding keeps the body until he comes out.
            if (!p.hidden)
            {
                Hold(p, false);
            }

            p.sleep = false;
            p.Fire("stay");
        }

        if (wasEvening)
        {
            // A new day has begun.
            Flow.Save.Saves.Save(Scene, Flow.Save.SaveReason.NewDay);
        }
    }
}
