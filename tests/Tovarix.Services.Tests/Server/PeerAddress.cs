using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Tovarix.Services.Tests.Server;

/// <summary>
/// Lets a test speak from any network address: a request's X-Test-Peer header becomes its remote address
/// before the server's own middleware sees it (loopback has one IPv6 address, and tests cannot add more).
/// </summary>
public sealed class PeerAddress : IStartupFilter
{
    public const string Header = "X-Test-Peer";

    public static void Install(WebApplicationBuilder builder) => builder.Services.AddSingleton<IStartupFilter, PeerAddress>();

    public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
    {
        app.Use((HttpContext context, RequestDelegate following) =>
        {
            if (context.Request.Headers[Header] is [{ } text]) context.Connection.RemoteIpAddress = IPAddress.Parse(text);
            return following(context);
        });
        next(app);
    };
}
