using VeiledTrump.Rules;

namespace VeiledTrump.Server.Rooms;

/// <summary>An accepted move as the room stores it: one int of seat, kind, value and whether the computer chose it.</summary>
public static class StoredMove
{
    public static int Pack(int seat, Move m, bool byComputer) =>
        seat | ((int)m.Kind << 2) | ((m.Value & 0xFF) << 6) | (byComputer ? 1 << 14 : 0);

    public static (int Seat, Move Move, bool ByComputer) Unpack(int packed) =>
        (packed & 3, new Move((MoveKind)((packed >> 2) & 0xF), (packed >> 6) & 0xFF), (packed & (1 << 14)) != 0);
}
