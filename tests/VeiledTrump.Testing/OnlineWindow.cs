using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Lobby;
using VeiledTrump.Game.Online;
using VeiledTrump.Game.Screens;

namespace VeiledTrump.Testing;

/// <summary>A window on the lobby for the online tests: its Online tab, and the room's table once the game starts.</summary>
public static class OnlineWindow
{
    public static HeadlessApp Lobby(string name)
    {
        var settings = new MemorySettingsStore();
        settings.SetString("name", name);
        return Lobby(settings);
    }

    /// <summary>A window opened on the lobby with these settings (a kept ticket in them opens the Online tab).</summary>
    public static HeadlessApp Lobby(ISettingsStore settings)
    {
        var m = new HeadlessApp(settings: settings);
        m.App.Services.Set(new LobbyOptions { Listen = false });
        m.Load(HomeMainMenu.LobbySceneName);
        m.Step();
        return m;
    }

    public static OnlineLobby Tab(HeadlessApp m) => m.Find("OnlinePanel").GetComponent<OnlineLobby>()!;

    /// <summary>The window's online table once it has taken the room's link, else null.</summary>
    public static OnlineTable? Table(HeadlessApp m) => m.App.Instances.Get<OnlineTable>() is { Client: not null } t ? t : null;
}
