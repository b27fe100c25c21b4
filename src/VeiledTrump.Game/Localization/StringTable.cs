using System.Text.RegularExpressions;
using VeiledTrump.Game.Screens;
using VeiledTrump.Game.Localization;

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
        // The Enter key as its cap is lettered on the keyboards of each language.
        ["key.enter", "Enter", "Intro"],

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

        // The ledger's, the stakes' and the hint's lines, as the players' knowledge writes them.
        ["say.trumpNotNamed", "Trump: not named yet", "Triunfo: aún sin nombrar"],
        ["say.trumpShown", "Trump: {0} {1}, shown", "Triunfo: {0} {1}, mostrado"],
        ["say.trumpMine", "Trump: {0} {1}, named by you, hidden", "Triunfo: {0} {1}, elegido por ti, oculto"],
        ["say.trumpSeventh", "Trump: your seventh card, still to come", "Triunfo: tu séptima carta, aún por llegar"],
        ["say.trumpHidden", "Trump hidden: {0}", "Triunfo oculto: {0}"],
        ["say.suitOut", "{0} out: {1}  · {2} pts", "{0} fuera: {1}  · {2} ptos"],
        ["say.voidsNone", "Voids: none shown", "Fallos: ninguno visto"],
        ["say.voids", "Voids: {0}", "Fallos: {0}"],
        ["say.contractNotYet", "Contract: not yet", "Contrato: aún no"],
        ["say.needs", "{0} by {1} ({2}): {3} · {4}–{5}, defence {6}", "{0} · {1} ({2}): {3} · {4}–{5}, defensa {6}"],
        ["say.us", "us", "nosotros"],
        ["say.them", "them", "ellos"],
        ["say.made", "made", "cumplido"],
        ["say.broken", "broken", "roto"],
        ["say.need", "need {0}", "faltan {0}"],
        ["say.needBreak", "need {0} to break", "faltan {0} para romperlo"],
        ["say.lastHandOpen", "Last hand, every hand open:", "Última mano, todas las cartas a la vista:"],
        ["say.working", "working it out…", "calculándolo…"],
        ["say.postMortemFailed", "The post-mortem failed.", "El análisis ha fallado."],
        ["say.ledgerFailed", "The ledger could not be worked out for this moment.", "No se pudo calcular el registro en este momento."],
        ["say.wouldHave", "{0} the bidders would have taken {1} of {2}", "{0} los que pujan habrían ganado {1} de {2}"],
        ["say.with", "with {0}", "con {0}"],
        ["say.withSeventh", "with the seventh card ({0})", "con la séptima carta ({0})"],
        ["say.played", "{0}  (played)", "{0}  (jugado)"],
        ["say.abandon", "{0}; a request would abandon the hand", "{0}; pedirlo anularía la mano"],
        ["say.highest", "The highest contract they could have made: {0}", "El contrato más alto que podían cumplir: {0}"],
        ["say.noneMade", "No contract could have been made: at most {0} points", "Ningún contrato era posible: como mucho {0} puntos"],
        ["say.stakesWorth", "{0}: the hand is worth ±{1} instead of ±{2}", "{0}: la mano vale ±{1} en vez de ±{2}"],
        ["say.doubleWord", "Double", "Doblar"],
        ["say.redoubleWord", "Redouble", "Redoblar"],
        ["say.scoreNow", "Score now: us {0} : {1} them", "Tanteo: nosotros {0} : {1} ellos"],
        ["say.ifAnswer", "{0} (x{1}): bidder makes {2}; fails {3}", "{0} (x{1}): si cumple {2}; si falla {3}"],
        ["say.yesWord", "Yes", "Sí"],
        ["say.noWord", "No ", "No "],
        ["say.weWin", "{0} : {1} (we win)", "{0} : {1} (ganamos)"],
        ["say.weLose", "{0} : {1} (we lose)", "{0} : {1} (perdemos)"],
        ["say.chance", "Chance the bidder makes it: {0}", "Probabilidad de que cumpla: {0}"],
        ["say.noEstimateShort", "no estimate (no deal fits what was seen)", "sin estimación (ningún reparto encaja)"],
        ["say.lapses", "The seventh card fixes the trump: any doubling lapses", "La séptima carta fija el triunfo: el doble se anula"],
        ["say.mayLapse", "If the bidder chose the seventh card, a double lapses", "Si se eligió la séptima carta, el doble se anula"],
        ["say.hintThinking", "Thinking...", "Pensando..."],
        ["say.hintCard", "{0}: made {1}% · {2} points", "{0}: cumple {1} % · {2} puntos"],
        ["say.hintCardBeaten", "{0}: beaten {1}% · {2} points", "{0}: lo rompe {1} % · {2} puntos"],
        ["say.askTrump", "Ask trump, {0}", "Pide triunfo, {0}"],
        ["say.hintLevel", "{0}: {1}% ({2})", "{0}: {1} % ({2})"],
        ["say.hintTrump", "{0}: {1}%", "{0}: {1} %"],
        ["say.adviceBid", "Advice: bid {0}", "Consejo: puja {0}"],
        ["say.advicePass", "Advice: pass", "Consejo: pasa"],
        ["say.adviceTrump", "Advice: {0} for {1}", "Consejo: {0} por {1}"],
        ["say.seventhCard", "7th card", "7.ª carta"],
        ["say.bidderFails", "The bidder fails\n{0}% of the time.", "Quien puja falla\nel {0} % de las veces."],
        ["say.noEstimate", "No estimate: no deal fits what was seen.", "Sin estimación: ningún reparto encaja con lo visto."],
        ["say.nothing", "Nothing to advise here.", "Nada que aconsejar aquí."],
        ["hint.button", "Hint", "Pista"],
        ["ledger.button", "Ledger", "Registro"],
        ["ledger.title", "What you know", "Lo que sabes"],
        // The word between a seat and the suits it has shown it lacks ("East no ♠").
        ["ledger.lacks", "no", "sin"],
        // Seat names the ledger, the replay and peers' texts give in English.
        ["say.south", "South", "Sur"],
        ["say.east", "East", "Este"],
        ["say.north", "North", "Norte"],
        ["say.west", "West", "Oeste"],
        ["say.partner", "Partner", "Pareja"],
        ["stakes.title", "At stake", "En juego"],

        // The lobby (local network and online).
        ["lobby.title", "Play on your network", "Juega en tu red"],
        ["lobby.create", "Create a room", "Crea una sala"],
        ["lobby.createHint", "Players on your network will see it", "La verán los jugadores de tu red"],
        ["lobby.roomName", "Room name", "Nombre de la sala"],
        ["lobby.playingAs", "Playing as", "Juegas como"],
        ["lobby.createButton", "Create room", "Crear sala"],
        ["lobby.join", "Join a room", "Únete a una sala"],
        ["lobby.joinHint", "Click a room to join it", "Pulsa una sala para unirte"],
        ["lobby.addressHint", "Or type the host's address", "O escribe la dirección del anfitrión"],
        ["lobby.addressPlaceholder", "host or address:port", "anfitrión o dirección:puerto"],
        ["lobby.joinButton", "Join", "Unirse"],
        ["lobby.rejoin", "Rejoin", "Volver"],
        ["lobby.room", "Room", "Sala"],
        ["lobby.playersHint", "Players in the room · free seats are played by the computer", "Jugadores en la sala · el ordenador juega los asientos libres"],
        ["lobby.openSeat", "Open seat", "Asiento libre"],
        ["lobby.waitingHost", "Waiting for the host to answer…", "Esperando la respuesta del anfitrión…"],
        ["lobby.waitingStart", "Waiting for the host to start the game…", "Esperando a que el anfitrión empiece…"],
        ["lobby.start", "Start game", "Empezar"],
        ["lobby.leave", "Leave room", "Salir de la sala"],
        ["lobby.say", "Say something", "Di algo"],
        ["lobby.send", "Send", "Enviar"],
        ["lobby.changeSeat", "Change seat", "Cambiar asiento"],
        ["lobby.partner", "Choose your partner", "Elige a tu pareja"],
        ["lobby.partnerHint", "Your partner sits opposite you and plays on your side", "Tu pareja se sienta enfrente y juega contigo"],
        ["lobby.notYet", "Not yet", "Aún no"],
        ["lobby.needPlayers", "The game starts once {0} players are in the room.", "La partida empieza con {0} jugadores en la sala."],
        ["lobby.errorText", "The room could not be reached, or a connection dropped.", "No se pudo llegar a la sala, o se cortó una conexión."],
        ["online.createHint", "Friends anywhere join with its code", "Tus amigos se unen desde donde sea con su código"],
        ["online.server", "Server address (host:port)", "Dirección del servidor (anfitrión:puerto)"],
        ["online.joinTitle", "Join by code", "Únete con un código"],
        ["online.joinHint", "Type the code a friend sent you", "Escribe el código que te envió un amigo"],
        ["online.codeCaption", "Room code", "Código de la sala"],
        ["online.copy", "Copy", "Copiar"],
        ["online.startNow", "Start with computers", "Empezar con el ordenador"],
        ["online.leave", "Leave", "Salir"],
        ["online.localTab", "Local network", "Red local"],
        ["online.tab", "Online", "En línea"],
        ["online.watch", "Watch", "Mirar"],
        ["say.playOnline", "Play online", "Juega en línea"],
        ["say.playNetwork", "Play on your network", "Juega en tu red"],
        ["say.playingAs", "Playing as {0}", "Juegas como {0}"],
        ["say.setName", "Set your name on the home screen", "Pon tu nombre en la pantalla de inicio"],
        ["say.seatN", "Seat {0}", "Asiento {0}"],
        ["say.onlineSeat", "Seat {0}: {1}", "Asiento {0}: {1}"],
        ["say.onlineSeatYou", "Seat {0}: {1} (you)", "Asiento {0}: {1} (tú)"],
        ["say.away", "{0} (away)", "{0} (ausente)"],
        ["say.computerWord", "Computer", "Ordenador"],
        ["say.openSeat", "Open seat", "Asiento libre"],
        ["say.connLost", "Connection lost", "Conexión perdida"],
        ["say.couldNotJoin", "Could not join", "No se pudo entrar"],
        ["say.couldNotRejoin", "Could not rejoin", "No se pudo volver"],
        ["say.roomFull", "The room is full: all four seats are taken.", "La sala está llena: los cuatro asientos están ocupados."],
        ["say.gameStarted", "The game in this room has already started.", "La partida de esta sala ya ha empezado."],
        ["say.incompatible", "The host runs a different version of the game.", "El anfitrión usa otra versión del juego."],
        ["say.rejected", "The host refused the connection: it uses another connection key or takes no more machines.", "El anfitrión rechazó la conexión: usa otra clave o no admite más equipos."],
        ["say.unknownHost", "No host of that name: {0}. Check the spelling, or type its IP address.", "No hay anfitrión con ese nombre: {0}. Revísalo o escribe su dirección IP."],
        ["say.nobody", "Nobody answered at {0}: the room has closed or the address is wrong.", "Nadie respondió en {0}: la sala se cerró o la dirección está mal."],
        ["say.stopped", "The host stopped answering: it may have crashed or lost its network.", "El anfitrión dejó de responder: puede haber fallado o perdido la red."],
        ["say.stoodStill", "This window stood still for {0} s, so the link to the host timed out.", "Esta ventana estuvo parada {0} s, así que la conexión con el anfitrión caducó."],
        ["say.closedRoom", "The host closed the room.", "El anfitrión cerró la sala."],
        ["say.closedEarly", "The host closed the connection before this machine got in.", "El anfitrión cerró la conexión antes de que este equipo entrara."],
        ["say.leftRoom", "This machine left the room.", "Este equipo salió de la sala."],
        ["say.unknownTicket", "The host does not know this seat's ticket: it belongs to another game or another host.", "El anfitrión no conoce el pase de este asiento: es de otra partida u otro anfitrión."],
        ["say.stillPlays", "The host still plays the seat from the lost link; try again in a moment.", "El anfitrión aún juega el asiento de la conexión perdida; inténtalo en un momento."],
        ["say.hostGone", "The host has gone: nobody answers at {0} any more.", "El anfitrión se ha ido: ya nadie responde en {0}."],
        ["say.emptyName", "Give your room a name first.", "Ponle antes un nombre a tu sala."],
        ["say.badAddress", "Type a host name or address, with :port if it is not 7777.", "Escribe un nombre o dirección de anfitrión, con :puerto si no es 7777."],
        ["say.portInUse", "Port {0} is in use.", "El puerto {0} está en uso."],
        ["say.rejoinRoom", "Rejoin “{0}”", "Volver a “{0}”"],
        ["say.rejoinGame", "Rejoin your game", "Volver a tu partida"],
        ["say.awayFull", "A machine was turned away: the room is full.", "Se rechazó un equipo: la sala está llena."],
        ["say.awayTicket", "A machine was turned away: its rejoin ticket is not from this game.", "Se rechazó un equipo: su pase no es de esta partida."],
        ["say.awayStarted", "A machine was turned away: the game has started.", "Se rechazó un equipo: la partida ha empezado."],
        ["say.aPlayer", "A player", "Un jugador"],
        ["say.playerLeft", "{0} left the room.", "{0} salió de la sala."],
        ["say.listening", "Listening on {0}", "Escuchando en {0}"],
        ["say.connecting", "Connecting to {0}…", "Conectando con {0}…"],
        ["say.roomNamed", "Room “{0}”", "Sala “{0}”"],
        ["say.hostYou", "Host · you", "Anfitrión · tú"],
        ["say.host", "Host", "Anfitrión"],
        ["say.you", "You", "Tú"],
        ["say.readyWho", "{0} · ready ✓", "{0} · listo ✓"],
        ["say.ready", "Ready ✓", "Listo ✓"],
        ["say.imReady", "I'm ready", "Estoy listo"],
        ["say.choiceOn", "Players choose seats: on", "Los jugadores eligen asiento: sí"],
        ["say.choiceOff", "Players choose seats: off", "Los jugadores eligen asiento: no"],
        ["say.hello", "Hello!", "¡Hola!"],
        ["say.readyWhen", "Ready when you are", "Listo cuando quieras"],
        ["say.oneMoment", "One moment please", "Un momento"],
        ["say.chatHello", "{0}: Hello!", "{0}: ¡Hola!"],
        ["say.chatReadyWhen", "{0}: Ready when you are", "{0}: Listo cuando quieras"],
        ["say.chatOneMoment", "{0}: One moment please", "{0}: Un momento"],
        ["say.hostsRoomCount", "{0}'s room · {1} of 4 players", "Sala de {0} · {1} de 4 jugadores"],
        ["say.hostsRoom", "{0}'s room", "Sala de {0}"],
        ["say.playersCount", "{0} of 4 players", "{0} de 4 jugadores"],
        ["say.looking", "Looking for rooms on your network…", "Buscando salas en tu red…"],
        ["say.openAgain", "Open this screen again to look for rooms.", "Abre de nuevo esta pantalla para buscar salas."],
        ["say.typeServer", "Type the server's address first.", "Escribe antes la dirección del servidor."],
        ["say.serverForm", "A server address is HOST or HOST:PORT.", "Una dirección de servidor es HOST o HOST:PUERTO."],
        ["say.creating", "Creating a room…", "Creando una sala…"],
        ["say.joining", "Joining {0}…", "Entrando en {0}…"],
        ["say.rejoining", "Rejoining {0}…", "Volviendo a {0}…"],
        ["say.backAtTable", "Back at the table", "De vuelta en la mesa"],
        ["say.answerRefused", "The room refused the answer: {0}", "La sala rechazó la respuesta: {0}"],
        ["say.copied", "Code {0} copied: send it to your friends.", "Código {0} copiado: envíalo a tus amigos."],
        ["say.reconnecting", "Connection lost, reconnecting…", "Conexión perdida, reconectando…"],
        ["say.waitingPlayers", "Waiting for players · share the code", "Esperando jugadores · comparte el código"],
        ["say.started", "The game has started", "La partida ha empezado"],
        ["say.noSuchRoom", "No room has this code. Check the code and try again.", "Ninguna sala tiene este código. Revísalo y vuelve a intentarlo."],
        ["say.malformedCode", "A room code has 8 letters and digits (no 0, 1, I or O).", "Un código de sala tiene 8 letras y cifras (sin 0, 1, I ni O)."],
        ["say.tooManyCodes", "Too many wrong room codes from this address. Wait a minute and try again.", "Demasiados códigos erróneos desde esta dirección. Espera un minuto."],
        ["say.noFreeSeat", "This room has no free seat.", "Esta sala no tiene asientos libres."],
        ["say.serverFull", "The server is full. Try again later.", "El servidor está lleno. Inténtalo más tarde."],
        ["say.serverVersion", "The server runs another version of the game.", "El servidor usa otra versión del juego."],
        ["say.roomEnded", "This room's game has ended.", "La partida de esta sala ha terminado."],
        ["say.shuttingDown", "The server is shutting down.", "El servidor se está apagando."],
        ["say.roomClosedIdle", "The room was closed after a long time without play.", "La sala se cerró tras mucho tiempo sin jugar."],

        // The replay's step captions, a part at a time, as the replay's caption writes them.
        ["say.rDeals", "{0} deals", "Reparte {0}"],
        ["say.rBids", "{0} bids {1}", "{0} puja {1}"],
        ["say.rPasses", "{0} passes", "{0} pasa"],
        ["say.rNamesSuit", "{0} names {1} {2} in secret", "{0} elige {1} {2} en secreto"],
        ["say.rNamesSeventh", "{0} names the seventh card in secret", "{0} deja el triunfo a su séptima carta, en secreto"],
        ["say.rNamesTrump", "{0} names the trump in secret", "{0} elige el triunfo en secreto"],
        ["say.rDoubles", "{0} doubles", "{0} dobla"],
        ["say.rNoDouble", "{0} does not double", "{0} no dobla"],
        ["say.rRedoubles", "{0} redoubles", "{0} redobla"],
        ["say.rNoRedouble", "{0} does not redouble", "{0} no redobla"],
        ["say.rPlays", "{0} plays {1}", "{0} juega {1}"],
        ["say.rAsks", "{0} asks for the trump: {1} {2}", "{0} pide el triunfo: {1} {2}"],
        ["say.rConfirms", "{0} confirms the new deal", "{0} confirma el nuevo reparto"],
        ["say.rAbandoned", "; a side holds none, the hand is abandoned", "; un equipo no tiene ninguno, la mano se anula"],
        ["say.rMarriage", "; {0} holds the marriage, contract {1}", "; {0} tiene el casamiento, contrato {1}"],
        ["say.rWinsTrick", "; {0} wins the trick ({1} pts)", "; {0} gana la baza ({1} ptos)"],
        ["say.rMade", ". Made: {0} of {1}", ". Cumplido: {0} de {1}"],
        ["say.rFailed", ". Failed: {0} of {1}", ". Fallido: {0} de {1}"],

        // The replay.
        ["replay.dealer", " · dealer", " · reparte"],
        ["replay.bidder", " · bidder", " · puja"],
        ["replay.view", "  (view)", "  (vista)"],
        ["replay.allOpen", "all hands open", "todas las manos a la vista"],
        ["replay.seenBy", "seen by {0}", "vista de {0}"],
        ["replay.where", "Game {0} · hand {1} · step {2} of {3} · {4}", "Partida {0} · mano {1} · paso {2} de {3} · {4}"],
        ["replay.bids", "Bids: {0}", "Pujas: {0}"],
        ["replay.bidding", "Contract: bidding", "Contrato: en subasta"],
        ["replay.contract", "Contract {0} by {1}", "Contrato {0} de {1}"],
        ["replay.trump", "Trump: {0}", "Triunfo: {0}"],
        ["replay.points", "Points: {0} + {1} {2} · {3} + {4} {5}", "Puntos: {0} + {1} {2} · {3} + {4} {5}"],
        ["replay.score", "Score: {0} : {1}", "Tanteo: {0} : {1}"],
        ["replay.gameTo", " · game to {0}", " · partida para {0}"],
        ["replay.noBids", "none yet", "ninguna aún"],
        ["replay.pass", "pass", "paso"],
        ["replay.notNamed", "not named yet", "aún sin nombrar"],
        ["replay.seventh", "the seventh card, to come", "la séptima carta, por llegar"],
        ["replay.hidden", "hidden", "oculto"],
        ["replay.shown", "{0}, shown", "{0}, mostrado"],
        ["replay.hiddenOthers", "{0}, hidden from the others", "{0}, oculto a los demás"],
        ["replay.everyOpen", "Every hand open:", "Todas las manos a la vista:"],
        ["replay.prevHand", "◀ Hand", "◀ Mano"],
        ["replay.nextHand", "Hand ▶", "Mano ▶"],
        ["replay.open", "Open", "Todas"],
        ["replay.none", "No hand of this history can be shown.", "No se puede mostrar ninguna mano de este historial."],
        ["replay.refused", "Refused: {0}", "Rechazado: {0}"],

        // The window shown after a crash (its English is also the engine's own, for when no strings can be had).
        ["crash.title", "Veiled Trump stopped", "Veiled Trump se ha detenido"],
        ["crash.heading", "Veiled Trump stopped because of an error.", "Veiled Trump se ha detenido por un error."],
        ["crash.reportAt", "A report for the developers was written to:", "Se ha escrito un informe para los desarrolladores en:"],
        ["crash.holds", "It holds the error, the last lines of the log and the hand being played, so it can be replayed.",
            "Contiene el error, las últimas líneas del registro y la mano en juego, para poder repetirla."],
        ["crash.copied", "Path copied.", "Ruta copiada."],
        ["crash.copy", "C  copy the path", "C  copiar la ruta"],
        ["crash.close", "Enter / Esc  close", "Intro / Esc  cerrar"],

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
        .Select(r => (new Regex("^" + Pattern(r[1]) + "$", RegexOptions.CultureInvariant), r[0]))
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
