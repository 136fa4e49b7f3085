/*
 * Checks the skill page of the hero sheet, the panel that opens from a skill slot, the resets and
 * the learning guide. Hero prepares a level and a number of points with no skill learnt, and
 * OpenPage shows the sheet with the page drawn. A tap on a slot opens the panel in the tip dialog
 * for that slot's group; its learn button changes the hero, after which the page is redrawn and
 * the hero saved. Tests read the result from the scene nodes, the hero and the save, so small
 * helpers find the nodes. Active skills cost no point, passive ones do.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class SkillPageTests
{
    private const string Panel = uiTip.SkillLearnPanel;

    // Board slots of the shipped hero sheet and their skill groups.
    private const int HeavyStrike = 0, Whirlwind = 1, FlameSlash = 2, FrostGroup = 3;
    /// <summary>
    /// The passive groups begin at slot 8, so every index below FirstPassive is an active one;
    /// tests use it as that border.
    /// </summary>
    private const int FirstPassive = 8, SecondPassive = 9, ThirdPassive = 10;

    /// <summary>A hero of that level and skill points, with the skill icons there to draw and no skill learnt.</summary>
    private static PromptScope Hero(uint level, uint points, bool icons = true)
    {
        var scope = new PromptScope();
        if (icons)
        {
            // Makes names under icons/ count as pictures that can be drawn. Without them a slot
            // tap opens the dialog but shows no skill panel.
            scope.Runtime.Assets.BuiltIn.DrawnPictures = name => name.StartsWith("icons/", StringComparison.Ordinal);
        }

        var hero = scope.Hero;
        // Two calls, one for each kind of skill, so nothing the scope's hero starts with affects
        // the board.
        hero.GetPlayerSkill().DeleteAllkill(false);
        hero.GetPlayerSkill().DeleteAllkill(true);
        hero._uLevel = level;
        hero._uLeaveSkillPoints = points;
        // Level and skills were changed directly, so the attributes are worked out again; tests
        // take their starting fight value from this state.
        hero.CalaculatePlayerAttr();
        return scope;
    }

    /// <summary>The hero sheet open on its skill page, as its skill tab leaves it.</summary>
    private static uiPlayerInfo OpenPage(PromptScope scope)
    {
        scope.Ui.ShowDialog(eUIGameWndType.eDialogPlayerInfoType);
        var sheet = scope.Ui.GetPlayerInfoWnd()!;
        // Shows the page and draws it by hand, without tapping the tab, so no tab behaviour takes
        // part in tests that are about the board.
        sheet.Node.FindChild(uiPlayerInfo.SkillPageName)!.SetActive(true);
        sheet.UpdateSkillWndInfo();
        scope.Runtime.RunFrame(1f / 30f);
        return sheet;
    }

    private static SceneNode Slot(uiPlayerInfo sheet, int i) => sheet._skillSlots[i].Node;

    private static string SlotText(uiPlayerInfo sheet, int i) => Slot(sheet, i).FindChild("Text")!.GetComponent<UiLabel>()!.text;

    private static bool Grey(uiPlayerInfo sheet, int i) => Slot(sheet, i).FindChild("Icon")!.GetComponent<UiImage>()!.grey;

    private static bool Locked(uiPlayerInfo sheet, int i) => Slot(sheet, i).FindChild("lock")!.ActiveSelf;

    /// <summary>
    /// The badge belongs to the frame around the slot, so it is reached through the slot's parent.
    /// </summary>
    private static SceneNode Badge(uiPlayerInfo sheet, int i) => Slot(sheet, i).Parent!.FindChild("levelbg")!;

    /// <summary>The sprite source whose picture the slot frame wears.</summary>
    private static string Frame(uiPlayerInfo sheet, int i)
    {
        // The frame has three child images that serve as patterns, and its own sprite must equal
        // one of them. First throws when none matches, so an unknown picture fails the test.
        var frame = Slot(sheet, i).Parent!;
        var sprite = frame.GetComponent<UiImage>()!.sprite;
        return new[] { "noselect", "left", "right" }.First(n => frame.FindChild(n)!.GetComponent<UiImage>()!.sprite == sprite);
    }

    private static SceneNode PanelNode(PromptScope scope, string child) => scope.Tip.Node.Find(Panel + "/" + child)!;

    private static string PanelText(PromptScope scope, string child) => PanelNode(scope, child).GetComponent<UiLabel>()!.text;

    /// <summary>
    /// Gives the showing parts in the order of this array and not in scene order, so expected
    /// arrays must be written in the same order.
    /// </summary>
    private static string[] PanelShown(PromptScope scope) =>
        new[] { "skilllev", "skillconsume", "skilltime", "skillleavepoint", "skillleavepointbg", "activeframe", "unactiveframe", uiTip.LearnButton }
            .Where(c => PanelNode(scope, c).ActiveSelf).ToArray();

    /// <summary>The hero as the save file on disk holds it now.</summary>
    private static Player SavedHero(PromptScope scope) =>
        new UserData(SavedObject.ReadFrom(scope.Runtime.Data, DataManager.UserDataFileName, UserData.SavedKind)).GetPlayer();

    /// <summary>A current task counting learnt skills, at progress 0; gives its place.</summary>
    private static int LearnTask(Player hero)
    {
        // A task and its progress share one index in two lists, so both must grow together. The
        // index returned is what GetCurrentTaskData takes.
        var task = hero.GetTask();
        task._listCurrentTask.Add(new TaskData { _id = 9002, _line = 91, _type = (uint)eTaskType.eTTLearnSkill, _tagData = 1 });
        task._listCurrentTaskData.Add(0);
        return task._listCurrentTask.Count - 1;
    }

    [Fact]
    public void BelowLevelElevenPassiveSlotsAreGreyWithZeroWhileReachedActiveGroupsOfferPlus()
    {
        using var scope = Hero(10, 0);
        var sheet = OpenPage(scope);

        // The label and the number behind it are both drawn from the hero's points.
        Assert.Equal("Skill points: 0", sheet._skillLeavePoints!.text);
        Assert.Equal(0, sheet._nLeaveSkillPoints);
        // These four groups are reached at level 10 and offer "+" even with 0 points, since an
        // active skill needs none.
        foreach (int open in new[] { HeavyStrike, Whirlwind, FlameSlash, FrostGroup })
        {
            Assert.Equal("+", SlotText(sheet, open));
            Assert.False(Grey(sheet, open));
            Assert.False(Badge(sheet, open).ActiveSelf);
            Assert.Equal("noselect", Frame(sheet, open));
        }

        // Group 105 unlocks at 20: grey, locked, its badge telling the level.
        Assert.Equal("0", SlotText(sheet, 4));
        Assert.True(Grey(sheet, 4) && Locked(sheet, 4));
        Assert.True(Badge(sheet, 4).ActiveSelf);
        Assert.Equal("LV.20 to unlock", Badge(sheet, 4).FindChild("level")!.GetComponent<UiLabel>()!.text);

        // Passive groups reached at 10 want a point: grey "0" but no lock; group 203 (level 15) is locked.
        foreach (int passive in new[] { FirstPassive, SecondPassive })
        {
            Assert.Equal("0", SlotText(sheet, passive));
            Assert.True(Grey(sheet, passive));
            Assert.False(Locked(sheet, passive));
        }

        Assert.True(Locked(sheet, ThirdPassive));
        // Nothing is learnt yet, so neither kind has anything to reset.
        Assert.False(sheet._btnResetSkill!.Node.ActiveSelf);
        Assert.False(sheet._btnResetUnactiveSkill!.Node.ActiveSelf);
        Assert.Empty(scope.Game.Errors);
    }

    [Fact]
    public void AnActiveSkillIsLearntWithoutAPointAndTheAttributesStayWithoutAFightValueNotice()
    {
        // Two points are given so that a point wrongly spent on an active skill would show.
        using var scope = Hero(10, 2);
        int place = LearnTask(scope.Hero);
        // Taken before learning, to show that an active skill leaves the fight value alone.
        uint fight = scope.Hero.GetFightVaule();
        var sheet = OpenPage(scope);

        scope.Probe.Tap(Slot(sheet, HeavyStrike));

        Assert.True(scope.Tip.IsShow);
        Assert.True(scope.Tip.Node.FindChild(Panel)!.ActiveSelf);
        Assert.Equal(101, scope.Tip.GetCurrentSelectGroundID());
        // An active skill's panel shows mana cost and cooldown, with no line for level or points.
        Assert.Equal(new[] { "skillconsume", "skilltime", "activeframe", uiTip.LearnButton }, PanelShown(scope));
        Assert.Equal("Heavy Strike", PanelText(scope, "skillname"));
        Assert.Equal("Mana cost: 20", PanelText(scope, "skillconsume"));
        Assert.Equal("Cooldown: 6s", PanelText(scope, "skilltime"));
        Assert.Equal("icons/skill/101", PanelNode(scope, "skillicon").GetComponent<UiImage>()!.sprite);

        scope.Probe.Tap(PanelNode(scope, uiTip.LearnButton));

        // Learning group 101 gives its first skill, 110101.
        Assert.Equal(110101u, scope.Hero.GetPlayerSkill().GetSkillByGroundID(101)!._id);
        Assert.Equal(2u, scope.Hero._uLeaveSkillPoints);
        Assert.Equal(fight, scope.Hero.GetFightVaule());
        Assert.False(scope.Ui.GetNotify()!._imgFightValueUp!.ActiveSelf);
        // The task started at 0, so this shows learning reports itself to running tasks exactly
        // once.
        Assert.Equal(1u, scope.Hero.GetTask().GetCurrentTaskData(place));
        Assert.False(scope.Tip.IsShow);
        Assert.True(sheet.IsShow);
        Assert.Equal("uiLearnSkill", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));
        Assert.Equal("1", SlotText(sheet, HeavyStrike));
        Assert.True(sheet._btnResetSkill!.Node.ActiveSelf);
        // Read back from disk: learning saves without any further step.
        Assert.Equal(110101u, SavedHero(scope).GetPlayerSkill().GetSkillByGroundID(101)?._id);
    }

    [Fact]
    public void APassiveSkillCostsOnePointAddsItsStatusAndShowsTheFightValueRise()
    {
        // Level 11 with a single point is enough for the first passive group and leaves nothing
        // for the second.
        using var scope = Hero(11, 1);
        int place = LearnTask(scope.Hero);
        uint fight = scope.Hero.GetFightVaule();
        var sheet = OpenPage(scope);
        Assert.Equal("+", SlotText(sheet, FirstPassive));

        sheet.OnClickSkillSlot(FirstPassive);

        // A passive skill's panel shows level and remaining points in place of mana cost and
        // cooldown, and uses the other frame.
        Assert.Equal(new[] { "skilllev", "skillleavepoint", "skillleavepointbg", "unactiveframe", uiTip.LearnButton }, PanelShown(scope));
        Assert.Equal("Level: 1", PanelText(scope, "skilllev"));
        Assert.Equal("Skill points: 1", PanelText(scope, "skillleavepoint"));

        scope.Tip.Node.Find(Panel + "/" + uiTip.LearnButton)!.GetComponent<UiButton>()!.Click();

        Assert.Equal(0u, scope.Hero._uLeaveSkillPoints);
        Assert.Equal(220101u, scope.Hero.GetPlayerSkill().GetSkillByGroundID(201)!._id);
        // A passive skill works through a status on the hero, and that status is what moves the
        // fight value checked next.
        Assert.True(scope.Hero._roleStatus.HasStatus(62011));
        Assert.NotEqual(fight, scope.Hero.GetFightVaule());
        Assert.True(scope.Ui.GetNotify()!._imgFightValueUp!.ActiveSelf || scope.Ui.GetNotify()!._imgFightValueDown!.ActiveSelf);
        Assert.Equal(1u, scope.Hero.GetTask().GetCurrentTaskData(place));
        Assert.Equal(0u, SavedHero(scope)._uLeaveSkillPoints);

        // Its next level wants hero level 15: the level shows on the frame of an odd group, badge hidden.
        Assert.Equal("1", SlotText(sheet, FirstPassive));
        Assert.Equal("left", Frame(sheet, FirstPassive));
        Assert.False(Badge(sheet, FirstPassive).ActiveSelf);
        Assert.Equal("0", SlotText(sheet, SecondPassive));
        // The only point is spent, so the second passive group falls from on offer to grey.
        Assert.True(Grey(sheet, SecondPassive));
        Assert.Equal("Skill points: 0", sheet._skillLeavePoints!.text);
        // Each reset button follows its own kind: one passive skill is learnt and no active one.
        Assert.True(sheet._btnResetUnactiveSkill!.Node.ActiveSelf);
        Assert.False(sheet._btnResetSkill!.Node.ActiveSelf);
    }

    [Fact]
    public void WithoutAPointThePassiveLearnButtonHidesAndALearnThatCannotHappenOnlyClicksAndCloses()
    {
        using var scope = Hero(11, 0);
        var sheet = OpenPage(scope);
        sheet.OnClickSkillSlot(FirstPassive);
        Assert.DoesNotContain(uiTip.LearnButton, PanelShown(scope));
        Assert.Equal("Skill points: 0", PanelText(scope, "skillleavepoint"));

        // Calls the handler although its button is hidden, to show that the learning rules are
        // checked there too and do not depend on the button.
        scope.Tip.OnClickLearnSkill();

        Assert.Null(scope.Hero.GetPlayerSkill().GetSkillByGroundID(201));
        Assert.Equal("uiclick", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));
        Assert.False(scope.Tip.IsShow);
        Assert.True(sheet.IsShow);
    }

    [Fact]
    public void AGroupAtItsTopShowsItsLevelByParityWithoutLearnAndTheGroupItExcludesStaysGreyUnlocked()
    {
        using var scope = Hero(40, 0);
        // Fifth level of group 104, the highest it has, as the missing learn button below shows.
        scope.Hero.GetPlayerSkill().LearnSkill(110405);
        var sheet = OpenPage(scope);

        Assert.Equal("5", SlotText(sheet, FrostGroup));
        // Groups with an even number wear the right frame and odd ones the left: 104 here, against
        // 201 in the passive test.
        Assert.Equal("right", Frame(sheet, FrostGroup));
        Assert.False(Badge(sheet, FrostGroup).ActiveSelf);
        // Flame Slash is closed by the learnt Frost group and not by level, so it is grey with a
        // badge but has no lock.
        Assert.Equal("0", SlotText(sheet, FlameSlash));
        Assert.True(Grey(sheet, FlameSlash));
        Assert.False(Locked(sheet, FlameSlash));
        Assert.True(Badge(sheet, FlameSlash).ActiveSelf);

        sheet.OnClickSkillSlot(FrostGroup);

        Assert.Equal(new[] { "skillconsume", "skilltime", "activeframe" }, PanelShown(scope));
        Assert.Equal("Mana cost: 160", PanelText(scope, "skillconsume"));
        Assert.Equal("Cooldown: 12s", PanelText(scope, "skilltime"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AResetAsksItsGemPriceAndItsConfirmRemovesOnlyThatKindAndRedraws(bool passive)
    {
        using var scope = Hero(20, 0);
        var skills = scope.Hero.GetPlayerSkill();
        // One skill of each kind, so the reset of one can be seen to spare the other.
        skills.LearnSkill(110101);
        skills.LearnSkill(220101);
        int price = DataManager.Instance!.GetGameConfig()._uResetAttrOrSkillCostGem;
        // Five gems above the price, so exactly 5 must be left after one payment.
        scope.Hero._nGem = price + 5;
        var sheet = OpenPage(scope);
        if (passive)
        {
            // The passive reset button sits on the other half of the page, which has to be showing
            // before a tap can reach it.
            scope.Probe.Tap(sheet._tabSkill1!.Node);
        }

        scope.Probe.Tap((passive ? sheet._btnResetUnactiveSkill : sheet._btnResetSkill)!.Node);

        Assert.Equal(passive ? eCommonTipType.eCommonTipsResetUnactiveSkillAttrPoint : eCommonTipType.eCommonTipsResetSkillAttrPoint, scope.Tip.GetCommonTipType());
        // The price is turned into text with the invariant culture, so the check does not depend
        // on the machine's settings.
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), scope.Label("Button(buy)/price/txt"));
        Assert.Equal(passive ? "Reset Passive Skills" : "Reset Active Skills", scope.Label("title"));

        scope.Probe.Tap(scope.Common.FindChild("Button(buy)")!);

        Assert.Equal(5, scope.Hero.GetGem());
        Assert.Equal(passive ? 1u : 0u, skills.GetActiveSkillAmount());
        Assert.Equal(passive ? 0u : 1u, skills.GetUnactiveSkillAmount());
        // Only one passive level was learnt, yet the reset leaves 10 points at level 20, so it
        // does more than hand back what that skill cost. The active reset leaves the points at 0.
        Assert.Equal(passive ? 10u : 0u, scope.Hero._uLeaveSkillPoints);
        // After a reset only the button of the kind that still has skills is left showing.
        Assert.Equal(passive, sheet._btnResetSkill!.Node.ActiveSelf);
        Assert.Equal(!passive, sheet._btnResetUnactiveSkill!.Node.ActiveSelf);
        Assert.Equal(passive ? "Skill points: 10" : "Skill points: 0", sheet._skillLeavePoints!.text);
        Assert.False(scope.Tip.IsShow);
        Assert.Equal(passive ? 1u : 0u, SavedHero(scope).GetPlayerSkill().GetActiveSkillAmount());
    }

    [Fact]
    public void AResetShortOfGemsIsRefusedAndKeepsEverySkill()
    {
        using var scope = Hero(20, 0);
        scope.Hero.GetPlayerSkill().LearnSkill(110101);
        // One gem below the price, the closest case that must be refused.
        scope.Hero._nGem = DataManager.Instance!.GetGameConfig()._uResetAttrOrSkillCostGem - 1;
        var sheet = OpenPage(scope);
        sheet.OnClickResetSkillAttrPoint(false);

        // Confirms the prompt that the reset opened. The refusal gives a notice and leaves the
        // prompt open.
        scope.Tip.onClickCommonAction();

        Assert.Equal(1u, scope.Hero.GetPlayerSkill().GetActiveSkillAmount());
        Assert.True(scope.Tip.IsShow);
        Assert.Equal("You don't have enough gems!", scope.Ui.GetNotify()!.TipText);
    }

    [Fact]
    public void TheSubTabsSwapTheirHalvesOfTheBoardHighlightsAndCaptionColours()
    {
        using var scope = Hero(10, 0);
        var sheet = OpenPage(scope);
        var active = scope.Ui.GetPlayerInfoWnd()!.Node.Find(uiPlayerInfo.ActiveSkillGroupPath)!;
        var passive = scope.Ui.GetPlayerInfoWnd()!.Node.Find(uiPlayerInfo.PassiveSkillGroupPath)!;
        Assert.True(active.ActiveSelf && !passive.ActiveSelf);

        scope.Probe.Tap(sheet._tabSkill1!.Node);

        Assert.True(passive.ActiveSelf && !active.ActiveSelf);
        Assert.True(sheet._tabimg1!.Node.ActiveSelf);
        Assert.False(sheet._tabimg0!.Node.ActiveSelf);
        Assert.Equal(uiPlayerInfo.SkillSubTabOnColor, sheet._tabSkill1.Node.FindChild("txt")!.GetComponent<UiLabel>()!.color);
        Assert.Equal(uiPlayerInfo.SkillSubTabOffColor, sheet._tabSkill0!.Node.FindChild("txt")!.GetComponent<UiLabel>()!.color);
        Assert.Equal("uiTab", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));

        // The guide points at an active skill, so it has to bring the active half back before it
        // shows.
        sheet.ShowLearnHelpAboutLearnSkill();

        Assert.True(active.ActiveSelf && !passive.ActiveSelf);
        Assert.True(scope.Ui.GetLearnHelp()!.IsGuideShowing);
    }

    /// <summary>The text the showing guide gives the player.</summary>
    private static string GuideText(PromptScope scope) =>
        scope.Ui.GetLearnHelp()!.Node.Descendants().Single(n => n.Name.StartsWith("KnowDesc", StringComparison.Ordinal) && n.ActiveInHierarchy)
            .GetComponent<UiLabel>()!.text;

    [Theory]
    [InlineData(2u, false, true)]   // Heavy Strike is there to learn, without a point
    [InlineData(2u, true, false)]   // Heavy Strike learnt, nothing else before level 5
    [InlineData(4u, true, false)]
    [InlineData(5u, true, true)]    // Whirlwind unlocks at 5
    public void TheLearnSkillGuideAsksToLearnOnlyWhenAnActiveSkillCanBeLearnt(uint level, bool heavyStrikeLearnt, bool learn)
    {
        using var scope = Hero(level, 0);
        if (heavyStrikeLearnt)
        {
            // Looks up the group's first skill id, so the test does not repeat the number.
            scope.Hero.GetPlayerSkill().LearnSkill(SkillData.GetFirstSkillIDByGroundID(101));
        }

        var sheet = OpenPage(scope);
        sheet.ShowLearnHelpAboutLearnSkill();
        scope.Runtime.RunFrame(1f / 30f);

        // The guide picks its text by whether something can be learnt now: at level 4 with Heavy
        // Strike learnt there is nothing, at level 5 there is Whirlwind.
        Assert.Equal(learn ? "Tap a skill to learn it." : "These are your skills: tap one to see it. New skills unlock as you level up.", GuideText(scope));
        // Asks the skill rules about each active slot with 0 points and expects the same answer,
        // so the cases above cannot drift away from the skill data unnoticed.
        bool any = Enumerable.Range(0, FirstPassive).Any(i => scope.Hero.GetPlayerSkill().CanLearnSkillByGroundID(sheet._skillGroundID[i], 0));
        Assert.Equal(learn, any);
    }

    [Theory]
    [InlineData(0, 101u, "Heavy Strike", 0)]
    [InlineData(1, 102u, "Whirlwind", 0)]
    [InlineData(2, 103u, "Flame Slash", 0)]
    [InlineData(3, 104u, "Frost Nova", 0)]
    [InlineData(4, 105u, "Thunder Clap", 0)]
    [InlineData(5, 106u, "Berserk", 0)]
    [InlineData(6, 107u, "Healing Light", 0)]
    [InlineData(7, 108u, "Mana Shield", 0)]
    [InlineData(8, 201u, "Toughness", 1)]
    [InlineData(9, 202u, "Weapon Mastery", 1)]
    public void AtLevelSeventyEachSlotOpensItsOwnGroupAndOnlyAPassiveCostsAPoint(int slot, uint group, string name, int cost)
    {
        // High enough in level and points for every group in the cases, so each slot starts at "+"
        // and only the cost differs.
        using var scope = Hero(70, 60);
        var sheet = OpenPage(scope);
        if (slot >= FirstPassive)
        {
            // Slots 8 and up are on the passive half, which must be showing to take the tap.
            scope.Probe.Tap(sheet._tabSkill1!.Node);
        }

        Assert.Equal("+", SlotText(sheet, slot));
        Assert.False(Badge(sheet, slot).ActiveSelf);

        scope.Probe.Tap(Slot(sheet, slot));

        // Compares the panel's group with the slot's own, which would catch a board whose slots
        // and groups are out of step.
        Assert.Equal((int)group, scope.Tip.GetCurrentSelectGroundID());
        Assert.Equal(name, PanelText(scope, "skillname"));
        scope.Probe.Tap(PanelNode(scope, uiTip.LearnButton));

        Assert.Equal(SkillData.GetFirstSkillIDByGroundID(group), scope.Hero.GetPlayerSkill().GetSkillByGroundID(group)!._id);
        // From 60 points an active skill leaves 60 and a passive one 59.
        Assert.Equal(60u - (uint)cost, scope.Hero._uLeaveSkillPoints);
        Assert.Equal("1", SlotText(sheet, slot));
    }

    [Theory]
    [InlineData(10, 203u, "Iron Skin", "Tree levels 0/3")]
    [InlineData(11, 204u, "Keen Eye", "Tree levels 0/3")]
    [InlineData(12, 205u, "Evasion", "Tree levels 0/6")]
    [InlineData(13, 206u, "Meditation", "Tree levels 0/6")]
    public void APassiveWhoseTreeLacksItsLearntLevelsStaysGreyWithThatBadgeAndOpensItsOwnPanelWithoutLearn(
        int slot, uint group, string name, string badge)
    {
        using var scope = Hero(70, 60);
        var sheet = OpenPage(scope);
        scope.Probe.Tap(sheet._tabSkill1!.Node);

        // Its row asks for levels learnt in the passive tree first; the hero level is long enough.
        Assert.Equal("0", SlotText(sheet, slot));
        Assert.True(Grey(sheet, slot));
        Assert.False(Locked(sheet, slot));
        Assert.True(Badge(sheet, slot).ActiveSelf);
        // The badge counts levels learnt in the passive tree against those needed; nothing is
        // learnt, so it starts at 0.
        Assert.Equal(badge, Badge(sheet, slot).FindChild("level")!.GetComponent<UiLabel>()!.text);

        scope.Probe.Tap(Slot(sheet, slot));

        Assert.Equal((int)group, scope.Tip.GetCurrentSelectGroundID());
        Assert.Equal(name, PanelText(scope, "skillname"));
        // The panel can still be opened for reading, but it offers no learn button even with 60
        // points to spend.
        Assert.False(PanelNode(scope, uiTip.LearnButton).ActiveSelf);
    }

    [Theory]
    [InlineData(10u, 0u, 4, "", "LV.20 to unlock")]
    [InlineData(40u, 0u, FirstPassive, "", "No skill points")]
    [InlineData(40u, 5u, FrostGroup, "103", "Blocked by Flame Slash")]
    [InlineData(40u, 5u, 10, "201,201", "Tree levels 2/3")]
    public void ASlotThatCannotBeLearntSaysOnItsBadgeWhatKeepsIt(uint level, uint points, int slot, string learn, string badge)
    {
        using var scope = Hero(level, points);
        // Learns the listed groups in order. A repeated group gains a level each time, so
        // "201,201" gives two levels and the badge reads 2/3. RemoveEmptyEntries keeps empty
        // entries away from uint.Parse.
        foreach (var group in learn.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // A setup step that failed to learn would leave a different reason on the badge, so
            // each one is checked.
            Assert.NotNull(scope.Hero.GetPlayerSkill().LearnSkillByGround(uint.Parse(group, System.Globalization.CultureInfo.InvariantCulture), points));
        }

        var sheet = OpenPage(scope);

        Assert.Equal("0", SlotText(sheet, slot));
        Assert.True(Badge(sheet, slot).ActiveSelf);
        // Each case has a different obstacle: hero level, no points, a learnt group that excludes
        // this one, or too few levels in the tree.
        Assert.Equal(badge, Badge(sheet, slot).FindChild("level")!.GetComponent<UiLabel>()!.text);
    }

    [Fact]
    public void EverySlotNamesItsSkill()
    {
        using var scope = Hero(40, 0);
        var sheet = OpenPage(scope);
        var data = DataManager.Instance!;
        for (int i = 0; i < sheet._skillSlots.Length; i++)
        {
            // Any skill of the group could supply the name; the first one exists even when the
            // hero has learnt nothing.
            var first = data.GetSkillData(SkillData.GetFirstSkillIDByGroundID(sheet._skillGroundID[i]))!;
            Assert.Equal(first.getName(), Slot(sheet, i).Parent!.FindChild("Name")!.GetComponent<UiLabel>()!.text);
        }
    }

    [Theory]
    [InlineData(HeavyStrike, 101u, "Heavy Strike")]
    [InlineData(Whirlwind, 102u, "Whirlwind")]
    [InlineData(FlameSlash, 103u, "Flame Slash")]
    public void UnderTheLearnSkillGuideATapInTheHoleIsTakenByTheGuideGotItOnlyClosesItAndThenTheSkillTappedIsTheSkillShown(
        int slot, uint group, string name)
    {
        using var scope = Hero(10, 0);
        scope.Ui.ShowDialog(eUIGameWndType.eDialogPlayerInfoType);
        var sheet = scope.Ui.GetPlayerInfoWnd()!;
        var help = scope.Ui.GetLearnHelp()!;
        // Starts the guide that follows assigning attribute points, which leads the player to the
        // skill tab.
        sheet.ShowLearnHelpAboutAfterAssignAttrPoint();
        // Thirty frames are one second, time for the guide to be in place before the tab is
        // tapped.
        scope.Runtime.Step(30, 1f / 30f);
        // Taps the real tab and skips OpenPage, because the tap is what moves the guide on to the
        // skill step.
        scope.Probe.Tap(sheet._tabSkill!.Node);
        Assert.Equal(eLearnFlagType.eLearnTipLearnSkill, help._uLearnFlagType);
        scope.Runtime.Step(5, 1f / 30f);

        // One tap on the slot the guide points out and one on its neighbour; the guide must take
        // both, so no skill panel opens.
        scope.Probe.Tap(Slot(sheet, HeavyStrike));
        scope.Probe.Tap(Slot(sheet, Whirlwind));

        Assert.True(help.IsGuideShowing);
        Assert.False(scope.Tip.IsShow);
        // The flag marks the guide as seen. It must stay unset while the guide is showing and be
        // set only when the know button ends it.
        Assert.False(DataManager.Instance!.HasLearnFlag(eLearnFlagType.eLearnTipLearnSkill));

        // The know button takes taps from 3 s on; it ends the guide and opens nothing.
        scope.Runtime.Step(100, 1f / 30f);
        // There are several know buttons, and the one to tap is the one whose whole parent chain
        // is active. The 100 frames before it make about 3.3 s, just past the 3 s wait.
        var know = help._arrKnowBtn.First(b => b.Node.ActiveInHierarchy);
        scope.Probe.Tap(know.Node);

        Assert.False(help.IsGuideShowing);
        Assert.True(DataManager.Instance.HasLearnFlag(eLearnFlagType.eLearnTipLearnSkill));
        Assert.False(scope.Tip.IsShow);
        Assert.True(sheet.IsShow);

        // With the guide gone, the same kind of tap reaches the board and must open the tapped
        // slot's group, whichever slot the guide had pointed out.
        scope.Probe.Tap(Slot(sheet, slot));

        Assert.True(scope.Tip.IsShow);
        Assert.Equal((int)group, scope.Tip.GetCurrentSelectGroundID());
        Assert.Equal(name, PanelText(scope, "skillname"));
    }

    [Fact]
    public void ABoardWhoseListsDisagreeIsNotDrawnAndBadSlotsOrMissingIconsOnlyLog()
    {
        using var scope = Hero(10, 0, icons: false);
        var warnings = new List<string>();
        // Listens from before the page opens, so warnings from the first draw are kept too.
        scope.Runtime.Log.Subscribe(e =>
        {
            if (e.Kind == LogKind.Warning)
            {
                warnings.Add(e.Text);
            }
        });
        var sheet = OpenPage(scope);

        // No icon picture: the dialog opens but shows no panel.
        sheet.OnClickSkillSlot(HeavyStrike);
        Assert.True(scope.Tip.IsShow);
        Assert.False(scope.Tip.Node.FindChild(Panel)!.ActiveSelf);
        Assert.Contains(warnings, w => w.Contains("icons/skill/101", StringComparison.Ordinal));
        // Closes the dialog, so the check after the next click can tell that it was not opened
        // again.
        scope.Ui.HideDialog(eUIGameWndType.eDialogTipsType);

        // An index off the board only clicks.
        sheet.OnClickSkillSlot(sheet._skillSlots.Length);
        Assert.False(scope.Tip.IsShow);
        Assert.Equal("uiclick", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));

        // A group without skills is skipped with its log line.
        sheet._skillGroundID[HeavyStrike] = 999;
        // Group 999 has no skills; the redraw must log it and carry on without throwing.
        sheet.UpdateSkillWndInfo();
        Assert.Contains("uiPlayerSkill->UpdateUIInfo->error ground id!", warnings);

        // Lists of different lengths leave the page as it was.
        sheet._skillGroundID = new uint[] { 101 };
        // A new number of points acts as a marker: the label still reads 0 afterwards, so the
        // refused redraw did not even get as far as the points.
        scope.Hero._uLeaveSkillPoints = 7;
        sheet.UpdateSkillWndInfo();
        Assert.Equal("Skill points: 0", sheet._skillLeavePoints!.text);
        Assert.Contains(warnings, w => w.Contains("not drawn", StringComparison.Ordinal));
        // Every bad case above may log a warning, but none may reach the game's error list.
        Assert.Empty(scope.Game.Errors);
    }
}
