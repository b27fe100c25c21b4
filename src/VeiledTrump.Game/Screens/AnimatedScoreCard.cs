using VeiledTrump.Engine.Animation;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Game.Screens;

/// <summary>One team's score card: the picture shows the sign of the score, the "point" animation its size.</summary>
public sealed class AnimatedScoreCard : Component
{
    public Image? scoreCard;
    public Animator? animator;

    /// <summary>The picture the card was built with, that of a score not below zero.</summary>
    private Sprite? _plain;

    public void UpdateScoreCrad(int score, Sprite? card)
    {
        if (scoreCard != null)
        {
            _plain ??= scoreCard.sprite;
            // A score of zero has no sign: a game reset shows the plain card whatever picture it is handed.
            scoreCard.sprite = score == 0 && _plain != null ? _plain : card;
        }
        animator?.SetInteger("point", score);
    }
}
