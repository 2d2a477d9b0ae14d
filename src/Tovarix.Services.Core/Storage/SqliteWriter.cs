using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Tovarix.Services.Storage;

/// <summary>
/// The one connection that writes to a SQLite file. SQLite lets one writer in at a time, and each commit waits
/// for the disk; requests writing on connections of their own queue on the file's lock, spin on its time-out
/// and commit one by one. Here writes queue in memory instead, and whatever has queued while a batch ran goes
/// into the next one: many requests, one transaction, one commit. Each request runs under a savepoint of its
/// own, so one that fails is undone alone, and none is answered before the commit that holds it.
/// </summary>
internal sealed class SqliteWriter : IAsyncDisposable
{
    /// <summary>At most this many requests share a commit, so a long queue still answers its first ones soon.</summary>
    public const int MaxBatch = 256;

    private readonly Func<CancellationToken, Task<SqliteConnection>> _open;
    private readonly Action _committed;
    private readonly Channel<IWrite> _queue = Channel.CreateUnbounded<IWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Lock _gate = new();
    private Task? _loop;

    /// <param name="committed">Called after each commit (to nudge the checkpoints).</param>
    /// <param name="open">Opens and prepares a connection of the writer's own.</param>
    public SqliteWriter(Action committed, Func<CancellationToken, Task<SqliteConnection>> open)
    {
        _committed = committed;
        _open = open;
    }

    public Task<T> RunAsync<T>(Func<SqliteConnection, SqliteTransaction, CancellationToken, Task<T>> work, CancellationToken cancel)
    {
        var write = new Write<T>(work, cancel);
        if (!_queue.Writer.TryWrite(write)) throw new ObjectDisposedException(nameof(SqliteWriter));
        // Started at the first write, so a game that never writes to its services keeps no connection or task.
        lock (_gate) _loop ??= Task.Run(LoopAsync);
        return write.Result;
    }

    private async Task LoopAsync()
    {
        SqliteConnection? connection = null;
        Savepoints? savepoints = null;
        var batch = new List<IWrite>(MaxBatch);
        try
        {
            while (await _queue.Reader.WaitToReadAsync())
            {
                while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var write))
                    if (!write.TryCancel()) batch.Add(write);
                if (batch.Count == 0) continue;
                try
                {
                    if (connection is null)
                    {
                        connection = await _open(CancellationToken.None);
                        savepoints = new Savepoints(connection);
                    }
                    await RunBatchAsync(connection, savepoints!, batch);
                    _committed();
                }
                catch (Exception e)
                {
                    // The transaction itself failed (the disk, the lock's time-out): nothing of the batch is kept.
                    foreach (var write in batch) write.Fail(e);
                    if (connection is not null) await connection.DisposeAsync();
                    connection = null;
                }
                batch.Clear();
            }
        }
        finally
        {
            if (connection is not null) await connection.DisposeAsync();
        }
    }

    private static async Task RunBatchAsync(SqliteConnection connection, Savepoints savepoints, List<IWrite> batch)
    {
        await using var transaction = connection.BeginTransaction(deferred: false);
        savepoints.Join(transaction);
        var outcomes = new Action[batch.Count];
        for (var i = 0; i < batch.Count; i++)
        {
            savepoints.Save.ExecuteNonQuery();
            try
            {
                outcomes[i] = await batch[i].RunAsync(connection, transaction);
                savepoints.Release.ExecuteNonQuery();
            }
            catch (Exception e) when (e is not SqliteException { SqliteErrorCode: SQLITE_FULL or SQLITE_IOERR })
            {
                savepoints.Rollback.ExecuteNonQuery();
                savepoints.Release.ExecuteNonQuery();
                var failed = batch[i];
                outcomes[i] = () => failed.Fail(e);
            }
        }
        await transaction.CommitAsync();
        foreach (var outcome in outcomes) outcome();
    }

    /// <summary>The savepoint statements, prepared once per connection: every request runs two of them.</summary>
    private sealed class Savepoints(SqliteConnection connection)
    {
        public SqliteCommand Save { get; } = Command(connection, "SAVEPOINT request");
        public SqliteCommand Release { get; } = Command(connection, "RELEASE request");
        public SqliteCommand Rollback { get; } = Command(connection, "ROLLBACK TO request");

        public void Join(SqliteTransaction transaction) => Save.Transaction = Release.Transaction = Rollback.Transaction = transaction;

        private static SqliteCommand Command(SqliteConnection connection, string sql)
        {
            var command = connection.CreateCommand();
            command.CommandText = sql;
            return command;
        }
    }

    private const int SQLITE_IOERR = 10, SQLITE_FULL = 13;

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        Task? loop;
        lock (_gate) loop = _loop;
        if (loop is not null) await loop;
    }

    private interface IWrite
    {
        /// <summary>True, and the request answered as cancelled, when its caller gave up while it queued.</summary>
        bool TryCancel();

        /// <summary>Runs the work and returns what answers the request once the batch is committed.</summary>
        Task<Action> RunAsync(SqliteConnection connection, SqliteTransaction transaction);

        void Fail(Exception e);
    }

    private sealed class Write<T>(Func<SqliteConnection, SqliteTransaction, CancellationToken, Task<T>> work, CancellationToken cancel) : IWrite
    {
        private readonly TaskCompletionSource<T> _result = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public Task<T> Result => _result.Task;

        public bool TryCancel() => cancel.IsCancellationRequested && _result.TrySetCanceled(cancel);

        public async Task<Action> RunAsync(SqliteConnection connection, SqliteTransaction transaction)
        {
            var value = await work(connection, transaction, cancel);
            return () => _result.TrySetResult(value);
        }

        public void Fail(Exception e)
        {
            if (e is OperationCanceledException && cancel.IsCancellationRequested) _result.TrySetCanceled(cancel);
            else _result.TrySetException(e);
        }
    }
}
