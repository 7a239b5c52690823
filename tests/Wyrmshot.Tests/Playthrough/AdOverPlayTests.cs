/*
 * Puts an interstitial over a running level and compares the level's state before and after input.
 * OpenWithAd starts the level, installs the ad service, and loads and shows the ad, handing back a
 * host that the caller disposes. Play.Of then takes a snapshot of pause state, bullets, view and
 * scene, which the tests compare across the frames they run.
 */
using System.Numerics;
using Wyrmshot.Engine;
using Wyrmshot.Game.Ads;
using Wyrmshot.Game.Combat;
using Wyrmshot.Game.LevelFlow;
using Wyrmshot.Kit;
using Xunit;

namespace Wyrmshot.Tests.Playthrough;

/// <summary>
/// An interstitial over a level in play: nothing the player does reaches the level under it, its Close button still
/// works, and a button held down through it does not fire when it closes.
/// </summary>
public class AdOverPlayTests
{
    static GameHost OpenWithAd(int scene)
    {
        // The earlier Setup is kept in a local first. The new delegate replaces o.Setup, so
        // reading the property inside it would make it call itself.
        var host = PlaythroughBot.OpenInPlay("campaign", scene,
            o => { var s = o.Setup; o.Setup = w => { s?.Invoke(w); AdService.Install(w, new AdSettings { FillRate = 1 }); }; });
        AdService.Current.Initialize("test");
        var ad = AdService.Current.CreateInterstitial("test");
        ad.Load(AdRequest.Build());
        Assert.True(host.RunUntil(ad.IsLoaded, 300), "the interstitial never loaded");
        Assert.True(ad.Show());
        // One frame passes with the ad up, so snapshots taken by the callers start from a level
        // that is already covered.
        host.Step();
        return host;
    }

    /// <summary>What the level under the advertisement would show of the player's input.</summary>
    readonly record struct Play(bool Paused, int Bullets, Vector3 Look, Vector3 At, float Fov, int Scene)
    {
        public static Play Of(GameHost host)
        {
            var eye = host.World.FindObjectsOfType<FirstPersonController>().First(f => f.isActiveAndEnabled).bodyCamera!;
            return new Play(Score.isPausee || GamePlay.isPause, host.World.FindObjectsOfType<Bullet>().Length,
                eye.transform.forward, eye.transform.position, eye.fieldOfView, host.World.Scenes.CurrentIndex);
        }
    }

    /// <summary>
    /// The cases carry the input's name rather than its delegate, and the test looks the delegate
    /// up in s_inputs. Scene 2 gets every input, scene 8 just two.
    /// </summary>
    public static TheoryData<int, string> Inputs()
    {
        var d = new TheoryData<int, string>();
        foreach (var input in s_inputs.Keys) d.Add(2, input);
        d.Add(8, "Escape");   // the quick hunts pause through their HUD
        d.Add(8, "fire");
        return d;
    }

    static readonly Dictionary<string, Action<GameHost>> s_inputs = new()
    {
        ["Escape"] = h => h.TapKey(KeyCode.Escape),
        ["pause key P"] = h => h.TapKey(KeyCode.P),
        ["fire"] = h => h.Input.MouseDown(0),
        ["fire key"] = h => h.Input.KeyDown(KeyCode.LeftControl),
        ["zoom"] = h => h.Input.MouseDown(1),
        ["wheel"] = h => h.Input.Scroll(3f),
        ["look"] = h => h.Input.MoveMouseBy(new Vector2(120f, 60f)),
        ["walk"] = h => h.Input.KeyDown(KeyCode.W),
        ["touch"] = h => h.Input.TouchBegin(3, new Vector2(h.ScreenWidth * 0.8f, h.ScreenHeight * 0.5f)),
        ["pad fire"] = h => h.Input.KeyDown(KeyCode.JoystickRT),
        ["pad look"] = h => h.Input.Gamepad[1] = new Vector2(1f, 0.5f),
        ["pad start"] = h => h.TapKey(KeyCode.JoystickStart),
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Nothing_the_player_does_under_the_advertisement_reaches_the_level(int scene, string input)
    {
        using var host = OpenWithAd(scene);
        var before = Play.Of(host);
        // The input is sent again on each of 20 frames, so small leaks add up: "look" moves the
        // mouse by 2400 by 1200 in total, against a tolerance of 1e-4 on the view direction.
        for (int i = 0; i < 20; i++)
        {
            s_inputs[input](host);
            host.Step();
        }
        // Had the ad gone away during the loop, the comparisons below would no longer speak of
        // input given under it.
        Assert.True(AdService.Showing);
        var after = Play.Of(host);
        Assert.False(after.Paused, "the level paused under the advertisement");
        Assert.Equal(before.Bullets, after.Bullets);
        Assert.True(Vector3.Distance(before.Look, after.Look) < 1e-4f, "the view turned under the advertisement");
        Assert.True(Vector3.Distance(before.At, after.At) < 1e-3f, "the player moved under the advertisement");
        Assert.Equal(before.Fov, after.Fov);
        Assert.Equal(before.Scene, after.Scene);
    }

    [Theory]
    [InlineData(KeyCode.JoystickRT)]
    [InlineData(KeyCode.LeftControl)]
    public void Close_works_and_a_fire_button_held_through_it_fires_only_when_pressed_again(KeyCode fire)
    {
        using var host = OpenWithAd(2);
        // Fire goes down while the ad is showing and stays down until after it has closed.
        host.Input.KeyDown(fire);
        Assert.True(host.RunUntil(() => AdService.Current.CanClose, 400));
        host.RunFrames(2);
        var close = AdOverlay.CloseRect(host.ScreenWidth, host.ScreenHeight).center;
        host.Input.MoveMouseTo(close);
        host.Input.MouseDown(0);
        host.Step();
        host.Input.MouseUp(0);
        host.Step();
        Assert.False(AdService.Showing, "the Close button closed the advertisement");
        // The count is taken once the ad is gone, with fire still held. The next 30 frames must
        // add no bullet, or the old press has carried over into the level.
        int bullets = Play.Of(host).Bullets;
        host.RunFrames(30);
        Assert.Equal(bullets, Play.Of(host).Bullets);
        // A frame runs between release and press, so the level can see the button up before it
        // goes down again.
        host.Input.KeyUp(fire);
        host.Step();
        host.Input.KeyDown(fire);
        host.RunFrames(3);
        Assert.True(Play.Of(host).Bullets > bullets, "a fresh press fires");
    }
}
