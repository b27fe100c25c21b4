using VeiledTrump.Engine.Core;
using VeiledTrump.Game.Network;
using VeiledTrump.Net.Codec;
using VeiledTrump.Net.Objects;

namespace VeiledTrump.Net.Fuzz;

/// <summary>
/// One fuzz input: the first byte picks the side (even: bytes from a machine to the host; odd: bytes from the host to
/// a machine), the rest is what arrives. Anything that escapes as an exception is a finding.
/// </summary>
public static class Target
{
    public static void Run(ReadOnlySpan<byte> input)
    {
        if (input.Length == 0) return;
        var data = input[1..];
        if ((input[0] & 1) == 0) ToHost(data);
        else ToMachine(data);
        // The codec on its own, too.
        try
        {
            MessageCodec.Decode(data, MessageCatalogue.Find);
        }
        catch (NetDecodeException)
        {
        }
    }

    private static void ToHost(ReadOnlySpan<byte> data)
    {
        var app = new App(new AppServices());
        using var scope = app.Enter();
        var ep = NetworkEndpoint.Create(app, new NullTransport());
        FuzzSeat.Register(ep);
        ep.StartHost(0);
        var conn = ep.InjectConnection(7);
        ep.AddPlayerForConnection(conn, "FuzzSeat");
        ep.Spawn("FuzzSeat");
        ep.InjectReceived(7, data);
        ep.Poll();
        CheckLog(app);
    }

    // The endpoint catches everything so that a frame never dies; an unexpected exception shows up as a "failed" line.
    private static void CheckLog(App app)
    {
        foreach (var line in app.Log.Lines)
            if (line.Contains(" failed: ", StringComparison.Ordinal)) throw new InvalidOperationException(line);
    }

    private static void ToMachine(ReadOnlySpan<byte> data)
    {
        var app = new App(new AppServices());
        app.Scenes.Add("Lobby", _ => { });
        using var scope = app.Enter();
        app.Scenes.LoadSceneNow("Lobby");
        var ep = NetworkEndpoint.Create(app, new NullTransport());
        FuzzSeat.Register(ep);
        ep.StartClient("127.0.0.1", 1);
        ep.InjectConnectedToHost(1, "Lobby");
        ep.InjectReceived(1, Spawn());
        ep.InjectReceived(1, data);
        ep.Poll();
        CheckLog(app);
    }

    private static byte[] Spawn()
    {
        using var w = new NetWriter();
        w.WriteHeader(MessageKind.ObjectSpawn, 0, 5);
        w.WriteString("FuzzSeat");
        w.WriteByte(3);
        w.WriteString("seat");
        w.WriteInt32(1);
        w.CompleteFrame();
        return w.ToArray();
    }
}
