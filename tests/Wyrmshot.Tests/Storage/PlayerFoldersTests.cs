/*
 * Checks where the game keeps saves, settings and screenshots on each system, and how settings
 * move out of the old place. PlayerFolders.For takes the system, an environment lookup, the home
 * folder and the pictures folder as arguments, so one machine can check the rules of all the
 * listed systems without touching its real environment. The other tests use PlayerFolders.Current,
 * to see that the rest of the engine agrees with it, and a temporary folder, to follow the files
 * that SettingsPath moves.
 */
using Wyrmshot.Engine;
using Wyrmshot.Engine.Platform;
using Xunit;

namespace Wyrmshot.Tests.Storage;

public sealed class PlayerFoldersTests
{
    /// <summary>
    /// Rows for Unix and Windows run on the same machine, so the separator must follow the system
    /// argument and not the host. A trailing separator must not be doubled: "/c/" gives
    /// "/c/wyrmshot". An empty or relative pictures folder such as "Pics" falls back to Pictures
    /// under the home folder.
    /// </summary>
    public static TheoryData<RuntimePlatform, string, string, string, string, string, string> Systems => new()
    {
        // system, home, environment (NAME=value;…), system pictures folder → data, config, pictures
        { RuntimePlatform.LinuxPlayer, "/home/ann", "", "", "/home/ann/.local/share/wyrmshot", "/home/ann/.config/wyrmshot", "/home/ann/Pictures/Wyrmshot" },
        { RuntimePlatform.LinuxPlayer, "/home/ann", "XDG_DATA_HOME=/d;XDG_CONFIG_HOME=/c/", "/home/ann/Bilder", "/d/wyrmshot", "/c/wyrmshot", "/home/ann/Bilder/Wyrmshot" },
        // relative XDG folders are to be ignored
        { RuntimePlatform.LinuxPlayer, "/home/ann", "XDG_DATA_HOME=d;XDG_CONFIG_HOME=./c", "Pics", "/home/ann/.local/share/wyrmshot", "/home/ann/.config/wyrmshot", "/home/ann/Pictures/Wyrmshot" },
        // the player is not sent to another system's folders by a stray variable
        { RuntimePlatform.OSXPlayer, "/Users/ann", "XDG_DATA_HOME=/d;APPDATA=/e", "/Users/ann/Pictures", "/Users/ann/Library/Application Support/Wyrmshot", "/Users/ann/Library/Application Support/Wyrmshot", "/Users/ann/Pictures/Wyrmshot" },
        { RuntimePlatform.OSXPlayer, "/Users/ann", "", "", "/Users/ann/Library/Application Support/Wyrmshot", "/Users/ann/Library/Application Support/Wyrmshot", "/Users/ann/Pictures/Wyrmshot" },
        { RuntimePlatform.WindowsPlayer, @"C:\Users\ann", @"APPDATA=D:\Roam\;XDG_DATA_HOME=/d", @"E:\Photos", @"D:\Roam\Wyrmshot", @"D:\Roam\Wyrmshot", @"E:\Photos\Wyrmshot" },
        { RuntimePlatform.WindowsPlayer, @"C:\Users\ann", "", "", @"C:\Users\ann\AppData\Roaming\Wyrmshot", @"C:\Users\ann\AppData\Roaming\Wyrmshot", @"C:\Users\ann\Pictures\Wyrmshot" },
        { RuntimePlatform.WindowsPlayer, @"C:\Users\ann", @"APPDATA=Roam", @"\\nas\pics", @"C:\Users\ann\AppData\Roaming\Wyrmshot", @"C:\Users\ann\AppData\Roaming\Wyrmshot", @"\\nas\pics\Wyrmshot" },
        { RuntimePlatform.WindowsEditor, @"C:\Users\ann", "", @"C:\Users\ann\Pictures", @"C:\Users\ann\AppData\Roaming\Wyrmshot", @"C:\Users\ann\AppData\Roaming\Wyrmshot", @"C:\Users\ann\Pictures\Wyrmshot" },
        // the headless value names no system (the game asks with the one it runs on): the Unix folders
        { RuntimePlatform.Headless, "/home/ann", "XDG_CONFIG_HOME=/c", "", "/home/ann/.local/share/wyrmshot", "/c/wyrmshot", "/home/ann/Pictures/Wyrmshot" },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void Each_system_keeps_the_players_files_in_its_own_folders(RuntimePlatform system, string home, string env, string pictures, string data, string config, string shots)
    {
        // Turns "XDG_DATA_HOME=/d;APPDATA=/e" into two entries. The limit of 2 keeps a further '='
        // inside the value, an empty text gives an empty dictionary, and a name listed twice in a
        // row would throw here.
        var vars = env.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        // A name absent from the row reads as null, the way an unset environment variable does.
        var folders = PlayerFolders.For(system, name => vars.GetValueOrDefault(name), home, pictures);
        Assert.Equal(new PlayerFolders(data, config, shots), folders);
    }

    [Fact]
    public void The_running_game_asks_the_one_place_for_its_folders()
    {
        var here = PlayerFolders.Current;
        var system = new SystemServices();
        // SystemServices and PreferenceStore must derive their paths from PlayerFolders.Current; a
        // second rule elsewhere could send saves and settings to different places.
        Assert.Equal(here.Data, system.DataFolder);
        Assert.Equal(here.Pictures, system.PicturesFolder);
        Assert.Equal(Path.Combine(here.Data, "prefs.json"), Wyrmshot.Engine.Storage.PreferenceStore.DefaultPath());
        // The settings path follows the folder of the preference path it is given:
        // "/tmp/x/prefs.json" leads to "/tmp/x/options.json".
        Assert.Equal(Path.Combine("/tmp/x", "options.json"), SettingsStore.DefaultPath("/tmp/x/prefs.json"));
    }

    [Fact]
    public void Settings_kept_beside_the_saves_by_an_older_game_move_to_the_config_folder()
    {
        using var dir = new TempFolder();
        var folders = new PlayerFolders(dir.File("data"), dir.File("config"), dir.File("shots"));
        // The data folder alone is created, so SettingsPath has to make the config folder before
        // it can move anything there.
        Directory.CreateDirectory(folders.Data);
        File.WriteAllText(Path.Combine(folders.Data, "options.json"), "{ \"version\": 1 }");
        File.WriteAllText(Path.Combine(folders.Data, "options.json.bak"), "{ }");
        File.WriteAllText(folders.SavesPath, "{ }");

        // This call does more than return a path: it moves options.json and its backup from the
        // data folder when the config folder has no settings yet.
        var path = folders.SettingsPath();

        Assert.Equal(Path.Combine(folders.Config, "options.json"), path);
        Assert.Equal("{ \"version\": 1 }", File.ReadAllText(path));
        Assert.True(File.Exists(path + ".bak"));
        // The save file is all that remains, which shows that the settings and their backup were
        // moved rather than copied, and that saves stay where they are.
        Assert.Equal(["prefs.json"], Directory.GetFiles(folders.Data).Select(Path.GetFileName));
        // a settings file already in the config folder wins: the older one is left alone
        File.WriteAllText(Path.Combine(folders.Data, "options.json"), "old");
        Assert.Equal(path, folders.SettingsPath());
        Assert.Equal("{ \"version\": 1 }", File.ReadAllText(path));
        Assert.Equal("old", File.ReadAllText(Path.Combine(folders.Data, "options.json")));
    }
}
