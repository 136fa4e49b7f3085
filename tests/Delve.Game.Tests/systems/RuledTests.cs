/*
 * Checks the constellation draws of a hero, the experience they give, and the slots that turn
 * constellations into attribute bonuses. Paying and granting are separate steps: PayRuled takes
 * the price and returns how many draws were bought, and GrantRuled later spends one of them on a
 * chosen constellation. The Hero helper logs in and empties the currencies, so that each test can
 * hand out exact amounts. Where exact levels or bonuses matter, the shipped table is replaced by
 * rows built with Row.
 */
using System.Numerics;

namespace Delve.Game.Tests;

public class RuledTests
{
    [Fact]
    public void NewHeroDrawsFreeThenThreeSoulDrawsThenForGemsAndGrantsExactlyWhatWasPaid()
    {
        using var scope = Hero(out var hero);
        // Exactly the three soul draws: 5000 + 10000 + 15000. The 510 gems cover one purchase at
        // 500 and leave 10.
        hero._nSoul = 30000;
        hero._nGem = 510;
        var ruled = hero.GetRuled();
        scope.App().SetServerTime(5000);

        Assert.Equal(1u, hero.PayRuled(true)); // free
        // The next free draw is due 14400 seconds later: 5000 + 14400 = 19400.
        Assert.Equal((19400u, 3u), (ruled.GetNextFreeTime(), ruled.GetMoneyRuledLeaveTimes()));
        var souls = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            souls.Add(ruled.GetMoneyRuledCostNeed());
            Assert.Equal(1u, hero.PayRuled(true));
        }

        Assert.Equal(new[] { 5000, 10000, 15000 }, souls);
        Assert.Equal(0u, hero.PayRuled(true)); // a fourth before the free draw is due
        Assert.Equal(0, hero.GetSoul());
        Assert.Equal(500, ruled.GetGemRuledCostNeed());
        // One gem payment buys ten draws. With the free one and the three for souls that makes 1 +
        // 3 + 10 = 14.
        Assert.Equal(10u, hero.PayRuled(false));
        Assert.Equal((10, 1000), (hero.GetGem(), ruled.GetGemRuledCostNeed()));
        Assert.Equal((14u, 14u), (hero.GetRuleLeaveTimes(), hero.GetRuleCnt()));

        // Reseeded just before granting, so that the 14 predicted amounts line up with the ones
        // GrantRuled draws.
        scope.App().GetRandom().Reseed(99);
        var draws = CombatScope.Draws(99, 14, 5, 20);
        var level = new uint[12];
        var exp = new uint[12];
        for (int i = 0; i < 14; i++)
        {
            Assert.True(hero.GrantRuled(i % 12));
            int t = i % 12;
            exp[t] += (uint)draws[i];
            // Repeats the levelling rule: the need of the current level is taken off and the rest
            // is carried over, possibly through several levels.
            while (exp[t] >= scope.Data.GetRuledUpgradeNeedExp((uint)t, level[t]))
            {
                exp[t] -= scope.Data.GetRuledUpgradeNeedExp((uint)t, level[t]);
                level[t]++;
            }
        }

        // The 14 paid draws are used up, so a further grant is refused and changes nothing.
        Assert.False(hero.GrantRuled(0));
        Assert.Equal(level, Enumerable.Range(0, 12).Select(t => ruled.GetConstellationLevel((uint)t)));
        Assert.Equal(exp, Enumerable.Range(0, 12).Select(t => ruled.GetConstellationExp((uint)t)));
        Assert.Contains(level, l => l > 0);
        Assert.Equal(0u, hero.GetRuleLeaveTimes());
    }

    [Fact]
    public void PaidDrawsAreInTheSaveMadeRightAfterThePayment()
    {
        using var scope = Hero(out var hero);
        hero._nGem = 500;
        // Paid but not granted: the ten open draws must survive in the save, or the gems would be
        // lost with them.
        hero.PayRuled(false);

        var copy = new Player();
        Assert.True(copy.Create(hero.PackToJsonData(false)));

        Assert.Equal((10u, 10u, 0), (copy.GetRuleLeaveTimes(), copy.GetRuleCnt(), copy.GetGem()));
        // Counts purchases, not draws: one payment for ten draws is 1.
        Assert.Equal(1u, copy.GetRuled()._uGemRuledTimes);
    }

    [Fact]
    public void TheNextFreeDrawResetsTheSoulDrawsAndTheDayResetsTheGemPrice()
    {
        using var scope = Hero(out var hero);
        hero._nSoul = 5000;
        hero._nGem = 5000;
        var ruled = hero.GetRuled();
        scope.App().SetServerTime(100);
        Assert.True(ruled.RuledNow(true));
        Assert.True(ruled.RuledNow(true)); // one soul draw, two left
        // Two soul draws are still allowed here, so the refusal comes from the empty purse.
        Assert.False(ruled.RuledNow(true)); // 10000 souls asked, none held
        // Exactly the moment the free draw falls due. Taking it sets the soul draws back to three
        // and their price back to 5000.
        scope.App().SetServerTime(100 + 14400);

        Assert.True(ruled.RuledNow(true));
        Assert.Equal((3u, 5000), (ruled.GetMoneyRuledLeaveTimes(), ruled.GetMoneyRuledCostNeed()));
        var gems = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // The price grows by 500 with each purchase, 3000 in all, which the 5000 gems cover.
            gems.Add(ruled.GetGemRuledCostNeed());
            Assert.True(ruled.RuledNow(false));
        }

        Assert.Equal(new[] { 500, 1000, 1500 }, gems);
        ruled.ResetGemRuledTimes();
        Assert.Equal(500, ruled.GetGemRuledCostNeed());
    }

    [Fact]
    public void ExperienceClimbsSeveralLevelsAndStopsAtTheTop()
    {
        using var scope = Hero(out var hero);
        scope.Data._arrRuledData.Clear();
        scope.Data._arrRuledData.AddRange(new[] { Row(0, 0, 10), Row(0, 1, 8), Row(0, 2, 50) });
        var ruled = hero.GetRuled();
        var arch = hero.GetArchievement();

        // 20 − 10 = 10 reaches level 1, 10 − 8 = 2 reaches level 2, and the 2 left stay below the
        // 50 needed next.
        ruled.AddExp(0, 20);

        Assert.Equal((2u, 2u), (ruled.GetConstellationLevel(0), ruled.GetConstellationExp(0)));
        Assert.Equal((1u, 2u), (arch._arrVal[(int)eAchievementType.eATRuleConstellationAmount], arch._arrVal[(int)eAchievementType.eATRuleConstellationMaxLevel]));

        // Level 30 is the top, so the experience is dropped. Type 12 lies past the last
        // constellation, 11, and is ignored.
        ruled._arrConstellationLevel[5] = 30;
        ruled.AddExp(5, 100);
        ruled.AddExp(12, 100);
        Assert.Equal(0u, ruled.GetConstellationExp(5));
        Assert.Equal(2u, arch._arrVal[(int)eAchievementType.eATRuleConstellationMaxLevel]); // nothing reported

        ruled.AddExp(0, 1000); // no row past level 2 would need 4294967295
        // 2 + 1000 − 50 = 952 at level 3, where the missing row stops the climb.
        Assert.Equal((3u, 952u), (ruled.GetConstellationLevel(0), ruled.GetConstellationExp(0)));
    }

    [Fact]
    public void LevellingPastTheTopIsHeldAtTheTop()
    {
        using var scope = Hero(out var hero);
        // Five points would pay for both rows and reach level 2; the configured top holds the
        // level at 1.
        scope.Data.GetGameConfig()._maxRuledLevel = 1;
        scope.Data._arrRuledData.Clear();
        scope.Data._arrRuledData.AddRange(new[] { Row(0, 0, 1), Row(0, 1, 1) });

        hero.GetRuled().AddExp(0, 5);

        Assert.Equal(1u, hero.GetRuled().GetConstellationLevel(0));
    }

    [Fact]
    public void SlotsOpenForTheirLevelAndPriceAndOtherwiseSayWhy()
    {
        using var scope = Hero(out var hero);
        var ruled = hero.GetRuled();
        var notify = scope.Game.Ui.GetNotify()!;
        var data = scope.Data;
        // Gold is ample here, so the first refusal can only come from level 9, one below what slot
        // 1 needs.
        hero._uExtMoney = 100000;
        hero._uLevel = 9;

        ruled.OpenConstellationSlot(1);
        Assert.Equal(data.GetGameText(1135, data.GetLanguageCode(), "等级不够!"), notify.TipText);
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), notify.TipColor);
        Assert.False(ruled.IsConstellationSlotOpen(1));

        hero._uLevel = 10;
        // One gold short of the 10000 for slot 1; slot 3 is then tried one gem short of its 1000.
        hero._uExtMoney = 9999;
        ruled.OpenConstellationSlot(1);
        Assert.Equal(data.GetGameText(Player.TextMoneyNotEnough, data.GetLanguageCode(), string.Empty), notify.TipText);
        Assert.False(ruled.IsConstellationSlotOpen(1));

        hero._nGem = 999;
        ruled.OpenConstellationSlot(3);
        Assert.Equal(data.GetGameText(Player.TextGemNotEnough, data.GetLanguageCode(), string.Empty), notify.TipText);

        // Enough for slot 1 (10000) and slot 0 (1000), so both balances end at 0. Slot 3 opens
        // while slot 2 is closed: the slots need no order.
        hero._uExtMoney = 11000;
        hero._nGem = 1000;
        ruled.OpenConstellationSlot(1);
        ruled.OpenConstellationSlot(3);
        ruled.OpenConstellationSlot(0);
        Assert.Equal((0, 0, 3u), (hero.GetMoney(), hero.GetGem(), ruled.GetConstellationSlotAmount()));
        Assert.False(ruled.IsConstellationSlotOpen(2));
    }

    [Fact]
    public void OnlyDrawnConstellationsGoIntoOpenSlotsAndTheirBonusesAddUp()
    {
        using var scope = Hero(out var hero);
        scope.Data._arrRuledData.Clear();
        scope.Data._arrRuledData.AddRange(new[] { Row(0, 1, 10, 30f, 0.01f), Row(1, 2, 10, 20f, 0.02f) });
        var ruled = hero.GetRuled();
        // Opened by flag, without the level and price checks.
        ruled._arrConstellationSlotOpenFlag[0] = 1;
        ruled._arrConstellationSlotOpenFlag[1] = 1;
        ruled._arrConstellationLevel[0] = 1;
        ruled._arrConstellationLevel[1] = 2;

        ruled.SetUseConstellation(0, 12);
        ruled.SetUseConstellation(0, 3); // level 0
        ruled.SetUseConstellation(2, 0); // closed
        // 12 marks an empty slot, which is why it cannot be installed as a constellation.
        Assert.Equal(new uint[] { 12, 12, 12, 12 }, Enumerable.Range(0, 4).Select(ruled.GetConstellationInstallType));

        ruled.SetUseConstellation(0, 0);
        ruled.SetUseConstellation(1, 1);
        // With true the installed slots are summed, 30 + 20 and 0.01 + 0.02; with false only the
        // one asked for counts.
        var all = ruled.GetRoleAttr(true, 0);
        var one = ruled.GetRoleAttr(false, 1);

        Assert.Equal((50f, 0.03f), (all._arrAttrVal[(int)eRoleAttr.eRAHpVal], all._arrAttrPercent[(int)eRoleAttr.eRAHpVal]), new FloatPair());
        Assert.Equal(20f, one._arrAttrVal[(int)eRoleAttr.eRAHpVal]);
        Assert.True(ruled.isConstellationInstall(1));
    }

    private static CombatScope Hero(out Player hero)
    {
        var scope = new CombatScope();
        scope.App().OnLoginSuccess(0);
        hero = scope.App().GetPlayer()!;
        hero._nGem = 0;
        hero._nSoul = 0;
        hero._uExtMoney = 0;
        // Gold lies in the gold mine's stock as well as in _uExtMoney, so both are cleared.
        hero._arrMine[(int)eMineType.eMineGold]._uProductValue = 0;
        return scope;
    }

    private static RuledData Row(uint type, uint level, uint exp, float value = 0f, float percent = 0f) => new()
    {
        _eConstellationType = type, _uLevel = level, _uExp = exp, _eAttrType = (uint)eRoleAttr.eRAHpVal, _fAttrValue = value, _fAttrPercent = percent,
    };

    /// <summary>
    /// Compares within 0.0001, because 0.01f + 0.02f need not equal 0.03f bit for bit.
    /// </summary>
    private sealed class FloatPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) => Math.Abs(x.Item1 - y.Item1) < 1e-4f && Math.Abs(x.Item2 - y.Item2) < 1e-4f;

        /// <summary>
        /// Pairs that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
