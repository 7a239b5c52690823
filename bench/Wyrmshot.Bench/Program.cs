using Wyrmshot.Bench;

// Benchmarks: `dotnet run -c Release --project bench/Wyrmshot.Bench -- [engine|physics|all]`
var which = args.Length > 0 ? args[0] : "all";
var benches = new Dictionary<string, Action>
{
    ["engine"] = EngineBench.Run,
    ["physics"] = PhysicsBench.Run,
};
if (which == "all") foreach (var b in benches.Values) b();
else if (benches.TryGetValue(which, out var run)) run();
else { Console.Error.WriteLine($"unknown benchmark \"{which}\"; known: all, {string.Join(", ", benches.Keys)}"); return 2; }
return 0;
