using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovarix.Desktop.Hosting;

/// <summary>Keeps the window's placement in window.json in the data folder; a missing or broken file reads as none.</summary>
internal sealed class WindowPlacementStore
{
    public const string FileName = "window.json";

    private readonly DebugLog _log;

    public WindowPlacementStore(string folder, DebugLog log)
    {
        _log = log;
        FilePath = Path.Combine(folder, FileName);
    }

    public string FilePath { get; }

    public WindowPlacement? Load()
    {
        try
        {
            if (!File.Exists(FilePath)) return null;
            var placement = JsonSerializer.Deserialize(File.ReadAllText(FilePath), WindowPlacementJsonContext.Default.WindowPlacement);
            return placement is { IsPlausible: true } ? placement : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _log.Info($"Window: {FileName} could not be read; the window opens at its default size ({e.Message})");
            return null;
        }
    }

    public void Save(WindowPlacement placement)
    {
        if (!placement.IsPlausible) return;
        var temporary = FilePath + ".tmp";
        try
        {
            File.WriteAllText(temporary, JsonSerializer.Serialize(placement, WindowPlacementJsonContext.Default.WindowPlacement));
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Info($"Window: {FileName} could not be written ({e.Message})");
        }
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowPlacementJsonContext : JsonSerializerContext;
