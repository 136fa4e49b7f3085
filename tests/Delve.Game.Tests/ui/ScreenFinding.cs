namespace Delve.Game.Tests;

/// <summary>One fault the screen check found: where (slot, state, language, size, node path), which rule, and what it saw.</summary>
internal sealed record ScreenFinding(string Slot, string State, string Language, string Size, string Path, string Rule, string Detail)
{
    /// <summary>The line that names the finding in the exceptions file.</summary>
    public string Key => string.Join(" | ", Slot, State, Language, Size, Path, Rule);

    public override string ToString() => Key + " | " + Detail;
}
