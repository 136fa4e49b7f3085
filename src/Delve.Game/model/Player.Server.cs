namespace Delve.Game;

/// <summary>What the game server gives the hero and the counts it reports to the server.</summary>
public partial class Player
{
    /// <summary>The arena rank of a hero that has none.</summary>
    public const uint NoPVPRank = uint.MaxValue;

    public const string PFKeyPreference = "SNSKEY";

    internal uint _idServer;
    internal uint _uPVPRank = NoPVPRank;
    internal uint _uPowerRank;
    internal uint _uExploreMapLevelRank;
    internal uint _uUnlaw;
    internal uint _uRefNum;
    internal uint _uRewardFlag;
    internal uint _uLastFlashPVPTargetListTime;

    // Counts the server keeps statistics of.
    internal uint _uExploreTimes;
    internal uint _uExploreMaxLev;
    internal uint _uDeadReturnTimes;
    internal uint _uCostGem;
    internal uint _uStrengthenCnt;
    internal uint _uDemonCnt;
    internal uint _uEmbedCnt;
    internal uint _uRecastCnt;
    internal uint _uForgingCnt;
    internal uint _uPVPCnt;
    internal uint _uTowerCnt;
    internal uint _uRuleCnt;
    internal uint _uMineUpgradeCnt;
    internal uint _uNoAchvGem;
    internal uint _uAchvGem;
    internal uint _uIAPGem;

    // The purchase waiting for the server's confirmation.
    internal string _sLastIAPStoreId = string.Empty;
    internal string _sLastIAPProductId = string.Empty;
    internal string _sLastIAPToken = string.Empty;
    internal string _sLastIAPOrderId = string.Empty;

    public int GetGem() => _nGem;

    /// <summary>True while a purchase waits for the server's confirmation.</summary>
    public bool HasPendingPurchase() => _sLastIAPProductId.Length > 0;

    /// <summary>Records the purchase in progress (all four values); empty texts clear it.</summary>
    internal void SetPendingPurchase(string storeId, string productId, string token, string orderId)
    {
        _sLastIAPStoreId = storeId;
        _sLastIAPProductId = productId;
        _sLastIAPToken = token;
        _sLastIAPOrderId = orderId;
    }

    /// <summary>The deepest dungeon level reached.</summary>
    public uint GetMaxMapLev() => _uMaxMapLevel;

    /// <summary>The social-network key: the preference "SNSKEY", else empty.</summary>
    public override string GetPFKey()
    {
        var preferences = DataManager.Platform?.Preferences;
        return preferences != null && preferences.HasKey(PFKeyPreference) ? preferences.GetText(PFKeyPreference) : string.Empty;
    }

    public uint GetPVPRank() => _uPVPRank;

    /// <summary>Stores the arena rank and reports it to the achievements.</summary>
    public void SetPVPRank(uint rank)
    {
        _uPVPRank = rank;
        _archievement?.OnValChange(eAchievementType.eATArenaRank, unchecked((int)rank));
    }

    public uint GetPowerRank() => _uPowerRank;

    public void SetPowerRank(uint rank) => _uPowerRank = rank;

    public uint GetExploreMapLevRank() => _uExploreMapLevelRank;

    public void SetExploreMapLevRank(uint rank) => _uExploreMapLevelRank = rank;

    public uint GetUnlaw() => _uUnlaw;

    public void SetUnlaw(uint uVal) => _uUnlaw = uVal;

    public uint GetRefNum() => _uRefNum;

    public void SetRefNum(uint uVal) => _uRefNum = uVal;

    public uint GetRewardFlag() => _uRewardFlag;

    public void SetRewardFlag(uint uFlag) => _uRewardFlag = uFlag;

    public uint GetLastFlashPVPTargetListTime() => _uLastFlashPVPTargetListTime;

    public void SetLastFlashPVPTargetListTime(uint time) => _uLastFlashPVPTargetListTime = time;
}
