namespace VeiledTrump.Game.Cards;

/// <summary>The hand flow a table's trick area and piles move on when cards arrive.</summary>
public interface ITableFlow
{
    void AskNextPlayerToPlay();
}
