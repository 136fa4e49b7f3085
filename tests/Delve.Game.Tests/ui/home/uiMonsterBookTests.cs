/*
 * Tests the monster book on the shipped monster table: paging, closing, and the practice duel that
 * starts from the monster shown. The constructor logs a player in and builds a bare dungeon scene,
 * and each test then opens the book through the UI manager and drives it by its methods or by a
 * tap. Time passes only when a test runs frames. The duel test compares the hero before and after
 * a whole fight, for a win and a loss, to show that practice changes nothing lasting.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>The monster book: paging through the monster table and the practice duel.</summary>
public sealed class uiMonsterBookTests : IDisposable
{
    private readonly GameScope _game;
    /// <summary>
    /// Holds each log text from the moment of subscribing, which comes before the configuration is
    /// loaded, so messages of loading and login are in it too.
    /// </summary>
    private readonly List<string> _messages = new();

    public uiMonsterBookTests()
    {
        _game = new GameScope(shippedContent: true);
        _game.Runtime.Log.Subscribe(e => _messages.Add(e.Text));
        _game.LoadConfiguration();
        _game.App.OnLoginSuccess(0);
        // The duel runs in a dungeon scene, which is made by hand here with the child nodes named
        // by GamePvp and GameMap. They have to exist before a test calls GotoPVE.
        var dungeon = _game.Runtime.Scene.CreateNode(GameMap.DungeonSceneName);
        foreach (var name in new[] { GamePvp.CameraTargetName, GameMap.MapNodeName, GameMap.FightSceneNodeName, GamePvp.PvpSceneName })
        {
            dungeon.AddChild(name);
        }
    }

    public void Dispose() => _game.Dispose();

    private uiManager Ui => _game.Ui;

    private uiMonsterBook Book => Ui.GetMonsterBookWnd()!;

    private static DataManager Data => DataManager.Instance!;

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            // A frame is a thirtieth of a second, so Frames(30) plays one second of game time.
            _game.Runtime.RunFrame(1f / 30f);
        }
    }

    private MonsterData Row(uint idx) => Data.GetMonsterDataByIdx((int)idx)!;

    private void Open()
    {
        Ui.ShowDialog(eUIGameWndType.eDialogMonsterBook);
        Frames(1);
    }

    [Fact]
    public void PagingStopsAtBothEndsAndShowsEachRowsFigure()
    {
        int count = Data.GetMonsterDataAmount();
        // With a single row the first page would also be the last, and the paging below would
        // prove nothing.
        Assert.True(count > 1);
        Open();
        Assert.Same(Row(0), Book.GetMonster()!.GetMonsterData());
        Assert.NotNull(Book.PreviewStage.Figure);

        // Going back from row 0 has to stay at 0; an unsigned index that simply counted down would
        // wrap to a huge number.
        Book.PreMonster();
        Assert.Equal(0u, Book.GetCurrentMonsterIdx());
        Assert.Same(Row(0), Book.GetMonster()!.GetMonsterData());

        // Starting from row 0, count - 1 steps reach the last row: with 5 rows, four steps end at
        // index 4.
        for (int i = 1; i < count; i++)
        {
            Book.NextMonster();
        }

        uint last = (uint)count - 1;
        Assert.Equal(last, Book.GetCurrentMonsterIdx());
        Book.NextMonster();
        Assert.Equal(last, Book.GetCurrentMonsterIdx());
        Assert.Same(Row(last), Book.GetMonster()!.GetMonsterData());

        // Closing removes the figure; reopening shows the monster last shown.
        Ui.HideDialog(eUIGameWndType.eDialogMonsterBook);
        Assert.Null(Book.GetMonster());
        Assert.Null(Book.PreviewStage.Figure);
        Open();
        Assert.Same(Row(last), Book.GetMonster()!.GetMonsterData());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePracticeDuelFoughtToItsEndGrantsNothingSavesNothingAndReopensTheBookOnTheMonsterShown(bool win)
    {
        var hero = _game.App.GetPlayer()!;
        Open();
        Book.NextMonster();
        Book.NextMonster();
        // The index is read back rather than taken as 2, since paging stops at the end of a
        // shorter table.
        uint idx = Book.GetCurrentMonsterIdx();

        // The row's kill pays experience and money always and, here, an item always.
        var table = Data.GetDropTableData(Row(idx)._idDropTable)!;
        // Guards the test's worth: if this kill paid no money or experience, unchanged totals at
        // the end would show nothing.
        Assert.True(table._moneyMin > 0 && Row(idx)._uKillExpMin > 0);
        table._arrDropConData[0] = 100;
        string record = Record(hero);
        int money = hero.GetMoney();
        uint exp = hero.GetExp();
        int gems = hero.GetGem();
        // With the save file gone before the duel, its absence at the end proves that no save was
        // written in between.
        _game.Runtime.Data.Delete(DataManager.UserDataFileName);

        Book.GotoPVE();
        Assert.False(Book.IsShow);
        Assert.Null(Book.GetMonster());
        var game = Ui.GetGameWnd()!;
        Assert.True(game.IsShow);
        var pvp = _game.App.GetGamePvp()!;
        Frames(3);
        // The opponent must be a real Monster made from the very row the book showed, not merely
        // one with equal values.
        var target = Assert.IsType<Monster>(pvp.GetPVPTarget());
        Assert.Same(Row(idx), target.GetMonsterData());

        // The hero gets an attack target once the countdown is over. Changing hit points before
        // that would not test a fight that has begun.
        _game.RunUntil(() => hero.GetAttackTarget() != null, 200, "the fight to start after the countdown");
        if (win)
        {
            // Adding 1 - hp leaves exactly 1 hit point: at 80 the change is -79. The kill is left
            // to the hero's blow, so the normal way of winning is run.
            target.AddHp(1 - target.GetHp()); // the hero's next blow kills
        }
        else
        {
            // Takes away all hit points at once, so the hero loses.
            hero.AddHp(-hero.GetHp());
        }

        _game.RunUntil(() => Book.IsShow, 30 * 30, "the duel to end and the book to open again");
        Assert.Equal(win, pvp.IsWin());
        Assert.True(Ui.GetHomeWnd()!.IsShow);
        Assert.Equal(idx, Book.GetCurrentMonsterIdx());
        Assert.Same(Row(idx), Book.GetMonster()!.GetMonsterData());
        Assert.Equal(money, hero.GetMoney());
        Assert.Equal(exp, hero.GetExp());
        Assert.Equal(gems, hero.GetGem());
        // Compares the whole saved form of the hero, which also catches changes to items, tasks or
        // other fields not named in the checks above.
        Assert.Equal(record, Record(hero));
        Assert.False(_game.Runtime.Data.Exists(DataManager.UserDataFileName));

        // Nothing on the screen claims a gain: no coins, no reward pop, no new item to equip.
        Assert.Equal(0, game.CoinEffects);
        Assert.Empty(game.NewItems);
        Assert.Empty(Ui.GetScreenTxtNode()!.GetComponentsInChildren<uiFightValueEffect>(includeInactive: true));
        Assert.Null(Ui.GetNotify()!.GetCurrentShowItem());
        Assert.Equal(0, Ui.GetNotify()!.GetNewItemAmount());
    }

    /// <summary>The hero's saved record, less the hit points and mana every duel fills and spends and the time played.</summary>
    private static string Record(Player hero)
    {
        // Works on the parsed text of the record, so the removals do not touch the hero.
        var record = System.Text.Json.Nodes.JsonNode.Parse(hero.PackToJsonData(false))!.AsObject();
        record.Remove("_nHp");
        record.Remove("_nMp");
        record.Remove("_fGameTime");
        return record.ToJsonString();
    }

    [Fact]
    public void ATapOnTheCloseButtonAtTheTopRightClosesTheBookAndPutsItsFigureAway()
    {
        // The mask's state is noted before opening, because closing has to restore that state,
        // whichever it was.
        bool maskBefore = Ui.IsDialogMaskShown;
        Open();
        Frames(30);
        var close = Book.Node.FindChild("Button (Close)")!;
        var box = _game.Runtime.Ui.GetBox(close);
        var canvas = _game.Runtime.Ui.CanvasBox;
        // Y grows downwards in these boxes, so a bottom edge above a quarter of the canvas height
        // means the button lies near the top.
        Assert.True(box.X > canvas.Width / 2 && box.Bottom < canvas.Height / 4, $"the close button lies at the top right, not at {box}");
        // The hit test at the button's centre shows that no other node covers it and takes the
        // tap.
        Assert.Same(close, _game.Runtime.Ui.HitTest(box.Center));

        new UiProbe(_game.Runtime).Tap(close);
        Assert.False(Book.IsShow);
        Assert.Null(Book.GetMonster());
        Assert.Null(Book.PreviewStage.Figure);
        Assert.Equal(maskBefore, Ui.IsDialogMaskShown);
    }

    [Fact]
    public void AnEmptyMonsterTableShowsNothingAndTheButtonsDoNothing()
    {
        // The table is emptied before the book opens, so the first lookup already finds no row and
        // logs the message checked below.
        Data._arrMonsterData.Clear();
        Open();
        Assert.Null(Book.GetMonster());
        Assert.Contains("LOSE MONSTER DATA", _messages);

        Book.NextMonster();
        Book.PreMonster();
        // Without a monster the duel must not start: the book stays open and the fight has no
        // target.
        Book.GotoPVE();
        Assert.Equal(0u, Book.GetCurrentMonsterIdx());
        Assert.True(Book.IsShow);
        Assert.Null(_game.App.GetGamePvp()!.GetPVPTarget());
    }
}
