namespace VeiledTrump.Engine.Core;

/// <summary>Virtual time of one App, advanced only by <see cref="App.Tick"/>.</summary>
public sealed class GameClock
{
    /// <summary>Seconds since the App was created.</summary>
    public double time { get; private set; }

    /// <summary>Length of the frame being run, in seconds.</summary>
    public float deltaTime { get; private set; }

    internal void Advance(float dt)
    {
        deltaTime = dt;
        time += dt;
    }
}
