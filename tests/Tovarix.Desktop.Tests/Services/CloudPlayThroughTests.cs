using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Tovarix.Desktop.Services;
using Tovarix.Desktop.Tests.Notifications;
using Tovarix.Game;
using Tovarix.Services;

namespace Tovarix.Desktop.Tests.Services;

/// <summary>Whole games share the game's process-wide state, so they never run beside other tests of this kind.</summary>
[CollectionDefinition(nameof(WholeGames), DisableParallelization = true)]
public sealed class WholeGames;

/// <summary>
/// A player saves to the cloud on one computer and loads that save on another, through the real server
/// and the game's own screens, as a player would press them.
/// </summary>
[Collection(nameof(WholeGames))]
public sealed class CloudPlayThroughTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    private WebApplication? _server;
    private Uri? _address;

    public async Task InitializeAsync()
    {
        _server = await ServicesServer.CreateAsync(["--urls", "http://127.0.0.1:0"],
            options =>
            {
                options.Database = Path.Combine(_folder.Path, "server.db");
                options.PromotionList = Path.Combine(_folder.Path, "promotion-list.json");
            });
        await _server.StartAsync();
        _address = new Uri(_server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single() + "/");
    }

    public async Task DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
        GameStatics.Reset();
        _folder.Dispose();
    }

    [Fact]
    public void AGameSavedOnOneComputerIsLoadedOnAnotherThroughTheSelectionScreen()
    {
        var first = Directory.CreateDirectory(_folder.File("first")).FullName;
        var second = Directory.CreateDirectory(_folder.File("second")).FullName;
        using (var computer = new Computer(first, _address!))
        {
            Profile.Set(Data.Balance, 123456);
            Profile.Set(Data.Clicked, 789);
            Profile.Set(Data.Soda, 7);
            computer.Press("CloudSaveButton");
            computer.Settle();
            Assert.Equal(computer.Says("%GameSaved%"), computer.Comment);
        }

        // The same player on the second computer: the token travels with the player.
        foreach (var token in Directory.GetFiles(first, "*.token")) File.Copy(token, Path.Combine(second, Path.GetFileName(token)));
        using (var computer = new Computer(second, _address!))
        {
            Assert.NotEqual(123456, Profile.Get(Data.Balance));
            computer.Press("CloudLoadButton");
            computer.Settle();
            var screen = ((GameServicesPlatform)GamesServicesClient.Platform!).SavedGamesScreen!;
            Assert.True(screen.IsOpen);
            Assert.Equal(Engine.CloudSaveName, Assert.Single(screen.Games).Filename);

            computer.Host.Click(computer.Host.Object("SavedGamesScreen").FindChild("Rows")!.FindChild("Row0")!.FindChild("Choose")!);
            computer.Settle();

            Assert.False(screen.IsOpen);
            Assert.Equal(computer.Says("%GameLoaded%"), computer.Comment);
            Assert.Equal(123456, Profile.Get(Data.Balance));
            Assert.Equal(789, Profile.Get(Data.Clicked));
            Assert.Equal(7, Profile.Get(Data.Soda));
            Assert.NotEqual(0, Profile.Get(Data.GameLoadTime));
        }
    }

    [Fact]
    public void ATokenTheServerDoesNotKnowIsKeptAsideAndTheServicesScreenSaysSo()
    {
        var dataDir = Directory.CreateDirectory(_folder.File("stale")).FullName;
        var tokenPath = Path.Combine(dataDir, TokenFile.NameFor(_address));
        File.WriteAllText(tokenPath, "a-token-of-a-server-reset-since");
        using var computer = new Computer(dataDir, _address!);

        computer.Engine.GameServicesAchievements();
        // Sign-in, the achievements sent, then the screen and its list: each step waits for the one before.
        for (var step = 0; step < 3; step++)
        {
            computer.Host.Seconds(1);
            computer.Settle();
        }

        // The file of the address was taken over under the server's identity first, then kept aside under that name.
        var kept = Assert.Single(Directory.GetFiles(dataDir, "services-id-*.token.unreadable-*"));
        Assert.Equal("a-token-of-a-server-reset-since", File.ReadAllText(kept));
        Assert.False(File.Exists(tokenPath));
        Assert.NotEqual("a-token-of-a-server-reset-since", File.ReadAllText(Assert.Single(Directory.GetFiles(dataDir, "services-id-*.token"))));
        var screen = ((GameServicesPlatform)GamesServicesClient.Platform!).AchievementsScreen!;
        Assert.True(screen.IsOpen);
        Assert.Equal(string.Format(computer.Says("%ServicesFileKeptAside%"), Path.GetFileName(kept)), screen.Status!.PlainText);
    }
}
