namespace Delve.Platform;

/// <summary>
/// The advance widths of characters in one font family, in units of the font size: each printable
/// ASCII and each basic Cyrillic letter on its own, other characters by range (CJK ideographs,
/// kana and full-width forms one font size), the rest a default. The figures were measured from
/// the fonts the page names first for the family, so the lines laid out here are the page's.
/// </summary>
public sealed class UiFontWidths
{
    /// <summary>The page's own font stack (Noto Sans CJK first, for all four languages).</summary>
    public static readonly UiFontWidths Sans = new(
        string.Empty,
        new short[]
        {
            224, 323, 474, 555, 555, 921, 680, 278, 338, 338, 467, 555, 278, 347, 278, 392,
            555, 555, 555, 555, 555, 555, 555, 555, 555, 555, 278, 278, 555, 555, 555, 474,
            946, 608, 657, 638, 688, 589, 552, 689, 728, 293, 535, 646, 543, 812, 723, 742,
            633, 742, 635, 596, 599, 721, 575, 878, 573, 531, 603, 338, 392, 338, 555, 559,
            606, 563, 618, 510, 620, 554, 325, 564, 607, 275, 275, 552, 284, 926, 610, 606,
            620, 620, 388, 468, 377, 607, 521, 802, 498, 521, 475, 338, 270, 338, 555,
        },
        new short[]
        {
            608, 648, 657, 557, 712, 589, 898, 620, 733, 733, 648, 704, 812, 728, 742, 721,
            633, 638, 599, 575, 818, 573, 718, 668, 966, 976, 805, 891, 648, 638, 1014, 650,
            563, 608, 567, 459, 594, 554, 760, 510, 631, 631, 556, 593, 707, 629, 606, 618,
            620, 510, 514, 521, 820, 498, 619, 572, 837, 845, 665, 753, 548, 510, 825, 574,
        },
        new (char, char, short)[] { ('\u2013', '\u2013', 536), ('\u2014', '\u2014', 894), ('\u2010', '\u2bff', 1000), ('\u00b7', '\u00b7', 1000), ('\u00d7', '\u00d7', 1000) },
        555);

    /// <summary>"Arial" (Liberation Sans where Arial is missing), CJK from the page's stack.</summary>
    public static readonly UiFontWidths Arial = new(
        "Arial",
        new short[]
        {
            278, 278, 355, 556, 556, 889, 667, 191, 333, 333, 389, 584, 278, 333, 278, 278,
            556, 556, 556, 556, 556, 556, 556, 556, 556, 556, 278, 278, 584, 584, 584, 556,
            1015, 667, 667, 722, 722, 667, 611, 778, 722, 278, 500, 667, 556, 833, 722, 778,
            667, 778, 722, 667, 611, 722, 667, 944, 667, 667, 611, 278, 278, 278, 469, 556,
            333, 556, 556, 500, 556, 556, 278, 556, 556, 222, 222, 500, 222, 833, 556, 556,
            556, 556, 333, 500, 278, 556, 500, 722, 500, 500, 500, 334, 260, 334, 584,
        },
        new short[]
        {
            667, 656, 667, 542, 677, 667, 923, 604, 719, 719, 583, 656, 833, 722, 778, 719,
            667, 722, 611, 635, 760, 667, 740, 667, 917, 938, 792, 885, 656, 719, 1010, 722,
            556, 573, 531, 365, 583, 556, 669, 458, 559, 559, 438, 583, 688, 552, 556, 542,
            556, 500, 458, 500, 823, 500, 573, 521, 802, 823, 625, 719, 521, 510, 750, 542,
        },
        new (char, char, short)[]
        {
            ('\u2018', '\u2019', 222), ('\u201c', '\u201d', 333), ('\u2013', '\u2013', 556), ('\u2022', '\u2022', 350),
            ('\u2014', '\u2014', 1000), ('\u2026', '\u2026', 1000), ('\u2190', '\u2bff', 1000), ('\u00b7', '\u00b7', 278), ('\u00d7', '\u00d7', 584),
        },
        556);

    /// <summary>Ranges drawn one font size wide in every family: CJK, kana, Hangul, full-width forms.</summary>
    private static readonly (char First, char Last, short Width)[] Wide =
    {
        ('\u2e80', '\u9fff', 1000), ('\ua000', '\ua4cf', 1000), ('\uac00', '\ud7a3', 920), ('\uf900', '\ufaff', 1000),
        ('\ufe30', '\ufe4f', 1000), ('\uff01', '\uff60', 1000), ('\uffe0', '\uffe6', 1000),
    };

    private readonly float[] _ascii;
    private readonly float[] _cyrillic;
    private readonly (char First, char Last, short Width)[] _ranges;
    private readonly float _default;

    private UiFontWidths(string family, short[] ascii, short[] cyrillic, (char, char, short)[] ranges, short fallback)
    {
        Family = family;
        _ascii = Array.ConvertAll(ascii, w => w / 1000f);
        _cyrillic = Array.ConvertAll(cyrillic, w => w / 1000f);
        _ranges = ranges;
        _default = fallback / 1000f;
    }

    /// <summary>The family name a label gives ("" for the page's own stack).</summary>
    public string Family { get; }

    /// <summary>The height of a line at line spacing 1, in units of the font size.</summary>
    public float LineHeight => 1.2f;

    /// <summary>The widths of a label's font: "Arial" or the page's own stack for any other name.</summary>
    public static UiFontWidths For(string family) => string.Equals(family, Arial.Family, StringComparison.OrdinalIgnoreCase) ? Arial : Sans;

    /// <summary>The advance of one UTF-16 unit in font sizes: a surrogate pair counts once, on its first unit.</summary>
    public float Advance(char c)
    {
        if (c is >= ' ' and <= '~')
        {
            return _ascii[c - ' '];
        }

        if (c is >= '\u0410' and <= '\u044f')
        {
            return _cyrillic[c - '\u0410'];
        }

        switch (c)
        {
            case '\u0401':
                return _cyrillic['\u0415' - '\u0410'];
            case '\u0451':
                return _cyrillic['\u0435' - '\u0410'];
            case '\u3000':
                return 1f;
        }

        if (char.IsLowSurrogate(c) || c < ' ' || c is >= '\u200b' and <= '\u200f')
        {
            return 0f;
        }

        if (char.IsHighSurrogate(c))
        {
            return 1f;
        }

        return Find(Wide, c) ?? Find(_ranges, c) ?? _default;
    }

    /// <summary>The width of a plain text on one line at a font size.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float width = 0f;
        foreach (var c in text)
        {
            width += Advance(c);
        }

        return width * size;
    }

    private static float? Find((char First, char Last, short Width)[] ranges, char c)
    {
        foreach (var (first, last, width) in ranges)
        {
            if (c >= first && c <= last)
            {
                return width / 1000f;
            }
        }

        return null;
    }
}
