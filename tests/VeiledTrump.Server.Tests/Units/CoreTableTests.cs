using VeiledTrump.Net.Online;
using VeiledTrump.Rules;
using VeiledTrump.Server.Rooms;

namespace VeiledTrump.Server.Tests.Units;

public sealed class CoreTableTests
{
    /// <summary>Plays a table to its end with the computer answering every seat, some answers as "people" (not flagged).</summary>
    private static (CoreTable Table, List<int> Moves) Play(ulong seed, int games, int stopAfter = int.MaxValue)
    {
        var table = new CoreTable(seed, games);
        var moves = new List<int>();
        var events = new List<GameEvent>();
        table.Begin(events);
        while (!table.Finished && moves.Count < stopAfter)
        {
            int seat = Enumerable.Range(0, 4).First(s => table.SerialOf(s) > 0);
            bool byComputer = seat != 1;
            // Seat 1 is a person: its answers come from outside, here the last legal move.
            var m = byComputer ? table.ComputerAnswer(seat) : LastLegal(table.State, seat);
            Assert.Equal(Refusal.None, table.Check(seat, table.SerialOf(seat), m));
            table.Apply(seat, m, byComputer, events);
            moves.Add(StoredMove.Pack(seat, m, byComputer));
        }
        return (table, moves);
    }

    private static Move LastLegal(in GameState s, int seat)
    {
        Span<Move> moves = stackalloc Move[40];
        int n = GameRules.LegalMoves(s, seat, moves);
        return moves[n - 1];
    }

    [Fact]
    public void ReplayingTheStoredMovesGivesTheSameTableAndTheSameNextAnswers()
    {
        var (live, moves) = Play(42, 2, stopAfter: 700);
        var back = new CoreTable(42, 2);
        back.Replay(moves);
        Assert.Equal(StateHash.Full(live.State), StateHash.Full(back.State));
        Assert.Equal(live.HandsFinished, back.HandsFinished);
        // The computer players were kept in step: from here both tables play on alike.
        for (int i = 0; i < 200 && !live.Finished; i++)
        {
            int seat = Enumerable.Range(0, 4).First(s => live.SerialOf(s) > 0);
            Assert.Equal(live.SerialOf(seat), back.SerialOf(seat));
            var m = live.ComputerAnswer(seat);
            Assert.Equal(m, back.ComputerAnswer(seat));
            live.Apply(seat, m, true, new());
            back.Apply(seat, m, true, new());
        }
    }

    [Fact]
    public void ATableOfTwoGamesPlaysBothToTheirEnd()
    {
        var (table, _) = Play(5, 2);
        Assert.True(table.Finished);
        Assert.Equal(2, table.GamesFinished);
        Assert.Equal(Refusal.GameOver, table.Check(0, 1, Move.Bid(16)));
    }

    [Fact]
    public void AnswersAreCheckedForTheSerialTheTurnAndTheRules()
    {
        var table = new CoreTable(9, 1);
        table.Begin(new());
        int asked = Enumerable.Range(0, 4).First(s => table.SerialOf(s) > 0);
        int other = (asked + 1) & 3;
        int serial = table.SerialOf(asked);
        Assert.Equal(Refusal.StaleSerial, table.Check(asked, serial + 1, Move.Pass));
        Assert.Equal(Refusal.StaleSerial, table.Check(other, serial, Move.Pass));
        Assert.Equal(Refusal.IllegalMove, table.Check(asked, serial, Move.Play(0)));
        Assert.Equal(Refusal.IllegalMove, table.Check(asked, serial, Move.Bid(99)));
        Assert.Equal(Refusal.NotAllowed, table.Check(7, serial, Move.Pass));
        Assert.Equal(Refusal.None, table.Check(asked, serial, Move.Pass));
        table.Apply(asked, Move.Pass, false, new());
        Assert.Equal(Refusal.StaleSerial, table.Check(asked, serial, Move.Pass));
    }

    [Fact]
    public void ASpectatorSeesNoHandAndNoHiddenTrump()
    {
        var (table, _) = Play(3, 1, stopAfter: 30);
        var o = default(Observation);
        table.Observe(-1, ref o);
        Assert.Equal(-1, o.Seat);
        Assert.Equal(0u, o.Hand);
        Assert.Equal(0u, o.Dealt);
        Assert.Equal(Question.None, o.Question);
        Assert.Equal(-1, o.TrumpNamed);
        if (!o.TrumpShown) Assert.Equal(0, o.Trump);
    }

    [Fact]
    public void ADamagedRecordIsRefusedRatherThanPlayedOnFromAGuess()
    {
        var (_, moves) = Play(8, 1, stopAfter: 20);
        moves[10] = StoredMove.Pack((StoredMove.Unpack(moves[10]).Seat + 1) & 3, StoredMove.Unpack(moves[10]).Move, false);
        Assert.Throws<InvalidDataException>(() => new CoreTable(8, 1).Replay(moves));
    }
}
