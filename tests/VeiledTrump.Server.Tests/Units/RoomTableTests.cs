using VeiledTrump.Net.Online;
using VeiledTrump.Rules;
using VeiledTrump.Server.Rooms;

namespace VeiledTrump.Server.Tests.Units;

public sealed class RoomTableTests
{
    private static readonly bool[] PeopleAtZeroAndTwo = [true, false, true, false];

    /// <summary>
    /// A whole game of seed 77 as the room server stored it before its rooms ran on the table driver: seats 0 and 2 people
    /// (some of their answers the computer's, after a question ran out), seats 1 and 3 the computer. It ended after 5 hands.
    /// </summary>
    private static readonly int[] StoredBefore = [17413,1798,17477,17543,4,266,16397,16399,17365,854,16919,596,17877,1302,17751,1428,17429,17494,16411,17943,1172,16407,404,16597,16854,2006,18071,1940,18005,1238,18199,16532,18261,18133,726,17047,340,17173,16470,17303,276,1798,17479,4,17413,16394,16397,16399,2006,17943,1748,18069,17366,16983,532,17109,1878,18327,24,16468,16853,17429,1110,17559,1492,1364,17813,1814,16599,17047,1300,17301,1622,16533,278,17175,404,1236,16725,22,17239,17415,1796,17543,17413,6,264,16397,16399,17879,1300,17493,26,1686,17366,17303,788,16981,1622,18199,1876,18389,16853,86,16535,340,16597,1558,18327,276,17431,1236,17749,854,18133,17046,17559,532,16789,726,17815,20,17412,17477,1796,17477,6,17479,264,16397,16399,2004,18261,1686,18007,1748,18325,1558,18199,16917,918,17047,980,16852,16409,16981,406,16407,1236,17685,17878,17431,1110,17559,724,17813,17749,16470,16535,276,17237,342,17175,212,17413,1798,17413,17479,4,266,16397,16463,80,82,18389,1942,18199,1748,16853,26,1622,16727,404,1558,18263,18068,17429,17495,852,17877,1302,16597,16918,17111,148,16661,1174,17623,84,17173,982,17303,660,598,17751,20,17813];

    private const string StoredBeforeEnd = "538b98e3af3eb3b9";

    private static RoomTable Table(ulong seed, bool[] people, int games = 1) => new(seed, games, people, pace: 0, answerTimeout: 45);

    /// <summary>Answers every question put to a person's seat with its last legal move until the end or <paramref name="stopAfter"/> moves.</summary>
    private static List<int> PlayPeople(RoomTable table, int stopAfter = int.MaxValue)
    {
        var moves = new List<int>();
        Span<Move> legal = stackalloc Move[40];
        while (!table.Finished && table.Moves < stopAfter)
        {
            int seat = Enumerable.Range(0, 4).First(s => table.News(s, always: true) is { Serial: > 0 });
            int serial = table.News(seat, always: true)!.Serial;
            int n = GameRules.LegalMoves(table.Core, seat, legal);
            Assert.Equal(Refusal.None, table.Answer(seat, serial, legal[n - 1]));
            moves.AddRange(table.TakeMoves() ?? []);
        }
        return moves;
    }

    [Fact]
    public void ARoomStoredByThePreviousVersionComesBackWhereItStoodAndPlaysOn()
    {
        var whole = Table(77, PeopleAtZeroAndTwo);
        whole.Replay(StoredBefore);
        Assert.True(whole.Finished);
        Assert.Equal(5, whole.HandsFinished);
        Assert.Equal(StoredBeforeEnd, StateHash.Full(whole.Core).ToString("x16"));
        // The hands a seat coming back is given are played again from that record too, as many as the seats were told.
        Assert.Equal((1, 5), (whole.Game, whole.HandsTold));
        var stored = new RoomState { Seed = 77, Games = 1, HumanSeats = 2, Kinds = [1, 2, 1, 2], Moves = [.. StoredBefore] };
        var hands = RoomHistory.HandsOf(stored, 1, whole.HandsTold);
        Assert.Equal([1, 2, 3, 4, 5], hands.Select(h => h.Number));
        Assert.Equal((whole.Core.Group1Score, whole.Core.Group2Score), (hands[^1].Scores[0], hands[^1].Scores[1]));
        Assert.Equal(2, RoomHistory.HandsOf(stored, 1, 2).Count);

        // Back from the first 120 moves: the computer's answers due next are those it gave then, and the game plays on
        // to its end (the computer seats now answer a question put to two seats at once as the table driver asks it).
        var back = Table(77, PeopleAtZeroAndTwo);
        back.Replay(StoredBefore[..120]);
        var next = back.TakeMoves() ?? [];
        Assert.NotEmpty(next);
        Assert.Equal(StoredBefore[120..(120 + next.Count)].Select(Strip), next.Select(Strip));
        PlayPeople(back);
        Assert.True(back.Finished);
        Assert.Equal(0, back.Differed);
    }

    /// <summary>A move without the mark of who chose it (a person's timed-out answers are the computer's).</summary>
    private static int Strip(int packed) => packed & ~(1 << 14);

    [Fact]
    public void ReplayingTheStoredMovesGivesTheSameTableAndTheSameNextAnswers()
    {
        bool[] people = [false, true, false, false];
        var live = Table(42, people, games: 2);
        live.Start();
        var moves = live.TakeMoves() ?? [];
        moves.AddRange(PlayPeople(live, stopAfter: 500));
        var back = Table(42, people, games: 2);
        back.Replay(moves);
        Assert.Null(back.TakeMoves());
        Assert.Equal(StateHash.Full(live.Core), StateHash.Full(back.Core));
        Assert.Equal((live.HandsFinished, live.GamesFinished), (back.HandsFinished, back.GamesFinished));
        // The computer players were kept in step: from here both tables play on alike, to the end of both games.
        var rest = PlayPeople(live);
        Assert.Equal(rest, PlayPeople(back));
        Assert.True(back.Finished);
        Assert.Equal(2, back.GamesFinished);
        Assert.Equal(0, back.Differed);
    }

    [Fact]
    public void AnswersAreCheckedForTheSerialTheSeatAndTheRules()
    {
        var table = Table(9, [true, true, true, true]);
        table.Start();
        int asked = Enumerable.Range(0, 4).First(s => table.News(s, always: true) is { Serial: > 0 });
        int other = (asked + 1) & 3;
        int serial = table.News(asked, always: true)!.Serial;
        Assert.Equal(Refusal.StaleSerial, table.Answer(asked, serial + 1, Move.Pass));
        Assert.Equal(Refusal.StaleSerial, table.Answer(other, serial, Move.Pass));
        Assert.Equal(Refusal.IllegalMove, table.Answer(asked, serial, Move.Play(0)));
        Assert.Equal(Refusal.IllegalMove, table.Answer(asked, serial, Move.Bid(99)));
        Assert.Equal(Refusal.NotAllowed, table.Answer(7, serial, Move.Pass));
        Assert.Null(table.TakeMoves());
        Assert.Equal(Refusal.None, table.Answer(asked, serial, Move.Pass));
        Assert.Equal(Refusal.StaleSerial, table.Answer(asked, serial, Move.Pass));
        Assert.Single(table.TakeMoves()!);

        var over = Table(5, [true, false, false, false]);
        over.Start();
        PlayPeople(over);
        Assert.Equal(Refusal.GameOver, over.Answer(0, 1, Move.Pass));
    }

    [Fact]
    public void ASpectatorIsToldNoHandAndNoHiddenTrumpAndAPersonOnlyTheirOwnCards()
    {
        var table = Table(3, [true, false, false, false]);
        table.Watched = true;
        table.Start();
        var seen = new List<TableNews>();
        var own = new List<TableNews>();
        Span<Move> legal = stackalloc Move[40];
        while (!table.Finished)
        {
            if (table.News(-1) is { } s) seen.Add(s);
            var mine = table.News(0, always: true)!;
            own.Add(mine);
            int n = GameRules.LegalMoves(table.Core, 0, legal);
            Assert.Equal(Refusal.None, table.Answer(0, mine.Serial, legal[n - 1]));
        }
        Assert.NotEmpty(seen);
        foreach (var news in seen)
        {
            var o = news.View;
            Assert.Equal((-1, 0u, 0u, Question.None, 0, -1), (o.Seat, o.Hand, o.Dealt, news.View.Question, news.Serial, o.TrumpNamed));
            if (!o.TrumpShown) Assert.Equal(0, o.Trump);
            foreach (var e in news.Events)
                if (e.Kind is EventKind.TrumpNamed or EventKind.PlayStarted && !o.TrumpShown) Assert.Equal(0, e.Value);
        }
        foreach (var news in own)
        {
            Assert.Equal(0, news.View.Seat);
            foreach (var e in news.Events)
                if (e.Kind == EventKind.TrumpNamed && e.Seat != 0 && !news.View.TrumpShown) Assert.Equal(0, e.Value);
        }
    }

    [Fact]
    public void ATableWhosePeopleAreAllGoneWaitsForThemInsteadOfPlayingItselfToTheEnd()
    {
        bool[] people = [true, false, true, false];
        var alone = Table(11, people, games: 3);
        alone.Start();
        alone.Leave(0);
        alone.Leave(2);
        Assert.True(alone.Finished); // left to itself, the computer plays every game at once

        var table = Table(11, people, games: 3);
        table.Start();
        table.TakeMoves();
        table.WaitsForPeople = true;
        table.Leave(0);
        table.Leave(2);
        table.Advance();
        Assert.Null(table.TakeMoves());
        // One comes back: play goes on until that seat's next question, which waits for its person.
        table.Back(0);
        table.WaitsForPeople = false;
        Assert.NotNull(table.TakeMoves());
        Assert.False(table.Finished);
        Assert.True(table.News(0, always: true)!.Serial > 0);
    }

    [Fact]
    public void ADamagedRecordIsRefusedRatherThanPlayedOnFromAGuess()
    {
        var moves = StoredBefore[..40];
        var (seat, move, _) = StoredMove.Unpack(moves[10]);
        moves[10] = StoredMove.Pack((seat + 1) & 3, move, false);
        Assert.Throws<InvalidDataException>(() => Table(77, PeopleAtZeroAndTwo).Replay(moves));
        Assert.Throws<InvalidDataException>(() => Table(77, PeopleAtZeroAndTwo).Replay([.. StoredBefore, StoredBefore[^1]]));
    }
}
