namespace VeiledTrump.Game.Online;

/// <summary>Left in the App's services by an online table that was left: the lobby opens its Online tab and says why the room ended.</summary>
public sealed record OnlineFarewell(string Text);
