namespace Tovarix.Services.Storage;

// The schema's version as stored, for the operator's tools and the tests, and what the tests look at beneath the calls.
public abstract partial class SqlServicesRepository
{
    /// <summary>The number of schema steps the database has taken.</summary>
    public async Task<int> SchemaVersionAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        return Convert.ToInt32(await ScalarAsync(connection, null, "SELECT COALESCE(MAX(version), 0) FROM schema_version", cancel));
    }

    internal async Task SetSchemaVersionForTestsAsync(int version)
    {
        await using var connection = await OpenAsync(CancellationToken.None);
        await ExecuteAsync(connection, null, "UPDATE schema_version SET version = @v", CancellationToken.None, ("v", version));
    }

    /// <summary>The counts kept per board and score band, the empty bands left out.</summary>
    internal async Task<List<(string Board, long Band, long Entries)>> ReadScoreBandsForTestsAsync()
    {
        await using var connection = await OpenAsync(CancellationToken.None);
        return await QueryAsync(connection, "SELECT leaderboard_id, band, entries FROM score_bands WHERE entries <> 0 ORDER BY leaderboard_id, band",
            r => (r.GetString(0), r.GetInt64(1), r.GetInt64(2)), CancellationToken.None);
    }

    /// <summary>
    /// Deletes a player's row as an operator would by hand: the database takes their other rows along. Through this
    /// instance, so its boards drop their kept rows; another instance's show the deletion within their bound.
    /// </summary>
    internal async Task DeletePlayerForTestsAsync(string playerId)
    {
        await using var connection = await OpenAsync(CancellationToken.None);
        await ExecuteAsync(connection, null, "DELETE FROM players WHERE id = @id", CancellationToken.None, ("id", playerId));
        BoardTops.EveryBoardChanged();
    }
}
