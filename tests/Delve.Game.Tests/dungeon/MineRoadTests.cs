/*
 * Loads the shipped levels and looks for the blocks that guard a mine. One test counts the guards
 * on the layouts of five levels; the other plays level 5 from entry to the mine screen in town.
 * That run alternates between walking along a route and waiting for fights to end, until the hero
 * holds the mine. Guards finds the target blocks for both tests and needs a map whose blocks are
 * already registered.
 */
using Xunit.Abstractions;

namespace Delve.Game.Tests;

/// <summary>The road to a mine on the shipped levels: a mine level's guard beaten in the dungeon, then the town's mine opens.</summary>
public sealed class MineRoadTests
{
    /// <summary>
    /// Reseeds the app's random numbers, so that the level and its fights come out the same on each
    /// run.
    /// </summary>
    private const int Seed = 20260505;
    private readonly ITestOutputHelper _output;

    public MineRoadTests(ITestOutputHelper output) => _output = output;

    /// <summary>The mine guards on a loaded level.</summary>
    private static List<GameMapBlock> Guards(GameMap map)
    {
        var guards = new List<GameMapBlock>();
        for (int x = 0; x < 50; x++)
        {
            for (int y = 0; y < 50; y++)
            {
                // Comparing with true also passes over a block that has no info, since the result
                // is then null.
                if (map.GetGameMapBlock(x, y) is { } block && block.GetMapBlockInfo()?.IsMineBlock() == true)
                {
                    guards.Add(block);
                }
            }
        }

        return guards;
    }

    /// <summary>
    /// The expected count comes from the mine type in the loaded settings and not from the level
    /// number: 1 guard when there is a mine, 0 when the type is eMineTypeMax.
    /// </summary>
    [Fact]
    public void EveryShippedLayoutOfAMineLevelHasOneGuardAndALevelWithoutAMineNone()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        scope.App.OnLoginSuccess(0);
        int layouts = DataManager.Instance!.GetGameConfig()._maxSceneType;
        foreach (uint level in new uint[] { 4, 5, 15, 25, 35 })
        {
            for (uint scene = 1; scene <= layouts; scene++)
            {
                var map = new GameMap();
                scope.App.SetGameMap(map);
                map.StartLoading(level, scene, 0);
                // Loading takes six steps. The bound keeps a load that does not finish from
                // hanging the test.
                for (int step = 0; step < 6 && !map.IsLoadingFinish(); step++)
                {
                    map.UpdateLoading();
                }

                bool mineLevel = map._mapConfig!._mineType != eMineType.eMineTypeMax;
                Assert.True(Guards(map).Count == (mineLevel ? 1 : 0), $"level {level}, layout {scene}: {Guards(map).Count} mine guards");
                map.Destory();
            }
        }
    }

    [Theory]
    [InlineData(3u)] // a layout that had no guard's place
    [InlineData(5u)] // the layout of level 5 on a straight road down
    public void AHeroWhoBeatsLevelFivesGuardOwnsTheGoldMineAndTheTownsMineOpensItsScreen(uint scene)
    {
        using var scope = new PromptScope();
        var game = scope.Game;
        var app = game.App;
        var hero = scope.Hero;
        var hints = new List<string>();
        game.Runtime.Log.Subscribe(e =>
        {
            if (e.Text.StartsWith("Hint: ", StringComparison.Ordinal))
            {
                hints.Add(e.Text["Hint: ".Length..]);
            }
        });
        hero.AddEnergy(10);
        hero.AddExp(200000);
        hero.CalaculatePlayerAttr();
        // EnterGame is given the level but no layout, so the layout is chosen through the count of
        // entries: 2 leads to layout 3, and 4 to layout 5.
        hero._uEnterLevelTimes = scene - 1;
        app.GetRandom().Reseed(Seed);
        Assert.Equal(0u, hero.GetMineFieldTotal());

        app.EnterGame(5, true);
        game.RunUntil(app.IsLoadingFinish, 30, "level 5 to load");
        var map = app.GetGameMap()!;
        var guard = Assert.Single(Guards(map)).GetMapBlockInfo()!;
        var at = new System.Numerics.Vector2(guard._xBlock, guard._yBlock);
        // Each turn either waits out a running fight or walks one stretch towards the guard. The
        // cap of 200 ends a run that makes no progress, and the ownership check after the loop
        // then fails.
        for (int taps = 0; taps < 200 && !hero.HasMineLevel(5); taps++)
        {
            if (app.GetCurrentFightingBlock() != null)
            {
                game.RunUntil(() => !app.IsFightStatus() || hero.GetHp() == 0, 30 * 600, "the fight to end");
                Assert.True(hero.GetHp() > 0, "the hero wins every fight");
                continue;
            }

            // Worked out anew each turn from the cell the hero stands on, because a walk can be
            // cut short by a fight.
            var route = DungeonRunTests.Route(map, GameMap.GetBlockIndex(hero.GetPosition()), at);
            Assert.True(route.Count > 0, $"no route to the mine guard at {at}");
            // Tries the farthest cell within the path limit first and steps back until a target is
            // accepted. For a route of 3 cells within the limit it tries route[2], route[1] and
            // route[0]. A queued path, movement or a fight counts as accepted.
            for (int k = Math.Min(route.Count, Player.MaxPathBlocks); k >= 1; k--)
            {
                hero.SetMoveTarget(GameMap.GetBlockPosition(route[k - 1]), true);
                if (hero._arrNextPathsList.Count > 0 || hero.IsMoving() || app.IsFightStatus() || k == 1)
                {
                    break;
                }
            }

            // Standing still is not enough, since cells may still be queued; a fight also ends the
            // wait, and the next turn handles it.
            game.RunUntil(() => (!hero.IsMoving() && hero._arrNextPathsList.Count == 0) || app.IsFightStatus(), 30 * 60, "the walk to end");
        }

        Assert.True(hero.HasMineLevel(5), "the guard's level is the gold mine's field");
        Assert.Equal(1u, hero.GetMine((int)eMineType.eMineGold)!.GetMineFieldAmount());
        var data = DataManager.Instance!;
        Assert.Contains(data.GetGameText(1125, data.GetLanguageCode(), "你获得了一座金矿!"), hints);

        scope.Ui.GetLevelCompleteWnd()!.ReturnCity();
        Assert.False(app.IsInGame());
        Assert.True(scope.Ui.GetHomeWnd()!.IsShow, "the town");
        // Closes the dialogs left open after the return to town before the mine character is
        // touched. The inner check skips the calls once nothing is shown.
        foreach (eUIGameWndType slot in Enum.GetValues<eUIGameWndType>())
        {
            if (scope.Ui.IsDailogShow())
            {
                scope.Ui.HideDialog(slot);
            }
        }

        TownFixture.Carousel(scope).OnTouchNpc("npc_mine");
        Assert.True(TownFixture.Shown(scope, eUIGameWndType.eDialogMineType), "the mine screen");
        var gold = scope.Ui.GetMineWnd()!._arrMineWnd[(int)eMineType.eMineGold];
        Assert.True(gold.Find(uiMine.UnlockNode)!.ActiveSelf, "the gold mine's panel is open");
        _output.WriteLine($"mine road: layout {scene}, guard at {at}, hints {string.Join(" | ", hints)}");
    }
}
