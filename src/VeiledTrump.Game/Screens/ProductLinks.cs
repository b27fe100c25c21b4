using VeiledTrump.Engine.Services;

namespace VeiledTrump.Game.Screens;

/// <summary>The product's addresses: the store page and the maker's social page, kept in the settings. Empty: none set yet.</summary>
public sealed record ProductLinks(string StorePage, string SocialPage)
{
    public const string StoreKey = "links.store";
    public const string SocialKey = "links.social";

    public static ProductLinks From(ISettingsStore store) => new(
        store.GetString(StoreKey, "").Trim(),
        store.GetString(SocialKey, "").Trim());
}
