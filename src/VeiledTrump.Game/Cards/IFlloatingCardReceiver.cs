namespace VeiledTrump.Game.Cards;

/// <summary>A place on the table that accepts flying cards.</summary>
public interface IFlloatingCardReceiver
{
    void OnCardReceive(FloatingCard card);
}
