using System.Diagnostics;
using System.Text;

namespace VeiledTrump.Testing;

/// <summary>One run of the program in its own process, its output kept line by line.</summary>
public sealed class ProgramRun : IDisposable
{
    private readonly System.Diagnostics.Process _p;
    private readonly StringBuilder _out = new(), _err = new();
    private readonly object _lock = new();

    public ProgramRun(string args)
    {
        var psi = new ProcessStartInfo("dotnet", $"\"{ProgramPath.Find()}\" {args}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment["VEILEDTRUMP_DISCOVERY_TARGET"] = "127.0.0.1";
        _p = new System.Diagnostics.Process { StartInfo = psi };
        _p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_lock) _out.AppendLine(e.Data); };
        _p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_lock) _err.AppendLine(e.Data); };
        _p.Start();
        _p.BeginOutputReadLine();
        _p.BeginErrorReadLine();
    }

    public int Id => _p.Id;

    public string Output { get { lock (_lock) return _out.ToString(); } }

    public string Errors { get { lock (_lock) return _err.ToString(); } }

    public bool HasExited => _p.HasExited;

    /// <summary>Waits for the process to end; its exit code, or null when it is still running after the time.</summary>
    public int? Wait(TimeSpan time)
    {
        if (!_p.WaitForExit(time)) return null;
        _p.WaitForExit();
        return _p.ExitCode;
    }

    /// <summary>Waits until a line of the output contains the text; false when the process ended or the time ran out.</summary>
    public bool WaitFor(string text, TimeSpan time)
    {
        var end = DateTime.UtcNow + time;
        while (DateTime.UtcNow < end)
        {
            if (Output.Contains(text, StringComparison.Ordinal)) return true;
            if (_p.HasExited) return Output.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>SIGKILL: the process gets no chance to write anything more.</summary>
    public void KillHard()
    {
        if (!_p.HasExited) _p.Kill(entireProcessTree: true);
        _p.WaitForExit();
    }

    /// <summary>SIGTERM: the process may shut down cleanly.</summary>
    public void Terminate()
    {
        if (_p.HasExited) return;
        using var kill = System.Diagnostics.Process.Start("kill", ["-TERM", _p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    public string Dump() => $"--- stdout ---\n{Output}\n--- stderr ---\n{Errors}";

    public void Dispose()
    {
        try
        {
            if (!_p.HasExited) _p.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { }
        _p.Dispose();
    }
}
