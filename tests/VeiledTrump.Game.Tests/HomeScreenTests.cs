/*
 * Drives the home screen, the mode menu and the lobby through key presses and clicks, then reads
 * panels, notes, settings and the active scene. Each test builds its own app, and the stored name
 * decides whether the home screen lets the player go on or asks for a name first. The platform
 * object records quit requests and opened addresses, so nothing leaves the test. Escape gets the
 * closest look, since it closes a prompt, opens one or leaves a screen depending on what is
 * showing.
 */
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Screens;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

/// <summary>The home screen and the mode menu through their keys and buttons.</summary>
public sealed class HomeScreenTests
{
    /// <summary>
    /// Stores the name before loading, so the scene finds it from its first frame. Without a name
    /// the store stays empty, which is what the name prompt test needs.
    /// </summary>
    private static HeadlessApp Home(string? name = null)
    {
        var t = new HeadlessApp();
        if (name != null) t.Settings.SetString("name", name);
        t.Load(HomeScreen.Name);
        t.Step();
        return t;
    }

    private static string Note(HeadlessApp t) => t.Find("NamePanel.Note").GetComponent<Text>()!.text;

    /// <summary>
    /// Queues the characters together and then steps one frame, in which the input field takes them
    /// in.
    /// </summary>
    private static void Type(HeadlessApp t, string s)
    {
        foreach (var c in s) t.App.Input.TypeChar(c);
        t.Step();
    }

    [Fact]
    public void The_name_prompt_says_why_a_name_is_refused_and_closes_on_escape()
    {
        using var t = Home();
        t.Press(Key.Enter);
        t.RunFor(1.1);
        var panel = t.Find("NamePanel");
        Assert.True(panel.activeSelf);

        // Enter on the empty field keeps the prompt open and gives the reason.
        t.Press(Key.Enter);
        Assert.Equal(HomeScene.NameNeeded, Note(t));
        // These are 22 characters, letters outside ASCII and spaces included; the field keeps the
        // first 16 and the note says why.
        Type(t, "Zoë Ñ 李 ł ő Ж abcdefgh");
        Assert.Equal(HomeScene.NameTooLong, Note(t));
        Assert.Equal(16, t.Find("NamePanel.Field").GetComponent<InputField>()!.text.Length);

        // Escape leaves the prompt, not the game, and nothing is stored.
        t.Press(Key.Escape);
        Assert.False(panel.activeSelf);
        Assert.False(t.Find("ExitPanel").activeSelf);
        Assert.Equal("", t.Settings.GetString("name", ""));
        Assert.Equal(HomeScreen.Name, t.App.Scenes.activeSceneName);
    }

    [Fact]
    public void The_quit_prompt_opens_on_escape_and_closes_on_escape()
    {
        using var t = Home("Ada");
        var prompt = t.Find("ExitPanel");
        t.Press(Key.Escape);
        Assert.True(prompt.activeSelf);
        t.Press(Key.Escape);
        Assert.False(prompt.activeSelf);
        // Escape alone never asks the platform to quit here; that takes the open prompt and its Q
        // key.
        Assert.False(t.Platform.QuitRequested);
        t.Click("QuitButton");
        t.Press(Key.Q);
        Assert.True(t.Platform.QuitRequested);
    }

    [Theory]
    [InlineData("RateButton", ProductLinks.StoreKey, HomeScene.NoStorePage)]
    [InlineData("SocialButton", ProductLinks.SocialKey, HomeScene.NoSocialPage)]
    public void A_link_without_an_address_says_so_and_one_with_an_address_opens_it(string button, string key, string note)
    {
        using var t = Home("Ada");
        t.Click(button);
        Assert.Empty(t.Platform.OpenedUrls);
        Assert.Equal(note, t.Find("HomeNote").GetComponent<Text>()!.text);
        Assert.True(t.Find("HomeNote").activeSelf);

        // The address is looked up at the click, so storing it now is enough and the scene need
        // not be loaded again.
        t.Settings.SetString(key, "https://example.org/page");
        t.Click(button);
        Assert.Equal(new[] { "https://example.org/page" }, t.Platform.OpenedUrls);
    }

    [Fact]
    public void A_held_escape_that_leaves_a_screen_is_not_a_new_press_on_the_next()
    {
        using var t = new HeadlessApp();
        t.Load(PlayModeScreen.Name);
        t.Step();
        t.RunFor(5.2); // the loading panel
        // KeyDown without KeyUp keeps the key held over several frames, which Press would not do.
        t.App.Input.KeyDown(Key.Escape);
        t.Step();
        var prompt = t.Find("ExitPanel");
        Assert.True(prompt.activeSelf);
        // Still held: the Stay button's escape closed nothing new, and the held key opens nothing again.
        t.App.Input.KeyUp(Key.Escape);
        t.Press(Key.Escape);
        Assert.False(prompt.activeSelf);
        t.App.Input.KeyDown(Key.Escape);
        t.Step();
        t.Step();
        t.Step();
        Assert.True(prompt.activeSelf);
        t.App.Input.KeyUp(Key.Escape);

        // A held key across a change of screen: the mode menu's quit prompt stays shut.
        t.Press(Key.Escape); // close it
        t.Load(HomeMainMenu.LobbySceneName);
        t.Step();
        // The key goes down in the lobby and stays down while the scene changes. Were it taken as
        // a new press after the change, the quit prompt would be open at the end.
        t.App.Input.KeyDown(Key.Escape);
        t.Step(); // the lobby's back button takes the press and leaves
        t.Step();
        t.Step();
        Assert.Equal(PlayModeScreen.Name, t.App.Scenes.activeSceneName);
        Assert.False(t.Find("ExitPanel").activeSelf);
    }

    [Fact]
    public void The_lobby_back_button_returns_home_when_the_player_came_from_home()
    {
        // The lobby goes back to the screen it was opened from: home here, the mode menu in the
        // test above.
        using var t = Home("Ada");
        t.Press(Key.L);
        // One more frame lets the requested change of scene take place before the name is read.
        t.Step();
        Assert.Equal(HomeMainMenu.LobbySceneName, t.App.Scenes.activeSceneName);
        t.Press(Key.Escape);
        t.Step();
        Assert.Equal(HomeScreen.Name, t.App.Scenes.activeSceneName);
    }
}
