using System.Collections.Concurrent;

namespace Tovarix.Services;

/// <summary>
/// Counts wrong link-code claims per network address: after <see cref="MaxFailures"/> in <see cref="Window"/>
/// the address is refused until the window ends, so guessing codes is hopeless (together with each code's
/// own limit of wrong tries). Kept in memory: a restart forgets it, which costs a guesser nothing worth having.
/// </summary>
public sealed class LinkClaimGuard(TimeProvider time)
{
    public const int MaxFailures = 5;
    public static readonly TimeSpan Window = TimeSpan.FromMinutes(10);

    private readonly ConcurrentDictionary<string, (DateTimeOffset Start, int Failures)> _failures = new(StringComparer.Ordinal);

    public bool Refuses(string address) =>
        _failures.TryGetValue(address, out var entry) && time.GetUtcNow() - entry.Start < Window && entry.Failures >= MaxFailures;

    public void Failed(string address)
    {
        var now = time.GetUtcNow();
        _failures.AddOrUpdate(address, _ => (now, 1),
            (_, entry) => now - entry.Start >= Window ? (now, 1) : (entry.Start, entry.Failures + 1));
        // Old windows are dropped now and then, so the table cannot grow without end.
        if (_failures.Count > 10_000)
            foreach (var (key, entry) in _failures)
                if (now - entry.Start >= Window) _failures.TryRemove(key, out _);
    }
}
