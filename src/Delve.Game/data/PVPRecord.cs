namespace Delve.Game;

/// <summary>One arena fight of the hero: the opponent as listed, the outcome and the local time.</summary>
public class PVPRecord : PlayerInfo
{
    /// <summary>The hero keeps at most this many arena records.</summary>
    public const int MaxRecords = 10;

    private static readonly IndexedKeys IdKeys = new("RD", "_idpalyer", MaxRecords);
    private static readonly IndexedKeys KeyValueKeys = new("RD", "_keyvalue", MaxRecords);
    private static readonly IndexedKeys CombatKeys = new("RD", "_combat", MaxRecords);
    private static readonly IndexedKeys NameKeys = new("RD", "_name", MaxRecords);
    private static readonly IndexedKeys PFKeyKeys = new("RD", "_strPFKey", MaxRecords);
    private static readonly IndexedKeys WinKeys = new("RD", "_win", MaxRecords);
    private static readonly IndexedKeys TimeKeys = new("RD", "_time", MaxRecords);
    private static readonly IndexedKeys LevelKeys = new("RD", "_level", MaxRecords);

    public bool _bWin;
    public string _time = string.Empty;

    /// <summary>Copies the opponent (all but its update time) and records the outcome.</summary>
    public void Set(PlayerInfo player, bool bWin, string t)
    {
        _idPlayer = player._idPlayer;
        _uFace = player._uFace;
        _level = player._level;
        _name = player._name;
        _keyvalue = player._keyvalue;
        _strPFKey = player._strPFKey;
        _playerdata = player._playerdata;
        _combat = player._combat;
        _bWin = bWin;
        _time = t;
    }

    /// <summary>Writes record i into the hero record's "PVPRD" object.</summary>
    internal void PackJsonData(JsonRecordWriter data, int i)
    {
        data.Add(IdKeys, i, (long)_idPlayer);
        data.Add(KeyValueKeys, i, (long)_keyvalue);
        data.Add(CombatKeys, i, (long)_combat);
        data.Add(NameKeys, i, _name);
        data.Add(PFKeyKeys, i, _strPFKey);
        data.Add(WinKeys, i, _bWin ? 1 : 0);
        data.Add(TimeKeys, i, _time);
        data.Add(LevelKeys, i, (long)_level);
    }

    /// <summary>Reads record i; face, stored record and update time are not kept and stay at their start.</summary>
    internal void UnpackFromJsonData(JsonRecord data, int i)
    {
        _idPlayer = data.ReadUInt(IdKeys, i);
        _keyvalue = data.ReadUInt(KeyValueKeys, i);
        _combat = data.ReadUInt(CombatKeys, i);
        _name = data.ReadText(NameKeys, i);
        _strPFKey = data.ReadText(PFKeyKeys, i);
        _bWin = data.ReadUInt(WinKeys, i) == 1;
        _time = data.ReadText(TimeKeys, i);
        if (data.Has(LevelKeys, i))
        {
            _level = data.ReadUInt(LevelKeys, i);
        }
    }
}
