/*
 * Ties each window id to a template path and a window class in one list, filled once when the type
 * is first used and exposed only for reading. The lookup from class back to id scans that same
 * list, so a new row serves both directions without a second map to keep in step. The full-screen
 * test does not read the list: it names its three ids directly, so a new full-screen window needs
 * both a row and a place in that test. Ids, templates and classes do not follow one naming pattern
 * (eDialogMapType goes with "ui/minmap" and uiMinmap), so take the pairing from the rows.
 */
namespace Delve.Game;

/// <summary>
/// The window slots: for each id, the template its window is made from (content/ui/NAME.node.json)
/// and the window's class. The window manager builds its slots from this table alone.
/// </summary>
public static class WindowTable
{
    /// <summary>One slot: its id, its template and the class its template's root carries.</summary>
    public readonly record struct Row(eUIGameWndType Slot, string Template, Type Class);

    /// <summary>Every slot, in id order.</summary>
    public static readonly IReadOnlyList<Row> Rows = new Row[]
    {
        new(eUIGameWndType.eUIHomeType, "ui/home", typeof(uiHome)),
        new(eUIGameWndType.eUIGameType, "ui/game", typeof(uiGame)),
        new(eUIGameWndType.eDialogPlayerInfoType, "ui/playerinfo", typeof(uiPlayerInfo)),
        new(eUIGameWndType.eDialogStorePackageType, "ui/storepackage", typeof(uiStorePackage)),
        new(eUIGameWndType.eDialogAchievementType, "ui/achievement", typeof(uiAchievement)),
        new(eUIGameWndType.eDialogShopType, "ui/shop", typeof(uiShop)),
        new(eUIGameWndType.eDialogArenaType, "ui/arena", typeof(uiArena)),
        new(eUIGameWndType.eDialogRankType, "ui/rank", typeof(uiRank)),
        new(eUIGameWndType.eDialogSelectLevelType, "ui/selectlevel", typeof(uiSelectLevel)),
        new(eUIGameWndType.eDialogRuledType, "ui/ruled", typeof(uiRuled)),
        new(eUIGameWndType.eDialogMissionType, "ui/mission", typeof(uiMission)),
        new(eUIGameWndType.eDialogSettingType, "ui/setting", typeof(uiSetting)),
        new(eUIGameWndType.eDialogMineType, "ui/mine", typeof(uiMine)),
        new(eUIGameWndType.eDialogBlacksmithType, "ui/blacksmith", typeof(uiBlacksmith)),
        new(eUIGameWndType.eDialogEquipmentDemonType, "ui/equipmentdemon", typeof(uiEquipmentDemon)),
        new(eUIGameWndType.eDialogEquipmentAddonType, "ui/equipmentaddon", typeof(uiEquipmentAddon)),
        new(eUIGameWndType.eDialogEquipmentEmbedType, "ui/equipmentembed", typeof(uiEquipmentEmbed)),
        new(eUIGameWndType.eDialogEquipmentRecastType, "ui/equipmentrecast", typeof(uiEquipmentRecast)),
        new(eUIGameWndType.eDialogBackPackageType, "ui/backpackage", typeof(uiBackPackage)),
        new(eUIGameWndType.eDialogEquipmentForgingType, "ui/equipmentforging", typeof(uiEquipmentForging)),
        new(eUIGameWndType.eDialogMapType, "ui/minmap", typeof(uiMinmap)),
        new(eUIGameWndType.eDialogSlotSelectFilterType, "ui/slotselectfilter", typeof(uiSlotSelectFilter)),
        new(eUIGameWndType.eDialogTipsType, "ui/tip", typeof(uiTip)),
        new(eUIGameWndType.eDialogLevelCompleteType, "ui/levelcomplete", typeof(uiLevelComplete)),
        new(eUIGameWndType.eDialogSlotType, "ui/slot", typeof(uiSlot)),
        new(eUIGameWndType.eDialogItemDescInfoType, "ui/itemdescinfo", typeof(uiItemDescInfo)),
        new(eUIGameWndType.eDialogFriendType, "ui/friend", typeof(uiFriend)),
        new(eUIGameWndType.eDialogMonsterBook, "ui/monsterbook", typeof(uiMonsterBook)),
        new(eUIGameWndType.eUICreatePlayerType, "ui/createplayer", typeof(uiCreatePlayer)),
        new(eUIGameWndType.eDialogStoreType, "ui/store", typeof(uiStore)),
        new(eUIGameWndType.eDialogOffsaleType, "ui/offsale", typeof(uiOffsale)),
        new(eUIGameWndType.eDialogBoardType, "ui/board", typeof(uiBoard)),
        new(eUIGameWndType.eDialogPlayerView, "ui/playerview", typeof(uiPlayerView)),
        new(eUIGameWndType.eDialogStoryType, "ui/story", typeof(uiStory)),
        new(eUIGameWndType.eDialogTowerPve, "ui/towerpve", typeof(uiTowerPve)),
        new(eUIGameWndType.eDialogSelfAD, "ui/selfad", typeof(uiSelfAD)),
        new(eUIGameWndType.eDialogPet, "ui/pet", typeof(uiPet)),
        new(eUIGameWndType.eDialogLoginReward, "ui/loginreward", typeof(uiLoginReward)),
    };

    /// <summary>The slot whose window is of that class, or null for a class of no slot.</summary>
    public static eUIGameWndType? SlotOf(Type windowClass)
    {
        // The scan stops at the first match, so a class must stand in one row only, as each does
        // now; a second row with the same class could never be found from here. For example,
        // uiShop passes five rows and matches the sixth, giving eDialogShopType.
        foreach (var row in Rows)
        {
            // The types must be identical: a class derived from a listed window does not match its
            // base's row. A null argument equals no row's class and so ends in the null result.
            if (row.Class == windowClass)
            {
                // The id comes back wrapped as a nullable, so callers must unwrap it before using
                // it as a plain slot.
                return row.Slot;
            }
        }

        // Null rather than a default id keeps "no slot" apart from every real id; uiManager, for
        // instance, has no row and ends here.
        return null;
    }

    /// <summary>The full-screen windows: they lie below the dim mask, the dialogs above it.</summary>
    public static bool IsFullScreen(eUIGameWndType slot) =>
        slot is eUIGameWndType.eUIHomeType or eUIGameWndType.eUIGameType or eUIGameWndType.eUICreatePlayerType;
}
