namespace Wyrmshot;

public static class Program
{
    public static int Main(string[] args)
    {
        try { return App.Run(args, Console.Error); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // a path from the command line that turned out unusable late (a screenshot folder that cannot be made)
            Console.Error.WriteLine("wyrmshot: " + Engine.Storage.BoundedFile.Excerpt(e.Message, 300));
            return CommandLine.BadArguments;
        }
    }
}
