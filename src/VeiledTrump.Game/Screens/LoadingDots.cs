using VeiledTrump.Engine.Core;

namespace VeiledTrump.Game.Screens;

/// <summary>Gently pulses a loading panel's text so the player sees that something is happening.</summary>
public sealed class LoadingDots : Component
{
    protected override void Update()
    {
        var ch = gameObject.children;
        if (ch.Count == 0) return;
        ch[0].alpha = 0.6f + 0.4f * MathF.Abs(MathF.Sin((float)App.Time.time * 2.2f));
    }
}
