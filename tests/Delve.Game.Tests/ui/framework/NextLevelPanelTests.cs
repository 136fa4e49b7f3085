/*
 * Tests the panel shown at a level's portal, where another player's figure guards the way to the
 * next level. A test enters a level with Enter, may add a ranked player with RankPlayer, opens the
 * panel with OpenPanel and then checks labels, the guard's model and the stage that draws it.
 * Opening hides the map and the hero, and closing or entering must bring them back, so several
 * tests hold on to nodes fetched before the change. The others cover the fallback guard used
 * without a ranked record, the recipe floors and the rule that picks a guard by level.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public sealed class NextLevelPanelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own game
    /// and Dispose ends it.
    /// </summary>
    private readonly PromptScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private GameApplication App => _scope.Game.App;

    private Player Hero => _scope.Hero;

    private uiTip Tip => _scope.Tip;

    /// <summary>
    /// Looked up afresh at each use. The panel must exist under the tip window, or the forgiving
    /// operator only moves the failure to the next call.
    /// </summary>
    private SceneNode Panel => Tip.Node.FindChild(uiTip.NextLevelPanel)!;

    /// <summary>
    /// Reads the text in the language current at the time of the call, so expected values follow
    /// whatever language the test has set.
    /// </summary>
    private static string Text(uint id, string def) =>
        DataManager.Instance!.GetGameText(id, DataManager.Instance.GetLanguageCode(), def);

    private string Label(string path) => Panel.Find(path)!.GetComponent<UiLabel>()!.text;

    /// <summary>Enters the level with every guide already taught, so no guide covers the panel.</summary>
    private void Enter(uint level)
    {
        DataManager.Instance!.SetLearnFlag(uint.MaxValue);
        DataManager.Instance.SetLearnFlagEX(uint.MaxValue);
        Hero.AddEnergy(10);
        App.EnterGame(level, true);
        _scope.Game.RunUntil(App.IsLoadingFinish, 60, $"level {level} to load");
    }

    /// <summary>Opens the panel as the portal does and runs past its pop-in and the rank badge's delay.</summary>
    private void OpenPanel()
    {
        _scope.Ui.ShowDialog(eUIGameWndType.eDialogTipsType);
        Tip.ShowNextMapLevWnd();
        // Twenty frames of a thirtieth of a second come to about 0.67 seconds.
        for (int i = 0; i < 20; i++)
        {
            _scope.Runtime.RunFrame(1f / 30f);
        }
    }

    private PlayerInfo RankPlayer(string name, uint rank, string record)
    {
        // The rank goes in _keyvalue, which the badge prints: 3 shows as "3" even though this is
        // the only entry added. _playerdata carries the packed record from which the guard is
        // built.
        var info = new PlayerInfo { _idPlayer = 77, _name = name, _keyvalue = rank, _playerdata = record };
        DataManager.Instance!.AddPVPRankPlayerInfo(info);
        return info;
    }

    [Fact]
    public void TheRankedPlayerOfTheLevelStandsAtTheGateWithItsNameRankAndTalkOverTheHiddenMap()
    {
        Enter(1);
        // The hero's own packed data serves as the ranked player's record, which gives the guard a
        // complete and readable one.
        var record = Hero.PackToJsonData(true);
        RankPlayer("Ann", 3, record);
        // Fetched before the panel opens, so the hidden state is checked on the very node the hero
        // had on the map.
        var heroNode = Hero.GetTransform()!;

        OpenPanel();

        Assert.True(Panel.ActiveSelf);
        Assert.Equal("Ann", Tip.GetPreviewPlayerInfo()!._name);
        Assert.Equal(Text(uiTip.TextGuardPrefix, "勇士:") + "Ann", Label("talk/Text (Name)"));
        Assert.Equal("3", Label("talk/Rank/Text"));
        Assert.True(Panel.Find(uiTip.RankNode)!.ActiveSelf, "the rank badge pops after the panel settles");
        Assert.Equal(Text(uiTip.TextGuardTalk, string.Empty), Label("talk/context"));
        Assert.True(Panel.Find("talk/Button(enter)")!.ActiveSelf);
        Assert.False(Panel.FindChild("news")!.ActiveSelf);

        // The guard's model stands on the camera's target and the panel's view draws it; map and hero are hidden.
        var guard = Tip.GetPreviewPlayer()!;
        Assert.Same(Tip._cameraPlayView!.target, guard.GetModel()!.Parent);
        Assert.Equal("IDLEWEAPON", guard.GetLastAnimName());
        Assert.Same(Tip.PreviewStage.World, Tip._view!.state);
        Assert.NotNull(Tip.PreviewStage.Figure);
        Assert.True(Tip._cameraPlayView.Node.ActiveSelf && Tip._uiLight!.ActiveSelf);
        Assert.False(GameMap.GetMapNode()!.ActiveSelf);
        Assert.False(heroNode.ActiveSelf);
        Assert.Empty(_scope.Game.Errors);
    }

    [Fact]
    public void ClosingThePanelWithoutEnteringBringsBackTheMapAndTheHeroOnTheSameLevel()
    {
        Enter(1);
        var heroNode = Hero.GetTransform()!;
        OpenPanel();
        // Kept from before the close, because GetPreviewPlayer returns null afterwards and the
        // test must still see that this guard lost its model.
        var guard = Tip.GetPreviewPlayer()!;

        // As the back key or a tap on the background does.
        _scope.Ui.HideDialog(eUIGameWndType.eDialogTipsType);

        Assert.False(Tip.IsShow);
        Assert.Null(guard.GetModel());
        Assert.Null(Tip.GetPreviewPlayer());
        Assert.Null(Tip.GetPreviewPlayerInfo());
        Assert.Null(Tip._view!.state);
        Assert.True(GameMap.GetMapNode()!.ActiveSelf);
        Assert.True(heroNode.ActiveSelf);
        Assert.Equal("IDLEFIRE", Hero.GetLastAnimName());
        Assert.False(Tip._cameraPlayView!.Node.ActiveSelf || Tip._uiLight!.ActiveSelf);
        Assert.Equal(1u, App.GetCurrentMapLevel());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutARankedRecordTheNamelessGuardStandsInItsFixedItems(bool entryWithoutRecord)
    {
        Enter(1);
        if (entryWithoutRecord)
        {
            // An entry with an empty record counts as no entry at all: neither Ann's name nor her
            // rank 3 may show, and the fallback's name and rank 1 appear instead.
            RankPlayer("Ann", 3, string.Empty);
        }

        OpenPanel();

        string name = DataManager.Instance!.GetLanguageCode() == 0 ? uiTip.FallbackNameChinese : uiTip.FallbackName;
        Assert.Equal(Text(uiTip.TextGuardPrefix, "勇士:") + name, Label("talk/Text (Name)"));
        Assert.Equal("1", Label("talk/Rank/Text"));
        var equipment = Tip.GetPreviewPlayer()!.GetEquipPackage();
        foreach (var (item, slot) in uiTip.FallbackEquipment)
        {
            Assert.Equal(item, equipment.GetItemBySlot((uint)slot)!._idData);
        }
    }

    [Theory]
    [InlineData(0u, uiTip.FallbackNameChinese, false)]
    [InlineData(1u, uiTip.FallbackName, true)]
    [InlineData(3u, uiTip.FallbackName, true)]
    public void TheFallbackGuardsNameAndTheTalksFitFollowTheLanguage(uint language, string name, bool shrinks)
    {
        Enter(1);
        // The language must be saved before the panel opens, since the name and the label's fit
        // are settled while it is being filled.
        DataManager.Instance!.SaveLanguageCode(language);

        OpenPanel();

        Assert.Equal(name, Tip.GetPreviewPlayerInfo()!._name);
        Assert.Equal(shrinks, Panel.Find("talk/context")!.GetComponent<UiLabel>()!.bestFit);
    }

    [Fact]
    public void TheFallbackGuardsItemsGiveTheHeroNoTaskCredit()
    {
        Enter(1);
        var task = Hero.GetTask();
        task._listCurrentTask.Add(new TaskData { _id = 9001, _line = 90, _type = (uint)eTaskType.eTTGetItem, _data1 = 101006, _tagData = 5 });
        // Progress is kept in a list beside the tasks, so the new task needs its own entry,
        // starting at 0.
        task._listCurrentTaskData.Add(0);

        // The panel is opened twice with a close between, so that credit given by a rebuilt guard
        // would show up too.
        OpenPanel();
        _scope.Ui.HideDialog(eUIGameWndType.eDialogTipsType);
        OpenPanel();

        Assert.Equal(0u, task.GetCurrentTaskDataByID(9001));

        // The same item in the hero's own bag is a gain.
        Hero.GetItemPackage().CreateNewItem(101006, -1);
        // The counter-check: the task does count this item when the hero gains it, so the zero
        // above is not just the sign of a dead task.
        Assert.Equal(1u, task.GetCurrentTaskDataByID(9001));
    }

    [Fact]
    public void OnARecipeFloorTheNewsTeachesTheRecipeAndItsEnterControlTakesTheHeroFrom19To20()
    {
        Enter(19);
        Assert.False(Hero.HasRecipe(0));
        var files = _scope.Runtime.Data;
        // With the save file removed, finding it again after the panel opens proves that learning
        // the recipe wrote it.
        files.Delete(DataManager.UserDataFileName);

        OpenPanel();

        Assert.True(Panel.FindChild("news")!.ActiveSelf && Panel.FindChild("news(line)")!.ActiveSelf);
        // On a recipe floor the news part has its own enter button and the talk's is hidden, so
        // only one way on is offered.
        Assert.False(Panel.Find("talk/Button(enter)")!.ActiveSelf);
        var enter = Panel.Find("news/Button(enter)")!;
        Assert.True(_scope.Probe.IsVisible(enter));
        Assert.True(Hero.HasRecipe(0));
        // The first news line names the guard. Only that line is used here, and the second stays
        // hidden.
        Assert.Contains(Tip.GetPreviewPlayerInfo()!._name, Label("news/newcontext (0)"), StringComparison.Ordinal);
        Assert.True(Panel.Find("news/newcontext (0)")!.ActiveSelf);
        Assert.False(Panel.Find("news/newcontext (1)")!.ActiveSelf);

        Assert.True(files.Exists(DataManager.UserDataFileName), "the recipe is saved at once");

        var heroNode = Hero.GetTransform()!;
        _scope.Probe.Tap(enter);

        // The level number, the closed panel and the hero are checked straight after the tap. The
        // map node is checked only once level 20 has finished loading.
        Assert.Equal(20u, App.GetCurrentMapLevel());
        Assert.False(Tip.IsShow);
        Assert.Null(Tip.GetPreviewPlayer());
        Assert.True(heroNode.ActiveSelf);
        Assert.False(Tip._cameraPlayView!.Node.ActiveSelf);
        _scope.Game.RunUntil(App.IsLoadingFinish, 60, "level 20 to load");
        Assert.True(GameMap.GetMapNode()!.ActiveSelf);
    }

    [Theory]
    [InlineData(19u, 0u)]
    [InlineData(49u, 1u)]
    [InlineData(449u, 7u)]
    [InlineData(549u, 51u)]
    public void EachRecipeFloorTeachesItsRecipe(uint level, uint recipe)
    {
        // Goes in without Enter, so the guides stay untaught and the load is not awaited: the
        // recipe must be taught regardless.
        Hero.AddEnergy(10);
        App.EnterGame(level, true);
        OpenPanel();

        Assert.True(Hero.HasRecipe(recipe));
        Assert.True(Panel.FindChild("news")!.ActiveSelf);
    }

    /// <summary>
    /// The index is the level less one, modulo 100: levels 1 and 101 both give 0 and level 100
    /// gives 99. Level 0 has no place and gives -1.
    /// </summary>
    [Theory]
    [InlineData(1u, 0)]
    [InlineData(101u, 0)]
    [InlineData(100u, 99)]
    [InlineData(0u, -1)]
    public void TheGuardIsTheArenaPlayerAtTheLevelsPlaceModulo100(uint level, int index) =>
        Assert.Equal(index, GameApplication.GuardRankIndex(level));
}
