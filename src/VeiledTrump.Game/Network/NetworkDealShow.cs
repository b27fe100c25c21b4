using System.Collections;
using VeiledTrump.Engine.Scheduling;
using VeiledTrump.Game.Cards;

namespace VeiledTrump.Game.Network;

/// <summary>
/// The deal as this machine shows it: the cards fly round by round from the deck to the seats, then the own hand
/// is shown. A joined machine that fell behind finishes at once what it had still to show.
/// </summary>
public sealed class NetworkDealShow
{
    private static readonly WaitForSeconds DealGap = new(0.25f);
    private static readonly WaitForSeconds AfterDeal = new(1f);

    private readonly ClientServerConnector _table;

    /// <summary>The seat view (screen index) of each card of the deal in progress still to fly.</summary>
    private readonly Queue<int> _left = new();

    /// <summary>Bumped whenever a running deal must stop: a newer deal, a catch-up, a cleared table.</summary>
    private int _serial;

    public NetworkDealShow(ClientServerConnector table) => _table = table;

    /// <summary>A deal is being shown: its cards fly, or it waits before the hand is shown.</summary>
    public bool Dealing { get; private set; }

    public void Start()
    {
        int serial = ++_serial;
        _table.StartCoroutine(Give4Card(serial));
    }

    private IEnumerator Give4Card(int serial)
    {
        foreach (var p in _table.players) p.Initiate();
        var holder = _table.Holder();
        int own = _table.localPlayer?.Seat ?? 0;
        int dealer = holder?.dealer ?? 0;
        _table.Cards();
        _left.Clear();
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                _left.Enqueue((Rules.GameRules.DealtTo(dealer, i) - own + 4) & 3);
        Dealing = true;
        while (_left.Count > 0)
        {
            if (serial != _serial) yield break;
            DealOne(_left.Dequeue());
            yield return DealGap;
        }
        yield return AfterDeal;
        if (serial != _serial) yield break;
        Dealing = false;
        _table.ShowCard();
    }

    private void DealOne(int view)
    {
        var players = _table.players;
        var card = _table.Cards()?.GetFloatingCard();
        if (card == null || players.Length != 4) return;
        card.SetStartPoint(_table.shuffleStartPoint ?? _table.gameObject);
        card.SetValue(0);
        card.SetTarget(players[view].gameObject);
    }

    /// <summary>The running deal stops here: what it had still to do is done now, and every card in flight lands.</summary>
    public void CatchUp()
    {
        var cards = _table.Cards();
        if (Dealing)
        {
            _serial++;
            Dealing = false;
            while (_left.Count > 0) DealOne(_left.Dequeue());
            cards?.LandAll();
            _table.ShowCard();
        }
        cards?.LandAll();
    }

    /// <summary>Takes every card off the table, those still flying too, so nothing of an abandoned hand lands in the next.</summary>
    public void ClearTable()
    {
        _serial++;
        Dealing = false;
        _left.Clear();
        var app = _table.App;
        GameBoard._instance?.RestartHand();
        if (_table.Cards() is { } cards)
            foreach (var go in cards.floatingcards)
            {
                var fc = go.GetComponent<FloatingCard>();
                fc?.SetTarget(null);
                go.SetActive(false);
            }
        foreach (var p in app.FindObjectsOfType<WinCardReceiver>()) p.i = 0;
        _table.Holder()?.ClearHandRecord();
    }
}
