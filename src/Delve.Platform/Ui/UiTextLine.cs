namespace Delve.Platform;

/// <summary>
/// One laid-out line: its shown characters [First, Last) (spaces at a soft break and the "\n" left
/// out), its width and height, and the height of its middle below the top of the box.
/// <see cref="BrokeInWord"/>: the line ends inside a word, because that word alone is wider than
/// the box (a break at a space, after a hyphen, between CJK characters or at "\n" is not one).
/// </summary>
public readonly record struct UiTextLine(int First, int Last, float Width, float Height, float Middle, bool BrokeInWord = false);
