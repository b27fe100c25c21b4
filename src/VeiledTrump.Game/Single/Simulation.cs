using System.Diagnostics;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Single;

/// <summary>Plays whole games headless with four computer seats, a fresh table scene per game, in fixed steps.</summary>
public sealed class Simulation
{
    /// <summary>The frame length of a headless run: a flight covers its whole way in one step and lands the next.</summary>
    public const float Step = 0.25f;

    /// <summary>Virtual seconds a hand may take before the run counts as stalled.</summary>
    public const double StallSeconds = 900;

    public sealed record Result(int Games, int Hands, int Group1Wins, int Group2Wins, double Seconds)
    {
        public double HandsPerSecond => Seconds > 0 ? Hands / Seconds : 0;

        public string Summary() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"games {Games}, hands {Hands}, won by group 1 {Group1Wins}, won by group 2 {Group2Wins}, {HandsPerSecond:0} hands/s");
    }

    public sealed class StallException(string message) : Exception(message);

    private readonly App _app;
    private readonly HandHistoryRecorder _recorder;

    public Simulation(ulong seed, HandHistoryRecorder recorder)
    {
        _recorder = recorder;
        _app = GameApp.Create(new AppServices { Name = "simulate", Random = new SeededRandom(seed) }, new TableOptions { AllComputer = true });
        _app.Services.Set(recorder);
    }

    public App App => _app;

    /// <summary>Called after every frame (tests use it to check invariants).</summary>
    public Action<App>? AfterFrame { get; set; }

    public Result Run(int games)
    {
        var clock = Stopwatch.StartNew();
        int g1 = 0, g2 = 0;
        int handsBefore = _recorder.HandsRecorded;
        using (_app.Enter())
        {
            for (int g = 0; g < games; g++)
            {
                _recorder.BeginGame();
                _app.Scenes.LoadSceneNow(SinglePlayScene.Name);
                PlayOneGame();
                if (_recorder.LastGameOver == GameInfoHolder.YouWon) g1++;
                else g2++;
            }
        }
        _recorder.Flush();
        return new Result(games, _recorder.HandsRecorded - handsBefore, g1, g2, clock.Elapsed.TotalSeconds);
    }

    private void PlayOneGame()
    {
        int hands = _recorder.HandsRecorded;
        double lastProgress = _app.Time.time;
        while (true)
        {
            _app.Tick(Step);
            AfterFrame?.Invoke(_app);
            var holder = GameInfoHolder._instance;
            if (holder != null && holder.IsGameOver) return;
            if (_recorder.HandsRecorded != hands)
            {
                hands = _recorder.HandsRecorded;
                lastProgress = _app.Time.time;
            }
            else if (_app.Time.time - lastProgress > StallSeconds)
                throw new StallException("The game stalled.\n" + StateDump.Of(_app));
        }
    }
}
