/*
 * Checks which analytics sinks the desktop host builds: the service's sink before the JSON lines
 * one, or none with NoAnalytics.
 */
using Tovarix.Desktop.Hosting;
using Tovarix.Game;
using Tovarix.TestKit;

namespace Tovarix.Desktop.Tests.Hosting;

public class AnalyticsSinksTests
{
    [Fact]
    public void EventsGoToTheServicesQueueThenThePlayersFileAndNowhereWithNoAnalytics()
    {
        using var dir = new TempFolder();
        var log = new DebugLog();

        var sinks = DesktopHost.AnalyticsSinks(new DesktopOptions(), dir.Path, log, ingest: null);
        var none = DesktopHost.AnalyticsSinks(new DesktopOptions { NoAnalytics = true }, dir.Path, log, ingest: null);

        Assert.Collection(sinks, s => Assert.IsType<ServiceAnalyticsSink>(s), s => Assert.IsType<JsonLinesAnalyticsSink>(s));
        Assert.Empty(none);
        // Building the sinks leaves the folder empty, so neither may create its file before there
        // is something to write.
        Assert.Empty(dir.FileNames());
    }
}
