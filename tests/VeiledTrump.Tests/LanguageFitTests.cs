using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.Raylib;
using VeiledTrump.Engine.Raylib.Text;
using VeiledTrump.Engine.Services;
using VeiledTrump.Game.Localization;
using VeiledTrump.Game.Scenes;

namespace VeiledTrump.Tests;

/// <summary>Every text of every screen fits its box at the design resolution, in every language (hidden panels included), and none keeps English words in another language.</summary>
[Collection(WindowCollection.Name)]
public sealed class LanguageFitTests
{
    [WindowFact]
    public void No_text_of_any_screen_overflows_in_any_language()
    {
        var problems = new List<string>();
        foreach (var language in StringTable.Languages)
        {
            foreach (var scene in GameApp.BuildOrder)
            {
                var settings = new MemorySettingsStore();
                settings.SetString(Strings.LanguageKey, language);
                var app = GameApp.Create(new AppServices { Settings = settings, Log = new DebugLog() });
                using (app.Enter()) app.Scenes.LoadSceneNow(scene);
                new RaylibHost(new RaylibHostOptions
                {
                    FixedDeltaTime = 1f / 60f,
                    VSync = false,
                    MaxFrames = 1,
                    BeforeTick = a =>
                    {
                        problems.AddRange(TextFit.Overflowing(a).Select(p => $"{language} {scene} {p}"));
                        // A text that kept English words is a text the strings table does not give.
                        if (language != "en") problems.AddRange(VeiledTrump.Testing.UntranslatedWords.OnScreen(a, language).Select(p => $"{language} {scene} English left in {p}"));
                    },
                }).Run(app);
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
