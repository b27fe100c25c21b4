namespace VeiledTrump.Table;

/// <summary>Who plays a seat by right: a person at this machine, the computer, or a person on another machine.</summary>
public enum SeatKind : byte
{
    Human,
    Computer,
    Remote,
}
