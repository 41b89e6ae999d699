using System.Collections;

namespace Blockhouse.Engine.Tests.Core;

/// <summary>
/// Frames on which no routine is due pass without the scheduler looking at each one; what ends or starts a routine
/// meanwhile must still be seen on time.
/// </summary>
public sealed class RoutineSchedulerTests
{
    private sealed class Sleeper : Behaviour
    {
        public float Seconds { get; set; } = 10f;

        public List<long> Woke { get; } = [];

        public Routine? Handle { get; private set; }

        protected internal override void Start() => Handle = StartRoutine(Run());

        private IEnumerator Run()
        {
            while (true)
            {
                yield return Wait.Seconds(Seconds);
                Woke.Add(Time.FrameCount);
            }
        }
    }

    /// <summary>Starts a routine from its Update on a chosen frame: one frame's wait, then one of half a second.</summary>
    private sealed class LateStarter : Behaviour
    {
        public long StartOn { get; set; }

        public List<long> Steps { get; } = [];

        protected internal override void Update()
        {
            if (Time.FrameCount == StartOn)
            {
                StartRoutine(Run());
            }
        }

        private IEnumerator Run()
        {
            Steps.Add(Time.FrameCount);
            yield return null;
            Steps.Add(Time.FrameCount);
            yield return Wait.Seconds(0.5f);
            Steps.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void A_routine_started_while_the_others_sleep_runs_its_frame_and_its_wait_on_time()
    {
        LateStarter? late = null;
        Sleeper? sleeper = null;
        var f = new Fixture(s =>
        {
            sleeper = s.CreateObject("sleeper").AddComponent<Sleeper>();
            late = s.CreateObject("late").AddComponent<LateStarter>();
            late.StartOn = 100;
        });
        f.Frames(200);
        Assert.Equal([100, 101, 131], late!.Steps);
        Assert.Empty(sleeper!.Woke);
        f.Frames(500);
        Assert.Equal([601], sleeper.Woke);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("stop all")]
    [InlineData("remove behaviour")]
    [InlineData("destroy object")]
    public void A_routine_ended_while_the_others_sleep_leaves_at_once_and_the_others_still_wake(string how)
    {
        Sleeper? ending = null;
        Sleeper? other = null;
        var f = new Fixture(s =>
        {
            ending = s.CreateObject("ending").AddComponent<Sleeper>();
            other = s.CreateObject("other").AddComponent<Sleeper>();
            other.Seconds = 2f;
        });
        f.Frames(30);
        Assert.Equal(2, f.Scene.Routines.Count);

        switch (how)
        {
            case "stop":
                ending!.Handle!.Stop();
                break;
            case "stop all":
                ending!.StopAllRoutines();
                break;
            case "remove behaviour":
                ending!.GameObject.RemoveComponent(ending);
                break;
            default:
                Behaviour.Destroy(ending!.GameObject);
                break;
        }

        // An object's destroy lands at the end of its frame, after the routines' turn.
        f.Frames(2);
        Assert.Equal(1, f.Scene.Routines.Count);
        Assert.True(ending!.Handle!.IsFinished);
        f.Frames(599);
        Assert.Empty(ending.Woke);
        Assert.Equal([121, 241, 361, 481, 601], other!.Woke);
    }
}
