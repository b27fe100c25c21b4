using System.Text.RegularExpressions;
using VeiledTrump.Game.Screens;

namespace VeiledTrump.Game.Localization;

/// <summary>
/// The texts the player sees, one row a key with every language's text side by side, so a missing translation is seen
/// where the text is written. {0}, {1}... are filled in where the text is shown.
/// </summary>
public static class StringTable
{
    /// <summary>The languages offered, by code, in the order the language button steps through them.</summary>
    public static readonly string[] Languages = { "en", "es" };

    /// <summary>Each row: the key, then the text in each of <see cref="Languages"/>, in that order.</summary>
    public static readonly string[][] Rows =
    [
        ["language.name", "English", "Español"],
        ["language.button", "Language: {0}", "Idioma: {0}"],
        ["common.on", "On", "Sí"],
        ["common.off", "Off", "No"],
        ["common.back", "Back", "Volver"],
        ["common.cancel", "Cancel", "Cancelar"],

        ["home.title", "Veiled Trump", "Veiled Trump"],
        ["home.tagline", "Bid, hide your trump, and take the tricks", "Puja, esconde tu triunfo y gana las bazas"],
        ["home.play", "Play", "Jugar"],
        ["home.resume", "Resume", "Continuar"],
        ["home.newGame", "New game", "Partida nueva"],
        ["home.modes", "Game modes", "Modos de juego"],
        ["home.network", "Play on network", "Jugar en red"],
        ["home.rate", "Rate the game", "Valora el juego"],
        ["home.community", "Community", "Comunidad"],
        ["home.quit", "Quit", "Salir"],
        ["home.rules", "Rules", "Reglas"],
        ["home.version", "version {0}", "versión {0}"],
        ["home.savedLine", "Us {0} : Them {1} · hand {2}", "Nosotros {0} : Ellos {1} · mano {2}"],
        ["home.nameNeeded", "Type a name first", "Escribe antes un nombre"],
        ["home.nameTooLong", "A name has at most 16 characters", "Un nombre tiene 16 caracteres como mucho"],
        ["home.noStorePage", "No store page is set up yet", "Aún no hay página en la tienda"],
        ["home.noSocialPage", "No community page is set up yet", "Aún no hay página de la comunidad"],
        ["home.statistics", PlayerStatistics.English,
            "Partidas {0}, ganadas {1}  ·  manos {2}, ganadas {3}  ·  contratos de tu equipo cumplidos {7}, fallidos {8} (tuyos {4} y {5})  ·  tus dobles {6}"],

        ["ad.banner", "Veiled Trump · host a room and play with friends on your network", "Veiled Trump · crea una sala y juega con amigos en tu red"],
        ["ad.body", "Four seats, one secret trump.\nHost a room on your network and play with friends.", "Cuatro asientos, un triunfo secreto.\nCrea una sala en tu red y juega con amigos."],
        ["ad.close", "Close", "Cerrar"],
        ["ad.tag", "AD", "ANUNCIO"],

        ["quit.title", "Leave Veiled Trump?", "¿Salir de Veiled Trump?"],
        ["quit.quit", "Quit", "Salir"],
        ["quit.stay", "Stay", "Quedarme"],

        ["resume.title", "Resume your game?", "¿Continuar tu partida?"],
        ["resume.text", "Us {0} : Them {1}, from the start of hand {2}", "Nosotros {0} : Ellos {1}, desde el comienzo de la mano {2}"],
        ["resume.resume", "Resume", "Continuar"],
        ["resume.newGame", "New game", "Partida nueva"],

        ["name.title", "What is your name?", "¿Cómo te llamas?"],
        ["name.hint", "It is shown at the table", "Se muestra en la mesa"],
        ["name.placeholder", "Your name", "Tu nombre"],
        ["name.ok", "Let's play", "A jugar"],

        ["mode.title", "Choose your game", "Elige tu partida"],
        ["mode.single", "Single player", "Un jugador"],
        ["mode.singleSub", "You and a computer partner", "Tú y un compañero del ordenador"],
        ["mode.multi", "Multi player", "Multijugador"],
        ["mode.multiSub", "Host or join a room on your network", "Crea o únete a una sala de tu red"],
        ["mode.loading", "Shuffling the deck…", "Barajando…"],

        ["level.partner", "Partner: {0}", "Compañero: {0}"],
        ["level.opponents", "Opponents: {0}", "Rivales: {0}"],
        ["level.Beginner", "Beginner", "Principiante"],
        ["level.Classic", "Classic", "Clásico"],
        ["level.Expert", "Expert", "Experto"],
        ["level.Master", "Master", "Maestro"],
        ["level.Cautious", "Cautious", "Prudente"],
        ["level.RandomLegal", "Random-legal", "Al azar"],
        ["level.about.Beginner", "Still learning: misses chances", "Aún aprende: pierde ocasiones"],
        ["level.about.Classic", "Plays by fixed habits", "Juega con hábitos fijos"],
        ["level.about.Expert", "Reads the table, thinks ahead", "Lee la mesa y piensa antes"],
        ["level.about.Master", "Thinks wider and deeper", "Piensa más amplio y profundo"],
        ["level.about.Cautious", "Bids only strong hands", "Solo puja con manos fuertes"],
        ["level.about.RandomLegal", "Any legal move, at random", "Cualquier jugada válida, al azar"],

        ["pace.speed", "Speed: {0}", "Ritmo: {0}"],
        ["pace.Normal", "Normal", "Normal"],
        ["pace.Fast", "Fast", "Rápido"],
        ["pace.VeryFast", "Very fast", "Muy rápido"],
        ["pace.autoPlay", "Auto-play: {0}", "Automático: {0}"],

        ["display.title", "Display", "Pantalla"],
        ["display.fourColour", "Four-colour deck: {0}", "Baraja de 4 colores: {0}"],
        ["display.contrast", "High contrast: {0}", "Alto contraste: {0}"],
        ["display.scale", "UI scale: {0}%", "Escala: {0} %"],

        ["common.yes", "Yes", "Sí"],
        ["common.no", "No", "No"],
        ["common.ok", "OK", "Vale"],
        ["common.close", "Close", "Cerrar"],
        ["common.next", "Next", "Siguiente"],

        ["suit.1", "Hearts", "Corazones"],
        ["suit.2", "Clubs", "Tréboles"],
        ["suit.3", "Diamonds", "Diamantes"],
        ["suit.4", "Spades", "Picas"],

        ["seat.0", "South", "Sur"],
        ["seat.1", "East", "Este"],
        ["seat.2", "Partner", "Pareja"],
        ["seat.3", "West", "Oeste"],

        ["table.contract", "Contract", "Contrato"],
        ["table.ourPoints", "Your point: {0}", "Tus puntos: {0}"],
        ["table.theirPoints", "Opp point: {0}", "Rivales: {0}"],
        ["table.trump", "Trump", "Triunfo"],
        ["table.us", "Us", "Nosotros"],
        ["table.them", "Them", "Ellos"],
        ["table.lastTrick", "Last trick", "Últ. baza"],
        ["table.scores", "Scores", "Tanteo"],
        ["table.rules", "Rules", "Reglas"],
        ["table.restart", "Restart", "Reiniciar"],
        ["table.restartAsk", "Start a new game?\nThe scores of this one are lost.", "¿Empezar una partida nueva?\nSe pierden los tantos de esta."],
        ["table.leave", "Leave", "Salir"],
        ["table.leaveEnds", "Leave the table?\nThe game in progress ends.", "¿Dejar la mesa?\nLa partida en curso termina."],
        ["table.leaveSaved", "Leave the table?\nPlay resumes this game later.", "¿Dejar la mesa?\nJugar retoma luego esta partida."],
        ["table.showTrump", "Show trump", "Ver triunfo"],

        ["bid.title", "Your bid", "Tu puja"],
        ["bid.hint", "Bid higher than the table, or pass", "Puja más alto que la mesa, o pasa"],
        ["bid.pass", "Pass", "Paso"],
        ["bid.keys", "← → choose a bid · Enter bids it · P passes", "← → elige una puja · Intro puja · P pasa"],

        ["trumpAsk.title", "Name the trump", "Elige el triunfo"],
        ["trumpAsk.hint", "Kept secret until somebody cannot follow suit", "Secreto hasta que alguien no pueda seguir el palo"],
        ["trumpAsk.seventh", "My seventh card decides", "Decide mi séptima carta"],

        ["gameOver.again", "Play another game?", "¿Otra partida?"],
        ["gameOver.leave", "Leave table", "Dejar la mesa"],

        ["table.contractNow", "Contract now: {0}", "Contrato ahora: {0}"],
        ["table.doubledBadge", "Doubled\nScore multiplier is 2", "Doblada\nLos tantos valen doble"],
        ["table.redoubledBadge", "Redoubled\nScore multiplier is 4", "Redoblada\nLos tantos valen cuádruple"],

        ["story.doubled", "{0} doubled", "{0} dobló"],
        ["story.redoubled", "{0} redoubled", "{0} redobló"],
        ["story.asked", "{0} asked: trump is {1}", "{0} pidió: el triunfo es {1}"],
        ["story.yourTrump", "Your trump: {0} (hidden)", "Tu triunfo: {0} (oculto)"],

        // Texts the rules, the seats and the host make in English (the host's reach peers as they are) and the table shows translated.
        ["say.noTrump", "no trump", "sin triunfo"],
        ["say.notNamed", "not named", "sin nombrar"],
        ["say.thinking", "Thinking..", "Pensando.."],
        ["say.passed", "Passed...", "Pasó..."],
        ["say.double", "Do u want to double?\nHighest bid is {0}", "¿Quieres doblar?\nLa puja más alta es {0}"],
        ["say.redouble", "Do u want to redouble?\nHighest bid is {0}", "¿Quieres redoblar?\nLa puja más alta es {0}"],
        ["say.reset", "One of the team has no trump suite.\nReseting board.", "Un equipo no tiene ningún triunfo.\nSe reparte de nuevo."],
        ["say.marriage", "Marriage is available to {0} !!!\n Updaing highest bid.", "¡¡¡Casamiento para {0}!!!\n Se actualiza la puja más alta."],
        ["say.weMade", "Your team made the contract", "Tu equipo cumplió el contrato"],
        ["say.weLost", "Your team lost the contract", "Tu equipo falló el contrato"],
        ["say.theyMade", "The opponents made the contract", "Los rivales cumplieron el contrato"],
        ["say.theyLost", "The opponents lost the contract", "Los rivales fallaron el contrato"],
        ["say.detailYour", "{0} points taken for a contract of {1}  ·  your score {2}", "{0} puntos ganados para un contrato de {1}  ·  tu tanteo {2}"],
        ["say.detailTheir", "{0} points taken for a contract of {1}  ·  their score {2}", "{0} puntos ganados para un contrato de {1}  ·  su tanteo {2}"],
        ["say.scoreYour", "your score {0}", "tu tanteo {0}"],
        ["say.scoreTheir", "their score {0}", "su tanteo {0}"],
        ["say.scoreTagYour", " · your score {0}", " · tu tanteo {0}"],
        ["say.scoreTagTheir", " · their score {0}", " · su tanteo {0}"],
        ["say.doubledTag", " · doubled", " · doblada"],
        ["say.redoubledTag", " · redoubled", " · redoblada"],
        ["say.bid", "{0} bid {1}", "{0} pujó {1}"],
        ["say.bidMarried", "{0} bid {1} · contract {2} after the marriage", "{0} pujó {1} · contrato {2} tras el casamiento"],
        ["say.pillMarried", "{0} {1} (bid {2})", "{0} {1} (puja {2})"],
        ["say.summary", "{0} · trump {1}{2}\nPoints: your side {3}, the other side {4}{5}", "{0} · triunfo {1}{2}\nPuntos: tu equipo {3}, el otro {4}{5}"],
        ["say.youWon", "You won the game", "Has ganado la partida"],
        ["say.youLost", "You lost the game", "Has perdido la partida"],
        ["say.follow", "Follow {0}", "Sigue {0}"],
        ["say.youBidding", "You are bidding", "Pujas tú"],
        ["say.bidding", "{0} is bidding", "{0} está pujando"],
        ["say.youNaming", "You are naming the trump", "Eliges tú el triunfo"],
        ["say.naming", "{0} is naming the trump", "{0} está eligiendo el triunfo"],
        ["say.youPlaying", "You are playing", "Juegas tú"],
        ["say.playing", "{0} is playing", "{0} está jugando"],
        ["say.theyDouble", "The opponents are deciding on a double", "Los rivales deciden si doblan"],
        ["say.weDouble", "Your side is deciding on a double", "Tu equipo decide si dobla"],
        ["say.theyRedouble", "The opponents are deciding on a redouble", "Los rivales deciden si redoblan"],
        ["say.weRedouble", "Your side is deciding on a redouble", "Tu equipo decide si redobla"],
        ["say.left", "{0} ({1} s left)", "{0} (quedan {1} s)"],
        ["say.stateComputer", "computer", "ordenador"],
        ["say.stateTimedOut", "timed out", "sin tiempo"],
        ["say.stateThinking", "thinking", "pensando"],
        ["say.timedOut", "{0} did not answer in time; the computer answered", "{0} no respondió a tiempo; respondió el ordenador"],
        ["say.leftSeat", "{0} left; the computer plays for {1}", "{0} se fue; el ordenador juega por {1}"],
        ["say.gaveUp", "{0} stopped answering; the computer plays for {1}", "{0} dejó de responder; el ordenador juega por {1}"],
        ["say.back", "{0} is back", "{0} ha vuelto"],
        ["say.newGame", "The host started a new game", "El anfitrión empezó una partida nueva"],
        ["say.leaveJoined", "Leave the table?\nThe others play on; the computer takes your seat.", "¿Dejar la mesa?\nLos demás siguen; el ordenador ocupa tu asiento."],

        ["rules.title", "How to play", "Cómo se juega"],
        ["rules.page1",
            "Four players in two teams: you and the partner opposite against East and West. 32 cards, 7 to ace in four suits.\n\n" +
            "Card order in each suit, strongest first: J 9 A 10 K Q 8 7.\n" +
            "Card points: J 3, 9 2, A 1, 10 1, K, Q, 8 and 7 nothing. Eight tricks, 28 points in all.",
            "Cuatro jugadores en dos equipos: tú y tu pareja de enfrente contra Este y Oeste. 32 cartas, del 7 al as en cuatro palos.\n\n" +
            "Orden de las cartas en cada palo, de la más fuerte: J 9 A 10 K Q 8 7.\n" +
            "Puntos: J 3, 9 2, A 1, 10 1; K, Q, 8 y 7 nada. Ocho bazas, 28 puntos en total."],
        ["rules.page2",
            "Bidding: after four cards each, the players bid from 16 up to 28 or pass; the highest bid wins the contract.\n\n" +
            "Hidden trump: the winner names a trump suit in secret (or lets its seventh card decide). The opponents may then " +
            "double, and the bidder's side redouble (the hand then counts 2 or 4 times); four more cards follow.\n\n" +
            "Seventh card: when the bidder lets its seventh card decide, that card fixes the trump at the second deal and any " +
            "double or redouble lapses: the hand counts once.",
            "Subasta: con cuatro cartas cada uno, los jugadores pujan de 16 a 28 o pasan; la puja más alta gana el contrato.\n\n" +
            "Triunfo oculto: quien gana elige en secreto un palo de triunfo (o deja que decida su séptima carta). Los rivales pueden " +
            "doblar, y el equipo que puja redoblar (la mano cuenta entonces 2 o 4 veces); luego llegan cuatro cartas más.\n\n" +
            "Séptima carta: si quien puja deja decidir a su séptima carta, esa carta fija el triunfo en el segundo reparto y " +
            "cualquier doble o redoble se anula: la mano cuenta una vez."],
        ["rules.page3",
            "Play: follow the led suit when you can. A player who cannot follow may ask to see the trump (T): from then on trumps win tricks.\n\n" +
            "Marriage: when the trump is shown, a player holding both the trump king and queen moves the contract by 4 (within 16..28): " +
            "down for the bidder's side, up for the other.\n\n" +
            "Reset: if both players of a side hold no trump at all when it is shown, the same dealer deals the hand again.",
            "Juego: sigue el palo de salida si puedes. Quien no puede seguir puede pedir ver el triunfo (T): desde entonces los triunfos ganan las bazas.\n\n" +
            "Casamiento: al mostrarse el triunfo, quien tenga el rey y la reina de triunfo mueve el contrato 4 puntos (entre 16 y 28): " +
            "hacia abajo si es del equipo que puja, hacia arriba si es del otro.\n\n" +
            "Reparto nuevo: si ningún jugador de un equipo tiene triunfo cuando se muestra, el mismo repartidor vuelve a repartir."],
        ["rules.page4",
            "Scoring: the bidder's side needs at least its contract in card points. Made: it scores 1; failed: it loses 1 " +
            "(times 2 when doubled, 4 when redoubled).\n\n" +
            "Game end: the first team to 6 game points wins; a team that falls to -6 loses.",
            "Tanteo: el equipo que puja necesita al menos su contrato en puntos de cartas. Si lo cumple suma 1; si falla pierde 1 " +
            "(por 2 si hay doble, por 4 si hay redoble).\n\n" +
            "Fin de la partida: gana el primer equipo que llega a 6 tantos; un equipo que cae a -6 pierde."],
        ["rules.previous", "Back", "Anterior"],
        ["rules.page", "{0} / {1}", "{0} / {1}"],

        ["review.lastTrick", "Last trick", "Última baza"],
        ["review.took", "{0} took it · {1} points · {2} led", "La ganó {0} · {1} puntos · salió {2}"],
        ["review.noTrick", "No trick has been taken yet", "Aún no se ha ganado ninguna baza"],
        ["review.sheet", "Score sheet", "Hoja de tanteo"],
        ["review.noHand", "No hand has been scored yet in this game.", "Aún no se ha anotado ninguna mano en esta partida."],
        ["review.headings", "#|Dealer|Bidder|Bid|Trump|Contract|Doubling|Points us/them|Result|Score",
            "#|Reparte|Postor|Puja|Triunfo|Contrato|Doble|Puntos nos/ellos|Resultado|Tanteo"],
        ["review.doubled", "doubled", "doblada"],
        ["review.redoubled", "redoubled", "redoblada"],
        ["suitWord.1", "hearts", "corazones"],
        ["suitWord.2", "clubs", "tréboles"],
        ["suitWord.3", "diamonds", "diamantes"],
        ["suitWord.4", "spades", "picas"],
    ];

    private static readonly Dictionary<string, string[]> ByKey = Rows.ToDictionary(r => r[0], r => r[1..], StringComparer.Ordinal);

    /// <summary>The text of a key in a language; null when the key is unknown or the language has no text for it.</summary>
    public static string? Find(string language, string key)
    {
        int i = Array.IndexOf(Languages, language);
        if (i < 0 || !ByKey.TryGetValue(key, out var texts) || i >= texts.Length) return null;
        return string.IsNullOrWhiteSpace(texts[i]) ? null : texts[i];
    }

    public static bool Has(string key) => ByKey.ContainsKey(key);

    /// <summary>The texts another part of the game makes in English and the table shows translated: "say." rows, and the suits' words.</summary>
    private static bool IsSaid(string key) => key.StartsWith("say.", StringComparison.Ordinal) || key.StartsWith("suitWord.", StringComparison.Ordinal);

    private static readonly Dictionary<string, string> SaidExact = Rows
        .Where(r => IsSaid(r[0]) && !r[1].Contains('{', StringComparison.Ordinal))
        .ToDictionary(r => r[1], r => r[0], StringComparer.Ordinal);

    /// <summary>The key of a "say." row whose English is exactly this text, or null.</summary>
    public static string? SaidKey(string english) => SaidExact.GetValueOrDefault(english);

    /// <summary>Each "say." row with holes as a pattern that matches its English with anything in the holes, longest English first.</summary>
    public static readonly (Regex Pattern, string Key)[] SaidPatterns = Rows
        .Where(r => IsSaid(r[0]) && r[1].Contains('{', StringComparison.Ordinal))
        .OrderByDescending(r => r[1].Length)
        .Select(r => (new Regex("^" + Pattern(r[1]) + "$", RegexOptions.Singleline | RegexOptions.CultureInvariant), r[0]))
        .ToArray();

    /// <summary>
    /// A row's English as a pattern: each hole matches anything, except that a hole right after another one holds the
    /// optional " · doubled"-like tags the texts append, so the two can be told apart.
    /// </summary>
    private static string Pattern(string english)
    {
        var escaped = Regex.Escape(english);
        return Regex.Replace(escaped, @"\\\{(\d+)}", m =>
        {
            bool afterHole = m.Index > 0 && escaped[m.Index - 1] == '}';
            return afterHole ? "(?<p" + m.Groups[1].Value + ">(?: · .*?)?)" : "(?<p" + m.Groups[1].Value + ">.*?)";
        });
    }
}
