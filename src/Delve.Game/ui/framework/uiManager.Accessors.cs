/*
 * Looks windows up in the slot array through GetWnd, so that callers reach a window's own members
 * without casting. BuildWindows fills the empty slots while the manager is being created, and
 * SetWnd can replace an entry later, so each call reads the slot afresh. A closed window is
 * returned just like an open one: a non-null result says nothing about visibility, which is
 * IsShow. Fetching opens nothing; ShowWnd and ShowDialog do that, together with the mask and draw
 * order.
 */
namespace Delve.Game;

/// <summary>Typed accessors: the window of a slot as its class, or null when empty or of another class.</summary>
public partial class uiManager
{
    /// <summary>
    /// ShowDialog and HideDialog call this to tell home about each dialog change, even while home
    /// itself is closed.
    /// </summary>
    public uiHome? GetHomeWnd() => GetWnd(eUIGameWndType.eUIHomeType) as uiHome;

    /// <summary>The in-dungeon window (slot 1).</summary>
    public uiGame? GetGameWnd() => GetWnd(eUIGameWndType.eUIGameType) as uiGame;

    public uiPlayerInfo? GetPlayerInfoWnd() => GetWnd(eUIGameWndType.eDialogPlayerInfoType) as uiPlayerInfo;

    public uiStorePackage? GetStoragePackage() => GetWnd(eUIGameWndType.eDialogStorePackageType) as uiStorePackage;

    public uiAchievement? GetAchievementWnd() => GetWnd(eUIGameWndType.eDialogAchievementType) as uiAchievement;

    public uiShop? GetShopWnd() => GetWnd(eUIGameWndType.eDialogShopType) as uiShop;

    public uiArena? GetArenaWnd() => GetWnd(eUIGameWndType.eDialogArenaType) as uiArena;

    public uiRank? GetRankWnd() => GetWnd(eUIGameWndType.eDialogRankType) as uiRank;

    public uiSelectLevel? GetSelectLevelWnd() => GetWnd(eUIGameWndType.eDialogSelectLevelType) as uiSelectLevel;

    public uiRuled? GetRuleWnd() => GetWnd(eUIGameWndType.eDialogRuledType) as uiRuled;

    public uiSetting? GetSettingWnd() => GetWnd(eUIGameWndType.eDialogSettingType) as uiSetting;

    public uiMine? GetMineWnd() => GetWnd(eUIGameWndType.eDialogMineType) as uiMine;

    /// <summary>
    /// Unlike the four equipment dialogs below, closing this one through HideDialog does not reopen
    /// the blacksmith dialog.
    /// </summary>
    public uiEquipmentDemon? GetEquipmentDemonWnd() => GetWnd(eUIGameWndType.eDialogEquipmentDemonType) as uiEquipmentDemon;

    public uiEquipmentAddon? GetEquipmentAddon() => GetWnd(eUIGameWndType.eDialogEquipmentAddonType) as uiEquipmentAddon;

    public uiEquipmentEmbed? GetEquipmentEmbedWnd() => GetWnd(eUIGameWndType.eDialogEquipmentEmbedType) as uiEquipmentEmbed;

    public uiEquipmentRecast? GetEquipmentRecastWnd() => GetWnd(eUIGameWndType.eDialogEquipmentRecastType) as uiEquipmentRecast;

    /// <summary>
    /// The ADDITEM command refreshes this window after creating an item, whether or not it is open.
    /// </summary>
    public uiBackPackage? GetBackPackage() => GetWnd(eUIGameWndType.eDialogBackPackageType) as uiBackPackage;

    public uiEquipmentForging? GetEquipmentForgingWnd() => GetWnd(eUIGameWndType.eDialogEquipmentForgingType) as uiEquipmentForging;

    /// <summary>
    /// Opens at full size without the pop-in, yet counts as covering the screen in
    /// IsFullWndDialogShow.
    /// </summary>
    public uiSlotSelectFilter? GetSlotSelectFilterWnd() => GetWnd(eUIGameWndType.eDialogSlotSelectFilterType) as uiSlotSelectFilter;

    public uiTip? GetTipWnd() => GetWnd(eUIGameWndType.eDialogTipsType) as uiTip;

    public uiLevelComplete? GetLevelCompleteWnd() => GetWnd(eUIGameWndType.eDialogLevelCompleteType) as uiLevelComplete;

    public uiItemDescInfo? GetItemDescInfoDlg() => GetWnd(eUIGameWndType.eDialogItemDescInfoType) as uiItemDescInfo;

    public uiFriend? GetFriendWnd() => GetWnd(eUIGameWndType.eDialogFriendType) as uiFriend;

    public uiStore? GetStoreWnd() => GetWnd(eUIGameWndType.eDialogStoreType) as uiStore;

    public uiOffsale? GetOffsaleWnd() => GetWnd(eUIGameWndType.eDialogOffsaleType) as uiOffsale;

    /// <summary>
    /// The notice window lives in the board slot, so ShowDialog and HideDialog need
    /// eDialogBoardType for it.
    /// </summary>
    public uiBoard? GetNoticeWnd() => GetWnd(eUIGameWndType.eDialogBoardType) as uiBoard;

    public uiPlayerView? GetPlayerViewWnd() => GetWnd(eUIGameWndType.eDialogPlayerView) as uiPlayerView;

    public uiTowerPve? GetTowerPveWnd() => GetWnd(eUIGameWndType.eDialogTowerPve) as uiTowerPve;

    /// <summary>
    /// OnPressBack also uses this window as the exit prompt, calling SetExitMode after ShowDialog.
    /// </summary>
    public uiSelfAD? GetSelfADWnd() => GetWnd(eUIGameWndType.eDialogSelfAD) as uiSelfAD;

    public uiPet? GetPetWnd() => GetWnd(eUIGameWndType.eDialogPet) as uiPet;

    /// <summary>
    /// BackKeyOrder lacks this slot, so the back key passes over the window even when it is open.
    /// </summary>
    public uiLoginReward? GetLoginRewardWnd() => GetWnd(eUIGameWndType.eDialogLoginReward) as uiLoginReward;

    public uiMonsterBook? GetMonsterBookWnd() => GetWnd(eUIGameWndType.eDialogMonsterBook) as uiMonsterBook;
}
