namespace Delve.Game;

/// <summary>The offer window (window 30); its screen is still to be made.</summary>
public class uiOffsale : uiGameWnd
{
    public override bool IsBuilt => false;

    /// <summary>Shows the referral-code page.</summary>
    public virtual void ShowReferralCode() => LogNotBuilt();

    /// <summary>Shows the VIP page.</summary>
    public virtual void ShowVIP() => LogNotBuilt();

    /// <summary>Shows the page of that gift box.</summary>
    public virtual void ShowGiftBox(uint idGiftBox) => LogNotBuilt();

    /// <summary>Opens the window on the gift box recommended to the hero now; nothing without one.</summary>
    public static void ShowRecommendedGiftBox()
    {
        uint recommend = GameApplication.Instance?.GetPlayer()?.GetGiftBoxRecommend(out _, false) ?? 0;
        if (recommend != 0)
        {
            uiManager.Instance?.ShowDialog(eUIGameWndType.eDialogOffsaleType);
            uiManager.Instance?.GetOffsaleWnd()?.ShowGiftBox(recommend);
        }
    }
}
