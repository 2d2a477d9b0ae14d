using Tovarix.Engine;
using Tovarix.SaveLoop;

// Saves a preference file over and over, so a test can kill this process in the middle of a save.
// Usage: SaveLoop <file> <entries>
if (args.Length != 2 || !int.TryParse(args[1], out var entries) || entries < 1)
{
    Console.Error.WriteLine("usage: Tovarix.SaveLoop <file> <entries>");
    return 2;
}

var store = new PreferenceStore(args[0]);
if (store.LoadFailed)
{
    // The file was left by an earlier kill; it must have been complete.
    Console.Error.WriteLine($"could not read {args[0]}; moved to {store.BackupPath}");
    return 3;
}

for (var i = 1; ; i++)
{
    var text = SaveLoopText.For(i);
    for (var k = 0; k < entries; k++) store.SetString($"k{k}", text);
    store.SetInt("iteration", i);
    store.Save();
    Console.Out.WriteLine($"saved {i}");
    Console.Out.Flush();
}
