using System.Numerics;
using Raylib_cs;
using VeiledTrump.Engine.Raylib.Text;
using RL = Raylib_cs.Raylib;

namespace VeiledTrump.Engine.Raylib;

/// <summary>
/// The small window shown after the game has stopped on an error: what happened and where the report is, with the
/// path copied to the clipboard on C. It closes on Enter, Esc or its close button.
/// </summary>
public static class CrashWindow
{
    private const int W = 860, H = 300;

    /// <summary>Shows the message until the player closes it; with <paramref name="screenshot"/>, saves one frame there and closes.</summary>
    public static void Show(string reportPath, string error, string? screenshot = null, CrashTexts? texts = null)
    {
        var say = texts ?? CrashTexts.English;
        if (!RaylibHost.HasDisplay) return;
        var files = FontFiles.LookUpAsync().Result;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.VSyncHint);
        RL.InitWindow(W, H, say.Title);
        if (!RL.IsWindowReady()) return;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(30);
        // The glyphs of the words in whatever language they are, and of the path and the message, beside Latin-1.
        var glyphs = Glyphs(say.Heading + say.ReportAt + say.Holds + say.Copied + say.Copy + say.Close + reportPath + error);
        var regular = LoadFont(files.Regular, glyphs);
        var bold = LoadFont(files.Bold ?? files.Regular, glyphs);
        bool copied = false;
        int frame = 0;
        try
        {
            while (!RL.WindowShouldClose())
            {
                if (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.Escape)) break;
                if (RL.IsKeyPressed(KeyboardKey.C)) { RL.SetClipboardText(reportPath); copied = true; }
                RL.BeginDrawing();
                RL.ClearBackground(new Color(20, 36, 28, 255));
                RL.DrawRectangleLinesEx(new Rectangle(6, 6, W - 12, H - 12), 2, new Color(201, 166, 70, 255));
                Line(bold.Font, say.Heading, 30, 28, 30, new Color(232, 193, 90, 255));
                Line(regular.Font, Fit(regular.Font, error, 20, W - 60), 30, 80, 20, new Color(245, 241, 230, 255));
                Line(regular.Font, say.ReportAt, 30, 124, 20, new Color(245, 241, 230, 255));
                Line(bold.Font, Fit(bold.Font, reportPath, 18, W - 60), 30, 154, 18, new Color(245, 241, 230, 255));
                Line(regular.Font, Fit(regular.Font, say.Holds, 16, W - 60), 30, 190, 16,
                    new Color(191, 200, 194, 255));
                Line(regular.Font, copied ? say.Copied : say.Copy, 30, 246, 18, new Color(232, 193, 90, 255));
                Line(regular.Font, say.Close, W - 200, 246, 18, new Color(232, 193, 90, 255));
                if (screenshot != null && frame == 2)
                {
                    Rlgl.DrawRenderBatchActive();
                    var dir = Path.GetDirectoryName(Path.GetFullPath(screenshot));
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    var img = RL.LoadImageFromScreen();
                    RL.ExportImage(img, screenshot);
                    RL.UnloadImage(img);
                }
                RL.EndDrawing();
                if (screenshot != null && frame >= 2) break;
                frame++;
            }
        }
        finally
        {
            if (regular.Own) RL.UnloadFont(regular.Font);
            if (bold.Own) RL.UnloadFont(bold.Font);
            RL.CloseWindow();
        }
    }

    private static int[] Glyphs(string text)
    {
        var set = new SortedSet<int>(Enumerable.Range(32, 224));
        foreach (var r in text.EnumerateRunes()) set.Add(r.Value);
        return set.ToArray();
    }

    private static (Font Font, bool Own) LoadFont(string? path, int[] glyphs)
    {
        if (path != null)
        {
            var f = RL.LoadFontEx(path, 40, glyphs, glyphs.Length);
            if (RL.IsFontValid(f)) return (f, true);
        }
        return (RL.GetFontDefault(), false);
    }

    private static void Line(Font font, string text, float x, float y, float size, Color color) =>
        RL.DrawTextEx(font, text, new Vector2(x, y), size, 0, color);

    /// <summary>A long path or message loses its middle rather than running off the window.</summary>
    private static string Fit(Font font, string text, float size, float width)
    {
        text = text.ReplaceLineEndings(" ");
        if (RL.MeasureTextEx(font, text, size, 0).X <= width) return text;
        int keep = text.Length;
        while (keep > 8)
        {
            keep -= 2;
            var t = text[..(keep / 2)] + "..." + text[^(keep / 2)..];
            if (RL.MeasureTextEx(font, t, size, 0).X <= width) return t;
        }
        return text[..Math.Min(8, text.Length)];
    }
}
