namespace Delve.Game;

/// <summary>Plain accessors of saved hero values.</summary>
public partial class Player
{
    /// <summary>The forging experience.</summary>
    public uint GetProduceExp() => _uProduceExp;

    public void AddProduceExp(uint exp) => _uProduceExp += exp;

    /// <summary>The number of explore reward chests taken.</summary>
    public uint GetExploreLevelRewardStep() => _uExploreLevelRewardStep;

    public void SetExploreLevelRewardStep(uint step) => _uExploreLevelRewardStep = step;

    /// <summary>The server time of the last daily arena reward claim.</summary>
    public uint GetPVPRewardGetTime() => _uPVPGetRewardTime;

    public void SetPVPRewardGetTime(uint t) => _uPVPGetRewardTime = t;

    /// <summary>Not 0 once the hero has used a referral code.</summary>
    public uint GetRefCodeFlag() => _uRefCodeGetFlag;

    public void SetRefCodeFlag(uint uFlag) => _uRefCodeGetFlag = uFlag;

    /// <summary>The end of the return-to-town cool-down, in the phone's local seconds.</summary>
    public uint GetReturnCityStoneCoolTime() => _uReturnCityStoneCoolTime;

    public void ResetReturnCityStoneCoolTime(uint time) => _uReturnCityStoneCoolTime = time;
}
