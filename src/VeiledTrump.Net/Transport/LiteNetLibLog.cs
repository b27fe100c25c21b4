using System.Collections.Concurrent;
using LiteNetLib;

namespace VeiledTrump.Net.Transport;

/// <summary>
/// Takes LiteNetLib's own lines (which it would print to the console, from its own thread) and hands them to the
/// transports alive in this process, which pass them to their endpoint's log on the game thread, rate-limited: a
/// hostile peer must not be able to fill the host's output.
/// </summary>
internal sealed class LiteNetLibLog : INetLogger
{
    internal static readonly LiteNetLibLog Instance = new();
    private static readonly ConcurrentDictionary<LiteNetLibTransport, byte> Transports = new();
    private static int _installed;

    public static void Attach(LiteNetLibTransport t)
    {
        if (Interlocked.Exchange(ref _installed, 1) == 0) NetDebug.Logger = Instance;
        Transports[t] = 0;
    }

    public static void Detach(LiteNetLibTransport t) => Transports.TryRemove(t, out _);

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        string line;
        try
        {
            line = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        }
        catch (FormatException)
        {
            line = str;
        }
        // The library's lines may carry a stack trace; the first line says what happened.
        int nl = line.IndexOf('\n');
        if (nl >= 0) line = line[..nl].TrimEnd();
        foreach (var t in Transports.Keys) t.QueueLibraryLine($"LiteNetLib {level}: {line}");
    }
}
