using System.Globalization;
using System.Text.Json.Nodes;

namespace Delve.Game;

/// <summary>Another player as the server lists it: rankings, friends and arena opponents.</summary>
public class PlayerInfo
{
    public uint _idPlayer;
    public uint _uFace;
    public uint _level = 1;
    public string _name = string.Empty;
    public string _strPFKey = string.Empty;

    /// <summary>The player's stored profile record; empty until fetched.</summary>
    public string _playerdata = string.Empty;

    /// <summary>Server time when the record was stored; for a friend, its last online time.</summary>
    public uint _lastUpdateTime;

    /// <summary>The list's value: ranking value, arena rank of an opponent, or a friend's level.</summary>
    public uint _keyvalue;

    public uint _combat;

    /// <summary>Writes the nine members of a ranking or friend entry: prefix + suffix + index.</summary>
    internal void PackListEntry(JsonObject data, string prefix, int i)
    {
        string n = i.ToString(CultureInfo.InvariantCulture);
        data[prefix + "ID" + n] = (long)_idPlayer;
        data[prefix + "FC" + n] = (long)_uFace;
        data[prefix + "KV" + n] = (long)_keyvalue;
        data[prefix + "LV" + n] = (long)_level;
        data[prefix + "NA" + n] = _name;
        data[prefix + "PD" + n] = _playerdata;
        data[prefix + "PK" + n] = _strPFKey;
        data[prefix + "CB" + n] = (long)_combat;
        data[prefix + "LT" + n] = (long)_lastUpdateTime;
    }

    internal static PlayerInfo UnpackListEntry(JsonObject data, string prefix, int i)
    {
        string n = i.ToString(CultureInfo.InvariantCulture);
        return new PlayerInfo
        {
            _idPlayer = JsonFields.ReadUInt(data, prefix + "ID" + n),
            _uFace = JsonFields.ReadUInt(data, prefix + "FC" + n),
            _keyvalue = JsonFields.ReadUInt(data, prefix + "KV" + n),
            _level = JsonFields.ReadUInt(data, prefix + "LV" + n),
            _name = JsonFields.ReadText(data, prefix + "NA" + n),
            _playerdata = JsonFields.ReadText(data, prefix + "PD" + n),
            _strPFKey = JsonFields.ReadText(data, prefix + "PK" + n),
            _combat = JsonFields.ReadUInt(data, prefix + "CB" + n),
            _lastUpdateTime = JsonFields.ReadUInt(data, prefix + "LT" + n),
        };
    }

    /// <summary>The "pvptargetlist" object of an opponent list; the update time is not stored.</summary>
    internal static JsonObject PackTargetList(IReadOnlyList<PlayerInfo> targets)
    {
        var list = new JsonObject { ["targetlistamount"] = targets.Count };
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            string n = i.ToString(CultureInfo.InvariantCulture);
            list["pvp_id" + n] = (long)t._idPlayer;
            list["pvp_keyvalue" + n] = (long)t._keyvalue;
            list["pvp_name" + n] = t._name;
            list["pvp_data" + n] = t._playerdata;
            list["pvp_pfkey" + n] = t._strPFKey;
            list["pvp_combat" + n] = (long)t._combat;
            list["pvp_level" + n] = (long)t._level;
            list["pvp_face" + n] = (long)t._uFace;
        }

        return list;
    }

    /// <summary>Reads the entries of a "pvptargetlist" object in order.</summary>
    internal static List<PlayerInfo> UnpackTargetList(JsonObject list)
    {
        var targets = new List<PlayerInfo>();
        int amount = JsonFields.ReadInt(list, "targetlistamount");
        for (int i = 0; i < amount; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            targets.Add(new PlayerInfo
            {
                _idPlayer = JsonFields.ReadUInt(list, "pvp_id" + n),
                _keyvalue = JsonFields.ReadUInt(list, "pvp_keyvalue" + n),
                _name = JsonFields.ReadText(list, "pvp_name" + n),
                _playerdata = JsonFields.ReadText(list, "pvp_data" + n),
                _strPFKey = JsonFields.ReadText(list, "pvp_pfkey" + n),
                _combat = JsonFields.ReadUInt(list, "pvp_combat" + n),
                _level = JsonFields.ReadUInt(list, "pvp_level" + n),
                _uFace = JsonFields.ReadUInt(list, "pvp_face" + n),
            });
        }

        return targets;
    }
}
