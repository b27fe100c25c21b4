/*
 * Draws one step of a recorded hand as a full-screen overlay and lets buttons and keys move
 * between steps, hands and viewpoints. Show builds the widgets and then calls Open; after that
 * each move only changes HandIndex, Step or Seat and calls Refresh, which redraws everything from
 * the chosen step's state. On the last step of a fully played hand, FillSide also asks for a
 * post-mortem, computed on a worker task and cached by hand and seat. Update watches for that task
 * to finish and redraws.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Replay;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.Knowledge;
using VeiledTrump.Players.Replay;
using VeiledTrump.Rules;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Screens;

/// <summary>
/// Steps through recorded hands, forwards and backwards, from one seat's point of view (its cards face up, the others
/// face down until played, the trump hidden until the seat learned it) or face up for everybody. Every position is
/// rebuilt by the rules core; what a seat sees is drawn from its observation only.
/// </summary>
public sealed class ReplayScreen : Component
{
    public const string SceneName = "ReplayScene";

    /// <summary>The view of all four hands face up.</summary>
    public const int AllSeats = -1;

    private const float CardW = 62, CardH = 90, Spacing = 40;
    /// <summary>
    /// Both tables are indexed by seat and use a 1280 by 720 layout with its origin in a corner.
    /// Drawing subtracts 640 and 360 to get offsets from the centre, so seat 0's row at (640, 590)
    /// lands at (0, 230).
    /// </summary>
    private static readonly (float X, float Y)[] RowCentre = [(640, 590), (1080, 420), (640, 110), (200, 420)];
    private static readonly (float X, float Y)[] TrickPlace = [(640, 440), (730, 370), (640, 300), (550, 370)];

    public HistoryReplay? replay;
    public IReadOnlyList<string> names = ["South", "East", "North", "West"];
    public Action? onClose;
    /// <summary>
    /// Indexed by seat, then by place in the row. Show creates eight images per seat before the
    /// first Refresh, which reuses them and never adds more.
    /// </summary>
    public readonly Image[][] hands = new Image[4][];
    public readonly Text[] seatNames = new Text[4];
    public readonly Image[] trick = new Image[4];
    public readonly Text[] info = new Text[7];
    public readonly Text[] side = new Text[LedgerPanel.LineCount];

    /// <summary>The box behind the side lines: shown only when it has something to say.</summary>
    public GameObject? sideBox;
    public SpriteBook? sprites;

    private ReplayedHand? _hand;
    /// <summary>
    /// Holds running as well as finished tasks, keyed by hand and viewing seat (-1 for the open
    /// view), so returning to a view does not solve it again.
    /// </summary>
    private readonly Dictionary<(int Hand, int Seat), Task<List<string>>> _postMortems = new();
    /// <summary>
    /// True while the side panel shows the working line in place of a post-mortem result.
    /// </summary>
    private bool _waiting;

    /// <summary>
    /// Stays -1 until Open has found a hand to show.
    /// </summary>
    public int HandIndex { get; private set; } = -1;
    public int Step { get; private set; }
    public int Seat { get; private set; }
    public ReplayedHand? Hand => _hand;

    /// <summary>The seat of the view, or <see cref="AllSeats"/>.</summary>
    public void View(int seat)
    {
        Seat = seat;
        Refresh();
    }

    /// <summary>
    /// Out-of-range values are clamped: with five hands, index 7 opens the last one, so NextHand on
    /// the last hand reopens it at step 0. An empty replay leaves the screen without a hand, and
    /// Refresh then draws nothing.
    /// </summary>
    public void Open(int index, int step = 0)
    {
        if (replay == null || replay.Count == 0) return;
        HandIndex = Math.Clamp(index, 0, replay.Count - 1);
        _hand = replay.Hand(HandIndex);
        Step = Math.Clamp(step, 0, _hand.Steps.Count - 1);
        Refresh();
    }

    public void Forward() => Go(Step + 1);
    public void Back() => Go(Step - 1);
    public void First() => Go(0);
    /// <summary>
    /// Go clamps this to the last step, whatever the hand's length.
    /// </summary>
    public void Last() => Go(int.MaxValue);
    public void NextHand() => Open(HandIndex + 1);
    public void PreviousHand() => Open(HandIndex - 1);

    private void Go(int step)
    {
        if (_hand == null) return;
        Step = Math.Clamp(step, 0, _hand.Steps.Count - 1);
        Refresh();
    }

    protected override void Update()
    {
        // Polling here keeps all drawing in the component's own update; the worker only produces
        // strings.
        if (_waiting && PostMortemTask() is { IsCompleted: true }) Refresh();
    }

    /// <summary>Draws the current step.</summary>
    public void Refresh()
    {
        if (_hand == null || sprites == null) return;
        var step = _hand.Steps[Step];
        var s = step.State;
        int viewer = Seat;
        // Null in the open view, which makes TrumpText read the full state and FillSide leave out
        // the ledger.
        Observation? o = viewer >= 0 ? Observation.Of(s, viewer) : null;
        for (int seat = 0; seat < 4; seat++)
        {
            uint held = s.Hands[seat];
            bool faceUp = viewer < 0 || viewer == seat;
            int count = CardBits.CountOf(held);
            var row = hands[seat];
            var (cx, cy) = RowCentre[seat];
            // Centres the row on its seat: eight cards start 140 to the left of the centre, three
            // cards start 40 to the left, and a single card sits on it.
            float start = cx - (count - 1) * Spacing / 2;
            int k = 0;
            // Strongest suit order as the table sorts: by suit, then strength.
            for (uint c = held; c != 0; c &= c - 1, k++)
            {
                // The loop's c &= c - 1 clears the lowest set bit each round, so cards are laid
                // from the lowest bit at the left to the highest at the right, and the loop ends
                // at zero.
                int bit = CardBits.Lowest(c);
                var img = row[k];
                img.gameObject.SetActive(true);
                // Code 0 is the face-down picture.
                img.sprite = sprites.Card(faceUp ? CardBits.Code(bit) : 0);
                img.transform.localPixels = new System.Numerics.Vector2(start + k * Spacing - 640, cy - 360);
            }
            // Goes on from the k the loop above stopped at, hiding images that another step, with
            // more cards in this hand, may have left showing.
            for (; k < 8; k++) row[k].gameObject.SetActive(false);
            var t = Strings.Current;
            string role = seat == s.Dealer ? t["replay.dealer"] : "";
            // During the bidding the highest bidder can still change, so the role is added only
            // afterwards.
            if (s.Phase != Phase.Bidding && seat == s.HighestBidder) role += t["replay.bidder"];
            seatNames[seat].text = names[seat] + role + (seat == viewer ? t["replay.view"] : "");
            seatNames[seat].color = seat == viewer ? Ui.Gold : Ui.Ink;
        }
        for (int i = 0; i < 4; i++)
        {
            bool on = i < step.TableCount;
            trick[i].gameObject.SetActive(on);
            if (!on) continue;
            // Cards are stored in playing order from the leader, and the mask wraps the seat
            // round: with leader 3, the card at i = 2 belongs to seat 1.
            int seat = (step.TableLeader + i) & 3;
            trick[i].sprite = sprites.Card(CardBits.Code(step.TableCard(i)));
            trick[i].transform.localPixels = new System.Numerics.Vector2(TrickPlace[seat].X - 640, TrickPlace[seat].Y - 360);
        }
        var rec = _hand.Record;
        // The caption is worked out from this step and the one before it; the first step has none
        // before it.
        ReplayStep? prior = Step > 0 ? _hand.Steps[Step - 1] : null;
        var tr = Strings.Current;
        string view = viewer < 0 ? tr["replay.allOpen"] : tr.Format("replay.seenBy", names[viewer]);
        info[0].text = tr.Format("replay.where", rec.Game, rec.Number, Step + 1, _hand.Steps.Count, view);
        info[1].text = string.Concat(ReplayCaption.Parts(step, prior, viewer, names).Select(tr.Shown));
        info[2].text = tr.Format("replay.bids", Bids(s));
        info[3].text = s.Phase is Phase.Bidding ? tr["replay.bidding"] : tr.Format("replay.contract", s.HighestBid, names[s.HighestBidder])
            + (s.Redoubled ? " · " + tr["review.redoubled"] : s.Doubled ? " · " + tr["review.doubled"] : "");
        info[4].text = tr.Format("replay.trump", TrumpText(s, o));
        // Partners sit opposite each other, so seats 0 and 2 are summed against seats 1 and 3.
        info[5].text = tr.Format("replay.points", names[0], names[2], s.Points[0] + s.Points[2], names[1], names[3], s.Points[1] + s.Points[3]);
        info[6].text = tr.Format("replay.score", s.Group1Score, s.Group2Score)
            + (s.Winner != 0 ? tr.Format("replay.gameTo", s.Winner == 1 ? names[0] + " + " + names[2] : names[1] + " + " + names[3]) : "");
        FillSide(s, o);
    }

    /// <summary>
    /// Lists the bids in order, without the seats. Each entry packs the seat above the low five
    /// bits and the value in them: 81 is seat 2 with value 17.
    /// </summary>
    private static string Bids(in GameState s)
    {
        if (s.BidCount == 0) return Strings.Current["replay.noBids"];
        var parts = new List<string>();
        int high = GameRules.DefaultBid;
        for (int i = 0; i < s.BidCount; i++)
        {
            int seat = s.Bids[i] >> 5, v = s.Bids[i] & 31;
            // A value that does not beat the highest so far is written as a pass. With the high at
            // 17, values 18, 0, 19 read as 18, pass, 19.
            parts.Add(v > high ? v.ToString(System.Globalization.CultureInfo.InvariantCulture) : Strings.Current["replay.pass"]);
            high = Math.Max(high, v);
            _ = seat;
        }
        return string.Join(", ", parts);
    }

    private string TrumpText(in GameState s, Observation? o)
    {
        var t = Strings.Current;
        if (s.Phase is Phase.Bidding or Phase.NamingTrump) return t["replay.notNamed"];
        // A seat's view must take the trump from its observation; reading the state here would
        // reveal a trump the seat has not learned.
        int known = o is { } obs ? obs.Trump : s.Trump;
        // Zero means the trump is unknown to this view. The "seventh" text is chosen only if
        // TrumpNamed is zero in the state and, for a seat's view, in its observation too;
        // otherwise the trump is reported as hidden.
        if (known == 0) return t[s.TrumpNamed == 0 && (o == null || o.Value.TrumpNamed == 0) ? "replay.seventh" : "replay.hidden"];
        string name = CardBits.SuitSymbol(known) + " " + t.Shown(CardBits.SuitName(known));
        return t.Format(s.TrumpShown ? "replay.shown" : "replay.hiddenOthers", name);
    }

    private void FillSide(in GameState s, Observation? o)
    {
        var text = new List<string>();
        // Being on the last step is not enough: a hand that stopped before all cards were played
        // gets no post-mortem.
        bool ended = Step == _hand!.Steps.Count - 1 && s.PlayCount == CardBits.Count;
        if (o is { } obs) text.AddRange(LedgerText.Lines(KnowledgeLedger.Of(obs), names, Strings.Current["ledger.lacks"]));
        _waiting = false;
        if (ended)
        {
            var task = PostMortemTask();
            text.Add(Strings.Current["replay.everyOpen"]);
            // Result is read only after success, so this neither blocks the game thread nor
            // rethrows a worker's exception.
            if (task is { IsCompletedSuccessfully: true }) text.AddRange(task.Result);
            else
            {
                text.Add(Strings.Current["say.working"]);
                _waiting = true;
            }
        }
        // Labels beyond the text are blanked, and lines beyond the last label are dropped.
        for (int i = 0; i < side.Length; i++) side[i].text = i < text.Count ? Strings.Current.Shown(text[i]) : "";
        sideBox?.SetActive(text.Count > 0);
    }

    /// <summary>The post-mortem of the hand as the viewing seat may know it (everybody's for the open view), solved once, off the game thread.</summary>
    private Task<List<string>>? PostMortemTask()
    {
        // Null means there is nothing to solve: no hand is open, or its cards were not all played.
        if (_hand == null || _hand.Steps[^1].State.PlayCount != CardBits.Count) return null;
        var key = (HandIndex, Seat);
        if (_postMortems.TryGetValue(key, out var t)) return t;
        var end = _hand.Steps[^1].State;
        // The state one step before the end; a seat's post-mortem is given its observation of this
        // as well as of the end.
        var play = _hand.Steps[^2].State;
        // Copied because the user may switch seats before the worker runs, and the result must
        // match the key it is stored under.
        int seat = Seat;
        t = Task.Run(() =>
        {
            var solver = DoubleDummy.Create();
            var pm = seat < 0 ? TrumpPostMortem.Of(end, solver) : TrumpPostMortem.Of(Observation.Of(end, seat), Observation.Of(play, seat), solver);
            return pm?.Lines().ToList() ?? [];
        });
        // Stored while still running, so Update's repeated calls find this task instead of
        // starting another.
        _postMortems[key] = t;
        return t;
    }

    /// <summary>
    /// Opens the replay over whatever is on screen (the table keeps its game underneath): <paramref name="hands"/> are
    /// recorded hands of one or more games, shown from <paramref name="index"/> seen by <paramref name="viewSeat"/> (or <see cref="AllSeats"/>).
    /// </summary>
    public static ReplayScreen Show(App app, HistoryReplay replay, int index, int viewSeat, IReadOnlyList<string>? names = null, Action? onClose = null)
    {
        var root = Ui.Rect(app, "ReplayScreen", null, 640, 360, 1280, 720, Color32.Hex(0x0B1510, 248));
        root.raycastTarget = true;
        // Over a table, the table's own keys (Esc leaves, the digits play) must not hear the replay's.
        root.gameObject.AddComponent<Modal>();
        var r = root.gameObject.AddComponent<ReplayScreen>();
        r.replay = replay;
        // The seats' names in the player's language (the compass, or the table's "You", "East"...; a player's own name stays).
        r.names = (names ?? r.names).Select(Strings.Of(app).Shown).ToArray();
        r.sprites = SpriteBook.Of(app);
        // Without a handler, closing destroys the overlay and so uncovers what was beneath it.
        r.onClose = onClose ?? (() => root.gameObject.Destroy());
        var go = root.gameObject;
        for (int seat = 0; seat < 4; seat++)
        {
            var (cx, cy) = RowCentre[seat];
            r.seatNames[seat] = Ui.Label(app, "Replay.Name" + seat, go, cx - 640, cy - 360 - 64, 360, 26, "", 17, bold: true);
            r.hands[seat] = new Image[8];
            for (int k = 0; k < 8; k++)
            {
                var img = Ui.Rect(app, $"Replay.Card{seat}.{k}", go, 0, 0, CardW, CardH, Color32.White, sprite: r.sprites.Card(0));
                r.hands[seat][k] = img;
            }
        }
        // Created at the centre; Refresh moves each card in front of the seat that played it.
        for (int i = 0; i < 4; i++) r.trick[i] = Ui.Rect(app, "Replay.Trick" + i, go, 0, 0, CardW, CardH, Color32.White, sprite: r.sprites.Card(0));
        for (int i = 0; i < r.info.Length; i++)
            r.info[i] = Ui.Label(app, "Replay.Info" + i, go, -410, -340 + 24 * i + (i > 1 ? 6 : 0), 440, 24, "", i == 1 ? 17 : 15.5f, i == 0 ? Ui.Gold : Ui.Ink, TextAlign.Left, bold: i == 1);
        foreach (var t in r.info) t.shrinkToFit = true;
        var sideBox = Ui.Rect(app, "Replay.Side", go, 425, -200, 420, 300, Color32.Hex(0x14241C, 200), 12);
        r.sideBox = sideBox.gameObject;
        sideBox.gameObject.SetActive(false);
        for (int i = 0; i < r.side.Length; i++)
        {
            r.side[i] = Ui.Label(app, "Replay.Side" + i, sideBox.gameObject, 0, -138 + 19.8f * i, 404, 20, "", 13.5f, align: TextAlign.Left);
            r.side[i].shrinkToFit = true;
        }
        var fill = Color32.Hex(0x0E1A14, 230);
        float y = 330;
        Ui.Button(app, "Replay.First", go, -560, y, 70, 44, "|◀", r.First, fill, 18);
        Ui.Button(app, "Replay.Back", go, -480, y, 70, 44, "◀", r.Back, fill, 18, Key.Left).hint = "←";
        Ui.Button(app, "Replay.Forward", go, -400, y, 70, 44, "▶", r.Forward, fill, 18, Key.Right).hint = "→";
        Ui.Button(app, "Replay.Last", go, -320, y, 70, 44, "▶|", r.Last, fill, 18);
        Ui.Button(app, "Replay.PreviousHand", go, 300, y, 110, 44, Strings.Of(app)["replay.prevHand"], r.PreviousHand, fill, 16, Key.Up).hint = "↑";
        Ui.Button(app, "Replay.NextHand", go, 420, y, 110, 44, Strings.Of(app)["replay.nextHand"], r.NextHand, fill, 16, Key.Down).hint = "↓";
        Ui.Button(app, "Replay.Close", go, 560, y, 100, 44, Strings.Of(app)["common.close"], () => r.onClose?.Invoke(), Ui.ButtonAlt, 16, Key.Escape);
        Key[] keys = [Key.D1, Key.D2, Key.D3, Key.D4];
        for (int seat = 0; seat < 4; seat++)
        {
            // A for loop has a single variable shared by all its lambdas; without this copy every
            // button would ask for seat 4.
            int s = seat;
            Ui.Button(app, "Replay.View" + seat, go, -190 + 84 * seat, y, 80, 44, r.names[seat], () => r.View(s), fill, 15, keys[seat]).hint = (seat + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Ui.Button(app, "Replay.ViewAll", go, 150, y, 80, 44, Strings.Of(app)["replay.open"], () => r.View(AllSeats), fill, 15, Key.D0).hint = "0";
        // Set before Open so that the first drawing is already from the requested seat.
        r.Seat = viewSeat;
        r.Open(index);
        return r;
    }

    /// <summary>The replay of the game on the table, from <paramref name="seat"/>, at one of its finished hands (the score sheet's way in).</summary>
    public static ReplayScreen? ShowCurrentGame(App app, int handNumber, int seat = 0)
    {
        var hands = app.Services.Get<CurrentGameHands>();
        if (hands == null || hands.Hands.Count == 0) return null;
        var replay = HistoryReplay.Of(hands.Hands);
        // If no record has the wanted number, -1 remains and the last hand is shown; if several
        // have it, the last of them wins.
        int index = -1;
        for (int i = 0; i < replay.Count; i++) if (replay.Record(i).Number == handNumber) index = i;
        return Show(app, replay, index < 0 ? replay.Count - 1 : index, seat, LedgerText.SeatNames);
    }

    /// <summary>The scene of the replay command: the replay over the felt; closing it quits.</summary>
    public static void BuildScene(App app, HistoryReplay replay, int index, int seat)
    {
        Ui.Background(app);
        // Show must come first: its Refresh fills the same info labels and would overwrite the
        // messages below.
        var r = Show(app, replay, index, seat, onClose: app.Platform.Quit);
        if (replay.Count == 0) r.info[1].text = Strings.Of(app)["replay.none"];
        // Only one message fits the label, so the first refusal takes precedence over the first
        // warning.
        if (replay.Refusals.Count > 0) r.info[6].text = Strings.Of(app).Format("replay.refused", replay.Refusals[0].Message);
        else if (replay.Warnings.Count > 0) r.info[6].text = replay.Warnings[0];
    }
}
