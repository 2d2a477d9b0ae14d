namespace Tovarix.Framework.Resources;

/// <summary>
/// Resources by path: texts, audio clips, sprite names and object templates. The game and the host
/// register what they provide; loading a path nobody registered answers null.
/// Texts and audio clips are made on first use and kept.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<string?>> _textFactories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<AudioClip?>> _audioFactories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _audio = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<GameObject, GameObject>> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _sprites = new(StringComparer.Ordinal);

    public void RegisterText(string path, Func<string?> load) { _textFactories[path] = load; _texts.Remove(path); }
    public void RegisterAudio(string path, Func<AudioClip?> make) { _audioFactories[path] = make; _audio.Remove(path); }
    public void RegisterTemplate(string path, Func<GameObject, GameObject> build) => _templates[path] = build;
    public void RegisterSprite(string name) => _sprites.Add(name);

    public IEnumerable<string> AudioPaths => _audioFactories.Keys;
    public IReadOnlyCollection<string> SpriteNames => _sprites;

    public string? LoadText(string path)
    {
        if (_texts.TryGetValue(path, out var text)) return text;
        text = _textFactories.TryGetValue(path, out var load) ? load() : null;
        _texts[path] = text;
        return text;
    }

    public AudioClip? LoadAudio(string path)
    {
        if (_audio.TryGetValue(path, out var clip)) return clip;
        clip = _audioFactories.TryGetValue(path, out var make) ? make() : null;
        _audio[path] = clip;
        return clip;
    }

    public bool HasSprite(string name) => _sprites.Contains(name);

    /// <summary>Builds a new copy of the template under <paramref name="parent"/>.</summary>
    public GameObject Instantiate(string path, GameObject parent) =>
        _templates.TryGetValue(path, out var build)
            ? build(parent)
            : throw new KeyNotFoundException($"No template named {path}.");
}
