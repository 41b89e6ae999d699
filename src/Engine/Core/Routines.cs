using System.Collections;

namespace Blockhouse.Engine;

/// <summary>Yield this from a routine to wait a number of seconds of scaled game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; internal set; } = seconds;

    /// <summary>Made by <see cref="Wait.Seconds"/>: goes back to its pool once the scheduler has read it.</summary>
    internal bool Pooled { get; set; }
}

/// <summary>
/// Yield this from a routine to wait until the scene's game time reaches <see cref="GameTime"/>. A behaviour that
/// keeps the moment its wait ends in a field of its own can save it and, restored, wait for the same moment again.
/// </summary>
public sealed class WaitUntil(double gameTime)
{
    public double GameTime { get; internal set; } = gameTime;

    internal bool Pooled { get; set; }
}

/// <summary>Shorthands for routine waits. <c>yield return null</c> waits one frame.</summary>
public static class Wait
{
    // Routines wait all the time; reusing the waits keeps steady play free of garbage.
    [ThreadStatic]
    private static Stack<WaitSeconds>? pool;

    /// <summary>A wait for one <c>yield return</c>: the scheduler reuses it afterwards, so yield a new one each time.</summary>
    public static WaitSeconds Seconds(float seconds)
    {
        pool ??= new Stack<WaitSeconds>();
        var wait = pool.TryPop(out var reused) ? reused : new WaitSeconds(0);
        wait.Seconds = seconds;
        wait.Pooled = true;
        return wait;
    }

    [ThreadStatic]
    private static Stack<WaitUntil>? untilPool;

    /// <summary>A wait until a moment of game time, reused as <see cref="Seconds"/> is: yield a new one each time.</summary>
    public static WaitUntil Until(double gameTime)
    {
        untilPool ??= new Stack<WaitUntil>();
        var wait = untilPool.TryPop(out var reused) ? reused : new WaitUntil(0);
        wait.GameTime = gameTime;
        wait.Pooled = true;
        return wait;
    }

    internal static void Release(WaitUntil wait)
    {
        if (wait.Pooled)
        {
            wait.Pooled = false;
            untilPool ??= new Stack<WaitUntil>();
            untilPool.Push(wait);
        }
    }

    internal static void Release(WaitSeconds wait)
    {
        if (wait.Pooled)
        {
            wait.Pooled = false;
            pool ??= new Stack<WaitSeconds>();
            pool.Push(wait);
        }
    }
}

/// <summary>A running timed routine, owned by the behaviour that started it.</summary>
public sealed class Routine
{
    internal Routine(RoutineScheduler scheduler, Behaviour owner, IEnumerator body)
    {
        Scheduler = scheduler;
        Owner = owner;
        Body = body;
    }

    internal RoutineScheduler Scheduler { get; set; }

    public Behaviour Owner { get; }

    internal IEnumerator Body { get; }

    internal double WakeAt { get; set; }

    internal long WakeFrame { get; set; }

    public bool IsFinished { get; internal set; }

    public void Stop()
    {
        IsFinished = true;
        Scheduler.Changed();
    }
}

/// <summary>
/// Runs timed routines between frames. Waits count scaled game time, so a time scale of 0 holds them.
/// A routine ends when it finishes, is stopped, or its owner's object is destroyed or deactivated.
/// </summary>
public sealed class RoutineScheduler(Scene scene)
{
    private readonly List<Routine> routines = [];

    // Most frames no routine is due: every one waits for a later frame or a later time. The earliest of each
    // lets such a frame pass without looking at them; a stop or a take-over clears them, so the next frame looks.
    private long earliestFrame;
    private double earliestTime;

    public int Count => routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(this, owner, body);
        routines.Add(r);
        Advance(r);
        return r;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner)
            {
                r.IsFinished = true;
                Changed();
            }
        }
    }

    internal void StopAllOf(GameObject obj)
    {
        foreach (var r in routines)
        {
            if (r.Owner.GameObject == obj)
            {
                r.IsFinished = true;
                Changed();
            }
        }
    }

    /// <summary>A routine ended or came from elsewhere: the next tick looks at all of them.</summary>
    internal void Changed()
    {
        earliestFrame = 0;
        earliestTime = double.NegativeInfinity;
    }

    /// <summary>
    /// Takes over the running routines of the objects that survived a scene load from the old scene's
    /// scheduler. Game time restarts at 0 with the new scene, so each keeps the wait it had left.
    /// </summary>
    internal void TakeOverSurvivors(RoutineScheduler old, double oldGameTime)
    {
        foreach (var r in old.routines)
        {
            if (!r.IsFinished && OwnerAlive(r) && r.Owner.GameObject.Scene == scene)
            {
                r.WakeAt -= oldGameTime;
                r.Scheduler = this;
                routines.Add(r);
            }
        }

        old.routines.Clear();
        Changed();
    }

    /// <summary>Resumes every routine whose wait has ended.</summary>
    internal void Tick()
    {
        var now = scene.Runtime.Time.GameTime;
        var frame = scene.Runtime.Time.FrameCount;
        if (frame < earliestFrame || now < earliestTime)
        {
            return;
        }

        earliestFrame = long.MaxValue;
        earliestTime = double.PositiveInfinity;
        var finished = 0;
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsFinished || !OwnerAlive(r))
            {
                r.IsFinished = true;
                finished++;
                continue;
            }

            // Advance counts the routine in again, or marks the scheduler changed when it ends; those started
            // meanwhile (after count) have been counted in by their first Advance.
            if (frame >= r.WakeFrame && now >= r.WakeAt)
            {
                Advance(r);
            }
            else
            {
                Expect(r);
            }

            if (r.IsFinished)
            {
                finished++;
            }
        }

        if (finished > 0)
        {
            routines.RemoveAll(static r => r.IsFinished);
        }
    }

    private void Expect(Routine r)
    {
        earliestFrame = Math.Min(earliestFrame, r.WakeFrame);
        earliestTime = Math.Min(earliestTime, r.WakeAt);
    }

    private static bool OwnerAlive(Routine r) =>
        !r.Owner.IsDestroyed && !r.Owner.GameObject.IsDestroyed && r.Owner.GameObject.ActiveInHierarchy;

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            scene.Runtime.ReportBehaviourException(r.Owner, "routine", e);
            r.IsFinished = true;
            Changed();
            return;
        }

        if (!more)
        {
            r.IsFinished = true;
            Changed();
            return;
        }

        var time = scene.Runtime.Time;
        switch (r.Body.Current)
        {
            case WaitSeconds w:
                r.WakeAt = time.GameTime + w.Seconds;
                r.WakeFrame = time.FrameCount + 1;
                Wait.Release(w);
                break;
            case WaitUntil u:
                r.WakeAt = u.GameTime;
                r.WakeFrame = time.FrameCount + 1;
                Wait.Release(u);
                break;
            default:
                r.WakeAt = 0;
                r.WakeFrame = time.FrameCount + 1;
                break;
        }

        Expect(r);
    }
}
