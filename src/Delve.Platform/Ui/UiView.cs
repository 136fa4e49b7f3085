namespace Delve.Platform;

/// <summary>The world view drawn top-down; for now a placeholder box.</summary>
public sealed class UiView : UiElement
{
    public string world = string.Empty;

    /// <summary>How the page draws the world: empty for the normal view, "minimap" for the explored cells from above.</summary>
    public string mode = string.Empty;

    public override string Kind => "view";

    internal override int KindRank => 2;
}
