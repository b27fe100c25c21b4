/*
 * Builds three fixed scenes on the 1280 x 720 design canvas: a sheet of pictures, a close-up and a
 * table in play. Each public method fills the App it is given, using one Sprites cache so that
 * equal keys share a sprite, and goes through small helpers that create an object, place it by its
 * centre and add components. The renderer draws roots in order and children over parents, so
 * creation order is the layering: the felt comes first, and whatever is created later lies on top.
 * Apart from the flying cards, nothing here moves objects after the scene is built.
 */
using System.Numerics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Raylib.Drawing;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Engine.Raylib.Demo;

/// <summary>
/// Scenes that show every picture and control the backend draws, for looking at it, screenshots and benchmarks.
/// They hold no game rules: only objects laid out on the canvas.
/// </summary>
public static class DemoScene
{
    /// <summary>The 32 codes in strength order within each suit.</summary>
    private static readonly int[] Ranks = { 30, 20, 12, 11, 4, 3, 2, 1 };

    private static readonly Color32 PanelFill = new(12, 28, 20, 200);
    private static readonly Color32 ButtonBlue = new(46, 110, 190);

    /// <summary>Every card face, back, score card, emblem and icon.</summary>
    public static void BuildCards(App app)
    {
        var s = new Sprites();
        Felt(app, s);
        Label(app, "Card faces  (J 9 A 10 K Q 8 7)", new Vector2(412, 30), 22, bold: true, width: 700);
        // A face's code is suit * 100 + rank, one row per suit. Suit 1 with the first rank gives
        // 130 at (104, 112); suit 4 with the last gives 401 at (720, 490).
        for (int suit = 1; suit <= 4; suit++)
            for (int i = 0; i < Ranks.Length; i++)
                Card(app, s, suit * 100 + Ranks[i], new Vector2(104 + i * 88, 112 + (suit - 1) * 126), 80);

        Label(app, "Score cards and back", new Vector2(1010, 30), 20, bold: true, width: 420);
        // A suit's code with no rank added (100 to 400) is its score card, and code 0 is the back.
        for (int suit = 1; suit <= 4; suit++) Card(app, s, suit * 100, new Vector2(832 + (suit - 1) * 88, 112), 80);
        Card(app, s, 0, new Vector2(1188, 112), 80);

        Label(app, "Trump emblems", new Vector2(1010, 200), 18, bold: true, width: 420);
        // Emblems run from 0 to 4, one more than the suits, which start at 1.
        for (int t = 0; t <= 4; t++) Picture(app, s, "trump:" + t, new Vector2(840 + t * 86, 256), new Vector2(66, 66));

        Label(app, "Suit pips and table icons", new Vector2(1010, 318), 18, bold: true, width: 420);
        for (int suit = 1; suit <= 4; suit++)
            Picture(app, s, "suit:" + suit, new Vector2(840 + (suit - 1) * 64, 366), new Vector2(44, 44));
        Picture(app, s, "ui:dealer", new Vector2(1110, 366), new Vector2(48, 48));
        Picture(app, s, "ui:indicator-on", new Vector2(1170, 366), new Vector2(44, 44));
        Picture(app, s, "ui:indicator-off", new Vector2(1222, 366), new Vector2(44, 44));
        Picture(app, s, "ui:sound-on", new Vector2(840, 430), new Vector2(48, 48));
        Picture(app, s, "ui:sound-off", new Vector2(900, 430), new Vector2(48, 48));
        Picture(app, s, "ui:deck", new Vector2(990, 470), new Vector2(92, 132));
        // Deliberately asks for a key that names no picture, so that the sheet also shows how an
        // unknown key turns out.
        Picture(app, s, "ui:no-such-picture", new Vector2(1180, 450), new Vector2(40, 40));
        Label(app, "unknown key", new Vector2(1180, 484), 13, bold: false, width: 120);

        Panel(app, new Vector2(412, 660), new Vector2(720, 76),
            "Every picture is painted by the game at start-up: vector pips, lettering and patterns, rendered once into textures.",
            19);
        Panel(app, new Vector2(1030, 620), new Vector2(400, 150),
            "Aligned left, wrapped at spaces to the panel's width.\nA second paragraph after a line break.", 17, TextAlign.Left);
    }

    /// <summary>A few cards large, to judge the painting's detail.</summary>
    public static void BuildCloseUp(App app)
    {
        var s = new Sprites();
        Felt(app, s);
        int[] codes = { 130, 404, 303, 211, 112, 0 };
        // Cards 196 wide at a step of 208 leave gaps of 12, with centres from x = 120 to 1160.
        for (int i = 0; i < codes.Length; i++) Card(app, s, codes[i], new Vector2(120 + i * 208, 330), 196);
        // Pairs each suit with a different rank: 120, 201, 302 and 403.
        for (int i = 0; i < 4; i++) Card(app, s, (i + 1) * 100 + new[] { 20, 1, 2, 3 }[i], new Vector2(130 + i * 150, 620), 100);
        for (int t = 0; t <= 4; t++) Picture(app, s, "trump:" + t, new Vector2(760 + t * 100, 620), new Vector2(84, 84));
    }

    /// <summary>A table in play: hands, a trick, controls in every state, and <paramref name="flyingCards"/> cards in flight.</summary>
    public static void BuildTable(App app, int flyingCards = 20)
    {
        var s = new Sprites();
        Felt(app, s);

        // The player's hand, fanned.
        int[] hand = { 130, 120, 112, 111, 104, 330, 403, 401 };
        for (int i = 0; i < hand.Length; i++)
        {
            // Maps the eight cards to -1..1; 3.5 is half of (count - 1), so it must change with
            // the hand's length. The first card has t = -1 and lands at (390, 636) turned by -14
            // degrees, while the squared term keeps the middle cards highest.
            float t = (i - 3.5f) / 3.5f;
            var go = Card(app, s, hand[i], new Vector2(640 + t * 250, 612 + t * t * 24), 100);
            go.transform.angle = t * 14f;
        }
        // The other seats' hands, face down.
        for (int i = 0; i < 8; i++)
        {
            Card(app, s, 0, new Vector2(500 + i * 40, 78), 62).transform.angle = 180f;
            Card(app, s, 0, new Vector2(84, 190 + i * 34), 62).transform.angle = 90f;
            Card(app, s, 0, new Vector2(1196, 190 + i * 34), 62).transform.angle = -90f;
        }
        // A trick in the middle.
        int[] trick = { 220, 230, 212, 304 };
        Vector2[] at = { new(640, 420), new(560, 340), new(640, 262), new(720, 340) };
        // Turns the four cards by -10.5, -3.5, 3.5 and 10.5 degrees, so that the trick looks
        // casually laid.
        for (int i = 0; i < 4; i++) Card(app, s, trick[i], at[i], 86).transform.angle = (i - 1.5f) * 7f;

        Picture(app, s, "ui:deck", new Vector2(960, 200), new Vector2(82, 118));
        Picture(app, s, "ui:dealer", new Vector2(1028, 250), new Vector2(40, 40));
        Picture(app, s, "trump:0", new Vector2(330, 250), new Vector2(60, 60));
        Picture(app, s, "trump:2", new Vector2(400, 250), new Vector2(60, 60));
        Picture(app, s, "ui:indicator-on", new Vector2(640, 536), new Vector2(30, 30));
        Picture(app, s, "ui:indicator-off", new Vector2(150, 340), new Vector2(30, 30));
        Picture(app, s, "ui:sound-on", new Vector2(1236, 40), new Vector2(40, 40));

        // Team score cards with their scores.
        for (int g = 0; g < 2; g++)
        {
            var sc = Card(app, s, g == 0 ? 100 : 200, new Vector2(60 + g * 76, 80), 64);
            // Made a child of the card, so the number is drawn after the card's picture and
            // follows the card if it moves.
            var num = app.CreateObject("score", sc);
            num.size = new Vector2(50, 34);
            num.transform.localPixels = new Vector2(0, 21);
            var txt = num.AddComponent<UI.Text>();
            txt.text = g == 0 ? "3" : "5";
            txt.fontSize = 26;
            txt.bold = true;
            txt.color = new Color32(30, 30, 34);
        }

        // Buttons in each state; the hover and pressed looks are the renderer's own tint.
        Vector2 row = new(870, 470);
        var normal = ButtonObj(app, "Double", row, ButtonBlue, "D");
        // The hover and pressed looks are baked into the base colour, because no pointer rests on
        // these buttons. They remain live controls, so a real hover or press tints the baked
        // colour once more.
        var hover = ButtonObj(app, "Hover", row + new Vector2(0, 56), ButtonTint.Apply(ButtonBlue, true, true, false), null);
        var pressed = ButtonObj(app, "Pressed", row + new Vector2(150, 0), ButtonTint.Apply(ButtonBlue, true, false, true), null);
        var off = ButtonObj(app, "Disabled", row + new Vector2(150, 56), ButtonBlue, "Esc");
        // This button gets the plain blue, since the renderer greys it from the interactable flag;
        // tinting it beforehand would apply the grey twice.
        off.GetComponent<Button>()!.interactable = false;
        _ = normal; _ = hover; _ = pressed;
        // The Button sits on the same object as the Image, which is where the renderer looks for
        // one when it tints a picture.
        Picture(app, s, "suit:1", row + new Vector2(280, 0), new Vector2(40, 40)).AddComponent<Button>();
        Picture(app, s, "suit:4", row + new Vector2(280, 56), new Vector2(40, 40)).AddComponent<Button>();

        Panel(app, new Vector2(250, 460), new Vector2(300, 120),
            "Bid 18 by West.\nThe trump is hidden until a seat cannot follow suit.", 18, TextAlign.Left);
        var field = app.CreateObject("name");
        field.transform.pixels = new Vector2(250, 560);
        field.size = new Vector2(300, 46);
        // The object has no Image, so the renderer draws the field's own box and edge, here in the
        // focus colour.
        var f = field.AddComponent<InputField>();
        f.text = "Player one";
        f.fontSize = 22;
        f.FocusNow();
        var empty = app.CreateObject("empty");
        empty.transform.pixels = new Vector2(1030, 620);
        empty.size = new Vector2(300, 46);
        // The text is left unset so that the placeholder shows in its place.
        empty.AddComponent<InputField>().placeholder = "Room name";

        // A count of zero or less leaves the flight out, giving a still table. Otherwise it is
        // created last, so the cards pass over everything else.
        if (flyingCards > 0)
        {
            var flight = app.CreateObject("flight");
            var fl = flight.AddComponent<FlyingCards>();
            fl.Setup(s, flyingCards);
        }
    }

    /// <summary>
    /// Focuses the field within the app's Enter scope, which is closed again even if activation
    /// throws.
    /// </summary>
    private static void FocusNow(this InputField f)
    {
        using (f.App.Enter()) f.ActivateInputField();
    }

    /// <summary>
    /// Exactly covers the design canvas, untinted and unturned. The renderer's block copy of the
    /// felt requires all of this; a change to any of it makes the felt an ordinary textured quad.
    /// </summary>
    private static void Felt(App app, Sprites s) =>
        Picture(app, s, "ui:felt", new Vector2(640, 360), new Vector2(1280, 720));

    /// <summary>
    /// The height follows from the width by the same 0.69 aspect that Sprites gives to "card:"
    /// keys, so the two must change together. A width of 80 gives a height of about 116.
    /// </summary>
    internal static GameObject Card(App app, Sprites s, int code, Vector2 at, float width) =>
        Picture(app, s, "card:" + code, at, new Vector2(width, width / 0.69f));

    /// <summary>
    /// The key serves both as the object's name and as the sprite lookup, and at is the picture's
    /// centre.
    /// </summary>
    private static GameObject Picture(App app, Sprites s, string key, Vector2 at, Vector2 size)
    {
        var go = app.CreateObject(key);
        go.transform.pixels = at;
        go.size = size;
        go.AddComponent<Image>().sprite = s.Get(key);
        return go;
    }

    /// <summary>
    /// The box is one and a half times the font size high, enough for one line; wrapping is not
    /// turned on here, so a long text may run past the width.
    /// </summary>
    private static void Label(App app, string text, Vector2 at, float size, bool bold, float width)
    {
        var go = app.CreateObject("label");
        go.transform.pixels = at;
        go.size = new Vector2(width, size * 1.5f);
        var t = go.AddComponent<UI.Text>();
        t.text = text;
        t.fontSize = size;
        t.bold = bold;
        t.color = new Color32(240, 236, 220);
        t.shadow = new Color32(0, 0, 0, 140);
    }

    private static void Panel(App app, Vector2 at, Vector2 size, string text, float fontSize, TextAlign align = TextAlign.Center)
    {
        var go = app.CreateObject("panel");
        go.transform.pixels = at;
        go.size = size;
        var img = go.AddComponent<Image>();
        img.color = PanelFill;
        img.cornerRadius = 14;
        img.outlineColor = new Color32(214, 174, 80, 200);
        img.outlineWidth = 2;
        var label = app.CreateObject("text", go);
        // Insets the text by 16 on the left and right and 8 at the top and bottom. Wrapping uses
        // this narrower width: a 720 x 76 panel wraps at 688.
        label.size = size - new Vector2(32, 16);
        var t = label.AddComponent<UI.Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.wrap = true;
        t.alignment = align;
        t.color = new Color32(238, 240, 232);
    }

    /// <summary>
    /// A null hint draws no key cap. The Image is added before the Button because the renderer
    /// takes components in order, and the cap straddles the top edge, where a later fill would
    /// cover its lower half.
    /// </summary>
    private static GameObject ButtonObj(App app, string caption, Vector2 at, Color32 color, string? hint)
    {
        var go = app.CreateObject(caption);
        go.transform.pixels = at;
        go.size = new Vector2(136, 46);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = 12;
        img.outlineColor = new Color32(255, 255, 255, 90);
        img.outlineWidth = 1.5f;
        var b = go.AddComponent<Button>();
        b.hint = hint;
        var label = app.CreateObject("caption", go);
        label.size = go.size;
        var t = label.AddComponent<UI.Text>();
        t.text = caption;
        t.fontSize = 20;
        t.bold = true;
        t.color = Color32.White;
        t.shadow = new Color32(0, 0, 0, 90);
        return go;
    }
}
