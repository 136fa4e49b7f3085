using System.Numerics;
using System.Text.Json;

namespace Delve.Browser.Tests;

/// <summary>A new hero's first run on the page: the guides followed by tapping their focus, a walk into a fight, a potion from the bar.</summary>
[Trait("Category", "Browser")]
public class FirstRunBrowserTests
{
    private const uint HpPotion = 401001;
    private const uint Sword = 101001; // equipment slot 0, level 1

    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public FirstRunBrowserTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [BrowserFact]
    public async Task ANewHeroFollowsTheGuidesFightsAMonsterAndAPotionFromTheBarRaisesTheHitPointsShown()
    {
        await using (var game = await EnterLevel1Async(tapsLearned: false))
        {
            var (host, session, calls, page, ui) = game;
            Assert.False(await OnMain(calls, uiTouch.CanTapWalk), "a new hero's taps do not walk before the guides");

            // Each guide: its hole is read from the page and tapped in its centre; a guide with a know button is ended there once it unlocks.
            await GuideTaps.FollowUntilTapsWalkAsync(host, session, calls, _output.WriteLine);

            // Onward to the nearest monster: the fight stage shows, and the fight ends.
            for (int orders = 0; orders < 40; orders++)
            {
                if (await OnMain(calls, OrderTowardMonster))
                {
                    break;
                }

                await Until(calls, () => !GameApplication.Instance!.GetPlayer()!.IsMoving() || GameApplication.Instance.IsFightStatus(), 600, "a walk toward the monster to end");
            }

            await Until(calls, () => GameApplication.Instance!.IsFightStatus() && uiManager.Instance!.GetGameWnd()!.IsFightStageShown, 300, "the fight stage");
            await Until(calls, () => !GameApplication.Instance!.IsFightStatus(), 6000, "the fight to end");
            Assert.True(await OnMain(calls, () => GameApplication.Instance!.GetPlayer()!.GetHp() > 0), "the new hero wins its first fight");

            // Guides the fight's end brings are followed as the first ones were.
            for (int guides = 0; guides < 5 && await OnMain(calls, () => uiManager.Instance!.GetLearnHelp()!.IsGuideShowing); guides++)
            {
                await GuideTaps.FollowAsync(host, session, calls, _output.WriteLine);
            }

            // Leaving the fight fades the dim mask out; then the bar takes taps again.
            await Until(calls, () => SlotHit(ui) == "Slot0", 300, "the bar to take taps again");

            // A found sword comes up on the new-item button: tapped in the page it opens the item dialog, whose Equip tap wears it.
            await OnMain(calls, () =>
            {
                var found = GameApplication.Instance!.GetPlayer()!.GetItemPackage().CreateNewItem(Sword, -1)!;
                var notify = uiManager.Instance!.GetNotify()!;
                notify.AddNewItem(found);
                notify.ShowNewItemList(true);
                return true;
            });
            await Until(calls, () => uiManager.Instance!.GetNotify()!._uiNewGetItem!.Node.ActiveInHierarchy, 60, "the new-item button");
            await TapAsync(session, ui, calls, () => uiManager.Instance!.GetNotify()!._uiNewGetItem!.Node);
            await Until(calls, () => uiManager.Instance!.GetItemDescInfoDlg()!.IsShow && uiManager.Instance.GetItemDescInfoDlg()!.Node.Find("wnd")!.LocalScale.X == 1f, 120, "the item dialog to pop in");
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Button (2)')", null, PageWaits.Bounded);
            await TapAsync(session, ui, calls, () => uiManager.Instance!.GetItemDescInfoDlg()!.GetButton(2)!.Node);
            await Until(calls, () => !uiManager.Instance!.GetItemDescInfoDlg()!.IsShow, 120, "the Equip tap to close the dialog");
            Assert.True(await OnMain(calls, () => GameApplication.Instance!.GetPlayer()!.GetEquipPackage().GetItemBySlot(0)!.GetID() == Sword), "the sword is worn");
            await Until(calls, () => SlotHit(ui) == "Slot0", 300, "the bar to take taps again");

            // A healing potion on the bar, the hero hurt; the slot tapped in the page raises the read-out.
            int hurt = await OnMain(calls, () =>
            {
                var hero = GameApplication.Instance!.GetPlayer()!;
                hero.GetItemPackage().CreateNewItem(HpPotion, -1);
                hero.AddHp(-(hero.GetHp() / 2));
                uiManager.Instance!.GetGameWnd()!.UpdateShortcutUIInfo();
                return hero.GetHp();
            });
            await page.WaitForFunctionAsync("t => window.delve.visible().some(n => n.name === 'HpTxt' && n.text === t)", hurt.ToString(System.Globalization.CultureInfo.InvariantCulture), PageWaits.Bounded);
            var slot = await OnMain(calls, () =>
            {
                var bar = uiManager.Instance!.GetGameWnd()!._uiShortcutslot[0];
                return (Box: ui.GetBox(bar.Node), Item: bar.Info?._idItem ?? 0);
            });
            Assert.Equal(HpPotion, slot.Item);
            var pageScale = await game.ScaleAsync();
            await page.Mouse.ClickAsync((slot.Box.X + slot.Box.Width / 2) * pageScale, (slot.Box.Y + slot.Box.Height / 2) * pageScale);
            await Until(calls, () => GameApplication.Instance!.GetPlayer()!.GetHp() > hurt, 300, "the potion to heal");
            int healed = await OnMain(calls, () => GameApplication.Instance!.GetPlayer()!.GetHp());
            await page.WaitForFunctionAsync("t => window.delve.visible().some(n => n.name === 'HpTxt' && n.text === t)", healed.ToString(System.Globalization.CultureInfo.InvariantCulture), PageWaits.Bounded);
            _output.WriteLine($"hit points {hurt} -> {healed}");
        }
    }

    /// <summary>Clicks the page at the centre of the node's box.</summary>
    private static async Task TapAsync(BrowserSession session, UiSystem ui, MainThreadCalls calls, Func<SceneNode> node)
    {
        var box = await OnMain(calls, () => ui.GetBox(node()));
        await session.TapAsync(new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2));
    }

    private static string SlotHit(UiSystem ui)
    {
        var b = ui.GetBox(uiManager.Instance!.GetGameWnd()!._uiShortcutslot[0].Node);
        return ui.HitTest(new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2))?.Name ?? "nothing";
    }
}
