using Delve.Platform;

namespace Delve.Game.Tests;

public class HeroReadoutTests
{
    private static RunFixture Run() => HudRun.Enter();

    private static string Text(UiLabel? label) => label!.text;

    [Fact]
    public void HitPointsAndManaShowTheirValueAndShareAfterDamageAndManaUse()
    {
        using var run = Run();
        var hero = run.Hero;
        var wnd = run.Wnd;
        int maxHp = hero.GetMaxHp();
        int maxMp = hero.GetMaxMp();
        Assert.True(maxHp >= 4 && maxMp >= 2);

        hero.AddHp(-(maxHp / 4));
        hero.AddMp(-(maxMp / 2));
        wnd.UpdateUIInfo();

        Assert.Equal(hero.GetHp().ToString(), Text(wnd._SelfHpTxt));
        Assert.Equal((float)hero.GetHp() / maxHp, wnd._SelfHpBar!.fillAmount, 4);
        Assert.Equal(hero.GetMp().ToString(), Text(wnd._SelfMpTxt));
        Assert.Equal((float)hero.GetMp() / maxMp, wnd._SelfMpBar!.fillAmount, 4);
        Assert.Equal(hero.GetName(), Text(wnd._SelfNameTxt));
        Assert.Equal(hero.GetLevel().ToString(), Text(wnd._SelfLevelTxt));
        Assert.Equal(hero.GetEnergy() + "/" + DataManager.Instance!.GetGameConfig()._uEnergyMax, Text(wnd._txtEngery));
        Assert.Equal(GameApplication.GetKMBTxt(hero.GetMoney()), Text(wnd._txtCoin));
        Assert.Equal("Floor " + run.App.GetCurrentMapLevel(), Text(wnd._txtCurrentFloor));
        Assert.False(wnd._imgLowHP!.ActiveSelf);
    }

    [Fact]
    public void LowHitPointsTurnTheWarningOnAndZeroMaximumGivesAnEmptyBar()
    {
        using var run = Run();
        var hero = run.Hero;
        var wnd = run.Wnd;
        hero.AddHp(-(hero.GetMaxHp() * 9 / 10));
        wnd.UpdateUIInfo();
        Assert.True(wnd._imgLowHP!.ActiveSelf);

        hero.AddHp(hero.GetMaxHp());
        wnd.UpdateUIInfo();
        Assert.False(wnd._imgLowHP.ActiveSelf);
        Assert.Equal(0f, uiGameFightStage.Share(5f, 0f));
    }

    [Fact]
    public void ExperienceShowsItsShareOfTheNextLevelAndAnEmptyFillAtTheLevelCap()
    {
        using var run = Run();
        var hero = run.Hero;
        var wnd = run.Wnd;
        wnd.UpdateUIInfo();
        uint need = hero.GetNeedExp();
        Assert.Equal(hero.GetExp() + "/" + need, Text(wnd._SelfExpTxt));
        Assert.Equal((float)hero.GetExp() / need, wnd._SelfExpBar!.fillAmount, 4);

        hero._uLevel = (uint)DataManager.Instance!.GetGameConfig()._maxPlayerLevel;
        hero.AddExp(5000);
        wnd.UpdateUIInfo();
        Assert.True(hero.GetExp() > 0);
        Assert.Equal(0f, wnd._SelfExpBar.fillAmount);
    }

    [Theory]
    [InlineData(35u, 40u, true)]
    [InlineData(34u, 40u, false)]
    [InlineData(3u, 5u, true)]
    public void TheBagTurnsRedFromFiveSlotsShortOfFull(uint fill, uint size, bool red) =>
        Assert.Equal(red, uiGame.BagNearlyFull(fill, size));

    [Fact]
    public void TheBagReadOutShowsFilledOverOpenedSlots()
    {
        using var run = Run();
        run.Wnd.UpdateUIInfo();
        var hero = run.Hero;
        Assert.Equal(hero.GetItemPackage().GetFillItemSlotAmount(true, true) + "/" + hero.GetPackageSize(), Text(run.Wnd._txtPackageCap));
    }
}
