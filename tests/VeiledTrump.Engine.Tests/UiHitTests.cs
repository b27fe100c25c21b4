/*
 * Checks which object receives a click or a key when several could. Tests lay out buttons, images,
 * panels and an input field, feed events to App.Input and then call Tick, which delivers them.
 * Objects drawn later lie on top, so the order of creation matters in these tests. MakeButton
 * returns a log that gains the button's name once per click, which shows both who was clicked and
 * how often.
 */
using System.Numerics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Engine.Tests;

public sealed class UiHitTests
{
    /// <summary>
    /// The position is the centre of the button: one at x 100 with width 100 covers 50 to 150.
    /// </summary>
    private static (GameObject go, Button b, List<string> log) MakeButton(Host h, string name, Vector2 at, Vector2 size, GameObject? parent = null)
    {
        var go = h.App.CreateObject(name, parent);
        go.transform.pixels = at;
        go.size = size;
        var b = go.AddComponent<Button>();
        var log = new List<string>();
        b.AddListener(() => log.Add(name));
        return (go, b, log);
    }

    private static void ClickAt(Host h, Vector2 p)
    {
        h.App.Input.Click(p);
        h.Tick(0.016f);
    }

    [Fact]
    public void The_topmost_button_under_the_pointer_takes_the_click()
    {
        using var h = new Host();
        var (_, _, under) = MakeButton(h, "under", new(100, 100), new(100, 100));
        var (top, _, over) = MakeButton(h, "over", new(120, 100), new(100, 100));
        // "under" covers x 50 to 150 and "over" covers 70 to 170, so 110 lies in both while 55
        // lies in "under" alone.
        ClickAt(h, new(110, 100));
        Assert.Empty(under);
        Assert.Equal(new[] { "over" }, over);
        ClickAt(h, new(55, 100));
        Assert.Equal(new[] { "under" }, under);

        top.SetAsLastSibling();
        // "over" was just put last, so the first root is "under"; moving it to the end puts it on
        // top.
        h.App.Roots[0].SetAsLastSibling(); // "under" is drawn last now
        ClickAt(h, new(110, 100));
        Assert.Equal(new[] { "under", "under" }, under);
    }

    [Fact]
    public void A_panel_backdrop_stops_the_click_from_reaching_a_button_beneath()
    {
        using var h = new Host();
        var (_, _, log) = MakeButton(h, "button", new(100, 100), new(80, 40));
        var backdrop = h.App.CreateObject("backdrop");
        backdrop.transform.pixels = new(640, 360);
        backdrop.size = new(1280, 720);
        // The flag alone makes the image stop the click; it needs no Button or listener.
        backdrop.AddComponent<Image>().raycastTarget = true;
        ClickAt(h, new(100, 100));
        Assert.Empty(log);

        backdrop.SetActive(false);
        ClickAt(h, new(100, 100));
        Assert.Equal(new[] { "button" }, log);
    }

    [Fact]
    public void An_image_that_is_not_a_raycast_target_lets_the_click_through()
    {
        using var h = new Host();
        var (_, _, log) = MakeButton(h, "button", new(100, 100), new(80, 40));
        var picture = h.App.CreateObject("picture");
        picture.transform.pixels = new(100, 100);
        picture.size = new(200, 200);
        // raycastTarget keeps its default here, so the image covers the button without blocking
        // it.
        picture.AddComponent<Image>();
        ClickAt(h, new(100, 100));
        Assert.Equal(new[] { "button" }, log);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_inactive_does_nothing()
    {
        using var h = new Host();
        var (go, b, log) = MakeButton(h, "button", new(100, 100), new(80, 40));
        b.interactable = false;
        ClickAt(h, new(100, 100));
        // A direct Click obeys the same rule as the pointer and reports the refusal by returning
        // false.
        Assert.False(b.Click());
        b.interactable = true;
        go.SetActive(false);
        ClickAt(h, new(100, 100));
        Assert.False(b.Click());
        Assert.Empty(log);
        Assert.Equal(0, b.ClickCount);
    }

    [Fact]
    public void A_press_and_a_release_on_different_buttons_click_neither()
    {
        using var h = new Host();
        var (_, _, a) = MakeButton(h, "a", new(100, 100), new(80, 40));
        var (_, _, b) = MakeButton(h, "b", new(300, 100), new(80, 40));
        // A click needs press and release on the same button. These cover x 60 to 140 and 260 to
        // 340, so the pointer leaves one and lets go over the other.
        h.App.Input.PointerDown(new(100, 100));
        h.Tick(0.016f);
        h.App.Input.PointerUp(new(300, 100));
        h.Tick(0.016f);
        Assert.Empty(a);
        Assert.Empty(b);
    }

    [Fact]
    public void A_hot_key_clicks_the_topmost_interactable_button_bound_to_it()
    {
        using var h = new Host();
        var (_, first, log1) = MakeButton(h, "first", new(100, 100), new(80, 40));
        var (_, second, log2) = MakeButton(h, "second", new(300, 100), new(80, 40));
        // The two buttons use different key slots, which shows that hotkey and hotkey2 count
        // alike. "second" was created later, so it is the topmost.
        first.hotkey = Key.Y;
        second.hotkey2 = Key.Y;
        h.App.Input.KeyDown(Key.Y);
        h.Tick(0.016f);
        Assert.Empty(log1);
        Assert.Equal(new[] { "second" }, log2);

        // The key has to go up first, or the next KeyDown would not count as a new press.
        h.App.Input.KeyUp(Key.Y);
        // A button that cannot be used does not swallow the key, which passes to the next one
        // bound to it.
        second.interactable = false;
        h.App.Input.KeyDown(Key.Y);
        h.Tick(0.016f);
        Assert.Equal(new[] { "first" }, log1);
        h.Tick(0.016f); // a held key clicks once
        Assert.Single(log1);
    }

    [Fact]
    public void Typing_goes_to_the_focused_field_and_not_to_hot_keys()
    {
        using var h = new Host();
        var (_, b, log) = MakeButton(h, "b", new(300, 100), new(80, 40));
        b.hotkey = Key.A;
        var go = h.App.CreateObject("field");
        go.transform.pixels = new(100, 100);
        go.size = new(200, 40);
        var field = go.AddComponent<InputField>();
        field.characterLimit = 3;
        // The click gives the field the focus; without it the typed characters would have nowhere
        // to go.
        ClickAt(h, new(100, 100));
        Assert.True(field.isFocused);
        foreach (var c in "abcd") h.App.Input.TypeChar(c);
        // The same key is bound to the button, so only the field's focus keeps it from being
        // clicked.
        h.App.Input.KeyDown(Key.A);
        h.Tick(0.016f);
        // The limit of 3 drops the fourth character.
        Assert.Equal("abc", field.text);
        Assert.Empty(log);
    }

    [Fact]
    public void An_open_modal_panel_takes_the_keys_from_everything_drawn_beneath_it()
    {
        using var h = new Host();
        var (_, under, underLog) = MakeButton(h, "under", new(100, 100), new(80, 40));
        under.hotkey = Key.D5;
        var panel = h.App.CreateObject("panel");
        panel.AddComponent<Modal>();
        // The drawing order is "under", then the panel with "inside", then "above". The modal
        // blocks what comes before it, but neither its own children nor what is drawn after it.
        var (_, inside, insideLog) = MakeButton(h, "inside", new(300, 100), new(80, 40), panel);
        inside.hotkey = Key.Escape;
        var (_, above, aboveLog) = MakeButton(h, "above", new(500, 100), new(80, 40));
        above.hotkey = Key.M;

        foreach (var k in new[] { Key.D5, Key.Escape, Key.M }) h.App.Input.KeyDown(k);
        h.Tick(0.016f);
        Assert.Empty(underLog);
        Assert.Equal(new[] { "inside" }, insideLog);
        Assert.Equal(new[] { "above" }, aboveLog);
        Assert.False(h.App.Ui.ReachesKeys(under));

        foreach (var k in new[] { Key.D5, Key.Escape, Key.M }) h.App.Input.KeyUp(k);
        // An inactive modal blocks nothing, so the key reaches "under" again. The keys were
        // released first so that D5 counts as newly pressed.
        panel.SetActive(false);
        h.App.Input.KeyDown(Key.D5);
        h.Tick(0.016f);
        Assert.Equal(new[] { "under" }, underLog);
    }

    [Fact]
    public void A_key_a_button_took_is_claimed_for_the_rest_of_the_frame()
    {
        using var h = new Host();
        var (_, b, _) = MakeButton(h, "b", new(100, 100), new(80, 40));
        b.hotkey = Key.Escape;
        // Starts as true, so a false result proves that the probe's Update ran and found neither
        // key free.
        bool free = true;
        var probe = h.Probe();
        probe.onUpdate = () => free = h.App.Input.GetKeyDownUnclaimed(Key.Escape) || h.App.Input.GetKeyDownUnclaimed(Key.Q);
        h.App.Input.KeyDown(Key.Escape);
        h.Tick(0.016f);
        // Holds only because hot keys are handled before Update within a tick, so the button has
        // claimed Escape by the time the probe asks.
        Assert.False(free);
        h.App.Input.KeyDown(Key.Q);
        h.Tick(0.016f);
        // No button is bound to Q, so nothing claims it and the probe sees it.
        Assert.True(free);
    }
}
