using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Engine;

public class SchedulerTests
{
    sealed class EveryFrame : GameBehaviour
    {
        public int scheduled, fired;
        public int frames = 3;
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
        host.RunFrames(10); Assert.Equal(3, c.fired);
    }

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
        Assert.False(c.IsInvoking("NoSuchMethod"));
        c.Invoke("Fire", 0.1f);
        Assert.True(c.IsInvoking("Fire"));
        c.CancelInvoke("Fire");
        host.RunSeconds(0.5f);
        Assert.Equal(0, c.fired);
        c.InvokeRepeating("Fire", 0.1f, 0.2f);
        host.RunSeconds(1.0f);
        Assert.InRange(c.fired, 4, 6);
    }

    [Fact]
    public void A_scene_load_cancels_the_calls_of_the_components_it_destroys()
    {
        EveryFrame? c = null;
        using var host = TestHost.Scenes(w => { c = new GameObject("a").AddComponent<EveryFrame>(); c.frames = 0; }, w => { });
        c!.Invoke("Fire", 0.2f);
        SceneManager.LoadScene(1);
        host.RunSeconds(1f);
        Assert.Equal(0, c.fired);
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
        host.RunUntil(() => SceneManager.CurrentIndex == 1, 20);
        Assert.NotNull(GameObject.Find("second"));
        Assert.Null(GameObject.Find("loader"));
    }
}
