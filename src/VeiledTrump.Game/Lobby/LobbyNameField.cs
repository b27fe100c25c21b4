using VeiledTrump.Engine.Core;
using VeiledTrump.Engine.UI;
using VeiledTrump.Net.Lobby;

namespace VeiledTrump.Game.Lobby;

/// <summary>
/// The player's name, typed on the lobby screen: kept in the settings as it is typed (cleaned as every name is), so the
/// room created or joined next carries it, and the home screen asks no more.
/// </summary>
public sealed class LobbyNameField : Component
{
    public const string Setting = "name";

    public InputField? field;
    private string? _saved;

    protected override void Start()
    {
        _saved = App.Settings.GetString(Setting, "");
        if (field != null) field.text = LobbyNames.Clean(_saved);
    }

    protected override void Update()
    {
        if (field == null) return;
        string name = LobbyNames.Clean(field.text).Trim();
        if (name == _saved) return;
        _saved = name;
        App.Settings.SetString(Setting, name);
    }
}
