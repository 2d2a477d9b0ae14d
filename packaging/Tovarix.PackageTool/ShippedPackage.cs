namespace Tovarix.PackageTool;

/// <summary>
/// One package a build carries: its name and version, its licence (an SPDX expression, or null when the
/// package names none), its copyright line, its home page, the full texts found in it, and the files of the
/// build that come from it (the program itself for code compiled into it).
/// </summary>
internal sealed record ShippedPackage(
    string Id, string Version, string? Licence, string Copyright, string? Url,
    IReadOnlyList<string> Texts, IReadOnlyList<string> Files);
