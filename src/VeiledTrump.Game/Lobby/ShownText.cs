namespace VeiledTrump.Game.Lobby;

/// <summary>Shortens cleaned names to what a control has room for.</summary>
public static class ShownText
{
    /// <summary>The text itself when it has at most <paramref name="max"/> characters, else its start and an ellipsis.</summary>
    public static string Short(string text, int max)
    {
        if (text.Length <= max) return text;
        int cut = max - 1;
        if (cut > 0 && char.IsHighSurrogate(text[cut - 1])) cut--;
        return text[..cut].TrimEnd() + "…";
    }
}
