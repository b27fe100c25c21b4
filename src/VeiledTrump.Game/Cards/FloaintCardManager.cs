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
