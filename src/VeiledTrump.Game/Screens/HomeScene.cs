using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Game.Screens;

/// <summary>The home screen: asks the name once, switches sound, links to the store and social pages, starts play.</summary>
public sealed class HomeScene : SoundScreen
{
    public GameObject? playerIntroPanel;
    public InputField? nameInput;

    protected override void Awake()
    {
        var ads = GetComponent<AdsScript>();
        if (ads != null && ads.isActiveAndEnabled)
        {
            ads.RequestBanner(true);
            ads.RequestInterstitial();
        }
    }

    protected override void Start()
    {
        sound = App.Settings.GetInt("sound", 1);
        App.Platform.NeverSleep = true;
        ChangeSoundIcon();
    }


    public void StartPlay()
    {
        string name = App.Settings.GetString("name", "");
        if (string.IsNullOrEmpty(name)) Invoke(nameof(ActiveInfoSetUpPanel), 1f);
        else App.Scenes.LoadScene("SinglePlayScene");
    }

    public void ActiveInfoSetUpPanel()
    {
        playerIntroPanel?.SetActive(true);
        nameInput?.ActivateInputField();
    }

    public void SetPlayerName()
    {
        string text = nameInput?.text.Trim() ?? "";
        if (text.Length == 0)
        {
            nameInput?.ActivateInputField();
            return;
        }
        App.Settings.SetString("name", text);
        StartPlay();
    }

    public void RateGame() => App.Platform.OpenURL(ProductLinks.From(App.Settings).StorePage);

    public void FBGame() => App.Platform.OpenURL(ProductLinks.From(App.Settings).SocialPage);
}
