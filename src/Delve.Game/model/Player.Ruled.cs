namespace Delve.Game;

/// <summary>Constellation draws paid and still to be granted, kept with the hero's record.</summary>
public partial class Player
{
    /// <summary>Draws a gem payment buys.</summary>
    public const uint GemRuledDraws = 10;

    public uint GetRuleLeaveTimes() => _uRuleLeaveTimes;

    public uint GetRuleCnt() => _uRuleCnt;

    /// <summary>
    /// Pays for a single draw (free or souls) or a ten-draw (gems) and counts the draws as pending at
    /// once, so a save after the payment holds them. The draws paid: 0 when refused, 1 or 10.
    /// </summary>
    public uint PayRuled(bool bFreeOrMoney)
    {
        if (!_ruled.RuledNow(bFreeOrMoney))
        {
            return 0;
        }

        uint draws = bFreeOrMoney ? 1 : GemRuledDraws;
        _uRuleLeaveTimes = unchecked(_uRuleLeaveTimes + draws);
        _uRuleCnt = unchecked(_uRuleCnt + draws);
        return draws;
    }

    /// <summary>Grants one pending draw on a constellation; false when none is pending.</summary>
    public bool GrantRuled(int idx)
    {
        if (_uRuleLeaveTimes == 0)
        {
            return false;
        }

        _ruled.OnRuled(idx);
        _uRuleLeaveTimes--;
        return true;
    }
}
