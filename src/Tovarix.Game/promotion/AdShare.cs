using System.Globalization;
using System.Text.Json;

namespace Tovarix.Game;

/// <summary>
/// The promotion row: buttons that show the maker's other games and open their pages. The list comes from
/// <see cref="DataLink"/> at most once every 7 days and is cached in the data folder's promotion/ folder
/// (the list text unchanged as Data.json, one PNG per icon); without a cache the game's built-in list is
/// shown. Once the buttons are filled the featured-app panel hides. The list comes from the network, so it
/// is held to limits: its size, its icons' size, http and https addresses only, icon files named safely.
/// </summary>
public sealed class AdShare : Script
{
    /// <summary>One promoted game.</summary>
    public sealed class AdParams
    {
        public string Text = "";

        /// <summary>For the built-in games, the %Key% of <see cref="Text"/>, so a change of language rewrites the button.</summary>
        public string? TextKey;

        public string GooglePlay = "";
        public string AppStore = "";
        public string Icon = "";
        public IconImage? Texture;

        /// <summary>The file the texture is shown from once it is on disk.</summary>
        public string? TexturePath;
    }

    public const string AdsFileName = "Data.json";

    /// <summary>The cache's folder inside the data folder, so an icon can never be named like the save.</summary>
    public const string CacheFolder = "promotion";

    public const int MaxListBytes = 256 * 1024;
    public const int MaxIconBytes = 1024 * 1024;
    public const int MaxIconSide = 512;
    public const float DownloadTimeoutSeconds = 20;
    public static readonly TimeSpan UpdatePeriod = TimeSpan.FromDays(7);

    public static readonly string UpdateTimeKey = Md5.Encode("UpdateTime");

    /// <summary>The entries currently known, shared by every row.</summary>
    public static readonly List<AdParams> AdParamsList = new();

    private static string _json = "";

    // Scene settings.
    public string DataLink = "";
    public List<GameObject> AdButtons = new();

    /// <summary>Reads downloaded and cached icons; without one no icon can be read.</summary>
    public IImageCodec? Codec;

    /// <summary>What the row shows while nothing is cached: the game's own list, icons already on disk.</summary>
    public IReadOnlyList<AdParams> BuiltIn = [];

    /// <summary>The folder of the local pages, whose file addresses may be opened.</summary>
    public string? PagesFolder;

    /// <summary>Where the maker's pages are, so a link to one opens it in the language shown; none leaves links as listed.</summary>
    public PromotionLinks? Links;

    /// <summary>When the last complete update happened; the earliest time when never.</summary>
    public static DateTime UpdateTime
    {
        get
        {
            var store = Profile.Store;
            if (!store.HasKey(UpdateTimeKey)) return DateTime.MinValue;
            return DateTime.TryParse(store.GetString(UpdateTimeKey), CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time)
                ? time
                : DateTime.MinValue;
        }
        set
        {
            Profile.Store.SetString(UpdateTimeKey, value.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
            // Kept in memory when the save fails: the game's own next save writes it, or says it cannot.
            try { Profile.Store.Save(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* see above */ }
        }
    }

    internal static void Reset()
    {
        AdParamsList.Clear();
        _json = "";
    }

    private string Folder => Path.Combine(Runtime.Platform.PersistentDataPath, CacheFolder);

    private string ListPath => Path.Combine(Folder, AdsFileName);

    /// <summary>Where an entry's icon is cached.</summary>
    public string IconPath(AdParams entry) => Path.Combine(Folder, IconFileNames.FromAddress(entry.Icon));

    protected override void Start()
    {
        LoadCache();
        FillButtons();
        if (TimeHelper.UtcNow - UpdateTime >= UpdatePeriod) UpdateAds();
        else Runtime.Log.Info("Ads update skipped by timeout");
    }

    /// <summary>Reports the link, then opens it; the promotion buttons call it when released.</summary>
    public void OpenLink(string link)
    {
        if (Links is not null) link = Links.InLanguage(link, Runtime.Localization);
        AnalyticsManager.Event("OpenURL", "URL", LinkSafety.ForReport(link, Runtime.Platform.PersistentDataPath));
        Engine.OpenSafely(Runtime, link, PagesFolder);
    }

    private void LoadCache()
    {
        // The cache is checked as the download was: the same size limits, read only from regular files.
        var read = GuardedFile.ReadText(ListPath, MaxListBytes, Runtime.Log, nameof(AdShare));
        if (read.Status is GuardedReadStatus.Missing or GuardedReadStatus.Empty)
        {
            AdParamsList.AddRange(BuiltIn);
            return;
        }
        if (!read.HasText) return;
        List<AdParams> entries;
        try
        {
            entries = ReadList(read.Text);
        }
        catch (JsonException e)
        {
            // Reported as an unexpected error, but the update still runs so a good download can replace it.
            Runtime.Log.Error($"AdShare: the cached list cannot be read: {e.Message}");
            return;
        }
        foreach (var entry in entries)
        {
            var path = IconPath(entry);
            if (GuardedFile.ReadBytes(path, MaxIconBytes, Runtime.Log, nameof(AdShare)) is not { } bytes)
            {
                Runtime.Log.Warning($"AdShare: skipping a cached entry, its icon {Path.GetFileName(path)} cannot be read.");
                continue;
            }
            var image = Codec?.Decode(bytes, MaxIconSide);
            if (image is null)
            {
                Runtime.Log.Warning($"AdShare: skipping a cached entry, its icon {Path.GetFileName(path)} is not a picture.");
                continue;
            }
            entry.Texture = image;
            entry.TexturePath = path;
            AdParamsList.Add(entry);
        }
    }

    private void FillButtons()
    {
        if (AdParamsList.Count < AdButtons.Count) return;
        AdParamsList.Shuffle();
        // An entry whose link would not be opened is as good as one without a link.
        AdParamsList.RemoveAll(e => !LinkSafety.CanOpen(e.GooglePlay, PagesFolder));
        if (AdParamsList.Count < AdButtons.Count) return;
        for (var i = 0; i < AdButtons.Count; i++)
        {
            var button = AdButtons[i];
            var entry = AdParamsList[i];
            button.SetActive(true);
            var label = button.GetComponentInChildren<Label>();
            if (entry.TextKey is not null) label?.SetLocalizedText(entry.TextKey);
            else label?.SetText(entry.Text);
            var press = button.GetComponentInChildren<GameButton>();
            if (press is not null)
            {
                press.Listener = this;
                press.ListenerMethodUp = nameof(OpenLink);
                press.Params = entry.GooglePlay;
            }
            var image = button.GetComponentInChildren<TextureWidget>();
            if (image is not null) image.TextureName = entry.TexturePath ?? IconPath(entry);
        }
        Finder.FindObjectOfType<MyAppsFeaturing>()?.Hide();
    }

    private void UpdateAds()
    {
        AdParamsList.Clear();
        StartRoutine(WebDownload.Run(this, DataLink, MaxListBytes, DownloadTimeoutSeconds, ListHandler));
    }

    private void ListHandler(WebResult request)
    {
        if (request.Bytes is null)
        {
            Runtime.Log.Info("Can't update ads data, no connection");
            if (request.Error is not null && !string.IsNullOrEmpty(DataLink))
                Runtime.Log.Warning($"AdShare: the list {DataLink} did not arrive: {request.Error}");
            return;
        }
        var text = System.Text.Encoding.UTF8.GetString(request.Bytes);
        List<AdParams> entries;
        try { entries = ReadList(text); }
        catch (JsonException e)
        {
            Runtime.Log.Warning($"AdShare: the downloaded list is not a JSON array of entries, ignored: {e.Message}");
            return;
        }
        _json = text;
        AdParamsList.AddRange(entries);
        // One download per icon address: entries that share an icon share its picture.
        foreach (var icon in entries.Select(e => e.Icon).Distinct(StringComparer.Ordinal))
            StartRoutine(WebDownload.Run(this, icon, MaxIconBytes, DownloadTimeoutSeconds, IconHandler));
    }

    private void IconHandler(WebResult request)
    {
        if (request.Bytes is null) return;
        var image = Codec?.Decode(request.Bytes, MaxIconSide);
        if (image is null)
        {
            Runtime.Log.Warning($"AdShare: the icon {request.Url} is not a picture of at most {MaxIconSide}×{MaxIconSide} pixels.");
            return;
        }
        foreach (var entry in AdParamsList)
            if (entry.Icon == request.Url) entry.Texture = image;
        if (AdParamsList.Count == 0 || AdParamsList.Any(e => e.Texture is null)) return;
        SaveCache();
        FillButtons();
        Runtime.Log.Info("Ads data updated!");
    }

    private void SaveCache()
    {
        try
        {
            if (File.Exists(ListPath))
            {
                if (GuardedFile.ReadText(ListPath, MaxListBytes, null, nameof(AdShare)) is { HasText: true } old)
                    foreach (var entry in ReadList(old.Text)) File.Delete(IconPath(entry));
                File.Delete(ListPath);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The old cache is only in the way; whatever is left of it is overwritten or harmless.
        }
        PrivateFiles.CreateFolder(Folder);
        AtomicFile.Write(ListPath, System.Text.Encoding.UTF8.GetBytes(_json));
        foreach (var entry in AdParamsList)
        {
            entry.TexturePath = IconPath(entry);
            AtomicFile.Write(entry.TexturePath, entry.Texture!.Png);
        }
        UpdateTime = TimeHelper.UtcNow;
    }

    /// <summary>
    /// The entries of a list text; throws <see cref="JsonException"/> for anything but an array of objects.
    /// Addresses written relative to the list are made absolute against <see cref="DataLink"/>.
    /// </summary>
    private List<AdParams> ReadList(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("not an array");
        var entries = new List<AdParams>();
        foreach (var item in doc.RootElement.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object) throw new JsonException("an element is not an object");
            var title = Member(item, "Text");
            entries.Add(new AdParams
            {
                Text = title,
                // A listed game of the maker's, under its English title, is labelled in the language shown, as the built-in row is.
                TextKey = PromotionCatalog.OtherGames.FirstOrDefault(g => g.Title == title)?.TitleKey,
                GooglePlay = Resolve(Member(item, "GooglePlay")),
                AppStore = Resolve(Member(item, "AppStore")),
                Icon = Resolve(Member(item, "Icon")),
            });
        }
        return entries;
    }

    private string Resolve(string address)
    {
        if (address.Length == 0 || Uri.TryCreate(address, UriKind.Absolute, out _)) return address;
        return Uri.TryCreate(DataLink, UriKind.Absolute, out var list) && Uri.TryCreate(list, address, out var full) ? full.AbsoluteUri : address;
    }

    private static string Member(JsonElement item, string name) =>
        item.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";
}
