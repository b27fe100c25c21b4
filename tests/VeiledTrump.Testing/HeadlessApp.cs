using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Services;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Seats;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;
using Xunit.Sdk;

namespace VeiledTrump.Testing;

/// <summary>
/// A game App without a window, stepped by hand on virtual time. It stays entered on the creating thread
/// until disposed, so a test can call components directly between steps.
/// </summary>
public sealed class HeadlessApp : IDisposable
{
    /// <summary>The default frame: 60 frames a second.</summary>
    public const float Frame = 1f / 60f;

    private readonly App.EnterScope _scope;
    private bool _disposed;

    public HeadlessApp(ulong seed = 1, bool human = true, ISettingsStore? settings = null, HandHistoryRecorder? history = null,
        IRandomSource? random = null)
    {
        Settings = settings ?? new MemorySettingsStore();
        Log = new DebugLog();
        Platform = new HeadlessPlatform();
        App = GameApp.Create(
            new AppServices { Name = "test", Random = random ?? new SeededRandom(seed), Settings = Settings, Log = Log, Platform = Platform },
            new TableOptions { AllComputer = !human });
        if (history != null) App.Services.Set(history);
        _scope = App.Enter();
    }

    public App App { get; }
    public ISettingsStore Settings { get; }
    public DebugLog Log { get; }
    public HeadlessPlatform Platform { get; }

    /// <summary>A table with the human at seat 0 (or four computer seats), loaded and running.</summary>
    public static HeadlessApp Table(ulong seed = 1, bool human = true, ISettingsStore? settings = null, HandHistoryRecorder? history = null,
        IRandomSource? random = null)
    {
        var h = new HeadlessApp(seed, human, settings, history, random);
        h.Load(SinglePlayScene.Name);
        return h;
    }

    /// <summary>Loads a scene at once.</summary>
    public void Load(string scene) => Run(() => App.Scenes.LoadSceneNow(scene));

    /// <summary>Runs one frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt = Frame) => Run(() => App.Tick(dt));

    /// <summary>Runs frames until <paramref name="seconds"/> of virtual time have passed.</summary>
    public void RunFor(double seconds, float dt = Frame)
    {
        double end = App.Time.time + seconds - 1e-6;
        while (App.Time.time < end) Step(dt);
    }

    /// <summary>Steps until the condition holds; fails with a dump of the table when it does not within <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds, float dt = Frame, string? what = null)
    {
        double end = App.Time.time + maxSeconds;
        while (!Check(condition))
        {
            if (App.Time.time >= end)
                throw new XunitException($"Not reached within {maxSeconds}s: {what ?? "condition"}\n{Dump()}");
            Step(dt);
        }
    }

    /// <summary>Clicks at the centre of the object's screen rectangle, through the input the window also uses, and runs a frame.</summary>
    public GameObject? Click(GameObject go, float dt = Frame)
    {
        var centre = UiEventSystem.RectOf(go).Center;
        GameObject? hit = null;
        Run(() => hit = App.Ui.HitTest(centre));
        App.Input.Click(centre);
        Step(dt);
        return hit;
    }

    /// <summary>Clicks at a point of the canvas in design pixels and runs a frame.</summary>
    public GameObject? ClickAt(System.Numerics.Vector2 point, float dt = Frame)
    {
        GameObject? hit = null;
        Run(() => hit = App.Ui.HitTest(point));
        App.Input.Click(point);
        Step(dt);
        return hit;
    }

    /// <summary>Clicks the object of that name.</summary>
    public GameObject? Click(string name) => Click(Find(name));

    /// <summary>Presses a key for one frame.</summary>
    public void Press(Key key)
    {
        App.Input.KeyDown(key);
        Step();
        App.Input.KeyUp(key);
    }

    /// <summary>An object of the current scene by name; fails when there is none.</summary>
    public GameObject Find(string name) =>
        App.Find(name) ?? throw new XunitException($"No object named '{name}'.\n{Dump()}");

    public T Get<T>() where T : class =>
        App.FindObjectOfType<T>(includeInactive: true) ?? throw new XunitException($"No {typeof(T).Name} in the scene.");

    public GameInfoHolder Holder => Get<GameInfoHolder>();
    public GameController Controller => Get<GameController>();
    public GameBoard Board => Get<GameBoard>();
    public CardCollection Deck => Get<CardCollection>();
    public FloaintCardManager Pool => Get<FloaintCardManager>();
    public MessageOtherInfoPanelController Panels => Get<MessageOtherInfoPanelController>();
    public PlayerController Human => Get<PlayerController>();
    public Player Seat(int i) => Controller.players[i];

    public string Dump()
    {
        string s = "";
        Run(() => s = StateDump.Of(App));
        return s;
    }

    private bool Check(Func<bool> condition)
    {
        bool r = false;
        Run(() => r = condition());
        return r;
    }

    private void Run(Action a)
    {
        using (App.Enter()) a();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _scope.Dispose();
    }
}
