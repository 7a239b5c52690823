using Wyrmshot.Bench;

// Benchmarks: `dotnet run -c Release --project bench/Wyrmshot.Bench -- [engine|physics|startup|levels|content-load|render|window-memory|all]`
// ("render" and "window-memory" open a window: under xvfb-run on a machine without a desktop; "all" runs the headless ones)
var which = args.Length > 0 ? args[0] : "all";
var benches = new Dictionary<string, Action>
{
    ["engine"] = EngineBench.Run,
    ["physics"] = PhysicsBench.Run,
    ["startup"] = StartupBench.Run,
    ["levels"] = LevelBench.Run,
    ["content-load"] = ContentLoadBench.Run,
};
if (which == "render") { RenderBench.Run("campaign", args.Length > 1 ? args.Skip(1).Select(int.Parse).ToArray() : null); return 0; }
if (which == "window-memory") { RenderBench.Memory("campaign"); return 0; }
// tools for finding costs, not budgets: where a cold start spends its time, and a fingerprint of every map's meshes
if (which == "profile") { ProfileBench.Run(); return 0; }
if (which == "maphash") { MapHashBench.Run(); return 0; }
if (which == "memory") { MemoryProbe.Run(args.Length > 1 ? args.Skip(1).Select(int.Parse).ToArray() : null); return 0; }
if (which == "edge-smoothing") { EdgeSmoothBench.Run(); return 0; }
if (which == "steady-allocations") { AllocProbe.Steady(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10); return 0; }
if (which == "shot-allocations") { AllocProbe.Shots(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10, args.Contains("-v"), args.Contains("--fresh")); return 0; }
if (which == "allocations") { AllocProbe.Run(); return 0; }
if (which == "window-allocations") { AllocProbe.Window(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1, args.Length > 2 && int.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out var warm) ? warm : 300, args.Contains("--fresh")); return 0; }
if (which == "all") foreach (var b in benches.Values) b();
else if (benches.TryGetValue(which, out var run)) run();
else { Console.Error.WriteLine($"unknown benchmark \"{which}\"; known: all, render, window-memory, profile, maphash, allocations, shot-allocations, window-allocations, {string.Join(", ", benches.Keys)}"); return 2; }
return 0;
