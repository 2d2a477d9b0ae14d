using System.Threading.Channels;

namespace Tovarix.Services.Storage;

/// <summary>
/// Writes of one kind that arrive together go to the database as one statement in one transaction: under load
/// a commit, a round trip and a statement's triggers serve a whole group instead of one request. A few writers
/// take turns at the queue; each takes whatever has queued (at most <see cref="MaxGroup"/>), so a quiet server
/// writes each request at once and alone, as it would without the groups. Two writes with the same key (the
/// same player's rows) never share a group: the later waits for the next. No request is answered before the
/// commit that holds its write. When a group's statement fails, each of its writes is run again alone, so a bad
/// one fails by itself and the others are answered as if they had never met it.
/// </summary>
internal sealed class WriteGroups<TWrite, TAnswer> : IAsyncDisposable
{
    /// <summary>At most this many writes share a statement, so a long queue still answers its first ones soon.</summary>
    public const int MaxGroup = 128;

    private readonly Func<IReadOnlyList<TWrite>, Task<TAnswer[]>> _group;
    private readonly Func<TWrite, CancellationToken, Task<TAnswer>> _alone;
    private readonly Func<TWrite, string> _key;
    private readonly int _writers;
    private readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>();
    private readonly Lock _gate = new();
    private Task[]? _loops;

    /// <param name="group">Writes several in one transaction and answers each, in their order.</param>
    /// <param name="alone">Writes one, as the database would without groups.</param>
    /// <param name="key">Writes with the same key are never in one group.</param>
    /// <param name="writers">Groups written at the same time, each on its own connection.</param>
    public WriteGroups(Func<IReadOnlyList<TWrite>, Task<TAnswer[]>> group, Func<TWrite, CancellationToken, Task<TAnswer>> alone,
        Func<TWrite, string> key, int writers)
    {
        _group = group;
        _alone = alone;
        _key = key;
        _writers = writers;
    }

    public Task<TAnswer> WriteAsync(TWrite write, CancellationToken cancel)
    {
        var pending = new Pending(write, cancel);
        if (!_queue.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(WriteGroups<TWrite, TAnswer>));
        // Started at the first write, so an instance that never writes keeps no tasks.
        lock (_gate) _loops ??= Enumerable.Range(0, _writers).Select(_ => Task.Run(LoopAsync)).ToArray();
        return pending.Result.Task;
    }

    private async Task LoopAsync()
    {
        var group = new List<Pending>(MaxGroup);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        // Writes taken from the queue whose key was in the group already: first in the next one.
        var held = new List<Pending>();
        while (held.Count > 0 || await _queue.Reader.WaitToReadAsync())
        {
            for (var i = 0; i < held.Count && group.Count < MaxGroup; i++)
                if (held[i].TryCancel()) held.RemoveAt(i--);
                else if (keys.Add(_key(held[i].Write)))
                {
                    group.Add(held[i]);
                    held.RemoveAt(i--);
                }
            while (group.Count < MaxGroup && _queue.Reader.TryRead(out var pending))
            {
                if (pending.TryCancel()) continue;
                if (keys.Add(_key(pending.Write))) group.Add(pending);
                else held.Add(pending);
            }
            if (group.Count > 0) await WriteGroupAsync(group);
            group.Clear();
            keys.Clear();
        }
    }

    private async Task WriteGroupAsync(List<Pending> group)
    {
        if (group.Count == 1)
        {
            await WriteAloneAsync(group[0]);
            return;
        }
        TAnswer[] answers;
        try
        {
            answers = await _group(group.Select(p => p.Write).ToList());
        }
        catch (Exception)
        {
            // Nothing of the group was kept; one at a time, each meets only its own fault.
            foreach (var pending in group) await WriteAloneAsync(pending);
            return;
        }
        for (var i = 0; i < group.Count; i++) group[i].Result.TrySetResult(answers[i]);
    }

    private async Task WriteAloneAsync(Pending pending)
    {
        try
        {
            pending.Result.TrySetResult(await _alone(pending.Write, pending.Cancel));
        }
        catch (Exception e)
        {
            pending.Result.TrySetException(e);
        }
    }

    /// <summary>Writes everything queued, then stops.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        Task[]? loops;
        lock (_gate) loops = _loops;
        if (loops is not null) await Task.WhenAll(loops);
    }

    private sealed class Pending(TWrite write, CancellationToken cancel)
    {
        public TWrite Write { get; } = write;

        public CancellationToken Cancel { get; } = cancel;

        public TaskCompletionSource<TAnswer> Result { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>True, and the request answered as cancelled, when its caller gave up while it queued.</summary>
        public bool TryCancel() => Cancel.IsCancellationRequested && Result.TrySetCanceled(Cancel);
    }
}
