using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>The monster book: paging through the monster table and the practice duel.</summary>
public sealed class uiMonsterBookTests : IDisposable
{
    private readonly GameScope _game;
    private readonly List<string> _messages = new();

    public uiMonsterBookTests()
    {
        _game = new GameScope(shippedContent: true);
        _game.Runtime.Log.Subscribe(e => _messages.Add(e.Text));
        _game.LoadConfiguration();
        _game.App.OnLoginSuccess(0);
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
        Assert.True(count > 1);
        Open();
        Assert.Same(Row(0), Book.GetMonster()!.GetMonsterData());
        Assert.NotNull(Book.PreviewStage.Figure);

        Book.PreMonster();
        Assert.Equal(0u, Book.GetCurrentMonsterIdx());
        Assert.Same(Row(0), Book.GetMonster()!.GetMonsterData());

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
    public void ThePracticeDuelFightsTheMonsterShownGrantsNothingAndReopensTheBookOnIt(bool win)
    {
        var hero = _game.App.GetPlayer()!;
        Open();
        Book.NextMonster();
        Book.NextMonster();
        uint idx = Book.GetCurrentMonsterIdx();
        int gems = hero.GetGem();
        _game.Runtime.Data.Delete(DataManager.UserDataFileName);

        Book.GotoPVE();
        Assert.False(Book.IsShow);
        Assert.Null(Book.GetMonster());
        Assert.True(Ui.GetGameWnd()!.IsShow);
        var pvp = _game.App.GetGamePvp()!;
        Frames(3);
        var target = Assert.IsType<Monster>(pvp.GetPVPTarget());
        Assert.Same(Row(idx), target.GetMonsterData());

        pvp.OnPvpFightingFinish(win);
        Assert.True(Ui.GetHomeWnd()!.IsShow);
        Assert.True(Book.IsShow);
        Assert.Equal(idx, Book.GetCurrentMonsterIdx());
        Assert.Same(Row(idx), Book.GetMonster()!.GetMonsterData());
        Assert.Equal(gems, hero.GetGem());
        Assert.False(_game.Runtime.Data.Exists(DataManager.UserDataFileName));
    }

    [Fact]
    public void ATapOnTheCloseButtonAtTheTopRightClosesTheBookAndPutsItsFigureAway()
    {
        bool maskBefore = Ui.IsDialogMaskShown;
        Open();
        Frames(30);
        var close = Book.Node.FindChild("Button (Close)")!;
        var box = _game.Runtime.Ui.GetBox(close);
        var canvas = _game.Runtime.Ui.CanvasBox;
        Assert.True(box.X > canvas.Width / 2 && box.Bottom < canvas.Height / 4, $"the close button lies at the top right, not at {box}");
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
        Data._arrMonsterData.Clear();
        Open();
        Assert.Null(Book.GetMonster());
        Assert.Contains("LOSE MONSTER DATA", _messages);

        Book.NextMonster();
        Book.PreMonster();
        Book.GotoPVE();
        Assert.Equal(0u, Book.GetCurrentMonsterIdx());
        Assert.True(Book.IsShow);
        Assert.Null(_game.App.GetGamePvp()!.GetPVPTarget());
    }
}
