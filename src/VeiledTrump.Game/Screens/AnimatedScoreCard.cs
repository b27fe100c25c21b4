using VeiledTrump.Engine.Animation;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Game.Screens;

/// <summary>One team's score card: the picture shows the sign of the score, the "point" animation its size.</summary>
public sealed class AnimatedScoreCard : Component
{
    public Image? scoreCard;
    public Animator? animator;

    public void UpdateScoreCrad(int score, Sprite? card)
    {
        if (scoreCard != null) scoreCard.sprite = card;
        animator?.SetInteger("point", score);
    }
}
