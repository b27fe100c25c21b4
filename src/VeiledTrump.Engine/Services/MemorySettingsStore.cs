namespace VeiledTrump.Engine.Services;

/// <summary>Settings kept in memory only (tests, headless runs).</summary>
public class MemorySettingsStore : ISettingsStore
{
    protected Dictionary<string, int> Ints { get; } = new();
    protected Dictionary<string, string> Strings { get; } = new();

    public int GetInt(string key, int defaultValue = 0) => Ints.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => Strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => Ints.ContainsKey(key) || Strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        Strings.Remove(key);
        Ints[key] = value;
        Changed();
    }

    public void SetString(string key, string value)
    {
        Ints.Remove(key);
        Strings[key] = value;
        Changed();
    }

    public void DeleteKey(string key)
    {
        // The non-short-circuit | runs both removals; an absent key triggers no Changed call.
        if (Ints.Remove(key) | Strings.Remove(key)) Changed();
    }

    /// <summary>The values as they are now, in memory only: a run can read a settings file without ever writing it.</summary>
    public MemorySettingsStore Copy()
    {
        var copy = new MemorySettingsStore();
        foreach (var (k, v) in Ints) copy.Ints[k] = v;
        foreach (var (k, v) in Strings) copy.Strings[k] = v;
        return copy;
    }

    /// <summary>Every setting as text, in key order (for the log).</summary>
    public IEnumerable<(string Key, string Value)> Entries() =>
        Ints.Select(kv => (kv.Key, kv.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)))
            .Concat(Strings.Select(kv => (kv.Key, kv.Value)))
            .OrderBy(e => e.Item1, StringComparer.Ordinal);

    /// <summary>Called after every change.</summary>
    protected virtual void Changed() { }
}
