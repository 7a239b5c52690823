/*
 * Breaks one engine system at a time and checks that the frame loop carries on. Each test listens
 * to the static Log.Written event, builds a scene with a Counter beside the broken part, runs a
 * fixed number of frames and then checks two things: the Counter was updated once per frame, and
 * exactly one log line names the fault. The listener is removed in a finally block, so it does not
 * hear later tests.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Reliability;

/// <summary>A failure inside physics, animation or audio is contained like a failing component: logged once, the frame goes on.</summary>
public class FrameFaultTests
{
    /// <summary>
    /// Its count shows whether component updates kept running in the frames where another system
    /// failed.
    /// </summary>
    sealed class Counter : GameBehaviour
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    /// <summary>
    /// Each entry makes a body whose size is infinite, not a number or extremely large. 3e38 is
    /// still finite, just under the float limit of about 3.4e38, so it overflows as soon as it is
    /// doubled.
    /// </summary>
    public static TheoryData<string, Action<GameObject>> AbsurdBodies => new()
    {
        { "box", go => { go.AddComponent<BoxCollider>().size = new Vector3(float.PositiveInfinity); go.AddComponent<Rigidbody>(); } },
        { "sphere", go => { go.AddComponent<SphereCollider>().radius = 1e30f; go.AddComponent<Rigidbody>(); } },
        { "scale", go => { go.transform.localScale = new Vector3(3e38f); go.AddComponent<BoxCollider>(); go.AddComponent<Rigidbody>(); } },
        { "nan", go => { go.AddComponent<SphereCollider>().radius = float.NaN; go.AddComponent<Rigidbody>(); } },
    };

    [Theory]
    [MemberData(nameof(AbsurdBodies))]
    public void A_collider_of_absurd_size_is_reported_once_and_the_frames_go_on(string name, Action<GameObject> make)
    {
        var lines = new List<string>();
        void Listen(string level, string text) => lines.Add(text);
        Log.Written += Listen;
        try
        {
            // Declared outside the callback, which assigns it while the scene is built, so that
            // the test can read it afterwards.
            Counter? counter = null;
            using var host = TestHost.Scenes(w =>
            {
                new GameObject("Ground").AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
                make(new GameObject("Huge " + name) { });
                counter = new GameObject("Counter").AddComponent<Counter>();
            });
            host.RunFrames(30);
            Assert.Equal(30, counter!.updates);
            // The object's name, such as "Huge box", picks out its lines. Single fails both on
            // silence and on a report repeated in each of the 30 frames.
            var about = lines.Where(l => l.Contains("Huge " + name)).ToList();
            Assert.Single(about);
        }
        finally { Log.Written -= Listen; }
    }

    /// <summary>
    /// Claims to be available, yet throws on every Update, so the fault would recur frame after
    /// frame.
    /// </summary>
    sealed class BrokenDevice : IAudioBackend
    {
        public bool Available => true;
        public void Update(IReadOnlyList<Voice> voices, float masterVolume) => throw new InvalidOperationException("the device went away");
        public void Stop(Voice v) { }
    }

    /// <summary>An engine-driven component (as the clip animation is) whose tick throws.</summary>
    sealed class BrokenTicker : Behaviour, IEngineTicker
    {
        public void EngineTick() => throw new ArgumentException("a clip of no length");
    }

    /// <summary>
    /// The second value is the text to find in the log: the exception's message for audio, the
    /// component type and object path for animation.
    /// </summary>
    [Theory]
    [InlineData("audio", "the device went away")]
    [InlineData("animation", "BrokenTicker on \"Rig/Arm\"")]
    public void A_failing_engine_system_is_reported_once_and_the_frames_go_on(string system, string reported)
    {
        var lines = new List<string>();
        void Listen(string level, string text) => lines.Add(text);
        Log.Written += Listen;
        try
        {
            Counter? counter = null;
            using var host = TestHost.Scenes(w =>
            {
                counter = new GameObject("Counter").AddComponent<Counter>();
                if (system == "animation")
                {
                    var arm = new GameObject("Arm");
                    // The parent makes the path "Rig/Arm", which the expected report spells out.
                    arm.transform.SetParent(new GameObject("Rig").transform, false);
                    arm.AddComponent<BrokenTicker>();
                }
            });
            // Swapped in once the host has started and before the 20 counted frames.
            if (system == "audio") host.World.Audio.Backend = new BrokenDevice();
            host.RunFrames(20);
            Assert.Equal(20, counter!.updates);
            Assert.Single(lines, l => l.Contains(reported));
        }
        finally { Log.Written -= Listen; }
    }
}
