/*
 * Checks the run log from the stored results on the hero to the cells and details on the home
 * screen. Run builds a result by the same kind of calls that record a run's gains, Home logs a
 * hero in on shipped content, and Log finds the window there. The hero stores results oldest first
 * while the window lists them newest first, so cell i shows stored entry n - 1 - i. The window has
 * to be shown after the results are added, since the tests read its cells right after Show.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class RunLogTests
{
    /// <summary>
    /// The date is a free text that the cells show as it is, so the tests use it as a label to tell
    /// runs apart.
    /// </summary>
    private static GameResult Run(string date, int exp, int level, int gold, params uint[] items)
    {
        var result = new GameResult();
        result.SetDate(date);
        result.OnAddExp(exp);
        result.OnAddLevel(level);
        result.OnAddGold(gold);
        foreach (uint id in items)
        {
            var item = new Item();
            item.Create(id);
            result.OnAddItem(item);
        }

        return result;
    }

    /// <summary>
    /// The window belongs to the home window, so this works only once Home has logged the hero in.
    /// </summary>
    private static uiLog Log(GameScope game) => game.Ui.GetHomeWnd()!._uiLog!;

    private static string CellText(uiLog log, int i) => log._arrGridCell[i].Find("Button/Text")!.GetComponent<UiLabel>()!.text;

    private static GameScope Home()
    {
        var game = new GameScope(shippedContent: true);
        // The configuration is loaded before the login, because the hero and the home screen draw
        // on its data.
        game.LoadConfiguration();
        game.LogInAtHome();
        return game;
    }

    [Fact]
    public void WithNoRunLoggedEveryCellAndDetailIsHidden()
    {
        using var game = Home();
        game.Ui.HideDialog(eUIGameWndType.eDialogStoryType); // a new hero's story covers the home screen
        var home = game.Ui.GetHomeWnd()!;
        // The tap goes through the screen by node path, so the loading mask has to be gone, as
        // does the story dialog, or it could land on them.
        game.RunUntil(() => !home._uiLoadingMaskWnd!.ActiveSelf, 120, "the home screen's loading mask to go");
        new UiProbe(game.Runtime).Tap("UI/Wnd(0)/RunLogButton");
        var log = Log(game);

        Assert.True(log.IsShow);
        Assert.All(log._arrGridCell, c => Assert.False(c.ActiveSelf));
        Assert.False(log._uiExp!.Node.ActiveSelf);
        Assert.False(log._uiLevel!.Node.ActiveSelf);
        Assert.False(log._uiGold!.Node.ActiveSelf);
        Assert.All(log._arrItemImg, i => Assert.False(i.Node.ActiveSelf));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void CellsListTheRunsNewestFirstAndTheDetailsShowTheChosenRunWithAllDigitsOfGold()
    {
        using var game = Home();
        var hero = game.App.GetPlayer()!;
        hero.AddGameResultLog(Run("oldest", 10, 0, 5));
        hero.AddGameResultLog(Run("middle", 20, 1, 50));
        hero.AddGameResultLog(Run("newest", 300, 2, 1234567));
        var log = Log(game);
        log.Show();

        // Three runs fill three cells, and the fourth proves that unused cells are switched off.
        Assert.Equal(new[] { true, true, true, false }, log._arrGridCell.Take(4).Select(c => c.ActiveSelf));
        Assert.Equal(new[] { "newest", "middle", "oldest" }, Enumerable.Range(0, 3).Select(i => CellText(log, i)));
        // Show picks the newest run by itself, with no click. The long gold figure makes sure no
        // digit is cut or shortened.
        Assert.Equal(("EXP:300", "LV:2", "GOLD:1234567"), (log._uiExp!.text, log._uiLevel!.text, log._uiGold!.text));

        // The argument is the cell's index, not the stored one: cell 2 is the third newest and so
        // the oldest, stored at index 0.
        log.OnClickLog(2);
        Assert.Equal(("EXP:10", "LV:0", "GOLD:5"), (log._uiExp!.text, log._uiLevel!.text, log._uiGold!.text));

        // Cell 3 has no run. The details must be hidden and not go on showing the run chosen
        // before.
        log.OnClickLog(3);
        Assert.False(log._uiExp!.Node.ActiveSelf);
        Assert.False(log._uiGold!.Node.ActiveSelf);
    }

    [Fact]
    public void ARunWithMoreItemsThanPicturesShowsOnlyAsManyAsThereArePictures()
    {
        using var game = Home();
        var hero = game.App.GetPlayer()!;
        // Takes twelve different items from the data that don't stack, so each counts as an item
        // of its own. The check at the end makes sure twelve is more than the number of pictures.
        var ids = DataManager.Instance!._arrItemData.Where(d => d._uOverlayCnt < 2).Take(12).Select(d => d._id).ToArray();
        hero.AddGameResultLog(Run("many", 1, 0, 1, ids));
        var log = Log(game);
        log.Show();

        // The limit belongs to the window alone: the stored run keeps all twelve items.
        Assert.Equal(12, hero.GetGameResultLog(0)!.GetItemAmount());
        Assert.All(log._arrItemImg, i => Assert.True(i.Node.ActiveSelf));
        Assert.True(log._arrItemImg.Length < 12);
    }

    [Fact]
    public void EachReturnToTownIsListedWithTheLevelsItGainedAndADeathOrADuelIsNot()
    {
        using var game = Home();
        var app = game.App;
        game.Ui.HideDialog(eUIGameWndType.eDialogStoryType);
        void Return(uint levelUps)
        {
            app.EnterGame(1, true);
            var hero = app.GetPlayer()!;
            for (uint i = 0; i < levelUps; i++)
            {
                // The needed experience is read again on each pass, so every pass adds what the
                // level then reached asks for and gains one level.
                hero.AddExp((int)hero.GetNeedExp());
            }

            game.Ui.ShowDialog(eUIGameWndType.eDialogLevelCompleteType);
            game.Ui.GetLevelCompleteWnd()!.ReturnCity();
        }

        Return(2);
        var pvp = app.GetGamePvp()!;
        // A duel is fought and won between the two returns. Had it been logged, there would be a
        // third cell.
        pvp.StartPve(DataManager.Instance!.GetMonsterData(1001)!, false);
        game.Runtime.Step(3, 1f / 30f);
        pvp.OnPvpFightingFinish(true);

        Return(0);
        app.EnterGame(1, true);
        app.GetPlayer()!.AddExp((int)app.GetPlayer()!.GetNeedExp());
        // Leaves without going through ReturnCity. The level gained just before would put "LV:1"
        // on top if this run were listed, but cell 0 has to read "LV:0" from the second return.
        app.LeaveGame(true); // died and declined the revival

        var log = Log(game);
        log.Show();
        Assert.Equal(new[] { true, true, false }, log._arrGridCell.Take(3).Select(c => c.ActiveSelf));
        Assert.Equal("LV:0", log._uiLevel!.text);
        log.OnClickLog(1);
        Assert.Equal("LV:2", log._uiLevel.text);
    }

    [Fact]
    public void TheLogKeepsTheLastTenRunsAndIsSavedWithTheHero()
    {
        using var game = Home();
        var hero = game.App.GetPlayer()!;
        // Eleven runs go into ten places, so "run 0" drops out and stored index 0 becomes "run 1".
        for (int i = 0; i < 11; i++)
        {
            hero.AddGameResultLog(Run("run " + i, i, 0, i));
        }

        Assert.Equal(CommonDefine._maxGameResultLogAmount, hero.GetGameResultLogAmount());
        Assert.Equal("run 1", hero.GetGameResultLog(0)!.GetDate());

        var copy = new Player();
        // A fresh player is filled from the packed data, so the ten runs and their order can only
        // have come through the JSON.
        Assert.True(copy.UnpackFromJsonData(hero.PackToJsonData(false), false));
        Assert.Equal(10, copy.GetGameResultLogAmount());
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "run " + i), Enumerable.Range(0, 10).Select(i => copy.GetGameResultLog(i)!.GetDate()));
    }
}
