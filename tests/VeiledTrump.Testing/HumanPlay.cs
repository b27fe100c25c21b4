using VeiledTrump.Engine.Core;

namespace VeiledTrump.Testing;

/// <summary>The human's answers given the way a player gives them: wait for the panel, then click its button.</summary>
public static class HumanPlay
{
    public const double Patience = 30;

    /// <summary>Waits for the bidding panel and clicks the button of that bid, or the pass button for 0.</summary>
    public static void AnswerBid(this HeadlessApp t, int bid) =>
        ClickWhenShown(t, t.Panels.bidingPanel!, bid == 0 ? "BidPass" : "Bid" + bid);

    public static void NameTrump(this HeadlessApp t, int suit) => ClickWhenShown(t, t.Panels.trumpPanel!, "Trump" + suit);

    public static void AnswerDouble(this HeadlessApp t, bool yes) => ClickWhenShown(t, t.Panels.doublePanel!, yes ? "DoubleYes" : "DoubleNo");

    public static void ConfirmMessage(this HeadlessApp t) => ClickWhenShown(t, t.Panels.marriageAndNoTrumpPanel!, "MessageOk");

    /// <summary>Waits until the panel is on screen, then clicks the named button on it.</summary>
    public static void ClickWhenShown(HeadlessApp t, GameObject panel, string button)
    {
        t.RunUntil(() => panel.activeInHierarchy, Patience, what: panel.name + " is shown");
        var b = t.Find(button);
        var hit = t.Click(b);
        if (!ReferenceEquals(hit, b))
            throw new Xunit.Sdk.XunitException($"Clicking {button} hit {hit?.name ?? "nothing"}.\n{t.Dump()}");
    }
}
