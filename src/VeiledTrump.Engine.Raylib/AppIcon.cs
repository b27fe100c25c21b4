/*
 * Paints the icon at each requested size and saves it to the path given with that size. Each
 * picture goes from a GL texture to an image in main memory and then to a file, inside one hidden
 * window that is closed at the end even when a write fails.
 */
using Raylib_cs;
using VeiledTrump.Engine.Raylib.Painting;
using VeiledTrump.Engine.Raylib.Text;
using RL = Raylib_cs.Raylib;

namespace VeiledTrump.Engine.Raylib;

/// <summary>Writes the program's icon as PNG files, painted by the card painter in a hidden window (painting needs GL).</summary>
public static class AppIcon
{
    public const int MinSize = 16;
    public const int MaxSize = 1024;

    /// <summary>Paints the icon at each size into the file the caller names for it; returns the files written.</summary>
    public static IReadOnlyList<string> Write(IEnumerable<(int Size, string Path)> icons)
    {
        var list = icons.ToList();
        // All sizes are checked before the window opens, so one bad size means no file is written.
        foreach (var (size, _) in list)
            if (size is < MinSize or > MaxSize) throw new ArgumentOutOfRangeException(nameof(icons), $"An icon is {MinSize} to {MaxSize} pixels, not {size}.");
        var files = FontFiles.LookUpAsync().Result;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Must come before InitWindow, which reads the flags.
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(64, 64, "Veiled Trump icon");
        if (!RL.IsWindowReady()) throw new InvalidOperationException("Could not open a window to paint the icon in.");
        var written = new List<string>();
        try
        {
            // Declared inside the try so the fonts are disposed while the window, and its GL
            // context, still exist.
            using var fonts = new PaintFonts(files);
            var painter = new AppIconPainter(fonts);
            foreach (var (size, path) in list)
            {
                var tex = painter.Paint(size);
                var img = RL.LoadImageFromTexture(tex);
                RL.UnloadTexture(tex);
                var full = System.IO.Path.GetFullPath(path);
                var dir = System.IO.Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                bool ok = RL.ExportImage(img, full);
                RL.UnloadImage(img);
                // Thrown only after the image is unloaded; icons written earlier stay on disk.
                if (!ok) throw new IOException($"Could not write {full}.");
                written.Add(full);
            }
        }
        finally
        {
            RL.CloseWindow();
        }
        return written;
    }
}
