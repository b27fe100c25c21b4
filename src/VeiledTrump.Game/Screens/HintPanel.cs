using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Scenes;
using VeiledTrump.Game.Seats;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.Expert;
using VeiledTrump.Players.Levels;
using VeiledTrump.Rules;
using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Screens;

/// <summary>
/// The Hint button (key H) of the human's turn and the panel with the expert's view of the question: the best
/// cards, the bid levels, or the chance that the bidder fails. The advice is worked out off the game thread from
/// the human seat's observation, and shown only while that question still stands.
/// </summary>
public sealed class HintPanel : Component
{
    private const int HumanSeat = 0;

    public GameController? controller;
    public GameObject? button;
    public GameObject? panel;
    public Text? text;

    private readonly HintAdvisor _advisor = new(LevelCatalog.HintOptions());
    private Task<IReadOnlyList<string>>? _working;
    private ulong _askedIn;
    private ulong _shownFor;

    /// <summary>Builds the button and the panel on the table and wires them to the controller's core.</summary>
    public static HintPanel Build(App app, GameController controller)
    {
        var root = Ui.Node(app, "Hint", null, 0, 0);
        var hint = root.AddComponent<HintPanel>();
        hint.controller = controller;
        var b = Ui.Button(app, "HintButton", null, 1190, 605, 130, 48, Strings.Of(app)["hint.button"], hint.Ask, Ui.ButtonAlt, 20, Key.H);
        b.hint = "H";
        hint.button = b.gameObject;
        // Between the partner and the trump box, which is free in every phase: the question panels, the trick, the hand
        // and every name plate stay uncovered.
        var p = Ui.Panel(app, "HintPanel.Box", null, 850, 116, 212, 220);
        p.raycastTarget = false;
        Ui.Label(app, "HintPanel.Title", p.gameObject, 0, -94, 200, 24, Strings.Of(app)["hint.button"], 18, Ui.Gold, bold: true);
        hint.text = Ui.Label(app, "HintPanel.Text", p.gameObject, 0, 12, 200, 180, "", 14);
        hint.text.wrap = true;
        hint.panel = p.gameObject;
        b.gameObject.SetActive(false);
        p.gameObject.SetActive(false);
        return hint;
    }

    private bool HumanAsked(out ulong hash)
    {
        hash = 0;
        if (controller == null) return false;
        ref readonly var core = ref controller.Core;
        if (core.Phase is not (Phase.Bidding or Phase.NamingTrump or Phase.Doubling or Phase.Redoubling or Phase.Playing)) return false;
        if (!GameRules.IsAsked(core, HumanSeat)) return false;
        // Asked in the rules is not yet asked on the table: during the deal's flights nothing is there to decide.
        if (!QuestionOnScreen(core.Phase)) return false;
        hash = StateHash.Full(core);
        return true;
    }

    private PlayerController? _human;

    /// <summary>Whether the table shows the player the question now: its panel is open, or it is the player's turn to play.</summary>
    private bool QuestionOnScreen(Phase phase)
    {
        var panels = MessageOtherInfoPanelController._instance;
        _human ??= App.FindObjectOfType<PlayerController>();
        return phase switch
        {
            Phase.Bidding => panels?.bidingPanel is { activeInHierarchy: true },
            Phase.NamingTrump => panels?.trumpPanel is { activeInHierarchy: true },
            Phase.Doubling or Phase.Redoubling => panels?.doublePanel is { activeInHierarchy: true },
            _ => _human is { myTurn: true },
        };
    }

    /// <summary>Starts working out the advice for the question now asked of the human seat.</summary>
    public void Ask()
    {
        if (_working != null || !HumanAsked(out ulong hash)) return;
        var seen = Observation.Of(controller!.Core, HumanSeat);
        _askedIn = hash;
        // At a double question the hint gives the one estimate the stakes panel shows too.
        _working = seen.Question is Question.Double or Question.Redouble
            ? SharedContractChance.Of(App).For(seen).ContinueWith(t => (IReadOnlyList<string>)[DoubleLine(t.IsCompletedSuccessfully ? t.Result : null)], TaskScheduler.Default)
            : Task.Run(() => _advisor.Advise(seen));
        text!.text = Strings.Current["say.hintThinking"];
        _shownFor = hash;
        panel!.SetActive(true);
    }

    /// <summary>The hint at a double question, from the shared estimate of the bidder's chance.</summary>
    public static string DoubleLine(double? makes) => makes is double p
        ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"The bidder fails\n{100 * (1 - p):0}% of the time.")
        : "No estimate: no deal fits what was seen.";

    protected override void Update()
    {
        bool asked = HumanAsked(out ulong hash);
        button?.SetActive(asked);
        if (panel != null && panel.activeSelf && (!asked || hash != _shownFor)) panel.SetActive(false);
        if (_working is not { IsCompleted: true } done) return;
        _working = null;
        if (!done.IsCompletedSuccessfully || !asked || hash != _askedIn) return;
        var lines = done.Result;
        text!.text = lines.Count == 0 ? Strings.Current["say.nothing"] : string.Join("\n", lines.Select(Strings.Current.Shown));
    }
}
