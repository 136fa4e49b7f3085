/*
 * Holds the window table, the window manager's slots and accessors, and the template files to one
 * another. A slot's number is also its row index in the table, so most checks walk the numbers
 * from 0 to WindowCount - 1. The tests that need real windows load a game through GameScope, some
 * with a template's text replaced, and then look at the nodes it built. The last test reads the
 * source files as text and needs no game.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class WindowTableTests
{
    /// <summary>The typed accessor of each slot that has one.</summary>
    private static readonly Dictionary<eUIGameWndType, Func<uiManager, uiGameWnd?>> Accessors = new()
    {
        [eUIGameWndType.eUIHomeType] = ui => ui.GetHomeWnd(),
        [eUIGameWndType.eUIGameType] = ui => ui.GetGameWnd(),
        [eUIGameWndType.eDialogPlayerInfoType] = ui => ui.GetPlayerInfoWnd(),
        [eUIGameWndType.eDialogStorePackageType] = ui => ui.GetStoragePackage(),
        [eUIGameWndType.eDialogAchievementType] = ui => ui.GetAchievementWnd(),
        [eUIGameWndType.eDialogShopType] = ui => ui.GetShopWnd(),
        [eUIGameWndType.eDialogArenaType] = ui => ui.GetArenaWnd(),
        [eUIGameWndType.eDialogRankType] = ui => ui.GetRankWnd(),
        [eUIGameWndType.eDialogSelectLevelType] = ui => ui.GetSelectLevelWnd(),
        [eUIGameWndType.eDialogRuledType] = ui => ui.GetRuleWnd(),
        [eUIGameWndType.eDialogSettingType] = ui => ui.GetSettingWnd(),
        [eUIGameWndType.eDialogMineType] = ui => ui.GetMineWnd(),
        [eUIGameWndType.eDialogEquipmentDemonType] = ui => ui.GetEquipmentDemonWnd(),
        [eUIGameWndType.eDialogEquipmentAddonType] = ui => ui.GetEquipmentAddon(),
        [eUIGameWndType.eDialogEquipmentEmbedType] = ui => ui.GetEquipmentEmbedWnd(),
        [eUIGameWndType.eDialogEquipmentRecastType] = ui => ui.GetEquipmentRecastWnd(),
        [eUIGameWndType.eDialogBackPackageType] = ui => ui.GetBackPackage(),
        [eUIGameWndType.eDialogEquipmentForgingType] = ui => ui.GetEquipmentForgingWnd(),
        [eUIGameWndType.eDialogSlotSelectFilterType] = ui => ui.GetSlotSelectFilterWnd(),
        [eUIGameWndType.eDialogTipsType] = ui => ui.GetTipWnd(),
        [eUIGameWndType.eDialogLevelCompleteType] = ui => ui.GetLevelCompleteWnd(),
        [eUIGameWndType.eDialogItemDescInfoType] = ui => ui.GetItemDescInfoDlg(),
        [eUIGameWndType.eDialogFriendType] = ui => ui.GetFriendWnd(),
        [eUIGameWndType.eDialogStoreType] = ui => ui.GetStoreWnd(),
        [eUIGameWndType.eDialogOffsaleType] = ui => ui.GetOffsaleWnd(),
        [eUIGameWndType.eDialogBoardType] = ui => ui.GetNoticeWnd(),
        [eUIGameWndType.eDialogPlayerView] = ui => ui.GetPlayerViewWnd(),
        [eUIGameWndType.eDialogTowerPve] = ui => ui.GetTowerPveWnd(),
        [eUIGameWndType.eDialogSelfAD] = ui => ui.GetSelfADWnd(),
        [eUIGameWndType.eDialogPet] = ui => ui.GetPetWnd(),
        [eUIGameWndType.eDialogLoginReward] = ui => ui.GetLoginRewardWnd(),
    };

    /// <summary>The slots the window manager gives no accessor.</summary>
    private static readonly eUIGameWndType[] WithoutAccessor =
    {
        eUIGameWndType.eDialogMissionType, eUIGameWndType.eDialogBlacksmithType, eUIGameWndType.eDialogMapType,
        eUIGameWndType.eDialogSlotType, eUIGameWndType.eDialogMonsterBook, eUIGameWndType.eUICreatePlayerType,
        eUIGameWndType.eDialogStoryType,
    };

    /// <summary>
    /// One case per slot number, so a slot added within WindowCount is tested without a change
    /// here. Each value is wrapped in its own array because MemberData takes one argument array per
    /// case.
    /// </summary>
    public static IEnumerable<object[]> Slots() =>
        Enumerable.Range(0, uiManager.WindowCount).Select(i => new object[] { (eUIGameWndType)i });

    [Fact]
    public void TheTableListsEverySlotOnceInIdOrderEachWithItsOwnClassAndTemplate()
    {
        Assert.Equal(uiManager.WindowCount, WindowTable.Rows.Count);
        for (int i = 0; i < uiManager.WindowCount; i++)
        {
            // Rows is indexed directly by slot number, as the template test below does, so a row
            // out of place would yield another window's class and template.
            Assert.Equal((eUIGameWndType)i, WindowTable.Rows[i].Slot);
            Assert.True(typeof(uiGameWnd).IsAssignableFrom(WindowTable.Rows[i].Class));
            // The way back from class to slot has one answer only while no two rows share a class,
            // which the distinct count below checks.
            Assert.Equal((eUIGameWndType)i, WindowTable.SlotOf(WindowTable.Rows[i].Class));
        }

        Assert.Equal(WindowTable.Rows.Count, WindowTable.Rows.Select(r => r.Class).Distinct().Count());
        Assert.Equal(WindowTable.Rows.Count, WindowTable.Rows.Select(r => r.Template).Distinct().Count());
        // Both sides are sorted and compared whole, so a slot missing from both lists fails, and
        // so does one named in both, as it then appears twice. A new window must be entered in
        // exactly one of them.
        Assert.Equal(
            Enumerable.Range(0, uiManager.WindowCount).Select(i => (eUIGameWndType)i).Order(),
            Accessors.Keys.Concat(WithoutAccessor).Order());
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void EverySlotsTemplateLoadsCleanCarriesItsClassAndItsAccessorReturnsTheWindow(eUIGameWndType slot)
    {
        using var scope = new GameScope();
        var problems = new List<string>();
        // Subscribed once the game has loaded, so the list holds only what the separate read below
        // reports; errors from the load itself are checked through scope.Errors.
        scope.Runtime.Log.Subscribe(e =>
        {
            if (e.Kind is LogKind.Warning or LogKind.Error or LogKind.Exception)
            {
                problems.Add(e.Text);
            }
        });
        var row = WindowTable.Rows[(int)slot];

        var json = File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, row.Template + ".node.json"));
        var root = scope.Runtime.Assets.Templates.Read(json, row.Template);

        Assert.NotNull(root);
        // The exact type is compared, so a class derived from the row's class does not count, and
        // the root must carry it exactly once.
        Assert.Single(root!.Components, c => c.GetType() == row.Class);
        Assert.Empty(problems);
        Assert.Empty(scope.Errors);
        var wnd = scope.Ui.GetWnd(slot);
        Assert.IsType(row.Class, wnd);
        Assert.Same(scope.Ui.Node, wnd!.Node.Parent);
        Assert.Equal(UiScene.WindowNodeName(slot), wnd.Node.Name);
        // After loading, the home window is the one window that may be showing.
        Assert.Equal(slot == eUIGameWndType.eUIHomeType, wnd.IsShow);
        if (Accessors.TryGetValue(slot, out var accessor))
        {
            Assert.Same(wnd, accessor(scope.Ui));
            // A plain uiGameWnd is not of the accessor's type, so the accessor must answer null
            // instead of throwing on the cast. The emptied slot after it must give null as well.
            scope.Ui.SetWnd(slot, wnd.Node.AddComponent<uiGameWnd>());
            Assert.Null(accessor(scope.Ui));
            scope.Ui.SetWnd(slot, null);
            Assert.Null(accessor(scope.Ui));
        }
    }

    [Fact]
    public void TheFullScreenWindowsLieBelowTheMaskAndTheDialogsAboveItBelowTheOverlays()
    {
        using var scope = new GameScope();
        var ui = scope.Ui;
        var mask = ui.Node.FindChild("DialogMask")!;
        // The notify node marks the upper limit for dialogs: a larger sibling index lies further
        // up.
        var notify = ui.GetNotify()!.Node;
        for (int i = 0; i < uiManager.WindowCount; i++)
        {
            var slot = (eUIGameWndType)i;
            var index = ui.GetWnd(slot)!.Node.SiblingIndex;
            if (WindowTable.IsFullScreen(slot))
            {
                Assert.True(index < mask.SiblingIndex, $"window {i} lies above the mask");
            }
            else
            {
                // InRange includes both ends, hence the + 1 and - 1 to keep a dialog off the
                // places of the mask and the notify node themselves.
                Assert.InRange(index, mask.SiblingIndex + 1, notify.SiblingIndex - 1);
            }
        }
    }

    /// <summary>
    /// The cases are JSON cut off in the middle, a sound template whose root carries another
    /// window's class, and valid JSON that is an array instead of a node. The first and last end in
    /// the same message, as neither yields a node.
    /// </summary>
    [Theory]
    [InlineData("ui/pet", "{ \"name\": ", "is missing or could not be read")]
    [InlineData("ui/pet", "{ \"name\": \"Pet\", \"components\": [ { \"type\": \"uiMine\" } ] }", "does not carry uiPet at its root")]
    [InlineData("ui/tip", "[]", "is missing or could not be read")]
    public void ABrokenWindowTemplateIsLoggedAndItsSlotGetsAnEmptyWindowOfItsClass(string template, string text, string fault)
    {
        // The replacement text has to be handed to the constructor, because the windows are built
        // while the game loads.
        using var scope = new GameScope(content: new Dictionary<string, string> { [template + ".node.json"] = text });
        var row = WindowTable.Rows.Single(r => r.Template == template);

        Assert.Contains($"UI: the template '{template}' of window {(int)row.Slot} {fault}; the window is empty.", scope.Errors);
        var wnd = scope.Ui.GetWnd(row.Slot)!;
        Assert.IsType(row.Class, wnd);
        Assert.Equal(UiScene.WindowNodeName(row.Slot), wnd.Node.Name);

        // The empty window must still go through the normal show and hide, and the dialog mask
        // must not stay behind after it.
        scope.Ui.ShowDialog(row.Slot);
        Assert.True(wnd.IsShow);
        scope.Ui.HideDialog(row.Slot);
        Assert.False(wnd.IsShow);
        Assert.False(scope.Ui.IsDialogMaskShown);
    }

    [Fact]
    public void AnEmptyPromptWindowStillHasItsPanelsAndItsBackgroundButton()
    {
        // The array yields no node, so the panels and the button found below can only have been
        // made by code, by the names uiTip lists.
        using var scope = new GameScope(content: new Dictionary<string, string> { ["ui/tip.node.json"] = "[]" });
        var tip = scope.Ui.GetTipWnd()!;

        foreach (var panel in uiTip.PanelNames)
        {
            Assert.NotNull(tip.Node.FindChild(panel));
        }

        scope.Ui.ShowDialog(eUIGameWndType.eDialogTipsType);
        tip.ShowNetworkLoading();
        Assert.True(tip.IsNetworkLoadingShown);
        Assert.NotNull(tip.Node.FindChild(uiTip.MaskButton)!.GetComponent<UiButton>()!.Bind());
    }

    /// <summary>
    /// A call by name still compiles after its target is renamed, so the sources are searched as
    /// text. The match is a plain substring, which means that one of these words in a comment or a
    /// string is reported too.
    /// </summary>
    [Fact]
    public void NoSourceCallsAMethodOfAnotherClassByItsName()
    {
        var src = RepositoryFiles.Path("src");
        // The one source file allowed to contain these words.
        var resolver = Path.Combine(src, "Delve.Platform", "Scene", "NodeComponent.cs");
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(src, file);
            // Build output is skipped by whole folder names below src, so a "bin" higher up in the
            // checkout's path does not exclude everything.
            if (file == resolver || relative.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj"))
            {
                continue;
            }

            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                foreach (var word in new[] { "FindCall", "CallWnd", "GetMethod(" })
                {
                    if (lines[i].Contains(word, StringComparison.Ordinal))
                    {
                        found.Add($"{relative}:{i + 1}: {word}");
                    }
                }
            }
        }

        // Without this, a src folder lacking the game's sources would give an empty list and pass.
        Assert.True(Directory.Exists(Path.Combine(src, "Delve.Game")), "the sources were not found");
        Assert.Empty(found);
    }
}
