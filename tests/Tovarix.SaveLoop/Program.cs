using Tovarix.Game;
using Tovarix.SaveLoop;

// Saves over and over, so a test can kill this process in the middle of a save.
// Usage: SaveLoop <file> <entries>   plain entries through the preference store
//        SaveLoop <file> profile     a whole game profile through the game's save
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Tovarix.SaveLoop <file> <entries>|profile");
    return 2;
}

var store = new PreferenceStore(args[0]);
if (store.LoadFailed)
{
    // The file was left by an earlier kill; it must have been complete.
    Console.Error.WriteLine($"could not read {args[0]}; moved to {store.BackupPath}");
    return 3;
}

if (args[1] == "profile")
{
    Profile.Store = store;
    Profile.Load();
    for (var i = 1; ; i++)
    {
        foreach (var key in SaveLoopText.ProfileKeys) Profile.Set(key, i);
        Profile.Save();
        Report(i);
    }
}

if (!int.TryParse(args[1], out var entries) || entries < 1)
{
    Console.Error.WriteLine("usage: Tovarix.SaveLoop <file> <entries>|profile");
    return 2;
}

for (var i = 1; ; i++)
{
    var text = SaveLoopText.For(i);
    for (var k = 0; k < entries; k++) store.SetString($"k{k}", text);
    store.SetInt("iteration", i);
    store.Save();
    Report(i);
}

static void Report(int i)
{
    Console.Out.WriteLine($"saved {i}");
    Console.Out.Flush();
}
