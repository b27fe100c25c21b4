using VeiledTrump.Engine.Core;

namespace VeiledTrump.Game.Cards;

/// <summary>The table port of an App's current table scene.</summary>
public static class TablePort
{
    public static void Bind(App app, ITablePort port) => app.Instances.Set(port);

    /// <summary>The port of the running table, or null off a table (home and menu screens: the port is a component of the table's scene).</summary>
    public static ITablePort? Of(App app) => app.Instances.Get<ITablePort>();
}
