namespace Delve.Game;

/// <summary>Prices the mine screen asks of the hero.</summary>
public partial class Player
{
    /// <summary>Gems for the next worker paid at once: its gold at the exchange rate, cut down, at least 1.</summary>
    public uint GetOnekeyEmpolyWorkerGem()
    {
        var config = DataManager.Instance?.GetGameConfig() ?? new GameConfig();
        uint hired = GetEmpolyWorkerTotal();
        int price = hired < config._arrMineworkerCostMoney.Length ? config._arrMineworkerCostMoney[hired] : 0;
        float gems = price * config._fCoinExchangeGem;
        return (uint)Math.Clamp(Math.Truncate(gems), 1d, uint.MaxValue);
    }
}
