namespace Wyrmshot.Engine;

/// <summary>
/// Work on the spare cores (a map made ahead for the next scene) leaves tens of megabytes of garbage that the
/// collector would otherwise keep committed for the rest of the level: such work asks for one full collection, and
/// the window makes it between two frames.
/// </summary>
public static class Housekeeping
{
    static int s_collectionWanted;

    /// <summary>Asks for a full collection between the next two frames (any thread).</summary>
    public static void AskForCollection() => Interlocked.Exchange(ref s_collectionWanted, 1);

    /// <summary>True once after <see cref="AskForCollection"/>: the caller makes the collection.</summary>
    public static bool TakeCollectionRequest() => Interlocked.Exchange(ref s_collectionWanted, 0) == 1;
}
