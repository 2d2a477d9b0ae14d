/*
 * Checks which restored packages are reported as carried by a build, and how their licences are
 * then written out. Assets writes a small package folder to disk and returns the matching restore
 * description as JSON, while Build lays out a folder of empty files under the build's names. Both
 * go to ShippedPackages.Find, whose result is compared directly or passed on to Notices.Write and
 * DebianCopyright.Write. The helpers share one temporary folder, so the packages must be on disk
 * before Find is called; passing Assets() as an argument sees to that.
 */
using System.Text.Json.Nodes;
using Tovarix.PackageTool;

namespace Tovarix.Desktop.Tests.Packaging;

/// <summary>
/// Which restored packages a build carries, over a small package folder: those with files in the build, or
/// with code compiled into a native program, and the runtime packs the build is made of; never build-only
/// packages, another system's files or packs of a framework the project does not use.
/// </summary>
public sealed class ShippedPackagesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Packages => _folder.File("packages");

    /// <summary>
    /// Lays out one package as a NuGet package folder does: lower-case id, then version, then the
    /// nuspec. The licence argument has two roles: without licenceFile it is the licence
    /// expression, with it the opening words of the licence file's text.
    /// </summary>
    private void Package(string id, string version, string licence, string? licenceFile = null)
    {
        var path = Path.Combine(Packages, id.ToLowerInvariant(), version);
        Directory.CreateDirectory(path);
        var element = licenceFile is null ? $"<license type=\"expression\">{licence}</license>" : $"<license type=\"file\">{licenceFile}</license>";
        File.WriteAllText(Path.Combine(path, id.ToLowerInvariant() + ".nuspec"),
            $"<?xml version=\"1.0\"?><package xmlns=\"http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd\"><metadata>" +
            $"<id>{id}</id><version>{version}</version><authors>{id} makers</authors>{element}</metadata></package>");
        // The Windows line ending matters: the notices are later expected to hold "Custom licence
        // terms" followed by a bare \n, so a carriage return left in would fail that test.
        if (licenceFile is not null) File.WriteAllText(Path.Combine(path, licenceFile), licence + " terms\r\n");
    }

    /// <summary>
    /// The four libraries differ in what their target entry lists: a native file, a managed
    /// assembly, nothing but the "_._" placeholder, or a file for win-x64 alone. Just the first two
    /// are expected in a linux-x64 build.
    /// </summary>
    private string Assets()
    {
        Package("Native.Lib", "1.0.0", "Zlib");
        Package("Managed.Lib", "2.0.0", "Custom licence", licenceFile: "LICENSE.txt");
        Package("Build.Only", "1.0.0", "MIT");
        Package("Other.System", "1.0.0", "MIT");
        // The packs from here on appear under downloadDependencies and not among the targets, so
        // they must be found by another route than the libraries. The AspNetCore pack is
        // downloaded too, but the project's frameworkReferences name Microsoft.NETCore.App alone,
        // so it is expected in neither build.
        Package("Microsoft.NETCore.App.Runtime.linux-x64", "10.0.1", "MIT");
        Package("Microsoft.NETCore.App.Host.linux-x64", "10.0.1", "MIT");
        Package("Microsoft.AspNetCore.App.Runtime.linux-x64", "10.0.1", "MIT");
        Package("runtime.linux-x64.Microsoft.DotNet.ILCompiler", "10.0.1", "MIT");
        Package("Microsoft.NETCore.App.Crossgen2.linux-x64", "10.0.1", "MIT");
        // Downloads give their version as a range with equal ends, while the package's folder is
        // named plain 10.0.1; the notices expect the plain form.
        JsonObject Download(string name) => new() { ["name"] = name, ["version"] = "[10.0.1, 10.0.1]" };
        var assets = new JsonObject
        {
            ["packageFolders"] = new JsonObject { [Packages] = new JsonObject() },
            ["targets"] = new JsonObject
            {
                ["net10.0/linux-x64"] = new JsonObject
                {
                    ["Native.Lib/1.0.0"] = new JsonObject { ["type"] = "package", ["native"] = new JsonObject { ["runtimes/linux-x64/native/libnative.so"] = new JsonObject() } },
                    ["Managed.Lib/2.0.0"] = new JsonObject { ["type"] = "package", ["runtime"] = new JsonObject { ["lib/net8.0/Managed.Lib.dll"] = new JsonObject() } },
                    ["Build.Only/1.0.0"] = new JsonObject { ["type"] = "package", ["runtime"] = new JsonObject { ["lib/net8.0/_._"] = new JsonObject() } },
                    ["Other.System/1.0.0"] = new JsonObject { ["type"] = "package", ["runtimeTargets"] = new JsonObject { ["runtimes/win-x64/native/other.dll"] = new JsonObject() } },
                    ["Tovarix.Game/1.0.0"] = new JsonObject { ["type"] = "project" },
                },
            },
            ["project"] = new JsonObject
            {
                ["frameworks"] = new JsonObject
                {
                    ["net10.0"] = new JsonObject
                    {
                        ["frameworkReferences"] = new JsonObject { ["Microsoft.NETCore.App"] = new JsonObject() },
                        ["downloadDependencies"] = new JsonArray(
                            Download("Microsoft.NETCore.App.Runtime.linux-x64"), Download("Microsoft.NETCore.App.Host.linux-x64"),
                            Download("Microsoft.AspNetCore.App.Runtime.linux-x64"), Download("runtime.linux-x64.Microsoft.DotNet.ILCompiler"),
                            Download("Microsoft.NETCore.App.Crossgen2.linux-x64")),
                    },
                },
            },
        };
        return assets.ToJsonString();
    }

    /// <summary>
    /// The files are empty, so a package can be matched by file name but not by content. The folder
    /// is the same at every call and is not emptied, so a second call within one test would add to
    /// the first one's files.
    /// </summary>
    private string Build(params string[] files)
    {
        var dir = _folder.File("build");
        Directory.CreateDirectory(dir);
        foreach (var file in files) File.WriteAllText(Path.Combine(dir, file), "");
        return dir;
    }

    /// <summary>
    /// Each row holds the build's file names, then the expected "id: files" lines in the order Find
    /// must return them. Without Managed.Lib.dll beside the program, Managed.Lib is credited to
    /// Tovarix itself, the host pack drops out and the ILCompiler pack comes in.
    /// </summary>
    public static TheoryData<string[], string[]> Builds => new()
    {
        // On the JIT: assemblies beside the program, the host the program starts from.
        {
            ["Tovarix", "Tovarix.dll", "System.Runtime.dll", "Managed.Lib.dll", "libnative.so"],
            ["Managed.Lib: Managed.Lib.dll", "Microsoft.NETCore.App.Host.linux-x64: Tovarix", "Microsoft.NETCore.App.Runtime.linux-x64: Tovarix", "Native.Lib: libnative.so"]
        },
        // Compiled to native code: the managed code, the runtime and the native compiler's runtime are in the program.
        {
            ["Tovarix", "libnative.so"],
            ["Managed.Lib: Tovarix", "Microsoft.NETCore.App.Runtime.linux-x64: Tovarix", "Native.Lib: libnative.so", "runtime.linux-x64.Microsoft.DotNet.ILCompiler: Tovarix"]
        },
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public void ABuildCarriesThePackagesWhoseFilesItHolds(string[] files, string[] expected)
    {
        // The runtime identifier has to match the "net10.0/linux-x64" target in the JSON.
        var shipped = ShippedPackages.Find(Assets(), "linux-x64", Build(files));

        Assert.Equal(expected, shipped.Select(p => p.Id + ": " + string.Join(' ', p.Files)));
    }

    [Fact]
    public void TheNoticesAndTheCopyrightFileCarryEachPackagesLicence()
    {
        // A native build is used so that one file, Tovarix, stands for several packages while
        // libnative.so belongs to a single one.
        var shipped = ShippedPackages.Find(Assets(), "linux-x64", Build("Tovarix", "libnative.so"));

        var notices = Notices.Write(shipped);
        Assert.Contains("== Native.Lib 1.0.0 | Zlib | Native.Lib makers\n", notices);
        // A licence given as a file cannot be named in the heading line, so the heading says "see
        // below" and the text follows after a blank line.
        Assert.Contains("== Managed.Lib 2.0.0 | see below | Managed.Lib makers\n\nCustom licence terms\n", notices);
        // Reads the written text back with the game's own parser, so a change of format on either
        // side shows up here. The names are id and version joined by a space.
        Assert.Equal(["Managed.Lib 2.0.0", "Microsoft.NETCore.App.Runtime.linux-x64 10.0.1", "Native.Lib 1.0.0", "runtime.linux-x64.Microsoft.DotNet.ILCompiler 10.0.1"],
            Tovarix.Game.ThirdPartyNotices.Parse(notices).Select(e => e.Name));

        var copyright = DebianCopyright.Write(shipped, "/usr/lib/tovarix", "MIT License\n\nCopyright (c) 2026 Us\n\nPermission is granted.\n");
        Assert.StartsWith("Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/\n", copyright);
        Assert.Contains("Files: *\nCopyright: 2026 Us\nLicense: MIT\n Permission is granted.\n", copyright);
        // Paths in the Files field lose the leading slash of the install folder.
        Assert.Contains("Files: usr/lib/tovarix/libnative.so\nCopyright: Native.Lib makers\nLicense: Zlib\n", copyright);
        Assert.Contains("Files: usr/lib/tovarix/Tovarix\nCopyright: Managed.Lib makers\nLicense: other\n Custom licence terms\n", copyright);
    }
}
