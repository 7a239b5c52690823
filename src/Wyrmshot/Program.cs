namespace Wyrmshot;

public static class Program
{
    public static int Main(string[] args) =>
        args is ["--write-icons", var folder] ? WriteIcons(folder, Console.Error) : App.Run(args, Console.Error);

    /// <summary>For the packages: the game's icon as wyrmshot.png and wyrmshot.icns in a folder.</summary>
    static int WriteIcons(string folder, TextWriter error)
    {
        try { Assets.Gui.Art.AppIcon.Write(folder); return 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"wyrmshot: could not write the icons into {folder}: {e.Message}");
            return 1;
        }
    }
}
