using Tovarix.PackageTool;

// Usage:
//   Tovarix.PackageTool notices ASSETS_JSON RID BUILD_DIR NOTICES_FILE [COPYRIGHT_FILE INSTALL_DIR PROJECT_LICENCE]
//     Reads what the restore of one publish resolved (obj/project.assets.json, for the runtime RID), keeps
//     the packages whose files are in BUILD_DIR (or compiled into its program), and writes their notices;
//     with the last three arguments also the machine-readable Debian copyright file, naming the files as
//     installed under INSTALL_DIR.
//   Tovarix.PackageTool macos-minimum FILE...
//     Prints the lowest macOS version (such as 15.0) on which all the given Mach-O binaries run.
const string usage = "Usage: Tovarix.PackageTool notices ASSETS_JSON RID BUILD_DIR NOTICES_FILE [COPYRIGHT_FILE INSTALL_DIR PROJECT_LICENCE]\n" +
                     "       Tovarix.PackageTool macos-minimum FILE...";
try
{
    switch (args)
    {
        case ["notices", var assets, var rid, var build, var notices, .. var rest] when rest.Length is 0 or 3:
            var shipped = ShippedPackages.Find(File.ReadAllText(assets), rid, build);
            File.WriteAllText(notices, Notices.Write(shipped));
            if (rest.Length == 3) File.WriteAllText(rest[0], DebianCopyright.Write(shipped, rest[1], File.ReadAllText(rest[2])));
            Console.WriteLine($"{shipped.Count} third-party packages in {build}");
            return 0;
        case ["macos-minimum", .. var files] when files.Length > 0:
            Version? highest = null;
            foreach (var file in files)
            {
                var minimum = MachO.MinimumSystem(File.ReadAllBytes(file)) ?? throw new InvalidDataException($"{file} names no minimum macOS version.");
                if (highest is null || minimum > highest) highest = minimum;
            }
            Console.WriteLine(highest);
            return 0;
        default:
            Console.Error.WriteLine(usage);
            return 2;
    }
}
catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException or System.Xml.XmlException)
{
    Console.Error.WriteLine($"Tovarix.PackageTool: {e.Message}");
    return 1;
}
