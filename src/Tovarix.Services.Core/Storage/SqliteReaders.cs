using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Tovarix.Services.Storage;

/// <summary>
/// SQLite connections held open for reads, each keeping its statements prepared. Microsoft.Data.Sqlite prepares a
/// command anew unless the same command object runs again, and a connection back in its pool loses its commands:
/// a board read under load was the token check and seven statements, each parsed and planned again, plus the
/// connection's pragmas. A read here borrows an open connection and runs its statements through commands kept by
/// their text; SQLite prepares a kept statement again by itself when the schema has changed since.
/// </summary>
internal sealed class SqliteReaders(Func<CancellationToken, Task<SqliteConnection>> open, int keep) : IDisposable
{
    // Last in, first out per thread: the connection just used is the one whose pages are in the cache.
    private readonly ConcurrentBag<SqliteConnection> _idle = [];
    private int _idleCount;
    private volatile bool _disposed;

    /// <summary>At most this many idle connections are kept; a burst beyond it opens and closes its own.</summary>
    public int Keep { get; } = keep;

    /// <summary>How many connections wait to be borrowed.</summary>
    public int Idle => Volatile.Read(ref _idleCount);

    public async Task<T> RunAsync<T>(Func<SqliteConnection, Task<T>> read, CancellationToken cancel)
    {
        // Once disposed, a late read still gets a connection of its own, closed after it.
        if (_idle.TryTake(out var connection)) Interlocked.Decrement(ref _idleCount);
        else connection = await open(cancel);
        T result;
        try
        {
            result = await read(connection);
        }
        catch
        {
            // A statement that failed (cancelled, the file damaged) may have left its command mid-way: the
            // connection goes, and with it every command it kept.
            await connection.DisposeAsync();
            throw;
        }
        GiveBack(connection);
        return result;
    }

    private void GiveBack(SqliteConnection connection)
    {
        if (!_disposed)
        {
            if (Interlocked.Increment(ref _idleCount) <= Keep)
            {
                _idle.Add(connection);
                // Disposed meanwhile: nothing else would close it.
                if (_disposed) CloseIdle();
                return;
            }
            Interlocked.Decrement(ref _idleCount);
        }
        connection.Dispose();
    }

    public void Dispose()
    {
        _disposed = true;
        CloseIdle();
    }

    private void CloseIdle()
    {
        while (_idle.TryTake(out var connection))
        {
            Interlocked.Decrement(ref _idleCount);
            connection.Dispose();
        }
    }
}
