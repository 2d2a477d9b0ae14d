namespace Tovarix.Game.Tests.Ads;

/// <summary>An adapter whose readiness a test sets, which records what it was asked in a shared list.</summary>
public sealed class ScriptedAdapter : AdAdapter
{
    public string? Name;
    public bool Interstitial, Rewarded, Banner;
    public List<string> Calls = new();

    public override string? ProviderName => Name;

    public override void Initialize() => Calls.Add(Name + ".Initialize");

    public override bool IsReadyInterstitial()
    {
        Calls.Add(Name + ".IsReadyInterstitial");
        return Interstitial;
    }

    public override bool IsReadyRewarded()
    {
        Calls.Add(Name + ".IsReadyRewarded");
        return Rewarded;
    }

    public override bool IsReadyBanner() => Banner;

    public override void ShowInterstitial() => Calls.Add(Name + ".ShowInterstitial");

    public override void ShowRewarded(Action<string, string, float>? rewardAction)
    {
        Calls.Add(Name + ".ShowRewarded");
        base.ShowRewarded(rewardAction);
    }

    public override void ShowBanner() => Calls.Add(Name + ".ShowBanner");

    public override void HideBanner() => Calls.Add(Name + ".HideBanner");

    /// <summary>What the network's reward notification would do.</summary>
    public void Earn(string type, float amount) => GiveReward(type, amount);
}

/// <summary>An adapter that overrides nothing of the contract.</summary>
public sealed class BareAdapter : AdAdapter
{
}

/// <summary>
/// A headless scene with the main-thread queue and an ad manager over scripted adapters, named as the
/// networks are. The manager starts at the first frame.
/// </summary>
internal sealed class AdRig : IDisposable
{
    public AdRig(params string?[] providers)
    {
        GameHost.ResetStatics();
        Host = new HeadlessHost();
        Host.Scene.CreateObject(nameof(ThreadSaveExecutor)).AddComponent<ThreadSaveExecutor>();
        ManagerObject = Host.Scene.CreateObject("AdManager");
        Manager = ManagerObject.AddComponent<AdManager>();
        Manager.FetchRemoteConfig = false;
        foreach (var name in providers) Add(name);
    }

    public HeadlessHost Host { get; }
    public GameObject ManagerObject { get; }
    public AdManager Manager { get; }
    public List<string> Calls { get; } = new();
    public List<ScriptedAdapter> Adapters { get; } = new();

    public ScriptedAdapter Add(string? name)
    {
        var adapter = ManagerObject.AddChild("Adapter" + Adapters.Count).AddComponent<ScriptedAdapter>();
        adapter.Name = name;
        adapter.Calls = Calls;
        Adapters.Add(adapter);
        Manager.Adapters.Add(adapter);
        return adapter;
    }

    public ScriptedAdapter this[string name] => Adapters.First(a => a.Name == name);

    /// <summary>The ad lines of the log: information and warning texts, in order.</summary>
    public List<string> Lines(string? prefix = null) => Host.Messages
        .Where(m => m.Kind is LogKind.Info or LogKind.Warning)
        .Select(m => m.Text)
        .Where(t => prefix is null || t.StartsWith(prefix, StringComparison.Ordinal))
        .ToList();

    public void Dispose()
    {
        Host.Dispose();
        GameHost.ResetStatics();
    }
}
