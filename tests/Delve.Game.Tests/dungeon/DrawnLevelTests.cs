using System.Numerics;
using Xunit.Abstractions;

namespace Delve.Game.Tests;

/// <summary>
/// On the shipped levels the world view draws what the map holds (<see cref="DrawnMap"/>): after
/// loading, after every block the hero uses (real fights played to their end, chests, pots, pools,
/// runes, doors, switches), after a follow stone and while invisibility comes and goes.
/// </summary>
public sealed class DrawnLevelTests
{
    private readonly ITestOutputHelper _output;

    public DrawnLevelTests(ITestOutputHelper output) => _output = output;

    public static TheoryData<uint> Levels => new() { 1, 2, 3, 4, 5 };

    /// <summary>
    /// Level L is played on layouts L, L + 5, L + 10, so the five levels cover all twelve. The hero
    /// drinks the shadow tonic on entering each level's first layout, and on the first layout of
    /// level 1 uses a follow stone beside the plain monster at (39, 40), whose area shares (40, 40)
    /// with the boss at (41, 40).
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryRedFloorLeadsIntoADrawnMonsterEveryCellBesideOneIsRedAndEveryBareFloorCanBeWalked(uint level)
    {
        using var game = new GameScope(shippedContent: true);
        game.LoadConfiguration();
        game.LogInAtHome();
        var app = game.App;
        var hero = app.GetPlayer()!;
        var data = DataManager.Instance!;
        data.SetLearnFlag(uint.MaxValue);
        hero.AddEnergy(10);
        hero.AddExp(2_000_000);
        hero.CalaculatePlayerAttr();
        app.GetRandom().Reseed((int)level);

        var findings = new Dictionary<string, string>();
        int fights = 0, used = 0;
        for (uint scene = level; scene <= data.GetGameConfig()._maxSceneType; scene += 5)
        {
            hero._uEnterLevelTimes = scene - 1;
            app.EnterGame(level, true);
            game.RunUntil(app.IsLoadingFinish, 30, "level " + level + " to load");
            var map = app.GetGameMap()!;
            var wnd = (uiGame)game.Ui.GetGameWnd()!;
            var view = wnd.Node.FindDeep("WorldView")!.GetComponent<DungeonWorldView>()!;
            void Check(string after)
            {
                view.Refresh();
                foreach (var finding in DrawnMap.Findings(map, view.Level, !hero.IsInvisible()))
                {
                    findings.TryAdd(finding, $"layout {scene}, after {after}");
                }
            }

            Check("loading");
            if (level == 1 && scene == 1)
            {
                var stoned = map.GetGameMapBlock(39, 40)!;
                Assert.True(stoned.GetMonsterAmount() > 0 && map.GetGameMapBlock(41, 40)!.GetMonsterAmount() > 0, "monsters at (39, 40) and (41, 40)");
                hero.TransportTo(GameMap.GetBlockPosition(38, 39));
                RunFixture.UseFromBar(wnd, hero, DangerAreaTests.FollowStone);
                Assert.Equal(0, stoned.GetMonsterAmount());
                Check("a follow stone");
                for (int frame = 0; frame < 75; frame++)
                {
                    game.Runtime.RunFrame(1f / 30f);
                }

                Check("the stoned monster's model has gone");
            }

            if (scene == level)
            {
                RunFixture.UseFromBar(wnd, hero, InvisibilityTests.ShadowTonic);
                Assert.True(hero.IsInvisible());
                Check("drinking the shadow tonic");
            }

            var explorer = new LevelExplorer(app, map, hero, data.LoadMapSceneCfg(scene)!)
            {
                Fight = () =>
                {
                    fights++;
                    game.RunUntil(() => !app.IsFightStatus() || hero.GetHp() == 0, 30 * 120, "a fight on level " + level + ", layout " + scene + " to end");
                    Assert.True(hero.GetHp() > 0, "the hero wins every fight");
                    hero.AddHp(hero.GetMaxHp());
                },
                Acted = cell =>
                {
                    used++;
                    Check("using the block at " + cell + (hero.IsInvisible() ? ", invisible" : string.Empty));
                },
            };
            explorer.Explore();
            _output.WriteLine($"layout {scene}: {fights} fights, {used} blocks used so far, {explorer.Reached.Count} cells reached");
            Assert.False(hero.IsInvisible(), "the tonic has worn off");
            app.LeaveGame(false);
        }

        _output.WriteLine($"level {level}: {fights} fights, {used} blocks used, {findings.Count} findings");
        Assert.True(findings.Count == 0, "level " + level + ":\n" + string.Join("\n", findings.Take(30).Select(f => f.Value + ": " + f.Key)));
    }
}
