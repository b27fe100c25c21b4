using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Screens;

namespace VeiledTrump.Game.Network;

/// <summary>
/// The points and scores as this machine shows them, from its own team's side: a trick's points to its winner, the
/// hand's result, the totals and the game's end.
/// </summary>
public sealed class TableScoreView
{
    private readonly ClientServerConnector _table;

    public TableScoreView(ClientServerConnector table) => _table = table;

    /// <summary>The result this machine was shown at the end of the last game, or null while a game runs.</summary>
    public string? GameOverText { get; set; }

    /// <summary>A trick's points go to its winner and the teams' hand points are shown; false when the call names no seat.</summary>
    public bool BoardWonBy(int winner, int total)
    {
        var holder = _table.Holder();
        if (holder == null || winner is < 0 or > 3) return false;
        // The trick's cards must lie on the table before they go to the winner's pile.
        _table.CatchUp();
        holder.SetCurrentBoardWinner(winner);
        holder.trickCards.Clear();
        int own = 0, other = 0;
        int ownPos = _table.localPlayer?.playerPos ?? 1;
        var board = GameBoard._instance;
        foreach (var c in _table.Controllers())
        {
            if (c.playerPos == winner + 1)
            {
                c.AddPoint(total);
                if (board != null && c.player?.winPosition != null) board.BoardWonBy(c.player.winPosition);
            }
            int hp = c.player?.handPoint ?? 0;
            if (c.playerPos == ownPos || Math.Abs(c.playerPos - ownPos) == 2) own += hp;
            else other += hp;
        }
        _table.Panel()?.UpdateGroupPoint(own, other);
        holder.projection.TrickWon(winner, total);
        return true;
    }

    /// <summary>Shows the totals from this machine's own team, and the game's end when it has come.</summary>
    /// <param name="unattended">Nobody sits at this machine: no game-over panel, which nobody would close.</param>
    public void UpdateScore(int group1Score, int group2Score, bool unattended)
    {
        ShowHandResult();
        int pos = _table.localPlayer?.playerPos ?? 1;
        int own = pos % 2 == 1 ? group1Score : group2Score;
        int other = pos % 2 == 1 ? group2Score : group1Score;
        var panel = _table.Panel();
        panel?.UpdateScore(own, other);
        int winner = Rules.GameRules.WinnerOf(group1Score, group2Score);
        string? over = winner == 0 ? null : winner == (pos % 2 == 1 ? 1 : 2) ? "You won the game" : "You lost the game";
        if (over == null) return;
        GameOverText = over;
        // An autoplayed window shows its result like any other; only a machine without anybody at it does not.
        if (!unattended) panel?.GameOver(over, over == "You won the game");
    }

    /// <summary>
    /// The result of the hand just scored, from this machine's record of it. The panel closes by itself or on a click;
    /// the host deals on at its own pace meanwhile.
    /// </summary>
    private void ShowHandResult()
    {
        var app = _table.App;
        if (_table.Panel() is not { } panel || app.Services.Get<ToldHands>() is not { } told) return;
        if (told.Recorder.Current != null || told.LastScored is not { } hand || app.FindObjectOfType<TableStory>() is not { } story) return;
        var (title, detail) = Single.HandResultText.Of(hand, story.Name, ToldHands.UntoldTrump);
        panel.ShowHandResult(title, detail);
    }
}
