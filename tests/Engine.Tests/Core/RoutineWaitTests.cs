using System.Collections;

namespace Blockhouse.Engine.Tests.Core;

/// <summary>Waits from <see cref="Wait.Seconds"/> are reused once read, so routines that wait all the time make no garbage.</summary>
public sealed class RoutineWaitTests
{
    private sealed class Ticker : Behaviour
    {
        public float Every { get; set; }

        /// <summary>Yield a wait of its own each time instead of a reused one.</summary>
        public bool Fresh { get; set; }

        public List<long> Woke { get; } = new(1000);

        protected internal override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            var longer = 0f;
            while (true)
            {
                // A wait is made, then another routine may take one before this one is read.
                yield return Fresh ? new WaitSeconds(Every + longer) : Wait.Seconds(Every + longer);
                Woke.Add(Time.FrameCount);
                longer = longer > 0 ? 0 : 0.1f;
            }
        }
    }

    [Fact]
    public void Routines_sharing_reused_waits_wake_when_waits_of_their_own_would()
    {
        var reused = Run(fresh: false);
        var fresh = Run(fresh: true);
        Assert.Equal(fresh, reused);
        Assert.True(reused.All(w => w.Count > 3));
    }

    [Fact]
    public void A_routine_that_waits_in_a_loop_allocates_nothing()
    {
        var f = new Fixture(s => s.CreateObject("t").AddComponent<Ticker>().Every = 0.05f);
        f.Frames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static List<List<long>> Run(bool fresh)
    {
        var tickers = new List<Ticker>();
        var f = new Fixture(s =>
        {
            foreach (var every in new[] { 0.25f, 1f, 0.05f, 0.4f })
            {
                var t = s.CreateObject("t").AddComponent<Ticker>();
                t.Every = every;
                t.Fresh = fresh;
                tickers.Add(t);
            }
        });
        f.Frames(300);
        return tickers.Select(t => t.Woke).ToList();
    }
}
