using System.Globalization;
using System.Text.Json.Nodes;

namespace Delve.Game;

/// <summary>One arena fight of the hero: the opponent as listed, the outcome and the local time.</summary>
public class PVPRecord : PlayerInfo
{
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
    internal void PackJsonData(JsonObject data, int i)
    {
        string p = "RD" + i.ToString(CultureInfo.InvariantCulture);
        data[p + "_idpalyer"] = (long)_idPlayer;
        data[p + "_keyvalue"] = (long)_keyvalue;
        data[p + "_combat"] = (long)_combat;
        data[p + "_name"] = _name;
        data[p + "_strPFKey"] = _strPFKey;
        data[p + "_win"] = _bWin ? 1 : 0;
        data[p + "_time"] = _time;
        data[p + "_level"] = (long)_level;
    }

    /// <summary>Reads record i; face, stored record and update time are not kept and stay at their start.</summary>
    internal void UnpackFromJsonData(JsonObject data, int i)
    {
        string p = "RD" + i.ToString(CultureInfo.InvariantCulture);
        _idPlayer = JsonFields.ReadUInt(data, p + "_idpalyer");
        _keyvalue = JsonFields.ReadUInt(data, p + "_keyvalue");
        _combat = JsonFields.ReadUInt(data, p + "_combat");
        _name = JsonFields.ReadText(data, p + "_name");
        _strPFKey = JsonFields.ReadText(data, p + "_strPFKey");
        _bWin = JsonFields.ReadUInt(data, p + "_win") == 1;
        _time = JsonFields.ReadText(data, p + "_time");
        if (JsonFields.Has(data, p + "_level"))
        {
            _level = JsonFields.ReadUInt(data, p + "_level");
        }
    }
}
