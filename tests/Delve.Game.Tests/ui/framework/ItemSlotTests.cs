/*
 * Tests how uiGameWnd.UpdateItemSlot turns an item, or null, into the visible parts of a slot, and
 * how GetItemByUniqueKey maps a number to an item. Most cases build a bare slot by hand with Slot,
 * make an item with Make, run one update and read which named children are active. The size test
 * instead instantiates the shipped template and compares layout boxes. Both uiGameWnd calls are
 * static and are given no hero, so a PromptScope must be alive before them.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class ItemSlotTests
{
    /// <summary>
    /// Children that start hidden in a built slot, so a mark found active later was switched on by
    /// the test or by the update.
    /// </summary>
    private static readonly string[] Marks = { "bg", "better", "has", "lock", "slotlock", "equip", "select" };

    /// <summary>A slot with every child the renderer knows; a plain button unless a widget is given.</summary>
    private static SceneNode Slot(PromptScope scope, bool equipWidget = false)
    {
        var slot = scope.Runtime.Scene.CreateNode("slot");
        if (equipWidget)
        {
            slot.AddComponent<UiImage>();
            // Type 0 matches the helmet id 101001 used below, which is worn in equipment slot 0.
            slot.AddComponent<uiEquipSlot>()._uEquipType = 0;
        }
        else
        {
            slot.AddComponent<UiButton>();
        }

        slot.AddChild("color").AddComponent<UiImage>();
        slot.AddChild("Icon").AddComponent<UiImage>();
        slot.AddChild("equipframe").AddComponent<UiImage>();
        slot.AddChild("Text").AddComponent<UiLabel>();
        foreach (var mark in Marks)
        {
            slot.AddChild(mark).SetActive(false);
        }

        slot.AddChild("levlimit").AddChild("txt").AddComponent<UiLabel>();
        return slot;
    }

    /// <summary>
    /// Builds a loose item that belongs to no package. Calling it twice with one id gives two
    /// separate objects, which the equal-piece test relies on.
    /// </summary>
    private static Item Make(uint id, uint count = 1, uint strengthen = 0)
    {
        var item = new Item();
        item.Create(id);
        item.SetCount(count);
        item.SetStrengthenLevel(strengthen);
        return item;
    }

    private static bool On(SceneNode slot, string child) => slot.Find(child)!.ActiveSelf;

    [Fact]
    public void AnEmptyButtonSlotShowsItsBackgroundAndEmptyFramesAndOnlyTheSlotLock()
    {
        using var scope = new PromptScope();
        var slot = Slot(scope);
        // These are switched on first, so that finding them off afterwards proves the update hid
        // them and not that they began hidden.
        foreach (var mark in new[] { "better", "lock", "equip", "select", "levlimit", "Text", "Icon" })
        {
            slot.Find(mark)!.SetActive(true);
        }

        // bEquip is passed as true on purpose: with no item the equip mark must stay off all the
        // same, while the slot lock still follows its own argument.
        uiGameWnd.UpdateItemSlot(slot, null, bShowSlotLock: true, bEquip: true);

        Assert.False(On(slot, "Icon"));
        Assert.False(On(slot, "Text"));
        Assert.True(On(slot, "bg"));
        Assert.True(On(slot, "slotlock"));
        Assert.All(new[] { "better", "lock", "equip", "select", "levlimit" }, m => Assert.False(On(slot, m)));
        // A missing colour sprite is expected to show as an empty string, hence the fallback on
        // the expected side.
        Assert.Equal(scope.Ui.GetSlotColorImgSpr(uiGameWnd.EmptySlotColor) ?? string.Empty, slot.Find("color")!.GetComponent<UiImage>()!.sprite);
        Assert.True(On(slot, "equipframe"));
    }

    [Theory]
    [InlineData(401001u, 1u, 0u, null)]
    [InlineData(401001u, 15u, 0u, "15")]
    [InlineData(401001u, 1500u, 0u, "1.5K")]
    [InlineData(101001u, 1u, 0u, null)]
    [InlineData(101001u, 1u, 7u, "+7")]
    public void TheTextShowsAStacksCountOrAnEquipmentsLevel(uint id, uint count, uint strengthen, string? text)
    {
        using var scope = new PromptScope();
        var slot = Slot(scope);

        // A single item shows no number, 15 shows as it is and 1500 is shortened to 1.5K.
        // Equipment shows its strengthen level instead, and level 0 hides the text.
        uiGameWnd.UpdateItemSlot(slot, Make(id, count, strengthen), false, false);

        Assert.Equal(text != null, On(slot, "Text"));
        if (text != null)
        {
            var label = slot.Find("Text")!.GetComponent<UiLabel>()!;
            Assert.Equal(text, label.text);
            Assert.Equal(uiGameWnd.SlotTextColor, label.color);
        }

        Assert.False(On(slot, "bg"));
        Assert.True(On(slot, "Icon"));
    }

    [Fact]
    public void BetterShowsForAnEmptyWornSlotButNotForAnEqualPieceAndTheLevelLimitNamesTheLevel()
    {
        using var scope = new PromptScope();
        var slot = Slot(scope);
        var helm = Make(101001);

        uiGameWnd.UpdateItemSlot(slot, helm, false, false);
        Assert.True(On(slot, "better"));

        // The worn piece is a second object with the same id, so the two are equal in worth
        // without being the same item. Better needs a real gain, so the mark goes out.
        scope.Hero.GetEquipPackage().SetItem(0, Make(101001));
        uiGameWnd.UpdateItemSlot(slot, helm, false, true);
        Assert.False(On(slot, "better"));
        Assert.True(On(slot, "equip"));

        // This helmet has a level limit of 45, which the label prints after LV.
        uiGameWnd.UpdateItemSlot(slot, Make(101013), false, false);
        Assert.True(On(slot, "levlimit"));
        Assert.Equal("LV.45", slot.Find("levlimit/txt")!.GetComponent<UiLabel>()!.text);
    }

    [Fact]
    public void AnEquipmentWidgetTakesAndDropsTheDisplayRecord()
    {
        using var scope = new PromptScope();
        var slot = Slot(scope, equipWidget: true);
        var widget = slot.GetComponent<uiEquipSlot>()!;
        var helm = Make(101001);

        uiGameWnd.UpdateItemSlot(slot, helm, false, false);
        // Compared by reference: the widget must hold the item's own display record, not an equal
        // one.
        Assert.Same(helm.GetUIItemInfo(), widget.Info);
        Assert.False(On(slot, "better"));

        uiGameWnd.UpdateItemSlot(slot, null, false, false);
        Assert.Null(widget.Info);
        Assert.False(On(slot, "has"));
    }

    /// <summary>
    /// The shipped slot at a size: the stack's count in the lower right, the strengthen level in the
    /// upper right, the marks in the upper left, and none of them over the middle third of the icon.
    /// </summary>
    [Theory]
    [InlineData(120f)]
    [InlineData(96f)]
    [InlineData(56f)]
    public void TheShippedSlotDrawsCountLevelAndMarksInTheirCornersClearOfTheIconsMiddle(float size)
    {
        using var scope = new PromptScope();
        // The shipped template has a separate Level label, so +7 appears there and Text is hidden.
        // The slots built by Slot have no Level child, and there the same +7 is written to Text.
        var template = scope.Runtime.Assets.GetBuiltIn<NodeTemplate>(PackageScreen.ItemSlotTemplate)!;
        var slot = scope.Runtime.Instantiate(template, scope.Runtime.Scene.FindNode("UI"));
        slot.GetComponent<UiRect>()!.size = new System.Numerics.Vector2(size, size);
        var ui = scope.Runtime.Ui;

        uiGameWnd.UpdateItemSlot(slot, Make(101001, 1, 7), false, false);
        var icon = ui.GetBox(slot.Find("Icon")!);
        // The centre cell of a three by three grid over the icon. For an icon 90 wide it starts 30
        // in from the left and is 30 wide.
        var middle = new UiBox(icon.X + (icon.Width / 3f), icon.Y + (icon.Height / 3f), icon.Width / 3f, icon.Height / 3f);
        Assert.Equal("+7", slot.Find("Level")!.GetComponent<UiLabel>()!.text);
        Assert.False(On(slot, "Text"));
        // The two flags say which half each part belongs in: right or left, bottom or top. Level
        // is listed while equipment is shown and Text after the stack is shown, but both are
        // measured together at the end.
        var parts = new List<(string Name, bool Right, bool Bottom)> { ("Level", true, false) };

        uiGameWnd.UpdateItemSlot(slot, Make(401001, 15), false, false);
        Assert.Equal("15", slot.Find("Text")!.GetComponent<UiLabel>()!.text);
        Assert.False(On(slot, "Level"));
        parts.Add(("Text", true, true));
        parts.AddRange(new[] { "better", "has", "lock" }.Select(m => (m, false, false)));

        var box = ui.GetBox(slot);
        foreach (var (name, right, bottom) in parts)
        {
            // Level is hidden by now, and some marks may be too, so GetBox has to give a real size
            // for inactive nodes as well. The size check below catches an empty box, which would
            // otherwise slip through the overlap test.
            var part = ui.GetBox(slot.Find(name)!);
            Assert.True(part.Width > 0 && part.Height > 0, name);
            // A right-hand part may start up to a quarter of the width left of centre, leaving
            // room for wide text: in a slot 120 wide, 30 units before the centre. A left-hand part
            // must end by the centre.
            Assert.True(right ? part.X >= box.Center.X - (box.Width * 0.25f) : part.Right <= box.Center.X, $"{name} {part} is not on its side of {box}");
            // Y grows downwards here, so the lower half is where Y is at or beyond the centre.
            Assert.True(bottom ? part.Y >= box.Center.Y : part.Bottom <= box.Center.Y, $"{name} {part} is not at its edge of {box}");
            // The comparisons are strict, so a part that only touches the edge of the middle cell
            // does not count as lying over it.
            bool meets = part.X < middle.Right && middle.X < part.Right && part.Y < middle.Bottom && middle.Y < part.Bottom;
            Assert.False(meets, $"{name} {part} lies over the icon's middle {middle}");
        }
    }

    [Fact]
    public void ItemKeysNameEquipmentSlotsFromTenThousandAndPackageSlotsBelow()
    {
        using var scope = new PromptScope();
        // Taking 10000 from the key gives equipment slot 3.
        Assert.Same(scope.Hero.GetEquipPackage().GetItemBySlot(3), uiGameWnd.GetItemByUniqueKey(10003));
        Assert.Same(scope.Hero.GetItemPackage().GetItemBySlot(0), uiGameWnd.GetItemByUniqueKey(0));
        // The last key below ten thousand is still read as a package slot, and no item is there.
        Assert.Null(uiGameWnd.GetItemByUniqueKey(9999));
    }
}
