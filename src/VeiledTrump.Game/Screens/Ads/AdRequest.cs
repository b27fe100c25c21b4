namespace VeiledTrump.Game.Screens.Ads;

/// <summary>An advert request; it names the test devices that must receive test adverts.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> TestDevices { get; init; } = Array.Empty<string>();
}
