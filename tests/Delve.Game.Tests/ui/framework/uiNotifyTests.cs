/*
 * Tests the notification overlay: the marquee of server messages, the hint toast, the fight value
 * arrows and the button that offers newly found equipment. Tests feed the overlay through its
 * public calls and step the runtime by frames of 0.1 s, because timers, fades and the offer queue
 * advance with frames. An open dialog holds back the marquee and the new-item button, so tests
 * that need either first close the story window a new hero starts with. A step helper waits for a
 * condition, and a last class plays the wear guide through real taps on the screen.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class uiNotifyTests
{
    /// <summary>
    /// Seconds per frame, so ten steps are one second; the step counts below depend on it.
    /// </summary>
    private const float Frame = 0.1f;

    private static Item Make(uint id)
    {
        var item = new Item();
        item.Create(id);
        return item;
    }

    /// <summary>A new hero at home with its story read: the story's window no longer covers the overlay.</summary>
    private static PromptScope StoryRead()
    {
        var scope = new PromptScope();
        scope.Ui.HideDialog(eUIGameWndType.eDialogStoryType);
        return scope;
    }

    private static string RollText(uiNotify notify) => notify._txtRoll!.text;

    /// <summary>The first login's story is a dialog the marquee waits behind.</summary>
    private static void CloseStory(PromptScope scope) => scope.Ui.HideDialog(eUIGameWndType.eDialogStoryType);

    /// <summary>
    /// Horizontal offset of the marquee text; it falls as the text scrolls left.
    /// </summary>
    private static float RollX(uiNotify notify) => notify._txtRoll!.Node.GetComponent<UiRect>()!.offset.X;

    [Theory]
    [InlineData(720)]
    [InlineData(360)]
    public void TheTrapChestsRedHintsStandWholeInTheHintLineInEveryLanguage(int pageWidth)
    {
        using var scope = new PromptScope();
        var tip = scope.Ui.GetNotify()!._txtTip!;
        var box = tip.Node.GetComponent<UiRect>()!.size;
        // The same hint box is laid out for a wide and a narrow page, since the smallest readable
        // size depends on the page width.
        int readable = ScreenCheck.ReadableLayoutSize(pageWidth);
        foreach (uint id in new[] { GameMapBlock.TextCursedChest, GameMapBlock.TextMonsterChest })
        {
            foreach (var text in ShippedTexts.Of(id).All)
            {
                tip.text = text;
                var layout = tip.Layout(box.X, box.Y, readable);
                // Fitting is not enough: the text must be uncut and still at the label's own font
                // size, so a translation that only fits by shrinking fails too.
                Assert.True(layout.Fits && !layout.Cut && layout.Size == tip.fontSize, $"{text}: {layout.Lines.Count} lines at {layout.Size}");
            }
        }
    }

    [Fact]
    public void AFloorMessageFromAnotherPlayerShowsAtOnce()
    {
        using var scope = new PromptScope();
        var notify = scope.Ui.GetNotify()!;

        notify.AddNotifyTips("{\"action\":\"maplevel\",\"playerid\":77,\"who\":\"Rook\",\"level\":100}", false);

        Assert.True(notify.IsRollShown);
        Assert.Equal("Warrior <color=#FD7913FF>Rook</color> has broken into level 100!", RollText(notify));
        // An idle marquee takes the message straight from the queue, so the queue is empty
        // although the text shows. No frame has to run for that.
        Assert.Empty(notify.Messages);
    }

    [Fact]
    public void WhileADialogIsOpenTheMarqueeWaitsAndComesBackWhenItCloses()
    {
        using var scope = new PromptScope();
        CloseStory(scope);
        var notify = scope.Ui.GetNotify()!;
        notify.AddNotifyTips("{\"action\":\"maplevel\",\"playerid\":77,\"who\":\"Rook\",\"level\":100}", false);
        scope.Ui.ShowDialog(eUIGameWndType.eDialogSettingType);
        // Five seconds pass behind the settings window. The text is kept during the wait and shows
        // again one frame after the window closes.
        scope.Runtime.Step(50, Frame);

        // Over the top of the screen it would cover the window's title and its X; it waits instead.
        Assert.False(notify.IsRollShown);

        scope.Ui.HideDialog(eUIGameWndType.eDialogSettingType);
        scope.Runtime.Step(1, Frame);
        Assert.True(notify.IsRollShown);
        Assert.Equal("Warrior <color=#FD7913FF>Rook</color> has broken into level 100!", RollText(notify));
    }

    [Fact]
    public void TheHerosOwnMessageComingBackIsSkippedAndShownLocallyItGoesToTheFront()
    {
        using var scope = new PromptScope();
        scope.Hero._idPlayer = 5;
        var notify = scope.Ui.GetNotify()!;
        // The first message starts at once and leaves the queue; the second waits in it, which is
        // why a single entry is expected below.
        notify.AddNotifyTips("{\"action\":\"maplevel\",\"playerid\":8,\"who\":\"A\",\"level\":50}", false);
        notify.AddNotifyTips("{\"action\":\"maplevel\",\"playerid\":9,\"who\":\"B\",\"level\":50}", false);

        const string own = "{\"action\":\"pvpwin\",\"playerid\":5,\"who\":\"Me\",\"winwho\":\"You\",\"rank\":3,\"winwhoid\":9}";
        // The server relays a message to its sender as well. With false as second argument the
        // hero's own id, 5, makes it a duplicate to drop; with true it is the local copy and is
        // placed ahead of the waiting message.
        notify.AddNotifyTips(own, false);
        Assert.Single(notify.Messages);

        notify.AddNotifyTips(own, true);
        Assert.Equal(2, notify.Messages.Count);
        // Queue entries are already finished display text, not the raw JSON.
        Assert.StartsWith("Congratulations! <color=#FD7913FF>Me</color> beat <color=#FD7913FF>You</color>", notify.Messages[0]);
        Assert.EndsWith("rank 3!", notify.Messages[0]);
    }

    [Fact]
    public void ARelayedArenaWinOverTheHeroAsksForANewArenaList()
    {
        using var scope = new PromptScope();
        scope.Hero._idPlayer = 5;
        scope.Game.App.GetNetwork().SetServerBaseUrl("http://127.0.0.1:9/delve/1_5_3/server_1_1");

        // The beaten player's id in the message is the hero's own, so the hero's rank may be out
        // of date. The overlay answers with exactly one arena request.
        scope.Ui.GetNotify()!.AddNotifyTips("{\"action\":\"pvpwin\",\"playerid\":6,\"who\":\"Them\",\"winwho\":\"Me\",\"rank\":1,\"winwhoid\":5}", false);

        Assert.Contains("\"rc\":\"pvp\"", Assert.Single(scope.Transport.Posts).Text);
    }

    /// <summary>
    /// Each case breaks one kind of rule: text that is no JSON object, a missing or non-numeric
    /// player id, a negative or fractional level, a missing name, a rank in words, a negative
    /// colour level, an item id of 999999, and an action that is unknown or absent. A message is
    /// shown whole or not at all, and a bad one must not be reported as a game error.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"action\":\"maplevel\",\"who\":\"A\",\"level\":5}")]
    [InlineData("{\"action\":\"maplevel\",\"playerid\":\"x7\",\"who\":\"A\",\"level\":5}")]
    [InlineData("{\"action\":\"maplevel\",\"playerid\":7,\"who\":\"A\",\"level\":-5}")]
    [InlineData("{\"action\":\"maplevel\",\"playerid\":7,\"who\":\"A\",\"level\":2.5}")]
    [InlineData("{\"action\":\"maplevel\",\"playerid\":7,\"level\":5}")]
    [InlineData("{\"action\":\"pvpwin\",\"playerid\":7,\"who\":\"A\",\"winwho\":\"B\",\"rank\":\"first\"}")]
    [InlineData("{\"action\":\"strengthen\",\"playerid\":7,\"who\":\"A\",\"what\":\"Axe\",\"colorlev\":-1,\"level\":15}")]
    [InlineData("{\"action\":\"forgingid\",\"playerid\":7,\"who\":\"A\",\"what\":999999,\"colorlev\":2}")]
    [InlineData("{\"action\":\"dance\",\"playerid\":7,\"who\":\"A\"}")]
    [InlineData("{\"playerid\":7,\"who\":\"A\",\"level\":5}")]
    public void AMessageThatCannotBeReadWholeShowsNothing(string message)
    {
        using var scope = new PromptScope();
        var notify = scope.Ui.GetNotify()!;

        notify.AddNotifyTips(message, false);

        Assert.False(notify.IsRollShown);
        Assert.Empty(notify.Messages);
        Assert.Empty(scope.Game.Errors);
    }

    [Fact]
    public void NamesFromTheMessageShowAsTypedAndItemsTakeTheirColour()
    {
        using var scope = new PromptScope();
        var notify = scope.Ui.GetNotify()!;

        // The level arrives as the string "15" and is still accepted, unlike the "x7" among the
        // unreadable messages.
        notify.AddNotifyTips("{\"action\":\"strengthen\",\"playerid\":7,\"who\":\"<color=red>X</color>\",\"what\":\"<b>Axe\",\"colorlev\":2,\"level\":\"15\"}", false);

        // An opening bracket from the message is doubled so that the label draws it instead of
        // reading a tag: <b>Axe becomes <<b>Axe. Plain turns the pair back into one, which gives
        // the name as it was typed.
        var item = Item.GetItemColorTxt("<<b>Axe", 2);
        Assert.Equal("Congratulations! <color=#FD7913FF><<color=red>X<</color></color> strengthened " + item + " to level 15!", RollText(notify));
        Assert.StartsWith("Congratulations! <color=red>X</color> strengthened", UiRichText.Plain(RollText(notify)));
    }

    [Fact]
    public void EachMessageShowsFiveSecondsAndTheBarHidesTwelveSecondsAfterTheLastStarted()
    {
        using var scope = new PromptScope();
        CloseStory(scope);
        var notify = scope.Ui.GetNotify()!;
        notify.AddNotifyTips("{\"action\":\"maplevel\",\"playerid\":7,\"who\":\"A\",\"level\":50}", false);
        notify.AddNotifyTips("{\"action\":\"maplevel\",\"playerid\":7,\"who\":\"B\",\"level\":50}", false);
        Assert.Contains(">A<", RollText(notify));

        // After 4.9 s the first message still stands; at 5.1 s the second has replaced it.
        scope.Runtime.Step(49, Frame);
        Assert.Contains(">A<", RollText(notify));
        scope.Runtime.Step(2, Frame);
        Assert.Contains(">B<", RollText(notify));

        // The second message started at about 5 s, so the bar is due to hide at about 17 s. These
        // frames lead to 16.9 s, still shown, and the next three to 17.2 s, hidden.
        scope.Runtime.Step(118, Frame);
        Assert.True(notify.IsRollShown);
        scope.Runtime.Step(3, Frame);
        Assert.False(notify.IsRollShown);
    }

    [Fact]
    public void AShortMessageRestsAndALongOneRestsASecondThenScrollsLeftAtFiftyUnitsASecond()
    {
        using var scope = new PromptScope();
        CloseStory(scope);
        var notify = scope.Ui.GetNotify()!;
        notify.AddNotifyTips("{\"action\":\"maplevel\",\"playerid\":7,\"who\":\"A\",\"level\":50}", false);
        scope.Runtime.Step(20, Frame);
        Assert.Equal(uiNotify.RollRestX, RollX(notify), 3);
        Assert.Equal(1f, notify._txtRoll!.color.W);

        // The 80 wide letters make the text wider than the canvas. Passing true puts it at the
        // front, but the short message keeps its five seconds first, so the wait allows up to 60
        // frames.
        notify.AddNotifyTips("{\"action\":\"maplevel\",\"playerid\":7,\"who\":\"" + new string('W', 80) + "\",\"level\":50}", true);
        scope.Runtime.RunUntilTrue(() => RollText(notify).Contains("WWW", StringComparison.Ordinal), 60);
        var width = notify._txtRoll.PreferredWidth();
        // A text that is too wide starts shifted right by half of its overflow, so that its
        // beginning is in view. A text 1000 wide on a canvas of 720 would rest at 140 plus
        // RollRestX.
        var rest = ((width - scope.Runtime.Ui.CanvasBox.Width) * 0.5f) + uiNotify.RollRestX;
        scope.Runtime.Step(5, Frame);
        Assert.Equal(rest, RollX(notify), 2);
        // Half a second into the message it still rests. These ten frames pass the one-second
        // mark, so it has begun to move; the next ten measure one full second of scrolling, 50
        // units.
        scope.Runtime.Step(10, Frame);
        var moving = RollX(notify);
        Assert.True(moving < rest);
        scope.Runtime.Step(10, Frame);
        Assert.Equal(moving - 50f, RollX(notify), 2);
    }

    [Fact]
    public void TheToastFadesInForAQuarterSecondStaysTwoSecondsFadesOutAndHides()
    {
        using var scope = new PromptScope();
        var notify = scope.Ui.GetNotify()!;
        var red = new Vector4(1f, 0f, 0f, 1f);
        scope.Ui.HintText("no", red);
        var tip = notify._txtTip!;
        Assert.True(tip.Node.ActiveSelf);
        // The toast is active at once but fully transparent; its opacity only grows with the
        // frames.
        Assert.Equal(0f, tip.color.W);

        scope.Runtime.Step(1, Frame);
        // One frame of 0.1 s out of 0.25 s gives 0.4. The outline has to fade with the text, or it
        // would stand alone as a dark shape.
        Assert.Equal(0.4f, tip.color.W, 3);
        Assert.Equal(TextColors.Outline with { W = 0.4f }, tip.outlineColor);
        scope.Runtime.Step(14, Frame);
        Assert.Equal(1f, tip.color.W);
        // The total is now 2.5 s. Fading out begins at 0.25 + 2 = 2.25 s, and a quarter second
        // later half the opacity is left.
        scope.Runtime.Step(10, Frame);
        Assert.Equal(0.5f, tip.color.W, 3);
        scope.Runtime.Step(6, Frame);
        Assert.False(tip.Node.ActiveSelf);
        // After hiding, the full colour is restored, so the faded opacity does not stay on the
        // label.
        Assert.Equal(red, tip.color);
    }

    [Fact]
    public void TheToastIsDrawnOverAShowingGuidesDimAndEveryWindow()
    {
        using var scope = new PromptScope();
        var help = scope.Ui.GetLearnHelp()!;
        scope.Ui.ShowDialog(eUIGameWndType.eDialogSettingType);
        help.ShowGuide(eLearnFlagType.eLearnArena, scope.Ui.GetWnd(eUIGameWndType.eDialogSettingType)!.Node, false, true);
        Assert.True(help.IsGuideShowing);
        scope.Ui.HintText("no", new Vector4(1f, 0f, 0f, 1f));
        scope.Runtime.Step(5, Frame);

        // Layout lists nodes in drawing order, later ones covering earlier ones. The toast must be
        // the very last entry, so no window or guide can lie over it.
        var drawn = scope.Runtime.Ui.Layout().Select(e => e.Node).ToList();
        int tip = drawn.IndexOf(scope.Ui.GetNotify()!._txtTip!.Node);
        Assert.True(tip >= 0, "the toast is laid out");
        Assert.True(tip > drawn.IndexOf(help._mask!), "the toast lies over the guide's dim");
        Assert.Equal(drawn.Count - 1, tip);
    }

    [Fact]
    public void TheFightValueArrowCountsTheChangeAndHidesASecondLater()
    {
        using var scope = new PromptScope(shippedContent: false);
        var notify = scope.Ui.GetNotify()!;
        // Equal values are no change and show neither arrow.
        notify.ShowFightValueChange(1200, 1200);
        Assert.False(notify._imgFightValueUp!.ActiveSelf || notify._imgFightValueDown!.ActiveSelf);

        notify.ShowFightValueChange(1200, 1100);
        Assert.True(notify._imgFightValueDown!.ActiveSelf);
        Assert.False(notify._imgFightValueUp.ActiveSelf);
        // After 0.6 s the counter has arrived at the new value; after 1.1 s the arrow is gone.
        scope.Runtime.Step(6, Frame);
        Assert.Equal("1100", notify._imgFightValueDown.FindChild("txt")!.GetComponent<UiLabel>()!.text);
        scope.Runtime.Step(5, Frame);
        Assert.False(notify._imgFightValueDown.ActiveSelf);
    }

    [Fact]
    public void NewEquipmentIsOfferedInTurnAtTheCadenceOfTheWearGuideAndWearingFromAMissingBagSlotOnlyLogs()
    {
        using var scope = StoryRead();
        var notify = scope.Ui.GetNotify()!;
        var lines = new List<string>();
        scope.Runtime.Log.Subscribe(e => lines.Add(e.Text));

        // A hero who can wear both helmets.
        scope.Hero._uLevel = Make(101003).GetItemData()!._uUseLimitLevel;
        notify.AddNotifyTips("{}", false);
        notify.AddNewItem(Make(401001));
        notify.AddNewItem(Make(101001));
        notify.AddNewItem(Make(101003));
        // Three items went in but two are counted: the first is not taken as an offer.
        Assert.Equal(2, notify.GetNewItemAmount());

        notify.ShowNewItemList(false);
        scope.Runtime.Step(1, Frame);
        Assert.Equal(101001u, notify.GetCurrentShowItem()!.GetID());
        Assert.True(notify._uiNewGetItem!.Node.ActiveSelf);
        // The wear guide has not been learned yet, and the first offer stays up even after 15 s.
        scope.Runtime.Step(150, Frame);
        Assert.Equal(101001u, notify.GetCurrentShowItem()!.GetID());

        notify.OnClickEquip();
        // The bag does not hold the offered helmet, so wearing it stops with a log line and equips
        // nothing.
        Assert.Contains("OnClickEquip 2", lines);

        // With the guide marked as learned, offers move on by themselves: the second helmet
        // appears on the next frame and is gone after 10.1 s, which empties the queue.
        DataManager.Instance!.SetLearnFlag((uint)eLearnFlagType.eLearnEquipEquipment);
        notify.ShowNewItemList(false);
        scope.Runtime.Step(1, Frame);
        Assert.Equal(101003u, notify.GetCurrentShowItem()!.GetID());
        scope.Runtime.Step(101, Frame);
        Assert.Null(notify.GetCurrentShowItem());
        Assert.False(notify._uiNewGetItem.Node.ActiveSelf);
    }

    [Fact]
    public void EquipmentNoBetterThanWhatTheHeroWearsIsNotOfferedAndWearingWaitsForItsLevel()
    {
        using var scope = StoryRead();
        var notify = scope.Ui.GetNotify()!;
        var lines = new List<string>();
        scope.Runtime.Log.Subscribe(e => lines.Add(e.Text));

        scope.Hero.GetEquipPackage().SetItem(0, Make(101001));
        // The same helmet is already worn. Equal is not better, so it is not queued.
        notify.AddNewItem(Make(101001));
        Assert.Equal(0, notify.GetNewItemAmount());

        var strong = Make(101003);
        uint level = scope.Hero.GetLevel();
        Assert.True(strong.GetItemData()!._uUseLimitLevel > level);
        notify.AddNewItem(strong);
        Assert.Equal(0, notify.GetNewItemAmount());

        var bag = scope.Hero.GetItemPackage();
        bag.SetOpen(0, true);
        // The bag gets a clone, so the offered item and the bag's item are different objects, and
        // wearing has to find the piece by something other than the reference.
        bag.SetItem(0, strong.Clone());
        scope.Hero._uLevel = strong.GetItemData()!._uUseLimitLevel;
        notify.AddNewItem(strong);
        notify.ShowNewItemList(true);
        scope.Runtime.Step(1, Frame);

        // Wearing checks the rule again: below the item's level, it is refused.
        scope.Hero._uLevel = level;
        notify.OnClickEquip();
        Assert.Contains("OnClickEquip 1", lines);
        // A refused piece stays on offer, so the player can try again once the level is reached.
        Assert.Same(strong, notify.GetCurrentShowItem());
        uint need = strong.GetItemData()!._uUseLimitLevel;
        Assert.Equal("Your level is too low! Required level " + need, notify.TipText);
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), notify.TipColor);
        // TipText holds the English wording, while the label on screen must match what
        // LevelNeededText returns for that level.
        Assert.Equal(uiNotify.LevelNeededText(need), notify._txtTip!.text);

        scope.Hero._uLevel = strong.GetItemData()!._uUseLimitLevel;
        notify.OnClickEquip();
        // With the level restored the same click succeeds: the helmet lands in slot 0, the armour
        // sound plays and the offer is cleared.
        Assert.Equal(101003u, scope.Hero.GetEquipPackage().GetItemBySlot(0)!.GetID());
        Assert.Equal("uiequiparmor", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));
        Assert.Null(notify.GetCurrentShowItem());
    }

    [Fact]
    public void EquipmentAboveTheHerosLevelIsNotOfferedAndRaisesNoWearGuide()
    {
        using var scope = StoryRead();
        var data = DataManager.Instance!;
        // The wear guide needs this flag before it may come up. Setting it here means that the
        // guide stays away below because of the item's level alone.
        data.SetLearnFlag((uint)eLearnFlagType.eLearnAboutMonsterInfo);
        var notify = scope.Ui.GetNotify()!;
        var help = scope.Ui.GetLearnHelp()!;
        var helmet = Make(101003);
        Assert.Equal(8u, helmet.GetItemData()!._uUseLimitLevel);
        Assert.Equal(1u, scope.Hero.GetLevel());

        notify.AddNewItem(helmet);
        notify.ShowNewItemList(false);
        scope.Runtime.Step(5, Frame);
        Assert.Equal(0, notify.GetNewItemAmount());
        Assert.Null(notify.GetCurrentShowItem());
        Assert.False(notify._uiNewGetItem!.Node.ActiveSelf);
        Assert.False(help.IsGuideShowing);
        // The lesson must not count as taught when nothing was offered, or the hero would miss it
        // for the first piece that can be worn.
        Assert.False(data.HasLearnFlag(eLearnFlagType.eLearnEquipEquipment));

        // One the hero can wear is offered with the guide, and the guide's tap wears it.
        var cap = Make(101001);
        var bag = scope.Hero.GetItemPackage();
        bag.SetOpen(0, true);
        bag.SetItem(0, cap.Clone());
        notify.AddNewItem(cap);
        notify.ShowNewItemList(false);
        scope.Runtime.Step(1, Frame);
        Assert.Same(cap, notify.GetCurrentShowItem());
        Assert.True(help.IsGuideShowing);
        Assert.Equal(eLearnFlagType.eLearnEquipEquipment, help._uLearnFlagType);
        // The tap goes through the probe at the button's place on screen, so it also proves that
        // the guide lets the touch reach the button.
        new UiProbe(scope.Runtime).Tap(notify._uiNewGetItem.Node);
        Assert.Equal(101001u, scope.Hero.GetEquipPackage().GetItemBySlot(0)!.GetID());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheNewItemButtonAndItsQueueEndWithTheRun(bool dead)
    {
        using var scope = StoryRead();
        var notify = scope.Ui.GetNotify()!;
        var button = notify._uiNewGetItem!.Node;
        scope.Game.App.EnterGame(1, true);
        notify.AddNewItem(Make(101001));
        notify.AddNewItem(Make(101003));
        notify.ShowNewItemList(true);
        scope.Runtime.Step(1, Frame);
        Assert.True(button.ActiveSelf);

        scope.Game.App.LeaveGame(dead);
        // Checked on every frame for 15 s, longer than an offer lasts, so that a queued piece
        // cannot appear for a moment in town either.
        for (int i = 0; i < 150; i++)
        {
            scope.Runtime.Step(1, Frame);
            Assert.False(button.ActiveSelf, "the button shows in town " + (i + 1) * Frame + " s after the run");
        }

        Assert.Null(notify.GetCurrentShowItem());
        Assert.Equal(0, notify.GetNewItemAmount());
    }

    [Fact]
    public void TheNewItemButtonHidesUnderAnOpenWindowAndComesBackWhenItCloses()
    {
        using var scope = StoryRead();
        var notify = scope.Ui.GetNotify()!;
        var button = notify._uiNewGetItem!.Node;
        notify.AddNewItem(Make(101001));
        scope.Ui.ShowDialog(eUIGameWndType.eDialogBackPackageType);
        notify.ShowNewItemList(true);
        scope.Runtime.Step(1, Frame);
        // The offer is chosen even behind the bag window; only the button's node is kept hidden.
        // That is why it can return on the first frame after the window closes.
        Assert.Equal(101001u, notify.GetCurrentShowItem()!.GetID());
        Assert.False(button.ActiveSelf);

        scope.Ui.HideDialog(eUIGameWndType.eDialogBackPackageType);
        scope.Runtime.Step(1, Frame);
        Assert.True(button.ActiveSelf);

        scope.Ui.ShowDialog(eUIGameWndType.eDialogPlayerInfoType);
        scope.Runtime.Step(1, Frame);
        Assert.False(button.ActiveSelf);
    }

    [Fact]
    public void TheNewItemButtonShowsItsItemAndStaysHiddenInAFight()
    {
        using var scope = StoryRead();
        var notify = scope.Ui.GetNotify()!;
        var button = notify._uiNewGetItem!.Node;
        notify.AddNewItem(Make(101001));
        notify.AddNewItem(Make(101003));

        scope.Game.App.EnterFighting(new GameMapBlock());
        notify.ShowNewItemList(true);
        scope.Runtime.Step(1, Frame);
        Assert.Equal(101001u, notify.GetCurrentShowItem()!.GetID());
        Assert.False(button.ActiveSelf);
        // ActiveSelf is a node's own flag, so the icon counts as active although its parent button
        // is hidden. The button is already filled in and only has to be switched on after the
        // fight.
        Assert.True(button.FindChild("Icon")!.ActiveSelf);

        scope.Game.App.LeaveFighting(true);
        scope.Runtime.Step(1, Frame);
        Assert.True(button.ActiveSelf);

        // A button that is already showing must hide again when the next fight begins.
        scope.Game.App.EnterFighting(new GameMapBlock());
        scope.Runtime.Step(1, Frame);
        Assert.False(button.ActiveSelf);
    }

    /// <summary>
    /// The columns are monster info known, level-up, fight first, and guide expected. The second
    /// row is held back by the level-up alone; the last has the same level-up but still teaches,
    /// since the guide comes up when the button returns after the fight.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, false)]
    [InlineData(false, false, false, false)]
    [InlineData(true, true, true, true)]
    public void TheWearGuideIsTaughtOnceMonsterInfoIsKnownUnlessAfterALevelUpOrInAFight(bool monsterInfo, bool levelUp, bool fightFirst, bool taught)
    {
        using var scope = StoryRead();
        var data = DataManager.Instance!;
        data.SetLearnFlag(monsterInfo ? (uint)eLearnFlagType.eLearnAboutMonsterInfo : 0u);
        var notify = scope.Ui.GetNotify()!;
        notify.AddNewItem(Make(101001));
        if (fightFirst)
        {
            scope.Game.App.EnterFighting(new GameMapBlock());
        }

        notify.ShowNewItemList(levelUp);
        scope.Runtime.Step(1, Frame);
        if (fightFirst)
        {
            // While the button is hidden by the fight the guide must not be marked as taught, as
            // the player has not seen it.
            Assert.False(data.HasLearnFlag(eLearnFlagType.eLearnEquipEquipment));

            // Back from the fight the button shows again, and the guide no longer minds the level-up.
            scope.Game.App.LeaveFighting(true);
            scope.Runtime.Step(1, Frame);
        }

        Assert.Equal(taught, data.HasLearnFlag(eLearnFlagType.eLearnEquipEquipment));
    }
}

/// <summary>
/// The condition is tested before each frame, so one that already holds runs no frame at all. It is
/// tested once more after the loop, so success on the very last frame still passes. It may be
/// called many times and should change nothing.
/// </summary>
internal static class RuntimeSteps
{
    /// <summary>Runs frames of 0.1 s until the condition holds; fails after maxFrames.</summary>
    public static void RunUntilTrue(this PlatformRuntime runtime, Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            runtime.RunFrame(0.1f);
        }

        Assert.True(condition(), $"Waited {maxFrames} frames.");
    }
}

public sealed class NewItemWearTapTests
{
    private const uint Ring = 107001;
    private const uint Pauldrons = 103001;
    private const uint TestTable = 990001;

    /// <summary>
    /// A ring and pauldrons found outside a fight, by a hero who has not yet worn a found piece: the
    /// wear guide comes up over the new-item button, and the player taps the button's Equip through
    /// the screen's hit test, then the Equip of the next piece.
    /// </summary>
    [Fact]
    public void EquipOnTheNewItemButtonWearsThePieceAlsoWhileTheWearGuideShows()
    {
        using var touch = new TouchFixture(learned: true, LevelScope.Strip(10, 5, 20, (10, 5, LevelScope.Cell(0, 1, 1))));
        var run = touch.Run;
        // The three arrays belong together by index: entry 0 is the ring and entry 1 the
        // pauldrons, one of each. The table has to be in the data manager before the drop, which
        // refers to it only by id.
        var table = new DropTableData { _id = TestTable };
        table._arrDropMixID[0] = Ring;
        table._arrDropCnt[0] = 1;
        table._arrDropConData[0] = 100;
        table._arrDropMixID[1] = Pauldrons;
        table._arrDropCnt[1] = 1;
        table._arrDropConData[1] = 100;
        DataManager.Instance!._arrDropTableData.Add(table);
        var notify = run.Scope.Game.Ui.GetNotify()!;
        var equip = notify._uiNewGetItem!.Node.FindChild("Equip")!;
        var worn = run.Hero.GetEquipPackage();

        run.Hero.OnDropTable(TestTable, null, false);
        touch.Runtime.RunFrame(1f / 30f);
        // The test does not rely on which piece is offered first. It remembers the shown one and
        // looks up its equipment slot through the item's own subtype.
        var first = notify.GetCurrentShowItem()!;
        Assert.True(run.Scope.Game.Ui.GetLearnHelp()!.IsGuideShowing, "the wear guide shows over the new-item button");
        touch.Probe.Tap(equip);
        touch.Runtime.RunFrame(1f / 30f);
        Assert.Equal(first.GetID(), worn.GetItemBySlot(first.GetItemData()!._subType)!.GetID());
        // Wearing the first piece ends the guide, and the next piece is already on the button
        // after the same frame.
        Assert.False(run.Scope.Game.Ui.GetLearnHelp()!.IsGuideShowing);

        var second = notify.GetCurrentShowItem()!;
        Assert.NotEqual(first.GetID(), second.GetID());
        // The same Equip node serves the second piece, now without a guide over it, so both ways
        // of tapping are covered.
        touch.Probe.Tap(equip);
        touch.Runtime.RunFrame(1f / 30f);
        Assert.Equal(second.GetID(), worn.GetItemBySlot(second.GetItemData()!._subType)!.GetID());
    }
}
