using Tovarix.Desktop.Hosting;

namespace Tovarix.Desktop.Tests.Hosting;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovarix-lock-test-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_folder_is_held_by_one_copy_at_a_time_and_free_again_when_it_ends()
    {
        using (var first = DataFolderLock.Take(_dir, out var problem))
        {
            Assert.Null(problem);
            Assert.False(first.HeldElsewhere);
            using var second = DataFolderLock.Take(_dir, out problem);
            Assert.True(second.HeldElsewhere);
            Assert.Null(problem);
        }
        using var third = DataFolderLock.Take(_dir, out _);
        Assert.False(third.HeldElsewhere);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
