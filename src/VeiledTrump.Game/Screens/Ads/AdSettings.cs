using VeiledTrump.Engine.Services;

namespace VeiledTrump.Game.Screens.Ads;

/// <summary>The advert unit ids and the test device id: product values, kept in settings with these defaults.</summary>
public sealed record AdSettings(string BannerUnitId, string InterstitialUnitId, string TestDeviceId)
{
    public const string DefaultBannerUnitId = "house/banner-home";
    public const string DefaultInterstitialUnitId = "house/interstitial-table";
    public const string DefaultTestDeviceId = "desktop-test-device";

    public static AdSettings From(ISettingsStore store) => new(
        store.GetString("ads.bannerUnitId", DefaultBannerUnitId),
        store.GetString("ads.interstitialUnitId", DefaultInterstitialUnitId),
        store.GetString("ads.testDeviceId", DefaultTestDeviceId));
}
