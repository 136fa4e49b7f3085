using Delve.Platform;

namespace Delve.Game;

/// <summary>A button inside scroll lists; it behaves as any button.</summary>
public class ScrollViewButton : UiButton
{
}
