/*
 * Checks that a destroyed copy of a template is kept and handed out again as if it were new, and
 * when it must not be. Sparks registers a template whose component counts its engine calls and
 * carries both scene fields and private state. The tests instantiate it, alter and destroy the
 * copy, then step the host past the time a kept copy has to wait before the next Instantiate.
 * Object identity shows whether the copy was reused.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Engine;

/// <summary>A spark of a test template: scene fields, runtime state of its own and counts of the calls a new object gets.</summary>
public sealed class Spark : GameBehaviour
{
    public float heat = 1f;
    public GameObject? tip;
    public GameObject? outside;
    public int awakes, enables, starts, pings;
    float _age;
    bool _flared;
    readonly List<float> _trail = new();
    public float Age => _age;
    public bool Flared => _flared;
    public int TrailLength => _trail.Count;
    protected internal override void Awake() => awakes++;
    protected internal override void OnEnable() => enables++;
    protected internal override void Start() => starts++;
    protected internal override void Update() { _age += Time.deltaTime; _flared = true; _trail.Add(_age); }
    /// <summary>
    /// Reached by name through Invoke, so a call left over from an earlier life would show up in
    /// the count.
    /// </summary>
    void Ping() => pings++;
}

public class CopyReuseTests
{
    const string Name = "test.spark";

    /// <summary>A spark template: the spark with a tip child (a picture one metre ahead, twice the size) and a scene object it points at.</summary>
    static GameHost Sparks(Action<GameObject>? extra = null)
    {
        return TestHost.Scenes(w =>
        {
            // Made once in the scene, outside the template. A copy must keep pointing at this same
            // lamp, while its tip reference must lead to the copy's own child.
            var outside = new GameObject("Lamp");
            w.Scenes.Library.RegisterTemplate(Name, w2 =>
            {
                var root = new GameObject("Spark");
                var s = root.AddComponent<Spark>();
                s.heat = 3f;
                var tip = GameObject.Create("Tip", new Vector3(0f, 0f, 1f), root.transform);
                tip.transform.localScale = new Vector3(2f);
                tip.AddComponent<BillboardRenderer>().size = new Vector2(0.5f, 0.5f);
                s.tip = tip;
                s.outside = outside;
                extra?.Invoke(root);
                return root;
            });
        });
    }

    static GameObject Template() => World.Current.Scenes.Library.GetTemplate(Name, World.Current)!;
    static void Steps(GameHost host, int n) { for (int i = 0; i < n; i++) host.Step(); }

    [Fact]
    public void A_destroyed_copy_comes_back_as_the_next_copy_in_the_state_a_fresh_copy_starts_in()
    {
        using var host = Sparks();
        var tpl = Template();
        var first = EngineObject.Instantiate(tpl, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        Steps(host, 3);
        var s = first.GetComponent<Spark>()!;
        Assert.True(s.Flared);
        // the copy lives its life: fields changed, its tip moved, a child of its own, a call and a timed end asked for
        s.heat = 9f;
        s.tip!.transform.localPosition = new Vector3(4f, 4f, 4f);
        s.tip.GetComponent<BillboardRenderer>()!.size = new Vector2(7f, 7f);
        GameObject.Create("Smoke", Vector3.Zero, first.transform);
        s.Invoke("Ping", 3f);
        // The timed end is still outstanding when the next line destroys the copy at once. It must
        // not strike the object in its second life.
        EngineObject.Destroy(first, 6f);
        EngineObject.Destroy(first);
        host.Step();
        Assert.False(first.IsAlive);
        Assert.Equal(1, World.Current.KeptCopyCount);
        Assert.Null(GameObject.Find("Spark"));
        Assert.Null(GameObject.Find("Tip"));
        Assert.Null(GameObject.Find("Smoke"));

        // too soon: a new copy is made, the kept one waits (game code may still be looking at it)
        var soon = EngineObject.Instantiate(tpl);
        Assert.NotSame(first, soon);
        EngineObject.Destroy(soon);
        // 70 frames are a little over a second, long enough for the kept copy to be handed out.
        Steps(host, 70);

        var again = EngineObject.Instantiate(tpl, new Vector3(0f, 0f, 8f), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.IsAlive);
        Assert.Same(again, GameObject.Find("Spark"));
        var r = again.GetComponent<Spark>()!;
        Assert.Equal(new Vector3(0f, 0f, 8f), again.transform.position);
        Assert.Equal(3f, r.heat);
        // Read before any step, because the first Update would already change all three.
        Assert.Equal((0f, false, 0), (r.Age, r.Flared, r.TrailLength));
        Assert.Equal(1, again.transform.childCount);
        Assert.Same(again.transform.GetChild(0).gameObject, r.tip);
        Assert.Same(GameObject.Find("Lamp"), r.outside);
        Assert.Equal(new Vector3(0f, 0f, 1f), r.tip!.transform.localPosition);
        Assert.Equal(new Vector3(2f), r.tip.transform.localScale);
        Assert.Equal(new Vector2(0.5f, 0.5f), r.tip.GetComponent<BillboardRenderer>()!.size);

        // woken as a new object, and nothing asked of the old one reaches it
        host.Step();
        // Counts carried over from the first life would make these 2.
        Assert.Equal((1, 1, 1), (r.awakes, r.enables, r.starts));
        Assert.Equal(1, r.TrailLength);
        // Six more seconds go past both the call asked for at 3 s and the timed end at 6 s.
        Steps(host, 6 * 60);
        Assert.Equal(0, r.pings);
        Assert.True(again.IsAlive);
    }

    /// <summary>
    /// The sound source goes into the template and the reuse switch is set before the copy is made.
    /// The three changes to the copy's make-up are done in the switch, and the scene load comes
    /// only after the copy has been kept, so there the count must fall from 1 to 0.
    /// </summary>
    [Theory]
    [InlineData("a sound source")]
    [InlineData("a child taken away")]
    [InlineData("a component added")]
    [InlineData("a component removed")]
    [InlineData("reuse switched off")]
    [InlineData("a scene load")]
    public void A_copy_is_not_handed_out_again_when(string what)
    {
        using var host = Sparks(what == "a sound source" ? root => root.AddComponent<AudioSource>() : null);
        if (what == "reuse switched off") World.Current.ReuseCopies = false;
        var tpl = Template();
        var first = EngineObject.Instantiate(tpl);
        host.Step();
        switch (what)
        {
            case "a child taken away": first.transform.GetChild(0).SetParent(null); break;
            case "a component added": first.AddComponent<BillboardRenderer>(); break;
            case "a component removed": EngineObject.DestroyImmediate(first.transform.GetChild(0).GetComponent<BillboardRenderer>()); break;
        }
        EngineObject.Destroy(first);
        host.Step();
        if (what == "a scene load")
        {
            Assert.Equal(1, World.Current.KeptCopyCount);
            SceneManager.LoadScene(0);
            host.Step();
            tpl = Template();
        }
        Assert.Equal(0, World.Current.KeptCopyCount);
        // Waits as long as the reuse test does, so a new object here cannot be explained by the
        // copy having been destroyed too recently.
        Steps(host, 70);
        var next = EngineObject.Instantiate(tpl);
        Assert.NotSame(first, next);
        Assert.False(first.IsAlive);
    }
}
