/*
 * Runs one scenario over several town dialogs. The dialog's name picks a window slot, a main
 * control and a close control; the window is opened, the main control tapped and its effect
 * awaited in game state, and then the close control must hide the same window object.
 */
namespace Delve.Browser.Tests;

/// <summary>
/// Home's dialogs on the page: each opens, its main control does its work when tapped, and its
/// close control, tapped, closes it.
/// </summary>
[Trait("Category", "Browser")]
public class FramedDialogBrowserTests
{
    public static TheoryData<string> Dialogs => new() { "monsterbook", "wheel", "constellations", "settings" };

    [BrowserTheory]
    [MemberData(nameof(Dialogs))]
    public async Task TheDialogsMainControlWorksAndItsCloseControlClosesIt(string dialog)
    {
        // The settings dialog falls to the default arm, here and in the switch that picks the
        // check.
        var (slot, main, close) = dialog switch
        {
            "monsterbook" => (eUIGameWndType.eDialogMonsterBook, "Button (NEXT)", "Button (Close)"),
            "wheel" => (eUIGameWndType.eDialogSlotType, "Button (Roll)", "Button (Close)"),
            "constellations" => (eUIGameWndType.eDialogRuledType, "Button (Rule1Times)", "Button (Leave)"),
            _ => (eUIGameWndType.eDialogSettingType, "Pad", "Button (Close)"),
        };
        await using (var game = await TownPage.OpenAsync(app =>
        {
            var hero = app.GetPlayer()!;
            hero.SetMaxMapLev(5);
            // Adding the difference lands on exactly 500 whatever the start: 120 gems get 380, 620
            // get -120. The wheel's check compares with this 500.
            hero.AddGem(500 - hero.GetGem());
            // The experience still needed is added until level 15, and the 30 rounds bound the
            // loop if levels stop rising. The needed amount is capped at int.MaxValue so that the
            // cast cannot overflow.
            for (int i = 0; i < 30 && hero.GetLevel() < 15; i++)
            {
                hero.AddExp((int)Math.Min(int.MaxValue, hero.GetNeedExp()));
            }
        }))
        {
            var (host, session, calls, _, ui) = game;
            var wnd = await OnMain(calls, () =>
            {
                uiManager.Instance!.ShowDialog(slot);
                return uiManager.Instance.GetWnd(slot)!;
            });
            await session.Page.WaitForFunctionAsync("w => window.delve.visible().some(n => n.name === w)", $"Wnd({(int)slot})", PageWaits.Bounded);

            await TapInWindowAsync(session, calls, ui, slot, main);
            // The wheel counts as working on either sign, a changed gem count or a spin under way,
            // since the poll may come at any moment of the spin.
            Func<bool> worked = dialog switch
            {
                "monsterbook" => () => uiManager.Instance!.GetMonsterBookWnd()!.GetCurrentMonsterIdx() == 1,
                "wheel" => () => GameApplication.Instance!.GetPlayer()!.GetGem() != 500 || ((uiSlot)wnd).IsSpinning,
                "constellations" => () => GameApplication.Instance!.GetPlayer()!.GetRuleCnt() == 1,
                _ => () => wnd.Node.Descendants().First(n => n.Name == "Pad").GetComponent<Delve.Platform.UiToggle>()!.isOn,
            };
            await Until(calls, worked, 300, $"the {main} of the {dialog} to work");

            // A spin or a draw refuses the close until it ends.
            await Until(calls, () => wnd is not uiSlot { IsSpinning: true } && uiManager.Instance!.GetRuleWnd() is not { IsSpinning: true }, 600, "the spin to end");
            await TapInWindowAsync(session, calls, ui, slot, close);
            await Until(calls, () => !wnd.IsShow, 300, $"the {close} to close the {dialog}");
        }
    }
}
