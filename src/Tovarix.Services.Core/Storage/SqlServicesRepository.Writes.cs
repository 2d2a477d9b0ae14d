using System.Data.Common;

namespace Tovarix.Services.Storage;

// How a write reaches the database; SQLite sends its writes through one writer instead.
public abstract partial class SqlServicesRepository
{
    /// <summary>
    /// Runs one write. <paramref name="work"/> gets a connection and, when <paramref name="playerId"/> is given or
    /// the database batches writes, a transaction to pass to every statement; a write for a player holds that
    /// player until it ends. It returns once its work is committed.
    /// </summary>
    protected virtual async Task<T> WriteAsync<T>(string? playerId, Func<DbConnection, DbTransaction?, CancellationToken, Task<T>> work,
        CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        if (playerId is null) return await work(connection, null, cancel);
        await using var transaction = await BeginPlayerTransactionAsync(connection, playerId, cancel);
        var result = await work(connection, transaction, cancel);
        await transaction.CommitAsync(cancel);
        return result;
    }
}
