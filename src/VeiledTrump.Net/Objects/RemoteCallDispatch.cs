using VeiledTrump.Net.Codec;

namespace VeiledTrump.Net.Objects;

/// <summary>Runs remote calls on this machine's objects, the host's own and those a host sent, after checking their target.</summary>
internal sealed class RemoteCallDispatch
{
    private readonly NetworkEndpoint _ep;
    private readonly ObjectTable _objects;

    public RemoteCallDispatch(NetworkEndpoint ep, ObjectTable objects)
    {
        _ep = ep;
        _objects = objects;
    }

    /// <summary>The host's own machine runs a remote call it sent.</summary>
    public void RunOwn(ReadOnlySpan<byte> frame)
    {
        try
        {
            var h = MessageHeader.ReadFramed(frame, out int offset);
            Dispatch(h, frame[offset..], refuse: null);
        }
        catch (NetDecodeException e)
        {
            _ep.Log($"Net: own remote call malformed: {e.Message}");
        }
        catch (Exception e)
        {
            _ep.Log($"Net: message from the host failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Runs a remote call on its target. <paramref name="refuse"/> (null for the host's own calls) ends a link to a host that sent what no honest host sends.</summary>
    public void Dispatch(MessageHeader h, ReadOnlySpan<byte> args, Action<string>? refuse)
    {
        var entry = _ep.Registry.FindHandler(MessageKind.RemoteCall, h.MessageId);
        if (entry == null)
        {
            if (refuse == null) _ep.Log($"Net: no handler for remote call 0x{h.MessageId:x8}.");
            else refuse($"an unknown remote call id 0x{h.MessageId:x8}");
            return;
        }
        if (!_ep.isClient)
        {
            _ep.Log(GuardTexts.RpcReceivedOnServer(entry.Message.Name));
            return;
        }
        if (_objects.Live(h.NetId) is not { } o)
        {
            _ep.Log($"Net: {entry.Message.Name} dropped: no object {h.NetId}.");
            return;
        }
        var target = ObjectTable.FindTarget(o, entry.Class);
        if (target == null)
        {
            if (refuse == null) _ep.Log($"Net: {entry.Message.Name} for object {h.NetId}, which is not a {entry.Class.Name}.");
            else refuse($"{entry.Message.Name} for object {h.NetId}, which is not a {entry.Class.Name}");
            return;
        }
        ObjectTable.Validate(entry.Message, args);
        _objects.Invoke(entry, target, args, h.Tag);
    }
}
