namespace Delve.Game;

/// <summary>The three fixed lists of the window slots: pop-in, back-key order and covering dialogs.</summary>
public partial class uiManager
{
    /// <summary>The dialogs the back key tries, first to last.</summary>
    public static readonly eUIGameWndType[] BackKeyOrder =
    {
        eUIGameWndType.eDialogTipsType, eUIGameWndType.eDialogItemDescInfoType, eUIGameWndType.eDialogPlayerView,
        eUIGameWndType.eDialogBoardType, eUIGameWndType.eDialogStoreType, eUIGameWndType.eDialogOffsaleType,
        eUIGameWndType.eDialogFriendType, eUIGameWndType.eDialogSlotType, eUIGameWndType.eDialogLevelCompleteType,
        eUIGameWndType.eDialogSlotSelectFilterType, eUIGameWndType.eDialogMapType, eUIGameWndType.eDialogBackPackageType,
        eUIGameWndType.eDialogEquipmentForgingType, eUIGameWndType.eDialogEquipmentRecastType, eUIGameWndType.eDialogEquipmentEmbedType,
        eUIGameWndType.eDialogEquipmentAddonType, eUIGameWndType.eDialogEquipmentDemonType, eUIGameWndType.eDialogBlacksmithType,
        eUIGameWndType.eDialogMineType, eUIGameWndType.eDialogSettingType, eUIGameWndType.eDialogMissionType,
        eUIGameWndType.eDialogRuledType, eUIGameWndType.eDialogSelectLevelType, eUIGameWndType.eDialogRankType,
        eUIGameWndType.eDialogArenaType, eUIGameWndType.eDialogShopType, eUIGameWndType.eDialogAchievementType,
        eUIGameWndType.eDialogStorePackageType, eUIGameWndType.eDialogPlayerInfoType, eUIGameWndType.eDialogPet,
        eUIGameWndType.eDialogSelfAD,
    };

    /// <summary>True for the dialogs that <see cref="ShowDialog"/> grows from scale 0.1.</summary>
    public static bool HasPopIn(eUIGameWndType type) => type switch
    {
        eUIGameWndType.eDialogSettingType or eUIGameWndType.eDialogBlacksmithType or eUIGameWndType.eDialogSlotSelectFilterType
            or eUIGameWndType.eDialogTipsType or eUIGameWndType.eDialogSlotType or eUIGameWndType.eDialogItemDescInfoType
            or eUIGameWndType.eDialogFriendType or eUIGameWndType.eUICreatePlayerType or eUIGameWndType.eDialogOffsaleType
            or eUIGameWndType.eDialogBoardType or eUIGameWndType.eDialogStoryType or eUIGameWndType.eDialogSelfAD => false,
        _ => type >= eUIGameWndType.eDialogBegin && type < eUIGameWndType.eDialogMax,
    };

    /// <summary>True for the dialogs that <see cref="IsFullWndDialogShow"/> counts.</summary>
    public static bool CoversScreen(eUIGameWndType type) => type switch
    {
        eUIGameWndType.eDialogSettingType or eUIGameWndType.eDialogBlacksmithType or eUIGameWndType.eDialogMapType
            or eUIGameWndType.eDialogTipsType or eUIGameWndType.eDialogSlotType or eUIGameWndType.eDialogFriendType
            or eUIGameWndType.eDialogOffsaleType or eUIGameWndType.eDialogBoardType or eUIGameWndType.eDialogPlayerView
            or eUIGameWndType.eDialogSelfAD => false,
        _ => type >= eUIGameWndType.eDialogBegin && type < eUIGameWndType.eDialogMax,
    };
}
