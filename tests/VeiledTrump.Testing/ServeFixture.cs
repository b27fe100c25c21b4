namespace VeiledTrump.Testing;

/// <summary>
/// A `serve` process on loopback with its own ports, data and history folders. Restartable on the same data (the
/// ports stay), which is how the tests bring a killed server back.
/// </summary>
public sealed class ServeFixture : IDisposable
{
    private readonly string _extra;

    public ServeFixture(string extra = "", string? dir = null)
    {
        _extra = extra;
        Dir = dir ?? Path.Combine(Path.GetTempPath(), "vt-serve-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Dir);
        SiloPort = FreePorts.Tcp();
        OrleansGatewayPort = FreePorts.Tcp();
        MetricsPort = FreePorts.Tcp();
        Current = this;
        Start();
    }

    /// <summary>The server whose output a failure on this thread shows.</summary>
    [ThreadStatic] public static ServeFixture? Current;

    public string Dir { get; }
    public string DataDir => Path.Combine(Dir, "data");
    public string HistoryDir => Path.Combine(Dir, "history");
    /// <summary>The gateway's UDP port: any free one the server takes at its first start (a port picked here could be
    /// taken by another program before the server binds it), the same one after a restart.</summary>
    public int Port { get; private set; }
    public int SiloPort { get; }
    public int OrleansGatewayPort { get; }
    public int MetricsPort { get; }
    public string Address => "127.0.0.1:" + Port;
    public ProgramRun Process { get; private set; } = null!;

    public void Start()
    {
        Process = new ProgramRun($"serve --port {Port} --bind 127.0.0.1 --data \"{DataDir}\" --history \"{HistoryDir}\" " +
            $"--silo-port {SiloPort} --orleans-gateway-port {OrleansGatewayPort} --metrics-port {MetricsPort} --allow-client-seed {_extra}");
        if (!Process.WaitFor("serving on", TimeSpan.FromSeconds(60)))
            throw new InvalidOperationException("serve did not start.\n" + Process.Dump());
        var m = System.Text.RegularExpressions.Regex.Match(Process.Output, @"serving on 127\.0\.0\.1:(\d+)");
        Port = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    public string[] HistoryFiles() => Directory.Exists(HistoryDir) ? Directory.GetFiles(HistoryDir, "*.jsonl") : [];

    public void Dispose()
    {
        Process.Dispose();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
