namespace Delve.Game;

/// <summary>Tutorial guides of the second learn-flag set, one bit each.</summary>
[Flags]
public enum eLearnFlagEXType : uint
{
    eLearnAboutPetBtnClick = 1u << 0,
    eLearnAboutPetInfo = 1u << 1,
    eLearnAboutPetTrain = 1u << 2,
}
