/*
 * Checks the requested sizes and the output name, then has AppIcon paint and write one PNG for
 * each distinct size and prints what it returns for them. Painting needs a display and the window
 * library, so both are checked before AppIcon.Write is called. Exit code 2 stands for bad options
 * or a missing display, 1 for a library that does not load or a failed write.
 */
using System.CommandLine;
using VeiledTrump.Engine.Raylib;

namespace VeiledTrump;

/// <summary>`icon`: writes the program's icon as PNG, for desktop entries and packages.</summary>
internal static class IconCommand
{
    public static Command Build()
    {
        var size = new Option<int[]>("--size") { Description = $"Icon size in pixels ({AppIcon.MinSize}..{AppIcon.MaxSize}); repeat for several.", Required = true, AllowMultipleArgumentsPerToken = true };
        var output = new Option<string>("--out") { Description = "PNG file to write; with several sizes, {size} in the name is replaced by each.", Required = true };
        var cmd = new Command("icon", "Write the program's icon, painted by the game's card painter, as PNG.") { size, output };
        cmd.SetAction(r =>
        {
            var sizes = r.GetValue(size) ?? [];
            var path = r.GetValue(output)!;
            if (sizes.Any(s => s is < AppIcon.MinSize or > AppIcon.MaxSize))
            {
                Console.Error.WriteLine($"--size takes {AppIcon.MinSize} to {AppIcon.MaxSize} pixels.");
                return 2;
            }
            // Without the placeholder, 32 and 64 would both go to the same path. Repeats count
            // once, so `--size 64 64` needs no placeholder.
            if (sizes.Distinct().Count() > 1 && !path.Contains("{size}", StringComparison.Ordinal))
            {
                // This string is deliberately plain: with a $ in front, the braces would print the
                // local variable `size` instead of the placeholder's name.
                Console.Error.WriteLine("With several sizes, --out needs {size} in the file name.");
                return 2;
            }
            if (!RaylibHost.HasDisplay)
            {
                Console.Error.WriteLine("Painting the icon needs a display (DISPLAY is not set). Run it under a desktop session or xvfb-run.");
                return 2;
            }
            if (!WindowLibrary.Load())
            {
                Console.Error.WriteLine(WindowLibrary.MissingMessage());
                return 1;
            }
            try
            {
                // For size 64, `icon-{size}.png` becomes `icon-64.png`; a name without the
                // placeholder stays as it is.
                var files = AppIcon.Write(sizes.Distinct().Select(s => (s, path.Replace("{size}", s.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal))));
                foreach (var f in files) Console.WriteLine(f);
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                // Only the exception types named in the filter become a short message; others pass
                // through.
                Console.Error.WriteLine(e.Message);
                return 1;
            }
        });
        return cmd;
    }
}
