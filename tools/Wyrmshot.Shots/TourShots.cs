/*
 * Hands the screen tour two callbacks: one builds each host on a shared window, the other saves
 * the screen shown. The exit code is 0, 1 if a save failed, or 2 for an unknown group.
 */
using Wyrmshot.Engine;
using Wyrmshot.Engine.Raylib;
using Wyrmshot.Tests.Layout;

namespace Wyrmshot.Shots;

/// <summary>Walks a group of the screen tour in one window and saves a picture of every screen it looks at.</summary>
static class TourShots
{
    public static int Take(string dir, string group, int width, int height, float scale)
    {
        if (Array.IndexOf(ScreenTour.Groups, group) < 0)
        {
            Console.Error.WriteLine($"no screen group \"{group}\" (groups: {string.Join(", ", ScreenTour.Groups)})");
            return 2;
        }
        Directory.CreateDirectory(dir);
        using var real = new RaylibBackend(AntiAliasing.Off);
        var window = new LevelShots.SparseWindow(real);
        int missing = 0;
        var names = new HashSet<string>();
        ScreenTour.Visit(group, width, height, (host, screen) =>
        {
            string name = string.Concat(screen.Select(c => char.IsLetterOrDigit(c) ? c : '-'));
            // Names that differ only in punctuation collide: "A/B" and "A B" both give "A-B", so
            // only the first is saved and the second isn't counted as missing.
            if (!names.Add(name)) return;
            var path = Path.Combine(dir, name + ".png");
            if (LevelShots.Save(host, window, path)) Console.WriteLine("  " + path);
            else { Console.Error.WriteLine($"  {name}: not saved"); missing++; }
        }, o =>
        {
            o.VSync = false;
            var setup = o.Setup;
            // The earlier setup runs first, so this scale overrides any it set.
            o.Setup = w => { setup?.Invoke(w); w.PlayerSettings.interfaceScale = scale; };
            return new GameHost(o, window);
        });
        return missing == 0 ? 0 : 1;
    }
}
