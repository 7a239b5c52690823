/*
 * Checks the scheduler behind Invoke, InvokeRepeating and CancelInvoke: when delayed calls fall
 * due, in what order they run and what removes them. Small components expose methods that are
 * called by name and leave a trace in a counter or a log. The host then runs frames, 60 to a
 * second of unscaled time, and the tests read the trace. Several tests also require PendingCount
 * to be 0 at the end, so that finished or cancelled calls do not stay in the queue.
 */
using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Engine;

public class SchedulerTests
{
    /// <summary>
    /// Schedules one Fire per frame until the count in frames is reached. Tests that want to
    /// schedule by hand set frames to 0, which keeps Update from adding calls of its own. Fire is
    /// private, so Invoke has to find non-public methods too.
    /// </summary>
    sealed class EveryFrame : GameBehaviour
    {
        public int scheduled, fired;
        public int frames = 3;
        /// <summary>
        /// The same name is scheduled again while earlier calls are still waiting; they must add
        /// up, not replace one another.
        /// </summary>
        protected internal override void Update() { if (scheduled < frames) { scheduled++; Invoke(nameof(Fire), 0.5f); } }
        void Fire() => fired++;
        public void Nothing() { }
    }

    [Fact]
    public void Calls_scheduled_on_consecutive_frames_pile_up_and_fall_due_one_by_one()
    {
        EveryFrame? c = null;
        using var host = TestHost.Scenes(w => c = new GameObject("a").AddComponent<EveryFrame>());
        host.RunFrames(30); // 0.5 s: the first falls due at the 31st frame
        Assert.Equal(0, c!.fired);
        host.Step(); Assert.Equal(1, c.fired);
        host.Step(); Assert.Equal(2, c.fired);
        host.Step(); Assert.Equal(3, c.fired);
        // Update stopped after three calls, so ten more frames must bring no fourth.
        host.RunFrames(10); Assert.Equal(3, c.fired);
    }

    /// <summary>
    /// The delay is 0.49 s. At full speed 30 frames make 0.5 s, enough; at half speed they make
    /// only 0.25 s, while 61 frames make about 0.508 s. At scale 0 game time stands still and no
    /// number of frames is enough.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, true)]
    [InlineData(0.5f, 30, false)]
    [InlineData(0.5f, 61, true)]
    [InlineData(0f, 600, false)]
    public void Delays_count_scaled_game_time(float scale, int frames, bool fired)
    {
        EveryFrame? c = null;
        using var host = TestHost.Scenes(w => { c = new GameObject("a").AddComponent<EveryFrame>(); c.frames = 0; });
        Time.timeScale = scale;
        c!.Invoke("Fire", 0.49f);
        host.RunFrames(frames);
        Assert.Equal(fired ? 1 : 0, c.fired);
    }

    [Fact]
    public void Unknown_names_do_nothing_cancel_stops_and_repeating_repeats()
    {
        EveryFrame? c = null;
        using var host = TestHost.Scenes(w => { c = new GameObject("a").AddComponent<EveryFrame>(); c.frames = 0; });
        c!.Invoke("NoSuchMethod", 0.1f);
        // An unknown name must not throw, nor leave an entry waiting.
        Assert.False(c.IsInvoking("NoSuchMethod"));
        c.Invoke("Fire", 0.1f);
        Assert.True(c.IsInvoking("Fire"));
        c.CancelInvoke("Fire");
        host.RunSeconds(0.5f);
        Assert.Equal(0, c.fired);
        c.InvokeRepeating("Fire", 0.1f, 0.2f);
        host.RunSeconds(1.0f);
        // Due at 0.1, 0.3, 0.5, 0.7 and 0.9 s, which makes five; the range allows one either way
        // for frame rounding.
        Assert.InRange(c.fired, 4, 6);
    }

    [Fact]
    public void A_scene_load_cancels_the_calls_of_the_components_it_destroys()
    {
        EveryFrame? c = null;
        using var host = TestHost.Scenes(w => { c = new GameObject("a").AddComponent<EveryFrame>(); c.frames = 0; }, w => { });
        // Due at 0.2 s, but the load takes place at the end of the first frame, long before that.
        // The count can still be read because c remains an ordinary reference after the component
        // is destroyed.
        c!.Invoke("Fire", 0.2f);
        SceneManager.LoadScene(1);
        host.RunSeconds(1f);
        Assert.Equal(0, c.fired);
        Assert.Equal(0, host.World.Scheduler.PendingCount);
    }

    /// <summary>
    /// Writes one letter per call, so the order of a whole run can be compared as a string. Boom
    /// logs nothing, so a call that throws shows up only as a missing letter.
    /// </summary>
    sealed class Recorder : GameBehaviour
    {
        public readonly List<string> log = new();
        public Recorder? other;
        void A() => log.Add("A");
        void B() => log.Add("B");
        void C() => log.Add("C");
        /// <summary>
        /// Cancels itself from inside its own third call, so the scheduler must cope with its queue
        /// changing while it runs a call.
        /// </summary>
        void Tick() { log.Add("T"); if (log.Count(x => x == "T") == 3) CancelInvoke(nameof(Tick)); }
        void KillOther() { log.Add("K"); if (other != null) Destroy(other); }
        void Boom() => throw new InvalidOperationException("boom");
    }

    // (name, delay) in the order scheduled, and the order they must run in: earliest due first, ties in scheduling order
    [Theory]
    [InlineData("C:0.3 A:0.1 B:0.2", "ABC")]
    [InlineData("B:0.2 A:0.2 C:0.2", "BAC")]
    [InlineData("A:0.5 B:0 C:0.25 A:0 B:0.5", "BACAB")]
    [InlineData("C:0.1 C:0.1 Boom:0.1 A:0.1", "CCA")] // a call that throws is reported; the rest still run
    public void Calls_run_earliest_first_ties_in_scheduling_order(string plan, string expected)
    {
        Recorder? r = null;
        using var host = TestHost.Scenes(w => r = new GameObject("r").AddComponent<Recorder>());
        // For "A:0.5 B:0 C:0.25 A:0 B:0.5" the zero delays run first as B, A, then C, then the two
        // at 0.5 as A, B: "BACAB".
        foreach (var step in plan.Split(' '))
        {
            var parts = step.Split(':');
            // The invariant culture keeps "0.1" a tenth on machines that write decimals with a
            // comma.
            r!.Invoke(parts[0], float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        host.RunSeconds(1f);
        Assert.Equal(expected, string.Concat(r!.log));
        // This covers Boom as well: a call that threw is used up and not kept for another try.
        Assert.Equal(0, host.World.Scheduler.PendingCount);
    }

    [Fact]
    public void A_repeating_call_can_cancel_itself_and_a_destroyed_component_loses_its_calls()
    {
        Recorder? r = null, victim = null;
        using var host = TestHost.Scenes(w =>
        {
            r = new GameObject("r").AddComponent<Recorder>();
            victim = new GameObject("v").AddComponent<Recorder>();
        });
        // KillOther destroys the victim at 0.2 s, before its A is due at 0.5 s. Its repeating B
        // would otherwise stay queued for good, which the final PendingCount would show.
        r!.other = victim;
        r.InvokeRepeating("Tick", 0.1f, 0.1f);
        victim!.Invoke("A", 0.5f);
        victim.InvokeRepeating("B", 0.05f, 0.05f);
        r.Invoke("KillOther", 0.2f);
        host.RunSeconds(1.5f);
        Assert.Equal(3, r.log.Count(x => x == "T"));
        Assert.False(r.IsInvoking("Tick"));
        Assert.DoesNotContain("A", victim.log);
        Assert.Equal(0, host.World.Scheduler.PendingCount);
    }

    sealed class Loader : GameBehaviour
    {
        public void Load() => SceneManager.LoadScene(1);
    }

    [Fact]
    public void A_scene_load_asked_from_a_scheduled_call_happens_at_the_end_of_that_frame()
    {
        using var host = TestHost.Scenes(w => new GameObject("loader").AddComponent<Loader>().Invoke("Load", 0.1f), w => new GameObject("second"));
        // The call is due after 0.1 s, about 6 frames, so 20 leaves room to spare. Once the index
        // reads 1, the objects must already have been exchanged.
        host.RunUntil(() => SceneManager.CurrentIndex == 1, 20);
        Assert.NotNull(GameObject.Find("second"));
        Assert.Null(GameObject.Find("loader"));
    }
}
