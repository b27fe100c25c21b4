/*
 * Owns the pool of message writers and decides where a finished frame goes. SendCommand and
 * SendRpc take over the writer they are given and return it to the pool on each path, while
 * SendFrame leaves it with its caller. A command runs in place when this process has a host
 * session and otherwise goes through the client session; a remote call needs a host session.
 */
using VeiledTrump.Net.Codec;

namespace VeiledTrump.Net.Objects;

/// <summary>
/// The endpoint's outgoing side: a pool of message writers, and commands and remote calls framed and sent where they
/// belong (the host runs its own commands and calls in place, without traffic).
/// </summary>
internal sealed class EndpointSender
{
    private readonly NetworkEndpoint _ep;
    private readonly Stack<NetWriter> _writers = new();

    public EndpointSender(NetworkEndpoint ep) => _ep = ep;

    public NetWriter RentWriter() => _writers.Count > 0 ? _writers.Pop() : new NetWriter(128);

    public void ReturnWriter(NetWriter w)
    {
        w.Reset();
        // Sixteen idle writers are kept at most; a burst that rented more has the surplus disposed
        // on return.
        if (_writers.Count < 16) _writers.Push(w);
        else w.Dispose();
    }

    /// <summary>
    /// The writer must hold an unfinished frame, as it is completed here. An encoding failure is
    /// logged and the message dropped, with no exception for the caller.
    /// </summary>
    public void SendFrame(NetworkConnection c, NetWriter w)
    {
        try
        {
            w.CompleteFrame();
        }
        catch (NetEncodeException e)
        {
            _ep.Log($"Net: message to {c} not sent: {e.Message}");
            return;
        }
        _ep.Transport.Send(c.Id, w.WrittenSpan);
    }

    public void SendCommand(NetworkBehaviour source, MessageInfo message, NetWriter w)
    {
        try
        {
            // Net id 0 means not spawned, so no receiver could find the target.
            if (source.netId == 0)
            {
                _ep.Log($"Net: command {message.Name} dropped: the object is not spawned.");
                return;
            }
            w.CompleteFrame();
            if (_ep.Host is { } host)
            {
                // The host's copy is the authoritative one: run the body now, through the same checks, without traffic.
                host.HandleFromClient(host.LocalConnection!, w.WrittenSpan);
                return;
            }
            if (_ep.Client is not { } client)
            {
                _ep.Log($"Net: command {message.Name} dropped: not connected.");
                return;
            }
            client.SendCommand(message, w.WrittenSpan, source);
        }
        catch (NetEncodeException e)
        {
            _ep.Log($"Net: command {message.Name} not sent: {e.Message}");
        }
        finally
        {
            ReturnWriter(w);
        }
    }

    public void SendRpc(NetworkBehaviour source, MessageInfo message, NetWriter w, NetworkConnection? target)
    {
        try
        {
            if (source.netId == 0)
            {
                _ep.Log($"Net: remote call {message.Name} dropped: the object is not spawned.");
                return;
            }
            // Pending variable changes are sent ahead of the call, so a value assigned just before
            // it does not trail behind the call that relies on it.
            _ep.FlushDirty();
            w.CompleteFrame();
            var host = _ep.Host;
            if (host == null) return;
            if (target == null)
            {
                host.SendToReady(w.WrittenSpan);
                // SendToReady covers remote machines only, so the host's own machine runs the call
                // here, from the same bytes.
                if (host.LocalConnection is { IsReady: true }) _ep.Calls.RunOwn(w.WrittenSpan);
            }
            else if (target.IsLocal)
            {
                // The reference test rejects a local connection that belongs to another host
                // session.
                if (target.IsReady && ReferenceEquals(target, host.LocalConnection)) _ep.Calls.RunOwn(w.WrittenSpan);
            }
            else if (host.IsOpen(target))
            {
                _ep.Transport.Send(target.Id, w.WrittenSpan);
            }
        }
        catch (NetEncodeException e)
        {
            _ep.Log($"Net: remote call {message.Name} not sent: {e.Message}");
        }
        finally
        {
            ReturnWriter(w);
        }
    }
}
