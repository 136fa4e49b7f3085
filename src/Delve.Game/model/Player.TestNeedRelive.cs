namespace Delve.Game;

public partial class Player
{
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
}
