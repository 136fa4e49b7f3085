/*
 * Enchants one armour with dust through the enchant window and checks the result in the game and
 * on the page. The hero is prepared with the two items in neighbouring slots, which are then
 * selected by direct calls; the piece count and the enchant itself are worked by taps. Three
 * pieces of the five are chosen, so the shown range, the rolled value and the dust left over can
 * all be checked against known numbers.
 */
namespace Delve.Browser.Tests;

/// <summary>The enchant window with the shipped enchanting dust: taps on plus and Enchant give the armour its enchant.</summary>
[Trait("Category", "Browser")]
public class EnchantBrowserTests
{
    private const uint Armour = 101001;
    private const uint Dust = 201301;
    /// <summary>
    /// The armour lies in this slot and the dust in the next, 71; the window is given these slot
    /// numbers, not item ids.
    /// </summary>
    private const uint StoreFirst = 70;

    [BrowserFact]
    public async Task TapsOnPlusAndEnchantSpendTheShippedDustAndGiveTheArmourAnAttackEnchant()
    {
        await using var game = await TownPage.OpenAsync(app =>
        {
            var hero = app.GetPlayer()!;
            // Starting from an empty package makes the dust count at the end depend on nothing but
            // the five pieces added here.
            var package = TownPage.EmptyPackage(hero);

            var armour = new Item();
            armour.Create(Armour);
            package.SetItem((int)StoreFirst, armour);
            var dust = new Item();
            dust.Create(Dust);
            dust.SetCount(5);
            package.SetItem((int)StoreFirst + 1, dust);
            hero.SetExtMoney(100_000);
            // A fixed seed makes the rolls repeatable from run to run; the check still accepts the
            // whole range.
            app.GetRandom().Reseed(3);
        });
        var (host, session, calls, page, ui) = game;
        var scale = await game.ScaleAsync();

        await OnMain(calls!, () =>
        {
            uiManager.Instance!.ShowDialog(eUIGameWndType.eDialogEquipmentDemonType);
            var screen = uiManager.Instance.GetEquipmentDemonWnd()!;
            screen.OnSelectEquipment(StoreFirst);
            screen.OnSelectDemonMaterial(StoreFirst + 1);
            return true;
        });
        // The label reads pieces held over pieces chosen, so selecting the dust already chooses
        // one.
        await page.WaitForFunctionAsync(PageWaits.ShowsText("Cnt", "5/1"), "5/1", PageWaits.Bounded);

        // Taps on plus to three pieces of dust, whose attack 50 gives +3 to 7. A busy machine may see a tap
        // held long enough to repeat: minus takes the extra piece back.
        int Amount() => uiManager.Instance!.GetEquipmentDemonWnd()!._nDemonItemAmount;
        // From 1, two clean taps reach 3. A repeat that jumps from 2 to 4 is answered by minus,
        // and the limit of 8 keeps a count that never settles from looping for good.
        for (int taps = 0; taps < 8 && await OnMain(calls!, Amount) != 3; taps++)
        {
            int before = await OnMain(calls!, Amount);
            string button = before < 3 ? "Button (Plus)" : "Button (Minus)";
            await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetEquipmentDemonWnd()!.Node.Descendants().First(n => n.Name == button), "the " + button);
            // The next round decides from the count, so it must have changed first; otherwise a
            // late tap would be followed by one too many.
            await Until(calls!, () => Amount() != before, 300, "the tap on " + button + " to change the pieces");
        }

        Assert.Equal(3, await OnMain(calls!, Amount));
        var range = await OnMain(calls!, () => uiManager.Instance!.GetEquipmentDemonWnd()!._txtAddValue!.text);
        Assert.EndsWith("+3~7", range);
        await page.WaitForFunctionAsync(PageWaits.ShowsText("Cnt", "5/3"), "5/3", PageWaits.Bounded);
        await ScreenshotAsync(page, "enchant-ready.png");

        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetEquipmentDemonWnd()!._demonBtn!.Node, "the Enchant button");
        // The value stays 0 until the enchant is given, so leaving 0 marks the end of the wait.
        await Until(calls!, () => GameApplication.Instance!.GetPlayer()!.GetItemPackage().GetItemBySlot(StoreFirst)!._fDemonAttrVal != 0f, 300, "the enchant light and the enchant");

        // All three values are read in one call, so they describe the same moment.
        var (type, val, dust) = await OnMain(calls!, () =>
        {
            var package = GameApplication.Instance!.GetPlayer()!.GetItemPackage();
            var armour = package.GetItemBySlot(StoreFirst)!;
            return (armour._uDemonAttrType, armour._fDemonAttrVal, package.GetItemOverlayAmount(Dust, false));
        });
        Assert.Equal((uint)eRoleAttr.eRAAttackVal, type);
        // The bounds are those the window promised with "+3~7", both ends included.
        Assert.InRange(val, 3f, 7f);
        // Five pieces less the three chosen leaves two.
        Assert.Equal(2u, dust);
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.text === 'Enchanted!')", null, PageWaits.Bounded);
        await ScreenshotAsync(page, "enchanted.png");
    }
}
