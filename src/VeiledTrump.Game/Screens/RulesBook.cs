using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Game.Screens;

/// <summary>The rules screen: one page of <see cref="RulesText.Pages"/> at a time, turned with the arrow keys or buttons.</summary>
public sealed class RulesBook : Component
{
    public Text? page;
    public Text? pageNumber;
    public int current;

    /// <summary>The page turners: neither turns past the first or the last page.</summary>
    public Button? previous;
    public Button? next;

    /// <summary>Where the page's text begins (its top edge, from the box's centre) and how wide its lines are.</summary>
    public float pageTop = -190f;
    public float pageWidth = 820f;

    public void Open()
    {
        Show(0);
        gameObject.SetActive(true);
    }

    public void Close() => gameObject.SetActive(false);

    public void Next() => Show(Math.Min(RulesText.Pages.Length - 1, current + 1));

    public void Previous() => Show(Math.Max(0, current - 1));

    /// <summary>A generous estimate of the height of a wrapped text: its lines at an average glyph width, and a line's height each.</summary>
    public static float TextHeight(string text, float fontSize, float width)
    {
        int perLine = Math.Max(1, (int)(width / (fontSize * 0.56f)));
        int lines = 0;
        foreach (var para in text.Split('\n')) lines += Math.Max(1, (para.Length + perLine - 1) / perLine);
        return lines * fontSize * 1.3f;
    }

    private void Show(int i)
    {
        current = i;
        if (previous != null) previous.interactable = i > 0;
        if (next != null) next.interactable = i < RulesText.Pages.Length - 1;
        if (page != null)
        {
            page.text = RulesText.Pages[i];
            // The text is centred in its box: a box of the text's own height starts it right under the title.
            float h = TextHeight(page.text, page.fontSize, pageWidth);
            page.gameObject.size = new System.Numerics.Vector2(pageWidth, h);
            page.gameObject.transform.localPixels = new System.Numerics.Vector2(0, pageTop + h / 2);
        }
        if (pageNumber != null) pageNumber.text = Localization.Strings.Current.Format("rules.page", i + 1, RulesText.Pages.Length);
    }
}
