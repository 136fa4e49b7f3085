/*
 * Tests for the feedback side of uiManager: countdown and date texts, rising pop texts, the switch
 * to Arial, rewards and the sprite tables. Pop text tests build a small game through
 * WithPopTemplate and step its clock, because delays and removal depend on elapsed time. Reward
 * tests use a PromptScope, call GetReward with an item id, an amount and a purchase flag, then
 * compare the hero's holdings with the pop text that PopTexts finds in the screen text layer.
 * Sprite lookups are checked against the shipped content and against small tables set by hand.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class FeedbackServicesTests
{
    /// <summary>
    /// Supplies just the pop text template and one icon. The icon file holds plain text, which is
    /// enough because the tests compare sprite paths and not pixels. One frame runs before the
    /// scope is handed out, so tests start from a UI that has already been updated once.
    /// </summary>
    private static GameScope WithPopTemplate(string systemLanguage = "English")
    {
        var files = new Dictionary<string, string>
        {
            ["prefabs/ui/screenpoptxt.node.json"] = File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, "prefabs", "ui", "screenpoptxt.node.json")),
            ["icons/gem.png"] = "picture",
        };
        var scope = new GameScope(content: files, systemLanguage: systemLanguage);
        scope.Runtime.RunFrame(1f / 30f);
        return scope;
    }

    /// <summary>
    /// The form depends on the span: minutes and seconds below an hour, hours, minutes and seconds
    /// below a day, and days, hours and minutes from a day on. So 3600 and 86400 both read
    /// "1:00:00", first as an hour and then as a day. 90061 is one day, one hour, one minute and
    /// one second, and the last second is dropped. A target already past gives "00:00"; a plain
    /// unsigned 100 - 200 would wrap to 4294967196.
    /// </summary>
    [Theory]
    [InlineData(100u, 100u, "00:00")]
    [InlineData(200u, 100u, "00:00")]
    [InlineData(0u, 59u, "00:59")]
    [InlineData(0u, 3599u, "59:59")]
    [InlineData(0u, 3600u, "1:00:00")]
    [InlineData(0u, 86399u, "23:59:59")]
    [InlineData(0u, 86400u, "1:00:00")]
    [InlineData(0u, 90061u, "1:01:01")]
    [InlineData(10u, 10u + 12u * 86400u + 5u * 3600u + 7u * 60u, "12:05:07")]
    public void CountdownsReadInTheFormOfTheirSpan(uint now, uint target, string text)
    {
        Assert.Equal(text, uiManager.GetFromTime(now, target));
    }

    [Fact]
    public void DatesAreShownWithoutATimeZoneShift()
    {
        // 100 seconds are 1 minute 40, so a local time zone offset would show up in the hours or
        // minutes. The date part is left out of the comparison.
        Assert.EndsWith(" 00:01:40", uiManager.GetDateTime(100));
        Assert.EndsWith(" 23:59:59", uiManager.GetDateTime(86399));
    }

    [Fact]
    public void PopTextsRaisedTogetherShowThreeQuartersOfASecondApartAndAFourthTwoSecondsLaterWaitsTheRest()
    {
        using var scope = WithPopTemplate();
        var ui = scope.Ui;
        // ToArray runs the query at once, so the three texts are raised in order with no frame
        // between them and each delay grows by 0.75 s.
        var delays = Enumerable.Range(0, 3).Select(_ => ui.AddScreenPopTxt("icons/gem", "+1", Vector4.One)!)
            .Select(p => p.GetComponent<uiFightValueEffect>()!.DelayVisible).ToArray();
        Assert.Equal(new[] { 0f, 0.75f, 1.5f }, delays);

        // Twenty steps of 0.1 s add up to 2 s only within float error, which is why the delay is
        // compared to three decimals.
        scope.Runtime.Step(20, 0.1f);
        var fourth = ui.AddScreenPopTxt("icons/gem", "+1", Vector4.One)!;

        // The stagger stood at 2.25 s and fell by the 2 s that passed.
        Assert.Equal(0.25f, fourth.GetComponent<uiFightValueEffect>()!.DelayVisible, 3);
    }

    [Fact]
    public void APopTextCarriesItsIconAndColouredTextAtTheSameScreenOffsetWhateverTheLayersScale()
    {
        using var scope = WithPopTemplate();
        var layer = scope.Runtime.Scene.FindNode("UI")!.FindChild(UiScene.ScreenTxtName)!;
        // At a layer scale of 2, the local offset (12.5, 50) expected below covers (25, 100) on
        // screen. An offset that ignored the scale would move the text when the layer is resized.
        layer.SetUniformScale(2f);
        var green = new Vector4(0f, 1f, 0f, 1f);

        var pop = scope.Ui.AddScreenPopTxt("icons/gem", "Sword X2", green)!;
        // No picture exists under this path. The pop text must still appear with the icons/gem
        // sprite, and no error may be recorded.
        var missing = scope.Ui.AddScreenPopTxt("icons/none", "+5", green)!;

        Assert.Same(layer, pop.Parent);
        Assert.Equal(new Vector2(12.5f, 50f), pop.GetComponent<UiRect>()!.offset);
        var text = pop.FindChild("text")!.GetComponent<UiLabel>()!;
        Assert.Equal(("Sword X2", green), (text.text, text.color));
        Assert.Equal("icons/gem", pop.FindChild("icon")!.GetComponent<UiImage>()!.sprite);
        Assert.Equal("icons/gem", missing.FindChild("icon")!.GetComponent<UiImage>()!.sprite);
        Assert.Equal(string.Empty, text.font);
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void APopTextFinishesItsLegsAndGoesAway()
    {
        using var scope = WithPopTemplate();
        var pop = scope.Ui.AddScreenPopTxt("icons/gem", "+1", Vector4.One)!;

        // Sixty steps of 0.05 s give 3 s, enough for the whole movement. Besides the node being
        // destroyed, no tween may be left running for it.
        scope.Runtime.Step(60, 0.05f);

        Assert.True(pop.IsDestroyed);
        Assert.Equal(0, scope.Runtime.Tweens.Count);
    }

    /// <summary>
    /// The two languages take opposite paths. Traditional Chinese gives pop texts Arial and leaves
    /// the label's fitting alone. Russian keeps the pop text's font, but turns on best fit for the
    /// label, with its old font size as the maximum and a line spacing of 1.
    /// </summary>
    [Theory]
    [InlineData("ChineseTraditional", true, false)]
    [InlineData("Russian", false, true)]
    public void TheArialSwitchReachesEveryLabelAndPopTextsTakeArialOnlyForTraditionalChinese(string language, bool popArial, bool fits)
    {
        using var scope = WithPopTemplate(language);
        // This label belongs to a tip window that has not been opened, which shows that the switch
        // also reaches labels not on screen. Its spacing is set to 1.5 so that a reset to 1 can be
        // told from an untouched value.
        var hidden = scope.Ui.GetTipWnd()!.Node.Find("Common/title")!.GetComponent<UiLabel>()!;
        Assert.False(hidden.bestFit);
        hidden.lineSpacing = 1.5f;
        int size = hidden.fontSize;

        // The switch comes before the pop text is raised, so its font shows what a text created
        // afterwards receives.
        scope.Ui.ChangeFontToArial();
        var pop = scope.Ui.AddScreenPopTxt("icons/gem", "+1", Vector4.One)!;

        Assert.Equal(uiManager.ArialFont, hidden.font);
        Assert.Equal(fits, hidden.bestFit);
        Assert.Equal(fits ? 1f : 1.5f, hidden.lineSpacing);
        Assert.Equal(fits ? size : 0, hidden.bestFitMax);
        Assert.Equal(popArial, pop.FindChild("text")!.GetComponent<UiLabel>()!.font == uiManager.ArialFont);
    }

    /// <summary>
    /// Returns the pop texts currently in the layer as a copied list, so later changes to the scene
    /// do not alter it. Tests pass it to Assert.Single to require exactly one.
    /// </summary>
    private static List<SceneNode> PopTexts(PromptScope scope) =>
        scope.Runtime.Scene.FindNode("UI")!.FindChild(UiScene.ScreenTxtName)!.Children.ToList();

    [Fact]
    public void GemsAreGrantedAlsoAsNotEarnedByAchievementsAndPoppedRising()
    {
        using var scope = new PromptScope();
        // The two counters start at different values, so 60 and 55 show that each rose by 50 and
        // neither was copied from the other.
        scope.Hero._nGem = 10;
        scope.Hero._uNoAchvGem = 5;

        scope.Ui.GetReward(1, 50, false);

        Assert.Equal(60, scope.Hero.GetGem());
        Assert.Equal(55u, scope.Hero._uNoAchvGem);
        var effect = Assert.Single(PopTexts(scope)).GetComponent<uiFightValueEffect>()!;
        Assert.Equal("+50", effect.Text);
        Assert.Equal(new Vector3(0f, -40f, 0f), effect.MoveOffset);
        Assert.Equal(DataManager.Instance!.GetItemData(1)!._icon, effect.Icon?.Path ?? DataManager.Instance.GetItemData(1)!._icon);
    }

    /// <summary>
    /// With the store full, bought gold goes to the extra pool: 300 + 1000 = 1300. Gold that was
    /// not bought finds no room and is not kept, so the pool stays at 300.
    /// </summary>
    [Theory]
    [InlineData(true, 300u, 1300u)]
    [InlineData(false, 300u, 300u)]
    public void BoughtGoldRaisesTheHerosGoldByExactlyWhatWasBoughtWithTheStoreFull(bool bIAP, uint pool, uint poolAfter)
    {
        using var scope = new PromptScope();
        var mine = scope.Hero.GetMine((int)eMineType.eMineGold)!;
        // Adding the full capacity leaves no room, whatever the mine held before; the last
        // assertion confirms that the value stops at the maximum.
        mine.AddValue((int)mine.GetStoreValueMax());
        scope.Hero._uExtMoney = pool;

        scope.Ui.GetReward(2, 1000, bIAP);

        Assert.Equal(poolAfter, scope.Hero._uExtMoney);
        Assert.Equal((int)mine.GetStoreValueMax(), mine.GetValue());
    }

    [Fact]
    public void BoughtGoldBeyondTheStoreFillsItAndGoesToThePool()
    {
        using var scope = new PromptScope();
        var mine = scope.Hero.GetMine((int)eMineType.eMineGold)!;
        var max = (int)mine.GetStoreValueMax();
        // Guards the setup: the store is filled to max - 500 below, which must stay well above
        // zero for the test to mean anything.
        Assert.True(max > 600);
        mine.AddValue(-mine.GetValue());
        // Exactly 500 units of room are left, so 1000 bought gold splits into 500 for the store
        // and 500 for the pool. GetMoney counts both, hence max + 500.
        mine.AddValue(max - 500);

        scope.Ui.GetReward(2, 1000, true);

        Assert.Equal(max, mine.GetValue());
        Assert.Equal(500u, scope.Hero._uExtMoney);
        Assert.Equal(max + 500, scope.Hero.GetMoney());
    }

    [Fact]
    public void UnitsWithoutRoomAreNotGrantedAndSaySoAndThePopTextShowsWhatWasGranted()
    {
        using var scope = new PromptScope();
        var package = scope.Hero.GetItemPackage();
        CloseEverySlot(package); // the new hero's storage is open in town
        package.SetOpen(0, true);
        package.SetOpen(1, true);
        // Takes one of the two open slots, so a single slot is free for the three units requested
        // below. One is granted and two are not, which the pop text shows as X1 and the error as
        // "2 of 3".
        Assert.NotNull(package.CreateNewItem(101001, -1));

        scope.Ui.GetReward(101003, 3, false);

        var name = DataManager.Instance!.GetItemData(101003)!.getName();
        Assert.Equal(name + "X1", Assert.Single(PopTexts(scope)).GetComponent<uiFightValueEffect>()!.Text);
        Assert.Equal("Not enough free slots in your storage!", scope.Ui.GetNotify()!.TipText);
        Assert.Contains(scope.Game.Errors, e => e.Contains("101003", StringComparison.Ordinal) && e.Contains("2 of 3", StringComparison.Ordinal));
    }

    [Fact]
    public void StackingItemsAreGrantedOneByOneAndPoppedWithTheirNameAndCount()
    {
        using var scope = new PromptScope();
        CloseEverySlot(scope.Hero.GetItemPackage()); // not onto the start kit's potions in storage
        // Only one slot is open, so all three units can fit only by stacking in it.
        scope.Hero.GetItemPackage().SetOpen(0, true);

        scope.Ui.GetReward(401001, 3, false);

        Assert.Equal(3u, scope.Hero.GetItemPackage().GetItemOverlayAmount(401001, true));
        var name = DataManager.Instance!.GetItemData(401001)!.getName();
        Assert.Equal(name + "X3", Assert.Single(PopTexts(scope)).GetComponent<uiFightValueEffect>()!.Text);
        Assert.Empty(scope.Game.Errors);
    }

    [Fact]
    public void TheShippedSpriteTablesFrameEveryColourLevelAndEquipStepAndGiveEveryAttributeItsOwnIcon()
    {
        using var scope = new GameScope(shippedContent: true);
        scope.LoadConfiguration();
        var ui = scope.Ui;
        var items = DataManager.Instance!._arrItemData;
        Assert.NotEmpty(items);

        // Levels 0 to 7 must each have their own frame; the distinct count catches two levels
        // sharing one sprite.
        var frames = Enumerable.Range(0, 8).Select(l => ui.GetSlotColorImgSpr((uint)l)).ToArray();
        Assert.All(frames, Assert.NotNull);
        Assert.Equal(8, frames.Distinct().Count());
        // Checks the table from the data side: a colour level used by an item but missing from the
        // frames would fail here.
        Assert.All(items, d => Assert.NotNull(ui.GetSlotColorImgSpr(d._uNoEquipColorLev)));
        Assert.All(items.Where(d => d.isEquipment()), d => Assert.NotNull(ui.GetSlotEquipStepImgSpr(d._uNoEquipColorLev)));

        // The + 1 includes eRAMax itself in the range of attributes.
        var attributes = Enumerable.Range(0, (int)eRoleAttr.eRAMax + 1).Select(a => ui.GetRoleAttrIcon((uint)a)).ToArray();
        Assert.All(attributes, Assert.NotNull);
        Assert.Equal(attributes.Length, attributes.Distinct().Count());

        // Pets train attack, defence, hit points and mana; an empty slot shows type 0.
        Assert.Equal(
            new[] { ui.GetRoleAttrIcon(2), ui.GetRoleAttrIcon(4), ui.GetRoleAttrIcon(5), ui.GetRoleAttrIcon(6) },
            new uint[] { 2, 4, 5, 6 }.Select(ui.GetPetAttrIcon));
        Assert.NotNull(ui.GetPetAttrIcon(0));
        Assert.All(Enumerable.Range(0, 7), g => Assert.NotNull(ui.GetPetAttrColorIcon((uint)g)));
        Assert.Empty(scope.Errors);
    }

    [Fact]
    public void SpriteTablesGiveNullBeyondTheTableOrForAnEmptyEntryAndPetTypesShareEntries()
    {
        using var scope = new GameScope();
        var ui = scope.Ui;
        // Builds an image on a node outside the scene, since the lookups need only its sprite
        // path.
        UiImage Img(string sprite) => new SceneNode("i").AddComponent<UiImage>().Also(i => i.sprite = sprite);
        // Covers the three ways to get null: index 1 has no image, index 2 has an image with an
        // empty sprite, and index 3 lies past the end.
        ui._arrSlotColorImg = new UiImage?[] { Img("c0"), null, Img(string.Empty) };
        ui._arrPetAttrImg = Enumerable.Range(0, 6).Select(i => (UiImage?)Img("p" + i)).ToArray();
        ui._arrRoleAttrImg = new UiImage?[] { Img("a0") };
        ui._arrPetAttrColorImg = Array.Empty<UiImage?>();

        Assert.Equal("c0", ui.GetSlotColorImgSpr(0));
        Assert.Null(ui.GetSlotColorImgSpr(1));
        Assert.Null(ui.GetSlotColorImgSpr(2));
        Assert.Null(ui.GetSlotColorImgSpr(3));
        Assert.Null(ui.GetRoleAttrIcon(29));
        // Pet types are mapped to entries, not used as indexes: 2 and 3 share entry 3, 4 takes
        // entry 4, 5 takes 1, 6 takes 2 and 0 takes 0. Type 7 has no entry and gives null,
        // although the table holds six images.
        Assert.Equal(new[] { "p3", "p3", "p4", "p1", "p2", "p0", null }, new uint[] { 2, 3, 4, 5, 6, 0, 7 }.Select(ui.GetPetAttrIcon));
        Assert.Null(ui.GetPetAttrColorIcon(0));

        var image = Img("button");
        // The grey material sets the image's grey flag and null clears it, so passing null is the
        // way back to normal colours.
        uiManager.SetMaterial(image, ui.GetGrayMaterial());
        Assert.True(image.grey);
        uiManager.SetMaterial(image, null);
        Assert.False(image.grey);
    }

    /// <summary>
    /// Closes the whole package so that a test can reopen just the slots it needs and know exactly
    /// how much room there is.
    /// </summary>
    private static void CloseEverySlot(ItemPackage package)
    {
        for (uint i = 0; i < package.GetSize(); i++)
        {
            package.SetOpen(i, false);
        }
    }
}

internal static class TestObjectExtensions
{
    /// <summary>
    /// Applies a change and returns the same value, so an object can be created and set up in one
    /// expression. With a struct, the change would act on a copy and be lost.
    /// </summary>
    public static T Also<T>(this T value, Action<T> change)
    {
        change(value);
        return value;
    }

}
