/*
 * Follows one town guide from a return out of the dungeon to the window it leads to. The hero is
 * raised to the level at which the constellation opens, with that guide alone left unlearned in
 * its flag word, then goes back to town by taps. The test waits for the guide and for the town to
 * finish turning, taps the guide's button once it unlocks, and checks that the flag is set, the
 * rule window is open and the next guide is showing there.
 */
namespace Delve.Browser.Tests;

/// <summary>A town guide met on the page as a person meets it: after a return to town, followed to its window.</summary>
[Trait("Category", "Browser")]
public class TownGuideBrowserTests
{
    /// <summary>
    /// xUnit hands the helper to the constructor; what is written to it appears in the test's
    /// output, here the place of the tapped button.
    /// </summary>
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public TownGuideBrowserTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [BrowserFact]
    public async Task AHeroAtTheConstellationLevelReturningToTownIsGuidedToTheConstellationWindow()
    {
        await using (var game = await EnterLevel1Async())
        {
            var (host, session, calls, page, ui) = game;
            var scale = await game.ScaleAsync();
            // The required level comes from the game's configuration, so the test follows a change
            // in that table. The mask sets all bits but one: if the flag were 8, the word would
            // become 0xFFFFFFF7.
            await OnMain(calls, () =>
            {
                var hero = GameApplication.Instance!.GetPlayer()!;
                uint open = (uint)DataManager.Instance!.GetGameConfig()._uRuleOpenLevel;
                for (int i = 0; i < 40 && hero.GetLevel() < open; i++)
                {
                    hero.AddExp((int)Math.Min(int.MaxValue, hero.GetNeedExp()));
                }

                // The guides before it are done; this one is not.
                DataManager.Instance.SetLearnFlag(uint.MaxValue & ~(uint)eLearnFlagType.eLearnRule);
                return true;
            });

            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetGameWnd()!._btnReturnCity!, "the return-to-town button");
            await Until(calls, () => uiManager.Instance!.GetLevelCompleteWnd()!.IsShow, 120, "the leave-dungeon dialog");
            // A tap that reached the game while the dialog settled may have missed: tapped again while the dialog stays.
            for (int tap = 0; tap < 3; tap++)
            {
                await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetLevelCompleteWnd()!._btnBack!, "the dialog's return button");
                // Within answers false when the time runs out, which lets the loop tap again. If
                // the dialog outlasts three taps, the wait for home after the loop is what fails.
                if (await Within(calls, () => !uiManager.Instance!.GetLevelCompleteWnd()!.IsShow, 150))
                {
                    break;
                }
            }

            await Until(calls, () => uiManager.Instance!.GetHomeWnd()!.IsShow && uiManager.Instance.GetLearnHelp()!.IsGuideShowing, 300, "the town guide after the return");
            Assert.Equal(eLearnFlagType.eLearnRule, await OnMain(calls, () => uiManager.Instance!.GetLearnHelp()!._uLearnFlagType));
            // The face is compared only after the turn has ended, when the town has settled on the
            // side the guide asked for.
            await Until(calls, () => !uiManager.Instance!.GetHomeWnd()!._homeBuild!.IsTurning, 300, "the town to turn");
            Assert.Equal(uiHome.RuleFace, await OnMain(calls, () => uiManager.Instance!.GetHomeWnd()!._homeBuild!.CurrentFace));
            await ScreenshotAsync(page, "town-guide-constellation.png");

            // A know guide: its button unlocks after a few seconds and its tap ends the guide.
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.kind === 'holemask' && n.hole && n.hole[2] > 0)", null, PageWaits.Bounded);
            // First throws when no button is active, so the hole mask is awaited before it. The
            // button found is kept, and the same one is watched, measured and tapped.
            var know = await OnMain(calls, () => uiManager.Instance!.GetLearnHelp()!._arrKnowBtn.First(b => b.Node.ActiveInHierarchy));
            await Until(calls, () => know.interactable, 900, "the know button to unlock");
            var box = await OnMain(calls, () => ui.GetBox(know.Node));
            _output.WriteLine($"know button at ({box.X}, {box.Y}, {box.Width}, {box.Height})");
            // The tap goes to the middle of the box: one at (100, 200) of 80 by 40 is tapped at
            // (140, 220).
            await session.TapAsync(new(box.X + box.Width / 2, box.Y + box.Height / 2));
            await Until(calls, () => DataManager.Instance!.HasLearnFlag(eLearnFlagType.eLearnRule), 300, "the constellation guide's learn flag");

            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Wnd(9)')", null, PageWaits.Bounded);
            Assert.True(await OnMain(calls, () => uiManager.Instance!.GetRuleWnd()!.IsShow));
            // The tap ended the first guide and another has taken its place, so the flag type has
            // moved on while a guide is still showing.
            Assert.Equal(eLearnFlagType.eLearnRuleOnce, await OnMain(calls, () => uiManager.Instance!.GetLearnHelp()!._uLearnFlagType));
            Assert.True(await OnMain(calls, () => uiManager.Instance!.GetLearnHelp()!.IsGuideShowing));
        }
    }
}
