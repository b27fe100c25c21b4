using System.Net;
using System.Net.Sockets;
using System.Text;
using VeiledTrump.Testing;

namespace VeiledTrump.Server.Tests.Process;

/// <summary>A redis-server of the test's own on a loopback port, in a folder of its own, keeping nothing on disk; stopped after.</summary>
public sealed class RedisServer : IDisposable
{
    private readonly System.Diagnostics.Process _p;

    public RedisServer()
    {
        Dir = Path.Combine(Path.GetTempPath(), "vt-redis-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Dir);
        Port = FreePorts.Tcp();
        var psi = new System.Diagnostics.ProcessStartInfo(Find() ?? throw new InvalidOperationException(Missing))
        {
            WorkingDirectory = Dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--bind", "127.0.0.1", "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--save", "", "--appendonly", "no", "--dir", Dir, "--protected-mode", "yes" })
            psi.ArgumentList.Add(a);
        _p = System.Diagnostics.Process.Start(psi)!;
        _p.OutputDataReceived += (_, _) => { };
        _p.ErrorDataReceived += (_, _) => { };
        _p.BeginOutputReadLine();
        _p.BeginErrorReadLine();
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!Pong())
        {
            if (_p.HasExited || DateTime.UtcNow > end) throw new InvalidOperationException("redis-server did not start on port " + Port);
            Thread.Sleep(50);
        }
    }

    public const string Missing = "redis-server is not installed (./scripts/test.sh installs it through apt when it runs as root or with passwordless sudo).";

    public int Port { get; }

    public string Dir { get; }

    public string Url => "redis://127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>redis-server on the PATH, or null.</summary>
    public static string? Find()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(':', StringSplitOptions.RemoveEmptyEntries).Append("/usr/bin").Append("/usr/sbin").Append("/usr/local/bin"))
        {
            var f = Path.Combine(dir, "redis-server");
            if (File.Exists(f)) return f;
        }
        return null;
    }

    private bool Pong()
    {
        try
        {
            using var c = new TcpClient();
            c.Connect(IPAddress.Loopback, Port);
            var s = c.GetStream();
            s.Write("PING\r\n"u8);
            var buf = new byte[16];
            int n = s.Read(buf);
            return Encoding.ASCII.GetString(buf, 0, n).StartsWith("+PONG", StringComparison.Ordinal);
        }
        catch (SocketException)
        {
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_p.HasExited) _p.Kill();
            _p.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _p.Dispose();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
