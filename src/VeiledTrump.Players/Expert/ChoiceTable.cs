using System.Globalization;

namespace VeiledTrump.Players.Expert;

/// <summary>
/// Counts of choices by situation: for each situation and class of move, how often a move of the class was chosen
/// and how often one was on offer. A class's strength is its share of the times it was offered, smoothed towards a
/// coarser grouping of situations and then towards all situations, so rare situations borrow from common ones.
/// </summary>
internal sealed class ChoiceTable
{
    private const double Smoothing = 4;
    private readonly Func<int, int> _coarse;
    private readonly long[] _chosen, _offered, _coarseChosen, _coarseOffered, _allChosen, _allOffered;

    public ChoiceTable(string name, int situations, int classes, int coarseSituations, Func<int, int> coarse)
    {
        Name = name;
        Situations = situations;
        Classes = classes;
        _coarse = coarse;
        _chosen = new long[situations * classes];
        _offered = new long[situations * classes];
        _coarseChosen = new long[coarseSituations * classes];
        _coarseOffered = new long[coarseSituations * classes];
        _allChosen = new long[classes];
        _allOffered = new long[classes];
    }

    public string Name { get; }
    public int Situations { get; }
    public int Classes { get; }

    /// <summary>Decisions recorded.</summary>
    public long Decisions { get; private set; }

    /// <summary>One decision: the class chosen among the classes on offer (a bit each).</summary>
    public void Record(int situation, int chosen, ulong offered)
    {
        Add(situation, chosen, offered, 1);
        Decisions++;
    }

    private void Add(int situation, int chosen, ulong offered, long times)
    {
        int coarse = _coarse(situation);
        for (int c = 0; c < Classes; c++)
        {
            if ((offered & (1UL << c)) == 0) continue;
            _offered[situation * Classes + c] += times;
            _coarseOffered[coarse * Classes + c] += times;
            _allOffered[c] += times;
        }
        if (chosen < 0) return;
        _chosen[situation * Classes + chosen] += times;
        _coarseChosen[coarse * Classes + chosen] += times;
        _allChosen[chosen] += times;
    }

    /// <summary>How readily a class is chosen when on offer in a situation (0..1).</summary>
    public double Strength(int situation, int cls)
    {
        double all = (_allChosen[cls] + 0.5) / (_allOffered[cls] + 1.0);
        int k = _coarse(situation) * Classes + cls;
        double coarse = (_coarseChosen[k] + Smoothing * all) / (_coarseOffered[k] + Smoothing);
        int f = situation * Classes + cls;
        return (_chosen[f] + Smoothing * coarse) / (_offered[f] + Smoothing);
    }

    public void Merge(ChoiceTable other)
    {
        for (int i = 0; i < _chosen.Length; i++)
        {
            _chosen[i] += other._chosen[i];
            _offered[i] += other._offered[i];
        }
        for (int i = 0; i < _coarseChosen.Length; i++)
        {
            _coarseChosen[i] += other._coarseChosen[i];
            _coarseOffered[i] += other._coarseOffered[i];
        }
        for (int i = 0; i < Classes; i++)
        {
            _allChosen[i] += other._allChosen[i];
            _allOffered[i] += other._allOffered[i];
        }
        Decisions += other.Decisions;
    }

    /// <summary>Writes the table as text: a header, then one line per situation that was seen (class=chosen/offered).</summary>
    public void Write(TextWriter w)
    {
        var inv = CultureInfo.InvariantCulture;
        w.WriteLine(string.Create(inv, $"table {Name} {Situations} {Classes} {Decisions}"));
        for (int s = 0; s < Situations; s++)
        {
            var parts = new List<string>();
            for (int c = 0; c < Classes; c++)
            {
                long o = _offered[s * Classes + c];
                if (o > 0) parts.Add(string.Create(inv, $"{c}={_chosen[s * Classes + c]}/{o}"));
            }
            if (parts.Count > 0) w.WriteLine(string.Create(inv, $"{s} {string.Join(' ', parts)}"));
        }
        w.WriteLine("end");
    }

    /// <summary>Reads a table written by <see cref="Write"/>; the header must match this table's shape.</summary>
    public void Read(TextReader r)
    {
        var inv = CultureInfo.InvariantCulture;
        string header = r.ReadLine() ?? throw new InvalidDataException($"The model ends before table {Name}.");
        var h = header.Split(' ');
        if (h.Length != 5 || h[0] != "table" || h[1] != Name || h[2] != Situations.ToString(inv) || h[3] != Classes.ToString(inv))
            throw new InvalidDataException($"Expected table {Name} {Situations} {Classes}, found \"{header}\".");
        long decisions = long.Parse(h[4], inv);
        for (string? line = r.ReadLine(); ; line = r.ReadLine())
        {
            if (line == null) throw new InvalidDataException($"Table {Name} has no end.");
            if (line == "end") break;
            var fields = line.Split(' ');
            int s = int.Parse(fields[0], inv);
            if (s < 0 || s >= Situations) throw new InvalidDataException($"Situation {s} is outside table {Name}.");
            for (int i = 1; i < fields.Length; i++)
            {
                int eq = fields[i].IndexOf('='), slash = fields[i].IndexOf('/');
                if (eq < 1 || slash < eq) throw new InvalidDataException($"Bad entry \"{fields[i]}\" in table {Name}.");
                int c = int.Parse(fields[i].AsSpan(0, eq), inv);
                long chosen = long.Parse(fields[i].AsSpan(eq + 1, slash - eq - 1), inv);
                long offered = long.Parse(fields[i].AsSpan(slash + 1), inv);
                if (c < 0 || c >= Classes || chosen < 0 || offered < chosen) throw new InvalidDataException($"Bad entry \"{fields[i]}\" in table {Name}.");
                // Offered and chosen counts are stored per entry, so the coarse sums are rebuilt from them.
                int coarse = _coarse(s);
                _chosen[s * Classes + c] += chosen;
                _offered[s * Classes + c] += offered;
                _coarseChosen[coarse * Classes + c] += chosen;
                _coarseOffered[coarse * Classes + c] += offered;
                _allChosen[c] += chosen;
                _allOffered[c] += offered;
            }
        }
        Decisions += decisions;
    }
}
