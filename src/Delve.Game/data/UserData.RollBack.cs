namespace Delve.Game;

/// <summary>The dungeon-entry snapshot: taken at a run's start and used up by a roll-back (its dropping is <see cref="ClearRollBack"/>), and the restore of a backup.</summary>
public partial class UserData
{
    /// <summary>Takes the snapshot: the hero's full record as it stands now.</summary>
    public void SetRollBackPoint()
    {
        if (_player != null)
        {
            _playerdatarollback = _player.PackToJsonData(false);
        }
    }

    /// <summary>
    /// Rebuilds the hero from the snapshot, carrying over identity, gems, energy, purchase state and
    /// other lifetime values of the hero of now. A snapshot that does not read whole is not used:
    /// the hero stays, and the map record and the snapshot are emptied.
    /// </summary>
    public Player? RollBack()
    {
        _mapdata = string.Empty;
        var current = _player;
        if (_playerdatarollback.Length == 0)
        {
            return current;
        }

        var rebuilt = new Player();
        if (!rebuilt.Create(_playerdatarollback))
        {
            DataManager.LogError("UserData: the dungeon-entry snapshot does not read whole; the hero is kept as it is.");
            _playerdatarollback = string.Empty;
            return current;
        }

        _playerdata = _playerdatarollback;
        _playerdatarollback = string.Empty;
        if (current != null)
        {
            CarryOver(current, rebuilt);
        }

        rebuilt._bAutoReflashShop = false;
        _player = rebuilt;
        return rebuilt;
    }

    /// <summary>
    /// Replaces the hero with a backup record; the snapshot and the saved run go. An empty record or
    /// one that does not read whole changes nothing and gives false.
    /// </summary>
    public bool RecoveryData(string data)
    {
        if (string.IsNullOrEmpty(data))
        {
            DataManager.LogError("UserData: the recovered record is empty; the hero is kept.");
            return false;
        }

        var hero = new Player();
        if (!hero.Create(data))
        {
            DataManager.LogError("UserData: the recovered record does not read whole; the hero is kept.");
            return false;
        }

        _playerdata = data;
        _playerdatarollback = string.Empty;
        _mapdata = string.Empty;
        _player = hero;
        return true;
    }

    // The values a roll-back keeps from the hero of now, in this order.
    private static void CarryOver(Player from, Player to)
    {
        to._idPlayer = from._idPlayer;
        to.SetName(from.GetName());
        to._uPowerRank = from._uPowerRank;
        to._uExploreMapLevelRank = from._uExploreMapLevelRank;
        to._nGem = from._nGem;
        to._nEnergy = from._nEnergy;
        to._uPackageCnt = from._uPackageCnt;
        to._uReturnCityStoneCoolTime = from._uReturnCityStoneCoolTime;
        to._uExploreTimes = from._uExploreTimes;
        to._fGameTime = from._fGameTime;
        to._uExploreMaxLev = from._uExploreMaxLev;
        to._uDeadReturnTimes = from._uDeadReturnTimes;
        to._uCostGem = from._uCostGem;
        to._uAchvGem = from._uAchvGem;
        to._uNoAchvGem = from._uNoAchvGem;
        to._uIAPGem = from._uIAPGem;
        to._sLastIAPProductId = from._sLastIAPProductId;
        to._sLastIAPToken = from._sLastIAPToken;
        to._sLastIAPOrderId = from._sLastIAPOrderId;
        to._sLastIAPStoreId = from._sLastIAPStoreId;
        to._uDoubleEXPEndTime = from._uDoubleEXPEndTime;
        to._uFace = from._uFace;
        to._uRewardADTimes = from._uRewardADTimes;
        to._uLastLoginServerTime = from._uLastLoginServerTime;
    }
}
