/*
 * Tests the operator console both over HTTP, against a server each such test starts, and by
 * calling its rules for configuration values, promotion entries, icons, texts and CSV fields
 * directly. The HTTP tests share one path: SetPassword stores a password through the command line,
 * Browser makes a client with its own cookies, and SignInAsync reads the form's token and posts it
 * back. The icon tests build PNG files from raw rows with Png and WriteChunk, then spoil them in
 * one way at a time. A null expected problem means that the input must be accepted.
 */
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Tovarix.Services.Admin;

namespace Tovarix.Services.Tests.Server;

/// <summary>The console's sign-in, sessions and refusals over plain HTTP, and the rules of what it accepts.</summary>
public sealed partial class AdminConsoleTests
{
    public const string Password = "correct horse battery staple";

    /// <summary>A clock the test moves by hand.</summary>
    public sealed class MovableClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 12, 25, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>Sets the operator password the way an operator does, through the command.</summary>
    internal static void SetPassword(TestServer server, string password = Password)
    {
        var errors = new StringWriter();
        var code = ServicesCommandLine.Answer(["operator", "set-password", "--database", server.Options.Database], new StringWriter(), errors,
            new StringReader(password + "\n"));
        Assert.True(code == 0, errors.ToString());
    }

    /// <summary>
    /// Each client has its own cookie jar, so two of them are two separate visitors. Redirects are
    /// not followed, because the tests read a 302 as the sign of a missing or ended session.
    /// </summary>
    private static HttpClient Browser(TestServer server) =>
        new(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false }) { BaseAddress = server.Address };

    /// <summary>
    /// GetStringAsync throws on a redirect as on an error, so a protected page needs a signed-in
    /// browser first. A page without the field gives an empty string, since a failed match has
    /// empty groups.
    /// </summary>
    private static async Task<string> FormTokenAsync(HttpClient browser, string path)
    {
        var page = await browser.GetStringAsync(path);
        return CsrfField().Match(page).Groups[1].Value;
    }

    private static async Task<HttpResponseMessage> SignInAsync(HttpClient browser, string password) =>
        await browser.PostAsync("/admin/sign-in", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["csrf"] = await FormTokenAsync(browser, "/admin/sign-in"), ["password"] = password,
        }));

    [Fact]
    public async Task SignInNeedsThePasswordAndTheFormsTokenAndWrongOnesAreLimitedPerAddress()
    {
        var clock = new MovableClock();
        await using var server = await TestServer.StartAsync(host: h => h.Services.AddSingleton<TimeProvider>(clock));
        using var browser = Browser(server);
        Assert.Equal(HttpStatusCode.Forbidden, (await SignInAsync(browser, Password)).StatusCode);
        SetPassword(server);

        Assert.Equal("/admin/sign-in", (await browser.GetAsync("/admin")).Headers.Location?.OriginalString);
        // The right password without the form's token is still refused. The loop below expects
        // MaxFailures further refusals before the limit answers, so neither this attempt nor the
        // one made before a password was set may count as a failure.
        var noToken = await browser.PostAsync("/admin/sign-in", new FormUrlEncodedContent(new Dictionary<string, string> { ["password"] = Password }));
        Assert.Equal(HttpStatusCode.Forbidden, noToken.StatusCode);
        for (var i = 0; i < AdminConsole.MaxFailures; i++) Assert.Equal(HttpStatusCode.Forbidden, (await SignInAsync(browser, "wrong password " + i)).StatusCode);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await SignInAsync(browser, Password)).StatusCode);

        // Moving by exactly the window is enough: the failures were made at one instant of this
        // clock, and at the window's far edge they no longer count.
        clock.Now += AdminConsole.FailureWindow;
        Assert.Equal(HttpStatusCode.Redirect, (await SignInAsync(browser, Password)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync("/admin")).StatusCode);
    }

    [Fact]
    public async Task ASessionEndsAfterItsTimeAndWhenThePasswordChanges()
    {
        var clock = new MovableClock();
        await using var server = await TestServer.StartAsync(host: h => h.Services.AddSingleton<TimeProvider>(clock));
        SetPassword(server);
        using var browser = Browser(server);
        await SignInAsync(browser, Password);
        // One minute before its end the session still works; two minutes later, one minute past
        // the end, it does not. The request in between must not prolong the session, or the second
        // one would succeed too.
        clock.Now += AdminConsole.SessionLength - TimeSpan.FromMinutes(1);
        Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync("/admin/audit")).StatusCode);
        clock.Now += TimeSpan.FromMinutes(2);
        Assert.Equal(HttpStatusCode.Redirect, (await browser.GetAsync("/admin/audit")).StatusCode);

        await SignInAsync(browser, Password);
        Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync("/admin/audit")).StatusCode);
        SetPassword(server, "another long password");
        Assert.Equal(HttpStatusCode.Redirect, (await browser.GetAsync("/admin/audit")).StatusCode);
    }

    [Fact]
    public async Task AChangeWithoutTheSessionsFormTokenIsRefusedAndChangesNothing()
    {
        await using var server = await TestServer.StartAsync();
        SetPassword(server);
        using var browser = Browser(server);
        await SignInAsync(browser, Password);
        var token = await FormTokenAsync(browser, "/admin/config");

        // Null leaves the field out, the empty string sends it blank, and the last value holds the
        // real token behind a prefix, so a check that merely searches for the token would be
        // caught.
        foreach (var forged in new[] { null, "", "forged" + token })
        {
            var fields = new Dictionary<string, string> { ["HouseAds.FillRate"] = "0.5" };
            if (forged is not null) fields["csrf"] = forged;
            Assert.Equal(HttpStatusCode.Forbidden, (await browser.PostAsync("/admin/config", new FormUrlEncodedContent(fields))).StatusCode);
        }
        Assert.Empty(await server.Repository.GetConfigAsync());

        // This client never signed in and has no session cookie, so a genuine token from another
        // browser's session must not be enough.
        using var stranger = Browser(server);
        var unsigned = await stranger.PostAsync("/admin/config", new FormUrlEncodedContent(new Dictionary<string, string> { ["csrf"] = token, ["HouseAds.FillRate"] = "0.5" }));
        Assert.Equal(HttpStatusCode.Forbidden, unsigned.StatusCode);
        Assert.Empty(await server.Repository.GetConfigAsync());
    }

    [Fact]
    public async Task EveryConsoleAnswerCarriesTheStrictPolicy()
    {
        await using var server = await TestServer.StartAsync();
        using var browser = Browser(server);
        foreach (var path in new[] { "/admin/sign-in", "/admin", "/admin/static/admin.css" })
        {
            var answer = await browser.GetAsync(path);
            Assert.Equal(AdminConsole.Csp, answer.Headers.GetValues("Content-Security-Policy").Single());
            Assert.Equal("nosniff", answer.Headers.GetValues("X-Content-Type-Options").Single());
        }
    }

    /// <summary>
    /// Provider names are split at commas without trimming, so a space after a comma becomes part
    /// of the name and is refused. An empty value is an accepted list, but an empty place between
    /// two commas is not. Assert.Single also requires that one bad value gives exactly one problem.
    /// </summary>
    [Theory]
    [InlineData("AdManager.Waterfall.Banner", "AdMob,YandexAds", null)]
    [InlineData("AdManager.Waterfall.Banner", "", null)]
    [InlineData("AdManager.Waterfall.Banner", "AdMob, YandexAds", "\" YandexAds\" is not one of")]
    [InlineData("AdManager.Waterfall.Rewarded", "AdMob,,IronSource", "\"\" is not one of")]
    [InlineData("AdManager.Waterfall.Interstitial", "AdMob,Capitalist", "\"Capitalist\" is not one of")]
    [InlineData("AdManager.Waterfall.Interstitial", "AdMob,AdMob", "named twice")]
    [InlineData("HouseAds.FillRate", "0.75", null)]
    [InlineData("HouseAds.FillRate", "1.5", "between 0 and 1")]
    [InlineData("HouseAds.FillRate", "0,5", "not a number")]
    [InlineData("HouseAds.FillRate", "NaN", "not a number")]
    [InlineData("HouseAds.LoadDelayMax", "121", "between 0 and 120")]
    [InlineData("HouseAds.LoadDelayMin", "-1", "between 0 and 120")]
    [InlineData("HouseAds.Consent", "1", "not a key the game reads")]
    public void RemoteConfigurationValuesAreCheckedByWhatTheGameAccepts(string key, string value, string? problem)
    {
        var problems = RemoteConfigRules.Problems(new Dictionary<string, string> { [key] = value });
        if (problem is null) Assert.Empty(problems);
        else Assert.Contains(problem, Assert.Single(problems));
    }

    /// <summary>
    /// Each delay is within 0 to 120 on its own, so the single problem reported must come from
    /// comparing the two.
    /// </summary>
    [Fact]
    public void LoadDelaysOutOfOrderAreRefused() =>
        Assert.Contains("longer than", Assert.Single(RemoteConfigRules.Problems(new Dictionary<string, string>
        {
            ["HouseAds.LoadDelayMin"] = "5", ["HouseAds.LoadDelayMax"] = "2",
        })));

    /// <summary>
    /// Relative addresses such as icons/bread.png pass, but one starting with two slashes is
    /// refused, since a browser would read it as another host.
    /// </summary>
    [Theory]
    [InlineData("Bread Queue", "https://example.org/bread", "bread.html", "icons/bread.png", null)]
    [InlineData("", "", "", "", "title")]
    [InlineData("Bread\nQueue", "", "", "", "title")]
    [InlineData("Bread", "javascript:alert(1)", "", "", "Google Play: only http and https")]
    [InlineData("Bread", "", "//evil.example/x", "", "App Store: not an address")]
    [InlineData("Bread", "", "", "file:///etc/passwd", "Icon: only http and https")]
    [InlineData("Bread", "https://example.org/a b", "", "", "no spaces")]
    public void PromotionEntriesAreChecked(string text, string googlePlay, string appStore, string icon, string? problem)
    {
        var found = PromotionEditor.Problem(new PromotionEntry(text, googlePlay, appStore, icon));
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    /// <summary>
    /// A side of 512 pixels passes and 513 fails, even when the other side is only 100. In the last
    /// row the padding of 1024 * 1024 makes a file of 1,048,577 bytes, one more than 1024 KiB.
    /// </summary>
    [Theory]
    [InlineData(128, 128, 0, null)]
    [InlineData(512, 512, 0, null)]
    [InlineData(513, 100, 0, "513 × 100 pixels")]
    [InlineData(64, 64, 1024 * 1024, "larger than 1024 KiB")]
    public void IconsAreCheckedByTheGamesDownloadLimits(int width, int height, int padding, string? problem)
    {
        var found = PromotionEditor.IconProblem(TestPng(width, height, padding));
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
        Assert.Contains("not a PNG", PromotionEditor.IconProblem("GIF89a not a png at all, only text"u8));
    }

    /// <summary>A whole grey PNG of that size, with a text chunk making it up to the given length.</summary>
    internal static byte[] TestPng(int width, int height, int padding = 0, bool interlaced = false) =>
        Png(width, height, interlaced, padding, RawRows(width, height, interlaced));

    private static byte[] RawRows(int width, int height, bool interlaced)
    {
        // Every row a filter byte and its samples; an interlaced picture sends its seven passes one after another.
        var raw = new MemoryStream();
        (int X, int Y, int Dx, int Dy)[] passes = interlaced
            ? [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)]
            : [(0, 0, 1, 1)];
        foreach (var (x, y, dx, dy) in passes)
        {
            // Rounds up the number of columns and rows the pass touches. For 13 × 11 the first
            // pass has (13 - 0 + 8 - 1) / 8 = 2 columns and (11 - 0 + 8 - 1) / 8 = 2 rows, so it
            // writes two rows of 3 bytes.
            int w = (width - x + dx - 1) / dx, h = (height - y + dy - 1) / dy;
            // A pass without pixels sends nothing, not even filter bytes: a picture 4 wide has (4
            // - 4 + 8 - 1) / 8 = 0 columns in the second pass.
            if (w <= 0 || h <= 0) continue;
            for (var r = 0; r < h; r++) raw.Write(new byte[1 + w]);
        }
        return raw.ToArray();
    }

    private static byte[] Png(int width, int height, bool interlaced, int padding, byte[] raw, Func<string, byte[], byte[]>? chunkHook = null)
    {
        var packed = new MemoryStream();
        // The stream must be disposed before packed is read, because closing it writes the last
        // compressed bytes and the zlib checksum.
        using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)height);
        header[8] = 8; // 8-bit grey
        header[12] = (byte)(interlaced ? 1 : 0);
        var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", packed.ToArray());
        // The two 12s are the length, type and checksum of the tEXt and IEND chunks still to come,
        // so a large padding gives a file of padding + 1 bytes. With padding 0 the result is
        // negative and no text chunk is written, which the broken icon cases rely on when they
        // find chunks by offset.
        var left = padding + 1 - (int)file.Length - 12 - 12;
        if (left > 0) WriteChunk(file, "tEXt", [.. "Comment\0"u8, .. new byte[Math.Max(0, left - 8)]]);
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream file, string type, byte[] data)
    {
        var head = new byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(head, 4);
        file.Write(head);
        file.Write(data);
        var crc = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, PngCheck.Crc([.. head.AsSpan(4), .. data]));
        file.Write(crc);
    }

    /// <summary>
    /// The first value is a key that the test's switch turns into bytes, so a new row needs an arm
    /// there or the test throws ArgumentException.
    /// </summary>
    public static TheoryData<string, string?> BrokenIcons => new()
    {
        { "whole", null },
        { "interlaced", null },
        { "header only", "ends before its end chunk" },
        { "a byte of the image data changed", "checksum of its IDAT chunk" },
        { "no end chunk", "ends before its end chunk" },
        { "bytes after the end", "bytes after its end chunk" },
        { "image data that is not zlib", "cannot be unpacked" },
        { "a row short", "fewer rows" },
        { "a row too many", "more than its header says" },
        { "a filter byte of 9", "not a PNG's rows" },
        { "16-bit palette", "no known kind of picture" },
    };

    [Theory]
    [MemberData(nameof(BrokenIcons))]
    public void AnIconMustDecodeNotOnlyStartLikeAPng(string how, string? problem)
    {
        var whole = TestPng(16, 16);
        // The signature takes 8 bytes and the IHDR chunk 25, so IDAT begins at 33 with its length.
        // Its 8-byte head, its data and its 4-byte checksum lead to the start of IEND.
        var idatEnd = 8 + 25 + 8 + System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(whole.AsSpan(33)) + 4;
        // A right 16 × 16 picture has 16 rows of 17 bytes, a filter byte and 16 samples, 272 in
        // all; the short one has 15 * 17 = 255 and the long one 17 * 17 = 289. The changed byte,
        // at 43, is the third of the IDAT data, which starts at 41.
        byte[] icon = how switch
        {
            "whole" => whole,
            "interlaced" => TestPng(13, 11, interlaced: true),
            "header only" => whole[..33],
            "a byte of the image data changed" => Changed(whole, 8 + 25 + 10),
            "no end chunk" => whole[..idatEnd],
            "bytes after the end" => [.. whole, 0],
            "image data that is not zlib" => Png(16, 16, false, 0, []) is var empty ? Recompress(empty) : [],
            "a row short" => Png(16, 16, false, 0, new byte[15 * 17]),
            "a row too many" => Png(16, 16, false, 0, new byte[17 * 17]),
            "a filter byte of 9" => Png(16, 16, false, 0, [9, .. new byte[16 * 17 - 1]]),
            "16-bit palette" => WithHeaderByte(whole, 8, 16, 9, 3),
            _ => throw new ArgumentException(how),
        };

        var found = PromotionEditor.IconProblem(icon);

        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    /// <summary>
    /// Leaves the chunk's checksum as it was, so the two no longer agree. XOR with a nonzero value
    /// guarantees that the byte really changes.
    /// </summary>
    private static byte[] Changed(byte[] png, int at)
    {
        var copy = (byte[])png.Clone();
        copy[at] ^= 0x55;
        return copy;
    }

    // The image data replaced by bytes that are no zlib stream, with a right checksum, so only unpacking fails.
    private static byte[] Recompress(byte[] png)
    {
        var file = new MemoryStream();
        file.Write(png.AsSpan(0, 33));
        WriteChunk(file, "IDAT", [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF]);
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    // A header with other bytes at the given places of its data, its checksum made right again.
    private static byte[] WithHeaderByte(byte[] png, int at, byte value, int at2, byte value2)
    {
        var copy = (byte[])png.Clone();
        copy[16 + at] = value;
        copy[16 + at2] = value2;
        // The header's data starts at 16, so its checksum sits at 16 + 13 = 29 and covers 17 bytes
        // from 12, the type and the data. Left stale, the checksum would be at fault as well as
        // the header's values.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(29), PngCheck.Crc(copy.AsSpan(12, 17)));
        return copy;
    }

    [Fact]
    public void EveryTextOfTheConsoleHasBothLanguages()
    {
        foreach (var key in AdminText.Keys)
            foreach (var language in AdminText.Languages)
                Assert.False(string.IsNullOrWhiteSpace(AdminText.Get(key, language)), $"{key} in {language}");
        // A text falling back from one language to the other would pass the check above, so one
        // key must differ between the two.
        Assert.NotEqual(AdminText.Get("Overview", "en"), AdminText.Get("Overview", "ru"));
    }

    /// <summary>
    /// A comma or a quote puts the field in quotes, with inner quotes doubled. A leading = gets an
    /// apostrophe in front, so that a spreadsheet takes the field as text.
    /// </summary>
    [Theory]
    [InlineData("OpenURL", "OpenURL")]
    [InlineData("a,b", "\"a,b\"")]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("=HYPERLINK(1)", "'=HYPERLINK(1)")]
    public void CsvFieldsAreQuotedAndFormulasDefused(string value, string field) => Assert.Equal(field, AdminConsole.CsvField(value));

    [GeneratedRegex("name=\"csrf\" value=\"([^\"]+)\"")]
    private static partial Regex CsrfField();
}
