/*
 * Checks the attribute record that roles, items and statuses share: one array of flat values and
 * one of percents, both indexed by eRoleAttr. Equip, UnEquip and Mul work on the arrays, GetVal
 * and GetValExt combine the two parts into a final number, and the description methods turn them
 * into display text. Prefixes come from the DataManager's loaded texts or else from built-in
 * Chinese ones, so tests that compare prefixes control which manager is installed.
 */
namespace Delve.Game.Tests;

public class RoleAttrTests
{
    /// <summary>
    /// Fills one attribute and leaves the others at zero, so a result can come from nowhere else.
    /// </summary>
    private static RoleAttr With(eRoleAttr idx, float val, float percent = 0f)
    {
        var attr = new RoleAttr();
        attr._arrAttrVal[(int)idx] = val;
        attr._arrAttrPercent[(int)idx] = percent;
        return attr;
    }

    [Fact]
    public void AFreshRecordIsZeroEverywhere()
    {
        // Without a manager the description has to fall back to the built-in prefix.
        DataManager.SetInstance(null);
        var attr = new RoleAttr();

        // eRAMax is left out because it stands for no attribute; its prefix is UNDEFINE.
        Assert.All(Enum.GetValues<eRoleAttr>().Where(e => e != eRoleAttr.eRAMax), e => Assert.Equal(0f, attr.GetVal(e)));
        Assert.Equal("生命 +0", attr.GetDesc(eRoleAttr.eRAHpVal, true, false));
        Assert.Equal(29, attr._arrAttrVal.Length);
        Assert.Equal(29, attr._arrAttrPercent.Length);
    }

    /// <summary>
    /// Value and percent are applied per attribute before adding: 10 × 1.5 = 15 for the minimum
    /// plus 4 × 1.25 = 5 for the shared attack value gives 20. The maximum has no part of its own
    /// and is just the 5.
    /// </summary>
    [Fact]
    public void AttackBoundsAddTheAttackValue()
    {
        var attr = With(eRoleAttr.eRAAttackMinVal, 10, 0.5f);
        attr._arrAttrVal[(int)eRoleAttr.eRAAttackVal] = 4;
        attr._arrAttrPercent[(int)eRoleAttr.eRAAttackVal] = 0.25f;

        Assert.Equal(20f, attr.GetVal(eRoleAttr.eRAAttackMinVal));
        Assert.Equal(5f, attr.GetVal(eRoleAttr.eRAAttackMaxVal));
        Assert.Equal(5f, attr.GetVal(eRoleAttr.eRAAttackVal));
    }

    [Fact]
    public void EquipUnEquipAndMulCombineElementByElement()
    {
        var total = With(eRoleAttr.eRADefenseVal, 12, 0.1f);
        var item = With(eRoleAttr.eRADefenseVal, 3.3f, 0.07f);
        item._arrAttrVal[(int)eRoleAttr.eRAHpVal] = 50;

        total.Equip(item);
        // Compared to four decimals, because adding and subtracting 3.3 as floats need not give
        // exact results.
        Assert.Equal(15.3f, total._arrAttrVal[(int)eRoleAttr.eRADefenseVal], 4);
        Assert.Equal(50f, total._arrAttrVal[(int)eRoleAttr.eRAHpVal]);
        total.UnEquip(item);
        Assert.Equal(12f, total._arrAttrVal[(int)eRoleAttr.eRADefenseVal], 4);
        Assert.Equal(0.1f, total._arrAttrPercent[(int)eRoleAttr.eRADefenseVal], 4);
        Assert.Equal(0f, total._arrAttrVal[(int)eRoleAttr.eRAHpVal]);

        total.Mul(2f);
        // Mul scales the percents as well as the values. Index 4 is eRADefenseVal.
        Assert.Equal((24f, 0.2f), (total._arrAttrVal[4], total._arrAttrPercent[4]));
        total.Clear();
        Assert.Equal(0f, total.GetVal(eRoleAttr.eRADefenseVal));
    }

    /// <summary>
    /// The base amount joins the flat part before the percent applies: (100 + 20) × 1.5 = 180.
    /// </summary>
    [Fact]
    public void ExtraMoneyRunsABaseAmountThroughTheAttribute()
    {
        Assert.Equal(180f, With(eRoleAttr.eRAExtMoney, 20, 0.5f).GetValExt(eRoleAttr.eRAExtMoney, 100));
    }

    /// <summary>
    /// Attack speed merges its parts, 2000 ms × 1.25 = 2.5s, and shows a lone percent without a
    /// sign. Other attributes list value and percent side by side, with a sign, and leave out a
    /// part that is zero. When both are zero, +0 remains. Rates are fractions, so 0.05 is shown as
    /// 5%.
    /// </summary>
    [Theory]
    [InlineData(eRoleAttr.eRAAttackSpeedMS, 0f, 0.2f, "20%")]
    [InlineData(eRoleAttr.eRAAttackSpeedMS, 2000f, 0.25f, "2.5s")]
    [InlineData(eRoleAttr.eRAAttackSpeedMS, 1500f, 0f, "1.5s")]
    [InlineData(eRoleAttr.eRADuntRate, 0.05f, 0.1f, "+5%  +10%")]
    [InlineData(eRoleAttr.eRADuntRate, 0.05f, 0f, "+5%")]
    [InlineData(eRoleAttr.eRADefenseVal, 12f, 0.1f, "+12  +10%")]
    [InlineData(eRoleAttr.eRADefenseVal, -3f, 0f, "-3")]
    [InlineData(eRoleAttr.eRADefenseVal, 0f, -0.2f, "-20%")]
    [InlineData(eRoleAttr.eRAHpVal, 12.5f, 0.1235f, "+12.5  +12.35%")]
    [InlineData(eRoleAttr.eRAHitRatePercent, 0f, 0f, "+0")]
    public void DescriptionsShowValuesAndPercents(eRoleAttr type, float val, float percent, string expected)
    {
        Assert.Equal(expected, With(type, val, percent).GetDesc(type, false, false));
    }

    [Fact]
    public void DescriptionPrefixesComeFromTheTextsOrTheChineseDefaults()
    {
        using var scope = new DataTestScope();
        // The trailing space in each text is what separates the prefix from the number, so it must
        // survive loading.
        scope.Tables["@gametext"] = "id\r\n1016,Defence ,防御力 ,防禦力 ,Защита \r\n";
        var mgr = scope.Install();
        var attr = With(eRoleAttr.eRADefenseVal, 12);

        Assert.Equal("防御力 +12", attr.GetDesc(eRoleAttr.eRADefenseVal, true, false));
        // Installing the manager is not enough; the prefix changes only once the texts are loaded.
        Assert.True(mgr.LoadGameText());
        Assert.Equal("Defence +12", attr.GetDesc(eRoleAttr.eRADefenseVal, true, false));
        // The last argument asks for the prefix alone, without the number.
        Assert.Equal("Defence ", attr.GetDesc(eRoleAttr.eRADefenseVal, true, true));
        Assert.Equal("UNDEFINE", attr.GetDesc(eRoleAttr.eRAMax, true, true));
        Assert.Equal(string.Empty, attr.GetDesc(eRoleAttr.eRAMax, false, false));
        // The table holds only row 1016, so attack speed still uses its built-in prefix after
        // loading.
        Assert.Equal("速度 1.5s", With(eRoleAttr.eRAAttackSpeedMS, 1500).GetDesc(eRoleAttr.eRAAttackSpeedMS, true, false));
    }

    /// <summary>
    /// The base and the added minimum are tested separately, not as a sum: 999.9 + 5 stays
    /// unwrapped although it passes 1000, while 5 with an added 1000 is wrapped.
    /// </summary>
    [Fact]
    public void AttackRangeIsWrappedWhenItsMinimumReaches1000()
    {
        DataManager.SetInstance(null);
        var big = With(eRoleAttr.eRAAttackMinVal, 1000);
        big._arrAttrVal[(int)eRoleAttr.eRAAttackMaxVal] = 1200;
        var small = With(eRoleAttr.eRAAttackMinVal, 999.9f);
        small._arrAttrVal[(int)eRoleAttr.eRAAttackMaxVal] = 1200;
        var ext = With(eRoleAttr.eRAAttackMinVal, 5);
        ext._arrAttrVal[(int)eRoleAttr.eRAAttackMaxVal] = 8;

        Assert.Equal("<size=20>攻击力 1000-1200</size>", big.GetBaseAttackDesc(true, false, null));
        Assert.Equal("攻击力 999.9-1200", small.GetBaseAttackDesc(true, false, null));
        Assert.Equal("999.9<color=#f6cb04>+5</color>-1200<color=#f6cb04>+8</color>", small.GetBaseAttackDesc(false, false, ext));
        Assert.Equal("<size=20>5<color=#f6cb04>+1000</color>-8<color=#f6cb04>+1200</color></size>", ext.GetBaseAttackDesc(false, false, big));
        Assert.Equal("攻击力 ", small.GetBaseAttackDesc(true, true, null));
    }
}
