namespace Tovarix.Services.Tests.Server;

/// <summary>A clock the test sets; the server's days and expiries follow it, nothing waits for it.</summary>
public sealed class ManualTime(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}
