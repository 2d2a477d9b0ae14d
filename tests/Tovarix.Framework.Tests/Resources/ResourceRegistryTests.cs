/*
 * Checks that a registered audio clip can be made ahead of time on another thread and is then
 * handed out without being made again. Two events hold the factory at a known point, so the test
 * can look at the registry while the clip is half made instead of relying on timing.
 */
namespace Tovarix.Framework.Tests.Resources;

public sealed class ResourceRegistryTests
{
    /// <summary>
    /// Bounds both waits on the events, so a factory that never starts fails the test instead of
    /// hanging it.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    [Fact]
    public void AClipMadeAheadIsMadeOnceOffThisThreadAndLoadedWithoutMakingItAgain()
    {
        var registry = new ResourceRegistry();
        var made = new List<int>();
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        registry.RegisterAudio("Audio/Long", () =>
        {
            // Runs on a worker thread, so the list is locked; it records one thread id per run of
            // the factory.
            lock (made) made.Add(Environment.CurrentManagedThreadId);
            started.Set();
            release.Wait(Limit);
            return new AudioClip("Long", new float[4], 8000);
        });

        registry.PrepareAudio("Audio/Long");
        registry.PrepareAudio("Audio/Long");
        // Waiting on a task the pool has not begun may run it inline on the waiting thread; wait for the worker.
        Assert.True(started.Wait(Limit));
        // The factory is still held at release, so the clip has been started but cannot be ready
        // yet.
        Assert.False(registry.IsAudioReady("Audio/Long"));
        release.Set();
        var clip = registry.LoadAudio("Audio/Long");

        Assert.Equal("Long", clip?.Name);
        Assert.Same(clip, registry.LoadAudio("Audio/Long"));
        Assert.True(registry.IsAudioReady("Audio/Long"));
        // Assert.Single does two jobs: it proves that two prepares and two loads ran the factory
        // once, and it returns the thread id to compare.
        Assert.NotEqual(Environment.CurrentManagedThreadId, Assert.Single(made));
    }

    /// <summary>
    /// The first load already made the clip, so makes must still be 1 after the prepare. An unknown
    /// name is not an error: preparing it is ignored, it is never ready, and loading it gives null.
    /// </summary>
    [Fact]
    public void PreparingAClipNobodyRegisteredOrAlreadyLoadedDoesNothing()
    {
        var registry = new ResourceRegistry();
        var makes = 0;
        registry.RegisterAudio("Audio/Short", () => { makes++; return new AudioClip("Short", new float[4], 8000); });
        registry.LoadAudio("Audio/Short");

        registry.PrepareAudio("Audio/Short");
        registry.PrepareAudio("Audio/Missing");

        Assert.Equal(1, makes);
        Assert.False(registry.IsAudioReady("Audio/Missing"));
        Assert.Null(registry.LoadAudio("Audio/Missing"));
    }
}
