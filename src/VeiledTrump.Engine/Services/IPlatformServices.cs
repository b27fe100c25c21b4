namespace VeiledTrump.Engine.Services;

/// <summary>What the system around the game offers: opening an address, quitting, keeping the screen awake.</summary>
public interface IPlatformServices
{
    void OpenURL(string url);
    void Quit();
    bool QuitRequested { get; }

    /// <summary>When true the screen is kept from sleeping.</summary>
    bool NeverSleep { get; set; }

    /// <summary>Toggles fullscreen where the platform has a window.</summary>
    void ToggleFullscreen();

    /// <summary>Puts a text on the system clipboard (a room code to send to friends); nothing where there is none.</summary>
    void CopyText(string text) { }
}

/// <summary>Platform services without a window: addresses are only recorded.</summary>
public sealed class HeadlessPlatform : IPlatformServices
{
    public List<string> OpenedUrls { get; } = new();
    public bool QuitRequested { get; private set; }
    public bool NeverSleep { get; set; }
    public int FullscreenToggles { get; private set; }
    public void OpenURL(string url) => OpenedUrls.Add(url);
    public void Quit() => QuitRequested = true;
    public void ToggleFullscreen() => FullscreenToggles++;

    /// <summary>The last text copied.</summary>
    public string? Copied { get; private set; }

    public void CopyText(string text) => Copied = text;
}
