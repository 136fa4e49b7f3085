namespace Delve.Game.Tests;

public class ShippedRecordTablesTests
{
    [Fact]
    public void EveryTableLoadsThroughItsLoaderWithoutAFailedLine()
    {
        using var scope = new DataTestScope("English", shippedContent: true);
        var mgr = LoadAll(scope);

        Assert.DoesNotContain(scope.Errors, e => e.Contains("failed!", StringComparison.Ordinal));
        Assert.NotEmpty(mgr._arrItemData);
        Assert.NotEmpty(mgr._arrStatusData);
        Assert.NotEmpty(mgr._arrSkillData);
        Assert.NotEmpty(mgr._arrMonsterData);
        Assert.NotEmpty(mgr._arrDropTableData);
        Assert.NotEmpty(mgr._arrDropTableGroupData);
        Assert.NotEmpty(mgr._arrAchievementData);
        Assert.NotEmpty(mgr._arrTaskData);
        Assert.NotEmpty(mgr._arrRandomAttrData);
        Assert.NotEmpty(mgr._arrStrengthenData);
        Assert.Equal(4, mgr._arrMineData.Count);
        Assert.NotEmpty(mgr._arrRecipeData);
        Assert.NotEmpty(mgr._arrShopData);
        Assert.NotEmpty(mgr._arrRuledData);
        Assert.NotEmpty(mgr._arrPVPReward);
        Assert.NotEmpty(mgr._arrSlotData);
        Assert.NotEmpty(mgr._arrGiftBoxData);
        Assert.NotEmpty(mgr._arrTowerPveData);
        Assert.NotEmpty(mgr._arrPetData);
        Assert.Equal(11, mgr._arrWingData.Count);
        Assert.All(Enumerable.Range(1, mgr.GetGameConfig()._maxPlayerLevel - 1), lev => Assert.NotEqual(0u, mgr.GetUpgradeNeedExp((uint)lev)));
        Assert.All(Enumerable.Range(1, CommonDefine._maxProduceLevel - 1), lev => Assert.True(mgr.GetProduceUpgradeNeedExp(mgr._arrProduceExp[lev - 1], true) > 0));
    }

    internal static DataManager LoadAll(DataTestScope scope)
    {
        var mgr = scope.Install();
        while (!mgr.IsLoadingFinish())
        {
            mgr.UpdateLoading();
        }

        return mgr;
    }
}
