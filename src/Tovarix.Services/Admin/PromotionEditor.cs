using System.Text.Json;

namespace Tovarix.Services.Admin;

/// <summary>One entry of the promotion list the games download.</summary>
public sealed record PromotionEntry(string Text, string GooglePlay, string AppStore, string Icon);

/// <summary>
/// Reads and writes the operator's promotion list file, and checks entries and icons by the limits the game
/// applies when it downloads them (list size, icon bytes and side), so what the console accepts the game shows.
/// </summary>
public static class PromotionEditor
{
    // What the game accepts when it downloads the list (a test of the game's checks that both agree).
    public const int MaxListBytes = 256 * 1024;
    public const int MaxIconBytes = 1024 * 1024;
    public const int MaxIconSide = 512;

    public const int MaxEntries = 20;

    public const int MaxTextLength = 80;

    public const int MaxAddressLength = 500;

    /// <summary>The folder beside the list where uploaded icons go, served under /promotion/uploaded/.</summary>
    public const string UploadFolder = "uploaded";

    /// <summary>The list as the games get it: the file, or the built-in list while the file cannot be read.</summary>
    public static IReadOnlyList<PromotionEntry> Read(string file)
    {
        try
        {
            using var document = JsonDocument.Parse(new PromotionListFile(file, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance).Read());
            if (document.RootElement.ValueKind != JsonValueKind.Array) return [];
            return document.RootElement.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.Object)
                .Select(e => new PromotionEntry(Member(e, "Text"), Member(e, "GooglePlay"), Member(e, "AppStore"), Member(e, "Icon"))).ToList();
        }
        catch (JsonException)
        {
            return [];
        }
    }

    /// <summary>Writes the list beside the old one and renames it over, so a game never downloads half a file.</summary>
    public static void Write(string file, IReadOnlyList<PromotionEntry> entries)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartArray();
            foreach (var e in entries)
            {
                json.WriteStartObject();
                json.WriteString("Text", e.Text);
                json.WriteString("GooglePlay", e.GooglePlay);
                json.WriteString("AppStore", e.AppStore);
                json.WriteString("Icon", e.Icon);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        if (buffer.Length > MaxListBytes) throw new ArgumentException("The list would be larger than the game downloads.");
        var temporary = file + ".new";
        File.WriteAllBytes(temporary, buffer.ToArray());
        File.Move(temporary, file, overwrite: true);
    }

    /// <summary>Why an entry cannot go into the list, or null.</summary>
    public static string? Problem(PromotionEntry entry)
    {
        if (entry.Text.Trim().Length == 0 || entry.Text.Length > MaxTextLength || entry.Text.Any(char.IsControl))
            return $"The title has 1 to {MaxTextLength} printable characters.";
        foreach (var (name, address) in new[] { ("Google Play", entry.GooglePlay), ("App Store", entry.AppStore), ("Icon", entry.Icon) })
            if (AddressProblem(address) is { } problem) return $"{name}: {problem}";
        return null;
    }

    /// <summary>
    /// Why a picture is no icon the game would show, or null: a PNG of at most 1 MiB and 512 × 512 pixels that
    /// decodes, not only one that starts like a PNG.
    /// </summary>
    public static string? IconProblem(ReadOnlySpan<byte> png)
    {
        if (png.Length > MaxIconBytes) return $"The icon is larger than {MaxIconBytes / 1024} KiB.";
        var (width, height) = PngCheck.Size(png);
        if (width == 0 && height == 0) return "The icon is not a PNG picture.";
        if (width == 0 || height == 0 || width > MaxIconSide || height > MaxIconSide)
            return $"The icon is {width} × {height} pixels; at most {MaxIconSide} × {MaxIconSide}.";
        return PngCheck.Problem(png) is { } problem ? $"The icon is not a PNG picture that can be decoded: {problem}." : null;
    }

    // Absolute http(s) addresses, or paths relative to the list (the maker's own pages); nothing that runs.
    private static string? AddressProblem(string address)
    {
        if (address.Length == 0) return null;
        if (address.Length > MaxAddressLength || address.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)))
            return $"an address has up to {MaxAddressLength} characters and no spaces.";
        if (Uri.TryCreate(address, UriKind.Absolute, out var absolute) && !address.StartsWith('/'))
            return absolute.Scheme is "http" or "https" ? null : "only http and https addresses are allowed.";
        return address.StartsWith("//", StringComparison.Ordinal) || address.Contains(':') ? "not an address." : null;
    }

    private static string Member(JsonElement item, string name) =>
        item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";
}
