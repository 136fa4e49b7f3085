/*
 * Checks how DungeonWorldView turns the running game into the two grid worlds its UiView shows:
 * Level for the dungeon and Arena for fights and duels. Tests load the shipped content or build a
 * short strip of floor, change the game, then run a frame or call Refresh before they read a
 * world, because a world holds what the last refresh wrote. Cells are stored row after row, and
 * the Ground and Top layers hold indices into the Sprites list. Actors are tied to scene nodes and
 * are listed in the world being shown: entering a fight empties the level's list and leaving it
 * empties the arena's.
 */
using Delve.Platform;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

public class DungeonWorldViewTests
{
    /// <summary>A new hero (with a following pet of that id when given) in shipped level 1, loaded.</summary>
    internal static GameScope ShippedLevel1(uint pet = 0)
    {
        // The order counts: the configuration is loaded before the login, and the player is used
        // after it. The caller disposes the returned game.
        var game = new GameScope(shippedContent: true);
        game.LoadConfiguration();
        game.App.OnLoginSuccess(0);
        var app = game.App;
        app.GetPlayer()!.AddEnergy(10);
        // Pet 0 means none. A pet is given before EnterGame, so it is already following when the
        // level is built.
        if (pet != 0)
        {
            app.GetPlayer()!.OnGetPet(pet);
        }

        app.EnterGame(1, true);
        game.RunUntil(app.IsLoadingFinish, 30, "level 1 to load");
        return game;
    }

    [Fact]
    public void OnlyABlockThatMovesTheHeroIsDrawnAsAPortalATeleportsLandingPadIsNot()
    {
        using var game = ShippedLevel1();
        var wnd = Assert.IsType<uiGame>(game.Ui.GetGameWnd());
        var world = wnd.Node.FindDeep("WorldView")!.GetComponent<DungeonWorldView>()!.Level;
        var map = game.App.GetGameMap()!;
        var seen = new HashSet<string>();
        // Turns a cell number back into a block: the remainder by the width is x and the quotient
        // is y, the reverse of y * Width + x.
        for (int k = 0; k < world.Width * world.Height; k++)
        {
            // A cell without a block or block info counts as eBFTypeNone, so a portal drawn on an
            // empty cell would fail the check below as well.
            var func = map.GetGameMapBlock(k % world.Width, k / world.Width)?.GetMapBlockInfo()?._funcType ?? eBlockFuncType.eBFTypeNone;
            string top = world.Sprites[world.Top[k]];
            bool moves = func is eBlockFuncType.eBFTypeTransformPort or eBlockFuncType.eBFTypeTransportNearEnter
                or (>= eBlockFuncType.eBFTypeTransport0 and <= eBlockFuncType.eBFTypeTransport9);
            if (top.StartsWith("portal/", StringComparison.Ordinal))
            {
                Assert.True(moves, $"block {k} ({func}) is drawn as {top} but moves nobody");
            }

            if (func is >= eBlockFuncType.eBFTypeTransport0 and <= eBlockFuncType.eBFTypeTransport9)
            {
                // The set keeps different sprites only, so the final comparison shows that the
                // gates share one picture and the landing pads another.
                seen.Add("gate " + top);
            }
            else if (func is >= eBlockFuncType.eBFTypeTransTargetPoint0 and <= eBlockFuncType.eBFTypeTransTargetPoint19)
            {
                seen.Add("pad " + top);
            }
        }

        // Two entries, no more and no fewer: this also fails if the level had no gate or no pad,
        // in which case the loop would have proved nothing.
        Assert.Equal(new[] { "gate portal/gate", "pad " + DungeonWorldView.ArrivalPad }, seen.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ShippedLevel1FillsTheWorldWithItsBlocksFogAndTheHeroWhereTheHerosNodeIs()
    {
        using var game = ShippedLevel1();
        var app = game.App;
        var hero = app.GetPlayer()!;
        game.Runtime.RunFrame(1f / 30f);

        var wnd = Assert.IsType<uiGame>(game.Ui.GetGameWnd());
        var binding = wnd.Node.FindDeep("WorldView")!.GetComponent<DungeonWorldView>()!;
        var view = binding.Node.GetComponent<UiView>()!;
        // The view holds the very object that the binding fills, so a refresh reaches the screen
        // without handing over a new world.
        Assert.Same(binding.Level, view.state);
        Assert.Equal(DungeonWorldView.LevelWorld, view.world);

        var world = binding.Level;
        // A block's first index runs across the width, so Row is the world's width and Col its
        // height.
        Assert.Equal(GameMap.Row, world.Width);
        Assert.Equal(GameMap.Col, world.Height);
        var map = app.GetGameMap()!;
        int spawnCell = 0;
        var spawn = GameMap.GetBlockIndex(map.GetPlayerSpawnPoint());
        spawnCell = ((int)spawn.Y * world.Width) + (int)spawn.X;
        Assert.Matches("^(floor|danger)/", world.Sprites[world.Ground[spawnCell]]); // the spawn may lie beside a monster
        // Fog is 0 on an uncovered cell and 1 on a covered one. The spawn has to be open while
        // other cells, checked below, are still hidden.
        Assert.Equal(0, world.Fog[spawnCell]);
        var tops = world.Top.Select(t => world.Sprites[t]).ToHashSet();
        Assert.Contains(tops, t => t.StartsWith("wall/", StringComparison.Ordinal));
        Assert.Contains("portal/exit", tops);
        Assert.Contains(world.Fog, f => f == 1);

        var actor = Assert.Single(world.Actors, a => a.Sprite.StartsWith("hero/", StringComparison.Ordinal));
        // The actor refers to the hero's own node, so it is drawn where that node stands and
        // follows it when it moves.
        Assert.Same(hero.GetTransform(), actor.Node);
        Assert.Equal(hero.GetPosition(), actor.DrawnPosition);
        // HitPoints is a share of the full bar, so 1 stands for an unhurt hero.
        Assert.Equal(1f, actor.HitPoints);
        Assert.Contains(world.Actors, a => a.Sprite.StartsWith("monster/", StringComparison.Ordinal));

        // The world also has to appear in the probe's snapshot, under the name dungeon with its
        // ground layer first.
        var snapshot = new UiProbe(game.Runtime).Snapshot();
        Assert.Contains("\"w\":{\"dungeon\":{\"g\":", snapshot, StringComparison.Ordinal);

        // A fight in the shipped arena: the hero on its spawn point, the arena's grid under everyone in it.
        var monsterBlock = Enumerable.Range(0, GameMap.Row * GameMap.Col).Select(k => map.GetGameMapBlock(k % GameMap.Row, k / GameMap.Row))
            .First(b => b?.GetMapBlockInfo() is { } info && info.IsMonsterBlock() && !info.IsClear())!;
        app.EnterFighting(monsterBlock);
        // Refreshed by hand instead of running a frame, so nobody has moved yet and the hero is
        // still exactly on the spawn point.
        binding.Refresh();
        Assert.Equal(app.GetFightScenePoint(GameApplication.FightSpawnPointName)!.Position, hero.GetPosition());
        var arena = binding.Arena;
        Assert.Contains(arena.Actors, a => a.Node == hero.GetTransform());
        Assert.True(monsterBlock.GetMonsterAmount() > 0, "the fight has monsters");
        Assert.Equal(monsterBlock.GetMonsterAmount(), arena.Actors.Count(a => a.Sprite.StartsWith("monster/", StringComparison.Ordinal)));
        foreach (var fighter in arena.Actors)
        {
            // The distance from the grid's origin, divided by the cell size and rounded, gives the
            // nearest cell; with a size of 2, an offset of 3.9 is 1.95 and so cell 2. X and Z span
            // the ground, Y is height.
            var cell = (fighter.DrawnPosition - arena.Origin) / arena.CellSize;
            Assert.True(arena.Contains((int)MathF.Round(cell.X), (int)MathF.Round(cell.Z)), fighter.Sprite + " stands on the arena's grid");
        }

        Assert.Empty(game.Errors);
    }

    [Fact]
    public void AFightShowsTheArenaWithTheHeroAndTheBlocksMonstersWithTheirBarsAndLeavingItShowsTheLevelWithoutThem()
    {
        using var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1)), (11, 12, Cell(1, 80, 0))));
        var binding = run.Wnd.Node.FindDeep("WorldView")!.GetComponent<DungeonWorldView>()!;
        var view = binding.Node.GetComponent<UiView>()!;
        binding.Refresh();
        // A monster block is drawn at its function object, or at the block's own node when it has
        // none.
        var monsterCell = run.Block(11, 12).GetFuncObject() ?? run.Block(11, 12).GetBlockNode();
        var row = DataManager.Instance!.GetMonsterData(run.Block(11, 12)._idMonster);
        Assert.Contains(binding.Level.Actors, a => a.Node == monsterCell && a.Sprite == DungeonWorldView.MonsterSprite(row, eBlockFuncType.eBFTypeMonsterNormal));

        run.App.EnterFighting(run.Block(11, 12));
        binding.Refresh();
        Assert.Equal(DungeonWorldView.ArenaWorld, view.world);
        Assert.Same(binding.Arena, view.state);
        // The grid reaches ArenaRadius cells to both sides of a middle cell, so a radius of 3
        // would make it 7 wide.
        Assert.Equal((2 * DungeonWorldView.ArenaRadius) + 1, binding.Arena.Width);
        Assert.DoesNotContain(binding.Arena.Fog, f => f != 0);
        var arena = binding.Arena.Actors;
        Assert.Contains(arena, a => a.Node == run.Hero.GetTransform() && a.Animation == "fight");
        var monsters = arena.Where(a => a.Sprite.StartsWith("monster/", StringComparison.Ordinal)).ToList();
        Assert.Equal(run.Block(11, 12).GetMonsterAmount(), monsters.Count);
        Assert.All(monsters, m => Assert.Equal(-1f, m.HitPoints)); // the fight stage draws their bars
        // The level's list has to be empty during the fight; otherwise the hero would be listed in
        // both worlds.
        Assert.Empty(binding.Level.Actors);

        run.App.LeaveFighting(true);
        binding.Refresh();
        Assert.Equal(DungeonWorldView.LevelWorld, view.world);
        Assert.Empty(binding.Arena.Actors);
        Assert.Contains(binding.Level.Actors, a => a.Node == run.Hero.GetTransform());
        // Leaving with true clears the block, so its monster must not come back when the level is
        // shown again.
        Assert.DoesNotContain(binding.Level.Actors, a => a.Sprite.StartsWith("monster/", StringComparison.Ordinal));
    }

    [Fact]
    public void ABlocksDipSinksItsCellInTheWorldAsItsNodeSinksAndLevelsItWhenDone()
    {
        using var game = ShippedLevel1();
        var app = game.App;
        var binding = game.Ui.GetGameWnd()!.Node.FindDeep("WorldView")!.GetComponent<DungeonWorldView>()!;
        var map = app.GetGameMap()!;
        var spawn = GameMap.GetBlockIndex(map.GetPlayerSpawnPoint());
        var info = map._arrMapBlocks[(int)spawn.X, (int)spawn.Y]!.GetMapBlockInfo()!;
        int cell = ((int)spawn.Y * binding.Level.Width) + (int)spawn.X;
        // One second passes first, so that movement from loading has ended and the level starts
        // out flat.
        game.Runtime.Step(30, 1f / 30f);
        Assert.All(binding.Level.Lift, l => Assert.Equal(0f, l));

        info.EnterFallEffect();
        float deepest = 0f;
        // Two seconds have to cover the whole dip, down and up again, because the level is
        // expected to be flat after the loop.
        for (int i = 0; i < 60; i++)
        {
            game.Runtime.RunFrame(1f / 30f);
            // The cell's lift has to match the height of the block's node in each frame, not just
            // at the start and the end.
            Assert.Equal(info.Node.LocalPosition.Y, binding.Level.Lift[cell], 4);
            deepest = MathF.Min(deepest, binding.Level.Lift[cell]);
        }

        // Depth is negative, so the lowest lift is found with Min. Frames sample the movement and
        // can miss its exact bottom, so two decimals have to do.
        Assert.Equal(BlockFallAndBackAnim.Depth, deepest, 2);
        Assert.All(binding.Level.Lift, l => Assert.Equal(0f, l));
    }

    [Fact]
    public void APathShownForATapMarksItsBlocksInTheGridAndTheMarksGoWhenThePathIsCleared()
    {
        using var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1))));
        var binding = run.Wnd.Node.FindDeep("WorldView")!.GetComponent<DungeonWorldView>()!;
        run.Tap(10, 8, markers: true);
        binding.Refresh();
        var world = binding.Level;
        int Mark(int i, int j) => world.Marker[(j * world.Width) + i];
        // The hero stands on (10, 5), which gets no mark; the marks cover the blocks it will step
        // on, 6 to 8, the target included.
        Assert.All(new[] { 6, 7, 8 }, j => Assert.Equal(DungeonWorldView.MarkerPath, Mark(10, j)));
        Assert.Equal(3, world.Marker.Count(m => m != 0));

        run.Map.ClearAllPathEffect();
        binding.Refresh();
        // The world variable was taken before the second refresh. The binding rewrites the same
        // object, so the old reference shows the cleared marks.
        Assert.DoesNotContain(world.Marker, m => m != 0);
    }

    [Fact]
    public void TheLevelIsDrawnThroughTheStartedFollowCameraAndATapAtABlocksDrawnPointRaysOntoThatBlock()
    {
        using var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1))));
        var binding = run.Wnd.Node.FindDeep("WorldView")!.GetComponent<DungeonWorldView>()!;
        // A few frames let the follow camera start, since the projection can be compared only once
        // the camera has a view.
        for (int i = 0; i < 3; i++)
        {
            run.Scope.Game.Runtime.RunFrame(1f / 30f);
        }

        var camera = run.App.GetGameCamera()!;
        Assert.True(camera.HasView);
        var drawn = binding.Level.Projection;
        Assert.Equal(camera.GetView(), drawn);
        Assert.Equal(camera.GetControler()!.Position, drawn.LookAt);
        // The eye stands camera.height above the point it looks at, which is the camera
        // controller's position.
        Assert.Equal(camera.height, drawn.Eye.Y - drawn.LookAt.Y, 3);
        Assert.Equal(45f, drawn.FieldOfView);

        var touch = run.Wnd.Node.GetComponentInChildren<uiTouch>(includeInactive: true)!;
        var block = GameMap.GetBlockPosition(10, 7);
        Assert.True(touch.TryScreenRay(drawn.WorldToScreen(block), out var origin, out var direction));
        // Follows the ray down to the plane y = 0: an origin 10 high with a direction of -0.5 in y
        // needs 20 steps of the direction. The ray must not be level, or this would divide by
        // zero.
        var ground = origin + (direction * (-origin.Y / direction.Y));
        Assert.Equal(new System.Numerics.Vector2(10, 7), GameMap.GetBlockIndex(ground));
        // The window's own conversion has to agree with the view's projection, or bars and texts
        // placed with it would drift away from the drawn figures.
        var screen = uiGame.WorldToScreen(block);
        Assert.Equal(drawn.WorldToScreen(block), new System.Numerics.Vector2(screen.X, screen.Y));
    }

    [Fact]
    public void InTheShippedArenaThePetStandsOnItsPointAndEachMonstersBarAndFloatingTextStandOverItWhereTheViewDrawsIt()
    {
        using var game = ShippedLevel1(pet: 1000000);
        var app = game.App;
        var map = app.GetGameMap()!;
        var block = Enumerable.Range(0, GameMap.Row * GameMap.Col).Select(k => map.GetGameMapBlock(k % GameMap.Row, k / GameMap.Row))
            .First(b => b?.GetMapBlockInfo() is { } info && info.IsMonsterBlock() && !info.IsClear())!;
        app.EnterFighting(block);
        // One second of frames lets the fight begin and the figures take their places before
        // anything is measured.
        for (int i = 0; i < 30; i++)
        {
            game.Runtime.RunFrame(1f / 30f);
        }

        var wnd = Assert.IsType<uiGame>(game.Ui.GetGameWnd());
        var arena = wnd.Node.FindDeep("WorldView")!.GetComponent<DungeonWorldView>()!.Arena;
        var drawn = arena.Projection;
        var stage = wnd.GetFightStage()!;
        var pet = app.GetPlayer()!.GetCurrentFollowPet()!._objModel!;
        // The pet's model hangs under its own spawn point, which in turn is a child of the fight
        // scene, so its place comes from the arena and no longer from the level.
        Assert.Equal("SpawnPoint(Pet)", pet.Parent!.Name);
        Assert.Same(app.GetGameMap()!._fightScene, pet.Parent.Parent);
        var petActor = Assert.Single(arena.Actors, a => a.Node == pet);
        var petCell = (petActor.DrawnPosition - arena.Origin) / arena.CellSize;
        Assert.True(arena.Contains((int)MathF.Round(petCell.X), (int)MathF.Round(petCell.Z)), "the pet stands on the arena's grid");
        var canvas = game.Runtime.Ui.CanvasBox;
        game.Runtime.Ui.Layout();
        Assert.True(block.GetMonsterAmount() > 0);

        // The text's own point, through the view: how the pop layer moves it off the bars is its stack's own test.
        uiPopStack.Of(wnd._txtScreenTxtNode)!._fLineStep = 0f;
        for (int i = 0; i < block.GetMonsterAmount(); i++)
        {
            var monster = block.GetMonsterByIdx(i)!;
            var actor = Assert.Single(arena.Actors, a => a.Node == monster.GetMonsterObj());
            var feet = drawn.WorldToScreen(actor.DrawnPosition);
            var bar = game.Runtime.Ui.GetBox(stage._arrMonsterHPBar[i].Node);
            // The bar belongs at the top of the monster's collider, but no higher than
            // MaxBarHeight, so a very tall monster has its bar at that limit.
            var head = drawn.WorldToScreen(actor.DrawnPosition + new System.Numerics.Vector3(0f, Math.Min(monster.GetColliderBoxY(), uiGameFightStage.MaxBarHeight), 0f));
            Assert.True(canvas.Contains(feet), $"monster {i} is drawn on the canvas at {feet}");
            // The bar is centred on the head point and its lower edge rests on it, each within
            // half a unit of the canvas.
            Assert.Equal(head.X, bar.X + (bar.Width / 2), 0.5);
            Assert.Equal(head.Y, bar.Y + bar.Height, 0.5);
            // Screen y grows downwards, so a smaller value is higher up.
            Assert.True(bar.Y + bar.Height < feet.Y, $"monster {i}'s bar stands above its feet");

            var text = monster.AddHeadPopText(monster.GetMonsterObj(), "-12", System.Numerics.Vector4.One, new System.Numerics.Vector3(0f, 2f, 0f), 2, string.Empty)!;
            // No frame runs between adding the text and measuring it, so the layout is brought up
            // to date by hand.
            game.Runtime.Ui.Layout();
            var box = game.Runtime.Ui.GetBox(text);
            var over = drawn.WorldToScreen(actor.DrawnPosition + new System.Numerics.Vector3(0f, 2f, 0f));
            Assert.Equal(over.X, box.X + (box.Width / 2), 1.0);
            // Just the x of the text is compared closely. In height it is enough that its middle
            // is above the feet.
            Assert.True(box.Y + (box.Height / 2) < feet.Y, $"monster {i}'s floating text stands above its feet");
        }

        Assert.Empty(game.Errors);
    }
    [Fact]
    public void EachMonsterModelHasAFigureOfItsOwnMarkedForAnEliteOrABoss()
    {
        using var game = new GameScope(shippedContent: true);
        game.LoadConfiguration();
        var data = DataManager.Instance!;
        var rows = Enumerable.Range(0, data.GetMonsterDataAmount()).Select(i => data.GetMonsterDataByIdx(i)!).ToList();
        var plain = rows.Select(r => DungeonWorldView.MonsterSprite(r, eBlockFuncType.eBFTypeMonsterNormal)).ToList();
        // There must be as many different sprites as different prefabs; two models falling on one
        // name would make the second count smaller.
        Assert.Equal(rows.Select(r => r._prefab).Distinct().Count(), plain.Distinct().Count());
        Assert.All(plain, s => Assert.Matches("^monster/m[0-9]+(-elite|-boss)?$", s));

        var m1 = data.GetMonsterData(1001)!;
        Assert.Equal("monster/m001", DungeonWorldView.MonsterSprite(m1, eBlockFuncType.eBFTypeMonsterNormal));
        Assert.Equal("monster/m001-elite", DungeonWorldView.MonsterSprite(m1, eBlockFuncType.eBFTypeMonsterElite));
        Assert.Equal("monster/m001-boss", DungeonWorldView.MonsterSprite(m1, eBlockFuncType.eBFTypeMonsterBoss));
        // The kind of the block adds the ending to the model's name, and a normal block adds none.
        Assert.Equal("monster/m001-key", DungeonWorldView.MonsterSprite(m1, eBlockFuncType.eBFTypeMonsterKey));
        // A model can also bring its rank from its own row: 1006 is drawn as an elite and 1009 as
        // a boss although the block is a normal one.
        Assert.Equal("monster/m006-elite", DungeonWorldView.MonsterSprite(data.GetMonsterData(1006), eBlockFuncType.eBFTypeMonsterNormal));
        Assert.Equal("monster/m009-boss", DungeonWorldView.MonsterSprite(data.GetMonsterData(1009), eBlockFuncType.eBFTypeMonsterNormal));

        // A row without a model to name draws as its kind.
        Assert.Equal("monster/boss", DungeonWorldView.MonsterSprite(null, eBlockFuncType.eBFTypeMonsterBoss));
        // The key comes from the last part of the path. An empty part or one that starts with a
        // digit gives no key, and otherwise letters become lower case and the hyphen is dropped
        // while the underscore stays.
        Assert.Equal(string.Empty, DungeonWorldView.ModelKey("prefabs/characters/monster/"));
        Assert.Equal(string.Empty, DungeonWorldView.ModelKey("prefabs/7up"));
        Assert.Equal("m_big2", DungeonWorldView.ModelKey("prefabs/M_Big-2"));
    }

    /// <summary>The shipped game at home with the in-dungeon window shown, as a duel begins from the book or the arena.</summary>
    private static GameScope AtHomeForADuel()
    {
        var game = new GameScope(shippedContent: true);
        game.LoadConfiguration();
        game.App.OnLoginSuccess(0);
        game.Runtime.RunFrame(1f / 30f);
        // No level is entered here, so the in-dungeon window, which contains the world view, has
        // to be shown by hand.
        game.Ui.ShowWnd(eUIGameWndType.eUIGameType);
        return game;
    }

    private static DungeonWorldView Binding(GameScope game) =>
        game.Ui.GetGameWnd()!.Node.FindDeep("WorldView")!.GetComponent<DungeonWorldView>()!;

    [Fact]
    public void APracticeDuelDrawsTheArenaWithTheMonstersOwnFigureAtItsSpawnPointWhichTakesHitsAndFalls()
    {
        using var game = AtHomeForADuel();
        var app = game.App;
        var pvp = app.GetGamePvp()!;
        var row = DataManager.Instance!.GetMonsterData(1002)!;
        pvp.StartPve(row, false);
        // Loading is spread over frames, so the opponent and the arena are looked at only after it
        // has finished.
        game.RunUntil(pvp.IsLoadingFinish, 10, "the practice duel to load");
        game.Runtime.RunFrame(1f / 30f);

        var binding = Binding(game);
        var view = binding.Node.GetComponent<UiView>()!;
        Assert.Equal(DungeonWorldView.ArenaWorld, view.world);
        Assert.Same(binding.Arena, view.state);
        var arena = binding.Arena;
        Assert.True(arena.Width > 0, "the arena's ground is laid");
        Assert.Contains(arena.Ground, g => arena.Sprites[g].StartsWith("floor/", StringComparison.Ordinal));

        var monster = Assert.IsType<Monster>(pvp.GetPVPTarget());
        var actor = Assert.Single(arena.Actors, a => a.Node == monster.GetTransform());
        Assert.Equal(DungeonWorldView.MonsterSprite(row, eBlockFuncType.eBFTypeMonsterNormal), actor.Sprite);
        // The duel's scene has a named point for the opponent, and the figure has to be drawn
        // exactly there before anyone moves.
        Assert.Equal(pvp.GetFightScenePoint(GamePvp.OpponentSpawnPoint)!.Position, actor.DrawnPosition);
        Assert.Contains(arena.Actors, a => a.Node == app.GetPlayer()!.GetTransform());
        foreach (var fighter in arena.Actors)
        {
            var cell = (fighter.DrawnPosition - arena.Origin) / arena.CellSize;
            Assert.True(arena.Contains((int)MathF.Round(cell.X), (int)MathF.Round(cell.Z)), fighter.Sprite + " stands on the arena's ground");
        }

        // Before the first blow its bar reads full.
        Assert.Equal(monster.GetMaxHp(), monster.GetHp());

        // A negative amount is damage. The actor was taken before the blow, and Refresh updates
        // that same object, so it can be read again without a new search.
        monster.AddHp(-5);
        binding.Refresh();
        Assert.Equal("hit", actor.Animation);

        // It lasts a moment of game time, however many frames that takes.
        game.Runtime.RunFrame(DungeonWorldView.HitSeconds / 2);
        Assert.Equal("hit", actor.Animation);
        // The second half plus 0.02 s brings the total just past HitSeconds, so rounding cannot
        // leave the figure in its hit pose.
        game.Runtime.RunFrame(DungeonWorldView.HitSeconds / 2 + 0.02f);
        Assert.NotEqual("hit", actor.Animation);
        // Taking off exactly the points that remain brings the monster to 0, which must show as
        // dead and no longer as hit.
        monster.AddHp(-monster.GetHp());
        binding.Refresh();
        Assert.Equal("dead", actor.Animation);
    }

    [Fact]
    public void AnArenaDuelDrawsTheStoredPlayerAsAHeroFigureInHisGearWithHisBarOverHim()
    {
        using var game = AtHomeForADuel();
        var app = game.App;
        var pvp = app.GetGamePvp()!;
        var hero = app.GetPlayer()!;
        // The attributes are worked out before the hero is packed, because the entry takes both
        // its stored data and its fight value from him. The rival is thus a copy of the hero in
        // the same gear.
        hero.CalaculatePlayerAttr();
        var entry = new PlayerInfo { _idPlayer = 77, _name = "Rival", _uFace = 3, _keyvalue = 9, _playerdata = hero.PackToJsonData(true), _combat = (uint)hero.GetFightVaule() };
        pvp.StartPvp(entry);
        game.RunUntil(pvp.IsLoadingFinish, 10, "the arena duel to load");
        game.Runtime.RunFrame(1f / 30f);

        var arena = Binding(game).Arena;
        var rival = Assert.IsType<PvpPlayer>(pvp.GetPVPTarget());
        var actor = Assert.Single(arena.Actors, a => a.Node == rival.GetTransform());
        // Hero and rival wear the same gear, so the suffix is what tells their sprites apart.
        // Without it the search for a single hero sprite below would find two.
        Assert.Equal(DungeonWorldView.HeroSprite(rival) + DungeonWorldView.RivalSuffix, actor.Sprite);
        Assert.Equal(1f, actor.HitPoints);
        Assert.Equal(pvp.GetFightScenePoint(GamePvp.OpponentSpawnPoint)!.Position, actor.DrawnPosition);
        Assert.Single(arena.Actors, a => a.Sprite == DungeonWorldView.HeroSprite(hero));

        // Takes off half of the full points, so the bar should read about 0.5; the range below
        // leaves room for rounding.
        rival.AddHp(-rival.GetMaxHp() / 2);
        game.Runtime.RunFrame(1f / 30f);
        Assert.Equal("hit", actor.Animation);
        Assert.InRange(actor.HitPoints, 0.3f, 0.7f);
        rival.AddHp(-rival.GetHp());
        game.Runtime.RunFrame(1f / 30f);
        Assert.Equal("dead", actor.Animation);
    }
}
