using System.Text.Json;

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
    internal void PackListEntry(JsonRecordWriter data, string prefix, int i)
    {
        data.Add(data.Name(prefix + "ID", i), (long)_idPlayer);
        data.Add(data.Name(prefix + "FC", i), (long)_uFace);
        data.Add(data.Name(prefix + "KV", i), (long)_keyvalue);
        data.Add(data.Name(prefix + "LV", i), (long)_level);
        data.Add(data.Name(prefix + "NA", i), _name);
        data.Add(data.Name(prefix + "PD", i), _playerdata);
        data.Add(data.Name(prefix + "PK", i), _strPFKey);
        data.Add(data.Name(prefix + "CB", i), (long)_combat);
        data.Add(data.Name(prefix + "LT", i), (long)_lastUpdateTime);
    }

    internal static PlayerInfo UnpackListEntry(JsonRecord data, string prefix, int i)
    {
        return new PlayerInfo
        {
            _idPlayer = data.ReadUInt(data.Name(prefix + "ID", i)),
            _uFace = data.ReadUInt(data.Name(prefix + "FC", i)),
            _keyvalue = data.ReadUInt(data.Name(prefix + "KV", i)),
            _level = data.ReadUInt(data.Name(prefix + "LV", i)),
            _name = data.ReadText(data.Name(prefix + "NA", i)),
            _playerdata = data.ReadText(data.Name(prefix + "PD", i)),
            _strPFKey = data.ReadText(data.Name(prefix + "PK", i)),
            _combat = data.ReadUInt(data.Name(prefix + "CB", i)),
            _lastUpdateTime = data.ReadUInt(data.Name(prefix + "LT", i)),
        };
    }

    /// <summary>Writes the "pvptargetlist" object of an opponent list; the update time is not stored.</summary>
    internal static void PackTargetList(JsonRecordWriter data, IReadOnlyList<PlayerInfo> targets)
    {
        data.BeginObject(Names.pvptargetlist);
        data.Add(Names.targetlistamount, targets.Count);
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            data.Add(data.Name("pvp_id", i), (long)t._idPlayer);
            data.Add(data.Name("pvp_keyvalue", i), (long)t._keyvalue);
            data.Add(data.Name("pvp_name", i), t._name);
            data.Add(data.Name("pvp_data", i), t._playerdata);
            data.Add(data.Name("pvp_pfkey", i), t._strPFKey);
            data.Add(data.Name("pvp_combat", i), (long)t._combat);
            data.Add(data.Name("pvp_level", i), (long)t._level);
            data.Add(data.Name("pvp_face", i), (long)t._uFace);
        }

        data.EndObject();
    }

    /// <summary>Reads the entries of a "pvptargetlist" object in order.</summary>
    internal static List<PlayerInfo> UnpackTargetList(JsonRecord list)
    {
        var targets = new List<PlayerInfo>();
        int amount = list.ReadInt("targetlistamount");
        for (int i = 0; i < amount; i++)
        {
            targets.Add(new PlayerInfo
            {
                _idPlayer = list.ReadUInt(list.Name("pvp_id", i)),
                _keyvalue = list.ReadUInt(list.Name("pvp_keyvalue", i)),
                _name = list.ReadText(list.Name("pvp_name", i)),
                _playerdata = list.ReadText(list.Name("pvp_data", i)),
                _strPFKey = list.ReadText(list.Name("pvp_pfkey", i)),
                _combat = list.ReadUInt(list.Name("pvp_combat", i)),
                _level = list.ReadUInt(list.Name("pvp_level", i)),
                _uFace = list.ReadUInt(list.Name("pvp_face", i)),
            });
        }

        return targets;
    }

    /// <summary>The written record's member names, encoded once.</summary>
    private static class Names
    {
        public static readonly JsonEncodedText pvptargetlist = JsonEncodedText.Encode("pvptargetlist");
        public static readonly JsonEncodedText targetlistamount = JsonEncodedText.Encode("targetlistamount");
    }
}
