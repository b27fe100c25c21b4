using VeiledTrump.Rules;
using VeiledTrump.Table;

namespace VeiledTrump.Game.Network;

/// <summary>
/// The machines' commands on the host. An answer goes to the table driver for the question standing for the sender's
/// seat. The other reports (the deal shown, the seventh card, holding no trump, a marriage, a restart confirmed) the
/// rules core has already decided, so each is only checked against it. Anything that contradicts it, or comes when
/// nothing is asked, is refused, logged and counted, and changes nothing.
/// </summary>
internal sealed class HostCommands(MultiplayerGameController flow, HostWire wire) : ISeatCommands
{
    /// <summary>Commands refused so far (each is also logged).</summary>
    public int Refused { get; private set; }

    /// <summary>Events of an abandoned hand, or of a deal round gone, that came after it.</summary>
    public int Discarded { get; private set; }

    public void Card(MultiplayerPlayerController from, int value)
    {
        int bit = CardBits.Bit(value);
        if (bit < 0) Refuse(from, $"the card {value}");
        else Answer(from, Move.Play(bit), $"the card {value}");
    }

    /// <summary>The answer to the question standing for the sender's seat; the driver checks it is asked and legal.</summary>
    public void Answer(MultiplayerPlayerController from, Move move, string what)
    {
        int seat = from.Seat;
        if (flow.Driver is not { } d || seat < 0 || from.isAi || d.Answer(seat, d.Seat(seat).Serial, move) != AnswerResult.Accepted)
            Refuse(from, what);
    }

    /// <summary>A machine's restart answer: once per person's seat while a restart is pending; it may come before the question.</summary>
    public void RestartAnswer(MultiplayerPlayerController from)
    {
        int seat = from.Seat;
        if (flow.Driver is not { } d || seat < 0 || from.isAi || !GameRules.IsLegal(d.Core, seat, Move.ConfirmRestart))
        {
            Refuse(from, "a restart answer");
            return;
        }
        if (d.Seat(seat) is { Serial: not 0, Question: Question.ConfirmRestart } q) d.Answer(seat, q.Serial, Move.ConfirmRestart);
        else wire.EarlyRestart[seat] = true;
    }

    /// <summary>A person's machine has shown its dealt cards: once per deal round, tagged with that round.</summary>
    public void CardShown(MultiplayerPlayerController from, ushort round)
    {
        int seat = from.Seat;
        if (!from.isAi && round != wire.DealRound)
        {
            Discarded++;
            flow.App.Log.Log($"Host: a card-shown report of deal round {round} from seat {seat} came after round {wire.DealRound} began; dropped.");
            return;
        }
        if (flow.Driver is not { } d || from.isAi || seat < 0 || wire.Reported[seat])
        {
            Refuse(from, "a card-shown report");
            return;
        }
        wire.Reported[seat] = true;
        // A report the computer answered for (it ran out of time) belongs to nothing now.
        if (d.CardsShown(seat) != AnswerResult.Accepted) Discarded++;
    }

    /// <summary>The bidder's machine names the suit of its seventh card; the core fixed it with the deal, so it is only checked.</summary>
    public void SeventhCard(MultiplayerPlayerController from, int v)
    {
        ref readonly var core = ref flow.Core;
        bool ok = wire is { SecondRoundOut: true, SeventhReported: false } && core.TrumpNamed == 0 && from.Seat == core.HighestBidder && core.Trump == v;
        if (!ok) Refuse(from, $"the seventh-card trump {v}");
        else wire.SeventhReported = true;
    }

    /// <summary>A seat's report of holding no trump: the core decided it from the eight cards dealt, so it is only checked.</summary>
    public void TrumpMissing(MultiplayerPlayerController from, bool isTermMissing)
    {
        int seat = from.Seat;
        bool dealtNone = seat >= 0 && (flow.Core.TrumpMissing & (1 << seat)) != 0;
        if (seat < 0 || flow.Core.Phase != Phase.Playing || from.isAi || dealtNone != isTermMissing)
        {
            Refuse(from, $"a trump-missing report saying {(isTermMissing ? "none" : "some")} (the core dealt it {(dealtNone ? "none" : "some")}{(from.isAi ? "; a computer seat" : "")})");
            return;
        }
        wire.TrumpInfoPending[seat] = false;
        from.isTrumpMissing = isTermMissing;
    }

    /// <summary>A seat's marriage report after the reveal: the core found the marriage itself, so a claim is only checked.</summary>
    public void Marriage(MultiplayerPlayerController from, bool isMarriage)
    {
        // "No marriage" is never an error, and a hand abandoned on the reveal has no marriage.
        if (!isMarriage || flow.Core.Phase == Phase.Restarting) return;
        int seat = from.Seat;
        if (flow.Core.Phase != Phase.Playing || seat < 0 || !flow.Core.TrumpShown || flow.Core.MarriageSeat != seat)
        {
            Refuse(from, "a marriage report");
            return;
        }
        wire.MarriagePending[seat] = false;
    }

    public void Refuse(MultiplayerPlayerController? from, string what)
    {
        string who = from?.Seat.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?";
        if (flow.Core.Phase == Phase.Restarting && what != "a restart answer")
        {
            Discarded++;
            flow.App.Log.Log($"Host: discarded {what} from seat {who}: its hand was abandoned.");
            return;
        }
        Refused++;
        flow.App.Log.Log($"Host: refused {what} from seat {who} ({flow.Phase}).");
    }
}
