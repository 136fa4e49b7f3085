/*
 * Holds the fixed table that says how each confirm prompt shows, and finds a prompt's row by its
 * kind. The lookup is by position alone: Get turns the kind's number into an index one lower and
 * never compares the row's own Type, so the order of the rows must follow the numbers of
 * eCommonTipType. Kind 4, for instance, reads index 3, the revive prompt, and kind 43 reads index
 * 42, the last row. The upper bound comes from the row count, so a kind appended at the end is
 * found without touching Get, and a number outside the table gives null.
 */
namespace Delve.Game;

/// <summary>The 43 confirm prompt kinds as they show; row k − 1 is kind k.</summary>
public static class CommonTipKinds
{
    /// <summary>
    /// A row inserted, removed or moved in the middle shifts each later kind onto its neighbour's
    /// texts, layout and price, with no error to show it. Text ids can't be worked out from the
    /// kind: they run out of sequence, and the two full-warehouse rows share 1191017 and 1191018 as
    /// the two version-update rows share 1191076 and 1191077, so changing such a game text changes
    /// both prompts. The price layout and the revive layout come with a price source; the other
    /// rows leave it at eCTPNone. The boss-door text keeps {0} and {1}, two floor numbers to be
    /// filled in before it is shown.
    /// </summary>
    public static IReadOnlyList<CommonTipKind> Rows { get; } = new CommonTipKind[]
    {
        new(eCommonTipType.eCommonTipsReflashGemShop, 1191005, "刷新精品店", 1191006, "是否刷新精品店？", eCommonTipLayout.eCTLPrice, eCommonTipPrice.eCTPShopReflash),
        new(eCommonTipType.eCommonTipsReflashMoneyShop, 1191007, "刷新普通店", 1191008, "是否刷新普通店？", eCommonTipLayout.eCTLPrice, eCommonTipPrice.eCTPShopReflash),
        new(eCommonTipType.eCommonTipsOpenGemSlot, 1191009, "开槽", 1191010, "开槽描述", eCommonTipLayout.eCTLLabel),
        new(eCommonTipType.eCommonTipsRelive, 1191011, "复活", 1191012, "是否复活？", eCommonTipLayout.eCTLRelive, eCommonTipPrice.eCTPRelive, Inert: true),
        new(eCommonTipType.eCommonTipsReflashPVPTargetList, 1191013, "刷新对手", 1191014, "刷新对手？", eCommonTipLayout.eCTLPrice, eCommonTipPrice.eCTPPvpReflashTargetList),
        new(eCommonTipType.eCommonTipsBuyPvpToken, 1191015, "购买挑战券", 1191016, "是否购买挑战券？", eCommonTipLayout.eCTLPrice, eCommonTipPrice.eCTPPvp5Tokens),
        new(eCommonTipType.eCommonTipsStorePackageFull, 1191017, "仓库已满", 1191018, "仓库已满!", eCommonTipLayout.eCTLNone),
        new(eCommonTipType.eCommonTipsReturnCityCostGem, 1191019, "回城", 1191020, "消费宝石回城!", eCommonTipLayout.eCTLPrice, eCommonTipPrice.eCTPReturnCity),
        new(eCommonTipType.eCommonTipsResetAttrPoint, 1191021, "重置属性点", 1191022, "是否消费宝石重置属性点?", eCommonTipLayout.eCTLPrice, eCommonTipPrice.eCTPResetAttrOrSkill),
        new(eCommonTipType.eCommonTipsResetSkillAttrPoint, 1191039, "重置主动技能", 1191040, "是否重置所有主动技能?", eCommonTipLayout.eCTLPrice, eCommonTipPrice.eCTPResetAttrOrSkill),
        new(eCommonTipType.eCommonTipsResetUnactiveSkillAttrPoint, 1191023, "重置被动技能", 1191024, "是否重置所有被动技能?", eCommonTipLayout.eCTLPrice, eCommonTipPrice.eCTPResetAttrOrSkill),
        new(eCommonTipType.eCommonTipsEnterNextLevel, 1191025, "下一层入口", 1191026, "是否进入下一层探索？", eCommonTipLayout.eCTLLabel, ConfirmLabelId: 1191027, ConfirmLabelDefault: "进入"),
        new(eCommonTipType.eCommonTipsClearALLDATA, 1191083, "重置游戏", 1191084, "一旦重置游戏，将清除所有现有数据，不可恢复!", eCommonTipLayout.eCTLPair, ConfirmLabelId: 1191085, ConfirmLabelDefault: "重置", Destructive: true),
        new(eCommonTipType.eCommonTipsRunwayConfirm, 1191032, "逃跑", 1191033, "确定逃跑吗？", eCommonTipLayout.eCTLLabel),
        new(eCommonTipType.eCommonTipsContinueLastExplore, 1191034, "继续探索", 1191035, "是否恢复上次探索？", eCommonTipLayout.eCTLPair, Inert: true),
        new(eCommonTipType.eCommonTipsLeaveWithoutAssignAttrPoint, 1191036, "分配属性点", 1191037, "是否保存已分配的属性点？", eCommonTipLayout.eCTLPair, Inert: true, ConfirmLabelId: 1191038, ConfirmLabelDefault: "保存"),
        new(eCommonTipType.eCommonTipsDemonMakesure, 1191041, "附魔", 1191042, "将覆盖现有附魔属性!你确定重新附魔吗？", eCommonTipLayout.eCTLPair, Inert: true),
        new(eCommonTipType.eCommonTipsOnkeyStrengthen, 1191043, "一键强化", 1191044, "资源不足，你是否采用一键强化装备？", eCommonTipLayout.eCTLPrice, eCommonTipPrice.eCTPOnekey),
        new(eCommonTipType.eCommonTipsOnekeyDemon, 1191045, "一键附魔", 1191046, "金币不足，你是否采用一键附魔装备？", eCommonTipLayout.eCTLPrice, eCommonTipPrice.eCTPOnekey),
        new(eCommonTipType.eCommonTipsOnekeyForging, 1191047, "一键打造", 1191048, "资源不足，你是否采用一键打造？", eCommonTipLayout.eCTLPrice, eCommonTipPrice.eCTPOnekey),
        new(eCommonTipType.eCommonTipsOnekeyRecast, 1191049, "一键洗练", 1191050, "没有洗练道具，你是否采用一键洗练？", eCommonTipLayout.eCTLPrice, eCommonTipPrice.eCTPOnekey),
        new(eCommonTipType.eCommonTipsOnekeyEmpolyWorker, 1191060, "一键雇佣", 1191061, "金币不足，你是否采用一键雇佣工人？", eCommonTipLayout.eCTLPrice, eCommonTipPrice.eCTPOnekey),
        new(eCommonTipType.eCommonTipsOnekeyMineUpgrade, 1191062, "一键升级", 1191063, "金币不足，你是否采用一键升级？", eCommonTipLayout.eCTLPrice, eCommonTipPrice.eCTPOnekey),
        new(eCommonTipType.eCommonTipsSNSChest, 1191064, "邀请好友", 1191065, "打开超级宝箱需要5个好友助力！你需要更多的好友！", eCommonTipLayout.eCTLLabel, ConfirmLabelId: 1191066, ConfirmLabelDefault: "邀请"),
        new(eCommonTipType.eCommonTipsChangeLowGraphic, 1191067, "画质调整", 1191068, "我们将画质调整较低表现，以确保游戏顺畅！", eCommonTipLayout.eCTLLabel, Inert: true),
        new(eCommonTipType.eCommonTipsReflashEquipShop, 1191069, "刷新装备店", 1191070, "是否刷新装备店？", eCommonTipLayout.eCTLPrice, eCommonTipPrice.eCTPShopReflash),
        new(eCommonTipType.eCommonTipGotoBuyHPMPItem, 1191071, "探索准备", 1191072, "出发前是否购买些生命药水或魔法药水？", eCommonTipLayout.eCTLPair, Inert: true, ConfirmLabelId: 1191074, ConfirmLabelDefault: "好的", CancelLabelId: 1191073, CancelLabelDefault: "不用"),
        new(eCommonTipType.eCommonTipsStorePackageFullInBlackSmith, 1191017, "仓库已满", 1191018, "仓库已满!", eCommonTipLayout.eCTLNone),
        new(eCommonTipType.eCommonTipsGameAppNeedUpgrade, 1191076, "版本更新", 1191077, "发现新版本，请更新到最新版本!", eCommonTipLayout.eCTLLabel, Inert: true),
        new(eCommonTipType.eCommonTipsRate, 1191078, "跪求评分", 1191079, "大侠！请留步，请对我们的游戏进行评分！万分感谢！", eCommonTipLayout.eCTLLabel, ConfirmLabelId: 1191080, ConfirmLabelDefault: "支持"),
        new(eCommonTipType.eCommonTipsNotifyKillBossDoor, 1191081, "温馨提醒", 1191082, "成功击杀守关BOSS，进入第{0}层吧，下次你可以直接从{1}层开始你的旅程!", eCommonTipLayout.eCTLLabel, Inert: true),
        new(eCommonTipType.eCommonTipsEmbedReplaceGem, 1191086, "镶嵌提醒", 1191087, "旧的宝石将会损失掉，确认是否继续？", eCommonTipLayout.eCTLPair),
        new(eCommonTipType.eCommonTipsLawLockAccount, 1191088, "账号冻结", 1191089, "你的账号已被冻结，请联系客服人员!", eCommonTipLayout.eCTLLabel, Inert: true),
        new(eCommonTipType.eCommonTipsReconnect, 1191090, "重新连接", 1191091, "连接服务器失败，请重新连接!", eCommonTipLayout.eCTLLabel, Inert: true),
        new(eCommonTipType.eCommonTipsLoginFB, 1191092, "Facebook", 1191093, "Play this game with your friends!", eCommonTipLayout.eCTLSocial),
        new(eCommonTipType.eCommonTipsOnekeyPetUpgradeStar, 1191098, "一键升星", 1191099, "灵珠不足，你是否采用一键升星?", eCommonTipLayout.eCTLPrice, eCommonTipPrice.eCTPOnekey),
        new(eCommonTipType.eCommonTipsOnekeyPetUpgradeColor, 1191100, "一键进阶", 1191101, "灵珠不足，你是否采用一键进阶?", eCommonTipLayout.eCTLPrice, eCommonTipPrice.eCTPOnekey),
        new(eCommonTipType.eCommonTipsOnekeyPetTrain, 1191096, "一键喂养", 1191097, "口粮不足，你是否采用一键喂养？", eCommonTipLayout.eCTLPrice, eCommonTipPrice.eCTPOnekey),
        new(eCommonTipType.eCommonTipsGameAppNeedUpgradeUnlaw, 1191076, "版本更新", 1191077, "发现新版本，请更新到最新版本!", eCommonTipLayout.eCTLLabel, Inert: true),
        new(eCommonTipType.eCommonTipsUpgradePetStar, 1191108, "宠物升星", 1191109, "是否将宠物进行升星？宠物满星后会进阶!", eCommonTipLayout.eCTLLabel, ConfirmLabelId: 1321013, ConfirmLabelDefault: "升星"),
        new(eCommonTipType.eCommonTipsOnekeyWingCompose, 941001, "一键合成翅膀", 941002, "资源不足，你是否采用一键合成翅膀？", eCommonTipLayout.eCTLPrice, eCommonTipPrice.eCTPOnekey),
        new(eCommonTipType.eCommonTipsOnekeyWingUpgradeStar, 941003, "一键翅膀升星", 941004, "资源不足，你是否采用一键翅膀升星？", eCommonTipLayout.eCTLPrice, eCommonTipPrice.eCTPOnekey),
        new(eCommonTipType.eCommonTipsOnekeyWingUpgradeStep, 941005, "一键翅膀升阶", 941006, "资源不足，你是否采用一键翅膀升阶？", eCommonTipLayout.eCTLPrice, eCommonTipPrice.eCTPOnekey),
    };

    /// <summary>The row of a kind, or null outside 1 … 43.</summary>
    public static CommonTipKind? Get(eCommonTipType type) =>
        type >= eCommonTipType.eCommonTipsReflashGemShop && (int)type <= Rows.Count ? Rows[(int)type - 1] : null;
}
