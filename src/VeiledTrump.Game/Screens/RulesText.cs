using VeiledTrump.Game.Localization;

namespace VeiledTrump.Game.Screens;

/// <summary>The rules as the rules screen tells them, in the running App's language (the texts are in the strings table).</summary>
public static class RulesText
{
    public static string Title => Strings.Current["rules.title"];

    private static readonly string[] PageKeys = { "rules.page1", "rules.page2", "rules.page3", "rules.page4" };

    public static string[] Pages => PageKeys.Select(k => Strings.Current[k]).ToArray();
}
