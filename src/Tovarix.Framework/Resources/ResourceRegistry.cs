namespace Tovarix.Framework.Resources;

/// <summary>
/// Resources by path: texts, audio clips, sprite names and object templates. The game and the host
/// register what they provide; loading a path nobody registered answers null.
/// Texts and audio clips are made on first use and kept; a long clip may be made ahead on a worker thread.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<string?>> _textFactories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string?> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<AudioClip?>> _audioFactories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> _audio = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<AudioClip?>> _preparing = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<GameObject, GameObject>> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _sprites = new(StringComparer.Ordinal);

    public void RegisterText(string path, Func<string?> load) { _textFactories[path] = load; _texts.Remove(path); }
    public void RegisterAudio(string path, Func<AudioClip?> make)
    {
        _audioFactories[path] = make;
        _audio.Remove(path);
        _preparing.Remove(path);
    }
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

    /// <summary>
    /// Starts making the clip on a worker thread, so its first <see cref="LoadAudio"/> finds it made instead of
    /// making it then. Nothing happens for a clip already made, being made or not registered.
    /// </summary>
    public void PrepareAudio(string path)
    {
        if (_audio.ContainsKey(path) || _preparing.ContainsKey(path) || !_audioFactories.TryGetValue(path, out var make)) return;
        _preparing[path] = Task.Run(make);
    }

    /// <summary>Whether the clip is made, or made ahead and ready, so loading it costs nothing.</summary>
    public bool IsAudioReady(string path) =>
        _audio.ContainsKey(path) || (_preparing.TryGetValue(path, out var made) && made.IsCompleted);

    /// <summary>The clip, made now unless it is made already; one being made ahead is waited for.</summary>
    public AudioClip? LoadAudio(string path)
    {
        if (_audio.TryGetValue(path, out var clip)) return clip;
        if (_preparing.Remove(path, out var preparing)) clip = preparing.GetAwaiter().GetResult();
        else clip = _audioFactories.TryGetValue(path, out var make) ? make() : null;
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
