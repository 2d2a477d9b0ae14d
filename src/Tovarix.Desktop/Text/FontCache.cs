using Raylib_cs;

namespace Tovarix.Desktop.Text;

/// <summary>
/// Raylib fonts baked from the system faces at the pixel sizes the labels are drawn at, so text stays crisp
/// at any window size. Sizes are rounded up to a few steps (finer for small text) so a growing or shrinking
/// label does not bake a font every frame; fonts not drawn with for a while are unloaded. Only the characters
/// in use are baked (see <see cref="Cover"/>): a character first seen later makes every size bake again,
/// each when it is next drawn with.
/// Characters the faces lack (Chinese, Japanese) come from fallback faces, looked for the first time one is
/// needed; a fallback font holds only the characters drawn at its size, so a large heading bakes its few
/// ideographs and not the language's thousand.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    public const int LargestBake = 128;

    // Drawings a font may go unused before it is unloaded.
    private const int UnusedDrawings = 600;

    private Task<(FontFace? Regular, FontFace? Bold)>? _finding;
    private FontFace? _regular;
    private FontFace? _bold;
    private readonly HashSet<int> _baked;
    private int[] _codepoints;
    private int _codepointsVersion;
    private readonly DebugLog _log;
    private readonly Dictionary<(bool Bold, int Px), Baked> _fonts = new();
    private readonly List<(bool, int)> _stale = new();
    private IGlyphAdvances? _builtInAdvances;
    private long _drawing;

    private readonly Func<string, (FontFace? Regular, FontFace? Bold)>? _findFallback;
    private readonly Func<string> _language;
    private readonly HashSet<string> _logged = new();
    private string? _fallbackFor;
    private FontFace? _fallbackRegular;
    private FontFace? _fallbackBold;
    private readonly Dictionary<(bool Bold, int Px), FallbackBaked> _fallbackFonts = new();
    private readonly List<int> _adding = new();

    private sealed class Baked
    {
        public Font Font;
        public long LastUsed;
        public int CodepointsVersion;
    }

    private sealed class FallbackBaked
    {
        public Font Font;
        public long LastUsed;
        public readonly HashSet<int> Codepoints = new();
        public FontFace? Face;
    }

    public FontCache(FontFace? regular, FontFace? bold, int[] codepoints, DebugLog log)
        : this(Task.FromResult((regular, bold)), codepoints, log)
    {
    }

    /// <param name="faces">The faces being found, off the main thread; waited for when text is first laid out or drawn.</param>
    /// <param name="findFallback">Finds the faces for what the main ones lack, in the forms named; null for none.</param>
    /// <param name="language">The forms the language shown writes its characters in (<see cref="SystemFonts.FallbackForms"/>).</param>
    public FontCache(Task<(FontFace? Regular, FontFace? Bold)> faces, int[] codepoints, DebugLog log,
        Func<string, (FontFace? Regular, FontFace? Bold)>? findFallback = null, Func<string>? language = null)
    {
        _findFallback = findFallback;
        _language = language ?? (() => "");
        _finding = faces;
        _codepoints = codepoints;
        _baked = new HashSet<int>(codepoints);
        _log = log;
    }

    private void Found()
    {
        if (_finding is null) return;
        (_regular, _bold) = _finding.GetAwaiter().GetResult();
        _finding = null;
        SystemFonts.Report((_regular, _bold), _log);
        if (_regular is null || _bold is null)
        {
            _builtInAdvances = new RaylibFontAdvances(Raylib.GetFontDefault());
            return;
        }
        // The language's characters the faces lack (Chinese, Japanese) are the fallback fonts' to draw.
        var lacking = _baked.RemoveWhere(cp => cp > ' ' && !_regular.Has(cp) && !_bold.Has(cp));
        if (lacking == 0) return;
        _codepoints = _baked.Order().ToArray();
        FindFallback();
    }

    public IGlyphAdvances Advances(bool bold)
    {
        Found();
        var face = bold ? _bold : _regular;
        if (face is null) return _builtInAdvances!;
        var fallback = bold ? _fallbackBold : _fallbackRegular;
        return fallback is null ? face : new FallbackAdvances(face, fallback);
    }

    /// <summary>True when <paramref name="codepoint"/> is drawn from the fallback font of <paramref name="bold"/>'s face.</summary>
    public bool FromFallback(bool bold, int codepoint)
    {
        var fallback = bold ? _fallbackBold : _fallbackRegular;
        return fallback is not null && fallback.Has(codepoint) && !((bold ? _bold : _regular)?.Has(codepoint) ?? true);
    }

    /// <summary>
    /// The fallback font to draw <paramref name="px"/>-pixel text with, holding every character of
    /// <paramref name="text"/> the fallback face has; null when there is no fallback face.
    /// </summary>
    public Font? GetFallback(bool bold, float px, ReadOnlySpan<int> text)
    {
        Found();
        var face = bold ? _fallbackBold : _fallbackRegular;
        if (face is null || (bold ? _bold : _regular) is null) return null;
        var key = (bold, BakeSize(px));
        if (!_fallbackFonts.TryGetValue(key, out var baked))
        {
            baked = new FallbackBaked { Font = Raylib.GetFontDefault() };
            _fallbackFonts[key] = baked;
        }
        if (!ReferenceEquals(baked.Face, face))
        {
            // Another language's forms: start the set again.
            baked.Codepoints.Clear();
            baked.Face = face;
        }
        foreach (var cp in text)
            if (FromFallback(bold, cp) && baked.Codepoints.Add(cp)) _adding.Add(cp);
        if (_adding.Count > 0)
        {
            _adding.Clear();
            Unload(baked.Font);
            var codepoints = baked.Codepoints.Order().ToArray();
            baked.Font = BakeFew(face, key.Item2, codepoints);
        }
        baked.LastUsed = _drawing;
        return baked.Font;
    }

    /// <summary>
    /// Looks for the fallback faces in the forms the language shown asks for, again only when those change
    /// (the faces of the other forms are let go: they are megabytes); says once for each what it found.
    /// </summary>
    private void FindFallback()
    {
        if (_findFallback is null) return;
        var forms = _language();
        if (_fallbackFor == forms) return;
        _fallbackFor = forms;
        (_fallbackRegular, _fallbackBold) = (null, null);
        var faces = _findFallback(forms);
        if (_logged.Add(forms))
        {
            if (faces.Regular is null)
                _log.Warning($"FontCache: no installed font has Chinese and Japanese characters ({forms}); they show as the fallback glyph. On Debian, install fonts-noto-cjk.");
            else
                _log.Info($"FontCache: characters the main faces lack ({forms}) come from {faces.Regular.Name} and {faces.Bold!.Name}.");
        }
        (_fallbackRegular, _fallbackBold) = faces;
    }

    /// <summary>The font to draw <paramref name="px"/>-pixel text with; drawn scaled to exactly that size.</summary>
    public Font Get(bool bold, float px)
    {
        Found();
        var face = bold ? _bold : _regular;
        if (face is null) return Raylib.GetFontDefault();
        var key = (bold, BakeSize(px));
        if (!_fonts.TryGetValue(key, out var baked))
        {
            baked = new Baked { Font = Bake(face, key.Item2), CodepointsVersion = _codepointsVersion };
            _fonts[key] = baked;
        }
        else if (baked.CodepointsVersion != _codepointsVersion)
        {
            Unload(baked.Font);
            baked.Font = Bake(face, key.Item2);
            baked.CodepointsVersion = _codepointsVersion;
        }
        baked.LastUsed = _drawing;
        return baked.Font;
    }

    /// <summary>The characters baked so far.</summary>
    public IReadOnlyList<int> Codepoints => _codepoints;

    /// <summary>Makes sure the fonts draw every character of <paramref name="text"/> that the faces have.</summary>
    public void Cover(ReadOnlySpan<int> text)
    {
        Found();
        var added = false;
        foreach (var cp in text)
        {
            if (cp <= ' ' || _baked.Contains(cp)) continue;
            if (_regular is not null && !_regular.Has(cp)) FindFallback();
            // Baking a character the faces lack would only bake the fallback glyph again.
            if (!(_regular?.Has(cp) ?? false) && !(_bold?.Has(cp) ?? false)) continue;
            _baked.Add(cp);
            added = true;
        }
        if (!added) return;
        _codepoints = _baked.Order().ToArray();
        _codepointsVersion++;
    }

    /// <summary>The pixel size a font for <paramref name="px"/>-pixel text is baked at: never below it up to the largest bake.</summary>
    public static int BakeSize(float px)
    {
        var n = (int)MathF.Ceiling(px - 0.01f);
        if (n <= 24) return Math.Max(6, n);
        if (n <= 48) return (n + 1) / 2 * 2;
        return Math.Min(LargestBake, (n + 3) / 4 * 4);
    }

    /// <summary>
    /// Ends one drawing of the scene; unloads fonts that went unused long enough, or, with
    /// <paramref name="dropUnused"/>, every font this drawing did not use.
    /// </summary>
    public void EndDrawing(bool dropUnused = false)
    {
        var current = _drawing++;
        if (!dropUnused && _drawing % 60 != 0) return;
        foreach (var (key, baked) in _fonts)
            if (dropUnused ? baked.LastUsed != current : _drawing - baked.LastUsed > UnusedDrawings) _stale.Add(key);
        foreach (var key in _stale)
        {
            Unload(_fonts[key].Font);
            _fonts.Remove(key);
        }
        _stale.Clear();
        foreach (var (key, baked) in _fallbackFonts)
            if (dropUnused ? baked.LastUsed != current : _drawing - baked.LastUsed > UnusedDrawings) _stale.Add(key);
        foreach (var key in _stale)
        {
            Unload(_fallbackFonts[key].Font);
            _fallbackFonts.Remove(key);
        }
        _stale.Clear();
    }

    private Font Bake(FontFace face, int px) => Bake(face, px, _codepoints);

    private Font Bake(FontFace face, int px, int[] codepoints)
    {
        Font font;
        var type = ".ttf"u8;
        fixed (byte* data = face.Data)
        fixed (byte* fileType = type)
        fixed (int* cps = codepoints)
            font = Raylib.LoadFontFromMemory((sbyte*)fileType, data, face.Data.Length, px, cps, codepoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            _log.Warning($"FontCache: {face.Name} could not be baked at {px} px; using the built-in font.");
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>
    /// Bakes a handful of characters. Raylib sizes its atlas from the glyphs' total width and the row height,
    /// which leaves no room for what its rows waste at their ends, so a few large glyphs do not all fit; told
    /// of rows twice as tall it makes the atlas twice the area, and packed by each glyph's own height
    /// (the second method) they fit with room to spare.
    /// </summary>
    private Font BakeFew(FontFace face, int px, int[] codepoints)
    {
        const int padding = 4;
        GlyphInfo* glyphs;
        fixed (byte* data = face.Data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, face.Data.Length, px, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            _log.Warning($"FontCache: {face.Name} could not be baked at {px} px; its characters are left out.");
            return Raylib.GetFontDefault();
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, px * 2, padding, 1);
        var font = new Font
        {
            BaseSize = px, GlyphCount = codepoints.Length, GlyphPadding = padding, Glyphs = glyphs, Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        // Drawing reads the atlas only: the glyphs' own pictures need not stay in memory.
        for (var i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static void Unload(Font font)
    {
        // A failed bake stands in with the built-in font, which Raylib owns.
        if (font.Texture.Id == Raylib.GetFontDefault().Texture.Id) return;
        // A font is baked again in the middle of a drawing, when a label brings a character it lacks: the
        // glyphs already drawn with it wait in Raylib's batch for its atlas. Deleted before they are sent, the
        // atlas's number goes to the next one made, and they come out as pieces of that one.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadFont(font);
    }

    public void Dispose()
    {
        foreach (var baked in _fonts.Values) Unload(baked.Font);
        _fonts.Clear();
        foreach (var baked in _fallbackFonts.Values) Unload(baked.Font);
        _fallbackFonts.Clear();
    }
}
