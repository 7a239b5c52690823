using System.Globalization;
using System.Text.Json;
using Wyrmshot.Engine;

namespace Wyrmshot.Game.Ads;

/// <summary>
/// Reads the advertising settings ("adAppId", "adInterstitialId", "adRewardedId", "adFillRate") from settings.json in
/// the content folder, then from a settings.json in the player's data folder; a value missing in both keeps its default.
/// The other settings of those files belong to the rest of the game and are left alone here.
/// </summary>
internal static class AdConfig
{
    public const string FileName = "settings.json";

    public static AdSettings Read()
    {
        string appId = AdSettings.DefaultAppId, inter = AdSettings.DefaultInterstitialId, rewarded = AdSettings.DefaultRewardedId;
        double fill = new AdSettings().FillRate;
        var world = World.CurrentOrNull;
        var roots = new List<string>();
        var content = world?.Scenes.Library.ContentRoot;
        if (!string.IsNullOrEmpty(content)) roots.Add(content);
        string? data = null;
        try { data = world?.System.DataFolder; } catch (Exception) { }
        if (!string.IsNullOrEmpty(data)) roots.Add(data);
        foreach (var root in roots)
        {
            var path = Path.Combine(root, FileName);
            foreach (var (name, value) in SettingsFile.Read(path, Log.Warn) ?? [])
            {
                switch (name)
                {
                    case "adAppId": appId = Text(value, path, name) ?? appId; break;
                    case "adInterstitialId": inter = Text(value, path, name) ?? inter; break;
                    case "adRewardedId": rewarded = Text(value, path, name) ?? rewarded; break;
                    case "adFillRate": fill = Rate(value, path) ?? fill; break;
                }
            }
        }
        return new AdSettings { AppId = appId, InterstitialId = inter, RewardedId = rewarded, FillRate = fill };
    }

    static string? Text(JsonElement v, string path, string name)
    {
        if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? "";
        Log.Warn($"{path}: \"{name}\" should be a text; ignored");
        return null;
    }

    static double? Rate(JsonElement v, string path)
    {
        double r;
        if (v.ValueKind == JsonValueKind.Number) r = v.GetDouble();
        else if (v.ValueKind == JsonValueKind.String && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed)) r = parsed;
        else { Log.Warn($"{path}: \"adFillRate\" should be a number from 0 to 1; ignored"); return null; }
        if (!double.IsFinite(r) || r < 0 || r > 1) { Log.Warn($"{path}: \"adFillRate\" {r} is outside 0 to 1; ignored"); return null; }
        return r;
    }
}
