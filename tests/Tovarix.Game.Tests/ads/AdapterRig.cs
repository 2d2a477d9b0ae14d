namespace Tovarix.Game.Tests.Ads;

/// <summary>One adapter in a headless scene with the main-thread queue; its log lines read without the class name.</summary>
internal sealed class AdapterRig<T> : IDisposable where T : AdAdapter, new()
{
    public AdapterRig()
    {
        GameHost.ResetStatics();
        Host = new HeadlessHost();
        Host.Scene.CreateObject(nameof(ThreadSaveExecutor)).AddComponent<ThreadSaveExecutor>();
        Adapter = Host.Scene.CreateObject(typeof(T).Name).AddComponent<T>();
        Adapter.AndroidPlacements = new Placements { Interstitial = "inter-1", Rewarded = "video-1", Banner = "strip-1" };
    }

    public HeadlessHost Host { get; }
    public T Adapter { get; }

    /// <summary>The adapter's event lines so far, each without the leading class name and full stop.</summary>
    public List<string> Lines()
    {
        var prefix = typeof(T).Name + ".";
        return Host.Messages.Where(m => m.Kind == LogKind.Info && m.Text.StartsWith(prefix, StringComparison.Ordinal))
            .Select(m => m.Text[prefix.Length..]).ToList();
    }

    /// <summary>Lines written since the last call.</summary>
    public List<string> NewLines()
    {
        var all = Lines();
        var fresh = all.Skip(_seen).ToList();
        _seen = all.Count;
        return fresh;
    }

    private int _seen;

    /// <summary>Starts a rewarded showing whose payouts land in the returned list.</summary>
    public List<(string Provider, string Type, float Amount, int Thread)> ShowRewarded()
    {
        var paid = new List<(string, string, float, int)>();
        Adapter.ShowRewarded((p, t, a) => paid.Add((p, t, a, Environment.CurrentManagedThreadId)));
        return paid;
    }

    public static void OnOtherThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameHost.ResetStatics();
    }
}
