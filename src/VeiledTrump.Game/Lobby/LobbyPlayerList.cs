using System.Numerics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Net.Lobby;

namespace VeiledTrump.Game.Lobby;

/// <summary>The list of lobby seats on the lobby screen: each seat's row is placed in it, ordered by lobby position.</summary>
public sealed class LobbyPlayerList : Component
{
    /// <summary>Design pixels from one row to the next.</summary>
    public const float RowSpacing = 66f;

    private readonly List<RoomLobbyPlayer> _rows = new();

    public static LobbyPlayerList? _instance
    {
        get => App.Current.Instances.Get<LobbyPlayerList>();
        set => App.Current.Instances.Set(value);
    }

    protected override void Awake() => App.Instances.Set(this);

    /// <summary>Makes the seat's row a child of the list.</summary>
    public void AddPlayer(Transform player) => player.gameObject.SetParent(gameObject);

    /// <summary>The seats' rows, in the order shown.</summary>
    public List<RoomLobbyPlayer> Rows()
    {
        _rows.Clear();
        foreach (var child in gameObject.children)
            if (child.GetComponent<RoomLobbyPlayer>() is { } seat) _rows.Add(seat);
        // A seat whose position has not arrived yet goes after the placed ones, in slot order.
        _rows.Sort((a, b) => (Order(a), a.slot).CompareTo((Order(b), b.slot)));
        return _rows;
    }

    private static int Order(RoomLobbyPlayer s) => s.playerPos is >= 1 and <= RoomLobbyManager.MaxSlots ? s.playerPos : 99;

    protected override void Update()
    {
        // Seats of a network that was shut down (a dropped room left for another) are rows of nobody.
        foreach (var child in gameObject.children.ToArray())
            if (child.GetComponent<RoomLobbyPlayer>() is { netId: 0 }) child.Destroy();
        var rows = Rows();
        for (int i = 0; i < rows.Count; i++) rows[i].transform.localPixels = new Vector2(0, i * RowSpacing);
    }
}
