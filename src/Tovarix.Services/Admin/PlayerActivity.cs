using System.Collections.Concurrent;
using Tovarix.Services.Storage;

namespace Tovarix.Services.Admin;

/// <summary>
/// Notes the day each player makes a call, for the overview's daily and weekly active players: one write
/// per player and day on each instance, the rest answered from memory.
/// </summary>
public sealed class PlayerActivity(SqlServicesRepository repository, TimeProvider clock)
{
    private readonly ConcurrentDictionary<string, long> _noted = new(StringComparer.Ordinal);

    public async Task SeenAsync(string playerId, CancellationToken cancel)
    {
        var now = clock.GetUtcNow();
        var day = now.ToUnixTimeSeconds() / 86_400;
        if (_noted.TryGetValue(playerId, out var last) && last == day) return;
        await repository.NoteActiveAsync(playerId, now, cancel);
        // Forgotten now and then, so the memory stays small; forgetting only costs a repeated write.
        if (_noted.Count > 100_000) _noted.Clear();
        _noted[playerId] = day;
    }
}
