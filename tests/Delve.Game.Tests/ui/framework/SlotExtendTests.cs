/*
 * Tests buying five more slots for the bag or the storage through the tip dialog's extend panel.
 * The helpers take a bag flag that selects the package; tests grow it to a size, set the gems,
 * open the panel and then tap the button or call its handler. The price is a row of a
 * configuration table chosen by the present size, and the cases cover a normal, zero, missing and
 * unaffordable price as well as a full package.
 */
using System.Globalization;
using Delve.Platform;

namespace Delve.Game.Tests;

public class SlotExtendTests
{
    private const string Buy = uiTip.SlotExtendPanel + "/Button(buy)";

    private static void SetSize(PromptScope scope, bool bag, uint size)
    {
        uint now = bag ? scope.Hero.GetPackageSize() : scope.Hero.GetStorePackageSize();
        // Packages are only grown here. The sizes are unsigned, so a smaller target would wrap
        // round to a huge extension in the subtraction below.
        Assert.True(size >= now);
        scope.Hero.ExtendItempackage(bag, size - now);
    }

    private static uint Size(PromptScope scope, bool bag) => bag ? scope.Hero.GetPackageSize() : scope.Hero.GetStorePackageSize();

    private static void OpenPanel(PromptScope scope, bool bag)
    {
        // The dialog is shown first, then switched to the slot panel.
        scope.Ui.ShowDialog(eUIGameWndType.eDialogTipsType);
        scope.Tip.ShowBuyItemSlot(bag);
    }

    private static SceneNode Node(PromptScope scope, string path) => scope.Tip.Node.Find(path)!;

    private static string Text(PromptScope scope, string path) => Node(scope, path).GetComponent<UiLabel>()!.text;

    /// <summary>
    /// The returned list stays live and keeps filling, so call this before the step whose warnings
    /// matter.
    /// </summary>
    private static List<string> Warnings(PromptScope scope)
    {
        var lines = new List<string>();
        scope.Runtime.Log.Subscribe(e =>
        {
            if (e.Kind == LogKind.Warning)
            {
                lines.Add(e.Text);
            }
        });
        return lines;
    }

    /// <summary>
    /// The price row is the present size divided by five: 15 slots use row 3 and 115 slots row 23.
    /// The sizes 65 and 115 are the last at which five more slots still fit below the limits of 70
    /// and 120.
    /// </summary>
    [Theory]
    [InlineData(true, 15u, 3)]
    [InlineData(true, 65u, 13)]
    [InlineData(false, 20u, 4)]
    [InlineData(false, 115u, 23)]
    public void TheBadgeShowsThePriceRowOfTheSizeAndBuyingPaysItForFiveSlots(bool bag, uint size, int entry)
    {
        using var scope = new PromptScope();
        var config = DataManager.Instance!.GetGameConfig();
        int price = (bag ? config._arrBackSlotExtendCost : config._arrStoreSlotExtendCost)[entry];
        // A zero price takes another path, with a text label in place of the badge, so these cases
        // need a real price.
        Assert.NotEqual(0, price);
        SetSize(scope, bag, size);
        scope.Hero.SetGem(1000);
        var data = DataManager.Instance!;
        // Cleared beforehand, so that the learn flag asserted at the end comes from this run.
        data.SetLearnFlag(0);
        OpenPanel(scope, bag);

        Assert.Equal(bag ? "Extend Bag" : "Extend Storage", Text(scope, uiTip.SlotExtendPanel + "/title"));
        Assert.Equal(price.ToString(CultureInfo.InvariantCulture), Text(scope, Buy + "/slot/txt"));
        Assert.True(Node(scope, Buy + "/slot").ActiveSelf);
        Assert.False(Node(scope, Buy + "/txt").ActiveSelf);

        scope.Probe.Tap(Node(scope, Buy));

        Assert.Equal(size + 5, Size(scope, bag));
        Assert.Equal(1000 - price, scope.Hero.GetGem());
        Assert.False(scope.Tip.IsShow);
        Assert.True(data.HasLearnFlag(eLearnFlagType.eLearnAboutExtendBackpackage));
        Assert.Equal("gem", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));
        Assert.Empty(scope.Game.Errors);
    }

    [Fact]
    public void APriceOfZeroShowsTheLabelAndTheSlotsAreFree()
    {
        using var scope = new PromptScope();
        // Row 3 is the one that applies to the 15 slots set below.
        DataManager.Instance!.GetGameConfig()._arrBackSlotExtendCost[3] = 0;
        SetSize(scope, true, 15);
        scope.Hero.SetGem(0);
        OpenPanel(scope, true);

        Assert.False(Node(scope, Buy + "/slot").ActiveSelf);
        Assert.True(Node(scope, Buy + "/txt").ActiveSelf);
        scope.Probe.Tap(Node(scope, Buy));

        Assert.Equal(20u, scope.Hero.GetPackageSize());
        Assert.Equal(0, scope.Hero.GetGem());
    }

    [Fact]
    public void ShortOfGemsNothingChangesAndThePanelStaysOpen()
    {
        using var scope = new PromptScope();
        SetSize(scope, false, 20);
        // One gem is less than the price of this row, so the tap must be refused and lead to the
        // store window instead.
        scope.Hero.SetGem(1);
        OpenPanel(scope, false);

        scope.Probe.Tap(Node(scope, Buy));

        Assert.Equal((20u, 1), (scope.Hero.GetStorePackageSize(), scope.Hero.GetGem()));
        Assert.True(Node(scope, uiTip.SlotExtendPanel).ActiveSelf);
        Assert.True(scope.Ui.GetWnd(eUIGameWndType.eDialogStoreType)!.IsShow);
    }

    [Theory]
    [InlineData(true, 70u)]
    [InlineData(false, 120u)]
    public void AFullPackageHasNothingToBuyAndIsNotCharged(bool bag, uint max)
    {
        using var scope = new PromptScope();
        var warnings = Warnings(scope);
        SetSize(scope, bag, max);
        // Plenty of gems rules out a lack of money as the reason for the refusal.
        scope.Hero.SetGem(20_000_000);
        OpenPanel(scope, bag);

        Assert.False(Node(scope, Buy).GetComponent<UiButton>()!.interactable);
        // The button is disabled, so the handler is called directly to show that it refuses by
        // itself too.
        scope.Tip.OnClickExtendSlot();

        Assert.Equal((max, 20_000_000), (Size(scope, bag), scope.Hero.GetGem()));
        Assert.Contains(warnings, w => w.Contains("nothing to buy", StringComparison.Ordinal));
        Assert.Empty(scope.Game.Errors);
    }

    [Fact]
    public void AShortConfigurationTableGivesOnlyThePriceRowsItHolds()
    {
        // Only the first 15 lines are kept, which cuts the table off after six bag prices and
        // before the storage prices.
        var text = string.Concat(File.ReadAllLines(RepositoryFiles.Path("content/config.csv")).Take(15).Select(l => l + "\r\n"));
        var config = GameConfig.FromText(text);

        Assert.Equal(6, config._arrBackSlotExtendCostRead.Count(r => r));
        Assert.DoesNotContain(true, config._arrStoreSlotExtendCostRead);
        // 20 slots look up row 4, which is held and costs 60; 30 slots look up row 6, which was
        // cut off and gives null with a reason.
        Assert.Equal(60, uiTip.SlotExtendPrice(config, true, 20, out var none));
        Assert.Null(none);
        Assert.Null(uiTip.SlotExtendPrice(config, true, 30, out var why));
        Assert.Contains("no bag extension price 6", why, StringComparison.Ordinal);
        Assert.Null(uiTip.SlotExtendPrice(config, false, 20, out _));
    }

    [Fact]
    public void AMissingPriceOpensThePanelWithoutAPriceAndRefusesThePurchaseWithALogLine()
    {
        using var scope = new PromptScope();
        var warnings = Warnings(scope);
        // Row 8 belongs to 40 slots. Marking it as not read makes the price missing, which is a
        // different case from a price of zero.
        DataManager.Instance!.GetGameConfig()._arrBackSlotExtendCostRead[8] = false;
        SetSize(scope, true, 40);
        scope.Hero.SetGem(1000);

        OpenPanel(scope, true);
        scope.Tip.OnClickExtendSlot();

        Assert.True(Node(scope, uiTip.SlotExtendPanel).ActiveSelf);
        Assert.Equal((40u, 1000), (scope.Hero.GetPackageSize(), scope.Hero.GetGem()));
        Assert.Contains(warnings, w => w.Contains("no bag extension price 8 (for 40 slots)", StringComparison.Ordinal));
        Assert.Empty(scope.Game.Errors);
    }

    [Fact]
    public void BuyingStorageMovesStorableBagItemsIntoTheNewSlots()
    {
        using var scope = new PromptScope();
        var hero = scope.Hero;
        var package = hero.GetItemPackage();
        SetSize(scope, false, 20);
        // Fills storage slots 70 to 89, so the material has no room there until the purchase adds
        // 90 to 94.
        for (uint slot = 70; slot < 90; slot++)
        {
            package.CreateNewItem(101001, (int)slot);
        }

        // A material kept in storage, left in the bag when the storage was full.
        var bagged = package.CreateNewItem(201034, 0)!;
        hero.SetGem(1000);
        OpenPanel(scope, false);

        scope.Probe.Tap(Node(scope, Buy));

        // The very same item object has moved to the first new slot; its old slot then holds an
        // empty item, not null.
        Assert.Same(bagged, package.GetItemBySlot(90));
        Assert.True(package.GetItemBySlot(0)!.IsEmpty());
    }
}
