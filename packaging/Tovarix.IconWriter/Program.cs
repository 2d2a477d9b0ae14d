using Tovarix.Desktop.Art;

// Usage: Tovarix.IconWriter DIR
// Writes DIR/hicolor/<n>x<n>/apps/tovarix.png for every icon theme size, the layout of share/icons.
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("Usage: Tovarix.IconWriter DIR   (writes DIR/hicolor/<n>x<n>/apps/tovarix.png)");
    return 2;
}
foreach (var size in AppIcon.ThemeSizes)
{
    var folder = Path.Combine(args[0], "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(folder);
    File.WriteAllBytes(Path.Combine(folder, "tovarix.png"), AppIcon.RenderPng(size));
}
return 0;
