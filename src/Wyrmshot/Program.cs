namespace Wyrmshot;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--write-icons", var folder]) return WriteIcons(folder, Console.Error);
        try { return App.Run(args, Console.Error); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a path from the command line that turned out unusable late (a screenshot folder that cannot be made)
            Console.Error.WriteLine("wyrmshot: " + Engine.Storage.BoundedFile.Excerpt(e.Message, 300));
            return CommandLine.BadArguments;
        }
    }

    /// <summary>For the packages: the game's icon as wyrmshot.png and wyrmshot.icns in a folder.</summary>
    static int WriteIcons(string folder, TextWriter error)
    {
        try { Assets.Gui.Art.AppIcon.Write(folder); return 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"wyrmshot: could not write the icons into {folder}: " + Engine.Storage.BoundedFile.Excerpt(e.Message, 300));
            return 1;
        }
    }
}
