namespace Wyrmshot.Engine.Platform;

/// <summary>
/// Where the game keeps a player's files on each system: <see cref="Data"/> holds the saves (progress, rifles,
/// scores), <see cref="Config"/> the player's settings (window, keys, volume), <see cref="Pictures"/> the
/// screenshots. This is the one place that decides; everything else asks <see cref="Current"/>.
/// </summary>
/// <remarks>
/// Linux and other Unix systems follow the XDG base folders ($XDG_DATA_HOME, $XDG_CONFIG_HOME, each ignored unless
/// absolute); Windows keeps both in %APPDATA%\Wyrmshot; macOS in ~/Library/Application Support/Wyrmshot.
/// Screenshots go into a Wyrmshot folder in the system's pictures folder.
/// </remarks>
public sealed record PlayerFolders(string Data, string Config, string Pictures)
{
    public const string SavesFile = "prefs.json";
    public const string SettingsFileName = "options.json";

    /// <summary>The system the game runs on.</summary>
    public static RuntimePlatform ThisSystem =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>The folders of the player running the game, on this system.</summary>
    public static PlayerFolders Current =>
        For(ThisSystem, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.MyPictures));

    /// <summary>
    /// The folders on <paramref name="system"/> for a player whose home folder is <paramref name="home"/>, with
    /// <paramref name="env"/> reading the environment and <paramref name="pictures"/> the system's own pictures
    /// folder (empty when it has none). Paths are joined the way that system writes them.
    /// </summary>
    public static PlayerFolders For(RuntimePlatform system, Func<string, string?> env, string home, string? pictures)
    {
        bool windows = system is RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor;
        char sep = windows ? '\\' : '/';
        string Join(params string[] parts) => string.Join(sep, parts.Select((p, i) => i == 0 ? p.TrimEnd('/', '\\') : p.Trim('/', '\\')));
        string? Absolute(string? path) =>
            string.IsNullOrEmpty(path) ? null
            : windows ? (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/') || path.StartsWith(@"\\", StringComparison.Ordinal) ? path : null
            : path[0] == '/' ? path : null;
        var shots = Join(Absolute(pictures) ?? Join(home, "Pictures"), "Wyrmshot");
        switch (system)
        {
            case RuntimePlatform.WindowsPlayer or RuntimePlatform.WindowsEditor:
                var roaming = Join(Absolute(env("APPDATA")) ?? Join(home, "AppData", "Roaming"), "Wyrmshot");
                return new(roaming, roaming, shots);
            case RuntimePlatform.OSXPlayer:
                var support = Join(home, "Library", "Application Support", "Wyrmshot");
                return new(support, support, shots);
            default:
                return new(Join(Absolute(env("XDG_DATA_HOME")) ?? Join(home, ".local", "share"), "wyrmshot"),
                    Join(Absolute(env("XDG_CONFIG_HOME")) ?? Join(home, ".config"), "wyrmshot"), shots);
        }
    }

    /// <summary>The saves file.</summary>
    public string SavesPath => Path.Combine(Data, SavesFile);

    /// <summary>
    /// The settings file. Settings kept beside the saves by an older version of the game are moved here first
    /// (with their backup), so a player keeps them; a move that fails leaves them where they were, and they are read there.
    /// </summary>
    public string SettingsPath()
    {
        var path = Path.Combine(Config, SettingsFileName);
        var before = Path.Combine(Data, SettingsFileName);
        if (path == before || File.Exists(path) || !File.Exists(before)) return path;
        try
        {
            Directory.CreateDirectory(Config);
            File.Move(before, path);
            var backup = before + Storage.DurableFile.BackupSuffix;
            if (File.Exists(backup) && !File.Exists(path + Storage.DurableFile.BackupSuffix)) File.Move(backup, path + Storage.DurableFile.BackupSuffix);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"could not move the settings from {before} to {path}: {e.Message}; they stay where they were");
            return File.Exists(path) ? path : before;
        }
    }
}
