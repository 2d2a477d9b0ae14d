using Tovarix.Desktop.Art;

// Usage: Tovarix.IconWriter ICONS_DIR ICNS_FILE ICO_FILE
// Writes ICONS_DIR/hicolor/<n>x<n>/apps/tovarix.png for every icon theme size (the layout of share/icons),
// the macOS application icon ICNS_FILE and the Windows program icon ICO_FILE.
if (args.Length != 3 || args.Any(a => a.StartsWith('-')))
{
    Console.Error.WriteLine("Usage: Tovarix.IconWriter ICONS_DIR ICNS_FILE ICO_FILE");
    return 2;
}
foreach (var size in AppIcon.ThemeSizes)
{
    var folder = Path.Combine(args[0], "hicolor", $"{size}x{size}", "apps");
    Directory.CreateDirectory(folder);
    File.WriteAllBytes(Path.Combine(folder, "tovarix.png"), AppIcon.RenderPng(size));
}
File.WriteAllBytes(args[1], AppleIconFile.Build(AppIcon.RenderPng));
File.WriteAllBytes(args[2], WindowsIconFile.Build(AppIcon.RenderPng));
return 0;
