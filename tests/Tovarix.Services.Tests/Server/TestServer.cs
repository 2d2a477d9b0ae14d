using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Tovarix.Services.Contract;
using Tovarix.Services.Storage;
using Tovarix.Services.Tests.Storage;

namespace Tovarix.Services.Tests.Server;

/// <summary>The real server on 127.0.0.1 and a port the system picks, over a fresh SQLite file.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ITestDatabase? _ownDatabase;
    private readonly TempFolder _folder;

    private TestServer(WebApplication app, ITestDatabase? ownDatabase, TempFolder folder, Uri address)
    {
        _app = app;
        _ownDatabase = ownDatabase;
        _folder = folder;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>The server's storage, for looking at what requests left there.</summary>
    public IServicesRepository Repository => _app.Services.GetRequiredService<IServicesRepository>();

    public IServiceProvider Services => _app.Services;

    public ServicesOptions Options => _app.Services.GetRequiredService<ServicesOptions>();

    /// <param name="database">A database the caller keeps (several servers may share one); a fresh SQLite file when null.</param>
    public static async Task<TestServer> StartAsync(Action<ServicesOptions>? configure = null, Action<WebApplicationBuilder>? host = null,
        ITestDatabase? database = null)
    {
        var own = database is null ? new SqliteTestDatabase() : null;
        var folder = new TempFolder();
        var app = await ServicesServer.CreateAsync(["--urls", "http://127.0.0.1:0"], options =>
        {
            options.Database = (database ?? own)!.Setting;
            options.PromotionList = folder.File("promotion-list.json");
            configure?.Invoke(options);
        }, host);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        return new TestServer(app, own, folder, new Uri(address));
    }

    /// <summary>A client with no token.</summary>
    public HttpClient Anonymous() => new() { BaseAddress = Address, Timeout = TimeSpan.FromMinutes(1) };

    /// <summary>Signs a new player in and answers a client that sends their token.</summary>
    public async Task<(HttpClient Client, SignInResponse Player)> SignInAsync()
    {
        var client = Anonymous();
        var response = await client.PostAsync("/v1/players", null);
        response.EnsureSuccessStatusCode();
        var player = (await response.Content.ReadFromJsonAsync<SignInResponse>())!;
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
        return (client, player);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        if (_ownDatabase is not null) await _ownDatabase.DisposeAsync();
        _folder.Dispose();
    }
}
