/*
 * Checks the have/need label of the strengthen, enchant, re-roll and forge screens against one
 * shared text form and colour rule. Each row of Counts names a label and two numbers; Open brings
 * up the matching screen in that state and returns its label, and the theory compares text and
 * colour. Open relies on Give to stock the hero and to report the slot that the screens' select
 * calls expect.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>Every material count of the workshop screens reads in one order: what the hero has, then what is needed.</summary>
public class WorkshopCountTests
{
    private const uint Sword = 110001, Stone = 201057, Luck = 201058, Ingot = 201101, Material = 201201;

    /// <summary>
    /// The first value must match a case in Open exactly, as an unknown name falls through to the
    /// armour forge and its material count. Rows with have below need expect the short colour, the
    /// others the normal one.
    /// </summary>
    public static TheoryData<string, uint, uint> Counts() => new()
    {
        { "strengthen stones", 3, 1 },
        { "strengthen luck stones", 7, 2 },
        { "strengthen luck stones", 1, 3 },
        { "enchant material", 5, 2 },
        { "re-roll item", 4, 1 },
        { "re-roll item", 0, 1 },
        { "forge base items", 6, 2 },
        { "forge materials", 1, 3 },
        { "forge iron", 12, 30 },
        { "forge iron", 40, 30 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void ACountLabelShowsHaveThenNeedAndIsRedOnlyWhenShort(string count, uint have, uint need)
    {
        using var scope = new InventoryScope();
        scope.Hero._uLevel = 30;
        scope.Hero.AddMoney(100000);
        var label = Open(scope, count, have, need);

        Assert.Equal(have + "/" + need, label.text);
        Assert.Equal(have < need ? WorkshopLabels.ShortColor : WorkshopLabels.CountColor, label.color);
    }

    /// <summary>Opens the screen with the hero holding what it has of the count's item, the screen needing what it needs; gives the count's label.</summary>
    private static UiLabel Open(InventoryScope scope, string count, uint have, uint need)
    {
        // Have is stocked before the screen is opened, but need is reached differently on each
        // screen: from game data, by clicks, or by setting the forge's fields.
        var ui = scope.Ui;
        switch (count)
        {
            case "strengthen stones":
            case "strengthen luck stones":
            {
                uint sword = Give(scope, Sword, 1);
                Give(scope, count == "strengthen stones" ? Stone : Luck, have);
                ui.ShowDialog(eUIGameWndType.eDialogEquipmentAddonType);
                var addon = ui.GetEquipmentAddon()!;
                addon.OnSelectEquipment(sword);
                if (count == "strengthen stones")
                {
                    // The need for strengthen stones comes from the data table and cannot be set
                    // here, so it is checked against the row. A changed table then fails at this
                    // line instead of at the label.
                    Assert.Equal(need, DataManager.Instance!.GetStrengthenData(1, 0)!._ConsumeItemAmount1);
                    return addon._txtStrengthenStoneCnt!;
                }

                // The lucky stone count starts at 0, so it takes one click per stone needed. In
                // the 1/3 row the clicks go past what is held, which is how the short colour is
                // reached.
                for (uint i = 0; i < need; i++)
                {
                    addon.OnClickChangeLuckyStone(1);
                }

                return addon._txtLuckyStoneCnt!;
            }

            case "enchant material":
            {
                uint armour = Give(scope, InventoryScope.Armour, 1);
                uint dust = Give(scope, InventoryScope.Demon, have);
                ui.ShowDialog(eUIGameWndType.eDialogEquipmentDemonType);
                var demon = ui.GetEquipmentDemonWnd()!;
                demon.OnSelectEquipment(armour);
                demon.OnSelectDemonMaterial(dust);
                // Selecting the material already counts as one unit, so the loop starts at 1: a
                // need of 2 takes a single click.
                for (uint i = 1; i < need; i++)
                {
                    demon.OnClickChangeDemonItemAmout(1);
                }

                return demon._txtDemonCnt!;
            }

            case "re-roll item":
            {
                uint armour = Give(scope, InventoryScope.Armour, 1);
                // For the 0/1 row nothing is put into the package, and the label must still read
                // 0/1.
                Give(scope, InventoryScope.Scroll, have);
                ui.ShowDialog(eUIGameWndType.eDialogEquipmentRecastType);
                var recast = ui.GetEquipmentRecastWnd()!;
                recast.OnSelectEquipment(armour);
                return recast._txtRecastItemCnt!;
            }

            default:
            {
                // The recipe is built here instead of picked from the list. The iron recipe
                // carries its need as a cost, while the armour recipe gets its needs from the
                // amount fields set further down.
                var recipe = count == "forge iron"
                    ? new RecipeData { _idRecipe = 8, _uType = (uint)eRecipeType.eRecipeIronBlockType, _uLevel = 1, _idProductItem = Ingot, _uCostIron = need }
                    : new RecipeData { _idRecipe = 12, _uType = (uint)eRecipeType.eRecipeArmorType, _uLevel = 1, _idBaseItem = Ingot, _idProductItem = InventoryScope.Armour, _idMaterial = Material };
                if (count == "forge iron")
                {
                    // AddIron takes a difference, so subtracting the current amount leaves the
                    // hero with exactly the wanted iron, whatever he started with.
                    scope.Hero.AddIron((int)have - scope.Hero.GetIron());
                }
                else
                {
                    Give(scope, count == "forge base items" ? Ingot : Material, have);
                }

                ui.ShowDialog(eUIGameWndType.eDialogEquipmentForgingType);
                var forge = ui.GetEquipmentForgingWnd()!;
                // These fields go in after the dialog is open and before ShowMakeWnd draws the
                // cost boxes from them. The count that is not under test stays at 1.
                forge._currentRecipeData = recipe;
                forge._nCurrentBaseItemAmount = count == "forge base items" ? (int)need : 1;
                forge._nCurrentMaterialItemAmount = count == "forge materials" ? (int)need : 1;
                forge.ShowMakeWnd(true);

                // One metal cost takes the last cost box.
                var box = forge._arrItem[count == "forge iron" ? 4 : count == "forge base items" ? 0 : 1]!;
                // The iron box keeps its label under a different child name than the item boxes,
                // so the path has to follow the same choice as the box.
                return box.Find(count == "forge iron" ? "txt" : "Count")!.GetComponent<UiLabel>()!;
            }
        }
    }

    /// <summary>Puts the units into the open slots (the storage, in town); gives the slot, or 0 for none.</summary>
    private static uint Give(InventoryScope scope, uint id, uint units)
    {
        // The 0 returned here is also a valid slot number, so a caller that may pass zero units
        // must not use the result as a slot.
        if (units == 0)
        {
            return 0;
        }

        // Creating the item also places it in the package, but the slot is not reported. The
        // search below finds it by reference, since another stack could hold the same id.
        var item = scope.Package.CreateNewItem(id, -1)!;
        item._uOverlayCnt = units;
        for (uint slot = 0; slot < ItemPackage.AllSlots; slot++)
        {
            if (ReferenceEquals(scope.Package.GetItemBySlot(slot), item))
            {
                return slot;
            }
        }

        // Fails here if the item was not placed, for example for want of an open slot, instead of
        // letting a wrong slot reach the screen.
        throw new InvalidOperationException("The item is in no slot.");
    }
}
