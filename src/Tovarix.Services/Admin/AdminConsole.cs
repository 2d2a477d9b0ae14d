/*
 * Puts the operator console's routes behind a single endpoint filter and holds the helpers its
 * pages share. The filter sets the response headers, lets static files and sign-in through, and
 * otherwise needs a stored session and, for anything but a GET, the session's form token. It
 * leaves the session in HttpContext.Items, where Html and the sign-out handler find it. Sign-in
 * creates that session after checking its own form token, the failure count and the password. The
 * parsed form and the chosen language are also kept in Items, so each is worked out once per
 * request.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http.Features;
using Tovarix.Services.Players;
using Tovarix.Services.Storage;

namespace Tovarix.Services.Admin;

/// <summary>
/// The operator's console under /admin: sign-in with the operator password, then server-rendered pages in
/// English or Russian. Sessions live in the database (any instance serves them) and end after
/// <see cref="SessionLength"/>; every form carries the session's token; every change is audited.
/// </summary>
internal static partial class AdminConsole
{
    /// <summary>
    /// Holds the raw session token. The database gets only its hash, so a stored row cannot be
    /// turned back into a cookie.
    /// </summary>
    public const string SessionCookie = "tovarix-admin";
    public const string LanguageCookie = "tovarix-admin-lang";
    public const string SignInCookie = "tovarix-admin-form";

    /// <summary>
    /// Sets both the stored session's end and the cookie's lifetime, so the two run out together.
    /// Nothing here extends a session on use.
    /// </summary>
    public static readonly TimeSpan SessionLength = TimeSpan.FromHours(8);

    /// <summary>Wrong passwords from one address within <see cref="FailureWindow"/> before it must wait.</summary>
    public const int MaxFailures = 5;

    /// <summary>
    /// Windows are fixed slices of time, not a span that slides with the last failure; SignInAsync
    /// works out where one starts.
    /// </summary>
    public static readonly TimeSpan FailureWindow = TimeSpan.FromMinutes(15);

    private const string SessionItem = "Tovarix.OperatorSession";

    /// <summary>
    /// Inline scripts and styles are blocked by this policy, so page markup has to rely on files
    /// served under /admin/static.
    /// </summary>
    public const string Csp = "default-src 'none'; script-src 'self'; style-src 'self'; img-src 'self' data:; form-action 'self'; " +
                              "frame-ancestors 'none'; base-uri 'none'";

    public static void Map(WebApplication app, ServicesOptions options)
    {
        // AllowAnonymous takes the group out of the application's own authorization, which leaves
        // the filter below as the gate. A new console route must be mapped on this group to be
        // covered by it.
        var admin = app.MapGroup("/admin").AllowAnonymous();
        admin.AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            // Set before any decision, so redirects and refusals from this filter carry the
            // headers too.
            Secure(http.Response);
            var path = http.Request.Path.Value ?? "";
            // The comparison is case-sensitive although routing is not. A differently cased
            // sign-in path therefore misses this exemption and is redirected like any page without
            // a session.
            if (path.StartsWith("/admin/static/", StringComparison.Ordinal) || path == "/admin/sign-in") return await next(context);
            var session = await SessionAsync(http);
            // A page request can simply go to sign-in. Another method gets 403, because a redirect
            // would drop the submitted form.
            if (session is null)
                return HttpMethods.IsGet(http.Request.Method) ? Results.Redirect("/admin/sign-in") : Results.StatusCode(StatusCodes.Status403Forbidden);
            if (!HttpMethods.IsGet(http.Request.Method))
            {
                // The size limit has to be chosen here, since this is the call that reads the body
                // and later ones get the kept result. The icon upload is allowed its maximum plus
                // 65,536 bytes for the other fields and the multipart framing.
                var form = await ReadFormAsync(http, path == "/admin/promotion/icon" ? PromotionEditor.MaxIconBytes + 64 * 1024 : ServicesServer.MaxRequestBytes);
                if (form is null || !Same(form["csrf"].ToString(), session.Csrf))
                    return Results.Content(Html(http, null).Page("", AdminText.Get("Refused", Language(http)), $"<p class=\"error\">{AdminHtml.H(AdminText.Get("Expired", Language(http)))}</p>"),
                        "text/html; charset=utf-8", statusCode: StatusCodes.Status403Forbidden);
            }
            // Stored only after the checks have passed, so a handler behind them can count on a
            // session being present.
            http.Items[SessionItem] = session;
            return await next(context);
        });

        admin.MapGet("/static/{file}", (string file) =>
        {
            var stream = typeof(AdminConsole).Assembly.GetManifestResourceStream("admin/" + file);
            return stream is null ? Results.NotFound() : Results.Stream(stream, file.EndsWith(".css", StringComparison.Ordinal) ? "text/css; charset=utf-8" : "text/javascript; charset=utf-8");
        });

        admin.MapGet("/sign-in", (HttpContext http) => SignInPage(http, null, StatusCodes.Status200OK));
        admin.MapPost("/sign-in", SignInAsync);
        admin.MapPost("/sign-out", async (HttpContext http, SqlServicesRepository repository) =>
        {
            // Sign-out is not exempt from the filter, so the session item is set and the cast
            // holds. The stored session is ended first; the cookie is then deleted with the same
            // path it was set with, as browsers match cookies by path.
            await repository.EndOperatorSessionsAsync(((OperatorSession)http.Items[SessionItem]!).TokenHash);
            http.Response.Cookies.Delete(SessionCookie, new CookieOptions { Path = "/admin" });
            return Results.Redirect("/admin/sign-in");
        });

        MapOverview(admin);
        MapLeaderboards(admin);
        MapPlayers(admin);
        MapConfig(admin, options);
        MapAnalytics(admin);
        MapAudit(admin);
    }

    /// <summary>The headers every console answer carries: a strict policy, no framing, no caching, no referrer.</summary>
    private static void Secure(HttpResponse response)
    {
        response.Headers.ContentSecurityPolicy = Csp;
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers.XFrameOptions = "DENY";
        response.Headers["Referrer-Policy"] = "no-referrer";
        response.Headers.CacheControl = "no-store";
    }

    /// <summary>
    /// Checks run in a fixed order: form token, failure count, stored password, given password. A
    /// failed check shows the sign-in page again with a message and a fresh token.
    /// </summary>
    private static async Task<IResult> SignInAsync(HttpContext http, SqlServicesRepository repository, TimeProvider clock)
    {
        var form = await ReadFormAsync(http, 16 * 1024);
        if (form is null || !Same(form["csrf"].ToString(), http.Request.Cookies[SignInCookie] ?? ""))
            return SignInPage(http, "Expired", StatusCodes.Status403Forbidden);
        var now = clock.GetUtcNow();
        var key = "operator sign-in " + ServicesServer.Address(http, http.RequestServices.GetRequiredService<ServicesOptions>());
        var window = (long)FailureWindow.TotalMilliseconds;
        // Rounds down to a multiple of the window since the Unix epoch. With 15 minutes, 14:37 UTC
        // belongs to the window from 14:30, and failures counted there no longer matter at 14:45.
        var windowStart = now.ToUnixTimeMilliseconds() - now.ToUnixTimeMilliseconds() % window;
        // Checked before the password, so once the limit is reached even the right password is
        // refused until the next window.
        if (await repository.ReadRateCounterAsync(key, windowStart) >= MaxFailures) return SignInPage(http, "TooManyTries", StatusCodes.Status429TooManyRequests);
        var stored = await repository.GetOperatorSettingAsync(OperatorPasswordCommand.SettingKey);
        if (stored is null) return SignInPage(http, "NoPassword", StatusCodes.Status403Forbidden);
        if (!OperatorPassword.Verify(form["password"].ToString(), stored))
        {
            // Only a wrong password counts. An expired form does not, and a successful sign-in
            // does not reset the counter.
            await repository.IncrementRateCounterAsync(key, windowStart, windowStart + window, now.ToUnixTimeMilliseconds());
            return SignInPage(http, "WrongPassword", StatusCodes.Status403Forbidden);
        }
        var token = PlayerTokens.NewToken();
        // The first token identifies the browser and is stored as a hash. The second is the form
        // token, kept as it is because pages must write it into their forms.
        var session = new OperatorSession(PlayerTokens.Hash(token), PlayerTokens.NewToken(), now + SessionLength);
        await repository.AddOperatorSessionAsync(session, now);
        http.Response.Cookies.Append(SessionCookie, token, new CookieOptions
        {
            Path = "/admin", HttpOnly = true, SameSite = SameSiteMode.Strict, Secure = http.Request.IsHttps, MaxAge = SessionLength,
        });
        http.Response.Cookies.Delete(SignInCookie, new CookieOptions { Path = "/admin" });
        await repository.AddAuditAsync(new AuditEntry(now, Who(http), "operator.sign-in", ""));
        return Results.Redirect("/admin");
    }

    /// <summary>
    /// Every rendering makes a new token and replaces the cookie. With the page open in two tabs,
    /// the older tab's form no longer matches and is answered with the "Expired" message.
    /// </summary>
    private static IResult SignInPage(HttpContext http, string? problem, int status)
    {
        // The sign-in form's own token, kept in a cookie, so another site cannot sign the browser in.
        var token = PlayerTokens.NewToken();
        http.Response.Cookies.Append(SignInCookie, token, new CookieOptions
        {
            Path = "/admin", HttpOnly = true, SameSite = SameSiteMode.Strict, Secure = http.Request.IsHttps, MaxAge = TimeSpan.FromHours(1),
        });
        var html = Html(http, null);
        var content = $"""
            <form class="sign-in" method="post" action="/admin/sign-in">
            <input type="hidden" name="csrf" value="{AdminHtml.H(token)}">
            {(problem is null ? "" : $"<p class=\"error\">{AdminHtml.H(html.T(problem))}</p>")}
            <label for="password">{AdminHtml.H(html.T("Password"))}</label>
            <input class="wide" type="password" id="password" name="password" autocomplete="current-password" autofocus required>
            <p><button type="submit">{AdminHtml.H(html.T("SignIn"))}</button></p>
            </form>
            """;
        return Results.Content(html.Page("", html.T("SignIn"), content), "text/html; charset=utf-8", statusCode: status);
    }

    private static async Task<OperatorSession?> SessionAsync(HttpContext http)
    {
        var token = http.Request.Cookies[SessionCookie];
        // An overlong cookie is turned away before it costs a hash and a database query.
        if (string.IsNullOrEmpty(token) || token.Length > 100) return null;
        var repository = http.RequestServices.GetRequiredService<SqlServicesRepository>();
        return await repository.FindOperatorSessionAsync(PlayerTokens.Hash(token), http.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow());
    }

    /// <summary>The form of a post, read once (within <paramref name="limit"/> bytes); null when the body is no form.</summary>
    internal static async Task<IFormCollection?> ReadFormAsync(HttpContext http, long limit)
    {
        // A null form is kept as well, so a body that failed to parse is not read a second time.
        if (http.Items.TryGetValue("Tovarix.Form", out var read)) return (IFormCollection?)read;
        // The server's limit can be changed only until the body starts being read, so this must
        // come before ReadFormAsync. When the feature is missing or read-only, the limits in
        // FormOptions still apply.
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = limit;
        IFormCollection? form = null;
        if (http.Request.HasFormContentType)
        {
            // A malformed or oversized body, or a broken connection, yields null, which callers
            // answer with a refusal instead of a server error.
            try
            {
                form = await http.Request.ReadFormAsync(new FormOptions { MultipartBodyLengthLimit = limit, ValueLengthLimit = (int)Math.Min(limit, int.MaxValue) });
            }
            catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
            {
                form = null;
            }
        }
        http.Items["Tovarix.Form"] = form;
        return form;
    }

    /// <summary>
    /// The length test makes two empty strings unequal; without it, a post with neither field nor
    /// cookie would pass. The comparison takes the same time wherever equal-length values differ.
    /// </summary>
    private static bool Same(string a, string b) =>
        a.Length > 0 && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    /// <summary>The page's language: ?lang= (remembered in a cookie), the cookie, the browser's first choice, English.</summary>
    internal static string Language(HttpContext http)
    {
        // Several helpers ask for the language during one request. Keeping the answer also stops
        // the cookie from being appended again on each call.
        if (http.Items.TryGetValue("Tovarix.Language", out var chosen)) return (string)chosen!;
        var asked = http.Request.Query["lang"].ToString();
        // For the browser's choice only the start of the header counts: "ru-RU,en" gives Russian,
        // while "en,ru" gives English.
        string language;
        if (AdminText.Languages.Contains(asked))
        {
            language = asked;
            http.Response.Cookies.Append(LanguageCookie, asked, new CookieOptions { Path = "/admin", SameSite = SameSiteMode.Strict, MaxAge = TimeSpan.FromDays(365) });
        }
        else if (http.Request.Cookies[LanguageCookie] is { } cookie && AdminText.Languages.Contains(cookie)) language = cookie;
        else language = http.Request.Headers.AcceptLanguage.ToString().StartsWith("ru", StringComparison.OrdinalIgnoreCase) ? "ru" : "en";
        http.Items["Tovarix.Language"] = language;
        return language;
    }

    /// <summary>
    /// Without a session the helper gets no form token, which is what the sign-in and refusal pages
    /// need.
    /// </summary>
    internal static AdminHtml Html(HttpContext http, OperatorSession? session) => new(Language(http), session?.Csrf);

    internal static AdminHtml Html(HttpContext http) => Html(http, http.Items[SessionItem] as OperatorSession);

    /// <summary>
    /// The page argument names the section and titleKey the heading's text key. They can differ: a
    /// single player's page belongs to "Players" but is titled "Player".
    /// </summary>
    internal static IResult Page(HttpContext http, string page, string titleKey, string content)
    {
        var html = Html(http);
        return Results.Content(html.Page(page, html.T(titleKey), content), "text/html; charset=utf-8");
    }

    /// <summary>
    /// Uses the address of the connection itself, whereas the sign-in counter takes its address
    /// from ServicesServer.Address.
    /// </summary>
    internal static string Who(HttpContext http) => "operator (" + (http.Connection.RemoteIpAddress?.ToString() ?? "unknown") + ")";

    /// <summary>
    /// Callers await this after their change has succeeded, so the log does not record attempts
    /// that changed nothing.
    /// </summary>
    internal static Task AuditAsync(HttpContext http, string action, string detail) =>
        http.RequestServices.GetRequiredService<SqlServicesRepository>().AddAuditAsync(
            new AuditEntry(http.RequestServices.GetRequiredService<TimeProvider>().GetUtcNow(), Who(http), action, detail));
}
