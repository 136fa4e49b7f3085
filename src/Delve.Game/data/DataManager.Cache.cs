using Delve.Platform;

namespace Delve.Game;

/// <summary>The caches of other players: rankings, friends, arena opponents and the looked-up pool.</summary>
public partial class DataManager
{
    public const string CacheFileName = "/ombly_vm_cache.data";

    /// <summary>Kind name of the data manager in the cache file.</summary>
    public const string SavedKind = "DataManager";

    private const string CacheValueName = "cache";

    internal uint _uLastRequestPVPRankTime;
    internal readonly List<PlayerInfo> _arrPvpRank = new();
    internal uint _uLastRequestCombatRankTime;
    internal readonly List<PlayerInfo> _arrCombatRank = new();
    internal uint _uLastRequestMapLevelRankTime;
    internal readonly List<PlayerInfo> _arrExploreMapLevelRank = new();
    internal readonly List<PlayerInfo> _arrOtherPlayer = new();
    internal readonly List<PlayerInfo> _arrCurrentPvpTargetList = new();
    internal uint _uLastRequestSNSFriendTime;
    internal readonly List<PlayerInfo> _arrFriendsPlayerInfoList = new();

    // ----- request times -----

    public uint GetLastRequestCombatRankTime() => _uLastRequestCombatRankTime;

    public uint GetLastRequestMapLevelRankTime() => _uLastRequestMapLevelRankTime;

    public uint GetLastRequestPVPRankTime() => _uLastRequestPVPRankTime;

    public uint GetLastRequestFriendTime() => _uLastRequestSNSFriendTime;

    public void UpdateLastRequestCombatRankTime(uint t) => _uLastRequestCombatRankTime = t;

    public void UpdateLastRequestMapLevelRankTime(uint t) => _uLastRequestMapLevelRankTime = t;

    public void UpdateLastRequestPVPRankTime(uint t) => _uLastRequestPVPRankTime = t;

    public void UpdateLastRequestFriendTime(uint t) => _uLastRequestSNSFriendTime = t;

    // ----- rankings -----

    public void ClearCombatRankList()
    {
        _arrCombatRank.Clear();
        _uLastRequestCombatRankTime = 0;
    }

    public void ClearExploreMapLevRankList()
    {
        _arrExploreMapLevelRank.Clear();
        _uLastRequestMapLevelRankTime = 0;
    }

    public void ClearPVPRankList()
    {
        _arrPvpRank.Clear();
        _uLastRequestPVPRankTime = 0;
    }

    public void AddCombatRankPlayerInfo(PlayerInfo info) => _arrCombatRank.Add(info);

    public void AddExploreMapLevRankPlayerInfo(PlayerInfo info) => _arrExploreMapLevelRank.Add(info);

    public void AddPVPRankPlayerInfo(PlayerInfo info) => _arrPvpRank.Add(info);

    public int GetCombatRankPlayerAmount() => _arrCombatRank.Count;

    public int GetExploreMapLevRankPlayerAmount() => _arrExploreMapLevelRank.Count;

    public int GetPVPRankPlayerAmount() => _arrPvpRank.Count;

    public PlayerInfo? GetCombatRankPlayerByIdx(int idx) => EntryAt(_arrCombatRank, idx);

    public PlayerInfo? GetExploreMapLevRankPlayerByIdx(int idx) => EntryAt(_arrExploreMapLevelRank, idx);

    public PlayerInfo? GetPVPRankPlayerByIdx(int idx) => EntryAt(_arrPvpRank, idx);

    // ----- arena opponents -----

    public void ClearCurrentPVPTargetList() => _arrCurrentPvpTargetList.Clear();

    public void AddCurrentPVPTargetList(PlayerInfo info) => _arrCurrentPvpTargetList.Add(info);

    public int GetCurrentPVPTargetListAmount() => _arrCurrentPvpTargetList.Count;

    public PlayerInfo? GetCurrentPVPTargetByIdx(int idx) => EntryAt(_arrCurrentPvpTargetList, idx);

    /// <summary>Exchange sort ascending by list value; entries with equal values never swap.</summary>
    public void SortCurrentPVPTargetList()
    {
        var list = _arrCurrentPvpTargetList;
        for (int i = 0; i < list.Count; i++)
        {
            for (int j = i + 1; j < list.Count; j++)
            {
                if (list[j]._keyvalue < list[i]._keyvalue)
                {
                    (list[i], list[j]) = (list[j], list[i]);
                }
            }
        }
    }

    // ----- looked-up players -----

    /// <summary>
    /// A player's entry for showing or fighting it: from the arena ranking for a duel, else from the
    /// fight-power ranking, the map-level ranking and the pool, in that order. Null when none holds it.
    /// </summary>
    public PlayerInfo? GetPlayerInfoFromPool(uint idplayer, bool bPvp)
    {
        if (bPvp)
        {
            return FindById(_arrPvpRank, idplayer);
        }

        return FindById(_arrCombatRank, idplayer)
            ?? FindById(_arrExploreMapLevelRank, idplayer)
            ?? FindById(_arrOtherPlayer, idplayer);
    }

    /// <summary>Stores a fetched record with the entries that list the player, or in the pool. Does not save.</summary>
    public void UpdatePlayerInfoPool(uint idplayer, bool bPvp, string data)
    {
        if (bPvp)
        {
            var entry = FindById(_arrPvpRank, idplayer);
            if (entry != null)
            {
                entry._playerdata = data;
                entry._lastUpdateTime = ServerTime();
            }

            return;
        }

        var combat = FindById(_arrCombatRank, idplayer);
        if (combat != null)
        {
            combat._playerdata = data;
        }

        var mapLevel = FindById(_arrExploreMapLevelRank, idplayer);
        if (mapLevel != null)
        {
            mapLevel._playerdata = data;
        }

        if (combat == null && mapLevel == null)
        {
            _arrOtherPlayer.Add(new PlayerInfo
            {
                _idPlayer = idplayer,
                _playerdata = data,
                _lastUpdateTime = ServerTime(),
            });
        }
    }

    // ----- friends -----

    /// <summary>Empties the friends; their request time stays.</summary>
    public void ClearFriendInfoList() => _arrFriendsPlayerInfoList.Clear();

    /// <summary>Replaces the first friend with the same id where it stands, else appends.</summary>
    public void AddFriendInfo(PlayerInfo f)
    {
        int index = _arrFriendsPlayerInfoList.FindIndex(p => p._idPlayer == f._idPlayer);
        if (index >= 0)
        {
            _arrFriendsPlayerInfoList[index] = f;
        }
        else
        {
            _arrFriendsPlayerInfoList.Add(f);
        }
    }

    public PlayerInfo? GetFriendByPFKey(string key) =>
        _arrFriendsPlayerInfoList.Find(p => string.Equals(p._strPFKey, key, StringComparison.Ordinal));

    // ----- the cache JSON -----

    /// <summary>The lists (all but the pool) as the cache JSON text.</summary>
    public string PackJsonData()
    {
        using var data = new JsonRecordWriter();
        PackList(data, "_uLastRequestCombatRankTime", _uLastRequestCombatRankTime, "CMR_", _arrCombatRank);
        PackList(data, "_uLastRequestMapLevelRankTime", _uLastRequestMapLevelRankTime, "MLR_", _arrExploreMapLevelRank);
        PackList(data, "_uLastRequestPVPRankTime", _uLastRequestPVPRankTime, "PVPR_", _arrPvpRank);
        PackList(data, "_uLastRequestSNSFriendTime", _uLastRequestSNSFriendTime, "FD_", _arrFriendsPlayerInfoList);
        PlayerInfo.PackTargetList(data, _arrCurrentPvpTargetList);
        return data.ToJsonText();
    }

    /// <summary>
    /// Reads the cache JSON text. A text that fails to read (not JSON, a member missing or not a
    /// number) leaves every cache list empty and every request time 0; returns whether it read.
    /// </summary>
    public bool UnpackFromJsonData(string context)
    {
        try
        {
            using var data = JsonRecord.Parse(context);
            _arrCurrentPvpTargetList.Clear();
            _arrCombatRank.Clear();
            _arrExploreMapLevelRank.Clear();
            _arrPvpRank.Clear();
            _uLastRequestCombatRankTime = UnpackList(data, "_uLastRequestCombatRankTime", "CMR_", _arrCombatRank);
            _uLastRequestMapLevelRankTime = UnpackList(data, "_uLastRequestMapLevelRankTime", "MLR_", _arrExploreMapLevelRank);
            _uLastRequestPVPRankTime = UnpackList(data, "_uLastRequestPVPRankTime", "PVPR_", _arrPvpRank);
            _uLastRequestSNSFriendTime = UnpackList(data, "_uLastRequestSNSFriendTime", "FD_", _arrFriendsPlayerInfoList);
            _arrCurrentPvpTargetList.Clear();
            if (data.Has("pvptargetlist"))
            {
                _arrCurrentPvpTargetList.AddRange(PlayerInfo.UnpackTargetList(data.ReadObject("pvptargetlist")));
            }

            return true;
        }
        catch (JsonRecordException)
        {
            ClearCacheLists();
            return false;
        }
    }

    // ----- the cache file -----

    /// <summary>The serializer's writing hook: the one value "cache", the enciphered cache JSON.</summary>
    public void GetObjectData(SavedObject info)
    {
        info.AddText(CacheValueName, UserData.Encrypt(PackJsonData()));
    }

    /// <summary>
    /// Fills a fresh manager from a cache record; false when the record does not read (a missing
    /// value or a cache text without the expected members), which is logged and leaves the lists
    /// empty. A text that does not decipher reads as empty.
    /// </summary>
    internal bool ReadCacheRecord(SavedObject info)
    {
        string text;
        try
        {
            text = UserData.Decrypt(info.GetText(CacheValueName));
        }
        catch (SavedObjectException ex)
        {
            LogError("DataManager SerializableData Failed! " + ex.Message);
            return false;
        }

        if (text.Length == 0)
        {
            Platform?.Log.Warning("DataManager: the cache does not decipher with this device's key; the caches start empty.");
        }
        else if (!UnpackFromJsonData(text))
        {
            LogError("DataManager SerializableData Failed! The cache text does not hold the expected members.");
            return false;
        }

        return true;
    }

    private void ClearCacheLists()
    {
        _arrCurrentPvpTargetList.Clear();
        _arrCombatRank.Clear();
        _arrExploreMapLevelRank.Clear();
        _arrPvpRank.Clear();
        _arrFriendsPlayerInfoList.Clear();
        _uLastRequestCombatRankTime = 0;
        _uLastRequestMapLevelRankTime = 0;
        _uLastRequestPVPRankTime = 0;
        _uLastRequestSNSFriendTime = 0;
    }

    private static void PackList(JsonRecordWriter data, string timeName, uint time, string prefix, List<PlayerInfo> list)
    {
        data.Add(timeName, (long)time);
        data.Add(prefix + "CNT", list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            list[i].PackListEntry(data, prefix, i);
        }
    }

    private static uint UnpackList(JsonRecord data, string timeName, string prefix, List<PlayerInfo> list)
    {
        uint time = data.ReadUInt(timeName);
        uint count = data.ReadUInt(prefix + "CNT");
        for (int i = 0; i < count; i++)
        {
            list.Add(PlayerInfo.UnpackListEntry(data, prefix, i));
        }

        return time;
    }

    private static T? EntryAt<T>(List<T> list, int idx) where T : class => idx >= 0 && idx < list.Count ? list[idx] : null;

    private static PlayerInfo? FindById(List<PlayerInfo> list, uint id) => list.Find(p => p._idPlayer == id);
}
