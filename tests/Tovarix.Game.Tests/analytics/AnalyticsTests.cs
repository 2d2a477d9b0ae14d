/*
 * Tests the analytics path from the static AnalyticsManager through its sinks to a local file or a
 * web service. Some tests use recording sinks to check the events themselves; others cover the
 * rotating file, the queue that is kept on disk, and the sender that posts the queue in batches. A
 * restart is played by building a second queue or sink over the same folder. The manager's sinks
 * and the game's clock are static, so they are set up and cleared around each test.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tovarix.Game.Tests.Analytics;

public sealed class AnalyticsTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly DebugLog _log = new();
    private readonly List<LogMessage> _messages = new();

    public AnalyticsTests()
    {
        GameHost.ResetStatics();
        // A fixed clock lets event times be compared as exact text.
        TimeHelper.Clock = new ManualWallClock(GameHost.DefaultStart);
        _log.MessageLogged += _messages.Add;
    }

    public void Dispose()
    {
        // The list is static and would outlive the test, leaving later events to a sink whose
        // folder is deleted below.
        AnalyticsManager.Sinks = [];
        GameHost.ResetStatics();
        _dir.Dispose();
    }

    /// <summary>
    /// Each row pairs a label, which the switch in the test must know, with the expected shape of
    /// the event. A row without its own case sends nothing and fails the comparison.
    /// </summary>
    public static TheoryData<string, string> Vocabulary => new()
    {
        { "Event(name)", "Shared()" },
        { "Event(name, p, v)", "Shared(Level=3)" },
        { "Event(name, p1, v1, p2, v2)", "Shared(A=x, B=2.5)" },
        { "AdStarted", "AdStarted(Provider=House)" },
        { "AdCompleted", "AdCompleted(Provider=House, Placement=?)" },
        { "OpenURL", "OpenURL(URL=https://example.org/a)" },
    };

    [Theory]
    [MemberData(nameof(Vocabulary))]
    public void EveryEventReachesBothSinksInOrderWithItsParametersInOrder(string call, string expected)
    {
        var first = new RecordingSink();
        var second = new RecordingSink();
        AnalyticsManager.Sinks = [first, second];

        switch (call)
        {
            case "Event(name)": AnalyticsManager.Event("Shared"); break;
            case "Event(name, p, v)": AnalyticsManager.Event("Shared", "Level", 3); break;
            case "Event(name, p1, v1, p2, v2)": AnalyticsManager.Event("Shared", "A", "x", "B", 2.5); break;
            case "AdStarted": AnalyticsManager.AdStarted("House"); break;
            case "AdCompleted": AnalyticsManager.AdCompleted("House", "?"); break;
            case "OpenURL": AnalyticsManager.OpenURL("https://example.org/a"); break;
        }

        // One call gives exactly one event, written as its name and then its parameters in the
        // order they were passed.
        Assert.Equal([expected], first.Events.Select(RecordingSink.Shape));
        // Both sinks get the same object, not equal copies, so a sink that changed an event would
        // change it for the others.
        Assert.Same(first.Events[0], second.Events[0]);
    }

    [Fact]
    public void OpenURLAndThePanelSOwnEventAreTheSameEvent()
    {
        var sink = new RecordingSink();
        AnalyticsManager.Sinks = [sink];

        AnalyticsManager.OpenURL("https://example.org/game");
        AnalyticsManager.Event("OpenURL", "URL", "https://example.org/game");

        // The JSON includes the time, which matches only because the clock stands still.
        Assert.Equal(sink.Events[0].ToJson(), sink.Events[1].ToJson());
    }

    [Fact]
    public void AFaultInASinkReachesTheCaller()
    {
        AnalyticsManager.Sinks = [new FaultySink()];

        // The manager does not catch what a sink throws, so a sink that can fail in normal use has
        // to deal with that itself.
        Assert.Throws<InvalidOperationException>(() => AnalyticsManager.Event("Anything"));
    }

    [Fact]
    public void ThePlayerSFileHasOneLinePerEventAndIsRotatedAtItsLimit()
    {
        // A link line here takes a little over 90 bytes, so 400 bytes hold four of them and the
        // ten below must cause rotation.
        var sink = new JsonLinesAnalyticsSink(_dir.Path, _log, maxBytes: 400);
        AnalyticsManager.Sinks = [sink];

        AnalyticsManager.AdCompleted("House", "?");
        var line = File.ReadAllLines(sink.FilePath).Single();
        using (var doc = JsonDocument.Parse(line))
        {
            Assert.Equal("2026-06-01T12:00:00.000Z", doc.RootElement.GetProperty("time").GetString());
            Assert.Equal("AdCompleted", doc.RootElement.GetProperty("name").GetString());
            Assert.Equal(["Provider", "Placement"], doc.RootElement.GetProperty("params").EnumerateObject().Select(p => p.Name));
        }

        for (var i = 0; i < 10; i++) AnalyticsManager.OpenURL("https://example.org/" + i);

        Assert.True(new FileInfo(sink.FilePath).Length <= 400);
        Assert.True(File.Exists(sink.FilePath + ".1"));
        // The newest event is in the current file and not in the ".1" file, so rotation makes room
        // before a line is written, not after.
        Assert.EndsWith("https://example.org/9\"}}", File.ReadAllLines(sink.FilePath).Last());
        // Rotation is ordinary work and logs nothing.
        Assert.Empty(_messages);
    }

    [Fact]
    public void TheQueueSurvivesARestartAndDropsItsOldestEventsWithACount()
    {
        var queue = new AnalyticsQueue(_dir.Path, _log, capacity: 3);
        // Events 1 and 2 are pushed out by 4 and 5, which leaves 3, 4 and 5 and a dropped count of
        // 2.
        for (var i = 1; i <= 5; i++) queue.Enqueue(Event(i));

        // Reads what the first queue left on disk. That queue is never closed, so each change must
        // already have been written.
        var restarted = new AnalyticsQueue(_dir.Path, _log, capacity: 3);

        var (events, dropped) = restarted.Peek(10);
        Assert.Equal(["N(I=3)", "N(I=4)", "N(I=5)"], events.Select(RecordingSink.Shape));
        Assert.Equal(2, dropped);
        // Takes off the two oldest events together with the dropped count that was reported with
        // them.
        restarted.Remove(events.Take(2).ToArray(), dropped);
        // A third queue shows that the removal and the cleared count reached the disk as well.
        var (left, droppedLeft) = new AnalyticsQueue(_dir.Path, _log, capacity: 3).Peek(10);
        Assert.Equal(["N(I=5)"], left.Select(RecordingSink.Shape));
        Assert.Equal(0, droppedLeft);
    }

    [Fact]
    public void ATornLastLineAfterACrashCountsAsDropped()
    {
        var queue = new AnalyticsQueue(_dir.Path, _log);
        queue.Enqueue(Event(1));
        // A line cut off in the middle, with no line end, as a crash during a write would leave
        // it.
        File.AppendAllText(queue.FilePath!, "{\"time\":\"2026-06");

        var (events, dropped) = new AnalyticsQueue(_dir.Path, _log).Peek(10);

        Assert.Single(events);
        Assert.Equal(1, dropped);
    }

    [Fact]
    public async Task EventsWaitWhileTheServicesAreAwayAndGoOutInOrderWhenTheyAnswer()
    {
        // Captured by the request handler, so changing it switches the server's answer while it
        // keeps running.
        var away = true;
        var batches = new List<JsonDocument>();
        using var server = new TestWebServer(app => app.MapPost("/v1/analytics/events", async (HttpContext context) =>
        {
            // Refused batches are not stored, so the list holds only what the server accepted.
            if (away) return Results.StatusCode(503);
            batches.Add(await JsonDocument.ParseAsync(context.Request.Body));
            return Results.Ok();
        }));
        var sink = new ServiceAnalyticsSink(new AnalyticsQueue(_dir.Path, _log, capacity: 60, Inline), new HttpAnalyticsIngest(server.Address), _log, Inline);

        for (var i = 1; i <= 70; i++)
        {
            sink.Send(Event(i));
            // Each flush is waited for, so every event meets a 503 before the next one is sent.
            await sink.Flush().WaitAsync(LocalPeerLimit);
        }
        // Of 70 events the queue keeps its capacity of 60, so events 1 to 10 are dropped.
        Assert.Equal(60, sink.Queue.Count);
        // Repeated failures give one warning, not one for each attempt.
        Assert.Single(_messages, m => m.Kind == LogKind.Warning);

        // The game restarts, and the services are back.
        away = false;
        var restarted = new ServiceAnalyticsSink(new AnalyticsQueue(_dir.Path, _log, capacity: 60, Inline), new HttpAnalyticsIngest(server.Address), _log, Inline);
        await restarted.Flush().WaitAsync(LocalPeerLimit);

        Assert.Equal(0, restarted.Queue.Count);
        // The 60 waiting events leave in a full batch of 50 and a rest of 10, both within one
        // flush.
        Assert.Equal([50, 10], batches.Select(b => b.RootElement.GetProperty("events").GetArrayLength()));
        // The first batch carries the whole dropped count and the second carries zero, so the
        // service does not count the loss twice.
        Assert.Equal(10, batches[0].RootElement.GetProperty("dropped").GetInt64());
        Assert.Equal(0, batches[1].RootElement.GetProperty("dropped").GetInt64());
        var order = batches.SelectMany(b => b.RootElement.GetProperty("events").EnumerateArray())
            .Select(e => e.GetProperty("params").GetProperty("I").GetInt64());
        // Events 11 to 70, oldest first, across both batches.
        Assert.Equal(Enumerable.Range(11, 60).Select(i => (long)i), order);
        // A fresh queue finds nothing on disk, so events that were sent do not return after a
        // restart.
        Assert.Equal(0, new AnalyticsQueue(_dir.Path, _log).Count);
    }

    [Fact]
    public async Task AServerThatRefusesTheConnectionCostsAWarningNotAnException()
    {
        using var closed = new ClosedPort();
        var sink = new ServiceAnalyticsSink(new AnalyticsQueue(_dir.Path, _log, toMainThread: Inline),
            new HttpAnalyticsIngest(closed.Url), _log, Inline);

        sink.Send(Event(1));
        await sink.Flush().WaitAsync(LocalPeerLimit);

        // The event stays queued for a later attempt.
        Assert.Equal(1, sink.Queue.Count);
        Assert.Contains(_messages, m => m.Kind == LogKind.Warning && m.Text.StartsWith("ServiceAnalyticsSink:"));
    }

    [Fact]
    public void TheSendersWarningJoinsTheGamesLogOnTheMainThread()
    {
        using var game = new GameHost();
        var log = game.Host.Log;
        using var closed = new ClosedPort();
        // No Inline is passed here, unlike in the tests above, so the log lines take the default
        // route to the main thread.
        var sink = new ServiceAnalyticsSink(new AnalyticsQueue(null, log), new HttpAnalyticsIngest(closed.Url), log);

        sink.Send(Event(1));
        // Waited for in place: an await could go on on another thread, and the frame runs on this one only.
        OnThisThread.Wait(sink.Flush(), LocalPeerLimit);
        // The send is over but its warning is still held back; the frame below delivers it.
        Assert.DoesNotContain(game.Host.Messages, m => m.Text.StartsWith("ServiceAnalyticsSink:"));
        game.Frame();

        Assert.Contains(game.Host.Messages, m => m.Kind == LogKind.Warning && m.Text.StartsWith("ServiceAnalyticsSink:"));
    }

    [Fact]
    public void TheGameReportsToTheSinksItWasGivenAndToNoneWithoutThem()
    {
        var sink = new RecordingSink();
        using (var game = new GameHost(analytics: [sink]))
        {
            AnalyticsManager.AdCompleted("House", "?");
            Assert.Equal(["AdCompleted(Provider=House, Placement=?)"], sink.Events.Select(RecordingSink.Shape));
        }
        using (new GameHost())
        {
            AnalyticsManager.AdCompleted("House", "?");
        }
        // Still one event: the second game was given no sinks, and the first game's sink did not
        // carry over to it.
        Assert.Single(sink.Events);
    }

    // A bound against a hang only: a send to a local server may be slow on a loaded machine, never this slow.
    private static readonly TimeSpan LocalPeerLimit = TimeSpan.FromMinutes(1);

    // The sender's lines are written where they happen, so the test can read them once the send is over.
    private static void Inline(Action line) => line();

    /// <summary>
    /// The number ends up in the shape, so Event(3) reads "N(I=3)" and shows which events survived
    /// and in what order.
    /// </summary>
    private static AnalyticsEvent Event(int i) => new(GameHost.DefaultStart, "N", [new("I", (long)i)]);

    private sealed class FaultySink : IAnalyticsSink
    {
        public void Send(AnalyticsEvent analyticsEvent) => throw new InvalidOperationException("a bug");
    }

    /// <summary>
    /// The rows are lines a queue file may hold but cannot use. A malformed dropped record, with
    /// text or a negative number, adds nothing to the count; an event line with half of a surrogate
    /// pair or a name that is not text counts as one lost event.
    /// </summary>
    [Theory]
    [InlineData("{\"dropped\":\"many\"}", 0)]
    [InlineData("{\"dropped\":-5}", 0)]
    [InlineData("{\"time\":\"2026-01-01T00:00:00.000Z\",\"name\":\"\\ud800\",\"params\":{}}", 1)]
    [InlineData("{\"time\":\"2026-01-01T00:00:00.000Z\",\"name\":\"A\",\"params\":{\"\\udfff\":1}}", 1)]
    [InlineData("{\"time\":\"2026-01-01T00:00:00.000Z\",\"name\":7,\"params\":{}}", 1)]
    public void ABadQueueLineIsDroppedAndCountedWhileTheRestLoads(string line, long counted)
    {
        var good = new AnalyticsEvent(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), "AdCompleted", []).ToJson();
        // The bad line stands between two good ones, so loading has to go on past it.
        File.WriteAllText(Path.Combine(_dir.Path, AnalyticsQueue.FileName), $"{good}\n{line}\n{good}\n");

        var queue = new AnalyticsQueue(_dir.Path, _log);

        Assert.Equal(2, queue.Count);
        Assert.Equal(counted, queue.Dropped);
        // Both neighbours come back exactly as they were written.
        Assert.All(queue.Peek(10).Events, e => Assert.Equal(good, e.ToJson()));
    }
}
