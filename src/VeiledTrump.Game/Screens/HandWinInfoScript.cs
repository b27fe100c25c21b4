using VeiledTrump.Engine.Animation;
using VeiledTrump.Engine.Core;

namespace VeiledTrump.Game.Screens;

/// <summary>The hand-result panel: slides in when it becomes active and closes itself when the slide ends.</summary>
public sealed class HandWinInfoScript : Component
{
    public GameObject? gameOver;

    protected override void OnEnable()
    {
        GetComponent<Animator>()?.SetTrigger("slide");
    }

    /// <summary>End of the slide: closes the parent unless the game is over, and always closes this panel.</summary>
    public void OnComplete()
    {
        if (gameOver == null || !gameOver.activeSelf) gameObject.parent?.SetActive(false);
        gameObject.SetActive(false);
    }
}
