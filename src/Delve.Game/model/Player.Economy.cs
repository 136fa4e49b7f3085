namespace Delve.Game;

/// <summary>The hero's currencies.</summary>
public partial class Player
{
    /// <summary>Adds gems (a spend counts into the gems spent), never below 0.</summary>
    public void AddGem(int val)
    {
        if (val < 0)
        {
            _uCostGem = unchecked(_uCostGem + (uint)-(long)val);
        }

        _nGem = (int)Math.Clamp((long)_nGem + val, 0, int.MaxValue);
    }

    public override void AddSoul(int val) => _nSoul = (int)Math.Clamp((long)_nSoul + val, 0, int.MaxValue);

    /// <summary>
    /// Gold: a spend takes the gold held beyond the mine first, then the gold mine; a gain goes to the
    /// gold mine up to its store and is counted whole in the run summary.
    /// </summary>
    public override void AddMoney(int money)
    {
        var mine = _arrMine[(int)eMineType.eMineGold];
        if (money < 0)
        {
            long spend = -(long)money;
            long fromExtra = Math.Min(spend, _uExtMoney);
            _uExtMoney -= (uint)fromExtra;
            mine.AddValue((int)-(spend - fromExtra));
            return;
        }

        mine.AddValue(money);
        if (money > 0)
        {
            _currentGameResult.OnAddGold(money);
        }
    }
}
