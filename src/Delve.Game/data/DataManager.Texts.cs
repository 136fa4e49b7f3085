using Delve.Platform;

namespace Delve.Game;

/// <summary>Game texts, language choice, loading tips and names not allowed.</summary>
public partial class DataManager
{
    /// <summary>Tips are the leading rows whose ids are below this.</summary>
    private const uint TipIdEnd = 100;

    internal readonly List<GameText> _arrGameText = new();

    // Text by id, the first row of an id winning; the list keeps the table's order for the tips.
    private readonly Dictionary<uint, string> _dicGameText = new();
    internal readonly List<string> _arrBadName = new();

    /// <summary>
    /// The text language: 0 Simplified Chinese, 1 English, 2 Traditional Chinese, 3 Russian.
    /// The stored preference "LanguageCode" wins; else the phone's system language decides.
    /// </summary>
    public uint GetLanguageCode()
    {
        if (_uLanguageCode != Unknown)
        {
            return _uLanguageCode;
        }

        var prefs = Platform?.Preferences;
        if (prefs != null && prefs.HasKey("LanguageCode"))
        {
            _uLanguageCode = unchecked((uint)prefs.GetInt("LanguageCode"));
        }
        else
        {
            _uLanguageCode = LanguageOfSystem(Platform?.Device.SystemLanguage ?? string.Empty);
        }

        return _uLanguageCode;
    }

    /// <summary>The language code for a system language name as the platform spells it.</summary>
    public static uint LanguageOfSystem(string name)
    {
        bool chinese = name.Contains("zh-", StringComparison.Ordinal)
            || name.Contains("Chinese", StringComparison.Ordinal)
            || name.Equals("zh", StringComparison.OrdinalIgnoreCase)
            || name.Equals("cn", StringComparison.OrdinalIgnoreCase)
            || name.Equals("Chinese", StringComparison.OrdinalIgnoreCase);
        if (chinese)
        {
            return name == "ChineseTraditional" ? 2u : 0u;
        }

        return name.Equals("Russian", StringComparison.OrdinalIgnoreCase) ? 3u : 1u;
    }

    /// <summary>Stores the language; the texts follow at the next start.</summary>
    public void SaveLanguageCode(uint code)
    {
        _uLanguageCode = code;
        var prefs = Platform?.Preferences;
        if (prefs != null)
        {
            prefs.SetInt("LanguageCode", unchecked((int)code));
            prefs.Save();
        }
    }

    /// <summary>Loading step 1: the column of the current language of "@gametext".</summary>
    public bool LoadGameText()
    {
        var text = LoadTableText(_pathGameTextData);
        if (text == null)
        {
            return false;
        }

        _arrGameText.Clear();
        _dicGameText.Clear();
        var csv = CsvReader.FromText(text);
        int column = GetLanguageCode() switch
        {
            0 => 2,
            1 => 1,
            2 => 3,
            3 => 4,
            var other => other > int.MaxValue ? -1 : (int)other,
        };
        for (int row = 1; row < csv.getRowCount(); row++)
        {
            var idText = csv.GetSpan(row, 0);
            if (idText.IsEmpty)
            {
                continue;
            }

            if (!CsvReader.ParseUInt(idText, out var id))
            {
                ReportBadCell(csv, row, 0);
                return false;
            }

            if (id == 0)
            {
                continue;
            }

            var value = CellText(csv.getData(row, column));
            _arrGameText.Add(new GameText(id, value));
            _dicGameText.TryAdd(id, value);
        }

        return true;
    }

    /// <summary>A text cell as shown: a written "\n" starts a line and "~" stands for the comma a cell cannot hold.</summary>
    internal static string CellText(string cell) => cell.Replace("\\n", "\n", StringComparison.Ordinal).Replace('~', ',');

    /// <summary>The text of that id in the loaded language, or def; the language argument is not used.</summary>
    public string GetGameText(uint idText, uint uLanguageCode, string def)
    {
        return _dicGameText.TryGetValue(idText, out var text) ? text : def;
    }

    /// <summary>A random loading tip: one of the leading texts whose ids are below 100.</summary>
    public string GetRandomTips(uint uLanguageCode)
    {
        var ids = new List<uint>();
        foreach (var entry in _arrGameText)
        {
            if (entry.idText >= TipIdEnd)
            {
                break;
            }

            ids.Add(entry.idText);
        }

        if (ids.Count == 0)
        {
            return string.Empty;
        }

        var random = new RandomSource(GameContext.RequireRuntime("A random tip").LocalClock.Now.Millisecond);
        return GetGameText(ids[random.Range(0, ids.Count)], 0, string.Empty);
    }

    /// <summary>Loading step 0: the name fragments of "@badname", one per row from row 1.</summary>
    public bool LoadBadNameData()
    {
        var text = LoadTableText(_pathBadNameData);
        if (text == null)
        {
            return false;
        }

        var csv = CsvReader.FromText(text);
        for (int row = 1; row < csv.getRowCount(); row++)
        {
            var name = csv.getData(row, 0);
            if (name.Length > 0)
            {
                _arrBadName.Add(name);
            }
        }

        return true;
    }

    /// <summary>True when text contains any name fragment not allowed (exact, case-sensitive).</summary>
    public bool CheckBadName(string text)
    {
        foreach (var bad in _arrBadName)
        {
            if (text.Contains(bad, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
