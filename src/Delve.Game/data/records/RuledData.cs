namespace Delve.Game;

/// <summary>One level of one constellation: a row of "@ruled".</summary>
public sealed class RuledData
{
    public const int ColumnCount = 7;

    /// <summary>Text id of constellation 0; constellation t has text 1000 + t.</summary>
    public const uint NameTextBase = 1000;

    private static readonly string[] BuiltInNames =
    {
        "摩羯座", "水瓶座", "双鱼座", "白羊座", "金牛座", "双子座", "巨蟹座", "狮子座", "处女座", "天秤座", "天蝎座", "射手座",
    };

    public uint _eConstellationType { get; internal set; }
    public uint _uLevel { get; internal set; }

    /// <summary>Experience needed to rise from this level to the next.</summary>
    public uint _uExp { get; internal set; }
    public uint _eAttrType { get; internal set; }
    public float _fAttrValue { get; internal set; }

    /// <summary>A fraction as written (this column is not divided by 100).</summary>
    public float _fAttrPercent { get; internal set; }

    /// <summary>The constellation's name text, else its built-in Chinese name; empty for other types.</summary>
    public static string getConstellationName(uint type)
    {
        if (type >= BuiltInNames.Length)
        {
            return string.Empty;
        }

        var mgr = DataManager.Instance;
        string def = BuiltInNames[type];
        return mgr == null ? def : mgr.GetGameText(NameTextBase + type, mgr.GetLanguageCode(), def);
    }

    internal static RuledData Read(RecordRow r) => new()
    {
        _eConstellationType = r.U(1),
        _uLevel = r.U(2),
        _uExp = r.U(3),
        _eAttrType = r.U(4),
        _fAttrValue = r.F(5),
        _fAttrPercent = r.F(6),
    };
}
