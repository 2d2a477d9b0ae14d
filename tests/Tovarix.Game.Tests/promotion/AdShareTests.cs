/*
 * Follows the promoted games from the downloaded list and its icons, through the cache folder, to
 * the row of buttons. PromotionRig plays the server: a test fills it with FiveGames, alters the
 * list or icons, calls Start and Settle, and then reads the row, the log, the recorded requests
 * and the cache. Calling Start again on the same rig is a restart on the same data, so the cache
 * and the time of the last update carry over unless updatedAgo sets that time. Row order is
 * random, so most comparisons sort the titles first.
 */
namespace Tovarix.Game.Tests.Promotion;

public sealed class AdShareTests : IDisposable
{
    private readonly PromotionRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void FirstRunShowsTheBuiltInGamesUntilTheListAndEveryIconHaveArrived()
    {
        _rig.FiveGames(withoutStore: 3);
        // Holds back the icon answers until SetResult. The option keeps the waiting server code
        // from running inside SetResult on the test's own thread.
        _rig.IconGate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        _rig.Start();
        // Six requests are the list and five icons. Frames are run until all of them have been
        // made, at most 30 times, while no icon has been answered yet.
        for (var i = 0; i < 30 && _rig.Requests.Count < 6; i++) { WebDownload.WaitForRequests(TimeSpan.FromMilliseconds(0)); _rig.Game!.Frame(); }

        Assert.Equal(PromotionRig.BuiltInTitles.Order(), _rig.Row().Order());
        Assert.Equal(0, _rig.FeaturedShown());
        // The list has already arrived by now, but it must not reach the cache before its icons
        // are there.
        Assert.False(File.Exists(Path.Combine(_rig.CacheDir, AdShare.AdsFileName)));

        _rig.IconGate.SetResult();
        _rig.Settle();

        Assert.Equal(["Game 1", "Game 2", "Game 4", "Game 5"], _rig.Row().Order());
        Assert.True(_rig.Logged("Ads data updated!"));
        // The cache keeps the list exactly as it came, the entry without a store page included.
        Assert.Equal(_rig.List, File.ReadAllText(Path.Combine(_rig.CacheDir, AdShare.AdsFileName)));
        Assert.Equal(Enumerable.Range(1, 5).Select(i => $"p{i}.png"), Directory.GetFiles(_rig.CacheDir, "*.png").Select(Path.GetFileName).Order());
        Assert.InRange(AdShare.UpdateTime, GameHost.DefaultStart, GameHost.DefaultStart.AddSeconds(5));
    }

    /// <summary>
    /// The limit is 168 hours: 6 * 24 + 23 = 167 is still skipped, and 7 * 24 = 168 fetches again.
    /// </summary>
    [Theory]
    [InlineData(6 * 24 + 23, false)]
    [InlineData(7 * 24, true)]
    public void TheListIsFetchedAtMostOnceEverySevenDays(int hoursSinceUpdate, bool fetched)
    {
        _rig.FiveGames();

        _rig.Start(updatedAgo: TimeSpan.FromHours(hoursSinceUpdate));
        _rig.Settle();

        Assert.Equal(fetched, _rig.Requests.Contains("list"));
        Assert.Equal(!fetched, _rig.Logged("Ads update skipped by timeout"));
    }

    [Fact]
    public void FourButtonsTakeTheFourUsableEntriesOfFiveInARandomOrder()
    {
        var orders = new HashSet<string>();
        // Four titles have 24 orders. If each is equally likely, six runs agree by chance about
        // once in 24^5, or roughly eight million, so a failure here points to a fixed order.
        for (var run = 0; run < 6; run++)
        {
            _rig.FiveGames(withoutStore: 2);
            _rig.Start();
            _rig.Settle();
            Assert.Equal(["Game 1", "Game 3", "Game 4", "Game 5"], _rig.Row().Order());
            orders.Add(string.Join(",", _rig.Row()));
            // Without the cache and the saved update time the next start is a first run again;
            // otherwise the seven-day limit would skip the download.
            Directory.Delete(_rig.CacheDir, recursive: true);
            File.Delete(Path.Combine(_rig.DataDir, "preferences.json"));
        }
        Assert.True(orders.Count > 1, "the order never changed");
    }

    [Fact]
    public void TheBuiltInGamesChangeLanguageWithTheGameAndADownloadedListKeepsItsOwnWords()
    {
        _rig.Start();
        _rig.Settle();
        Assert.Equal(PromotionRig.BuiltInTitles.Order(), _rig.Row().Order());

        _rig.Game!.Engine.SelectLanguage(Languages.Russian);
        _rig.Game.Frame();

        var table = _rig.Game.Runtime.Localization;
        Assert.Equal(PromotionCatalog.OtherGames.Select(g => table.Get(g.TitleKey)).Order(), _rig.Row().Order());
        // A literal title is needed as well, because the line above would also hold if the table
        // and the row both fell back to the same untranslated text.
        Assert.Contains("Товарищ космонавт", _rig.Row());

        // The earlier start found no list and recorded no update, so this one downloads straight
        // away.
        _rig.FiveGames();
        _rig.Start();
        _rig.Settle();
        _rig.Game!.Engine.SelectLanguage(Languages.French);
        _rig.Game.Frame();
        Assert.Equal(PromotionRow.Buttons, _rig.Row().Length);
        Assert.All(_rig.Row(), title => Assert.StartsWith("Game ", title));
    }

    [Fact]
    public void TwoEntriesWithoutAStorePageLeaveTheButtonsAsTheyWereButTheListIsCached()
    {
        // Three usable entries cannot fill four buttons, so the row is left alone, yet the list
        // itself is valid and is cached.
        _rig.FiveGames(withoutStore: [2, 4]);

        _rig.Start();
        _rig.Settle();

        Assert.Equal(PromotionRig.BuiltInTitles.Order(), _rig.Row().Order());
        Assert.Equal(_rig.List, File.ReadAllText(Path.Combine(_rig.CacheDir, AdShare.AdsFileName)));
    }

    /// <summary>
    /// Each name selects a case in the switch of the test below, except "no server", which is
    /// handled after it with a closed port.
    /// </summary>
    public static TheoryData<string> Failures => new()
    {
        "icon missing", "icon not a picture", "icon too large", "list not JSON", "list not an array", "list too large",
        "list missing", "list hangs", "icon address file:", "no server",
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedUpdateChangesNothingAndTriesAgainNextStart(string failure)
    {
        _rig.FiveGames();
        // The icon cases spoil only p3.png, which shows that one bad icon out of five rejects the
        // whole update.
        switch (failure)
        {
            case "icon missing": _rig.Icons.Remove("p3.png"); break;
            case "icon not a picture": _rig.Icons["p3.png"] = "<html>not found</html>"u8.ToArray(); break;
            case "icon too large": _rig.Icon("p3.png", AdShare.MaxIconSide + 1); break;
            case "list not JSON": _rig.List = "<html><body>Maintenance</body></html>"; break;
            case "list not an array": _rig.List = "{\"Text\": \"x\"}"; break;
            // Spaces after the array keep the JSON valid, and they alone use up the whole limit,
            // so size is the only reason for refusal.
            case "list too large": _rig.List = _rig.List + new string(' ', AdShare.MaxListBytes); break;
            case "list missing": _rig.List = null; break;
            case "list hangs": _rig.HangList = true; break;
            case "icon address file:": _rig.List = _rig.List!.Replace(_rig.IconUrl("p3.png"), "file:///etc/hostname"); break;
        }
        using var closed = failure == "no server" ? new ClosedPort() : null;
        if (closed is not null) _rig.DataLink = new Uri(closed.Url, "list.json").ToString();
        var game = _rig.Start();
        // A request that never answers ends with the routine's own time-out, counted in game time.
        if (failure == "list hangs") game.Seconds(AdShare.DownloadTimeoutSeconds + 1);
        _rig.Settle();

        Assert.Equal(PromotionRig.BuiltInTitles.Order(), _rig.Row().Order());
        // A missing folder and an empty one both count as nothing cached.
        Assert.False(Directory.Exists(_rig.CacheDir) && Directory.EnumerateFileSystemEntries(_rig.CacheDir).Any());
        Assert.False(_rig.Logged("Ads data updated!"));
        // MinValue means no update was recorded, so the next start tries again instead of waiting
        // seven days.
        Assert.Equal(DateTime.MinValue, AdShare.UpdateTime);
        // An error in the log would show the player the unexpected-error message, so a failed
        // download may only be logged more mildly.
        Assert.DoesNotContain(game.Host.Messages, m => m.Kind is LogKind.Error or LogKind.Exception);
    }

    [Fact]
    public void AnIconNameThatClimbsOutOfTheFolderIsCachedInsideIt()
    {
        _rig.FiveGames();
        // The picture is served as evil.png and, further down, under the unshortened path too, so
        // the request is answered whether or not the dot segments are resolved on the way.
        _rig.Icons["evil.png"] = _rig.Icons["p1.png"];
        // Two ways to climb: plain dot segments in the address of p1, and slashes written as %2F
        // for p2, which become a path only once decoded.
        _rig.List = _rig.List!.Replace(_rig.IconUrl("p1.png"), _rig.IconUrl("x") + "/../../evil.png")
            .Replace(_rig.IconUrl("p2.png"), _rig.IconUrl("..%2F..%2F..%2Fpreferences.json"));
        _rig.Icons["../../../preferences.json"] = _rig.Icons["p2.png"];
        _rig.Icons["x/../../evil.png"] = _rig.Icons["p1.png"];

        _rig.Start();
        _rig.Settle();

        Assert.True(_rig.Logged("Ads data updated!"));
        Assert.True(File.Exists(Path.Combine(_rig.CacheDir, "evil.png")));
        // Searches from the folder above the data folder, so a picture written one level too high
        // is found. Pictures in the cache and those of the game's own pages are left out.
        var outside = Directory.GetFiles(Path.GetDirectoryName(_rig.DataDir)!, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(_rig.CacheDir + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Where(f => f.EndsWith(".png", StringComparison.Ordinal) && !f.Contains(Path.DirectorySeparatorChar + "pages" + Path.DirectorySeparatorChar));
        Assert.Empty(outside);
        // The save is still the game's own.
        Assert.StartsWith("{", File.ReadAllText(Path.Combine(_rig.DataDir, "preferences.json")));
    }

    /// <summary>
    /// The rows show the rules: only the part after the last slash counts, leading dots are
    /// dropped, characters such as ? = : and \ become underscores, .png is added unless the name
    /// already ends in it, and an empty result becomes icon.png. So "icon.png?v=2" turns into
    /// "icon.png_v_2" and then gets its ending.
    /// </summary>
    [Theory]
    [InlineData("../../evil.png", "evil.png")]
    [InlineData("https://cdn.example/a/b/icon.png", "icon.png")]
    [InlineData("https://cdn.example/icon.png?v=2", "icon.png_v_2.png")]
    [InlineData("..\\..\\evil.png", "_.._evil.png")]
    [InlineData("C:\\Windows\\notepad.exe", "C__Windows_notepad.exe.png")]
    [InlineData("https://cdn.example/..", "icon.png")]
    [InlineData("", "icon.png")]
    [InlineData("https://cdn.example/.hidden", "hidden.png")]
    public void IconFileNamesArePlainNames(string address, string expected)
    {
        Assert.Equal(expected, IconFileNames.FromAddress(address));
    }

    [Fact]
    public void StoreAddressesThatAreNotWebPagesAreNeitherShownNorOpened()
    {
        _rig.FiveGames();
        _rig.List = _rig.List!.Replace("https://store.example/game2", "javascript:alert(1)");
        var game = _rig.Start();
        _rig.Settle();

        Assert.Equal(["Game 1", "Game 3", "Game 4", "Game 5"], _rig.Row().Order());

        var share = game.Object("AdShare").GetComponent<AdShare>()!;
        // These calls go past the row, so the check at opening is tested apart from the one that
        // keeps the entry off the buttons.
        share.OpenLink("javascript:alert(1)");
        share.OpenLink("file:///etc/passwd");
        game.Engine.OpenLink("file:///etc/passwd");

        Assert.Empty(game.Host.Platform.OpenedUrls);
        // Two refusals come from the share component and one from the engine.
        Assert.Equal(3, game.Host.Messages.Count(m => m.Kind == LogKind.Warning && m.Text.Contains("not opening")));
    }

    [Fact]
    public void ARestartShowsTheCacheAndSkipsAnEntryWhoseIconFileIsGone()
    {
        _rig.FiveGames();
        _rig.Start();
        _rig.Settle();
        Assert.Equal(4, _rig.Row().Length);

        // Within seven days of the first download, so this row can only come from the cache.
        _rig.Start();
        _rig.Settle();
        Assert.True(_rig.Logged("Ads update skipped by timeout"));
        Assert.Equal(4, _rig.Row().Length);
        Assert.All(_rig.Row(), t => Assert.StartsWith("Game ", t));

        File.Delete(Path.Combine(_rig.CacheDir, "p1.png"));
        File.Delete(Path.Combine(_rig.CacheDir, "p2.png"));
        _rig.Start();
        _rig.Settle();
        // Three entries are left for four buttons: the row stays hidden and the featured link shows instead.
        Assert.Empty(_rig.Row());
        Assert.Equal(1, _rig.FeaturedShown());
        Assert.True(_rig.Logged("skipping a cached entry"));
    }

    [Fact]
    public void ADamagedCacheIsReportedAndTheNextDownloadReplacesIt()
    {
        _rig.FiveGames();
        Directory.CreateDirectory(_rig.CacheDir);
        File.WriteAllText(Path.Combine(_rig.CacheDir, AdShare.AdsFileName), "[{\"Text\": \"half a");

        // Eight days is past the limit, so the same start that reports the broken cache also
        // downloads a new list over it.
        var game = _rig.Start(updatedAgo: TimeSpan.FromDays(8));
        _rig.Settle();

        Assert.Contains(game.Host.Messages, m => m.Kind == LogKind.Error && m.Text.StartsWith("AdShare: the cached list"));
        Assert.Equal(_rig.List, File.ReadAllText(Path.Combine(_rig.CacheDir, AdShare.AdsFileName)));
        Assert.All(_rig.Row(), t => Assert.StartsWith("Game ", t));
    }

    [Theory]
    [InlineData(Hostile.Pipe, "list")]
    [InlineData(Hostile.LinkToDevZero, "list")]
    [InlineData(Hostile.Sparse, "list")]
    [InlineData(Hostile.Folder, "list")]
    [InlineData(Hostile.Pipe, "icon")]
    [InlineData(Hostile.LinkToDevZero, "icon")]
    [InlineData(Hostile.Sparse, "icon")]
    public void AHostileCacheFileNeitherHangsTheStartNorIsReadWhole(Hostile kind, string which)
    {
        _rig.FiveGames();
        _rig.Start();
        _rig.Settle();
        var target = Path.Combine(_rig.CacheDir, which == "list" ? AdShare.AdsFileName : "p1.png");
        // The real file has to go first, since a pipe, link or folder cannot be created at a name
        // that is taken.
        File.Delete(target);
        HostileFiles.Put(target, kind);

        // The last update is recent, so no download replaces the planted file before it is read.
        // With p1.png unusable, four of the five entries are left, still enough for the buttons.
        _rig.Start();
        _rig.Settle();

        // A list that cannot be read leaves the built-in games or nothing; an icon, its entry skipped.
        Assert.True(_rig.Row().Length is 0 or 4);
        if (which == "icon") Assert.True(_rig.Logged("skipping a cached entry"));
    }

    [Fact]
    public void MutatedCachedListsNeverFailTheStart()
    {
        _rig.FiveGames();
        _rig.Start();
        _rig.Settle();
        var listPath = Path.Combine(_rig.CacheDir, AdShare.AdsFileName);
        var valid = File.ReadAllBytes(listPath);
        // The fixed seed makes the same edits in each run, so a failing iteration can be repeated.
        var random = new Random(20261226);
        // Structural characters, half of a surrogate pair, a number too large for a double, a
        // climbing path and a NUL character.
        string[] tokens = ["\"", "{", "}", "[", "]", ",", "\\ud800", "null", "1e400", "../", "\u0000"];
        for (var i = 0; i < 25; i++)
        {
            var bytes = new List<byte>(valid);
            // Makes one to three edits, as the upper bound of Next is excluded. Each one either
            // overwrites a byte, which may break the UTF-8, or inserts a token.
            for (var edits = random.Next(1, 4); edits > 0; edits--)
            {
                var at = random.Next(bytes.Count);
                if (random.Next(2) == 0) bytes[at] = (byte)random.Next(256);
                else bytes.InsertRange(at, System.Text.Encoding.UTF8.GetBytes(tokens[random.Next(tokens.Length)]));
            }
            File.WriteAllBytes(listPath, bytes.ToArray());
            try
            {
                // Updated a day ago, so no download replaces the list before it is read.
                _rig.Start(updatedAgo: TimeSpan.FromDays(1));
                _rig.Settle();
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                // Base64 keeps the damaged bytes exact in the test output, where they may not be
                // readable as text.
                Assert.Fail($"iteration {i}: {e.GetType().Name}: {e.Message}\ninput: {Convert.ToBase64String(bytes.ToArray())}");
            }
            Assert.True(_rig.Row().Length is 0 or 4, $"iteration {i}");
        }
    }

    [Fact]
    public void EntriesSharingAnIconAddressShareOneDownload()
    {
        _rig.FiveGames();
        // Games 1 and 2 now share p1.png. Both entries stay usable, so the row still fills.
        _rig.List = _rig.List!.Replace(_rig.IconUrl("p2.png"), _rig.IconUrl("p1.png"));

        _rig.Start();
        _rig.Settle();

        Assert.True(_rig.Logged("Ads data updated!"));
        Assert.Single(_rig.Requests, r => r == "icon p1.png");
        Assert.Equal(4, _rig.Row().Length);
    }

    [Fact]
    public void APressOnAPromotionButtonReportsTheLinkAndOpensIt()
    {
        // With an update a day ago and nothing cached, no download starts and the buttons hold the
        // built-in games, whose links are local pages.
        var game = _rig.Start(updatedAgo: TimeSpan.FromDays(1));
        var first = game.Object("AdButton1");
        var title = _rig.Row()[0];
        // The order is random, so the game on the first button is looked up by its title: the
        // position in BuiltInTitles is taken as the position in OtherGames, which needs both lists
        // in the same order.
        var slug = PromotionCatalog.OtherGames.Single(g => title == PromotionRig.BuiltInTitles[PromotionCatalog.OtherGames.ToList().IndexOf(g)]).Slug;
        game.Engine.ShowPage(7);
        game.Seconds(1);

        game.Click(first.GetComponentInChildren<GameButton>()!.GameObject);

        var opened = Assert.Single(game.Host.Platform.OpenedUrls);
        // Only the end of the opened address is compared, while the analytics event must match in
        // full and carries the relative page path.
        Assert.EndsWith($"/pages/{slug}.html", opened);
        Assert.Equal([$"OpenURL(URL=file:pages/{slug}.html)"], _rig.Analytics.Events.Select(RecordingSink.Shape));
    }
}
