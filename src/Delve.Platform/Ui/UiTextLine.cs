namespace Delve.Platform;

/// <summary>
/// One laid-out line: its shown characters [First, Last) (spaces at a soft break and the "\n" left
/// out), its width and height, and the height of its middle below the top of the box.
/// </summary>
public readonly record struct UiTextLine(int First, int Last, float Width, float Height, float Middle);
