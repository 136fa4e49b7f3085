namespace Delve.Game;

/// <summary>What a shown price is paid in.</summary>
public enum ePriceCurrency
{
    ePCGem = 0,
    ePCCoin = 1,
    ePCSoul = 2,
}
