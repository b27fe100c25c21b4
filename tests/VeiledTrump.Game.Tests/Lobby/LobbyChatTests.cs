/*
 * Exercises what players do in a room before the game: chat, ready marks and choosing seats. Input
 * goes through clicks and typed characters where a control exists; where the test must go past the
 * screen, it calls the chat or seat object directly inside App.Enter. Results are read from each
 * machine's own copy of the chat or seat, so a test steps the cluster until the change has
 * travelled. The final test follows the chosen seats into the table scene.
 */
using VeiledTrump.Game.Lobby;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Net.Lobby;
using VeiledTrump.Testing;
using static VeiledTrump.Game.Tests.Lobby.LobbyCluster;

namespace VeiledTrump.Game.Tests.Lobby;

/// <summary>The room's chat, the players' ready marks and the host's leave to choose seats.</summary>
public sealed class LobbyChatTests : IDisposable
{
    private readonly LobbyCluster _c = new();

    public void Dispose() => _c.Dispose();

    /// <summary>
    /// Inactive objects are included, so the chat is found even while its part of the screen is
    /// hidden.
    /// </summary>
    private static LobbyChat Chat(HeadlessApp m) => m.App.FindObjectOfType<LobbyChat>(includeInactive: true)!;

    /// <summary>
    /// Returns this machine's own copy of the seat, so the same name looked up on two machines
    /// shows whether a change has crossed the network. Single throws if the name is missing or used
    /// twice.
    /// </summary>
    private static RoomLobbyPlayer SeatOf(HeadlessApp m, string name) => Manager(m).Seats.Single(s => s.playerName == name);

    /// <summary>
    /// Each row holds the stored name, the typed line and the line expected on both machines. The
    /// long name is cut to its first 13 characters and an ellipsis, while the line of 200 letters
    /// is cut to MaxSaid with no mark.
    /// </summary>
    public static TheoryData<string, string, string> Lines => new()
    {
        { "Ana", "Hello there", "Ana: Hello there" },
        { "Zoë", "Bonjour à tous", "Zoë: Bonjour à tous" },
        // Control and direction characters go; a line is cut to its cap; so is a long name.
        { "An\u0007a", "\u202Egood\u0000 game\n", "Ana: good game" },
        { "Ana", new string('x', 200), "Ana: " + new string('x', RoomLobbyPlayer.MaxSaid) },
        { "Bartholomew-Alexander", "hi", "Bartholomew-A…: hi" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_said_reaches_every_machine_cleaned_and_cut(string name, string typed, string shown)
    {
        var host = _c.Host();
        var ana = _c.Join(host, name);
        var field = Chat(ana).field!;
        Press(ana, "ChatField");
        // The text is set whole instead of typed, so the control characters do not depend on how
        // key input treats them.
        field.text = typed;
        Press(ana, "ChatSend");
        _c.RunUntil(() => Chat(host).Said.Count == 1 && Chat(ana).Said.Count == 1, "the line everywhere");
        Assert.Equal(shown, Chat(host).Said.Single());
        Assert.Equal(shown, Chat(ana).Said.Single());
        Assert.Equal("", field.text);
    }

    [Fact]
    public void Esc_while_typing_a_line_puts_the_field_away_and_a_second_Esc_leaves_the_room()
    {
        var host = _c.Host();
        var ana = _c.Join(host, "Ana");
        Press(ana, "ChatField");
        ana.App.Input.TypeChar('h');
        ana.Press(VeiledTrump.Engine.UI.Key.Escape);
        _c.Step(3);
        // Escape must be used up by the focused field; if it also reached the screen, Ana would
        // leave the room with a line half typed.
        Assert.False(Chat(ana).field!.isFocused);
        Assert.True(Shown(ana, Menu(ana).RoomPlayers), "Still in the room.");
        ana.Press(VeiledTrump.Engine.UI.Key.Escape);
        _c.Step(10);
        Assert.NotEqual(VeiledTrump.Game.Screens.HomeMainMenu.LobbySceneName, ana.App.Scenes.activeSceneName);
    }

    /// <summary>Typed key by key, as the window's text input hands the characters over.</summary>
    private static void Type(HeadlessApp m, string field, string text)
    {
        // The click comes first because typed characters go to the focused field. The one step at
        // the end lets this machine take them in before the caller reads or sends anything.
        Press(m, field);
        foreach (var c in text) m.App.Input.TypeChar(c);
        m.Step(Dt);
    }

    [Fact]
    public void A_name_and_a_line_typed_with_accents_reach_the_other_machine_as_typed_and_cleaned()
    {
        var host = _c.Host();
        // The stored name starts empty, so the name the room shows can only have come from the
        // field.
        var zoe = _c.Machine("");
        // The lobby's own name field: what is typed is the name, kept cleaned, that the room then shows.
        Type(zoe, "PlayerNameField", "Zoë \u202ENúñez");
        // The direction mark is gone from the stored setting and the accented letters are kept,
        // even before the machine joins.
        Assert.Equal("Zoë Núñez", zoe.App.Settings.GetString("name", ""));
        Hear(zoe, "Friday", "127.0.0.1", Manager(host).Endpoint!.Port);
        Press(zoe, Rooms(zoe).roomList.Single().gameObject);
        _c.RunUntil(() => PlayerList(host) == "Hana@1 Zoë Núñez@2", "Zoë in the room");
        Type(zoe, "ChatField", "¿Qué tal? Ñandú €5");
        Press(zoe, "ChatSend");
        _c.RunUntil(() => Chat(host).Said.Count == 1, "the line at the host");
        Assert.Equal("Zoë Núñez: ¿Qué tal? Ñandú €5", Chat(host).Said.Single());
    }

    [Fact]
    public void A_click_on_Leave_room_while_typing_a_line_leaves_at_once()
    {
        var host = _c.Host();
        var ana = _c.Join(host, "Ana");
        Press(ana, "ChatField");
        ana.App.Input.TypeChar('h');
        ana.Step(Dt);
        // One click is enough here, unlike Escape, whose first press only takes the focus from the
        // field.
        Press(ana, "LeaveButton");
        _c.Step(10);
        Assert.NotEqual(VeiledTrump.Game.Screens.HomeMainMenu.LobbySceneName, ana.App.Scenes.activeSceneName);
    }

    [Fact]
    public void A_quick_phrase_is_said_and_a_flood_is_cut_short_by_the_host()
    {
        var host = _c.Host();
        var ana = _c.Join(host, "Ana");
        Press(ana, "ChatPhrase0");
        // Twenty lines are said with no frame between them, right behind the phrase, so no game
        // time passes that could space them out.
        using (ana.App.Enter()) for (int i = 0; i < 20; i++) Chat(ana).Say("spam " + i);
        _c.Step(20);
        // The whole list is compared, so a single spam line let through by the host would fail the
        // test.
        Assert.Equal(new[] { "Ana: " + LobbyChat.Phrases[0] }, Chat(host).Said);
    }

    [Fact]
    public void A_ready_mark_shows_on_every_machines_row_and_can_be_taken_back()
    {
        var host = _c.Host();
        var ana = _c.Join(host, "Ana");
        Assert.False(Shown(host, Chat(host).readyButton));
        Press(ana, "ReadyButton");
        // The mark is awaited on both copies of the seat, and two more frames then give the row
        // and the button label time to redraw from it.
        _c.RunUntil(() => SeatOf(host, "Ana").readyMark && SeatOf(ana, "Ana").readyMark, "Ana marked ready");
        _c.Step(2);
        var row = SeatOf(host, "Ana").gameObject.GetComponent<LobbySeatView>()!;
        Assert.Equal("Ready ✓", row.markText!.text);
        Assert.Equal("Ready ✓", Chat(ana).readyLabel!.text);
        Press(ana, "ReadyButton");
        _c.RunUntil(() => !SeatOf(host, "Ana").readyMark, "the mark taken back");
    }

    [Fact]
    public void Players_choose_their_seats_only_when_the_host_lets_them_and_the_game_starts_with_those_seats()
    {
        var host = _c.Host();
        var ana = _c.Join(host, "Ana");
        // Not allowed: a seat asked for is refused, and no button offers it.
        Assert.False(Shown(ana, Chat(ana).changeSeatButton));
        // The command is sent without its button, which shows that the host itself refuses the
        // seat and does not rely on the button being hidden.
        using (ana.App.Enter()) SeatOf(ana, "Ana").CmdChangePlayerPosition(3);
        _c.Step(10);
        Assert.Equal("Hana@1 Ana@2", PlayerList(host));

        Press(host, "SeatChoiceButton");
        _c.RunUntil(() => Chat(ana).SeatChoiceOpen, "the choice open on Ana's machine");
        _c.Step(2);
        Press(ana, "ChangeSeatButton");
        // Ana moves from position 2 to 3, opposite the host at 1, and position 2 becomes free for
        // the next machine.
        _c.RunUntil(() => PlayerList(host) == "Hana@1 Ana@3" && PlayerList(ana) == "Hana@1 Ana@3", "Ana opposite the host");
        // Nobody takes the host's seat or one that is taken; a machine that comes later gets a free one.
        using (ana.App.Enter()) SeatOf(ana, "Ana").CmdChangePlayerPosition(1);
        var ben = _c.Join(host, "Ben");
        // Rows follow position and not order of arrival, so Ben at 2 stands before Ana, who is
        // still at 3 because her request for seat 1 was refused.
        _c.RunUntil(() => PlayerList(host) == "Hana@1 Ben@2 Ana@3", "Ben in the lowest seat left free");
        Press(host, "StartButton");
        Assert.False(Shown(host, Menu(host).groupingPanel), "The seats chosen stand: no partner to choose.");
        _c.RunUntil(() => new[] { host, ana, ben }.All(m => m.App.Scenes.activeSceneName == NetworkTableScene.Name), "every machine at the table");
        // Position 3 has to carry over from the lobby seat to the table's player object, which is
        // a different type.
        _c.RunUntil(() => VeiledTrump.Net.Objects.NetworkEndpoint.Of(host.App)!.FindBehaviours<VeiledTrump.Game.Network.MultiplayerPlayerController>()
            .Any(p => p.playerName == "Ana" && p.playerPos == 3), "Ana at the table opposite the host");
    }
}
