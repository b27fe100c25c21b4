using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Engine.Raylib.Text;

/// <summary>
/// Finds the texts of an App's object tree that do not fit their boxes at the design resolution, hidden panels
/// included: a one-line text wider than its box (a text drawn smaller to fit may shrink to 60 %), or a wrapped text
/// with a word wider than its box. Needs an open window, since the faces are rasterised to measure them.
/// </summary>
public static class TextFit
{
    public static IReadOnlyList<string> Overflowing(App app)
    {
        var found = new List<string>();
        using var text = new TextRenderer(new FontCache(FontFiles.LookUpAsync().Result, app.Log));
        var texts = new List<(GameObject Go, UI.Text T)>();
        void Walk(GameObject go)
        {
            foreach (var c in go.components)
                if (c is UI.Text t && t.text.Length > 0) texts.Add((go, t));
            foreach (var ch in go.children) Walk(ch);
        }
        foreach (var root in app.Roots) Walk(root);
        foreach (var (_, t) in texts) text.Fonts.Require(t.text);
        text.Fonts.Refresh();
        foreach (var (go, t) in texts)
        {
            var box = UiEventSystem.RectOf(go);
            float px = t.fontSize * go.transform.lossyScale;
            float allowed = box.Width * (t.shrinkToFit && !t.wrap ? 1f / 0.6f : 1f);
            foreach (var line in t.text.Split('\n'))
            {
                var parts = t.wrap ? line.Split(' ') : new[] { line };
                foreach (var part in parts)
                {
                    float w = text.MeasureWidth(part, px, t.bold, 1f);
                    if (w > allowed + 0.5f) found.Add($"{go.name}: \"{part}\" is {w:0} px wide in a {box.Width:0} px box");
                }
            }
        }
        return found;
    }
}
