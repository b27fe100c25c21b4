using VeiledTrump.Engine.Core;

namespace VeiledTrump.Engine.UI;

/// <summary>
/// Marks a panel that owns the keyboard while it is open: hot keys reach only the buttons inside it and those
/// drawn above it, as its backdrop already stops clicks from reaching what lies beneath.
/// </summary>
public sealed class Modal : Component
{
}
