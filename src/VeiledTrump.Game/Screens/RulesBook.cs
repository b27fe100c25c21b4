using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Game.Screens;

/// <summary>The rules screen: one page of <see cref="RulesText.Pages"/> at a time, turned with the arrow keys or buttons.</summary>
public sealed class RulesBook : Component
{
    public Text? page;
    public Text? pageNumber;
    public int current;

    public void Open()
    {
        Show(0);
        gameObject.SetActive(true);
    }

    public void Close() => gameObject.SetActive(false);

    public void Next() => Show(Math.Min(RulesText.Pages.Length - 1, current + 1));

    public void Previous() => Show(Math.Max(0, current - 1));

    private void Show(int i)
    {
        current = i;
        if (page != null) page.text = RulesText.Pages[i];
        if (pageNumber != null) pageNumber.text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " +
            RulesText.Pages.Length.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
