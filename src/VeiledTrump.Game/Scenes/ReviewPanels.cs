/*
 * Builds three closed panels and connects them to the components that run them: RulesBook for the
 * rules, HandReview for the last trick and the score sheet. Each panel is a full-canvas shade with
 * a box as its child, so switching the shade on or off shows or hides the whole panel. Text and
 * pictures that change start out blank here and are stored in the component's fields. Both methods
 * return the component, through which callers open the panels.
 */
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Scenes;

/// <summary>The panels that look something up: the rules (home and table), the last trick and the score sheet (table).</summary>
public static class ReviewPanels
{
    /// <summary>The rules screen, closed; open it with <see cref="RulesBook.Open"/>.</summary>
    public static RulesBook Rules(App app)
    {
        var shade = Ui.Rect(app, "RulesPanel", null, 640, 360, 1280, 720, Ui.Shade);
        // The shade takes pointer input over the whole canvas, which keeps clicks from reaching
        // what lies under the open panel.
        shade.raycastTarget = true;
        shade.gameObject.AddComponent<Modal>();
        // RulesBook sits on the shade itself, so it is inactive while the rules are closed, and
        // code outside has to call it to open them.
        var book = shade.gameObject.AddComponent<RulesBook>();
        var p = Ui.Panel(app, "RulesPanel.Box", shade.gameObject, 0, 0, 900, 520);
        Ui.Label(app, "RulesPanel.Title", p.gameObject, 0, -220, 800, 44, RulesText.Title, 32, Ui.Gold, bold: true);
        book.page = Ui.Label(app, "RulesPanel.Page", p.gameObject, 0, -20, 820, 330, "", 21, align: TextAlign.Left);
        book.page.wrap = true;
        book.pageNumber = Ui.Label(app, "RulesPanel.Number", p.gameObject, 0, 175, 200, 26, "", 17, Ui.Gold);
        book.previous = Ui.Button(app, "RulesPanel.Previous", p.gameObject, -300, 215, 160, 52, Strings.Of(app)["rules.previous"], book.Previous, Color32.Hex(0x24513C), 20, Key.Left);
        book.previous.hint = "←";
        book.next = Ui.Button(app, "RulesPanel.Next", p.gameObject, 300, 215, 160, 52, Strings.Of(app)["common.next"], book.Next, Color32.Hex(0x24513C), 20, Key.Right);
        book.next.hint = "→";
        var close = Ui.Button(app, "RulesPanel.Close", p.gameObject, 0, 215, 180, 52, Strings.Of(app)["common.close"], book.Close, Ui.ButtonAlt, 20, Key.Escape);
        close.hotkey2 = Key.I;
        close.hint = "Esc";
        shade.gameObject.SetActive(false);
        return book;
    }

    /// <summary>The last trick and the score sheet, closed; the review component opens them.</summary>
    public static HandReview Review(App app, Func<int, string> seatName)
    {
        // The component lives on a node of its own, not on either shade, so it stays active while
        // both panels are hidden and can open them.
        var go = Ui.Node(app, "HandReview", null, 0, 0);
        var review = go.AddComponent<HandReview>();
        review.seatName = seatName;

        var shade = Ui.Rect(app, "LastTrickPanel", null, 640, 360, 1280, 720, Ui.Shade);
        shade.raycastTarget = true;
        shade.gameObject.AddComponent<Modal>();
        var p = Ui.Panel(app, "LastTrickPanel.Box", shade.gameObject, 0, 0, 560, 500);
        Ui.Label(app, "LastTrickPanel.Title", p.gameObject, 0, -220, 500, 40, Strings.Of(app)["review.lastTrick"], 28, Ui.Gold, bold: true);
        // Each card at its seat's side: 0 bottom, 1 right, 2 top, 3 left.
        (float X, float Y)[] at = { (0, 95), (160, 0), (0, -95), (-160, 0) };
        // The index is the screen place, shared by the position table, trickCards and trickNames.
        // A name is centred 72 below its card's centre, just past the card's half height of 61: at
        // the bottom place the card sits at 85 and the name at 157.
        for (int s = 0; s < 4; s++)
        {
            var card = Ui.Rect(app, "LastTrickPanel.Card" + s, p.gameObject, at[s].X, at[s].Y - 10, 84, 122, Color32.White);
            card.preserveAspect = true;
            review.trickCards[s] = card;
            review.trickNames[s] = Ui.Label(app, "LastTrickPanel.Name" + s, p.gameObject, at[s].X, at[s].Y + 62, 170, 24, "", 16, Ui.Ink, bold: true);
        }
        review.trickCaption = Ui.Label(app, "LastTrickPanel.Caption", p.gameObject, 0, 190, 520, 28, "", 18, Ui.Gold);
        var close = Ui.Button(app, "LastTrickPanel.Close", p.gameObject, 210, -215, 100, 44, Strings.Of(app)["common.close"], review.CloseLastTrick, Ui.ButtonAlt, 18, Key.Escape);
        close.hotkey2 = Key.L;
        close.hint = "L";
        review.lastTrickPanel = shade.gameObject;
        shade.gameObject.SetActive(false);

        var sheetShade = Ui.Rect(app, "ScoreSheet", null, 640, 360, 1280, 720, Ui.Shade);
        sheetShade.raycastTarget = true;
        sheetShade.gameObject.AddComponent<Modal>();
        var sp = Ui.Panel(app, "ScoreSheet.Box", sheetShade.gameObject, 0, 0, 1000, 560);
        Ui.Label(app, "ScoreSheet.Title", sp.gameObject, 0, -245, 900, 40, Strings.Of(app)["review.sheet"], 28, Ui.Gold, bold: true);
        review.sheetText = Ui.Label(app, "ScoreSheet.Text", sp.gameObject, 0, -10, 940, 40, "", 20);
        // Column widths from left to right. They add up to 930, so from -470 the columns end at
        // 460, inside the box's edges at -500 and 500. Widening one moves those after it, so check
        // the total again.
        float[] widths = { 36, 112, 112, 52, 92, 84, 100, 140, 110, 92 };
        float x = -470;
        // Sized from the widths, so adding a column there also makes room for its label.
        review.sheetColumns = new Text?[widths.Length];
        for (int c = 0; c < widths.Length; c++)
        {
            // Labels are placed by their centre, hence the half width added to the left edge x.
            // The first column is centred on -470 + 18 = -452 and the second, starting at -434, on
            // -378. Taking 6 off the width leaves a gap between neighbours.
            var col = Ui.Label(app, "ScoreSheet.Column" + c, sp.gameObject, x + widths[c] / 2, -15, widths[c] - 6, 420, "", 16, Ui.Ink, TextAlign.Left);
            // Keeps the columns at one text size. If a single column shrank to fit, its lines
            // would no longer stand level with those beside it.
            col.shrinkToFit = false;
            review.sheetColumns[c] = col;
            x += widths[c];
        }
        var sclose = Ui.Button(app, "ScoreSheet.Close", sp.gameObject, 0, 240, 180, 50, Strings.Of(app)["common.close"], review.CloseSheet, Ui.ButtonAlt, 20, Key.Escape);
        // S closes the sheet as well as Escape.
        sclose.hotkey2 = Key.S;
        sclose.hint = "Esc";
        review.sheetPanel = sheetShade.gameObject;
        sheetShade.gameObject.SetActive(false);
        return review;
    }
}
