namespace VeiledTrump.Net.Codec;

/// <summary>One message of the game: owning class, name, kind, fixed identifier and arguments in wire order.</summary>
public sealed record MessageInfo(string OwnerClass, string Name, MessageKind Kind, uint Id, IReadOnlyList<MessageArg> Args)
{
    public bool IsCommand => Kind == MessageKind.Command;
    public bool IsRemoteCall => Kind == MessageKind.RemoteCall;
    public override string ToString() => $"{OwnerClass}.{Name} ({Kind}, 0x{Id:x8})";
}
