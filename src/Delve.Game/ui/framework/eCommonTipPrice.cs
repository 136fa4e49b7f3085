namespace Delve.Game;

/// <summary>Where the gem price of a confirm prompt comes from.</summary>
public enum eCommonTipPrice
{
    eCTPNone = 0,
    eCTPShopReflash = 1,
    eCTPPvpReflashTargetList = 2,
    eCTPPvp5Tokens = 3,
    eCTPReturnCity = 4,
    eCTPResetAttrOrSkill = 5,

    /// <summary>The price the requester passed (<c>_uExtData</c>); the confirm calls the requester back.</summary>
    eCTPOnekey = 6,

    /// <summary>The revival's price, by the hero's best level and revivals.</summary>
    eCTPRelive = 7,
}
