/*
 * Opens a window on one of three demo pages, for looking at by hand or for saving a screenshot
 * from a script. The arguments choose the page and the host settings, the page is built into an
 * App, and the host then runs it. The exit code is 2 for an unknown argument, 1 when a requested
 * screenshot wasn't saved, and 0 otherwise.
 */
using System.Globalization;
using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Raylib;
using VeiledTrump.Engine.Raylib.Demo;
using VeiledTrump.Engine.Services;

// Shows the backend's pictures and controls in a window:
//   demo [cards|table|closeup] [--size WxH] [--dt SECONDS] [--screenshot FILE --at SECONDS] [--flying N]
string page = "cards";
int width = 1280, height = 720, flying = 20;
float? dt = null;
string? shot = null;
double at = 0;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "cards" or "table" or "closeup": page = args[i]; break;
        case "--size":
            var parts = args[++i].Split('x');
            width = int.Parse(parts[0], CultureInfo.InvariantCulture);
            height = int.Parse(parts[1], CultureInfo.InvariantCulture);
            break;
        case "--dt": dt = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--screenshot": shot = args[++i]; break;
        case "--at": at = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--flying": flying = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine("unknown argument: " + args[i]);
            return 2;
    }
}

var log = new DebugLog(Console.Out);
var app = new App(new AppServices { Name = "demo", Log = log, Platform = new RaylibPlatform(log) });
using (app.Enter())
using (app.BeginBuild())
{
    // Only the table page uses the flying count.
    if (page == "table") DemoScene.BuildTable(app, flying);
    else if (page == "closeup") DemoScene.BuildCloseUp(app);
    else DemoScene.BuildCards(app);
}
// A given --dt wins; without it a screenshot run steps 1/60 s a frame, so the picture doesn't
// depend on machine speed, and a plain run leaves the step unset.
var host = new RaylibHost(new RaylibHostOptions
{
    Width = width,
    Height = height,
    FixedDeltaTime = dt ?? (shot != null ? 1f / 60f : null),
    ScreenshotPath = shot,
    ScreenshotAtSeconds = at,
    MaxWallSeconds = shot != null ? 60 : 0,
});
host.Run(app);
if (shot != null && host.ScreenshotSaved == null)
{
    Console.Error.WriteLine("no screenshot was saved");
    return 1;
}
return 0;
