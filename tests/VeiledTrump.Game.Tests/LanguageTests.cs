/*
 * Checks the game's texts in English and Spanish, from the string table up to a whole game on
 * screen. The first tests look at the table itself and at how the setting and the locale variables
 * choose a language. Later ones store a language in a MemorySettingsStore and start a HeadlessApp
 * with it, after which Strings.Current speaks that language; the app must therefore exist before
 * Strings.Current is read. The longest test plays a seeded game in Spanish and gathers
 * untranslated words from the screen as it goes.
 */
using System.Text.RegularExpressions;
using VeiledTrump.Engine.Services;
using VeiledTrump.Engine.UI;
using VeiledTrump.Game.Localization;
using VeiledTrump.Testing;

namespace VeiledTrump.Game.Tests;

public sealed partial class LanguageTests
{
    /// <summary>
    /// Matches plain numbered holes such as {0} or {12}; a hole with a format part, such as {0:N1},
    /// would not be counted.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    [Fact]
    public void Every_key_has_a_text_in_every_language_with_the_same_placeholders()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in StringTable.Rows)
        {
            Assert.True(keys.Add(row[0]), "twice: " + row[0]);
            // A row is the key followed by one text per language, so with two languages it has
            // three entries.
            Assert.True(row.Length == StringTable.Languages.Length + 1, $"{row[0]} has {row.Length - 1} texts for {StringTable.Languages.Length} languages");
            // The first language's holes are the model for the others. They are sorted because a
            // translation may change their order, but repeats are kept, so using {0} twice in one
            // language and once in another fails.
            var holes = Placeholder().Matches(row[1]).Select(m => m.Value).Order().ToArray();
            for (int i = 0; i < StringTable.Languages.Length; i++)
            {
                Assert.False(string.IsNullOrWhiteSpace(row[i + 1]), $"{row[0]} has no {StringTable.Languages[i]} text");
                Assert.Equal(holes, Placeholder().Matches(row[i + 1]).Select(m => m.Value).Order().ToArray());
            }
        }
    }

    /// <summary>
    /// The rows fix the order of precedence: LANGUAGE is a list tried from the left ("fr:es" passes
    /// over French and gives es), then LC_ALL, LC_MESSAGES and LANG. A set LC_ALL of "C" gives
    /// English even when LANG is Spanish, and a language without texts also ends in English.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "es_ES.UTF-8", "es")]
    [InlineData("es:en", null, null, "en_GB.UTF-8", "es")]
    [InlineData("fr:es", null, null, null, "es")]
    [InlineData(null, "C", null, "es_ES.UTF-8", "en")]
    [InlineData(null, null, "es_MX.UTF-8", "en_US.UTF-8", "es")]
    [InlineData(null, null, null, "de_DE.UTF-8", "en")]
    [InlineData(null, null, null, null, "en")]
    public void The_system_locale_chooses_the_language_as_the_C_library_would(string? language, string? all, string? messages, string? lang, string want)
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(want, Strings.FromLocale(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void The_setting_wins_over_the_locale_and_an_unknown_one_is_ignored()
    {
        var s = new MemorySettingsStore();
        // Stands in for the environment with only LANG set, so the answer does not depend on the
        // machine running the test.
        string? Es(string k) => k == "LANG" ? "es_ES.UTF-8" : null;
        Assert.Equal("es", Strings.Choose(s, Es));
        s.SetString(Strings.LanguageKey, "en");
        Assert.Equal("en", Strings.Choose(s, Es));
        // An unknown setting falls back to the locale, so the result is es and not the default en.
        s.SetString(Strings.LanguageKey, "klingon");
        Assert.Equal("es", Strings.Choose(s, Es));
    }

    [Fact]
    public void The_language_button_switches_the_screen_to_the_next_language_and_keeps_it()
    {
        var settings = new MemorySettingsStore();
        settings.SetString(Strings.LanguageKey, "en");
        using var t = new HeadlessApp(settings: settings);
        t.Load(Scenes.PlayModeScreen.Name);
        t.RunFor(0.5);
        Assert.Equal("Choose your game", t.Find("Title").GetComponent<Text>()!.text);
        // G presses the language button; from English the next language is Spanish. The checks
        // then cover the stored setting, the screen already open, and another screen loaded
        // afterwards.
        t.Press(Key.G);
        t.RunFor(0.5);
        Assert.Equal("es", settings.GetString(Strings.LanguageKey));
        Assert.Equal("Elige tu partida", t.Find("Title").GetComponent<Text>()!.text);
        Assert.Equal("Idioma: Español", t.Find("LanguageButton.label").GetComponent<Text>()!.text);
        t.Load(Scenes.HomeScreen.Name);
        Assert.Equal("Jugar", t.Find("PlayButton.label").GetComponent<Text>()!.text);
    }

    /// <summary>
    /// These are finished sentences with names and numbers already filled in, so the translation
    /// has to recognise the sentence and carry its parts over. A text it does not know, such as the
    /// name "Ana", comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("Do u want to double?\nHighest bid is 18", "¿Quieres doblar?\nLa puja más alta es 18")]
    [InlineData("Marriage is available to Ana !!!\n Updaing highest bid.", "¡¡¡Casamiento para Ana!!!\n Se actualiza la puja más alta.")]
    [InlineData("West bid 18 · contract 22 after the marriage", "Oeste: puja de 18 · contrato 22 tras el casamiento")]
    [InlineData("Ben bid 20 · trump hearts · doubled\nPoints: your side 12, the other side 16 · their score -2",
        "Ben: puja de 20 · triunfo corazones · doblada\nPuntos: tu equipo 12, el otro 16 · su tanteo -2")]
    [InlineData("Ben is bidding (12 s left)", "Turno de puja: Ben (quedan 12 s)")]
    [InlineData("You bid 18", "Tú: puja de 18")]
    [InlineData("Follow spades", "Sigue picas")]
    [InlineData("Chance the bidder makes it: working it out…", "Probabilidad de que cumpla: calculándolo…")]
    [InlineData("with spades the bidders would have taken 19 of 17  (played)", "con picas los que pujan habrían ganado 19 de 17  (jugado)")]
    [InlineData("Ana", "Ana")]
    public void An_English_text_made_elsewhere_is_shown_in_Spanish_with_its_parts(string english, string spanish)
    {
        var settings = new MemorySettingsStore();
        settings.SetString(Strings.LanguageKey, "es");
        // The app is not used directly, but starting it with these settings is what makes
        // Strings.Current Spanish.
        using var t = new HeadlessApp(settings: settings);
        Assert.Equal(spanish, Strings.Current.Shown(english));
        Assert.Equal(english, Strings.English.Shown(english));
    }

    /// <summary>
    /// Captures up to two characters on each side of the name, enough to tell a label from a word
    /// in a sentence. The dot does not match a line break, so a name that opens a later line also
    /// has an empty "before". The match is case-sensitive and leaves "tu" alone.
    /// </summary>
    [GeneratedRegex(@"(?<before>^|.{0,2})Tú(?<after>.{0,2})")]
    private static partial Regex You();

    /// <summary>
    /// A player without a name is "Tú": a Spanish text that names a seat must read right with it, so the name stands as a
    /// label (at the start, after ": " or "; ", or in brackets; then a colon, " ·", a bracket or the end), never as the
    /// subject of a verb in the third person ("Tú pujó") nor after a preposition ("por Tú").
    /// </summary>
    [Theory]
    [InlineData("say.bid", "0")]
    [InlineData("say.bidMarried", "0")]
    [InlineData("say.bidding", "0")]
    [InlineData("say.naming", "0")]
    [InlineData("say.playing", "0")]
    [InlineData("say.timedOut", "0")]
    [InlineData("say.leftSeat", "0,1")]
    [InlineData("say.gaveUp", "0,1")]
    [InlineData("say.back", "0")]
    [InlineData("say.playerLeft", "0")]
    [InlineData("story.doubled", "0")]
    [InlineData("story.redoubled", "0")]
    [InlineData("story.asked", "0")]
    [InlineData("review.took", "0,2")]
    [InlineData("replay.contract", "1")]
    [InlineData("say.rBids", "0")]
    [InlineData("say.rPasses", "0")]
    [InlineData("say.rNamesSuit", "0")]
    [InlineData("say.rNamesSeventh", "0")]
    [InlineData("say.rNamesTrump", "0")]
    [InlineData("say.rDoubles", "0")]
    [InlineData("say.rNoDouble", "0")]
    [InlineData("say.rRedoubles", "0")]
    [InlineData("say.rNoRedouble", "0")]
    [InlineData("say.rPlays", "0")]
    [InlineData("say.rAsks", "0")]
    [InlineData("say.rConfirms", "0")]
    [InlineData("say.rMarriage", "0")]
    [InlineData("say.rWinsTrick", "0")]
    public void A_Spanish_text_naming_a_seat_reads_right_when_the_seat_is_you(string key, string nameHoles)
    {
        var settings = new MemorySettingsStore();
        settings.SetString(Strings.LanguageKey, "es");
        using var t = new HeadlessApp(settings: settings);
        var es = Strings.Current;
        var names = nameHoles.Split(',').Select(int.Parse).ToHashSet();
        // Format needs an argument for each index up to the highest one used: a text with {0} and
        // {2} needs three. The slice strips the braces before parsing.
        int holes = Placeholder().Matches(es[key]).Select(m => int.Parse(m.Value[1..^1])).Max() + 1;
        // Holes that name a seat get "Tú" and the rest get "18", so that a number or card in the
        // text is not mistaken for a name.
        var text = es.Format(key, Enumerable.Range(0, holes).Select(i => (object)(names.Contains(i) ? "Tú" : "18")).ToArray());
        var found = You().Matches(text);
        // Each name must appear exactly once; a text that dropped a name would otherwise pass, as
        // the loop below would have nothing to check.
        Assert.Equal(names.Count, found.Count);
        foreach (Match m in found)
        {
            string before = m.Groups["before"].Value, after = m.Groups["after"].Value;
            Assert.True(before is "" or ": " or "; " || before.EndsWith('('), $"{key}: \"{text}\" puts a word before the name");
            // The empty case is tested first, so after[0] is read only when there is a character
            // to read.
            Assert.True(after is "" or " ·" or " (" || after[0] is ':' or ')' or '.', $"{key}: \"{text}\" goes on after the name as if it were a third person");
        }
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    public void A_game_played_in_Spanish_shows_no_English_on_the_table_nor_in_its_panels(ulong seed)
    {
        var settings = new MemorySettingsStore();
        settings.SetString(Strings.LanguageKey, "es");
        settings.SetInt(VeiledTrump.Game.Single.TablePace.Key, 2);
        using var t = HeadlessApp.Table(seed, settings: settings);
        var found = new SortedSet<string>(StringComparer.Ordinal);
        // Adds what is on screen now to the set, which keeps each finding once and in a stable
        // order for the failure message.
        void Look() => found.UnionWith(UntranslatedWords.OnScreen(t.App, "es"));
        // The same seed drives the table and the choices made here, so a failing game can be
        // played again.
        var rnd = new Random((int)seed);
        // The human bids now and then, names trumps, doubles and asks for the trump at random, and opens every panel
        // (ledger, score sheet, last trick, hint) every few seconds, until the game ends.
        for (int i = 0; i < 4000 && !t.Holder.IsGameOver; i++)
        {
            t.RunFor(0.25);
            var p = t.Panels;
            // One action at most per step, chosen by the panel that is open. The bid is 16 to 19,
            // as the upper bound is exclusive, and is tried in about one step in three; otherwise
            // the human passes.
            if (p.bidingPanel!.activeInHierarchy) t.Click(t.Find(rnd.Next(3) == 0 ? "Bid" + rnd.Next(16, 20) : "BidPass"));
            else if (p.trumpPanel!.activeInHierarchy) t.Click(t.Find("Trump" + rnd.Next(1, 5)));
            else if (p.doublePanel!.activeInHierarchy) t.Click(t.Find(rnd.Next(2) == 0 ? "DoubleYes" : "DoubleNo"));
            else if (p.marriageAndNoTrumpPanel!.activeInHierarchy) t.Click(t.Find("MessageOk"));
            else if (t.Human.myTurn)
            {
                if (rnd.Next(3) == 0) t.Press(Key.T);
                // The keys are tried in turn because not every card is legal. The turn is checked
                // again before each press, so no further key is sent once a card has been
                // accepted.
                foreach (var k in new[] { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8 })
                    if (t.Human.myTurn) t.Press(k);
            }
            // Twelve steps of 0.25 s make a look about every three seconds of game time, besides
            // the time the panels take.
            if (i % 12 != 0) continue;
            Look();
            foreach (var k in new[] { Key.K, Key.S, Key.L, Key.H })
            {
                t.Press(k);
                t.RunFor(0.3);
                Look();
                // Each panel closes on the key that opened it.
                if (t.App.Ui.IsModalOpen()) t.Press(k);
            }
        }
        // If the game stopped halfway, the later screens would never have been looked at, so an
        // unfinished game fails here with a dump of the screen.
        Assert.True(t.Holder.IsGameOver, "the game did not end\n" + t.Dump());
        // Gives the end of the game time to appear before the last look.
        t.RunFor(3);
        Look();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void The_English_of_the_system_texts_stays_as_it_was()
    {
        // Peers and older tests read these exact words.
        Assert.Equal("Do u want to double?\nHighest bid is {0}", StringTable.Find("en", "say.double"));
        // The spelling and the space after the line break belong to the fixed text; the Spanish
        // test above feeds in the same words with a name filled in.
        Assert.Equal("Marriage is available to {0} !!!\n Updaing highest bid.", StringTable.Find("en", "say.marriage"));
    }
}
