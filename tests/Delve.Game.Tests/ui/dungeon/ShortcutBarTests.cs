/*
 * Fills the hero's bag, rebuilds the shortcut bar from it and then taps slots, checking hit
 * points, bag counts, cool-downs and hints. The bar is a copy of the bag: Put changes only the
 * bag, so UpdateShortcutUIInfo has to run before a slot holds the item. Refused taps must leave
 * the count and the cool-down as they were. The skill tests tap skill slots in a fight with a
 * target set, and tell a cast from a refusal by the cool-down, the mana and the hints.
 */
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

/// <summary>The item shortcut bar filled from the bag, its use and cool-downs, and the skill buttons' casts.</summary>
public sealed class ShortcutBarTests
{
    private const uint HpPotion = 401001;   // heals 150, cool-down group 1 for 3 s
    private const uint MpPotion = 402001;
    private const uint ActiveSkill = 110101; // 2 mana per level
    private const uint Pet = 1000000;

    private static RunFixture Run() =>
        new(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1)), (11, 12, Cell(1, 80, 0))));

    private static ItemData Data(uint id) => DataManager.Instance!.GetItemData(id)!;

    /// <summary>
    /// Creates the units one by one. A slot of -1 names no bag slot, while a given slot gets every
    /// unit, so two units in one slot read as a count of 2 on the bar.
    /// </summary>
    private static void Put(RunFixture run, uint id, int units, int slot = -1)
    {
        for (int i = 0; i < units; i++)
        {
            run.Hero.GetItemPackage().CreateNewItem(id, slot);
        }
    }

    [Fact]
    public void TheBarTakesOneSlotPerKindHealingFirstWithTheBagCount()
    {
        using var run = Run();
        // The mana potions get the earlier bag slot, so healing coming first on the bar can't be
        // the bag's own order.
        Put(run, MpPotion, 2, 0);
        Put(run, HpPotion, 3, 1);
        run.Wnd.UpdateShortcutUIInfo();

        var slots = run.Wnd._uiShortcutslot;
        Assert.Equal(HpPotion, slots[0].Info!._idItem);
        Assert.Equal(MpPotion, slots[1].Info!._idItem);
        Assert.Null(slots[2].Info);
        Assert.Equal("3", run.Wnd._uiShortcutOverlayTxt[0].text);
        Assert.Equal("2", run.Wnd._uiShortcutOverlayTxt[1].text);
        // An empty slot hides its count label instead of showing a zero.
        Assert.False(run.Wnd._uiShortcutOverlayTxt[2].Node.ActiveSelf);
    }

    [Fact]
    public void UsingAPotionHealsStartsItsCoolDownAndATapWhileCoolingUsesNothing()
    {
        using var run = Run();
        Put(run, HpPotion, 2);
        run.Wnd.UpdateShortcutUIInfo();
        var slot = run.Wnd._uiShortcutslot[0];
        // The hero must be hurt first, since a potion at full hit points is refused and kept.
        run.Hero.AddHp(-300);
        int hurt = run.Hero.GetHp();

        run.Wnd.OnClick(slot);
        Assert.True(run.Hero.GetHp() > hurt);
        var data = Data(HpPotion);
        // The cool-down is held by group, not by item, and starts at the item's full time.
        Assert.Equal(data._uCoolDownTimeSed, run.Hero.GetItemCoolTime(data._uCoolGroupID));
        Assert.Equal(1u, run.Hero.GetItemPackage().GetItemOverlayAmount(HpPotion, true));
        // The bar has been refreshed by the click itself: no rebuild is called between the use and
        // this check.
        Assert.Equal("1", run.Wnd._uiShortcutOverlayTxt[0].text);
        run.Wnd.UpdateShortcutCoolTime();
        // The overlay shows the share of the cool-down still left. Right after use that is all of
        // it, 3 s of 3 s, so the fill is 1.
        Assert.Equal(1f, slot.Node.FindChild("Cool")!.GetComponent<Delve.Platform.UiImage>()!.fillAmount);

        int healed = run.Hero.GetHp();
        // The second tap comes with the full cool-down still to run, as no frame was stepped.
        // Neither hit points nor the count of 1 may change.
        run.Wnd.OnClick(slot);
        Assert.Equal(healed, run.Hero.GetHp());
        Assert.Equal(1u, run.Hero.GetItemPackage().GetItemOverlayAmount(HpPotion, true));
    }

    [Fact]
    public void AGoneItemStartsNoCoolDownAndASlotWithoutAnItemRowDoesNothing()
    {
        using var run = Run();
        Put(run, HpPotion, 1, 0);
        run.Wnd.UpdateShortcutUIInfo();
        var slot = run.Wnd._uiShortcutslot[0];
        run.Hero.GetItemPackage().RemoveItemBySlot(0); // the bar is stale until its next rebuild
        run.Hero.AddHp(-300);
        int hurt = run.Hero.GetHp();

        // The slot still names the potion, but the bag has none. The tap heals nothing, starts no
        // cool-down and empties the stale slot.
        run.Wnd.OnClick(slot);
        Assert.Equal(hurt, run.Hero.GetHp());
        Assert.Equal(0f, run.Hero.GetItemCoolTime(Data(HpPotion)._uCoolGroupID));
        Assert.Null(slot.Info);

        // An id without a row in the item data is put into the slot by hand. The tap has to end
        // quietly, with no error logged.
        slot.Assign(new UIItemInfo { _idItem = 424242 });
        run.Wnd.OnClick(slot);
        Assert.Equal(hurt, run.Hero.GetHp());
        Assert.Empty(run.Scope.Errors);
    }

    [Fact]
    public void APotionATapCannotDrinkSaysWhyAndAFightDoesNotKeepItFromBeingDrunk()
    {
        // Taps through the screen's hit test: at full hit points, in a fight once hurt, again while it cools, and dead.
        using var touch = new TouchFixture(learned: true, Strip(10, 5, 20, (10, 5, Cell(0, 1, 1)), (10, 7, Cell(1, 80, 0))));
        var run = touch.Run;
        Put(run, HpPotion, 3);
        run.Wnd.UpdateShortcutUIInfo();
        var slot = run.Wnd._uiShortcutslot[0].Node;
        uint Left() => run.Hero.GetItemPackage().GetItemOverlayAmount(HpPotion, true);
        // Clears the hints before the tap, so the result is the hint of this tap alone, and null
        // means it raised none.
        string? Said(Action tap)
        {
            run.Hints.Clear();
            tap();
            return run.Hint;
        }

        Assert.Equal("Your hit points are full!", Said(() => touch.Probe.Tap(slot)));
        Assert.Equal(3u, Left());

        // The tap sends the hero from column 5 to the monsters at column 7, and the fight starts
        // on arrival, so the test waits for it with a limit.
        touch.Tap(10, 7);
        touch.Run.Scope.Game.RunUntil(() => run.App.IsFightStatus(), 200, "the fight to start");
        touch.Runtime.Step(20, 1f / 30f); // the scene change's fade
        // Halving leaves the hero alive and below full hit points, so nothing but the fight could
        // stand in the potion's way.
        run.Hero.AddHp(-run.Hero.GetHp() / 2);
        int hurt = run.Hero.GetHp();
        Assert.Null(Said(() => touch.Probe.Tap(slot)));
        Assert.Equal(2u, Left());
        Assert.True(run.Hero.GetHp() > hurt, "the potion healed in the fight");

        Assert.Equal("Not ready yet: it is still cooling down!", Said(() => touch.Probe.Tap(slot)));
        Assert.Equal(2u, Left());

        run.App.LeaveFighting(false);
        touch.Runtime.Step(20, 1f / 30f);
        // The cool-down is cleared so that death is the reason for the refusal, not the potion
        // drunk before.
        run.Hero.SetItemCoolTime(Data(HpPotion)._uCoolGroupID, 0f);
        run.Hero.AddHp(-run.Hero.GetHp());
        Assert.Equal("You are dead!", Said(() => touch.Probe.Tap(slot)));
        Assert.Equal(2u, Left());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASkillTapCastsWithEnoughManaAndOtherwiseSaysManaIsShort(bool mana)
    {
        using var run = Run();
        var skill = run.Hero.GetPlayerSkill().LearnSkill(ActiveSkill)!;
        var block = run.Block(11, 12);
        run.App.EnterFighting(block);
        run.Hero.SetAttackTarget(block.GetMonsterByIdx(0));
        if (!mana)
        {
            // Takes off exactly the mana there is, leaving zero against a cost of 2 per level.
            run.Hero.AddMp(-run.Hero.GetMp());
        }

        // The run may have raised hints already, so their number is kept and only later ones are
        // searched.
        int hints = run.Hints.Count;
        run.Wnd.OnClickSkillSlot(0);
        // The case's flag is itself the expected value: with mana the skill cools and the
        // first-skill flag is set, without it neither happens and one mana hint appears.
        Assert.Equal(mana, skill.IsInCoolTime());
        Assert.Equal(mana, DataManager.Instance!.HasLearnFlag(eLearnFlagType.eLearnFirstSkill));
        Assert.Equal(mana ? 0 : 1, run.Hints.Skip(hints).Count(h => h.Contains("mana", StringComparison.OrdinalIgnoreCase)));
    }

    [Fact]
    public void ATapPastTheActiveSkillsCastsTheFollowPetsSkill()
    {
        using var run = Run();
        run.Hero.OnGetPet(Pet);
        // The pet's skill is looked up through the pet now following, which has to be the one just
        // given.
        var petSkill = run.Hero.GetPlayerSkill().GetCurrentPetSkill(run.Hero.GetCurrentFollowPet()!._data!._idSkill)!;
        var block = run.Block(11, 12);
        run.App.EnterFighting(block);
        run.Hero.SetAttackTarget(block.GetMonsterByIdx(0));
        int mp = run.Hero.GetMp();

        run.Wnd.OnClickSkillSlot(4);
        // Either sign is enough, a running cool-down or less mana than before the tap.
        Assert.True(petSkill.IsInCoolTime() || run.Hero.GetMp() < mp, "the pet's skill was cast");
    }

    [Fact]
    public void AStoneInAFightIsRefusedAndAPotionAtFullHitPointsIsKeptWithoutACoolDown()
    {
        using var run = Run();
        const uint Stone = 406001; // random teleport
        Put(run, HpPotion, 1);
        Put(run, Stone, 1);
        run.Wnd.UpdateShortcutUIInfo();
        var slots = run.Wnd._uiShortcutslot;
        Assert.Equal(Stone, slots[1].Info!._idItem);

        // The hero is unhurt here, so the tap is refused and the potion stays, with its group's
        // cool-down at 0.
        run.Wnd.OnClick(slots[0]);
        Assert.Equal(1u, run.Hero.GetItemPackage().GetItemOverlayAmount(HpPotion, true));
        Assert.Equal(0f, run.Hero.GetItemCoolTime(Data(HpPotion)._uCoolGroupID));

        // The stone is tapped only after the fight has begun. It must stay in the bag without a
        // cool-down, and a new hint has to mention the fight.
        run.App.EnterFighting(run.Block(11, 12));
        int hints = run.Hints.Count;
        run.Wnd.OnClick(slots[1]);
        Assert.Equal(1u, run.Hero.GetItemPackage().GetItemOverlayAmount(Stone, true));
        Assert.Equal(0f, run.Hero.GetItemCoolTime(Data(Stone)._uCoolGroupID));
        Assert.Contains(run.Hints.Skip(hints), h => h.Contains("fight", StringComparison.OrdinalIgnoreCase));
    }
}
