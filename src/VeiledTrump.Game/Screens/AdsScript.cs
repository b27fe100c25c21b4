/*
 * Runs the life of two adverts for one screen. InitAds requests both: the banner is shown at once,
 * while the interstitial loads quietly until ShowInterstitial finds it ready. Each request creates
 * the advert, subscribes the handlers and only then starts the load. Closing an interstitial
 * destroys it and requests the next, so one is already loading for the following show; the other
 * handlers mostly just log.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Screens.Ads;

namespace VeiledTrump.Game.Screens;

/// <summary>Connects a screen to adverts: a banner at the bottom of the home screen and a full-screen advert at the table.</summary>
public sealed class AdsScript : Component
{
    public HouseAd? bannerView;
    public HouseAd? interstitial;

    /// <summary>Makes the objects that show an advert; supplied by the screen that owns this component.</summary>
    public Func<AdsScript, bool, HouseAd>? createView;

    public void InitAds(bool smart)
    {
        RequestBanner(smart);
        RequestInterstitial();
    }

    public void RequestBanner(bool smart)
    {
        var ids = AdSettings.From(App.Settings);
        // The banner is screen-wide at the bottom edge whether or not a smart size is asked for.
        bannerView = createView?.Invoke(this, false) ?? new HouseAd(this, ids.BannerUnitId);
        bannerView.OnAdLoaded += HandleAdLoaded;
        bannerView.OnAdFailedToLoad += HandleAdFailedToLoad;
        // Subscribing has to come before Show, which raises OnAdOpening during the call itself.
        bannerView.OnAdOpening += HandleAdOpened;
        bannerView.OnAdClosed += HandleAdClosed;
        bannerView.OnAdLeavingApplication += HandleAdLeftApplication;
        bannerView.LoadAd(createAdRequest());
        // Show does not wait for the load; it only refuses a destroyed advert. The view from
        // AdViews stays transparent until OnAdLoaded.
        bannerView.Show();
    }

    public void HideBanner() => bannerView?.Hide();

    public void RequestInterstitial()
    {
        var ids = AdSettings.From(App.Settings);
        interstitial = createView?.Invoke(this, true) ?? new HouseAd(this, ids.InterstitialUnitId);
        interstitial.OnAdLoaded += HandleInterstitialLoaded;
        interstitial.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.OnAdOpening += HandleInterstitialOpened;
        interstitial.OnAdClosed += HandleInterstitialClosed;
        interstitial.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        // The load completes after HouseAd.LoadDelay, 0.6 seconds, so a ShowInterstitial call
        // straight after this one only logs that it is not ready.
        interstitial.LoadAd(createAdRequest());
    }

    public AdRequest createAdRequest() => new() { TestDevices = new[] { AdSettings.From(App.Settings).TestDeviceId } };

    public void ShowInterstitial()
    {
        if (interstitial != null && interstitial.IsLoadedAd())
        {
            interstitial.Show();
            App.Log.Log("Interstitial SHOWINGGGGG.");
        }
        else if (interstitial != null) App.Log.Log("Interstitial is not ready yet.");
        else
        {
            // With nothing requested yet, this call only starts a load; a later call can show the
            // result.
            RequestInterstitial();
            App.Log.Log("Interstitial is not ready yet.");
        }
    }

    public void HandleAdLoaded() => App.Log.Log("HandleAdLoaded event received.");
    public void HandleAdFailedToLoad(string message) => App.Log.Log("HandleFailedToReceiveAd event received with message: " + message);
    public void HandleAdOpened() => App.Log.Log("HandleAdOpened event received");
    public void HandleAdClosed() => App.Log.Log("HandleAdClosed event received");
    public void HandleAdLeftApplication() => App.Log.Log("HandleAdLeftApplication event received");
    public void HandleInterstitialLoaded() => App.Log.Log("HandleInterstitialLoaded event received.");

    public void HandleInterstitialFailedToLoad(string message)
    {
        App.Log.Log("HandleInterstitialFailedToLoad event received with message: " + message);
        interstitial?.Destroy();
    }

    public void HandleInterstitialOpened() => App.Log.Log("HandleInterstitialOpened event received");

    public void HandleInterstitialClosed()
    {
        App.Log.Log("HandleInterstitialClosed event received");
        // The old advert must go before the request below overwrites the field, since its view is
        // removed through this reference.
        interstitial?.Destroy();
        RequestInterstitial();
    }

    public void HandleInterstitialLeftApplication() => App.Log.Log("HandleInterstitialLeftApplication event received");
}
