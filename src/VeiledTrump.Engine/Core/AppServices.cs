using VeiledTrump.Engine.Services;
using VeiledTrump.Rules;

namespace VeiledTrump.Engine.Core;

/// <summary>What an App is made with: the platform-facing services that differ between headless and windowed runs.</summary>
public sealed class AppServices
{
    public string Name { get; init; } = "app";
    public ISettingsStore Settings { get; init; } = new MemorySettingsStore();
    public IRandomSource Random { get; init; } = new SeededRandom(1);
    public IDebugLog Log { get; init; } = new DebugLog();
    public IPlatformServices Platform { get; init; } = new HeadlessPlatform();
    public IAudioDevice Audio { get; init; } = new SilentAudio();
}
