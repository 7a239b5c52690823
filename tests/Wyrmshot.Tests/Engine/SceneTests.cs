/*
 * Runs small scenes in a test host and checks scene loading, template copies, the reset of statics
 * and object lookup. TestHost.Scenes takes one build function per scene, numbered from 0, and
 * scene 0 is the one running when it returns. The tests then go through the static SceneManager
 * and GameObject calls, with host.Step advancing a frame where a request must take effect. Holder
 * is shared with the scene file tests, which fill it from JSON.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Engine;

/// <summary>
/// Has a field for the kinds of value a scene file can set and a template copy must carry over:
/// references, an array, plain values, an enum and an asset. The loader finds the type and its
/// fields by name.
/// </summary>
public sealed class Holder : GameBehaviour
{
    public GameObject? target;
    public GameObject[] list = Array.Empty<GameObject>();
    public Holder? other;
    public int count;
    public float speed;
    public string label = "";
    public Vector3 offset;
    public Color tint = Color.White;
    public WrapStyle style;
    public Texture2D? picture;
    /// <summary>
    /// Private on purpose for the tests: only the attribute opens it to the loader, and Hidden lets
    /// an assertion read it.
    /// </summary>
    [SceneField] int hidden = 0;
    public int Hidden => hidden;
}
public enum WrapStyle { Plain, Fancy }

/// <summary>Program-run statics for the reset test.</summary>
public sealed class RunCounter : GameBehaviour
{
    public static int value = 7;
    /// <summary>
    /// The test never calls this; starting a program run has to find it through the attribute. The
    /// number must match the initial value above.
    /// </summary>
    [ResetStatics] static void ResetStatics() => value = 7;
}

public class SceneTests
{
    [Fact]
    public void A_load_happens_at_the_end_of_the_frame_keeps_kept_objects_and_the_last_request_wins()
    {
        GameObject? kept = null, gone = null;
        // The locals start as null because the build function of scene 0 assigns them. Only the
        // parent is marked as kept; the child has to survive through it.
        using var host = TestHost.Scenes(w => { kept = new GameObject("kept"); EngineObject.DontDestroyOnLoad(kept); new GameObject("child").transform.SetParent(kept.transform); gone = new GameObject("gone"); },
            w => new GameObject("one"), w => new GameObject("two"));
        SceneManager.LoadScene(1);
        SceneManager.LoadScene(2);
        // Two requests are pending, yet nothing has changed: the switch waits for the Step below.
        Assert.Equal(0, SceneManager.CurrentIndex);
        Assert.True(gone.Exists());
        host.Step();
        Assert.Equal(2, SceneManager.CurrentIndex);
        Assert.False(gone.Exists());
        Assert.True(kept.Exists());
        Assert.NotNull(GameObject.Find("kept/child"));
        Assert.NotNull(GameObject.Find("two"));
        Assert.Null(GameObject.Find("one"));
    }

    [Fact]
    public void Loading_an_index_outside_the_build_is_ignored_with_a_warning()
    {
        using var host = TestHost.Scenes(w => new GameObject("only"));
        SceneManager.LoadScene(5);
        host.Step();
        Assert.Equal(0, SceneManager.CurrentIndex);
        Assert.NotNull(GameObject.Find("only"));
    }

    [Fact]
    public void Instantiating_a_template_copies_fields_and_points_inner_references_at_the_copy()
    {
        using var host = TestHost.Scenes(w => { });
        var tpl = new GameObject("tpl");
        var child = new GameObject("muzzle"); child.transform.SetParent(tpl.transform); child.transform.localPosition = new Vector3(0, 0, 2);
        var outside = new GameObject("outside");
        var h = tpl.AddComponent<Holder>();
        // Three cases in one object: a reference to a child and one to the component itself must
        // move to the copy, while the one to "outside" must stay as it is.
        h.target = child; h.list = new[] { child, outside }; h.count = 3; h.other = h;
        var copy = EngineObject.Instantiate(tpl, new Vector3(10, 0, 0), Rot.Euler(0, 90, 0));
        var ch = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, ch);
        Assert.Equal(3, ch.count);
        Assert.Same(copy.transform.Find("muzzle")!.gameObject, ch.target);
        Assert.Same(ch.target, ch.list[0]);
        Assert.Same(outside, ch.list[1]);
        Assert.Same(ch, ch.other);
        // The muzzle sits 2 ahead of its parent and the copy stands at x = 10, so 10 + 2 = 12.
        Assert.Equal(12f, ch.target!.transform.position.X, 3); // forward of a 90° turn is +x
    }

    [Fact]
    public void A_fresh_program_run_puts_statics_back_to_their_initial_values()
    {
        // 99 is written after the first run has started, so the 7 read below can only come from a
        // reset between that write and the second read.
        using (TestHost.Scenes(w => { })) RunCounter.value = 99;
        using (TestHost.Scenes(w => { })) Assert.Equal(7, RunCounter.value);
    }

    [Fact]
    public void Find_by_tag_sees_active_objects_only_and_find_accepts_paths()
    {
        using var host = TestHost.Scenes(w =>
        {
            // Both carry the tag, but b is switched off, so the tag search must return a alone and
            // Find must miss b.
            var a = new GameObject("a") { tag = "Enemy" };
            var b = new GameObject("b") { tag = "Enemy" }; b.SetActive(false);
            new GameObject("leg").transform.SetParent(a.transform);
        });
        Assert.Single(GameObject.FindGameObjectsWithTag("Enemy"));
        Assert.NotNull(GameObject.Find("a/leg"));
        Assert.Null(GameObject.Find("b"));
    }
}
