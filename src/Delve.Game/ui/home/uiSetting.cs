namespace Delve.Game;

/// <summary>The settings window (window 11): music and sound switches, graphics and movement control.</summary>
public class uiSetting : uiGameWnd
{
    public const string SoundOffKey = "GameSoundOffFlag";
    public const string MusicOffKey = "GameMusicOffFlag";

    public bool MusicOn { get; private set; } = true;

    public bool SoundOn { get; private set; } = true;

    public string GraphicName { get; private set; } = string.Empty;

    public bool PadControlMove { get; private set; }

    public override void Show()
    {
        base.Show();
        UpdateUIInfo();
    }

    /// <summary>Refreshes the switches from the stored settings.</summary>
    public void UpdateUIInfo()
    {
        var preferences = Runtime?.Preferences;
        if (preferences != null)
        {
            MusicOn = preferences.GetInt(MusicOffKey) == 0;
            SoundOn = preferences.GetInt(SoundOffKey) == 0;
        }

        var app = GameApplication.Instance;
        if (app != null)
        {
            GraphicName = app.GetGraphicName();
            PadControlMove = app.IsPadControlMove();
        }
    }

    /// <summary>The server's answer to a referral code: on success, once per hero, the referral gift.</summary>
    public void OnGetNewPlayerGift(bool bSuccess)
    {
        var hero = GameApplication.Instance?.GetPlayer();
        var config = DataManager.Instance?.GetGameConfig();
        if (!bSuccess || hero == null || config == null || hero.GetRefCodeFlag() != 0)
        {
            return;
        }

        hero.SetRefCodeFlag(1);
        for (int i = 0; i < CommonDefine._nReferralCodeExchangeMaxItem; i++)
        {
            if (config._arrReferralCodeExchangeMixID[i] != 0 && config._arrReferralCodeExchangeMixCnt[i] != 0)
            {
                uiManager.Instance?.GetReward(config._arrReferralCodeExchangeMixID[i], config._arrReferralCodeExchangeMixCnt[i], false);
            }
        }

        UpdateUIInfo();
    }
}
