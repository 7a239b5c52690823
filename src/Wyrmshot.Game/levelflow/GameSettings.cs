using System.Text.Json;
using Wyrmshot.Engine;

namespace Wyrmshot.Game.LevelFlow;

/// <summary>
/// The game's configurable addresses and texts: the maker's store page, the promotion page and the text that the
/// share button hands over. They come from settings.json in the content folder; a settings.json in the player's
/// data folder overrides any of them. Read once per program run, on first use.
/// </summary>
public static class GameSettings
{
    public const string FileName = "settings.json";
    public const string DefaultShareText = "Hunt dragons in Wyrmshot!";
    /// <summary>Shown by a button whose address is not configured.</summary>
    public const string NoAddressNotice = "This link is not available yet.";

    sealed class Values
    {
        public string StorePage = "";
        public string PromotionPage = "";
        public string ShareText = DefaultShareText;
    }

    static Values? s_values;

    [ResetStatics]
    static void ResetStatics() { s_values = null; }

    /// <summary>Address of the maker's other games ("" when none is configured).</summary>
    public static string StorePage => Current.StorePage;
    /// <summary>Address behind the promotion buttons of the completion screens ("" when none is configured).</summary>
    public static string PromotionPage => Current.PromotionPage;
    /// <summary>The text the share button copies (a store link of this game).</summary>
    public static string ShareText => Current.ShareText;

    public static void OpenStorePage() => OpenAddress(StorePage);
    public static void OpenPromotionPage() => OpenAddress(PromotionPage);

    /// <summary>Opens an address in the browser; without one, shows a short notice instead.</summary>
    public static void OpenAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) { World.Current.System.ShowNotice(NoAddressNotice); return; }
        Application.OpenURL(address.Trim());
    }

    /// <summary>Forgets the values read, so the next use reads the files again.</summary>
    public static void Reload() => s_values = null;

    static Values Current => s_values ??= Load();

    static Values Load()
    {
        var v = new Values();
        var world = World.CurrentOrNull;
        var contentRoot = world?.Scenes.Library.ContentRoot;
        if (!string.IsNullOrEmpty(contentRoot)) Merge(v, Path.Combine(contentRoot, FileName));
        string? dataFolder = null;
        try { dataFolder = world?.System.DataFolder; } catch (Exception) { }
        if (!string.IsNullOrEmpty(dataFolder)) Merge(v, Path.Combine(dataFolder, FileName));
        return v;
    }

    static void Merge(Values v, string path)
    {
        foreach (var (name, value) in SettingsFile.Read(path, Log.Warn) ?? [])
        {
            // the advertising identifiers share the file; the ad service reads those
            if (name == "comment" || name.StartsWith("ad", StringComparison.Ordinal)) continue;
            if (value.ValueKind != JsonValueKind.String) { Log.Warn($"{path}: \"{name}\" should be a text; ignored"); continue; }
            var s = value.GetString() ?? "";
            switch (name)
            {
                case "storePage": v.StorePage = s; break;
                case "promotionPage": v.PromotionPage = s; break;
                case "shareText": v.ShareText = s; break;
                default: Log.Warn($"{path}: unknown setting \"{name}\" (known: storePage, promotionPage, shareText)"); break;
            }
        }
    }
}
