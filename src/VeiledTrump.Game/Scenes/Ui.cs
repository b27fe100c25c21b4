/*
 * Builds scene objects in code, each builder creating an object and then dressing it with
 * components. Calls are layered: Rect starts from Node, Panel and Button start from Rect, and
 * Button makes its caption with Label, so a change to Node or Rect also reaches what is stacked on
 * it. Coordinates name an object's centre on a canvas of 1280 by 720 design pixels, with y growing
 * downwards. The class keeps only fixed colours, so the returned component is the caller's handle
 * for later changes.
 */
using System.Numerics;
using VeiledTrump.Engine.Animation;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Game.Scenes;

/// <summary>Small builders for scene content: objects placed in design pixels, panels, labels and buttons in the house style.</summary>
public static class Ui
{
    public static readonly Color32 Ink = Color32.Hex(0xF5F1E6);
    public static readonly Color32 Gold = Color32.Hex(0xE8C15A);
    public static readonly Color32 PanelFill = Color32.Hex(0x14241C);
    public static readonly Color32 PanelEdge = Color32.Hex(0xC9A646);
    public static readonly Color32 ButtonFill = Color32.Hex(0x2F6B4F);
    public static readonly Color32 ButtonAlt = Color32.Hex(0x7A2E2E);
    public static readonly Color32 Shade = Color32.Hex(0x000000, 150);

    /// <summary>An object centred at (x, y) design pixels relative to its parent's centre (or the canvas' top-left for a root).</summary>
    public static GameObject Node(App app, string name, GameObject? parent, float x, float y, float w = 0, float h = 0)
    {
        var go = app.CreateObject(name, parent);
        go.transform.localPixels = new Vector2(x, y);
        go.size = new Vector2(w, h);
        return go;
    }

    public static Image Rect(App app, string name, GameObject? parent, float x, float y, float w, float h, Color32 color,
        float radius = 0, Sprite? sprite = null)
    {
        var go = Node(app, name, parent, x, y, w, h);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.sprite = sprite;
        return img;
    }

    /// <summary>A modal panel: rounded, bordered, and stopping clicks from reaching what lies beneath.</summary>
    public static Image Panel(App app, string name, GameObject? parent, float x, float y, float w, float h)
    {
        var img = Rect(app, name, parent, x, y, w, h, PanelFill, 18);
        img.outlineColor = PanelEdge;
        img.outlineWidth = 2.5f;
        // A caller that wants clicks to pass through must clear this after the call, as
        // HintPanel.Build does.
        img.raycastTarget = true;
        return img;
    }

    public static Text Label(App app, string name, GameObject? parent, float x, float y, float w, float h, string text,
        float size = 24, Color32? color = null, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var go = Node(app, name, parent, x, y, w, h);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        // Null stands for Ink because a Color32 field cannot be a default parameter value.
        t.color = color ?? Ink;
        t.alignment = align;
        t.bold = bold;
        t.shadow = Color32.Hex(0x000000, 110);
        return t;
    }

    public static Button Button(App app, string name, GameObject? parent, float x, float y, float w, float h, string label,
        Action onClick, Color32? fill = null, float size = 24, Key key = Key.None)
    {
        // The radius never exceeds half the height: a height of 48 gives 14, a height of 20 gives
        // 10.
        var img = Rect(app, name, parent, x, y, w, h, fill ?? ButtonFill, Math.Min(14, h / 2));
        img.outlineColor = Color32.Hex(0xFFFFFF, 60);
        img.outlineWidth = 1.5f;
        var b = img.gameObject.AddComponent<Button>();
        b.AddListener(onClick);
        b.hotkey = key;
        // An empty label creates no Text object, which leaves the face free for an icon, as in
        // SoundToggle.
        if (label.Length > 0)
        {
            // The caption is a child centred on the button and 8 pixels narrower, so a button 200
            // wide leaves 4 pixels on either side of a 192-pixel text box.
            var t = Label(app, name + ".label", img.gameObject, 0, 0, w - 8, h, label, size, bold: true);
            t.shadow = Color32.Hex(0x000000, 90);
        }
        return b;
    }

    /// <summary>The green felt that fills a screen.</summary>
    public static Image Background(App app) =>
        Rect(app, "Background", null, 640, 360, 1280, 720, Color32.White, sprite: SpriteBook.Of(app).Get("ui:felt", 16f / 9f));

    /// <summary>The sound switch in the top-right corner of a menu screen, wired to the screen's stored setting.</summary>
    public static void SoundToggle(App app, Screens.SoundScreen screen)
    {
        var sprites = SpriteBook.Of(app);
        var sound = Button(app, "SoundButton", null, 1210, 60, 64, 64, "", screen.ChangeSound, Color32.Hex(0x0E1A14, 210), key: Key.M);
        sound.hint = "M";
        // The screen's soundButton is this icon's Image, not the Button around it, so swapping its
        // sprite leaves the button's fill alone.
        screen.soundButton = Rect(app, "SoundButton.Icon", sound.gameObject, 0, 0, 40, 40, Color32.White, sprite: sprites.Get("ui:sound-on"));
        screen.soundOn = sprites.Get("ui:sound-on");
        screen.soundOff = sprites.Get("ui:sound-off");
    }

    /// <summary>An animator with a fade-and-ease "show" behaviour.</summary>
    public static Animator Showable(GameObject go, Vector3? hiddenOffset = null, bool startShown = false)
    {
        var a = go.AddComponent<Animator>();
        var s = go.AddComponent<ShowAnimation>();
        // Without an offset, the value ShowAnimation already has stays in force.
        if (hiddenOffset != null) s.hiddenOffset = hiddenOffset.Value;
        // When startShown is false, "show" is not set here, and the caller sets it on the returned
        // animator to reveal the object.
        if (startShown) a.SetBool("show", true);
        return a;
    }
}
