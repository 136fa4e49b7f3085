namespace Delve.Host;

/// <summary>
/// The sprite families the page draws (the first part of a sprite name, "item/sword-3" is of
/// "item"); a picture named in one of them needs no file.
/// </summary>
public static class PageSprites
{
    public static readonly IReadOnlyList<string> Families = new[]
    {
        "bg", "mask", "panel", "button", "field", "figure", "icon", "item", "equip", "attr", "currency",
        "frame", "slot", "reddot", "badge", "mark", "bar", "tab", "icons", "giftbox", "pad", "flash",
        "floor", "danger", "wall", "lamp", "door", "chest", "portal", "trap", "pool", "rune", "monster", "hero", "pet",
        "town", "building",
        "fx",
        "forge",
        "star",
        "selfad",
        "minimap",
        Delve.Platform.UiPictures.Family,
    };

    private static readonly HashSet<string> Known = new(Families, StringComparer.Ordinal);

    /// <summary>The family of a sprite name: the part before the first "/" (the whole name without one).</summary>
    public static string FamilyOf(string sprite)
    {
        var cut = sprite.IndexOf('/');
        return cut < 0 ? sprite : sprite[..cut];
    }

    /// <summary>True when the page has a family for the name and the name has a part after it.</summary>
    public static bool Draws(string sprite) => sprite.IndexOf('/') > 0 && Known.Contains(FamilyOf(sprite));
}
