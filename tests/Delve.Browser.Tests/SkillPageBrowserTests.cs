/*
 * Teaches the hero a first skill by two taps: one on the empty slot, which opens the learn panel,
 * and one on Learn, which closes it. The game's side is prepared in a single call that clears the
 * hero's skills and shows the skill page directly. From there the test alternates between the
 * game's state and the page's visible nodes, because a tap needs the panel settled and the final
 * label needs the skill learned.
 */
namespace Delve.Browser.Tests;

/// <summary>The hero sheet's skill page on the page: a tap on a skill slot opens its learn panel, whose Learn tap learns it.</summary>
[Trait("Category", "Browser")]
public class SkillPageBrowserTests
{
    [BrowserFact]
    public async Task TappingASkillSlotAndThenLearnInThePageLearnsTheSkillAndTheSlotShowsItsLevel()
    {
        await using var start = await StartWindowPage.OpenAsync(portrait: true);
        var (host, page, calls) = (start.Host, start.Page, start.Calls);
        await OnMain(calls, () =>
        {
            var app = GameApplication.Instance!;
            TownPage.LogInWithEveryGuideLearned(app);
            var ui = uiManager.Instance!;
            var hero = app.GetPlayer()!;
            // With all skills removed, the first slot starts unlearned and the '+' awaited below
            // can appear.
            hero.GetPlayerSkill().DeleteAllkill(false);

            // The sheet's tabs show the page; here the test does.
            ui.ShowDialog(eUIGameWndType.eDialogPlayerInfoType);
            var sheet = ui.GetPlayerInfoWnd()!;
            sheet.Node.FindChild(uiPlayerInfo.SkillPageName)!.SetActive(true);
            sheet.UpdateSkillWndInfo();
            return true;
        });

        // The page shows 0 skill points here and the Learn tap still has to succeed, so this first
        // skill must be learnable without a spare point.
        await page.WaitForFunctionAsync(
            "() => { const v = window.delve.visible();"
            + " return v.some(n => n.name === 'SkillPage') && v.some(n => n.name === 'points' && n.text === 'Skill points: 0')"
            + " && v.some(n => n.name === 'Text' && n.text === '+'); }",
            null,
            PageWaits.Bounded);
        await ScreenshotAsync(page, "skill-page.png");

        var ui = host.Runtime.Ui;
        var scale = await page.EvaluateAsync<float>("() => window.delve.scale()");
        await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetPlayerInfoWnd()!._skillSlots[0].Node, "the first skill slot");

        // The button's box is measured further down, so the panel must have reached full scale
        // first. A box taken during the pop-in would put the tap off target.
        await Until(calls, () => uiManager.Instance!.GetTipWnd()!.Node.Find(uiTip.SkillLearnPanel)!.LocalScale.X == 1f, 120, "the learn panel to pop in");
        await page.WaitForFunctionAsync(
            "() => window.delve.visible().some(n => n.name === 'skillname' && n.text === 'Heavy Strike')",
            null,
            PageWaits.Bounded);
        await ScreenshotAsync(page, "skill-learn-panel.png");
        // The box is in interface units while the mouse works in page units, so its centre is
        // multiplied by the page's scale. With X 100, width 60 and scale 0.5, the tap lands at
        // (100 + 30) * 0.5 = 65.
        var learn = await OnMain(calls, () => ui.GetBox(uiManager.Instance!.GetTipWnd()!.Node.Find(uiTip.SkillLearnPanel + "/" + uiTip.LearnButton)!));
        await page.Mouse.ClickAsync((learn.X + learn.Width / 2) * scale, (learn.Y + learn.Height / 2) * scale);

        // Both conditions are awaited together, since a panel that closed without teaching skill
        // 101 would be a failure.
        await Until(calls, () => GameApplication.Instance!.GetPlayer()!.GetPlayerSkill().GetSkillByGroundID(101) != null && !uiManager.Instance!.GetTipWnd()!.IsShow, 300, "the Learn tap to learn the skill and close the panel");
        await page.WaitForFunctionAsync(
            "() => window.delve.visible().some(n => n.name === 'Button(ResetSkill)')",
            null,
            PageWaits.Bounded);
        // The slot's label has changed from '+' to the level of the skill just learned.
        Assert.Equal("1", await OnMain(calls, () => uiManager.Instance!.GetPlayerInfoWnd()!._skillSlots[0].Node.FindChild("Text")!.GetComponent<Delve.Platform.UiLabel>()!.text));
    }
}
