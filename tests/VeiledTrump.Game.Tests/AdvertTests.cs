/*
 * Follows the advert code at a game table through requesting, loading, showing, closing and
 * failing. AdsScript owns the current interstitial and banner, and a load finishes only after
 * HouseAd.LoadDelay of run time. The tests therefore call RunFor between a request and what
 * depends on it. Log lines are compared word for word, so changing a message or the order of
 * events breaks these tests.
 */
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Screens.Ads;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

public sealed class AdvertTests
{
    /// <summary>
    /// The caller owns the returned app and must dispose it, which the tests do with a using block.
    /// </summary>
    private static (HeadlessApp t, AdsScript ads) Table()
    {
        var t = TableSetup.Quiet();
        return (t, t.Panels.GetComponent<AdsScript>()!);
    }

    [Fact]
    public void The_first_call_only_requests_an_interstitial_and_a_later_one_shows_it()
    {
        var (t, ads) = Table();
        using (t)
        {
            // With no advert yet, this call creates one and starts its load, then logs that it is
            // not ready.
            ads.ShowInterstitial();
            var ad = ads.interstitial!;
            Assert.NotNull(ad);
            Assert.Equal(AdSettings.DefaultInterstitialUnitId, ad.UnitId);
            Assert.Equal(new[] { AdSettings.DefaultTestDeviceId }, ad.Request!.TestDevices);
            Assert.False(ad.IsShown);
            Assert.Equal(new[] { "Interstitial is not ready yet." }, t.Log.Lines);

            ads.ShowInterstitial(); // still loading
            // A second call during the load keeps the pending advert instead of starting another.
            Assert.Same(ad, ads.interstitial);
            // The extra 0.05 s makes sure the clock is past the delay and not just at its edge.
            t.RunFor(HouseAd.LoadDelay + 0.05);
            ads.ShowInterstitial();
            Assert.True(ad.IsShown);
            Assert.True(t.Find("AdInterstitial").activeInHierarchy);
            // The opened event is logged before the "SHOWINGGGGG" line. The whole log is compared,
            // so any additional line fails the test.
            Assert.Equal(new[]
            {
                "Interstitial is not ready yet.", "Interstitial is not ready yet.", "HandleInterstitialLoaded event received.",
                "HandleInterstitialOpened event received", "Interstitial SHOWINGGGGG.",
            }, t.Log.Lines);
        }
    }

    [Fact]
    public void An_interstitial_closed_by_the_player_is_replaced_at_once()
    {
        var (t, ads) = Table();
        using (t)
        {
            ads.RequestInterstitial();
            t.RunFor(HouseAd.LoadDelay + 0.05);
            var first = ads.interstitial!;
            ads.ShowInterstitial();
            t.Click("AdInterstitial.Close");
            Assert.True(first.IsDestroyed);
            // Closing destroys the shown advert and requests its successor straight away, so the
            // next one can load before it is needed.
            Assert.NotSame(first, ads.interstitial);
            Assert.False(ads.interstitial!.IsDestroyed);
            Assert.Contains("HandleInterstitialClosed event received", t.Log.Lines);
            t.RunFor(HouseAd.LoadDelay + 0.05);
            // The replacement goes through the full load delay of its own before it counts as
            // loaded.
            Assert.True(ads.interstitial.IsLoadedAd());
        }
    }

    [Fact]
    public void After_a_failed_load_later_calls_request_nothing_new()
    {
        var (t, ads) = Table();
        using (t)
        {
            ads.ShowInterstitial();
            var ad = ads.interstitial!;
            // Set while the load is still pending, and the load that is already under way fails
            // with this message.
            ad.FailNextLoads = "no fill";
            t.RunFor(HouseAd.LoadDelay + 0.05);
            Assert.True(ad.IsDestroyed);
            Assert.Contains("HandleInterstitialFailedToLoad event received with message: no fill", t.Log.Lines);
            // Marks the end of the log so far, so that Skip leaves only the lines of the two calls
            // below.
            int before = t.Log.Lines.Count;
            ads.ShowInterstitial();
            ads.ShowInterstitial();
            // The destroyed advert stays in the field, so later calls find one that is not ready
            // and do not create another.
            Assert.Same(ad, ads.interstitial);
            Assert.Equal(new[] { "Interstitial is not ready yet.", "Interstitial is not ready yet." }, t.Log.Lines.Skip(before));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_banner_is_the_same_screen_wide_strip_at_the_bottom_whether_smart_or_not(bool smart)
    {
        var (t, ads) = Table();
        using (t)
        {
            ads.InitAds(smart);
            Assert.True(ads.bannerView!.IsShown);
            Assert.Equal(AdSettings.DefaultBannerUnitId, ads.bannerView.UnitId);
            var strip = t.Find("AdBanner");
            var r = Engine.UI.UiEventSystem.RectOf(strip);
            // The strip starts at the left edge, is 1280 wide and ends at 720, the bottom of the
            // screen, with either setting.
            Assert.Equal((0f, 1280f, 720f), (r.X, r.Width, r.Bottom));
            // InitAds requests an interstitial along with the banner.
            Assert.NotNull(ads.interstitial);
            t.RunFor(HouseAd.LoadDelay + 0.05);
            // The banner is already shown before this event, which comes only after the load
            // delay.
            Assert.Contains("HandleAdLoaded event received.", t.Log.Lines);
            ads.HideBanner();
            Assert.False(strip.activeSelf);
        }
    }
}
