using VeiledTrump.Engine.Core;

namespace VeiledTrump.Game.Cards;

/// <summary>The pool of flying cards of a table scene; an active pooled object is in use, an inactive one is free.</summary>
public sealed class FloaintCardManager : Component
{
    public static FloaintCardManager? _instance
    {
        get => App.Current.Instances.Get<FloaintCardManager>();
        set => App.Current.Instances.Set(value);
    }

    public List<GameObject> floatingcards = new();

    protected override void Awake() => _instance = this;

    /// <summary>Lends the first free card, made active, or null when every card is in use.</summary>
    public FloatingCard? GetFloatingCard()
    {
        for (int i = 0; i < floatingcards.Count; i++)
        {
            var go = floatingcards[i];
            if (go.activeSelf) continue;
            go.SetActive(true);
            go.SetAsLastSibling();
            return go.GetComponent<FloatingCard>();
        }
        return null;
    }

    private long _flights;

    /// <summary>The number of the next flight to begin.</summary>
    public long NextFlight() => ++_flights;

    /// <summary>
    /// Every card still flying arrives now, in the order the flights began: what a machine that fell behind its host
    /// does before it shows the next event. Returns how many landed.
    /// </summary>
    public int LandAll()
    {
        int landed = 0;
        var flying = new List<FloatingCard>();
        // A landing may start another flight (a place that sends the card on): those land too, a few rounds at most.
        for (int round = 0; round < 4; round++)
        {
            flying.Clear();
            foreach (var go in floatingcards)
                if (go.activeSelf && go.GetComponent<FloatingCard>() is { target: not null } c) flying.Add(c);
            if (flying.Count == 0) break;
            flying.Sort((a, b) => a.flight.CompareTo(b.flight));
            foreach (var c in flying)
            {
                if (c.target == null) continue;
                c.Arrive();
                landed++;
            }
        }
        return landed;
    }

    /// <summary>Cards in use right now.</summary>
    public int InUse
    {
        get
        {
            int n = 0;
            foreach (var go in floatingcards) if (go.activeSelf) n++;
            return n;
        }
    }
}
