namespace VeiledTrump.Game.Screens;

/// <summary>The networked table's ways out: restart the game through the host, or leave the network game.</summary>
public interface INetworkedTableExit
{
    void RestartGame();
    void ExitGame();

    /// <summary>The scene the table's Leave goes to.</summary>
    string ExitScene => "HomeScene";
}
