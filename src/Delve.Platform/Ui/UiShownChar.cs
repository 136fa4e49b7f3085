namespace Delve.Platform;

/// <summary>One shown character of a label text: where it stands in the text, how many units it takes there, and its size.</summary>
public readonly record struct UiShownChar(int Index, int Length, char Char, int Size);
