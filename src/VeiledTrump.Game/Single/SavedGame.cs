using System.Globalization;
using VeiledTrump.Engine.Services;
using VeiledTrump.Rules;

namespace VeiledTrump.Game.Single;

/// <summary>
/// The single-player game in progress, kept in its own store beside the settings (written whole and atomically by
/// the store) as it stood when its current hand began: scores, dealer, hands begun, the deck's order before the
/// shuffle, the random source's state and the classic players' remembered trumps. Resuming deals that hand again,
/// with the same cards. A file that does not hold a sound game is ignored with a log line.
/// </summary>
public sealed class SavedGame
{
    // Version 2 adds the records of the hands finished so far (the score sheet and the replay of the game); a game
    // saved as version 1 is still read, without them.
    private const string Version = "2", VersionWithoutHands = "1";

    // The whole game in one value, so that one atomic write of the store keeps it: never half of one hand and half of
    // another.
    private const string GameKey = "game";

    private readonly ISettingsStore _store;
    private readonly IDebugLog? _log;

    public SavedGame(ISettingsStore store, IDebugLog? log = null)
    {
        _store = store;
        _log = log;
    }

    /// <summary>What a game needs to start its interrupted hand again.</summary>
    public sealed record Snapshot(int Dealer, int HandNumber, int Group1Score, int Group2Score, int[] Deck,
        (uint S0, uint S1, uint S2, uint S3) Random, int[] RememberedTrumps)
    {
        /// <summary>The hands of the game finished so far, each one line of the hand history.</summary>
        public IReadOnlyList<string> Hands { get; init; } = [];
    }

    /// <summary>The game the table carried on, once it did: what it had before (the finished hands) is read from here.</summary>
    public Snapshot? Resumed { get; set; }

    /// <summary>Set by the home screen's Resume: the next single-player table carries on from the saved hand.</summary>
    public bool ResumeNext { get; set; }

    /// <summary>Set by another way into the single-player table: the home screen opens with its offer to resume.</summary>
    public bool OfferNext { get; set; }

    /// <summary>Keeps the game as it stands at the start of a hand.</summary>
    public void Save(Snapshot s)
    {
        var inv = CultureInfo.InvariantCulture;
        string Ints(IEnumerable<int> v) => string.Join(",", v.Select(x => x.ToString(inv)));
        _store.SetString(GameKey, string.Join(";",
            Version,
            Ints(new[] { s.Dealer, s.HandNumber, s.Group1Score, s.Group2Score }),
            Ints(s.Deck),
            string.Create(inv, $"{s.Random.S0:x8}{s.Random.S1:x8}{s.Random.S2:x8}{s.Random.S3:x8}"),
            Ints(s.RememberedTrumps),
            Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(string.Join("\n", s.Hands)))));
    }

    /// <summary>Forgets the saved game (it ended, or the player started another).</summary>
    public void Clear()
    {
        if (_store.HasKey(GameKey)) _store.DeleteKey(GameKey);
    }

    /// <summary>Whether a sound saved game is there to resume.</summary>
    public bool Exists => TryLoad(out _, quiet: true);

    /// <summary>The saved game, or false (and a log line when one was there but unsound).</summary>
    public bool TryLoad(out Snapshot snapshot) => TryLoad(out snapshot, quiet: false);

    private bool TryLoad(out Snapshot snapshot, bool quiet)
    {
        snapshot = null!;
        if (!_store.HasKey(GameKey)) return false;
        string? fault = Read(_store.GetString(GameKey, ""), out snapshot);
        if (fault == null) return true;
        if (!quiet) _log?.Log($"The saved game is ignored ({fault}); a new game starts.");
        return false;
    }

    private static string? Read(string text, out Snapshot snapshot)
    {
        snapshot = null!;
        var parts = text.Split(';');
        if (!(parts.Length == 5 && parts[0] == VersionWithoutHands || parts.Length == 6 && parts[0] == Version)) return "unknown version";
        if (!TryInts(parts[1], 4, out var game)) return "no dealer, hand count or scores";
        if (game[0] is < -1 or > 3 || game[1] < 0) return "no dealer or hand count";
        if (Math.Abs(game[2]) > 5 || Math.Abs(game[3]) > 5) return "scores out of range";
        if (!TryInts(parts[2], CardBits.Count, out var deck)) return "the deck is no deck";
        uint seen = 0;
        foreach (var code in deck)
        {
            int bit = CardBits.Bit(code);
            if (bit < 0 || (seen & (1u << bit)) != 0) return "the deck is no deck";
            seen |= 1u << bit;
        }
        string r = parts[3];
        if (r.Length != 32) return "no random state";
        var words = new uint[4];
        for (int i = 0; i < 4; i++)
            if (!uint.TryParse(r.AsSpan(8 * i, 8), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out words[i])) return "no random state";
        if ((words[0] | words[1] | words[2] | words[3]) == 0) return "no random state";
        if (!TryInts(parts[4], 4, out var trumps) || trumps.Any(t => t is < 0 or > 4)) return "a remembered trump out of range";
        snapshot = new Snapshot(game[0], game[1], game[2], game[3], deck, (words[0], words[1], words[2], words[3]), trumps)
        {
            Hands = parts.Length == 6 ? HandLines(parts[5]) : [],
        };
        return null;
    }

    /// <summary>The hands' lines; unreadable records are left out (the game itself still resumes).</summary>
    private static string[] HandLines(string base64)
    {
        try
        {
            string text = System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(base64));
            return text.Length == 0 ? [] : text.Split('\n');
        }
        catch (FormatException)
        {
            return [];
        }
    }

    private static bool TryInts(string text, int count, out int[] values)
    {
        var parts = text.Split(',');
        values = new int[parts.Length];
        if (parts.Length != count) return false;
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i])) return false;
        return true;
    }

    /// <summary>Where the saved game lives: beside a settings file.</summary>
    public static string PathBeside(string settingsPath) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(settingsPath)) ?? ".", "saved-game.json");
}
