/*
 * Checks that playing and stopping clips, known or not, neither throws nor hangs, whether or not
 * an audio device is present.
 */
using VeiledTrump.Engine.Services;

namespace VeiledTrump.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class AudioTests
{
    [Fact]
    public async Task Plays_known_clips_and_ignores_unknown_ones_with_or_without_a_device()
    {
        var log = new DebugLog();
        // Run as a separate task so that a hanging audio call fails the test after 20 seconds
        // instead of blocking it.
        var run = Task.Run(() =>
        {
            using var audio = new RaylibAudio(log);
            foreach (var clip in new[] { "flight", "click", "win", "deal", "flight", "flight", "flight", "flight", "no-such-clip" })
                audio.Play(clip, 0.01f);
            audio.Stop("flight");
            audio.Stop("no-such-clip");
            return audio.IsReady;
        });
        bool ready = await run.WaitAsync(TimeSpan.FromSeconds(20));
        // Without a device, the log must say that audio is silent.
        if (!ready) Assert.Contains(log.Lines, l => l.Contains("silent", StringComparison.Ordinal));
    }
}
