using System.Diagnostics;
using VeiledTrump.Engine.Services;
using RL = Raylib_cs.Raylib;

namespace VeiledTrump.Engine.Raylib;

/// <summary>Platform services of the desktop window: addresses open in the system browser, F11-style fullscreen, quitting.</summary>
public sealed class RaylibPlatform : IPlatformServices
{
    private readonly IDebugLog? _log;

    public RaylibPlatform(IDebugLog? log = null) => _log = log;

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Recorded for the game to read. The window library offers no way to hold off the screen saver,
    /// and a game that is being played keeps the machine awake through its input anyway.
    /// </summary>
    public bool NeverSleep { get; set; }

    public int FullscreenToggles { get; private set; }

    public void Quit() => QuitRequested = true;

    public void CopyText(string text) => RL.SetClipboardText(text);

    public void ToggleFullscreen()
    {
        FullscreenToggles++;
        // Borderless fills the monitor without changing its video mode; the canvas letterboxes into it.
        if (RL.IsWindowReady()) RL.ToggleBorderlessWindowed();
    }

    /// <summary>Whether an address may be handed to the system: only absolute web and mail addresses.</summary>
    public static bool IsOpenable(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u)
        && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeMailto)
        && !url.Any(char.IsControl);

    public void OpenURL(string url)
    {
        if (!IsOpenable(url))
        {
            _log?.Log("platform: refused to open '" + url + "'");
            return;
        }
        try
        {
            // The address is one argument of the opener, never parsed by a shell.
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows()) psi = new ProcessStartInfo(url) { UseShellExecute = true };
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(url);
            }
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log?.Log("platform: could not open an address: " + e.Message);
        }
    }
}
