namespace Delve.Game;

/// <summary>Kinds of gift pack.</summary>
public enum eGiftBoxType : uint
{
    eGiftBoxVIP = 0,
    eGiftBoxEquip = 1,
    eGiftBoxMat = 2,
    eGiftBoxOffsale = 3,
}
