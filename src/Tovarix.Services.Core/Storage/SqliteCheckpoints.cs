using Microsoft.Data.Sqlite;

namespace Tovarix.Services.Storage;

/// <summary>
/// Copies what the write-ahead log holds back into the database file, on a connection beside the writer's. SQLite
/// does it in the connection that commits, once the log passes a size: the one writer then stopped for the copy
/// and its two waits for the disk, and a sign-in into a million-row database (its pages spread over the file's
/// indexes) spent about half its time there. A passive checkpoint lets the writer go on meanwhile. The writer
/// nudges after each commit; one checkpoint runs at a time, at most one each <see cref="Interval"/>, so the
/// pages changed many times meanwhile are copied once.
/// </summary>
internal sealed class SqliteCheckpoints(Func<CancellationToken, Task<SqliteConnection>> open) : IAsyncDisposable
{
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(100);

    private readonly Lock _gate = new();
    private readonly CancellationTokenSource _stop = new();
    private Task _running = Task.CompletedTask;
    private bool _wanted;
    private bool _disposed;

    public void Nudge()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _wanted = true;
            if (_running.IsCompleted) _running = Task.Run(LoopAsync);
        }
    }

    private async Task LoopAsync()
    {
        while (true)
        {
            lock (_gate)
            {
                if (!_wanted || _disposed) return;
                _wanted = false;
            }
            try
            {
                await using var connection = await open(CancellationToken.None);
                await using var command = connection.CreateCommand();
                command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                await command.ExecuteNonQueryAsync();
            }
            catch (Exception)
            {
                // Busy, or the file went away: the next commit nudges again, and the writer still checkpoints
                // itself once the log grows far past the usual size. Nothing is lost: the log stays valid.
            }
            try
            {
                await Task.Delay(Interval, _stop.Token);
            }
            catch (OperationCanceledException)
            {
                // Closing: what the log still holds is checkpointed when SQLite's last connection to the file closes.
                return;
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        Task running;
        lock (_gate)
        {
            // The repository may be disposed more than once.
            if (_disposed) return;
            _disposed = true;
            running = _running;
        }
        await _stop.CancelAsync();
        await running;
        _stop.Dispose();
    }
}
