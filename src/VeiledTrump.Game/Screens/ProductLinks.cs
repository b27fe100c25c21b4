using VeiledTrump.Engine.Services;

namespace VeiledTrump.Game.Screens;

/// <summary>The product's addresses: the store page and the maker's social page. Settings may replace them.</summary>
public sealed record ProductLinks(string StorePage, string SocialPage)
{
    public const string DefaultStorePage = "https://veiledtrump.example.org/rate";
    public const string DefaultSocialPage = "https://veiledtrump.example.org/community";

    public static ProductLinks From(ISettingsStore store) => new(
        store.GetString("links.store", DefaultStorePage),
        store.GetString("links.social", DefaultSocialPage));
}
