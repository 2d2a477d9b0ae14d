/*
 * Plays the linking of two computers to one player through a real server and the game's own
 * screens. The server is reached both by number and by name, to show that a player's token belongs
 * to the server and not to the address typed. The tests build a Computer for each machine and use
 * Settle after a press, so that the services' answers have reached the screen before it is read.
 * Plain HttpGameServices objects on the same folders then check which player a token stands for.
 */
using System.Net.Http.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Tovarix.Desktop.Services;
using Tovarix.Framework.Input;
using Tovarix.Game;
using Tovarix.Services;
using Tovarix.Services.Contract;

namespace Tovarix.Desktop.Tests.Services;

/// <summary>
/// One player on two computers through the real server: computer A saves and links B with a code, B takes the
/// code and loads A's game; the server's identity, not the address typed, names the player's token.
/// </summary>
[Collection(nameof(WholeGames))]
public sealed class LinkPlayThroughTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    private WebApplication? _server;
    private int _port;

    /// <summary>
    /// These two addresses lead to the same server, so a token filed under the address would end up
    /// in two files, and the player would be split in two.
    /// </summary>
    private Uri ByNumber => new($"http://127.0.0.1:{_port}/");
    private Uri ByName => new($"http://localhost:{_port}/");

    public async Task InitializeAsync()
    {
        _server = await ServicesServer.CreateAsync(["--urls", "http://127.0.0.1:0"], options =>
        {
            options.Database = Path.Combine(_folder.Path, "server.db");
            options.PromotionList = Path.Combine(_folder.Path, "promotion-list.json");
        });
        await _server.StartAsync();
        // Only the port is kept, because both addresses are built from it.
        _port = new Uri(_server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single()).Port;
    }

    public async Task DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
        GameStatics.Reset();
        _folder.Dispose();
    }

    /// <summary>An object by its path of names from a named object, "ComputersScreen/Intro".</summary>
    private static GameObject At(Computer computer, string path)
    {
        // The first name is looked up in the whole scene and each further one among the children
        // of the object before. "ComputersScreen/Confirmation/Question" takes three steps, and a
        // missing child is reported with the whole path.
        var names = path.Split('/');
        var found = computer.Host.Object(names[0]);
        foreach (var name in names.Skip(1)) found = found.FindChild(name) ?? throw new KeyNotFoundException(path);
        return found;
    }

    private static string Text(Computer computer, string path) => At(computer, path).GetComponent<Label>()!.PlainText;

    private string Folder(string name) => Directory.CreateDirectory(_folder.File(name)).FullName;

    [Fact]
    public async Task ComputerALinksBWithACodeAndBLoadsAsGameWhateverAddressEachTyped()
    {
        var a = Folder("a");
        var b = Folder("b");
        string code;
        string playerA;
        using (var computer = new Computer(a, ByNumber))
        {
            Profile.Set(Data.Balance, 123456);
            Profile.Set(Data.Soda, 7);
            computer.Press("CloudSaveButton");
            computer.Settle();
            // Kept to compare with the player computer B has after taking the code.
            playerA = computer.Platform.Player!.Id;

            computer.Press("ComputersButton");
            computer.Settle();
            var screen = computer.Engine.ComputersScreen!;
            Assert.True(screen.CanLink);
            computer.Press("IssueCodeButton");
            computer.Settle();
            code = screen.ShownCode!.Code;
            // The seconds come as text so that they can have two digits, as in "00".
            string Valid(int minutes, string seconds) => string.Format(System.Globalization.CultureInfo.InvariantCulture,
                computer.Host.Runtime.Localization.Get("%LinkCodeValid%"), minutes, seconds);
            Assert.Equal(Valid(10, "00"), computer.Host.Label("CodeInfo").PlainText);
            computer.Host.Seconds(61);
            // Of the 600 seconds 61 are gone, which leaves 539, or 8 minutes 59.
            Assert.Equal(Valid(8, "59"), computer.Host.Label("CodeInfo").PlainText);
            // Nine minutes are 540 seconds, just more than the 539 left, so the code runs out on
            // the screen. Only the game's clock moves; the server keeps its own time, so B can
            // still use the code below.
            computer.Host.Away(TimeSpan.FromMinutes(9));
            computer.Host.Frame();
            Assert.Null(screen.ShownCode);
            Assert.Equal(computer.Says("%LinkCodeExpired%"), Text(computer, "ComputersScreen/Status"));
        }

        // B speaks German: the name the server gave the player reads as the language writes it.
        using (var computer = new Computer(b, ByName, "German"))
        {
            computer.Press("ComputersButton");
            computer.Settle();
            computer.Press("EnterCodeButton");
            // Typed in small letters to show that case does not matter when a code is entered.
            computer.Host.Runtime.Input.Type(code.ToLowerInvariant());
            // The typed text needs a frame to reach the field before Enter sends it.
            computer.Host.Frame();
            computer.Host.PressKey(Key.Enter);
            computer.Settle();

            var screen = computer.Engine.ComputersScreen!;
            Assert.Equal(playerA, computer.Platform.Player!.Id);
            // The server names players "Comrade" and a number; the number is cut out and put
            // behind the German word to get the name expected on the screen.
            var number = computer.Platform.Player.Name["Comrade ".Length..];
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, computer.Says("%LinkedHere%"), "Genosse " + number),
                Text(computer, "ComputersScreen/Status"));
            // A is listed first and B, the computer in use, second.
            Assert.Equal([false, true], screen.Computers.Select(c => c.Current));
            Assert.Equal(HttpGameServices.ComputerName, screen.Computers[1].Name);
            // Linking changes the player only; A's game comes when it is loaded from the cloud
            // below.
            Assert.NotEqual(123456, Profile.Get(Data.Balance));

            // Closed first, so that the button of the main screen can be pressed.
            screen.Close();
            computer.Press("CloudLoadButton");
            computer.Settle();
            var games = computer.Platform.SavedGamesScreen!;
            Assert.Contains(Extensions.ToPriceLong(123456), computer.Host.Label("Detail").PlainText);
            // A game of less than a day in hours and minutes, not as "0 T 0 Std".
            Assert.StartsWith("Gespielt 0 Std ", computer.Host.Label("Detail").PlainText);
            computer.Host.Click(computer.Host.Object("SavedGamesScreen").FindChild("Rows")!.FindChild("Row0")!.FindChild("Choose")!);
            computer.Settle();
            Assert.False(games.IsOpen);
            Assert.Equal((123456L, 7L), (Profile.Get(Data.Balance), Profile.Get(Data.Soda)));
        }

        // A started again by the server's name is still the same player: the token is named by the server's identity.
        using var again = new HttpGameServices(ByName, a);
        // A signed in by number before and is opened by name here, with the same player as the
        // result.
        Assert.Equal(playerA, (await again.SignInAsync()).Id);
        // One file in all, so the second address did not add a token of its own.
        Assert.StartsWith("services-id-", Path.GetFileName(Assert.Single(Directory.GetFiles(a, "*.token"))));

        // A unlinks B: B's token stops working, and B's next call makes it a new player.
        var computers = await again.ListComputersAsync();
        // Seen from A, the one computer that is not current is B.
        await again.UnlinkComputerAsync(computers.Single(c => !c.Current).Id);
        using var unlinked = new HttpGameServices(ByNumber, b);
        // B's folder still holds the token from the link, which the server no longer accepts.
        Assert.NotEqual(playerA, (await unlinked.SignInAsync()).Id);
        // Only A is left; the new player B has become does not show in A's list.
        Assert.Single(await again.ListComputersAsync());
    }

    [Fact]
    public void AWrongCodeSaysSoUntilTheServerRefusesAndThisComputerIsAskedAboutDifferently()
    {
        using var computer = new Computer(Folder("guesser"), ByNumber);
        computer.Press("ComputersButton");
        computer.Settle();
        var screen = computer.Engine.ComputersScreen!;
        string Status() => Text(computer, "ComputersScreen/Status");

        // Runs one time more than the limit: attempts 0 to MaxFailures - 1 are told the code is
        // wrong, and the last one is told there were too many.
        for (var attempt = 0; attempt <= LinkClaimGuard.MaxFailures; attempt++)
        {
            computer.Press("EnterCodeButton");
            computer.Host.Runtime.Input.Type("2222-2222");
            computer.Host.Frame();
            computer.Host.PressKey(Key.Enter);
            computer.Settle();
            Assert.Equal(computer.Says(attempt < LinkClaimGuard.MaxFailures ? "%LinkCodeWrong%" : "%LinkCodeTooMany%"), Status());
        }

        // The list holds just this computer, so index 0 asks the question meant for unlinking
        // oneself.
        screen.Unlink(0);
        Assert.Equal(computer.Says("%UnlinkThisComputer%"), Text(computer, "ComputersScreen/Confirmation/Question"));
        // Escape answers the question with no: the screen behind it stays open and the computer
        // stays linked.
        computer.Host.PressKey(Key.Escape);
        Assert.True(screen.IsOpen);
        Assert.True(Assert.Single(screen.Computers).Current);
    }

    [Fact]
    public void TheBuiltInServicesSpeakOfThisComputerSArchiveAndOfferOnlyExportAndImport()
    {
        // Without a server address the Computer is built with the embedded services.
        using var computer = new Computer(Folder("alone"), null);
        Assert.Equal(computer.Says("%ArchiveSave%"), Text(computer, "CloudSaveButton/Label"));
        computer.Press("CloudSaveButton");
        computer.Settle();
        Assert.Equal(computer.Says("%ArchiveSaved%"), computer.Comment);

        computer.Press("ComputersButton");
        computer.Settle();
        // There is no server to link through, so the buttons for it are hidden and the intro says
        // why, while export stays on offer.
        Assert.False(computer.Engine.ComputersScreen!.CanLink);
        Assert.False(At(computer, "ComputersScreen/LinkButtons").ActiveSelf);
        Assert.Equal(computer.Says("%LinkNeedsServer%"), Text(computer, "ComputersScreen/Intro"));
        Assert.True(At(computer, "ComputersScreen/ExportSaveButton").ActiveSelf);
    }

    [Fact]
    public async Task ATokenFileNamedByTheAddressIsTakenOverOnFirstContact()
    {
        var folder = Folder("old");
        using var anonymous = new HttpClient { BaseAddress = ByNumber };
        // Makes a player with a plain request, so that no services object has yet written a token
        // file in the folder.
        var player = (await (await anonymous.PostAsync("v1/players", null)).Content.ReadFromJsonAsync<SignInResponse>())!;
        // The name is derived from the address, the form that the first contact has to replace.
        var older = Path.Combine(folder, TokenFile.NameFor(ByNumber));
        new TokenFile(older).Write(player.Token);

        using var services = new HttpGameServices(ByNumber, folder);
        // No file is named for this address, so it can find the player only after the first
        // services object has moved the token to the server's name.
        using var byName = new HttpGameServices(ByName, folder);

        Assert.Equal(player.PlayerId, (await services.SignInAsync()).Id);
        Assert.Equal(player.PlayerId, (await byName.SignInAsync()).Id);
        Assert.False(File.Exists(older));
        var token = Assert.Single(Directory.GetFiles(folder, "*.token"));
        // The token's text is unchanged: the file was taken over, and no new token was issued.
        Assert.Equal(player.Token, File.ReadAllText(token));
        // The file must stay readable and writable by its owner only after it is taken over.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(token));
    }
}
