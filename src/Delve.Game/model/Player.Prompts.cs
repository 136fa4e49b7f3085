using System.Numerics;

namespace Delve.Game;

/// <summary>What the hero asks of the prompts: the relive prompt and the shortage hint.</summary>
public partial class Player
{
    public const uint TextMoneyNotEnough = 1069;
    public const uint TextGemNotEnough = 1070;

    /// <summary>With no hit points left, opens the relive prompt unless it is already up.</summary>
    public void TestNeedRelive()
    {
        if (GetHp() > 0 || uiManager.Instance is not { } ui || ui.GetTipWnd() is not { } tip)
        {
            return;
        }

        if (tip.GetCommonTipType() == eCommonTipType.eCommonTipsRelive)
        {
            return;
        }

        ui.ShowDialog(eUIGameWndType.eDialogTipsType);
        tip.ShowCommonTips(eCommonTipType.eCommonTipsRelive, 0, string.Empty);
    }

    /// <summary>A red hint that gold (bCoin) or gems are short; for gems the store opens too.</summary>
    public void OnGemOrMoneyNotEnough(bool bCoin)
    {
        var ui = uiManager.Instance;
        var data = DataManager.Instance;
        var red = new Vector4(1f, 0f, 0f, 1f);
        if (bCoin)
        {
            ui?.HintText(data?.GetGameText(TextMoneyNotEnough, data.GetLanguageCode(), "你的金币不够!") ?? "你的金币不够!", red);
            return;
        }

        ui?.HintText(data?.GetGameText(TextGemNotEnough, data.GetLanguageCode(), "你的宝石不够!") ?? "你的宝石不够!", red);
        ui?.ShowDialog(eUIGameWndType.eDialogStoreType);
    }
}
