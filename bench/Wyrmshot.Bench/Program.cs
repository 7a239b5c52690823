using Wyrmshot.Bench;

// Benchmarks: `dotnet run -c Release --project bench/Wyrmshot.Bench -- [engine|physics|levels|render|all]`
// ("render" and "window-memory" open a window: under xvfb-run on a machine without a desktop; "all" runs the headless ones)
var which = args.Length > 0 ? args[0] : "all";
var benches = new Dictionary<string, Action>
{
    ["engine"] = EngineBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["startup"] = StartupBench.Run,
    ["levels"] = LevelBench.Run,
    ["profile"] = ProfileBench.Run,
    ["maphash"] = MapHashBench.Run,
};
if (which == "render") { RenderBench.Run(); return 0; }
if (which == "window-memory") { RenderBench.Memory("campaign"); return 0; }
if (which == "all") foreach (var b in benches.Values) b();
else if (benches.TryGetValue(which, out var run)) run();
else { Console.Error.WriteLine($"unknown benchmark \"{which}\"; known: all, render, {string.Join(", ", benches.Keys)}"); return 2; }
return 0;
