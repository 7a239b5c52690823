/*
 * Tests of retained UI components: which clicks reach a button's bound methods, what is drawn on
 * top of what, how a scene file wires a button, and how a partly filled image is cropped. Each
 * test builds its scene in a headless host, steps frames, feeds mouse input through the host and
 * then reads the recorded GUI commands or a counting component. The nested behaviours are the
 * click targets and the immediate-mode label that the scenes use. Clicks are aimed with the
 * button's own pixel rectangle, so button and counter are looked up from the running world first.
 */
using Wyrmshot.Engine;
using Wyrmshot.Tests.LevelFlow;
using Xunit;

namespace Wyrmshot.Tests.UI;

public sealed class RetainedUiTests
{
    /// <summary>
    /// The scene file test names this type in its JSON, as component type and as binding target, so
    /// renaming it means changing that text too.
    /// </summary>
    public sealed class UiPressCounter : GameBehaviour
    {
        public int Pings;
        public void Ping() => Pings++;
    }

    public sealed class Counter : GameBehaviour
    {
        /// <summary>
        /// Keeps names in call order, so a test can check sequence as well as count.
        /// </summary>
        public readonly List<string> Calls = new();
        public void Ping() => Calls.Add("Ping");
        public void Pong() => Calls.Add("Pong");
        /// <summary>
        /// Throws before logging anything; the bindings after it are still expected to run.
        /// </summary>
        public void Fail() => throw new InvalidOperationException("broken");
        public void WithArgument(int n) => Calls.Add("WithArgument" + n);
    }

    /// <summary>An immediate-mode label drawn where the retained button is.</summary>
    public sealed class Overlay : GameBehaviour
    {
        public Rect Area;
        protected internal override void OnGUI() => GUI.Label(Area, "over");
    }

    /// <summary>
    /// All bindings point at the one Target object. The lookup is handed back as a delegate so that
    /// the caller chooses when to search the world.
    /// </summary>
    static GameHost OneButton(out Func<(UIButton Button, Counter Counter)> find, params (string Component, string Method)[] bindings)
    {
        var host = TestHost.Scenes(_ =>
        {
            var target = new GameObject("Target");
            target.AddComponent<Counter>();
            var b = new GameObject("Button").AddComponent<UIButton>();
            b.anchor = new Rect(0.4f, 0.4f, 0.2f, 0.1f);
            b.text = "Go";
            b.onClick = bindings.Select(x => new UIBinding(target, x.Component, x.Method)).ToArray();
        });
        find = () => (host.World.FindObjectOfType<UIButton>()!, host.World.FindObjectOfType<Counter>()!);
        return host;
    }

    [Fact]
    public void A_press_calls_every_bound_operation_in_order_and_skips_bindings_that_name_nothing()
    {
        // Only Ping and Pong can leave an entry: Missing is no method, Nothing is no component,
        // WithArgument needs an argument the binding lacks, and Fail throws. Two clicks therefore
        // give four entries.
        using var host = OneButton(out var find, ("Counter", "Ping"), ("Counter", "Missing"), ("Nothing", "Ping"),
            ("Counter", "WithArgument"), ("Counter", "Fail"), ("Counter", "Pong"));
        host.Step();
        var (button, counter) = find();
        Assert.True(host.Gui.HasText("Go"));

        host.ClickAndStep(button.PixelRect);
        host.ClickAndStep(button.PixelRect);
        Assert.Equal(new[] { "Ping", "Pong", "Ping", "Pong" }, counter.Calls);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("not interactable")]
    [InlineData("pressed outside")]
    public void A_button_that_is_off_or_missed_does_nothing(string how)
    {
        using var host = OneButton(out var find, ("Counter", "Ping"));
        host.Step();
        var (button, counter) = find();
        // Taken while the button is still on, so the later click lands where it was.
        var r = button.PixelRect;
        switch (how)
        {
            case "disabled": button.enabled = false; break;
            case "inactive": button.gameObject.SetActive(false); break;
            case "not interactable": button.interactable = false; break;
        }
        host.Step();
        if (how == "pressed outside")
        {
            // press inside, release outside: no press
            host.Input.MoveMouseTo(r.center);
            host.Input.MouseDown(0);
            // Press and release fall in separate frames, with the pointer moved off in between.
            host.Step();
            host.Input.MoveMouseTo(new(1, 1));
            host.Input.MouseUp(0);
            host.Step();
        }
        else host.ClickAndStep(r);

        Assert.Empty(counter.Calls);
        // A disabled or inactive button loses its caption; one that is not interactable, or was
        // merely missed, keeps it.
        Assert.Equal(how is "not interactable" or "pressed outside", host.Gui.HasText("Go"));
    }

    [Fact]
    public void Immediate_mode_screens_are_drawn_over_retained_buttons_made_after_them()
    {
        using var host = TestHost.Scenes(_ =>
        {
            // Created before the button, so creation order alone would put the label underneath.
            new GameObject("Overlay").AddComponent<Overlay>().Area = new Rect(500, 280, 300, 80);
            var b = new GameObject("Button").AddComponent<UIButton>();
            b.anchor = new Rect(0.4f, 0.4f, 0.2f, 0.1f);
            b.text = "Go";
        });
        host.RunFrames(2);

        var texts = host.Gui.All.Where(c => c.Kind == Wyrmshot.Engine.Gui.GuiCommandKind.Text).Select(c => c.Text).ToList();
        Assert.True(texts.IndexOf("over") > texts.IndexOf("Go")); // drawn later: on top
    }

    [Fact]
    public void A_scene_file_binds_a_button_to_an_operation_by_names()
    {
        const string scene = """
        { "objects": [
            { "name": "Target", "components": [ { "type": "UiPressCounter" } ] },
            { "name": "Button", "components": [ { "type": "UIButton", "anchor": [0.1, 0.1, 0.2, 0.1], "text": "Press",
                "onClick": [ { "target": { "ref": "Target" }, "component": "UiPressCounter", "method": "Ping" } ] } ] }
        ] }
        """;
        using var host = TestHost.Scenes(w => SceneFile.LoadScene("inline.json", w, w.Scenes.Library, scene));
        host.Step();
        var button = host.World.FindObjectOfType<UIButton>()!;
        host.ClickAndStep(button.PixelRect);
        Assert.Equal(1, host.World.FindObjectOfType<UiPressCounter>()!.Pings);
    }

    /// <summary>
    /// Out-of-range fills are pulled into 0 to 1 and NaN becomes 0, which Math.Clamp alone would
    /// not do, as it returns NaN.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_fill_image_shows_the_left_part_of_its_picture(float fill, float shown)
    {
        using var host = TestHost.Scenes(_ =>
        {
            var img = new GameObject("Bar").AddComponent<UIImage>();
            img.anchor = new Rect(0.1f, 0.2f, 0.5f, 0.05f);
            img.image = new Texture2D("bar", 4, 1);
        });
        var image = host.World.FindObjectOfType<UIImage>()!;
        image.fillAmount = fill;
        host.Step();

        Assert.Equal(shown, image.fillAmount);
        var drawn = host.Gui.FindTexture("bar");
        // An empty bar issues no draw command at all, not one of zero width.
        if (shown == 0f) { Assert.Null(drawn); return; }
        Assert.Equal(0.1f * host.ScreenWidth, drawn!.Value.Rect.x, 2);
        // For fill 0.25 on a screen 1280 wide: 0.25 * 0.5 * 1280 = 160 pixels. The UV width
        // shrinks by the same share, so the picture is cut off, not squeezed.
        Assert.Equal(shown * 0.5f * host.ScreenWidth, drawn.Value.Rect.width, 2);
        Assert.Equal(shown, drawn.Value.Uv.width, 3);
    }
}
