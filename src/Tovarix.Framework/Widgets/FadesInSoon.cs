namespace Tovarix.Framework.Widgets;

/// <summary>
/// Says that its object's panel, transparent now, will soon fade in as one (the interface at the start): a
/// renderer may get the fade's picture ready, a part at a time, while it waits.
/// </summary>
public sealed class FadesInSoon : Component
{
}
