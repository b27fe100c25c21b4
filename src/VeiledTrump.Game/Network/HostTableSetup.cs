using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Seats;
using VeiledTrump.Players;
using VeiledTrump.Players.History;
using VeiledTrump.Table;

namespace VeiledTrump.Game.Network;

/// <summary>How the host sets up its table's driver: its pace, its clocks, its history, and who plays a computer seat.</summary>
internal static class HostTableSetup
{
    /// <summary>Longest an expert seat of the host thinks about one decision (it decides on the host's own thread).</summary>
    private static readonly TimeSpan ExpertBudget = TimeSpan.FromSeconds(1);

    /// <summary>The networked table's pace: the deal waits for the machines' reports rather than a fixed time.</summary>
    private static readonly TablePacing Pacing = TablePacing.Networked with { Opening = 0, FirstDeal = 0, SecondDeal = 0, Score = 0 };

    /// <summary>The driver of the host's table, on the host's game time, its answers timed in real time.</summary>
    public static TableDriver Driver(MultiplayerGameController flow, HandHistoryRecorder history, int firstGame)
    {
        var app = flow.App;
        var random = app.Random;
        return new TableDriver(new TableSetup
        {
            Random = random,
            Pacing = Pacing,
            AnswerTimeout = Math.Max(0, flow.answerTimeout),
            History = history,
            FirstGame = firstGame,
            StandIn = seat => ChosenPlayer(flow, seat) ?? new ClassicPlayer(random, ClassicStyle.Networked),
            // The scene's deck owner holds the deck the table shuffles.
            Deck = Cards.CardCollection._instance?.cards,
            KeepDeckBetweenGames = true,
            KeepPlayersBetweenGames = true,
            WaitForShown = true,
            AnswerClock = new AnswerClock(flow),
        }, new GameTime(app));
    }

    /// <summary>
    /// The level the host's settings choose for a computer seat, as on the single-player table: the host's partner
    /// takes the partner level, the other group the opponents' level. Null for the classic player.
    /// </summary>
    private static IComputerPlayer? ChosenPlayer(MultiplayerGameController flow, int seat)
    {
        var app = flow.App;
        int own = flow.Holder().projection.OwnSeat;
        if (own < 0) return null;
        string key = (seat & 1) == (own & 1) ? PlayerLevels.PartnerKey : PlayerLevels.OpponentsKey;
        // Only a window needs the cap (its frames wait on the decision); a headless host thinks to the end, so that its
        // history with fixed seeds is the same on every run.
        var budget = app.Services.Get<BackgroundThinking>() != null ? ExpertBudget : TimeSpan.Zero;
        return PlayerLevels.Create(PlayerLevelSettings.Read(app.Settings, key), seat, budget);
    }

    /// <summary>The table's clock: the host's game time, which its window's animations follow.</summary>
    private sealed class GameTime(App app) : ITableClock
    {
        public double Now => app.Time.time;
    }

    /// <summary>Answers are timed in real time, whatever pace the host's game time keeps.</summary>
    private sealed class AnswerClock(MultiplayerGameController flow) : ITableClock
    {
        public double Now => flow.Endpoint?.WallSeconds ?? flow.App.Time.time;
    }
}
