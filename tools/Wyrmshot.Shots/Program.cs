using Wyrmshot.Shots;

// Pictures in a real window (run it under xvfb-run on a machine without a desktop):
//   Wyrmshot.Shots OUT_DIR BUILD SCENE [NAME] [--width W --height H]
//       a level played by the playthrough bot: in play, completed, and failed by an idle player
//   Wyrmshot.Shots OUT_DIR --tour GROUP [--width W --height H] [--scale PERCENT]
//       every screen of a group of the screen tour (the screens the layout lint checks), one picture each, at the
//       player's interface scale (75 to 150; 100 by default)
int width = 1280, height = 720, scale = 100;
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] is "--width" or "--height" && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) && v > 0)
    {
        if (args[i] == "--width") width = v; else height = v;
        i++;
    }
    else if (args[i] == "--scale" && i + 1 < args.Length && int.TryParse(args[i + 1], out int k) && k is >= 75 and <= 150)
    {
        scale = k;
        i++;
    }
    else rest.Add(args[i]);
}
if (rest.Count == 3 && rest[1] == "--tour") return TourShots.Take(rest[0], rest[2], width, height, scale / 100f);
if (rest.Count < 3 || rest[1].StartsWith("--", StringComparison.Ordinal) || !int.TryParse(rest[2], out int scene))
{
    Console.Error.WriteLine("usage: Wyrmshot.Shots OUT_DIR BUILD SCENE [NAME] [--width W --height H]  |  Wyrmshot.Shots OUT_DIR --tour GROUP [--width W --height H] [--scale PERCENT]");
    return 2;
}
return LevelShots.Take(rest[0], rest[1], scene, rest.Count > 3 ? rest[3] : $"{rest[1]}-{scene}", width, height);
