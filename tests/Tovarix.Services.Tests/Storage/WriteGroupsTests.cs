using Tovarix.Services.Storage;

namespace Tovarix.Services.Tests.Storage;

/// <summary>
/// How writes that arrive together are grouped, with the database played by the test: one writer whose first
/// write is held open, so everything sent meanwhile queues, and each group or lone write is seen as it is made.
/// </summary>
public sealed class WriteGroupsTests
{
    // A write is (player, value); a value below zero is a fault of that one write, wherever it runs.
    private sealed class FakeDatabase
    {
        public readonly TaskCompletionSource FirstEntered = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource FirstMayFinish = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly List<string[]> Calls = [];
        private int _calls;

        public async Task<int[]> GroupAsync(IReadOnlyList<(string Player, int Value)> writes)
        {
            await EnterAsync(writes);
            if (writes.Any(w => w.Value < 0)) throw new InvalidOperationException("one write of the group is bad");
            return writes.Select(w => w.Value * 10).ToArray();
        }

        public async Task<int> AloneAsync((string Player, int Value) write, CancellationToken cancel)
        {
            await EnterAsync([write]);
            if (write.Value < 0) throw new InvalidOperationException("bad write " + write.Player);
            return write.Value * 10;
        }

        private async Task EnterAsync(IReadOnlyList<(string Player, int Value)> writes)
        {
            lock (Calls) Calls.Add(writes.Select(w => $"{w.Player}{w.Value}").ToArray());
            if (Interlocked.Increment(ref _calls) != 1) return;
            FirstEntered.SetResult();
            await FirstMayFinish.Task;
        }
    }

    private static WriteGroups<(string Player, int Value), int> Groups(FakeDatabase database) =>
        new(database.GroupAsync, database.AloneAsync, w => w.Player, writers: 1);

    [Fact]
    public async Task WritesQueuedMeanwhileShareAGroupButOnePlayersWritesNeverDoAndEachIsAnsweredItsOwn()
    {
        var database = new FakeDatabase();
        await using var groups = Groups(database);
        var first = groups.WriteAsync(("a", 1), CancellationToken.None);
        await database.FirstEntered.Task;
        var queued = new[] { ("b", 2), ("a", 3), ("c", 4), ("a", 5), ("d", 6) }
            .Select(w => groups.WriteAsync(w, CancellationToken.None)).ToArray();
        Assert.False(first.IsCompleted);

        database.FirstMayFinish.SetResult();
        var answers = await Task.WhenAll([first, .. queued]);
        Assert.Equal([10, 20, 30, 40, 50, 60], answers);
        // Alone while nothing else waited; then everyone queued, a player's later writes in the groups after, in order.
        Assert.Equal([["a1"], ["b2", "a3", "c4", "d6"], ["a5"]], database.Calls);
    }

    [Fact]
    public async Task AFailingGroupIsWrittenAgainOneByOneSoOnlyTheBadWriteFails()
    {
        var database = new FakeDatabase();
        await using var groups = Groups(database);
        var first = groups.WriteAsync(("a", 1), CancellationToken.None);
        await database.FirstEntered.Task;
        var good = groups.WriteAsync(("b", 2), CancellationToken.None);
        var bad = groups.WriteAsync(("c", -1), CancellationToken.None);
        var alsoGood = groups.WriteAsync(("d", 4), CancellationToken.None);
        using var gaveUp = new CancellationTokenSource();
        var abandoned = groups.WriteAsync(("e", 5), gaveUp.Token);
        var abandonedWhileHeld = groups.WriteAsync(("b", 7), gaveUp.Token); // b's first write is in the group
        await gaveUp.CancelAsync();

        database.FirstMayFinish.SetResult();
        var answers = await Task.WhenAll(first, good, alsoGood);
        Assert.Equal([10, 20, 40], answers);
        Assert.Equal("bad write c", (await Assert.ThrowsAsync<InvalidOperationException>(() => bad)).Message);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => abandoned);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => abandonedWhileHeld);
        // The callers that gave up while queued were never written.
        Assert.Equal([["a1"], ["b2", "c-1", "d4"], ["b2"], ["c-1"], ["d4"]], database.Calls);
    }

    [Fact]
    public async Task ClosingWritesWhatIsStillQueuedAndRefusesMore()
    {
        var database = new FakeDatabase();
        var groups = Groups(database);
        var writes = new[] { ("a", 1), ("b", 2), ("a", 3) }.Select(w => groups.WriteAsync(w, CancellationToken.None)).ToArray();
        var closing = groups.DisposeAsync().AsTask();
        Assert.Throws<ObjectDisposedException>(() => { _ = groups.WriteAsync(("c", 4), CancellationToken.None); });

        database.FirstMayFinish.SetResult();
        await closing;
        Assert.All(writes, w => Assert.True(w.IsCompletedSuccessfully));
        Assert.Equal([10, 20, 30], writes.Select(w => w.Result));
    }
}
