using System.Globalization;
using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Single;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Screens;

/// <summary>The home screen: asks the name once, switches sound, links to the store and social pages, starts play.</summary>
public sealed class HomeScene : SoundScreen
{
    public const string NameNeeded = "Type a name first";
    public const string NameTooLong = "A name has at most 16 characters";
    public const string NoStorePage = "No store page is set up yet";
    public const string NoSocialPage = "No community page is set up yet";

    public GameObject? playerIntroPanel;
    public InputField? nameInput;

    /// <summary>The name panel's line under the field that says why a name was not taken.</summary>
    public Text? nameNote;

    /// <summary>A short line on the screen itself (a link that has no address yet).</summary>
    public Text? screenNote;

    /// <summary>The prompt that asks before the game closes.</summary>
    public GameObject? quitPanel;

    private double _screenNoteUntil = -1;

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
        if (App.Services.Get<SavedGame>() is { OfferNext: true } saved)
        {
            saved.OfferNext = false;
            StartPlay();
        }
    }


    public void StartPlay()
    {
        string name = App.Settings.GetString("name", "");
        if (string.IsNullOrEmpty(name)) Invoke(nameof(ActiveInfoSetUpPanel), 1f);
        else if (App.Services.Get<SavedGame>() is { Exists: true } saved && resumePanel != null)
        {
            if (resumeText != null && saved.TryLoad(out var s))
                resumeText.text = Strings.Of(App).Format("resume.text", s.Group1Score, s.Group2Score, s.HandNumber + 1);
            // One dialog at a time.
            CancelName();
            quitPanel?.SetActive(false);
            resumePanel.SetActive(true);
        }
        else App.Scenes.LoadScene("SinglePlayScene");
    }

    /// <summary>The saved game's line on the home screen's Resume button.</summary>
    public static string SavedLine(SavedGame.Snapshot s, Strings t) => t.Format("home.savedLine", s.Group1Score, s.Group2Score, s.HandNumber + 1);

    /// <summary>What the name panel goes on to once a name is given (Play, Resume or New game).</summary>
    private Action? _afterName;

    /// <summary>Asks for the name first when none is stored; true when it did.</summary>
    private bool NeedsName(Action then)
    {
        if (!string.IsNullOrEmpty(App.Settings.GetString("name", ""))) return false;
        _afterName = then;
        ActiveInfoSetUpPanel();
        return true;
    }

    /// <summary>The panel that offers the game left unfinished, and its line with the score.</summary>
    public GameObject? resumePanel;
    public Text? resumeText;

    /// <summary>Carries on the saved game from the start of the hand it was left in.</summary>
    public void ResumeGame()
    {
        if (!NeedsName(ResumeGame)) PlaySaved(resume: true);
    }

    /// <summary>Starts a new game; the saved one is given up.</summary>
    public void NewGame()
    {
        if (!NeedsName(NewGame)) PlaySaved(resume: false);
    }

    private void PlaySaved(bool resume)
    {
        if (App.Services.Get<SavedGame>() is { } saved) saved.ResumeNext = resume;
        resumePanel?.SetActive(false);
        App.Scenes.LoadScene("SinglePlayScene");
    }

    public void CloseResume() => resumePanel?.SetActive(false);

    public void ActiveInfoSetUpPanel()
    {
        resumePanel?.SetActive(false);
        if (nameNote != null) nameNote.text = "";
        playerIntroPanel?.SetActive(true);
        nameInput?.ActivateInputField();
    }

    /// <summary>Closes the name panel without playing.</summary>
    public void CancelName()
    {
        _afterName = null;
        nameInput?.DeactivateInputField();
        playerIntroPanel?.SetActive(false);
    }

    public void NameLimitReached()
    {
        if (nameNote != null) nameNote.text = Strings.Of(App)["home.nameTooLong"];
    }

    public void SetPlayerName()
    {
        string text = nameInput?.text.Trim() ?? "";
        if (text.Length == 0)
        {
            if (nameNote != null) nameNote.text = Strings.Of(App)["home.nameNeeded"];
            nameInput?.ActivateInputField();
            return;
        }
        App.Settings.SetString("name", text);
        var then = _afterName ?? StartPlay;
        CancelName();
        then();
    }

    public void RateGame() => Open(ProductLinks.From(App.Settings).StorePage, Strings.Of(App)["home.noStorePage"]);

    public void FBGame() => Open(ProductLinks.From(App.Settings).SocialPage, Strings.Of(App)["home.noSocialPage"]);

    private void Open(string address, string missing)
    {
        if (address.Length > 0) App.Platform.OpenURL(address);
        else ShowNote(missing);
    }

    public void ShowNote(string text)
    {
        if (screenNote == null) return;
        screenNote.text = text;
        screenNote.gameObject.SetActive(true);
        _screenNoteUntil = App.Time.time + 2.5;
    }

    public void AskQuit()
    {
        // Esc on the home screen with a dialog open closes that dialog (its own Esc button); here none is open.
        if (resumePanel is { activeSelf: true } || playerIntroPanel is { activeSelf: true }) return;
        quitPanel?.SetActive(true);
    }

    public void CloseQuit() => quitPanel?.SetActive(false);

    public void Quit() => App.Platform.Quit();

    protected override void Update()
    {
        if (_screenNoteUntil >= 0 && App.Time.time >= _screenNoteUntil)
        {
            _screenNoteUntil = -1;
            screenNote?.gameObject.SetActive(false);
        }
    }
}
