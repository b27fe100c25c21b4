using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Screens;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Single;

/// <summary>
/// The state of one single-player game as the table shows it: dealer, turn, contract, trump, doubling, scores and
/// sound. The rules core in <see cref="GameController"/> holds the game; the controller copies it here at the moments
/// the hand flow shows each change (the score, for instance, only once the last trick has reached its pile).
/// </summary>
public sealed class GameInfoHolder : Component, ITableState
{
    public const string YouWon = HandHistoryRecorder.YouWon;
    public const string YouLost = HandHistoryRecorder.YouLost;

    public static GameInfoHolder? _instance
    {
        get => App.Current.Instances.Get<GameInfoHolder>();
        set => App.Current.Instances.Set(value);
    }

    public int highestBid { get; private set; } = 15;
    public int highestBidder { get; private set; }
    public int trumpCard { get; private set; }
    public bool isDoubled { get; private set; }
    public bool isReDoubled { get; private set; }
    public bool isTrampShown { get; private set; }
    public bool isSoundOn { get; private set; }
    public int group1Score { get; private set; }
    public int group2Score { get; private set; }

    public MessageOtherInfoPanelController? messageController;
    public GameController? gameController;
    public int dealer { get; private set; } = -1;
    public int currentTurn { get; private set; }

    /// <summary>True once the game has ended; no further hand starts.</summary>
    public bool IsGameOver { get; private set; }

    protected override void Awake()
    {
        _instance = this;
        isSoundOn = App.Settings.GetInt("sound", 1) == 1;
        dealer = -1;
    }

    public int CyclicUpdate(int value) => value < 3 ? value + 1 : 0;

    /// <summary>Shows the core's dealer, turn, contract, trump and doubling (the scores are shown apart).</summary>
    internal void Show(in GameState s)
    {
        dealer = s.Dealer;
        currentTurn = s.Turn;
        highestBid = s.HighestBid;
        highestBidder = s.HighestBidder;
        trumpCard = s.Trump;
        isDoubled = s.Doubled;
        isReDoubled = s.Redoubled;
        isTrampShown = s.TrumpShown;
    }

    /// <summary>A double or redouble answer shows at once; the seventh card may clear it again at the second deal.</summary>
    internal void ShowDoubling(bool doubled, bool redoubled)
    {
        if (doubled) isDoubled = true;
        if (redoubled) isReDoubled = true;
    }

    /// <summary>The seventh card fixed the trump when the bidder received it: the doubling no longer counts.</summary>
    internal void ShowSeventhCardTrump(int suit)
    {
        trumpCard = suit;
        isDoubled = isReDoubled = isTrampShown = false;
    }

    internal void ShowTurn(int seat) => currentTurn = seat;

    /// <summary>Shows the core's scores at once (a loaded game).</summary>
    internal void ShowScores(in GameState s)
    {
        group1Score = s.Group1Score;
        group2Score = s.Group2Score;
        Messages()?.UpdateScore(group1Score, group2Score);
    }

    public void SetTrampShown()
    {
        isTrampShown = true;
        Messages()?.SetTrumpSuite(trumpCard);
    }

    public int GetScoreIncrement() => isReDoubled ? 4 : isDoubled ? 2 : 1;

    /// <summary>Shows a hand's result (each −1, 0 or +1) on the scores and ends the game at 6 or −6.</summary>
    public void UpdateGroupScore(int v1, int v2)
    {
        int m = GetScoreIncrement();
        group1Score += m * v1;
        group2Score += m * v2;
        var panel = Messages();
        panel?.UpdateScore(group1Score, group2Score);
        int winner = GameRules.WinnerOf(group1Score, group2Score);
        bool win = winner == 1;
        string? over = winner == 2 ? YouLost : win ? YouWon : null;

        if (over != null)
        {
            IsGameOver = true;
            // A finished game is not one to resume.
            App.Services.Get<SavedGame>()?.Clear();
            panel?.GameOver(over, win);
        }
        // Otherwise the table deals the next hand after its pause over the score.
    }

    public void ChangeSound() => isSoundOn = !isSoundOn;

    public void showAd() { }

    private MessageOtherInfoPanelController? Messages() =>
        messageController ??= MessageOtherInfoPanelController._instance;
}
