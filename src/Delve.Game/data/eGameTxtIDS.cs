namespace Delve.Game;

/// <summary>Text ids that code names; tables carry their own ids.</summary>
public enum eGameTxtIDS : uint
{
    eGTDUnknow = 0,

    /// <summary>First of the 12 constellation names: 1000 + constellation type.</summary>
    eGTDCapricorn = 1000,

    /// <summary>First of the 29 attribute names: 1012 + attribute index.</summary>
    eGTDRAAttackMinVal = 1012,

    eGTDYourAreInFighting = 1041,
    eGTDTipMapLevel = 1083,

    eGTDWingLockDesc = 941000,
    eGTDReferralCodeTitle = 951000,

    /// <summary>First story text; the story texts follow it.</summary>
    eGTDStoryTxtBegin = 961000,

    eGTDSelfADTitle = 971000,
    eGTDSelfADDownloadBtn = 971001,

    eGTDNoticeTitle = 981000,
    eGTD12HourGetFoodTitle = 981005,
    eGTD12HourGetFoodDesc = 981006,

    eGTDCreatePlayerTitle = 991000,
    eGTDCreatePlayerErrorTip = 991002,
    eGTDAccountError = 991003,

    eGTDArenaNotifyEnterMapLevel = 1042016,

    eGTDBlackSmithDemon = 1111000,
    eGTDBlackSmithEmbed = 1111001,
    eGTDBlackSmithStrength = 1111002,
    eGTDBlackSmithForging = 1111003,
    eGTDBlackSmithRecast = 1111004,

    /// <summary>Base of the tutorial texts of the first learn-flag set: + bit number.</summary>
    eGTDLearnHelpBegin = 1251000,

    /// <summary>Base of the tutorial texts of the second learn-flag set: + bit number.</summary>
    eGTDLearnHelpBeginEX = 1251031,

    /// <summary>Base of the town characters' talk texts.</summary>
    eGTDTalkingBegin = 2001010,

    /// <summary>Base of the next-level tips: + level; the base itself is the general tip.</summary>
    eGTDEnterNextLevelTips = 3001000,

    eGTDEnterNextLevelRankDesc = 3001999,

    /// <summary>Base of the pet unlock texts: + pet id.</summary>
    eGTDPetUnlockDesc = 10000000,
}
