namespace VeiledTrump.Engine.Raylib;

/// <summary>The crash window's words, in the player's language (English unless the game hands others over).</summary>
public sealed record CrashTexts(string Title, string Heading, string ReportAt, string Holds, string Copied, string Copy, string Close)
{
    public static readonly CrashTexts English = new(
        "Veiled Trump stopped",
        "Veiled Trump stopped because of an error.",
        "A report for the developers was written to:",
        "It holds the error, the last lines of the log and the hand being played, so it can be replayed.",
        "Path copied.",
        "C  copy the path",
        "Enter / Esc  close");
}
