/*
 * Checks the order of the engine's calls within a frame, the clock that drives them, and what
 * happens when objects are created, switched off, destroyed or throw during a run. Recorder
 * appends each hook call to one static list, which OneScene empties before it builds a host. The
 * tests then step the host and compare the list, the counters or the game time. Small private
 * behaviours supply the awkward cases from inside Update and OnGUI.
 */
using System.Globalization;
using System.Numerics;
using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Engine;

/// <summary>Records the engine's calls in order.</summary>
public sealed class Recorder : GameBehaviour
{
    /// <summary>
    /// Shared by all recorders, so calls of different objects appear in one sequence. This relies
    /// on xUnit running the tests of one class one after another.
    /// </summary>
    public static readonly List<string> Calls = new();
    /// <summary>
    /// Can be set only after AddComponent returns. On an active object Awake and OnEnable have run
    /// by then and are recorded under "r".
    /// </summary>
    public string id = "r";
    public int fixedSteps, updates;
    protected internal override void Awake() => Calls.Add(id + ".Awake");
    protected internal override void OnEnable() => Calls.Add(id + ".OnEnable");
    protected internal override void Start() => Calls.Add(id + ".Start");
    protected internal override void FixedUpdate() { fixedSteps++; Calls.Add(id + ".FixedUpdate"); }
    protected internal override void Update() { updates++; Calls.Add(id + ".Update"); }
    protected internal override void LateUpdate() => Calls.Add(id + ".LateUpdate");
    protected internal override void OnGUI() => Calls.Add(id + ".OnGUI." + Event.current.type);
    protected internal override void OnDisable() => Calls.Add(id + ".OnDisable");
    protected internal override void OnDestroy() => Calls.Add(id + ".OnDestroy");
    public void Ping() => Calls.Add(id + ".Ping@" + Time.time.ToString("0.00", CultureInfo.InvariantCulture));
}

public class FrameTests
{
    /// <summary>
    /// The list is cleared before the build, not after, because Awake and OnEnable already run
    /// while the scene is built.
    /// </summary>
    static GameHost OneScene(Action<World> build) { Recorder.Calls.Clear(); return TestHost.Scenes(build); }

    [Fact]
    public void First_frame_runs_awake_enable_start_then_fixed_update_late_and_gui_passes_in_order()
    {
        using var host = OneScene(w => new GameObject("a").AddComponent<Recorder>());
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        host.Step();
        // 1/60 s is less than one 0.02 s step: the first frame has no fixed step
        Assert.Equal(new[] { "r.Start", "r.Update", "r.LateUpdate", "r.OnGUI.Layout", "r.OnGUI.Repaint" }, Recorder.Calls);
        Recorder.Calls.Clear();
        // Two frames make about 0.033 s, enough for one step of 0.02 s, which runs before Update.
        host.Step();
        Assert.Equal(new[] { "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnGUI.Layout", "r.OnGUI.Repaint" }, Recorder.Calls);
    }

    [Theory]
    [InlineData(1f, 60, 50)]   // one second of frames: 50 steps of 0.02
    [InlineData(0.5f, 60, 25)] // half speed: half the steps
    [InlineData(0f, 60, 0)]    // frozen: no step at all
    public void Fixed_steps_follow_scaled_time(float scale, int frames, int steps)
    {
        Recorder? r = null;
        using var host = OneScene(w => r = new GameObject("a").AddComponent<Recorder>());
        Time.timeScale = scale;
        host.RunFrames(frames);
        // One step fewer is accepted because the summed frame times can end just short of the last
        // step. Update runs once a frame at every scale, even at zero.
        Assert.InRange(r!.fixedSteps, steps - 1, steps);
        Assert.Equal(frames, r.updates);
    }

    [Fact]
    public void A_stalled_frame_is_capped_so_the_clock_does_not_jump()
    {
        using var host = OneScene(w => new GameObject("a").AddComponent<Recorder>());
        // The first frames of a scene count as ordinary ones however long they take, so the cap
        // can be seen only after them.
        host.RunFrames(GameHost.SettleFrames);
        float before = Time.time;
        ((NullBackend)host.Backend).FrameSeconds = 5f;
        host.Step();
        // A frame of 5 s moves the clock by only about a third of a second.
        Assert.InRange(Time.time - before, 0.3f, 0.34f);
    }

    [Fact]
    public void The_slow_first_frames_of_a_scene_count_as_ordinary_frames()
    {
        using var host = OneScene(w => new GameObject("a").AddComponent<Recorder>());
        ((NullBackend)host.Backend).FrameSeconds = 0.25f; // building the scene's meshes on the card
        host.RunFrames(GameHost.SettleFrames);
        // Frames of 0.25 s each must add no more than 1/60 s apiece. The next frame then adds its
        // full 0.25 s, which is below the cap for stalled frames.
        Assert.InRange(Time.time, 0f, GameHost.SettleFrames / 60f + 1e-4f);
        host.Step(); // then real time counts again
        Assert.InRange(Time.time, GameHost.SettleFrames / 60f + 0.24f, GameHost.SettleFrames / 60f + 0.26f);
    }

    [Fact]
    public void Object_created_in_update_starts_before_its_first_update_and_joins_next_frame()
    {
        using var host = OneScene(w => new GameObject("spawner").AddComponent<Spawner>());
        host.RunFrames(3);
        var idx = Recorder.Calls.IndexOf("child.Start");
        Assert.True(idx >= 0);
        // IndexOf gives -1 for a call that never came, so this also fails if the child is never
        // updated.
        Assert.True(idx < Recorder.Calls.IndexOf("child.Update"));
        Assert.Equal("r.Awake", Recorder.Calls[0]); // woken as it was added, before its id was set
    }

    sealed class Spawner : GameBehaviour
    {
        bool done;
        protected internal override void Update()
        {
            if (done) return;
            done = true;
            new GameObject("c").AddComponent<Recorder>().id = "child";
        }
    }

    /// <summary>
    /// The object is switched off before the component is added, so adding it wakes nothing and the
    /// first step records no call. Fixed steps are filtered out because whether one falls into the
    /// second frame depends on the time gathered, not on activation.
    /// </summary>
    [Fact]
    public void Inactive_object_wakes_on_first_activation_and_disable_enable_are_called()
    {
        GameObject? go = null;
        using var host = OneScene(w => { go = new GameObject("a"); go.SetActive(false); go.AddComponent<Recorder>(); });
        host.Step();
        Assert.Empty(Recorder.Calls);
        go!.SetActive(true);
        host.Step();
        go.SetActive(false);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.OnGUI.Layout", "r.OnGUI.Repaint", "r.OnDisable" },
            Recorder.Calls.Where(c => c != "r.FixedUpdate"));
    }

    sealed class Thrower : GameBehaviour
    {
        public int updates;
        protected internal override void Update() { updates++; throw new InvalidOperationException("boom"); }
        protected internal override void OnGUI() => throw new InvalidOperationException("gui boom");
    }

    /// <summary>
    /// Both hooks throw in each of the ten frames, yet one error line for Update and one for OnGUI
    /// are expected. The ten updates show that a throwing component is still called afterwards.
    /// </summary>
    [Fact]
    public void A_throwing_component_is_logged_once_per_hook_and_the_rest_keeps_running()
    {
        var lines = new List<string>();
        void Capture(string level, string text) { if (level == "error") lines.Add(text); }
        // The log event outlives the test, so the handler is removed in the finally block even
        // when an assertion fails.
        Log.Written += Capture;
        try
        {
            Thrower? t = null; Recorder? r = null;
            using var host = OneScene(w => { t = new GameObject("bad").AddComponent<Thrower>(); r = new GameObject("good").AddComponent<Recorder>(); });
            host.RunFrames(10);
            Assert.Equal(10, t!.updates);
            Assert.Equal(10, r!.updates);
            Assert.Equal(2, lines.Count);
            Assert.Contains(lines, l => l.Contains("Thrower") && l.Contains("\"bad\"") && l.Contains("Update") && l.Contains("boom"));
            Assert.Contains(lines, l => l.Contains("OnGUI"));
        }
        finally { Log.Written -= Capture; }
    }

    /// <summary>
    /// The ghost is created and destroyed within a single Update. It was woken when added, so it
    /// still gets OnDestroy, but it must never reach an Update of its own.
    /// </summary>
    [Fact]
    public void Destroying_self_in_update_and_create_destroy_in_one_frame_are_safe()
    {
        using var host = OneScene(w => new GameObject("a").AddComponent<SelfDestroyer>());
        host.RunFrames(3);
        Assert.Null(GameObject.Find("a"));
        Assert.Null(GameObject.Find("ghost"));
        Assert.Contains("ghost.OnDestroy", Recorder.Calls);
        Assert.DoesNotContain("ghost.Update", Recorder.Calls);
    }

    sealed class SelfDestroyer : GameBehaviour
    {
        protected internal override void Update()
        {
            var g = new GameObject("ghost");
            g.AddComponent<Recorder>().id = "ghost";
            Destroy(g);
            Destroy(gameObject);
            Assert.False(gameObject.IsAlive);
        }
    }

    /// <summary>
    /// 0.45 s is short of the delay of 0.5 s, and the further 0.1 s takes the clock to 0.55 s. The
    /// variable still holds the object, so Exists must turn false without the reference becoming
    /// null.
    /// </summary>
    [Fact]
    public void Delayed_destroy_counts_game_time_and_exists_turns_false()
    {
        GameObject? go = null;
        using var host = OneScene(w => go = new GameObject("a"));
        EngineObject.Destroy(go, 0.5f);
        host.RunSeconds(0.45f);
        Assert.True(go.Exists());
        host.RunSeconds(0.1f);
        Assert.False(go.Exists());
    }
}
