/*
 * Drives the game through a GameScope and a ScreenStage, puts one window into a chosen state, and
 * asserts on the boxes the UI system reports for it. Each test takes a language column from
 * Languages, gets its own scope from Open and disposes it when done. Five tests pass their
 * assertions to AtEverySize, which resizes and lays out before each run; the talk bubble test
 * loops over the sizes itself. Boxes change with the page size, so they have to be read again
 * inside the check. Texts, Overlap and Within do the measuring, and the two guide tests share
 * HoleAndFrame and AssertGuideTextOnScreen.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>
/// Guides and read-outs as laid out on the shipped screens, in every language at every page size:
/// a guide's frame on the control it speaks of, texts apart and wholly on the screen.
/// </summary>
public sealed class GuideAndReadoutLayoutTests
{
    /// <summary>
    /// The theories find this by name through MemberData, so it must stay public and static. Each
    /// row is only the column name; Open looks up the matching system language.
    /// </summary>
    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var (column, _) in ScreenStates.Languages)
        {
            data.Add(column);
        }

        return data;
    }

    /// <summary>Touching boxes (within this many reference pixels) are taken as apart.</summary>
    private const float Slack = 1f;

    /// <summary>
    /// Both sides of the shared area must exceed the slack. A shared strip 1 wide and 200 high
    /// counts as apart, while one 2 by 2 counts as an overlap.
    /// </summary>
    private static bool Overlap(UiBox a, UiBox b) => a.Intersect(b) is var i && i.Width > Slack && i.Height > Slack;

    /// <summary>
    /// Each edge is judged alone and may stick out by up to one reference pixel. Called both ways
    /// round, it therefore tests that two boxes are equal to within a pixel per edge.
    /// </summary>
    private static bool Within(UiBox inner, UiBox outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.Right <= outer.Right + Slack && inner.Bottom <= outer.Bottom + Slack;

    /// <summary>
    /// The caller owns the returned scope and must dispose it, because the stage runs on that
    /// scope's runtime and app. An unknown column makes First throw before anything is built.
    /// </summary>
    private static (GameScope Scope, ScreenStage Stage) Open(string column)
    {
        var scope = new GameScope(shippedContent: true, systemLanguage: ScreenStates.Languages.First(l => l.Column == column).System);
        var stage = new ScreenStage(scope.Runtime, scope.App);
        stage.Prepare();
        return (scope, stage);
    }

    /// <summary>Runs the check at each page size, naming the size in what fails.</summary>
    private static void AtEverySize(ScreenStage stage, Action<string> check)
    {
        foreach (var size in ScreenStates.Sizes)
        {
            // The order matters: the new size is set, two frames let the windows react to it, and
            // Layout then brings the boxes up to date before the check reads them.
            stage.Runtime.Ui.SetScreenSize(size.Width, size.Height);
            stage.Frames(2);
            stage.Runtime.Ui.Layout();
            check(ScreenStates.SizeName(size));
        }

        // Leaves the stage at one known size, so code after the sweep can measure again. A failed
        // check throws past this line, which ends that test.
        stage.Runtime.Ui.SetScreenSize(720, 1280);
    }

    /// <summary>The drawn boxes of the shown, non-empty texts under a node.</summary>
    private static List<(SceneNode Node, UiBox Box)> Texts(UiSystem ui, SceneNode root) =>
        ui.Layout().Where(e => Under(e.Node, root) && e.Node.ActiveInHierarchy
                && e.Node.GetComponent<UiLabel>() is { IsLive: true } label && UiRichText.Plain(label.text).Trim().Length > 0)
            .Select(e => (e.Node, ScreenCheck.DrawnTextBox(e, ui.ReadableMinimum))).ToList();

    /// <summary>
    /// Walks up from the node itself, so the root counts as lying under itself and a label placed
    /// directly on it is included by Texts.
    /// </summary>
    private static bool Under(SceneNode node, SceneNode root)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n == root)
            {
                return true;
            }
        }

        return false;
    }

    private static void EnterLevel1(ScreenStage stage)
    {
        stage.Hero.AddEnergy(10);
        stage.App.EnterGame(1, true);
        stage.RunUntil(stage.App.IsLoadingFinish, 300, "level 1 to load");
        stage.Frames(40);
    }

    /// <summary>
    /// Gives the first block holding monsters, counting along the first coordinate and then the
    /// second. With k from 0 to Row * Col - 1, the remainder and quotient by Row reach each pair
    /// once: if Row were 5, k = 7 would give (2, 1). Null blocks are passed over.
    /// </summary>
    private static GameMapBlock MonsterBlock(GameApplication app)
    {
        var map = app.GetGameMap()!;
        for (int k = 0; k < GameMap.Row * GameMap.Col; k++)
        {
            if (map.GetGameMapBlock(k % GameMap.Row, k / GameMap.Row) is { } b && b.GetMonsterAmount() > 0)
            {
                return b;
            }
        }

        throw new InvalidOperationException("level 1 has no monsters");
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheMonsterPanelStandsInTheMissionPanelsPlaceWithItsTextsApartAndClearOfTheBars(string column)
    {
        var (scope, stage) = Open(column);
        using (scope)
        {
            EnterLevel1(stage);
            var wnd = stage.Ui.GetGameWnd()!;
            var ui = stage.Runtime.Ui;
            // Measured before ShowMonsterInfo, since the monster panel then takes this place. The
            // box is the yardstick for the last two assertions.
            var missionBox = ui.GetBox(wnd._tfMission!);
            wnd.ShowMonsterInfo(MonsterBlock(stage.App));
            var panel = wnd._tfMonsterInfo!;
            Assert.True(panel.ActiveSelf);
            AtEverySize(stage, size =>
            {
                var box = ui.GetBox(panel);
                Assert.True(Within(box, ui.CanvasBox), $"{size}: the panel {box} lies on the screen");
                foreach (var bar in new[] { "ShortcutPanel", "Top", "MinMap" })
                {
                    // A bar that is missing or hidden on this screen cannot be covered, so it is
                    // skipped.
                    if (wnd.Node.FindDeep(bar) is { ActiveInHierarchy: true } node)
                    {
                        Assert.False(Overlap(box, ui.GetBox(node)), $"{size}: the panel {box} lies over {bar} {ui.GetBox(node)}");
                    }
                }

                var texts = Texts(ui, panel);
                // Wants at least 20 texts. Without this floor the two loops below would pass on an
                // empty panel, having nothing to compare.
                Assert.True(texts.Count >= 12 + 8, $"{size}: the panel shows its texts ({texts.Count})");
                foreach (var (node, text) in texts)
                {
                    Assert.True(Within(text, box), $"{size}: {node.PathName} {text} lies in the panel {box}");
                }

                for (int i = 0; i < texts.Count; i++)
                {
                    // Starting at i + 1 compares each pair once and no text with itself; 20 texts
                    // make 190 pairs.
                    for (int j = i + 1; j < texts.Count; j++)
                    {
                        Assert.False(Overlap(texts[i].Box, texts[j].Box), $"{size}: {texts[i].Node.PathName} lies over {texts[j].Node.PathName}");
                    }
                }
            });

            // In the mission panel's place: the same top and right edge.
            var shown = ui.GetBox(panel);
            // The mission box dates from before the sweep, so this counts on AtEverySize ending at
            // the size the stage opened with. Only top and right are compared, which leaves the
            // panel free to differ in width and height.
            Assert.Equal(missionBox.Y, shown.Y, 1f);
            Assert.Equal(missionBox.Right, shown.Right, 1f);
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheMonsterInfoGuideFramesTheFilledPanelAndItsTextLiesBesideIt(string column)
    {
        var (scope, stage) = Open(column);
        using (scope)
        {
            EnterLevel1(stage);
            var wnd = stage.Ui.GetGameWnd()!;
            var help = stage.Ui.GetLearnHelp()!;
            var ui = stage.Runtime.Ui;
            // No block is handed over here: this one call has to fill the panel, hide the mission
            // panel and start the guide, as the next assertions check.
            wnd.ShowLearnHelpAboutMonsterInfo();
            Assert.True(help.IsGuideShowing);
            var panel = wnd._tfMonsterInfo!;
            Assert.NotEmpty(panel.Find("title")!.GetComponent<UiLabel>()!.text);
            Assert.False(wnd._tfMission!.ActiveSelf);
            AtEverySize(stage, size => AssertFramed(ui, help, panel, size));
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheAttributeGuideFramesThePointControlsAndCutsNoText(string column)
    {
        var (scope, stage) = Open(column);
        using (scope)
        {
            var ui = stage.Runtime.Ui;
            var sheet = stage.Ui.GetPlayerInfoWnd()!;
            // Gives the hero points to spend, so that the tap further down can stage one.
            stage.Hero._uLeaveAttrPoints = 5;
            // The guide is asked for while the dialog is still to be opened, and is checked only
            // after the property page has been shown and the frames have settled.
            sheet.ShowLearnHelpAboutAssignAttr();
            stage.Ui.ShowDialog(eUIGameWndType.eDialogPlayerInfoType);
            sheet.ShowPropertypage();
            stage.Frames(ScreenStates.SettleFrames);
            var help = stage.Ui.GetLearnHelp()!;
            Assert.True(help.IsGuideShowing);

            // A staged point shows the confirm button, which ends the guide.
            stage.Probe.Tap(sheet.Node.Find("Property/attrs/Attr 22/Button (add)")!);
            stage.Frames(2);
            Assert.True(sheet._btnAssignAttr!.ActiveSelf, "a staged point shows the confirm button");
            AtEverySize(stage, size =>
            {
                var (hole, frame) = HoleAndFrame(ui, help);
                // Thirteen nodes in all: the confirm button, and for each of four rows its add
                // button, its dec button and the row itself.
                var controls = new List<SceneNode> { sheet._btnAssignAttr };
                foreach (var row in new[] { 22, 23, 24, 25 })
                {
                    controls.Add(sheet.Node.Find($"Property/attrs/Attr {row}/Button (add)")!);
                    controls.Add(sheet.Node.Find($"Property/attrs/Attr {row}/Button (dec)")!);
                    controls.Add(sheet.Node.Find($"Property/attrs/Attr {row}")!);
                }

                foreach (var control in controls)
                {
                    Assert.True(Within(ui.GetBox(control), hole), $"{size}: {control.PathName} {ui.GetBox(control)} lies in the hole {hole}");
                }

                // Each text of the sheet lies wholly in the hole or wholly outside its frame.
                foreach (var (node, text) in Texts(ui, sheet.Node))
                {
                    // With a hole starting at x = 110 and its frame at 100, a text from 90 to 130
                    // on the same height fails: it leaves the hole and also reaches 30 into the
                    // frame. A text ending at 100 passes.
                    Assert.True(Within(text, hole) || !Overlap(text, frame), $"{size}: the frame {frame} cuts {node.PathName} {text}");
                }

                AssertGuideTextOnScreen(ui, help, frame, size);
            });
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheTownsTalkBubbleLiesWhollyOnTheScreenOnEveryFace(string column)
    {
        var (scope, stage) = Open(column);
        using (scope)
        {
            var ui = stage.Runtime.Ui;
            var home = stage.Ui.GetHomeWnd()!;
            foreach (var size in ScreenStates.Sizes)
            {
                ui.SetScreenSize(size.Width, size.Height);
                stage.Frames(2);
                for (int face = 1; face <= 5; face++)
                {
                    int shown = 0;
                    // A call may leave the bubble hidden, so calls are repeated until 12 bubbles
                    // have been measured or 400 tries are used up.
                    for (int tries = 0; tries < 400 && shown < 12; tries++)
                    {
                        // Hiding first makes ActiveSelf tell of this call alone, not of a bubble
                        // left from the try before.
                        home.HideTalking();
                        home.CheckAITalking(face);
                        if (!home._tfTalking!.ActiveSelf)
                        {
                            continue;
                        }

                        shown++;
                        var box = ui.GetBox(home._tfTalking);
                        Assert.True(Within(box, ui.CanvasBox), $"{ScreenStates.SizeName(size)}: the bubble of face {face} at {box} lies on the screen {ui.CanvasBox}");
                        foreach (var (node, text) in Texts(ui, home._tfTalking))
                        {
                            Assert.True(Within(text, box), $"{ScreenStates.SizeName(size)}: {node.PathName} lies in its bubble");
                        }
                    }

                    // Fails a face that stayed silent through all the tries, which would otherwise
                    // pass with nothing measured.
                    Assert.True(shown > 0, $"face {face} spoke");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheLockedTowerButtonSaysWhenItOpensClearOfItsCaption(string column)
    {
        var (scope, stage) = Open(column);
        using (scope)
        {
            var ui = stage.Runtime.Ui;
            var home = stage.Ui.GetHomeWnd()!;
            var tower = home._btnPveTower!;
            stage.Hero._uMaxMapLevel = 1;
            // The button follows the hero's level only when the window is refreshed, so each
            // change of level here is followed by this call.
            home.UpdateUIInfo();
            var lockText = tower.FindChild("txt")!;
            Assert.True(lockText.ActiveSelf);
            Assert.Contains("30", lockText.GetComponent<UiLabel>()!.text);
            AtEverySize(stage, size =>
            {
                var texts = Texts(ui, tower);
                // Single also proves that each text is shown, non-empty and present once. The two
                // node names differ by more than case, "Text" for the caption and "txt" for the
                // lock text, and must match exactly.
                var caption = texts.Single(t => t.Node.Name == "Text").Box;
                var said = texts.Single(t => t.Node.Name == "txt").Box;
                Assert.False(Overlap(said, caption), $"{size}: the lock text {said} lies over the caption {caption}");
                var icon = tower.FindChild("Icon")!;
                Assert.False(icon.ActiveInHierarchy && Overlap(said, ui.GetBox(icon)), $"{size}: the lock text lies over the icon");
                Assert.True(Within(said, ui.GetBox(tower)) && Within(caption, ui.GetBox(tower)), $"{size}: both texts lie on the button");
            });

            // Level 1 showed the lock text and 40 must clear it, on either side of the 30 that the
            // text names.
            stage.Hero.SetMaxMapLev(40);
            home.UpdateUIInfo();
            Assert.False(lockText.ActiveSelf);
            Assert.True(tower.FindChild("Icon")!.ActiveSelf);
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryItemsNameFoundPopsWholeOverTheMap(string column)
    {
        var (scope, stage) = Open(column);
        using (scope)
        {
            var ui = stage.Runtime.Ui;
            // One pop serves the whole test; the names are written into its label one after
            // another.
            var pop = stage.Ui.AddScreenPopTxt("item/potionmp-0", "x", new System.Numerics.Vector4(1f, 1f, 1f, 1f))!;
            stage.Frames(1);
            var label = pop.FindChild("text")!.GetComponent<UiLabel>()!;
            var data = DataManager.Instance!;
            // Empty names are dropped and repeated ones merged, so each distinct name is laid out
            // once per page size.
            var names = data._arrItemData.Select(d => d.getName()).Where(n => n.Length > 0).Distinct().ToList();
            Assert.NotEmpty(names);
            AtEverySize(stage, size =>
            {
                var box = ui.GetBox(label.Node);
                Assert.True(Within(ui.GetBox(pop), ui.CanvasBox), $"{size}: the pop lies on the screen");
                foreach (var name in names)
                {
                    label.text = name + "X99";
                    // Asks the label for its layout directly in the box just measured, so no frame
                    // has to run for each name. The tail "X99" makes the text longer than the bare
                    // name, and that longer text must fit.
                    var layout = label.Layout(box.Width, box.Height, ui.ReadableMinimum);
                    Assert.False(layout.Cut, $"{size}: \"{label.text}\" is cut at {layout.Size} in {box.Width:0}x{box.Height:0}");
                    Assert.All(layout.Lines, l => Assert.True(l.Width <= box.Width + 0.5f, $"{size}: \"{label.text}\" runs past its box"));
                }
            });
        }
    }

    /// <summary>
    /// The hole comes from the mask component and the frame from the box of its FRAME child. Both
    /// are read at the moment of the call, so call this again after a resize.
    /// </summary>
    private static (UiBox Hole, UiBox Frame) HoleAndFrame(UiSystem ui, uiHelp help)
    {
        var mask = help._mask!;
        return (mask.GetComponent<UiHoleMask>()!.hole, ui.GetBox(mask.FindChild("FRAME")!));
    }

    /// <summary>The hole is the focus, the frame goes round it on the screen, and the guide's text lies on the screen clear of both.</summary>
    private static void AssertFramed(UiSystem ui, uiHelp help, SceneNode focus, string size)
    {
        var (hole, frame) = HoleAndFrame(ui, help);
        var target = ui.GetBox(focus);
        // Tested both ways so that a hole too large fails as well as one too small. For a target
        // from 100 to 300, a hole from 99.5 to 300.5 passes and one from 98 to 302 does not.
        Assert.True(Within(target, hole) && Within(hole, target), $"{size}: the hole {hole} is the focus {target}");
        AssertGuideTextOnScreen(ui, help, frame, size);
    }

    /// <summary>
    /// Shared by both guide tests, and makes no claim on what the hole surrounds; the callers check
    /// that first.
    /// </summary>
    private static void AssertGuideTextOnScreen(UiSystem ui, uiHelp help, UiBox frame, string size)
    {
        var (hole, _) = HoleAndFrame(ui, help);
        Assert.True(Within(frame, ui.CanvasBox), $"{size}: the frame {frame} lies on the screen {ui.CanvasBox}");
        Assert.True(Within(hole, frame), $"{size}: the frame {frame} goes round the hole {hole}");
        foreach (var (node, text) in Texts(ui, help._mask!))
        {
            Assert.True(Within(text, ui.CanvasBox), $"{size}: the guide's {node.Name} {text} lies on the screen");
            Assert.False(Overlap(text, hole), $"{size}: the guide's {node.Name} {text} lies over the hole {hole}");
        }
    }
}
