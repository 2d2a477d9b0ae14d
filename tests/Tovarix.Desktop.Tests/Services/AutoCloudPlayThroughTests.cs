/*
 * Plays whole games against a real server on loopback to check the automatic cloud saves and the
 * offer made at start. A test builds one named Computer after another, which turns automatic saves
 * on, sets Profile values, lets frames run and then reads the screens, the device settings or the
 * host's messages. Profile is shared by the whole process, so one Computer must be disposed before
 * the next is built. That disposal also quits the game and so makes the save which the other
 * computer is offered.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Tovarix.Game;
using Tovarix.Services;

namespace Tovarix.Desktop.Tests.Services;

/// <summary>
/// The cloud keeping itself in step between two computers of one player through the real server: each saves by
/// itself at quit and every ten minutes, and at start offers the game played further elsewhere.
/// </summary>
[Collection(nameof(WholeGames))]
public sealed class AutoCloudPlayThroughTests : IAsyncLifetime
{
    /// <summary>
    /// Later computers start one, two and three hours after this, so the limit of one load a day is
    /// met at known times.
    /// </summary>
    private static readonly DateTime Morning = new(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder _folder = new();
    private readonly List<WebApplication> _servers = new();

    /// <summary>
    /// No server is started here, since each test decides whether, when and at which port one runs.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // The servers keep their database in the folder, so they stop before it is deleted.
        foreach (var server in _servers) await server.DisposeAsync();
        GameStatics.Reset();
        _folder.Dispose();
    }

    /// <summary>
    /// Port 0 lets the system pick a free port; a given port puts the server where a game already
    /// looks for it. The returned address is read after the start, because only then is the real
    /// port known.
    /// </summary>
    private async Task<Uri> StartServer(int port = 0)
    {
        var server = await ServicesServer.CreateAsync(["--urls", $"http://127.0.0.1:{port}"], options =>
        {
            options.Database = Path.Combine(_folder.Path, "server.db");
            options.PromotionList = Path.Combine(_folder.Path, "promotion-list.json");
        });
        await server.StartAsync();
        _servers.Add(server);
        return new Uri(server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single() + "/");
    }

    private string Folder(string name) => Directory.CreateDirectory(_folder.File(name)).FullName;

    private static string Theirs(Computer computer) =>
        computer.Host.Object("ImportScreen").FindChild("Theirs")!.GetComponent<Label>()!.PlainText;

    private static string Status(Computer computer) =>
        computer.Host.Object("ImportScreen").FindChild("Status")!.GetComponent<Label>()!.PlainText;

    /// <summary>Closes the "while you were away" report a computer coming back shows over the offer.</summary>
    private static void Dismiss(Computer computer)
    {
        // With no report open this only runs a frame, so a test may call it in either case.
        if (computer.Engine.Overlays?.AwayPanel is { IsOpen: true } away) away.Close();
        computer.Host.Frame();
    }

    [Fact]
    public async Task EachComputerSavesAtQuitAndTheOtherIsOfferedTheFurtherGameOnceADay()
    {
        var server = await StartServer();
        var a = Folder("a");
        var b = Folder("b");

        long balanceA;
        using (var kitchen = new Computer(a, server, name: "Kitchen", utcNow: Morning))
        {
            kitchen.Settle();
            Assert.False(kitchen.Engine.ImportScreen!.IsOpen);
            // A game begun three days ago.
            Profile.Set(Data.StartTime, TimeHelper.TimeSecondsUtc - 3 * 86400);
            Profile.Set(Data.Balance, 111111);
            Profile.Set(Data.Soda, 3);
            kitchen.Host.Seconds(3);
            // Read after the last frames instead of assuming 111111, so the offer is compared with
            // what the game held just before its save at quit.
            balanceA = Profile.Get(Data.Balance);
        }
        // The same player on the second computer.
        foreach (var token in Directory.GetFiles(a, "*.token")) File.Copy(token, Path.Combine(b, Path.GetFileName(token)));

        long balanceB;
        using (var study = new Computer(b, server, name: "Study", utcNow: Morning.AddHours(1)))
        {
            study.Settle();
            var offer = study.Engine.ImportScreen!;
            Assert.True(offer.IsOpen);
            Assert.Equal("%FurtherGameTitle%", offer.Texts.Title);
            Assert.Contains("Kitchen", Theirs(study));
            // Column 0 of the offer is the game here and column 1 the one in the cloud; row 0 is
            // the time played and row 1 the balance.
            Assert.Contains(Extensions.ToPriceLong(balanceA), offer.Values[1, 1].PlainText);
            // A game of days in days and hours, one just begun in hours and minutes.
            Assert.Equal(("0 h 0 min", "3 d 0 h"), (offer.Values[0, 0].PlainText, offer.Values[0, 1].PlainText));
            Assert.Equal("", Status(study));

            study.Press("ConfirmImport");
            study.Settle();
            Assert.False(offer.IsOpen);
            Assert.Equal(study.Says("%GameLoaded%"), study.Comment);
            // The 3 was set only on Kitchen, so it proves that the cloud game replaced the new
            // one.
            Assert.Equal(3, Profile.Get(Data.Soda));

            // A value of its own tells Study's game from Kitchen's 3 in the steps below.
            Profile.Set(Data.Soda, 9);
            study.Host.Seconds(3);
            balanceB = Profile.Get(Data.Balance);
        }

        using (var kitchen = new Computer(a, server, name: "Kitchen", utcNow: Morning.AddHours(2)))
        {
            kitchen.Settle();
            var offer = kitchen.Engine.ImportScreen!;
            Assert.True(offer.IsOpen);
            Assert.Contains("Study", Theirs(kitchen));
            Assert.Contains(Extensions.ToPriceLong(balanceB), offer.Values[1, 1].PlainText);

            // Keeping its own game: Kitchen plays on, and its save at quit is now the furthest.
            Dismiss(kitchen);
            // The report lies over the offer, so it has to be closed before this button can be
            // pressed.
            kitchen.Press("KeepMine");
            Assert.False(offer.IsOpen);
            Assert.Equal(3, Profile.Get(Data.Soda));
            // The refusal is kept in the device settings, not in the game's own data.
            Assert.NotEqual("", kitchen.Engine.DeviceSettings.AutoCloudDeclined);
            // Makes Kitchen's next save recognisable: had Study loaded it below, its soda would be
            // 4.
            Profile.Set(Data.Soda, 4);
            kitchen.Host.Seconds(3);
        }

        // Study loaded today: the offer says from when it may, and keeps the game here until then.
        using (var study = new Computer(b, server, name: "Study", utcNow: Morning.AddHours(3)))
        {
            study.Settle();
            var offer = study.Engine.ImportScreen!;
            Assert.True(offer.IsOpen);
            Assert.Contains("Kitchen", Theirs(study));
            // Study loaded at about 09:00 on 1 June, so it may load again 86400 seconds later, at
            // about 09:00 on 2 June. Its clock now stands at about 11:00 on 1 June, and the load
            // must be refused.
            var loaded = Profile.Get(Data.GameLoadTime);
            var from = TimeHelper.FromSeconds(loaded + 86400).ToString("g", Languages.Culture(study.Host.Runtime.Localization));
            var expected = study.Says("%FurtherGameLoadAt%").Replace("{0}", from);
            Assert.Equal(expected, Status(study));

            Dismiss(study);
            study.Press("ConfirmImport");
            study.Settle();
            Assert.True(offer.IsOpen);
            Assert.Equal(expected, Status(study));
            // Still Study's own 9 and not Kitchen's 4, so the press loaded nothing.
            Assert.Equal(9, Profile.Get(Data.Soda));
        }
    }

    [Fact]
    public async Task ADownServerSaysNothingAndTheSaveIsTriedAgainUntilItArrives()
    {
        var closed = new ClosedPort();
        // Noted while the port is held, so that the server started later can take the very address
        // this game was built with.
        var port = closed.Port;
        using var attic = new Computer(Folder("attic"), closed.Url, name: "Attic");
        attic.Settle();
        // The text has a placeholder for the detail, so only the part before it can be looked for.
        var failure = attic.Says("%GameServicesError%").Split('{')[0];

        Profile.Set(Data.Soda, 2);
        // Longer frames let the save and retry intervals pass in fewer steps.
        attic.Host.FrameSeconds = 1;
        attic.Host.Seconds(AutoCloud.SaveSeconds + 1);
        attic.Settle();
        Assert.DoesNotContain(failure, attic.Comment);
        Assert.Contains(attic.Host.Messages, m => m.Kind == LogKind.Warning && m.Text.Contains("did not reach the services"));
        // Zero means that no automatic save has arrived yet; the failure went to the log as a
        // warning and not to the player's comment line.
        Assert.Equal(0, attic.Engine.DeviceSettings.AutoCloudReached);

        // The server comes up where it was expected; the next try, a minute of play later, reaches it.
        closed.Dispose();
        // The port had to be released just before, or the server could not bind to it.
        await StartServer(port);
        attic.Host.Seconds(AutoCloud.RetrySeconds + 1);
        attic.Settle();
        var reached = attic.Engine.DeviceSettings.AutoCloudReached;
        Assert.NotEqual(0, reached);
        Assert.DoesNotContain(failure, attic.Comment);

        attic.Press("OptionsButton");
        attic.Host.Frame();
        var line = attic.Host.Object("OptionsScreen").FindChild("Rows")!.FindChild("AutoCloudReached")!.GetComponent<Label>()!.PlainText;
        Assert.StartsWith(attic.Says("%AutoCloudReached%").Split('{')[0], line);
    }

    [Fact]
    public void QuittingWithAServerThatNeverAnswersWaitsOnlyItsBound()
    {
        // Takes connections and never answers, as a hung server would.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        // No accept call is needed: the system completes connections from the backlog, so the
        // client connects and then waits for an answer.
        silent.Start();
        var url = new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/");
        var computer = new Computer(Folder("hung"), url, name: "Hung");
        Profile.Set(Data.Soda, 5);
        computer.Host.Frame();
        // Disposed by hand because the messages are checked after the quit. Settle is left out, as
        // it would wait for answers this server never gives.
        computer.Dispose();
        Assert.Contains(computer.Host.Messages, m => m.Text.Contains("had no answer within"));
    }
}
