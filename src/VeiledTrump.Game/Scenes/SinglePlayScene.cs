using System.Numerics;
using VeiledTrump.Engine.Animation;
using VeiledTrump.Engine.Audio;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Cards;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Seats;
using VeiledTrump.Game.Single;
using VeiledTrump.Players.History;
using VeiledTrump.Rules;

using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Scenes;

/// <summary>Builds the single-player table: felt, deck, four seats, trick area, piles, the flying-card pool and the panels.</summary>
public static class SinglePlayScene
{
    public const string Name = "SinglePlayScene";
    public const int PoolSize = 24;

    public static void Build(App app)
    {
        var options = app.Services.Get<TableOptions>() ?? new TableOptions();
        var sprites = SpriteBook.Of(app);
        // The table's own record of the hands, for the banners, the hand result, the last trick and the score sheet.
        if (app.Services.Get<HandHistoryRecorder>() == null)
        {
            var recorder = new HandHistoryRecorder(null);
            recorder.BeginGame();
            app.Services.Set(recorder);
        }

        var table = Ui.Rect(app, "Table", null, 640, 360, 1280, 720, Color32.White, sprite: sprites.Get("ui:felt", 16f / 9f)).gameObject;

        var deckOwner = app.CreateObject("CardCollection").AddComponent<CardCollection>();
        FillPictures(deckOwner, sprites);

        var holder = app.CreateObject("GameInfoHolder").AddComponent<GameInfoHolder>();

        var boardGo = Ui.Node(app, "GameBoard", table, 0, SeatLayout.Centre.Y - 360, 10, 10);
        boardGo.transform.localPixels = new Vector2(0, SeatLayout.Centre.Y - 360);
        var board = boardGo.AddComponent<GameBoard>();

        var deck = Ui.Rect(app, "Deck", null, SeatLayout.Centre.X, SeatLayout.Centre.Y, 100, 145, Color32.White,
            sprite: sprites.Get("ui:deck", SpriteBook.CardAspect)).gameObject;
        deck.GetComponent<Image>()!.preserveAspect = true;

        PlayerController? human = null;
        if (!options.AllComputer)
        {
            human = app.CreateObject("PlayerController").AddComponent<PlayerController>();
            human.gameObject.AddComponent<StatisticsKeeper>();
        }

        var players = new List<Player>();
        for (int seat = 0; seat < 4; seat++) players.Add(BuildSeat(app, sprites, seat, seat == 0 ? human : null));
        for (int seat = 1; seat < 4; seat++) players[seat].brain = Players.PlayerLevels.Create(PlayerLevelSettings.ForSeat(app.Settings, seat), seat, TimeSpan.FromSeconds(2));

        var controllerGo = app.CreateObject("GameController");
        var controller = controllerGo.AddComponent<GameController>();
        controllerGo.AddComponent<SingleTablePort>();
        controller.players = players;
        controller.shuffleStartPoint = deck;
        controller.infoHolder = holder;

        // Flying and trick cards go under the panels: a message and its backdrop cover every card.
        BuildPool(app, sprites);
        // The name plates over the flying cards: a card played from a seat never hides whose seat it is.
        for (int seat = 0; seat < 4; seat++) app.Find("Seat" + seat + ".Plate")?.SetAsLastSibling();
        // A table that keeps its game says so before the player leaves.
        var panels = TablePanels.Build(app, sprites, human, options,
            app.Services.Get<SavedGame>() != null ? Strings.Of(app)["table.leaveSaved"] : TablePanels.LeaveEnds(app));
        if (human != null)
        {
            HintPanel.Build(app, controller);
            var settled = app.CreateObject("SettledDoubleQuestion").AddComponent<SettledDoubleQuestion>();
            settled.controller = controller;
            settled.human = human;
            settled.panels = panels;
        }
        // The pace is this table's own: the networked table keeps the host's.
        if (app.Find("TableButtons") is { } bar) PaceToggles.TableButton(app, bar, 1170, 168);
        holder.messageController = panels;
        // The bottom seat's knowledge tools (ledger on K, stakes at a double), from its observation only, as the table has shown it.
        KnowledgePanels.Build(app, () => Observation.Of(controller.Shown, 0), asked: human != null);
        _ = board;
    }

    /// <summary>The pool of flying cards: enough for the 16 flights of a deal round and a trick.</summary>
    internal static FloaintCardManager BuildPool(App app, SpriteBook sprites)
    {
        var poolGo = app.CreateObject("FloatingCards");
        var pool = poolGo.AddComponent<FloaintCardManager>();
        for (int i = 0; i < PoolSize; i++)
        {
            var c = Ui.Node(app, "FloatingCard" + i, poolGo, 0, 0, SeatLayout.FlyCardW, SeatLayout.FlyCardH);
            var img = c.AddComponent<Image>();
            img.sprite = sprites.Card(0);
            var fc = c.AddComponent<FloatingCard>();
            fc.cardImage = img;
            var audio = c.AddComponent<AudioSource>();
            audio.clip = "flight";
            fc.source = audio;
            c.SetActive(false);
            pool.floatingcards.Add(c);
        }
        return pool;
    }

    internal static void FillPictures(CardCollection cc, SpriteBook sprites)
    {
        Sprite[] Suit(int s)
        {
            var list = new Sprite[9];
            list[0] = sprites.Get("card:" + (s * 100), SpriteBook.CardAspect);
            for (int k = 1; k <= 8; k++) list[k] = sprites.Card(s * 100 + (int)(cc.weights[k] * 10f));
            return list;
        }
        cc.hearts = Suit(1);
        cc.clubs = Suit(2);
        cc.diamonds = Suit(3);
        cc.spades = Suit(4);
        cc.backSprite = sprites.Card(0);
    }

    private static Player BuildSeat(App app, SpriteBook sprites, int seat, PlayerController? human)
    {
        var v = SeatViews.Build(app, sprites, seat, human);
        var player = v.Root.AddComponent<Player>();
        player.Bind(v);
        player.SetName(DefaultName(seat));
        var badge = v.Plate.gameObject.AddComponent<SeatBadge>();
        badge.isOnTurn = () => player.IsOnTurn;
        badge.isDealer = () => GameInfoHolder._instance is { } h && h.dealer == player.bordPositionOfThePlayer;
        badge.plate = v.Plate;
        badge.dealerChip = v.DealerChip;
        return player;
    }

    /// <summary>A seat's name on the single-player table, in the running App's language.</summary>
    internal static string DefaultName(int seat)
    {
        string key = "seat." + Math.Clamp(seat, 0, 3).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Strings.Current[key];
    }
}
