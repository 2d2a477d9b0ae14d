/*
 * Carries the window's size, position and full-screen flag from one run to the next as JSON. Load
 * and Save share one path and one generated serializer context, and both check IsPlausible, so a
 * width or height outside 100 to 16384 is neither written nor handed back.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Tovarix.Framework.Storage;

namespace Tovarix.Desktop.Hosting;

/// <summary>Keeps the window's placement in window.json in the data folder; a missing or broken file reads as none.</summary>
internal sealed class WindowPlacementStore
{
    public const string FileName = "window.json";

    // A few numbers; anything larger is not ours.
    private const long LargestFile = 4096;

    private readonly DebugLog _log;

    public WindowPlacementStore(string folder, DebugLog log)
    {
        _log = log;
        FilePath = Path.Combine(folder, FileName);
    }

    public string FilePath { get; }

    public WindowPlacement? Load()
    {
        var read = GuardedFile.ReadText(FilePath, LargestFile, _log, "Window");
        if (!read.HasText) return null;
        try
        {
            var placement = JsonSerializer.Deserialize(read.Text, WindowPlacementJsonContext.Default.WindowPlacement);
            // The pattern also turns away the null that a file holding just the JSON word null
            // yields. A file without a width leaves it 0, below 100, so it too counts as no
            // placement.
            return placement is { IsPlausible: true } ? placement : null;
        }
        catch (JsonException e)
        {
            _log.Info($"Window: {FileName} could not be read; the window opens at its default size ({e.Message})");
            return null;
        }
    }

    public void Save(WindowPlacement placement)
    {
        // Returning before the write keeps the earlier file, so a 0 by 0 size can't replace the
        // last usable placement.
        if (!placement.IsPlausible) return;
        try
        {
            AtomicFile.Write(FilePath, JsonSerializer.SerializeToUtf8Bytes(placement, WindowPlacementJsonContext.Default.WindowPlacement));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The caller isn't told of the failure; exceptions of other types still reach it.
            _log.Info($"Window: {FileName} could not be written ({e.Message})");
        }
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowPlacementJsonContext : JsonSerializerContext;
