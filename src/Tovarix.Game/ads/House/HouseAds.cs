using static Tovarix.Game.SceneKit;

namespace Tovarix.Game;

/// <summary>Puts the house network into the scene: the network, its screen, and the three adapters running on it.</summary>
internal static class HouseAds
{
    public static HouseAdNetwork Build(GameObject root, GameObject systems, AdManager manager, Engine engine, TouchSlider slider,
        ScreenManager screenManager, HouseAdSettings settings, IRemoteConfig? remoteConfig)
    {
        var network = Node(systems, "HouseAdNetwork").AddComponent<HouseAdNetwork>();
        network.Settings = settings;
        // Only fetches that complete after this call are applied; until then the settings passed
        // in hold.
        if (remoteConfig is not null) network.ListenTo(remoteConfig);
        network.Screen = HouseAdScreen.Build(root, engine, slider, screenManager, settings);

        var placements = new Placements { Interstitial = "house-interstitial", Rewarded = "house-rewarded", Banner = "house-banner" };

        var adMob = Node(systems, nameof(AdapterAdMob)).AddComponent<AdapterAdMob>();
        adMob.Sdk = new HouseAdMobSdk(network, engine.DeviceSettings, () => engine.ShowComment("%SaveFailed%"));
        adMob.AndroidPlacements = placements;

        var ironSource = Node(systems, nameof(AdapterIronSource)).AddComponent<AdapterIronSource>();
        ironSource.Agent = new HouseIronSourceAgent(network);
        ironSource.AndroidKey = "house-app";

        var yandex = Node(systems, nameof(AdapterYandexAds)).AddComponent<AdapterYandexAds>();
        yandex.Sdk = new HouseYandexSdk(network);
        yandex.AndroidPlacements = placements;
        // The banner strip is as wide as the portrait column, at most the window.
        yandex.SafeAreaWidth = () => Math.Min(engine.Runtime.ScreenWidth, ColumnPixels(engine));

        manager.Adapters.AddRange(new AdAdapter[] { adMob, ironSource, yandex });
        return network;
    }

    /// <summary>
    /// Column width in window pixels. Without a main camera it falls back to the window's width,
    /// which leaves the caller's minimum at the full window.
    /// </summary>
    private static float ColumnPixels(Engine engine) =>
        Camera.Main(engine.Scene) is { } camera ? MainScene.ColumnWidth * camera.PixelsPerUnit : engine.Runtime.ScreenWidth;
}
