using Wyrmshot.Engine.Storage;

// Saves the preference store in a tight loop with a changing but always complete set of values, until it is killed.
// Used by the crash-safety test: every key of a save holds the same counter.
if (args.Length < 1) { Console.Error.WriteLine("usage: Wyrmshot.PrefsTorture PREFS_PATH"); return 2; }
var store = PreferenceStore.Open(args[0], w => Console.Error.WriteLine(w));
int start = store.GetInt("counter");
Console.WriteLine("ready");
Console.Out.Flush();
for (int i = start + 1; ; i++)
{
    store.SetInt("counter", i);
    for (int k = 0; k < 20; k++) store.SetString("key" + k, new string((char)('a' + k % 26), 50 + (i % 7) * 10) + i);
    store.SetFloat("f", i * 0.5f);
    store.Save();
}
