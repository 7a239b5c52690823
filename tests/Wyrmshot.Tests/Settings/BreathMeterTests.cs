/*
 * Checks that the breath meter shows for the player's own view at normal speed, by taking one
 * running host through zoomed, slowed and switched-off camera states and reading Shown after each.
 */
using Wyrmshot.Engine;
using Wyrmshot.Game.Frontend.Settings;
using Wyrmshot.Kit;
using Wyrmshot.Tests.Combat;
using Xunit;

namespace Wyrmshot.Tests.Settings;

public class BreathMeterTests
{
    [Fact]
    public void The_meter_shows_while_aiming_through_the_rifle_and_not_over_a_slow_motion_view()
    {
        FirstPersonController? rig = null;
        BreathMeter? meter = null;
        using var host = TestHost.Scenes(w =>
        {
            rig = CombatRig.Player(w);
            meter = new GameObject("meter").AddComponent<BreathMeter>();
        });
        rig!.noise = true; // zoomed: the aim sways
        host.RunFrames(2);
        Assert.True(meter!.Shown);

        Time.timeScale = 0.2f; // a bullet followed in slow motion
        host.Step();
        Assert.False(meter.Shown);

        // Normal speed has to come back first, or slow motion alone would keep the meter hidden
        // and the camera check would prove nothing.
        Time.timeScale = 1f;
        rig.bodyCamera!.enabled = false; // another camera has the view
        host.Step();
        Assert.False(meter.Shown);
    }
}
