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
}
