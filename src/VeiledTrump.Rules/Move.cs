/*
 * Packs a seat's answer into a kind and one integer whose meaning depends on the kind; the
 * factories set that encoding but check no range, and two moves with equal kind and value compare
 * equal.
 */
namespace VeiledTrump.Rules;

/// <summary>One thing a seat does. <see cref="Value"/> is the bid, the trump, 1/0 for yes/no, or the card's bit.</summary>
public readonly record struct Move(MoveKind Kind, int Value)
{
    public static Move Bid(int value) => new(MoveKind.Bid, value);
    /// <summary>
    /// Equal to Bid(0): a pass has no kind of its own.
    /// </summary>
    public static Move Pass => new(MoveKind.Bid, 0);
    public static Move NameTrump(int suit) => new(MoveKind.NameTrump, suit);
    public static Move Double(bool yes) => new(MoveKind.Double, yes ? 1 : 0);
    public static Move Redouble(bool yes) => new(MoveKind.Redouble, yes ? 1 : 0);
    public static Move Play(int bit) => new(MoveKind.Play, bit);
    public static Move PlayCode(int code) => new(MoveKind.Play, CardBits.Bit(code));
    public static Move ShowTrump => new(MoveKind.ShowTrump, 0);
    public static Move ConfirmRestart => new(MoveKind.ConfirmRestart, 0);

    /// <summary>
    /// True for any non-zero value, so it means yes only for Double and Redouble; Bid(16) gives
    /// true as well.
    /// </summary>
    public bool Yes => Value != 0;

    /// <summary>
    /// A Play value outside 0..31 prints as a plain number instead of being looked up as a card.
    /// </summary>
    public override string ToString() => Kind switch
    {
        MoveKind.Play => "Play " + (Value is >= 0 and < 32 ? CardBits.Name(Value) : Value.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        MoveKind.Double or MoveKind.Redouble => Kind + (Yes ? " yes" : " no"),
        MoveKind.ShowTrump or MoveKind.ConfirmRestart or MoveKind.None => Kind.ToString(),
        _ => Kind + " " + Value.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
