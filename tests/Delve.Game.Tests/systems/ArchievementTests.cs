/*
 * Covers how Archievement records reports, decides which step can be claimed, pays the hero and
 * saves itself. OnValAdd sums and OnValChange keeps a best value, which for the arena rank is the
 * lowest. OnFinishArchievement then moves one step on per call against the thresholds in the data
 * row. Tests that claim need a logged-in hero to pay, while those on bare counting or saving run
 * on a lone object.
 */
namespace Delve.Game.Tests;

public class ArchievementTests
{
    private const eAchievementType Arena = eAchievementType.eATArenaRank;

    [Fact]
    public void ArenaReportsOf508020LeaveTwentyAndAllowInARowTheClaimsWhoseThresholdsAreAtLeastTwenty()
    {
        using var scope = TaskTests.LoggedIn(out var hero);
        var arch = new Archievement(); // claims pay the logged-in hero
        var row = scope.Data.GetAchievementDataByType((uint)Arena)!;
        uint achvGem = hero._uAchvGem;
        Assert.Equal(0.5f, arch.GetCurrentPercent(Arena)); // no rank yet
        Assert.False(arch.CanFinishArchievement(Arena));
        // A smaller rank is better: 80 does not replace 50, but 20 does.
        foreach (int rank in new[] { 50, 80, 20 })
        {
            arch.OnValChange(Arena, rank);
        }

        Assert.Equal(20u, arch.GetCurrentValue(Arena));
        Assert.Equal(0f, arch.GetCurrentPercent(Arena));
        int gems = hero.GetGem();
        // A step is claimable while the rank is at or below its threshold. Thresholds of 100, 50,
        // 20, 10 and 5 would give three claims. The count works as a run of steps because the
        // thresholds of 20 or more come first in the row.
        uint claimable = (uint)row._arrData1.Count(t => t >= 20);
        uint paid = 0;
        for (uint s = 0; s < claimable; s++)
        {
            Assert.True(arch.CanFinishArchievement(Arena));
            Assert.Equal(row._arrGemReward[s], arch.GetCurrentReward(Arena));
            arch.OnFinishArchievement(Arena);
            paid += row._arrGemReward[s];
        }

        Assert.False(arch.CanFinishArchievement(Arena));
        // A claim that is not allowed must change nothing: step, value and gems are compared after
        // it.
        arch.OnFinishArchievement(Arena);
        Assert.Equal((claimable, 20u), (arch.GetArchievementStep(Arena), arch.GetCurrentValue(Arena)));
        Assert.Equal((gems + (int)paid, achvGem + paid), (hero.GetGem(), hero._uAchvGem));
        // Only the arena kind has moved in this new object, so the total of finished steps equals
        // its own.
        Assert.Equal(claimable, arch.GetFinishStep());

        arch.OnValChange(Arena, 0); // a report of 0 is no rank again
        Assert.Equal(0u, arch._arrVal[(int)Arena]);
    }

    [Theory]
    [InlineData(20u, 30u, true)]
    [InlineData(31u, 30u, false)]
    [InlineData(30u, 30u, true)]
    [InlineData(0u, 30u, false)]
    public void AnArenaRankIsClaimableAtOrBelowTheThreshold(uint rank, uint threshold, bool claimable)
    {
        using var scope = new CombatScope();
        scope.Data.GetAchievementDataByType((uint)Arena)!._arrData1[0] = threshold;
        var arch = new Archievement();
        // Set directly, so that the comparison is tested apart from the way reports are stored.
        arch._arrVal[(int)Arena] = rank;
        Assert.Equal(claimable, arch.CanFinishArchievement(Arena));
    }

    [Fact]
    public void AValuePastSeveralThresholdsClaimsOneStepEachAndAfterTheFifthShowsTheFifthThreshold()
    {
        using var scope = TaskTests.LoggedIn(out var hero);
        var type = eAchievementType.eATExploreTimes;
        var row = scope.Data.GetAchievementDataByType((uint)type)!;
        var arch = new Archievement();
        uint achvGem = hero._uAchvGem;
        // Seven above the fifth threshold, so all five steps are ready from the start.
        uint past = row._arrData1[4] + 7;
        arch.OnValAdd(type, (int)past);
        Assert.Equal((float)past / row._arrData1[0], arch.GetCurrentPercent(type));
        Assert.True(arch.GetCurrentPercent(type) > 1f);
        // Counts kinds and not steps: five claims are waiting, yet the answer is 1.
        Assert.Equal(1u, arch.GetCanFinishArchievementAmount());

        for (int s = 0; s < CommonDefine._maxAchievementLevel; s++)
        {
            Assert.Equal(row._arrData1[s], arch.GetCurrentTargetValue(type));
            arch.OnFinishArchievement(type);
        }

        Assert.True(arch.isArchievementGone(type));
        // Once the last step is claimed, the shown value stops at the fifth threshold and the
        // reward is 0, while the stored value below stays 7 higher.
        Assert.Equal((row._arrData1[4], row._arrData1[4], 0u), (arch.GetCurrentValue(type), arch.GetCurrentTargetValue(type), arch.GetCurrentReward(type)));
        Assert.Equal(1f, arch.GetCurrentPercent(type));
        Assert.Equal(achvGem + (uint)row._arrGemReward.Sum(g => (long)g), hero._uAchvGem);
        Assert.Equal(past, arch._arrVal[(int)type]);
        arch.OnValAdd(type, 1); // reports go on, claims do not
        Assert.False(arch.CanFinishArchievement(type));
        // 44 kinds with 5 steps each make 220, whatever has been claimed.
        Assert.Equal(220u, arch.GetTotalStep());
    }

    [Fact]
    public void AddsWrapIn32BitsAndChangesKeepTheHighest()
    {
        var arch = new Archievement();
        var kind = eAchievementType.eATMineIron;
        // Minus one becomes 4294967295 as a uint; adding 2 then wraps round to 1.
        arch.OnValAdd(kind, -1);
        Assert.Equal(uint.MaxValue, arch._arrVal[(int)kind]);
        arch.OnValAdd(kind, 2);
        Assert.Equal(1u, arch._arrVal[(int)kind]);

        var level = eAchievementType.eATPlayerLevel;
        arch.OnValChange(level, 15);
        arch.OnValChange(level, 12);
        // Cast to uint, -3 would be 4294967293 and beat 15, so a negative report has to be turned
        // down before any such comparison.
        arch.OnValChange(level, -3);
        Assert.Equal(15u, arch._arrVal[(int)level]);
        arch._arrVal[(int)level] = 3_000_000_000; // beyond the signed range: no report is higher
        arch.OnValChange(level, int.MaxValue);
        Assert.Equal(3_000_000_000u, arch._arrVal[(int)level]);
    }

    [Fact]
    public void AKindWithoutARowReadsZeroAndCannotBeClaimed()
    {
        using var scope = TaskTests.LoggedIn(out _);
        var type = eAchievementType.eATLoginDays;
        // Removes the kind's row from the loaded data, so the 1000 reported below has no threshold
        // to be measured against.
        scope.Data._arrAchievementData.RemoveAll(r => r._type == (uint)type);
        var arch = new Archievement();
        arch.OnValAdd(type, 1000);
        Assert.Equal((0u, 0u, 0u, 0f, false), (arch.GetCurrentValue(type), arch.GetCurrentTargetValue(type), arch.GetCurrentReward(type),
            arch.GetCurrentPercent(type), arch.CanFinishArchievement(type)));
        arch.OnFinishArchievement(type);
        Assert.Equal(0u, arch.GetArchievementStep(type));
    }

    [Fact]
    public void TheRecordRoundTripsAndACountOfZeroOrPastTheKindsReadsSafely()
    {
        var arch = new Archievement();
        for (int i = 0; i < Archievement.KindCount; i++)
        {
            // The remainder is taken before the sum and is 3, so the values run 3, 1003, 2003 and
            // so on: none is zero and no two match, which would expose a lost or swapped entry.
            // Steps cycle from 0 to 5.
            arch._arrVal[i] = (uint)(i * 1000) + 4_000_000_000u % 7;
            arch._arrStep[i] = (uint)(i % 6);
        }

        // The largest uint shows that the saved form does not squeeze values into the signed
        // range.
        arch._arrVal[5] = uint.MaxValue;
        string text = Pack(arch);
        Assert.Contains("\"arch_cnt\":44", text);
        var back = Unpack(text);
        Assert.Equal(arch._arrVal, back._arrVal);
        Assert.Equal(arch._arrStep, back._arrStep);

        Assert.All(Unpack("{\"arch_cnt\":0}")._arrVal, v => Assert.Equal(0u, v));
        Assert.All(Unpack("{\"arch_cnt\":-4}")._arrStep, v => Assert.Equal(0u, v));
        // Cuts the closing brace to append one more entry. Indexes end at 43, so _arch44 is past
        // the last kind, and the count of 46 also promises an entry that is absent; the 44 known
        // values must still load unchanged.
        var longer = text.Replace("\"arch_cnt\":44", "\"arch_cnt\":46", StringComparison.Ordinal)[..^1]
            + ",\"_arch44\":{\"arch_val\":9,\"arch_step\":9}}";
        Assert.Equal(arch._arrVal, Unpack(longer)._arrVal);
    }

    private static string Pack(Archievement arch) => SavedForm.Pack(arch.PackJsonData);

    private static Archievement Unpack(string text) => SavedForm.Unpack<Archievement>(text, (r, data) => r.UnpackFromJsonData(data));
}
