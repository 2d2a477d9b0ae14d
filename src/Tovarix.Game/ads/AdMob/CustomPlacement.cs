namespace Tovarix.Game;

/// <summary>A single placement: whether to request it once the network is ready, and its ad unit id.</summary>
public sealed class CustomPlacement
{
    public bool Load;
    public string PlacementId = "";
}
