/*
 * Exercises the guides that dim the screen, leave a hole over a control and explain it. ShowGuide
 * takes the learn flag, the node to point at, whether the guide ends by a know button or by a tap
 * in the hole, and the preferred side for the text; ending a guide records its flag in
 * DataManager. Some tests follow that flow through taps and frames, others measure the boxes of
 * hole, text, button and plate. The last test stands apart and checks the gold granted for a
 * guided purchase. DataManager is reached through a static instance, so tests that depend on the
 * flags clear them first.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiHelpTests
{
    private const float Frame = 1f / 30f;

    /// <summary>
    /// The node has a rectangle and nothing to draw or click, so it serves purely as the place for
    /// the hole.
    /// </summary>
    private static SceneNode Focus(GameScope scope)
    {
        var node = scope.Ui.GetLearnHelp()!.Node.AddChild("GuideFocus");
        node.AddComponent<UiRect>().SetTopLeft(new Vector2(300, 600), new Vector2(120, 80));
        return node;
    }

    /// <summary>
    /// Rounds the number of frames up, so the wait is not cut short: 0.5 s is about 15 frames of
    /// 1/30 s, and zero seconds run none.
    /// </summary>
    private static void Wait(GameScope scope, float seconds)
    {
        // Whole frames up to the time asked, at the test's own frame length.
        for (int i = 0; i < (int)MathF.Ceiling(seconds / Frame); i++)
        {
            scope.Runtime.RunFrame(Frame);
        }
    }

    [Fact]
    public void TheInDungeonGuideChainSetsItsLearnFlagsInOrderOnceEachKnowButtonUnlocks()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        var help = scope.Ui.GetLearnHelp()!;
        var data = DataManager.Instance!;
        // Clears the flags so that the value compared below holds nothing but the steps of this
        // chain.
        data.SetLearnFlag(0);
        var probe = new UiProbe(scope.Runtime);
        var steps = new[] { eLearnFlagType.eLearnClickMove, eLearnFlagType.eLearnKnowMonsterArea, eLearnFlagType.eLearnKnowBlockRune };
        uint expected = 0;
        foreach (var step in steps)
        {
            help.ShowGuide(step, Focus(scope), bKnow: true, bTop: step == eLearnFlagType.eLearnKnowBlockRune);
            Assert.True(help.IsGuideShowing);
            // Single fails unless exactly one know button is active, whichever side the text is
            // on.
            var know = help._arrKnowBtn.Single(b => b.Node.ActiveInHierarchy);
            var txt = know.Node.FindChild("txt")!.GetComponent<UiLabel>()!;
            var shown = new List<string>();
            // The half second puts the later readings in the middle of a countdown second: at 0.5,
            // 1.5 and 2.5 s the label ends in (2), (1) and (0).
            Wait(scope, 0.5f);
            for (int i = 0; i < 3; i++)
            {
                shown.Add(txt.text[^3..]);
                // The button is still locked here, so the tap must leave the flags as they were.
                probe.Tap(know.Node);
                Assert.Equal(expected, data.GetLearnFlag());
                Wait(scope, 1f);
            }

            Assert.Equal(new[] { "(2)", "(1)", "(0)" }, shown);
            Assert.True(know.interactable);
            probe.Tap(know.Node);
            // The flags are bits in one number, so a finished step adds its bit and keeps those of
            // the steps before it.
            expected |= (uint)step;
            Assert.Equal(expected, data.GetLearnFlag());
            Assert.False(help.IsGuideShowing);
        }
    }

    [Fact]
    public void ATapModeGuideEndsWithATapOnItsFocusAndItsTextStandsBesideTheHole()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        var help = scope.Ui.GetLearnHelp()!;
        DataManager.Instance!.SetLearnFlag(0);
        var probe = new UiProbe(scope.Runtime);
        var focus = Focus(scope);
        help.ShowGuide(eLearnFlagType.eLearnKnowClearBackpackage, focus, bKnow: false, bTop: true);
        scope.Runtime.RunFrame(Frame);

        Assert.True(help._txtBtnDescTop!.Node.ActiveSelf);
        Assert.False(help._txtKnowDescBottom!.Node.ActiveSelf);
        var hole = scope.Runtime.Ui.GetBox(focus);
        // Y grows downwards, so a text above the hole has its bottom edge at or before the hole's
        // top edge.
        Assert.True(scope.Runtime.Ui.GetBox(help._txtBtnDescTop.Node).Bottom <= hole.Y);

        // Without a know button the hole itself takes the tap, which records the flag and closes
        // the guide.
        probe.TapAt(hole.Center);
        Assert.Equal((uint)eLearnFlagType.eLearnKnowClearBackpackage, DataManager.Instance.GetLearnFlag());
        Assert.False(help.IsGuideShowing);
    }

    [Fact]
    public void TheAttributePointGuideLetsATapInItsHoleReachTheControlBelowAndAnotherGuideDoesNot()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        var help = scope.Ui.GetLearnHelp()!;
        var probe = new UiProbe(scope.Runtime);
        var focus = Focus(scope);
        int clicks = 0;
        var below = help.Node.AddChild("Below");
        below.AddComponent<UiRect>().SetTopLeft(new Vector2(300, 600), new Vector2(120, 80));
        below.AddComponent<UiImage>();
        below.AddComponent<UiButton>().AddListener(() => clicks++);
        // The first sibling lies beneath the others, so the mask is over this button and a tap
        // arrives only if the guide lets it through.
        below.SetSiblingIndex(0);

        help.ShowGuide(eLearnFlagType.eLearnTipAssignAttrPoint, focus, bKnow: true, bTop: false);
        scope.Runtime.RunFrame(Frame);
        probe.TapAt(scope.Runtime.Ui.GetBox(focus).Center);
        Assert.Equal(1, clicks);
        // The tap went to the control below; this guide has a know button and stays up until that
        // is used.
        Assert.True(help.IsGuideShowing);

        // Replaces the guide still on screen. This one keeps the tap for itself, so the count
        // stays at 1 while the guide closes.
        help.ShowGuide(eLearnFlagType.eLearnKnowClearBackpackage, focus, bKnow: false, bTop: true);
        scope.Runtime.RunFrame(Frame);
        probe.TapAt(scope.Runtime.Ui.GetBox(focus).Center);
        Assert.Equal(1, clicks);
        Assert.False(help.IsGuideShowing);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(640f)]
    public void AGuidesTextBesideAHoleAtAnEdgeStaysOnTheScreen(float holeX)
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        var help = scope.Ui.GetLearnHelp()!;
        var focus = scope.Ui.GetLearnHelp()!.Node.AddChild("EdgeFocus");
        focus.AddComponent<UiRect>().SetTopLeft(new Vector2(holeX, 600), new Vector2(80, 80));

        help.ShowGuide(eLearnFlagType.eLearnStorage, focus, bKnow: true, bTop: false);
        scope.Runtime.RunFrame(Frame);

        var screen = scope.Runtime.Ui.GetBox(help._mask!);
        var text = scope.Runtime.Ui.GetBox(help._txtKnowDescBottom!.Node);
        // A text as wide as the screen could not be shifted at all; being narrower, it has room to
        // move. The range below then keeps both its left and right edges on the screen, with 0.01
        // for rounding.
        Assert.True(text.Width < screen.Width);
        Assert.InRange(text.X, screen.X, screen.X + screen.Width - text.Width + 0.01f);
    }

    public static TheoryData<float, float, float, float, bool> HolesAndScreens()
    {
        var data = new TheoryData<float, float, float, float, bool>();
        // Three screens, seven hole positions and both preferred sides give 42 cases. The
        // fractions crowd the top and bottom, where room for the text runs out, with one position
        // in the exact middle.
        foreach (var (w, h) in new[] { (720f, 1280f), (360f, 640f), (1280f, 720f) })
        {
            foreach (var (fx, fy) in new[] { (0f, 0.02f), (0.5f, 0.03f), (1f, 0.08f), (0f, 0.9f), (0.5f, 0.95f), (1f, 0.97f), (0.5f, 0.5f) })
            {
                data.Add(w, h, fx, fy, true);
                data.Add(w, h, fx, fy, false);
            }
        }

        return data;
    }

    /// <summary>
    /// A guide with a know button over a hole at a fraction of the screen (fx of the room across,
    /// fy of the height), with nothing else shown: near the bottom its text stands above the hole,
    /// near the top below, in the middle on the side asked for; the text lies wholly on the screen
    /// and the button on neither the hole nor the text.
    /// </summary>
    [Theory]
    [MemberData(nameof(HolesAndScreens))]
    public void AGuidesTextStandsOnTheSideWithRoomWhollyOnScreenAndItsKnowButtonOffTheHole(float w, float h, float fx, float fy, bool bTop)
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        // The window for creating a player would otherwise count among the things the guide has to
        // keep clear of.
        scope.Ui.GetWnd(eUIGameWndType.eUICreatePlayerType)?.Node.SetActive(false);
        scope.Runtime.Ui.SetScreenSize(w, h);
        // A frame has to pass after the size changes, so that the boxes read below belong to the
        // new layout.
        scope.Runtime.RunFrame(Frame);
        var help = scope.Ui.GetLearnHelp()!;
        var canvas = scope.Runtime.Ui.CanvasBox;
        var origin = scope.Runtime.Ui.GetBox(help.Node);
        var size = new Vector2(120, 90);
        // The hole's own size is taken off first, so fractions 0 and 1 both keep it on the canvas.
        // On a canvas 720 wide, fx 0.5 gives (720 - 120) * 0.5 = 300 for the left edge. The
        // parent's origin is subtracted below because SetTopLeft works within the parent.
        var at = new Vector2(canvas.X + (fx * (canvas.Width - size.X)), canvas.Y + (fy * (canvas.Height - size.Y)));
        var focus = help.Node.AddChild("GuideFocus");
        focus.AddComponent<UiRect>().SetTopLeft(at - new Vector2(origin.X, origin.Y), size);

        help.ShowGuide(eLearnFlagType.eLearnStorage, focus, bKnow: true, bTop: bTop);
        scope.Runtime.RunFrame(Frame);

        var hole = scope.Runtime.Ui.GetBox(focus);
        var label = Assert.Single(new[] { help._txtKnowDescTop!, help._txtKnowDescBottom! }, l => l.Node.ActiveSelf);
        var text = scope.Runtime.Ui.GetBox(label.Node);
        var know = scope.Runtime.Ui.GetBox(Assert.Single(help._arrKnowBtn, b => b.Node.ActiveInHierarchy).Node);
        // The preferred side decides only at exactly 0.5. At 0.9 the text must stand above even
        // when bTop is false, and at 0.03 below even when it is true.
        bool above = fy > 0.5f || (fy == 0.5f && bTop);
        Assert.True(above ? text.Bottom <= hole.Y : text.Y >= hole.Bottom, $"text {text} stands on the wrong side of the hole {hole}");
        foreach (var box in new[] { text, know })
        {
            Assert.True(Inside(canvas, box), $"{box} leaves the screen {canvas}");
        }

        Assert.False(Meet(know, hole), $"the know button {know} covers the hole {hole}");
        Assert.False(Meet(know, text), $"the know button {know} covers the text {text}");
    }

    /// <summary>
    /// The death guide over a prompt whose button lies right under the text it explains, as the
    /// relive prompt's FREE lies: its text stands on a plate of its own a margin inside the
    /// screen, and the plate and its Got it lie over neither the hole, the text, the button nor the prompt's title.
    /// </summary>
    [Theory]
    [InlineData(720f, 1280f, false)]
    [InlineData(360f, 640f, false)]
    [InlineData(1280f, 720f, false)]
    [InlineData(360f, 640f, true)]
    public void AGuidesPlateStandsAMarginInsideTheScreenClearOfTheTextItExplainsAndTheButtonUnderIt(float w, float h, bool bTop)
    {
        // The helper hands over a running game along with its nodes, so the using block here has
        // to dispose of it.
        var (scope, prompt, text, button) = ScreenCheckTests.GuideOverPrompt(w, h, bTop);
        using (scope)
        {
            var ui = scope.Runtime.Ui;
            var help = scope.Ui.GetLearnHelp()!;
            var plate = help.Node.Find("Mask/Plate")!;
            Assert.True(plate.ActiveInHierarchy, "the guide's text has a plate");
            var card = ui.GetBox(plate);
            var label = Assert.Single(new[] { help._txtKnowDescTop!, help._txtKnowDescBottom! }, l => l.Node.ActiveSelf);
            var know = ui.GetBox(Assert.Single(help._arrKnowBtn, b => b.Node.ActiveInHierarchy).Node);
            Assert.True(Inside(card, ui.GetBox(label.Node)) && Inside(card, know), $"the text and its Got it {know} stand on the plate {card}");
            // The margin is given in CSS pixels and the boxes in canvas units, so it is divided by
            // the scale: at a scale of 0.5, 10 pixels are 20 units. The canvas is then shrunk by
            // it on all four sides, which takes twice the margin off width and height.
            float margin = ScreenCheck.GuideMarginCssPixels / ui.Scale;
            var canvas = ui.CanvasBox;
            Assert.True(Inside(new UiBox(canvas.X + margin, canvas.Y + margin, canvas.Width - 2 * margin, canvas.Height - 2 * margin), card), $"the plate {card} stands {margin} inside the screen {canvas}");
            var frame = ui.GetBox(help._mask!.FindChild("FRAME")!);
            // Measures the text as drawn, with the readable minimum size applied, because the
            // letters can take up a different area than the label's rectangle. First fails if the
            // node is not part of the layout.
            UiBox Drawn(SceneNode node) => UiSystem.DrawnTextBox(ui.Layout().First(e => e.Node == node), node.GetComponent<UiLabel>()!, ui.ReadableMinimum);
            foreach (var (what, box) in new[] { ("the hole's frame", frame), ("the text", Drawn(text)), ("the button", ui.GetBox(button)), ("the title", Drawn(prompt.FindChild("title")!)) })
            {
                Assert.False(Meet(card, box), $"the plate {card} lies over {what} {box}");
            }
        }
    }

    [Fact]
    public void AGuidesPlateStaysWhileWhatChangesBelowStaysClearOfItAndMovesWhenAControlComesUnderIt()
    {
        var (scope, prompt, _, button) = ScreenCheckTests.GuideOverPrompt(720, 1280, bTop: false);
        using (scope)
        {
            var ui = scope.Runtime.Ui;
            var plate = scope.Ui.GetLearnHelp()!.Node.Find("Mask/Plate")!;
            // Kept as the reference for both halves of the test: the plate must match it after
            // harmless changes and differ from it once a control is in the way.
            var placed = ui.GetBox(plate);

            // The title grows, as a read-out that counts does, and the button goes away from the hole: the plate stays.
            prompt.FindChild("title")!.GetComponent<UiLabel>()!.text = "Revive now";
            var rect = button.GetComponent<UiRect>()!;
            rect.offset = new Vector2(-200, 560);
            Wait(scope, 0.2f);
            // Compares the whole box, so even a small shift counts as a move.
            Assert.Equal(placed, ui.GetBox(plate));

            // The button moves under the plate: the plate stands clear of it again.
            rect.offset += placed.Center - ui.GetBox(button).Center;
            // Adding the difference of the two centres has put the button right behind the middle
            // of the plate, so the overlap does not depend on where the plate was placed.
            Wait(scope, 0.1f);
            var moved = ui.GetBox(plate);
            Assert.NotEqual(placed, moved);
            Assert.False(Meet(moved, ui.GetBox(button)), $"the plate {moved} lies over the button {ui.GetBox(button)} moved under it");
        }
    }

    /// <summary>
    /// Touching edges count as inside, and 0.01 absorbs rounding in the layout.
    /// </summary>
    private static bool Inside(UiBox outer, UiBox box) =>
        box.X >= outer.X - 0.01f && box.Y >= outer.Y - 0.01f && box.Right <= outer.Right + 0.01f && box.Bottom <= outer.Bottom + 0.01f;

    /// <summary>
    /// The comparisons are strict, so boxes that share just an edge do not meet: one ending at 100
    /// and one starting at 100 are clear of each other.
    /// </summary>
    private static bool Meet(UiBox a, UiBox b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>Hides a control in town one way: under an open window, inactive, or laid out without an area.</summary>
    private static void Hide(PromptScope scope, SceneNode focus, string how, bool hidden)
    {
        // The same call with hidden false undoes the change, so both calls need the same way. The
        // default case stands for "empty" and restores 120 by 80, the size the test gave the
        // control.
        switch (how)
        {
            case "window":
                if (hidden)
                {
                    scope.Ui.ShowDialog(eUIGameWndType.eDialogSettingType);
                }
                else
                {
                    scope.Ui.HideDialog(eUIGameWndType.eDialogSettingType);
                }

                break;
            case "inactive":
                focus.SetActive(!hidden);
                break;
            default:
                focus.GetComponent<UiRect>()!.size = hidden ? Vector2.Zero : new Vector2(120, 80);
                break;
        }
    }

    [Theory]
    [InlineData("window")]
    [InlineData("inactive")]
    [InlineData("empty")]
    public void AGuideWhoseControlIsHiddenWaitsWithoutDimmingAndShowsOnceTheControlIsShown(string how)
    {
        using var scope = new PromptScope();
        // The story dialog is closed first, since it would cover the home window and hide the
        // control in all three cases.
        scope.Ui.HideDialog(eUIGameWndType.eDialogStoryType);
        var data = DataManager.Instance!;
        data.SetLearnFlag(0);
        var help = scope.Ui.GetLearnHelp()!;
        // The control hangs on the home window and not on the guide's own node, so that a dialog
        // opened above can cover it.
        var focus = scope.Ui.GetHomeWnd()!.Node.AddChild("GuideFocus");
        focus.AddComponent<UiRect>().SetTopLeft(new Vector2(300, 600), new Vector2(120, 80));
        focus.AddComponent<UiImage>();
        int taps = 0;
        focus.AddComponent<UiButton>().AddListener(() => taps++);
        Hide(scope, focus, how, hidden: true);

        help.ShowGuide(eLearnFlagType.eLearnKnowClearBackpackage, focus, bKnow: false, bTop: true);
        // Checks come before the frame, so the first pass already covers the moment right after
        // ShowGuide. The wait lasts 30 frames, or one second.
        for (int i = 0; i < 30; i++)
        {
            Assert.False(help.IsGuideShowing, $"the guide shows over a control that is hidden ({how})");
            Assert.False(help._mask!.ActiveInHierarchy, "the screen is dimmed for a guide that waits");
            scope.Runtime.RunFrame(Frame);
        }

        Hide(scope, focus, how, hidden: false);
        scope.Game.RunUntil(() => help.IsGuideShowing, 30, "the guide once its control is shown");
        // The second spent waiting is longer than the fade, so a clock started at ShowGuide would
        // fail here. The hole is then compared with the control's current box.
        Assert.True(help._fShowTime < uiHelp.FadeSeconds, "the guide fades in from when it shows");
        Assert.Equal(scope.Runtime.Ui.GetBox(focus), help._mask!.GetComponent<UiHoleMask>()!.hole);

        // Hidden again while it shows, it waits again; shown, a tap on its hole ends it.
        Hide(scope, focus, how, hidden: true);
        scope.Runtime.RunFrame(Frame);
        // A single frame is enough for the guide to notice that its control has gone.
        Assert.False(help.IsGuideShowing);
        Hide(scope, focus, how, hidden: false);
        scope.Game.RunUntil(() => help.IsGuideShowing, 30, "the guide once its control is shown again");
        new UiProbe(scope.Runtime).TapAt(scope.Runtime.Ui.GetBox(focus).Center);
        Assert.True(data.HasLearnFlag(eLearnFlagType.eLearnKnowClearBackpackage));
        // The control has a listener of its own, and neither the waiting nor the closing tap may
        // set it off.
        Assert.Equal(0, taps);
    }

    [Fact]
    public void TheRunawayGuideFadesInWhileTheGameIsPaused()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        var help = scope.Ui.GetLearnHelp()!;
        // With the time scale at zero, game time stands still, so the fade can finish only if it
        // runs on real frame time.
        scope.Runtime.Times.TimeScale = 0f;
        help.ShowGuide(eLearnFlagType.eLearnAboutRunaway, Focus(scope), bKnow: false, bTop: true);
        var mask = help._mask!.GetComponent<UiHoleMask>()!;
        Assert.Equal(0f, mask.color.W);

        // 0.6 s is about 18 frames, enough for the fade to complete and the dimming to reach its
        // full alpha.
        Wait(scope, 0.6f);
        Assert.True(help._fShowTime >= uiHelp.FadeSeconds);
        Assert.Equal(uiHelp.DimAlpha, mask.color.W, 3);
    }

    [Fact]
    public void TheRelivePromptShowsTheDeathGuideUntilItsKnowButtonRecordsIt()
    {
        using var scope = new PromptScope();
        var data = DataManager.Instance!;
        data.SetLearnFlag(0);
        var help = scope.Ui.GetLearnHelp()!;
        scope.Ask(eCommonTipType.eCommonTipsRelive);
        Assert.True(help.IsGuideShowing);
        // The prompt itself raises the guide, with no call to ShowGuide in the test.
        Assert.Equal(eLearnFlagType.eLearnAboutDead, help._uLearnFlagType);
        Assert.True(help._txtKnowDescBottom!.Node.ActiveSelf);

        // Moves the guide's clock to the end of the lock instead of waiting it out; the next frame
        // then unlocks the button for the tap.
        help._fShowTime = uiHelp.KnowLockSeconds;
        scope.Runtime.RunFrame(Frame);
        new UiProbe(scope.Runtime).Tap(help._arrKnowBtn.Single(b => b.Node.ActiveInHierarchy).Node);
        Assert.True(data.HasLearnFlag(eLearnFlagType.eLearnAboutDead));
        Assert.False(help.IsGuideShowing);

        // Asking a second time shows the prompt without the guide, because the flag is now
        // recorded.
        scope.Ask(eCommonTipType.eCommonTipsRelive);
        Assert.False(help.IsGuideShowing);
    }

    [Theory]
    [InlineData("English", "Unless you revive")]
    [InlineData("ChineseSimplified", "若不复活")]
    [InlineData("ChineseTraditional", "若不復活")]
    [InlineData("Russian", "Без воскрешения")]
    public void TheDeathGuideSaysTheHeroReturnsToTheEntranceOnlyWithoutARevival(string language, string condition)
    {
        using var game = new GameScope(shippedContent: true, systemLanguage: language);
        game.LoadConfiguration();
        game.LogInAtHome();
        // Cleared after the login and before the prompt, since a death guide already recorded
        // would not be shown.
        DataManager.Instance!.SetLearnFlag(0);
        game.Ui.ShowDialog(eUIGameWndType.eDialogTipsType);
        game.Ui.GetTipWnd()!.ShowCommonTips(eCommonTipType.eCommonTipsRelive, 0, string.Empty);

        var help = game.Ui.GetLearnHelp()!;
        // Makes sure the death guide is the one on screen before its text is read. The comparison
        // below is ordinal, so it does not vary with the culture of the machine.
        Assert.Equal(eLearnFlagType.eLearnAboutDead, help._uLearnFlagType);
        Assert.Contains(condition, help._txtKnowDescBottom!.text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, 0, 100)]    // no gold: the price is granted whole
    [InlineData(40, 0, 100)]   // some gold: only the difference
    [InlineData(0, 0, 0)]      // nothing to pay
    [InlineData(-1, 0, 500)]   // a full store: the difference is held beside it
    [InlineData(-1, 300, 200)] // gold enough beside a full store: nothing granted
    public void TheGuidedPurchaseAlwaysHasItsExactPrice(int stored, uint aside, int price)
    {
        using var scope = new CombatScope();
        var hero = new Player { _uExtMoney = aside };
        var mine = hero.GetMine(0)!;
        // A negative value stands for a store filled to its maximum, whatever that is. The amount
        // goes in before the total is read, so the total covers the store and the gold held beside
        // it.
        mine._uProductValue = stored < 0 ? mine.GetStoreValueMax() : (uint)stored;
        int before = hero.GetMoney();

        hero.TopUpMoneyTo(price);
        // Topping up lifts the total to the price and never lowers it: 40 becomes 100 for a price
        // of 100, while a hero who has more keeps the same total.
        Assert.Equal(Math.Max(before, price), hero.GetMoney());
        hero.AddMoney(-price);
        // Paying then leaves just what the hero had above the price: 40 against 100 ends at 0, and
        // a hero with enough gold loses the price and nothing else.
        Assert.Equal(Math.Max(before, price) - price, hero.GetMoney());
    }
}
