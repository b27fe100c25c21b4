/*
 * Gives a house advert its on-screen objects, on top of HouseAd, which keeps the loaded, shown and
 * destroyed states and raises the events. Interstitial reads the unit id from the settings and
 * returns a ShownAd for either form. Its view is built at the first Show that succeeds, then
 * switched on and off by Show and Hide until Destroy drops it. Loading is a separate step: the
 * banner stays transparent until LoadAd has succeeded, while the full-screen card does not look at
 * IsLoaded.
 */
using System.Numerics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Screens.Ads;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Screens;

/// <summary>How the game's own adverts look: a strip along the bottom edge, or a full-screen card with a close button.</summary>
public static class AdViews
{
    public static HouseAd Interstitial(AdsScript owner, bool fullScreen)
    {
        var ids = AdSettings.From(owner.App.Settings);
        return fullScreen ? new ShownAd(owner, ids.InterstitialUnitId, true) : new ShownAd(owner, ids.BannerUnitId, false);
    }

    /// <summary>A house advert with its objects on screen while shown.</summary>
    private sealed class ShownAd : HouseAd
    {
        private readonly AdsScript _owner;
        private readonly bool _full;
        private GameObject? _view;

        public ShownAd(AdsScript owner, string unit, bool full) : base(owner, unit)
        {
            _owner = owner;
            _full = full;
        }

        public override void Show()
        {
            base.Show();
            // The base leaves IsShown false on a destroyed advert; without this check a late Show
            // would build a new view after Destroy.
            if (!IsShown) return;
            _view ??= _full ? BuildFull() : BuildBanner();
            _view.SetActive(true);
            _view.SetAsLastSibling();
        }

        public override void Hide()
        {
            base.Hide();
            _view?.SetActive(false);
        }

        public override void Destroy()
        {
            base.Destroy();
            _view?.Destroy();
            _view = null;
        }

        private GameObject BuildBanner()
        {
            var app = _owner.App;
            var strip = Ui.Rect(app, "AdBanner", null, 640, 696, 1280, 48, Color32.Hex(0x101010, 235));
            strip.raycastTarget = true;
            var t = Strings.Of(app);
            Ui.Label(app, "AdBanner.Text", strip.gameObject, -80, 0, 900, 40, t["ad.banner"], 18, Ui.Gold);
            Ui.Label(app, "AdBanner.Tag", strip.gameObject, 590, 0, 60, 30, t["ad.tag"], 14, Color32.Hex(0x9E9E9E));
            // The banner does not cover anything until its advert has loaded.
            strip.gameObject.alpha = IsLoaded ? 1 : 0;
            // Covers a load that ends after the strip is built: shown 0.2 s after LoadAd, it stays
            // transparent for the remaining 0.4 s of LoadDelay. A failed load raises another event
            // and leaves it transparent.
            OnAdLoaded += () => strip.gameObject.alpha = 1;
            return strip.gameObject;
        }

        private GameObject BuildFull()
        {
            var app = _owner.App;
            var t = Strings.Of(app);
            var shade = Ui.Rect(app, "AdInterstitial", null, 640, 360, 1280, 720, Color32.Hex(0x000000, 200));
            shade.raycastTarget = true;
            var card = Ui.Panel(app, "AdInterstitial.Card", shade.gameObject, 0, 0, 720, 420);
            Ui.Label(app, "AdInterstitial.Title", card.gameObject, 0, -130, 640, 60, t["home.title"], 48, Ui.Gold, bold: true);
            Ui.Label(app, "AdInterstitial.Body", card.gameObject, 0, -30, 640, 100,
                t["ad.body"], 24);
            Ui.Rect(app, "AdInterstitial.Pip", card.gameObject, 0, 70, 60, 60, Color32.White, sprite: SpriteBook.Of(app).Get("suit:1"));
            // The button and Escape both run the base Close, which clears IsShown and raises
            // OnAdClosed; the card itself leaves the screen through Hide or Destroy.
            var close = Ui.Button(app, "AdInterstitial.Close", card.gameObject, 0, 160, 200, 56, t["ad.close"], Close, Ui.ButtonAlt, key: Key.Escape);
            close.hint = "Esc";
            Ui.Label(app, "AdInterstitial.Tag", card.gameObject, 320, -190, 60, 24, t["ad.tag"], 14, Color32.Hex(0x9E9E9E));
            shade.gameObject.transform.localPixels = new Vector2(640, 360);
            return shade.gameObject;
        }
    }
}
