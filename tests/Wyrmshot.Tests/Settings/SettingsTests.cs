/*
 * Checks the settings beneath the screens: saving and loading the file, recovery from bad content
 * and values, and key bindings as the input reads them. The file tests open a SettingsStore on a
 * path in their own temporary directory and delete it at the end. The binding tests use a stepped
 * host where input must flow, and a bare KeyBindings object where it need not.
 */
using Wyrmshot.Engine;
using Xunit;

namespace Wyrmshot.Tests.Settings;

public class SettingsTests
{
    static string TempDir() { var d = Path.Combine(Path.GetTempPath(), "wyrmshot-settings-" + Guid.NewGuid().ToString("N")); Directory.CreateDirectory(d); return d; }

    [Fact]
    public void Settings_and_bindings_are_saved_and_restored()
    {
        var dir = TempDir();
        var path = Path.Combine(dir, "options.json");
        var a = SettingsStore.Open(path, null);
        a.Current.mouseSensitivity = 0.35f;
        a.Current.invertMouseY = true;
        a.Current.bulletCamera = BulletCameraMode.Never;
        a.Current.Bindings.Set(GameAction.Reload, 0, KeyCode.T);
        Assert.True(a.Save());
        // A second store on the same path has nothing in memory from the first, so the values must
        // come from the file.
        var b = SettingsStore.Open(path, null);
        Assert.Equal(0.35f, b.Current.mouseSensitivity);
        Assert.True(b.Current.invertMouseY);
        Assert.Equal(BulletCameraMode.Never, b.Current.bulletCamera);
        Assert.Equal(KeyCode.T, b.Current.Bindings.Get(GameAction.Reload, 0));
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The four cases are an empty file, JSON cut short, an array where an object belongs, and text
    /// where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"mouseSensitivity\": ")]
    [InlineData("[1,2,3]")]
    [InlineData("{ \"mouseSensitivity\": \"fast\" }")]
    public void A_damaged_settings_file_is_kept_aside_and_defaults_apply(string content)
    {
        var dir = TempDir();
        var path = Path.Combine(dir, "options.json");
        File.WriteAllText(path, content);
        var warnings = new List<string>();
        var s = SettingsStore.Open(path, warnings.Add);
        Assert.Equal(new PlayerSettings().mouseSensitivity, s.Current.mouseSensitivity);
        Assert.Single(warnings);
        // The directory is new for each case, so the one match must be the copy set aside by this
        // Open.
        Assert.Single(Directory.GetFiles(dir, "options.json.corrupt-*"));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Out_of_range_values_are_brought_back_into_range()
    {
        // The values miss their ranges on both sides: 900 and 3 must come down to the upper limit,
        // and -5 must come up to the lower one.
        var s = PlayerSettings.Parse(System.Text.Encoding.UTF8.GetBytes("{ \"mouseSensitivity\": 900, \"fieldOfView\": -5, \"masterVolume\": 3 }"))!;
        Assert.Equal(PlayerSettings.SensitivityRange.Max, s.mouseSensitivity);
        Assert.Equal(PlayerSettings.FieldOfViewRange.Min, s.fieldOfView);
        Assert.Equal(1f, s.masterVolume);
    }

    [Fact]
    public void A_rebinding_takes_effect_for_actions_axes_and_fire_buttons()
    {
        using var host = TestHost.Scenes(w => { });
        var b = host.World.Input.Bindings;
        b.Set(GameAction.Fire, 0, KeyCode.Space);
        b.Set(GameAction.MoveForward, 0, KeyCode.I);
        b.Set(GameAction.Reload, 0, KeyCode.T);
        // One frame covers the three ways of reading input: a named button, an axis and an action.
        host.Input.KeyDown(KeyCode.Space); host.Input.KeyDown(KeyCode.I); host.Input.KeyDown(KeyCode.T);
        host.Step();
        Assert.True(Input.GetButton("Fire1"));
        Assert.True(Input.GetAxisRaw("Vertical") > 0);
        Assert.True(Controls.Down(GameAction.Reload));
        // Space is released first, since it would otherwise still hold Fire down and hide what the
        // mouse button does.
        host.Input.ReleaseAll(); host.Input.MouseDown(0); host.Step();
        Assert.False(Input.GetButton("Fire1")); // the left mouse button was moved off Fire
    }

    [Fact]
    public void Conflicts_are_reported_except_for_keys_meant_to_be_shared()
    {
        var b = new KeyBindings();
        Assert.Empty(b.ConflictsOf(GameAction.Reload, KeyCode.R)); // Reload and Resume share R on purpose
        b.Set(GameAction.HoldBreath, 0, KeyCode.R);
        // Hold breath is not among the actions meant to share R, so the same query that came back
        // empty above now names it.
        Assert.Contains(GameAction.HoldBreath, b.ConflictsOf(GameAction.Reload, KeyCode.R));
        Assert.Equal("Left mouse / Left Ctrl", b.Describe(GameAction.Fire));
    }
}
