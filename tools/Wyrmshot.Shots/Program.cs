using Wyrmshot.Engine;
using Wyrmshot.Engine.Raylib;
using Wyrmshot.Shots;
using Wyrmshot.Tests.Playthrough;

// Pictures of a level played by the playthrough bot in a real window: in play, completed, and failed by an idle player.
//   Wyrmshot.Shots OUT_DIR BUILD SCENE [NAME]      (run it under xvfb-run on a machine without a desktop)
if (args.Length < 3 || !int.TryParse(args[2], out int scene))
{
    Console.Error.WriteLine("usage: Wyrmshot.Shots OUT_DIR BUILD SCENE [NAME]");
    return 2;
}
return LevelShots.Take(args[0], args[1], scene, args.Length > 3 ? args[3] : $"{args[1]}-{scene}");
