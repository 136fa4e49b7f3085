namespace Delve.Game;

/// <summary>The login reward window (window 37); its screen is still to be made.</summary>
public class uiLoginReward : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>True when the hero has a daily reward or a consecutive-login reward to claim.</summary>
    public static bool IsNew()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        return hero != null
            && (hero._uLoginDaysRewardDays < hero._uLoginDays
                || hero._uContinueLoginDaysRewardStep < GetCurrentContinueRewardStep(hero._uContinueLoginDays));
    }

    /// <summary>The consecutive-login rewards reached after that many days in a row.</summary>
    public static uint GetCurrentContinueRewardStep(uint days) => days switch
    {
        > 14 => 3,
        >= 10 => 2,
        >= 5 => 1,
        _ => 0,
    };
}
