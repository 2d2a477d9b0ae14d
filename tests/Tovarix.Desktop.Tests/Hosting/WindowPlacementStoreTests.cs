using Tovarix.Desktop.Hosting;
using Tovarix.TestKit;

namespace Tovarix.Desktop.Tests.Hosting;

public sealed class WindowPlacementStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void APlacementSurvivesTheNextStart()
    {
        var placement = new WindowPlacement { Width = 1200, Height = 900, X = 40, Y = 60, FullScreen = true };
        new WindowPlacementStore(_dir.Path, new DebugLog()).Save(placement);

        Assert.Equal(placement, new WindowPlacementStore(_dir.Path, new DebugLog()).Load());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    [InlineData("""{ "width": 0, "height": 900 }""")]
    [InlineData("""{ "width": 99999, "height": 900 }""")]
    public void AMissingBrokenOrImpossiblePlacementOpensTheDefaultWindow(string? content)
    {
        if (content is not null) File.WriteAllText(_dir.File(WindowPlacementStore.FileName), content);

        Assert.Null(new WindowPlacementStore(_dir.Path, new DebugLog()).Load());
    }
}
