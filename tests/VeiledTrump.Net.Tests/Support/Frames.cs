using VeiledTrump.Net.Codec;

namespace VeiledTrump.Net.Tests.Support;

/// <summary>Builds raw frames the way a machine (honest or not) would.</summary>
public static class Frames
{
    public static byte[] Build(MessageKind kind, uint id, uint netId, Action<NetWriter>? args = null)
    {
        using var w = new NetWriter();
        w.WriteHeader(kind, id, netId);
        args?.Invoke(w);
        w.CompleteFrame();
        return w.ToArray();
    }

    public static byte[] Hello(IEnumerable<string> names) => Build(MessageKind.Hello, 0, 0, w =>
    {
        var list = names.ToList();
        w.WriteUInt16((ushort)list.Count);
        foreach (var n in list) w.WriteString(n);
    });

    public static byte[] SceneReady() => Build(MessageKind.SceneReady, 0, 0);

    public static byte[] Welcome(string scene) => Build(MessageKind.Welcome, 0, 0, w => w.WriteString(scene));

    /// <summary>Sets the frame length to match the bytes, for frames edited by hand.</summary>
    public static byte[] Reframe(byte[] frame)
    {
        int body = frame.Length - 4;
        frame[0] = (byte)body;
        frame[1] = (byte)(body >> 8);
        return frame;
    }

    /// <summary>The argument bytes of a frame, after its header.</summary>
    public static byte[] Args(byte[] frame)
    {
        var h = MessageHeader.ReadFramed(frame, out int offset);
        _ = h;
        return frame[offset..];
    }
}
