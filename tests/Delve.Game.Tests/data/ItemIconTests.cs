namespace Delve.Game.Tests;

public class ItemIconTests
{
    /// <summary>
    /// Item pictures are named by what the page draws: "equip/kind-level" for equipment,
    /// "item/kind-level" for other items and "currency/kind" for the currencies, the level being
    /// the row's colour level.
    /// </summary>
    [Fact]
    public void EveryShippedItemNamesAPictureOfItsKindAndColourLevel()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        var items = DataManager.Instance!._arrItemData;
        Assert.NotEmpty(items);

        Assert.All(items, d =>
        {
            var expected = d.isEquipment() ? "equip/" : d._id <= 4 ? "currency/" : "item/";
            Assert.StartsWith(expected, d._icon);
            if (d._id > 4)
            {
                Assert.EndsWith("-" + d._uNoEquipColorLev.ToString(System.Globalization.CultureInfo.InvariantCulture), d._icon);
            }
        });
        Assert.Empty(scope.Errors);
    }
}
