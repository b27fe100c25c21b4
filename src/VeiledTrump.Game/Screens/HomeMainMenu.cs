using System.Collections;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Scheduling;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Game.Screens;

/// <summary>The mode menu: single or network play, sound, an exit panel on the back key and a loading panel at start.</summary>
public sealed class HomeMainMenu : SoundScreen
{
    public const string LobbySceneName = "LobbyScene";
    private static readonly WaitForSeconds Loading = new(5f);

    public GameObject? ExitPanel;
    public GameObject? loadingPanel;

    /// <summary>The networked game's manager, which outlives scene changes; destroyed when the menu opens.</summary>
    public Func<GameObject?>? findLobbyManager;

    protected override void Start()
    {
        if (App.Scenes.activeSceneName == "PlayModeScene") findLobbyManager?.Invoke()?.Destroy();
        sound = App.Settings.GetInt("sound", 1);
        ChangeSoundIcon();
        if (loadingPanel != null) StartCoroutine(CloseLoading());
    }

    private IEnumerator CloseLoading()
    {
        yield return Loading;
        loadingPanel?.SetActive(false);
    }

    protected override void Update()
    {
        // A new press only (a key still held from the screen before is not one), and not one a button already took.
        if (App.Input.GetKeyDownUnclaimed(Key.Escape) && ExitPanel != null && !ExitPanel.activeSelf) ExitPanel.SetActive(true);
    }

    public void Exit() => App.Platform.Quit();


    public void StartSinglePlayer()
    {
        // A saved game is never given up without asking: the home screen offers it first.
        if (App.Services.Get<Single.SavedGame>() is { Exists: true } saved)
        {
            saved.OfferNext = true;
            App.Scenes.LoadScene("HomeScene");
        }
        else App.Scenes.LoadScene("SinglePlayScene");
    }

    /// <summary>Opens the lobby of the networked game.</summary>
    public void StartMultiPlayer() => App.Scenes.LoadScene(LobbySceneName);
}
