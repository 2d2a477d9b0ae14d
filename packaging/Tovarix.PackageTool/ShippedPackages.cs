using System.Text.Json;
using System.Xml.Linq;

namespace Tovarix.PackageTool;

/// <summary>Works out which restored packages a published build actually carries, and reads their licences.</summary>
internal static class ShippedPackages
{
    // The licence and notice files packages carry, by the names they use.
    private static readonly string[] TextNames = ["LICENSE", "LICENSE.txt", "LICENSE.md", "LICENCE", "LICENCE.txt", "THIRD-PARTY-NOTICES.txt"];

    public static IReadOnlyList<ShippedPackage> Find(string assetsJson, string rid, string buildDir)
    {
        using var document = JsonDocument.Parse(assetsJson);
        var root = document.RootElement;
        var folder = root.GetProperty("packageFolders").EnumerateObject().First().Name;
        if (!root.GetProperty("targets").TryGetProperty("net10.0/" + rid, out var target))
            throw new InvalidDataException($"the restore has no target for {rid}: publish for {rid} first.");
        // Only the folder's top level is listed, and names are compared without regard to case.
        var present = new HashSet<string>(Directory.EnumerateFiles(buildDir).Select(Path.GetFileName)!, StringComparer.OrdinalIgnoreCase);
        // A build compiled to native code keeps its managed code inside the program: no assembly beside it.
        var program = present.FirstOrDefault(f => f is "Tovarix" or "Tovarix.exe" or "Tovarix.Services" or "Tovarix.Services.exe") ?? "the program";
        // Native means no System.*.dll and neither of the program's own assemblies is present; a
        // single one of them makes it a managed build.
        var native = !present.Any(f => f.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) && f.StartsWith("System.", StringComparison.Ordinal))
                     && !present.Contains("Tovarix.dll") && !present.Contains("Tovarix.Services.dll");
        var list = new List<ShippedPackage>();
        foreach (var entry in target.EnumerateObject())
        {
            if (entry.Value.GetProperty("type").GetString() != "package") continue;
            // The same file name can occur under several asset kinds; the set keeps it once, in a
            // stable order.
            var files = new SortedSet<string>(StringComparer.Ordinal);
            var managed = false;
            foreach (var kind in new[] { "runtime", "native", "runtimeTargets" })
            {
                if (!entry.Value.TryGetProperty(kind, out var assets)) continue;
                foreach (var asset in assets.EnumerateObject())
                {
                    var name = Path.GetFileName(asset.Name);
                    // NuGet's placeholder for an empty asset folder, not a real file.
                    if (name == "_._") continue;
                    if (present.Contains(name)) files.Add(name);
                    else if (kind == "runtime" && name.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) managed = true;
                }
            }
            if (managed && native) files.Add(program);
            if (files.Count == 0) continue;
            var (id, version) = Split(entry.Name);
            // NuGet's package folder uses lower-case names, which matters on case-sensitive file
            // systems; the id and version passed on keep their own case.
            list.Add(Read(Path.Combine(folder, id.ToLowerInvariant(), version.ToLowerInvariant()), id, version, files.ToList()));
        }
        // The runtime packs (the runtime itself, ASP.NET Core for a web project, the program's host, the native
        // compiler's runtime) are not listed among the targets; the restore names them as downloads.
        foreach (var framework in root.GetProperty("project").GetProperty("frameworks").EnumerateObject())
        {
            var references = framework.Value.TryGetProperty("frameworkReferences", out var refs)
                ? refs.EnumerateObject().Select(r => r.Name).ToHashSet(StringComparer.OrdinalIgnoreCase)
                : [];
            if (!framework.Value.TryGetProperty("downloadDependencies", out var downloads)) continue;
            foreach (var download in downloads.EnumerateArray())
            {
                var id = download.GetProperty("name").GetString()!;
                // The version is a range, and its lower bound is taken: "[10.0.1, 10.0.1]" becomes
                // "10.0.1".
                var version = download.GetProperty("version").GetString()!.Trim('[', ']').Split(',')[0].Trim();
                var path = Path.Combine(folder, id.ToLowerInvariant(), version.ToLowerInvariant());
                // Read throws on a folder it cannot list, so the folder must exist first. The last
                // condition keeps a pack named by several frameworks from being listed twice.
                if (RuntimePackShipped(id, rid, native, references) && Directory.Exists(path)
                    && list.All(p => !p.Id.Equals(id, StringComparison.OrdinalIgnoreCase)))
                    list.Add(Read(path, id, version, [program]));
            }
        }
        list.Sort((a, b) => string.Compare(a.Id, b.Id, StringComparison.OrdinalIgnoreCase));
        return list;
    }

    /// <summary>
    /// The base runtime pack counts for both kinds of build, the ASP.NET Core pack only when the
    /// project references that framework, the host pack only for managed builds, and the native
    /// runtime and compiler packs only for native ones.
    /// </summary>
    private static bool RuntimePackShipped(string id, string rid, bool native, IReadOnlySet<string> frameworks)
    {
        bool Is(string name) => id.Equals(name, StringComparison.OrdinalIgnoreCase);
        return Is("Microsoft.NETCore.App.Runtime." + rid)
               || Is("Microsoft.AspNetCore.App.Runtime." + rid) && frameworks.Contains("Microsoft.AspNetCore.App")
               || Is("Microsoft.NETCore.App.Host." + rid) && !native
               || (Is("Microsoft.NETCore.App.Runtime.NativeAOT." + rid) || Is($"runtime.{rid}.Microsoft.DotNet.ILCompiler")) && native;
    }

    /// <summary>
    /// Target keys join name and version with a slash: "Some.Package/1.2.3" gives "Some.Package"
    /// and "1.2.3".
    /// </summary>
    private static (string Id, string Version) Split(string key)
    {
        var slash = key.IndexOf('/');
        return (key[..slash], key[(slash + 1)..]);
    }

    private static ShippedPackage Read(string path, string id, string version, IReadOnlyList<string> files)
    {
        var nuspec = Directory.EnumerateFiles(path, "*.nuspec").FirstOrDefault()
                     ?? throw new InvalidDataException($"{id} {version} has no .nuspec in {path}.");
        // Elements are matched by local name because the XML namespace differs between .nuspec
        // files.
        var metadata = XDocument.Load(nuspec).Root!.Elements().First(e => e.Name.LocalName == "metadata");
        // An element that is missing or blank gives null, so the fallbacks below apply to both.
        string? Field(string name) => metadata.Elements().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim() is { Length: > 0 } v ? v : null;
        var licence = metadata.Elements().FirstOrDefault(e => e.Name.LocalName == "license");
        var texts = new List<string>();
        string? expression = null;
        if (licence?.Attribute("type")?.Value == "expression") expression = licence.Value.Trim();
        else if (licence?.Attribute("type")?.Value == "file") AddText(texts, Path.Combine(path, licence.Value.Trim()));
        var present = Directory.EnumerateFiles(path).ToDictionary(f => Path.GetFileName(f)!, StringComparer.OrdinalIgnoreCase);
        foreach (var name in TextNames)
            if (present.TryGetValue(name, out var file)) AddText(texts, file);
        var copyright = Field("copyright") ?? Field("authors") ?? id + " authors";
        return new ShippedPackage(Field("id") ?? id, version, expression, copyright, Field("projectUrl"), texts, files);
    }

    /// <summary>
    /// Line endings and outer blanks are normalised before the comparison, so a file both named in
    /// the .nuspec and found under a usual name is kept once. Missing and empty files add nothing.
    /// </summary>
    private static void AddText(List<string> texts, string file)
    {
        if (!File.Exists(file)) return;
        var text = File.ReadAllText(file).Replace("\r\n", "\n").Trim('\n', ' ', '\uFEFF');
        if (text.Length > 0 && !texts.Contains(text)) texts.Add(text);
    }
}
