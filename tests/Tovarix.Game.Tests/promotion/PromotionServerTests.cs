/*
 * Runs the whole way from the operator's list file to an opened page: a real services server on a
 * local port, a game pointed at it, and the pages it serves. The order matters. The server must
 * have started before its address can be read, and the list is edited before the game starts, so
 * that the game's first download already carries the new name. The later half switches the same
 * running game to German and checks captions and links again.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Tovarix.Services;

namespace Tovarix.Game.Tests.Promotion;

/// <summary>The promotion row of a game started with --services, against the real services server.</summary>
public sealed class PromotionServerTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task TheServersListFillsTheRowAndTheLinksOpenTheServersPages()
    {
        var list = Path.Combine(_dir.Path, "promotion-list.json");
        await using var server = await ServicesServer.CreateAsync(["--urls", "http://127.0.0.1:0"], options =>
        {
            options.Database = Path.Combine(_dir.Path, "server.db");
            options.PromotionList = list;
        });
        await server.StartAsync();
        var address = new Uri(server.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single() + "/");
        // The operator renames a game in the list the server made.
        File.WriteAllText(list, File.ReadAllText(list).Replace("\"Bread Queue Simulator\"", "\"Bread Queue II\""));
        var dataDir = Path.Combine(_dir.Path, "data");
        PromotionPages.Write(Path.Combine(dataDir, PromotionLinks.LocalPagesFolder));
        var sink = new RecordingSink();

        using var game = new GameHost(dataDir: dataDir, analytics: [sink], promotion: PromotionLinks.Server(address, dataDir), codec: new PngProbeCodec());
        // Frames hand finished downloads to the game, which may then ask for more, such as the
        // icons after the list. One wait would miss those, so waiting and frames alternate.
        for (var i = 0; i < 8; i++)
        {
            Assert.True(WebDownload.WaitForRequests(TimeSpan.FromMinutes(1)));
            game.Frame(2);
        }

        Assert.Contains(game.Host.Messages, m => m.Text == "Ads data updated!");
        var row = Enumerable.Range(1, 4).Select(i => game.Object("AdButton" + i)).ToList();
        Assert.Contains("Bread Queue II", row.Select(b => b.GetComponentInChildren<Label>()!.PlainText));
        game.Engine.ShowPage(7);
        game.Seconds(1);
        game.Click(row[0].GetComponentInChildren<GameButton>()!.GameObject);
        game.Engine.Like();

        Assert.All(game.Host.Platform.OpenedUrls, u => Assert.StartsWith(address + "promotion/", u));
        Assert.Equal(2, game.Host.Platform.OpenedUrls.Count);
        Assert.EndsWith("/promotion/tovarix.html", game.Host.Platform.OpenedUrls[1]);
        // Two pages were opened but one event is expected: the click on the row is reported and
        // the Like is not.
        Assert.Equal([$"OpenURL(URL={game.Host.Platform.OpenedUrls[0]})"], sink.Events.Select(RecordingSink.Shape));

        // In another language the listed games of the maker's are named as the built-in row names them (the
        // operator's own name stays), and their links open the server's page in that language.
        game.Engine.SelectLanguage(Languages.German);
        game.Frame(2);
        var labels = row.Select(b => b.GetComponentInChildren<Label>()!.PlainText).ToList();
        Assert.Contains("Bread Queue II", labels);
        Assert.Contains("VEB Kartoffel", labels);
        // The button is found by its caption, so the test does not depend on the order of the row.
        game.Click(row[labels.IndexOf("VEB Kartoffel")].GetComponentInChildren<GameButton>()!.GameObject);
        game.Engine.Like();
        Assert.EndsWith("/promotion/potato-collective.de.html", game.Host.Platform.OpenedUrls[2]);
        Assert.EndsWith("/promotion/tovarix.de.html", game.Host.Platform.OpenedUrls[3]);
        using var http = new HttpClient();
        // Fetches the opened address from the server, which shows that the German page is really
        // served and not just named.
        Assert.Contains("<html lang=\"de\">", await http.GetStringAsync(game.Host.Platform.OpenedUrls[2]));
    }
}
