using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Screens;

namespace VeiledTrump.Game.Single;

/// <summary>The state of one single-player game: dealer, turn, bidding, contract, trump, doubling, scores and sound.</summary>
public sealed class GameInfoHolder : Component, ISoundSwitch
{
    public const string YouWon = "You won the game";
    public const string YouLost = "You lost the game";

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
    public int dealer = -1;
    public int currentTurn;
    public List<int> bidderList = new();
    public bool[] activeBidder = new bool[4];

    /// <summary>True once the game has ended; no further hand starts.</summary>
    public bool IsGameOver { get; private set; }

    protected override void Awake()
    {
        _instance = this;
        isSoundOn = App.Settings.GetInt("sound", 1) == 1;
        SetInitial();
    }

    private void SetInitial()
    {
        dealer = -1;
        group1Score = 0;
        group2Score = 0;
    }

    public int CyclicUpdate(int value) => value < 3 ? value + 1 : 0;

    public void UpdateDealer()
    {
        highestBid = 15;
        dealer = CyclicUpdate(dealer);
        highestBidder = dealer;
        currentTurn = CyclicUpdate(dealer);
    }

    public void UpdateCurrentTurn() => currentTurn = CyclicUpdate(currentTurn);

    public void SetCurrentBoardWinner(int winner) => currentTurn = winner;

    public void ResetBidderList()
    {
        bidderList.Clear();
        for (int k = 1; k <= 4; k++) bidderList.Add((dealer + k) % 4);
        for (int k = 0; k < 4; k++) activeBidder[k] = true;
    }

    public bool HasNextBidder()
    {
        int n = 0;
        for (int k = 0; k < 4; k++) if (activeBidder[k]) n++;
        return n > 1;
    }

    public int GetNextBidder()
    {
        foreach (int seat in bidderList)
        {
            if (activeBidder[seat] && seat != highestBidder)
            {
                activeBidder[seat] = false;
                return seat;
            }
        }
        throw new InvalidOperationException("GetNextBidder called with no seat left to ask.");
    }

    public void UpdateHeighestBidderAndBid(int bordPositionOfThePlayer, int v)
    {
        highestBidder = bordPositionOfThePlayer;
        activeBidder[bordPositionOfThePlayer] = true;
        highestBid = v;
    }

    public void SetTrump(int v)
    {
        isTrampShown = false;
        isDoubled = false;
        isReDoubled = false;
        trumpCard = v;
    }

    public void SetDouble(bool v) { if (v) isDoubled = true; }

    public void SetReDouble(bool v) { if (v) isReDoubled = true; }

    public void SetTrampShown()
    {
        isTrampShown = true;
        Messages()?.SetTrumpSuite(trumpCard);
    }

    public int GetScoreIncrement() => isReDoubled ? 4 : isDoubled ? 2 : 1;

    /// <summary>Adds a hand's result (each −1, 0 or +1) to the scores and ends the game at 6 or −6.</summary>
    public void UpdateGroupScore(int v1, int v2)
    {
        int m = GetScoreIncrement();
        group1Score += m * v1;
        group2Score += m * v2;
        var panel = Messages();
        panel?.UpdateScore(group1Score, group2Score);
        string? over = null;
        bool win = false;
        if (group1Score < -5) over = YouLost;
        else if (group2Score > 5) over = YouLost;
        else if (group1Score > 5 || group2Score < -5) { over = YouWon; win = true; }

        History()?.HandScored(v1, v2, this, over);
        if (over != null)
        {
            IsGameOver = true;
            panel?.GameOver(over, win);
        }
        else Invoke(nameof(WaitedShuffle), 2.2f);
    }

    public void WaitedShuffle()
    {
        gameController ??= App.FindObjectOfType<GameController>();
        gameController?.ShuffleCard();
    }

    public void ChangeSound() => isSoundOn = !isSoundOn;

    public void showAd() { }

    private MessageOtherInfoPanelController? Messages() =>
        messageController ??= MessageOtherInfoPanelController._instance;

    private HandHistoryRecorder? History() => App.Services.Get<HandHistoryRecorder>();
}
