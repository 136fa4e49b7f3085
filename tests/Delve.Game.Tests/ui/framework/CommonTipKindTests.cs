/*
 * Tests the common prompt, uiTip, kind by kind: which buttons, texts and prices a kind shows and
 * what confirming or declining it does. A test sets up the hero in a PromptScope, opens a kind
 * with Ask, then taps a button by its path or calls the click handler directly, and checks the
 * gems, the sound, the open windows and whether the prompt is still up. Where a confirm hands over
 * to another window, a small subclass of that window is registered with SetWnd, either to record
 * the call or to report itself as not built. The last test compares the table of kinds,
 * CommonTipKinds.Rows, with the game's text file.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class CommonTipKindTests
{
    /// <summary>
    /// The list must equal what is shown, order included, so an extra button or badge left visible
    /// fails as surely as a missing one. Storage Full has no button at all.
    /// </summary>
    [Theory]
    [InlineData(eCommonTipType.eCommonTipsResetAttrPoint, "Reset Attribute Points", new[] { "Button(buy)", "Button(buy)/price" })]
    [InlineData(eCommonTipType.eCommonTipsOpenGemSlot, "Open Socket", new[] { "Button(buy)", "Button(buy)/txt" })]
    [InlineData(eCommonTipType.eCommonTipsContinueLastExplore, "Continue Exploring", new[] { "Button(confirm)", "Button(confirm)/txt", "Button(cancel)" })]
    [InlineData(eCommonTipType.eCommonTipsStorePackageFull, "Storage Full", new string[0])]
    [InlineData(eCommonTipType.eCommonTipsLoginFB, "Facebook", new[] { "Button(FB)" })]
    [InlineData(eCommonTipType.eCommonTipsRelive, "Revive", new[] { "Button(buy)", "Button(buy)/txt" })]
    public void EachLayoutShowsItsButtonsAndHidesTheRest(eCommonTipType kind, string title, string[] shown)
    {
        using var scope = new PromptScope();
        scope.Ask(kind);

        Assert.Equal(title, scope.Label("title"));
        Assert.Equal(shown, scope.Shown());
    }

    [Fact]
    public void TheAttributeResetShowsItsPriceFromTheConfigurationInTheBadge()
    {
        using var scope = new PromptScope();
        scope.Hero._nGem = 100;
        scope.Ask(eCommonTipType.eCommonTipsResetAttrPoint);

        // The badge and GetPromptPrice must agree, since one is what the player sees and the other
        // is what the prompt reports as its price.
        Assert.Equal("45", scope.Label("Button(buy)/price/txt"));
        Assert.Equal(45, scope.Tip.GetPromptPrice());
        Assert.True(scope.Tip.IsMaskInteractable);
    }

    [Fact]
    public void TheAttributeResetPaysItsPriceResetsThePointsAndClosesAndShortOfGemsItStaysUnderTheStore()
    {
        using var scope = new PromptScope();
        scope.Hero._uLevel = 5;
        scope.Hero._uStrVal = 7;
        // One gem short of the price of 45, so the first tap must change neither the gems nor the
        // points.
        scope.Hero._nGem = 44;
        scope.Ask(eCommonTipType.eCommonTipsResetAttrPoint);

        scope.Probe.Tap("UI/Wnd(22)/Common/Button(buy)");
        Assert.Equal(44, scope.Hero.GetGem());
        Assert.Equal(7u, scope.Hero._uStrVal);
        Assert.True(scope.Tip.IsShow);
        Assert.Equal(eCommonTipType.eCommonTipsResetAttrPoint, scope.Tip.GetCommonTipType());
        Assert.True(scope.Ui.GetWnd(eUIGameWndType.eDialogStoreType)!.IsShow);
        Assert.Equal("You don't have enough gems!", scope.Ui.GetNotify()!.TipText);

        // The store was opened over the prompt. Once it is hidden, the second tap goes to the same
        // prompt, which stayed up with its kind and needs no new Ask.
        scope.Ui.HideDialog(eUIGameWndType.eDialogStoreType);
        scope.Hero._nGem = 100;
        scope.Probe.Tap("UI/Wnd(22)/Common/Button(buy)");

        // 100 - 45 = 55.
        Assert.Equal(55, scope.Hero.GetGem());
        Assert.Equal(0u, scope.Hero._uStrVal);
        Assert.Equal(16u, scope.Hero._uLeaveAttrPoints);
        Assert.Equal("gem", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));
        Assert.False(scope.Tip.IsShow);
    }

    /// <summary>
    /// The hero has gems to spare, so an unchanged 100 shows that nothing was charged rather than
    /// that nothing could be paid. The sound is the plain click, not the "gem" of a payment.
    /// </summary>
    [Fact]
    public void AConfirmNotBuiltYetClosesWithTheClickSoundAndTakesNoGems()
    {
        using var scope = new PromptScope();
        scope.Hero._nGem = 100;
        scope.Ask(eCommonTipType.eCommonTipsEnterNextLevel);

        scope.Probe.Tap("UI/Wnd(22)/Common/Button(buy)");

        Assert.False(scope.Tip.IsShow);
        Assert.Equal(100, scope.Hero.GetGem());
        Assert.Equal("uiclick", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));
    }

    [Fact]
    public void TheRelivePromptOffersTheRelivePackOnceTheDeathLessonWasTaughtAndUntilItIsBought()
    {
        using var scope = new PromptScope();
        // Level 10 is already reached here, so the missing gift box in the first step is down to
        // the lesson flag alone.
        scope.Hero._uMaxMapLevel = 10;
        scope.Ask(eCommonTipType.eCommonTipsRelive);
        Assert.False(scope.Common.FindChild("GiftBox")!.ActiveSelf);

        DataManager.Instance!.SetLearnFlag((uint)eLearnFlagType.eLearnAboutDead);
        // Asked again after the flag is set, with nothing else changed; now the box appears.
        scope.Ask(eCommonTipType.eCommonTipsRelive);
        Assert.True(scope.Common.FindChild("GiftBox")!.ActiveSelf);
        Assert.Equal("$1 X10", scope.Label("GiftBox/price_org"));

        // The box goes as soon as the purchase starts, without a new Ask, and the shop manager
        // holds the product being bought.
        scope.Tip.OnClickBuyDeadRelivePack();
        Assert.False(scope.Common.FindChild("GiftBox")!.ActiveSelf);
        Assert.Equal(MyIAPManager.iap_deadrelifepack, scope.Game.App.Node.GetComponent<MyIAPManager>()!.BuyingProductId);
    }

    /// <summary>
    /// With a base of 50: below best level 10 the price is 0, then 50 × 1, 50 × 4 and 50 × 10. It
    /// stays at ten times from the second revival on, as the row with 7 revivals shows, and a
    /// higher best level does not raise it.
    /// </summary>
    [Theory]
    [InlineData(9u, 0u, 0)]
    [InlineData(10u, 0u, 50)]
    [InlineData(10u, 1u, 200)]
    [InlineData(10u, 2u, 500)]
    [InlineData(300u, 7u, 500)]
    public void TheRevivalIsFreeBelowLevelTenThenTheBaseFourTimesAndTenTimes(uint best, uint revivals, int price)
    {
        Assert.Equal(price, uiTip.GetRelivePrice(50, best, revivals));
    }

    [Fact]
    public void TheRelivePromptBelowLevelTenIsOneFreeButtonThatCannotBeDeclined()
    {
        using var scope = new PromptScope();
        // The last level at which revival is free. With no cancel button, no reaction to the mask
        // and no effect of the back key, reviving is the only way on.
        scope.Hero._uMaxMapLevel = 9;
        scope.Ask(eCommonTipType.eCommonTipsRelive);

        Assert.Equal("FREE", scope.Label("Button(buy)/txt"));
        Assert.DoesNotContain("Button(cancel)", scope.Shown());
        Assert.False(scope.Tip.IsMaskInteractable);
        scope.PressBack();
        Assert.True(scope.Tip.IsShow);

        // One level higher, the same kind switches to the paid layout: a confirm with a price
        // badge, and a cancel.
        scope.Hero._uMaxMapLevel = 10;
        scope.Ask(eCommonTipType.eCommonTipsRelive);
        Assert.Equal(new[] { "Button(confirm)", "Button(confirm)/price", "Button(cancel)" }, scope.Shown());
        Assert.Equal("50", scope.Label("Button(confirm)/price/txt"));
    }

    [Theory]
    [InlineData(10u)]
    [InlineData(300u)]
    public void DecliningTheRevivalFromLevelTenEndsTheRunAtHomeWithTheLossNotice(uint best)
    {
        using var scope = new PromptScope();
        scope.Hero._uMaxMapLevel = best;
        // Puts the hero in a running game and then at 0 health, so that declining has a run to
        // end.
        scope.Game.App.EnterGame(1, true);
        scope.Hero._nHp = 0;
        var data = DataManager.Instance!;
        data.SetLearnFlag(data.GetLearnFlag() | (uint)eLearnFlagType.eLearnAboutDead); // its guide would lie over the prompt
        scope.Ask(eCommonTipType.eCommonTipsRelive);
        Assert.Contains("Button(cancel)", scope.Shown());

        scope.Probe.Tap("UI/Wnd(22)/Common/Button(cancel)");

        Assert.False(scope.Tip.IsShow);
        Assert.False(scope.Game.App.IsInGame());
        var home = scope.Ui.GetHomeWnd()!;
        Assert.True(home.IsShow);
        Assert.True(home._imgLosse!.ActiveSelf, "the loss notice shows at home");
        // Declining must not count as a revival, as that count drives the price.
        Assert.Equal(0u, scope.Hero.GetReliveTimes());
    }

    [Fact]
    public void TheLabelOverridesAndFilledTextsOfTheirKinds()
    {
        using var scope = new PromptScope();
        scope.Ask(eCommonTipType.eCommonTipsLeaveWithoutAssignAttrPoint);
        // Compared as pairs, so a failure shows both labels at once.
        Assert.Equal(("Save", "Cancel"), (scope.Label("Button(confirm)/txt"), scope.Label("Button(cancel)/txt")));
        Assert.False(scope.Tip.IsMaskInteractable);

        scope.Ask(eCommonTipType.eCommonTipGotoBuyHPMPItem);
        Assert.Equal(("Sure", "No thanks"), (scope.Label("Button(confirm)/txt"), scope.Label("Button(cancel)/txt")));

        scope.Ask(eCommonTipType.eCommonTipsRate);
        Assert.Equal("Rate", scope.Label("Button(buy)/txt"));
        scope.Ask(eCommonTipType.eCommonTipsOpenGemSlot);
        Assert.Equal("OK", scope.Label("Button(buy)/txt"));

        scope.Ask(eCommonTipType.eCommonTipsNotifyKillBossDoor);
        // The text has the level filled in, here twice.
        Assert.Contains("level 2; next time you can start your journey from level 2!", scope.Label("context"));

        // The id is set before the prompt is asked, and the text must end with it.
        scope.Hero._idPlayer = 4321;
        scope.Ask(eCommonTipType.eCommonTipsLawLockAccount);
        Assert.EndsWith("contact support! ID:4321", scope.Label("context"));
    }

    /// <summary>
    /// The table numbers its kinds 1 to 43, so 0 and 44 lie just outside it and -1 is below zero.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(44)]
    [InlineData(-1)]
    public void AKindOutsideTheTableShowsNoButtonAndItsConfirmOnlyCloses(int kind)
    {
        using var scope = new PromptScope();
        // Opens a valid kind first to show what remains of it: the title stays "Rate Us" while the
        // buttons go. The confirm must not act for that earlier kind either, so no address is
        // opened.
        scope.Ask(eCommonTipType.eCommonTipsRate);
        scope.Ask((eCommonTipType)kind);

        Assert.Empty(scope.Shown());
        Assert.Equal("Rate Us", scope.Label("title"));
        scope.Tip.onClickCommonAction();
        Assert.False(scope.Tip.IsShow);
        Assert.Empty(scope.Runtime.App.OpenedAddresses);
    }

    /// <summary>
    /// The selector carried by the prompt tells which login failed: 0 sends the login page again, 1
    /// the game page.
    /// </summary>
    [Theory]
    [InlineData(0u, "/login.php")]
    [InlineData(1u, "/game.php")]
    public void TheReconnectPromptSendsTheLoginThatFailedAgain(uint selector, string page)
    {
        using var scope = new PromptScope();
        scope.Game.App.GetNetwork().SetServerBaseUrl("http://127.0.0.1:9/delve/1_5_3/server_1_1");
        scope.Ask(eCommonTipType.eCommonTipsReconnect, selector);

        scope.Probe.Tap("UI/Wnd(22)/Common/Button(buy)");

        Assert.False(scope.Tip.IsShow);
        // Single also fails when the request goes out twice.
        Assert.EndsWith(page, Assert.Single(scope.Transport.Posts).Url);
    }

    [Fact]
    public void TheUpdatePromptOpensOnlyAWebAddressAndStays()
    {
        using var scope = new PromptScope();
        // An address that does not lead to the web must be ignored, as the text comes with the
        // prompt and is handed to the system to open.
        scope.Ask(eCommonTipType.eCommonTipsGameAppNeedUpgrade, 0, "file:///etc/passwd");
        scope.Tip.onClickCommonAction();
        Assert.Empty(scope.Runtime.App.OpenedAddresses);

        scope.Ask(eCommonTipType.eCommonTipsGameAppNeedUpgrade, 0, "https://example.org/get");
        scope.Tip.onClickCommonAction();
        Assert.Equal("https://example.org/get", Assert.Single(scope.Runtime.App.OpenedAddresses));
        // The prompt stays up after the page is opened and the game is not asked to quit, so the
        // player can open it again.
        Assert.True(scope.Tip.IsShow);
        Assert.False(scope.Runtime.App.QuitRequested);
    }

    [Fact]
    public void AcceptingTheRatingStoresTheVersionAndClosingTheBossDoorNoticeReopensWithThePreview()
    {
        using var scope = new PromptScope();
        scope.Ask(eCommonTipType.eCommonTipsRate);
        scope.Tip.onClickCommonAction();
        // Confirming writes the current version under the rating key in the preferences.
        Assert.Equal((int)CommonDefine._version2, scope.Runtime.Preferences.GetInt(uiTip.RateGameKey));
        Assert.False(scope.Tip.IsShow);

        scope.Ask(eCommonTipType.eCommonTipsNotifyKillBossDoor);
        // Cancelling this notice does not end the prompt: it comes back with the next-level panel,
        // and its kind is then eCommonTipsUnknow.
        scope.Tip.OnClickCancel();
        Assert.True(scope.Tip.IsShow);
        Assert.True(scope.Tip.Node.FindChild(uiTip.NextLevelPanel)!.ActiveSelf);
        Assert.Equal(eCommonTipType.eCommonTipsUnknow, scope.Tip.GetCommonTipType());
    }

    /// <summary>
    /// Records the argument of each call, so a test can check both how often the confirm reached
    /// the screen and with what.
    /// </summary>
    private sealed class FakeEmbed : uiEquipmentEmbed
    {
        public List<bool> Calls { get; } = new();

        public override bool IsBuilt => true;

        public override void OnClickMakeEmbed(bool bConfirm) => Calls.Add(bConfirm);
    }

    /// <summary>
    /// Reports itself as not built and only logs when called.
    /// </summary>
    private sealed class UnbuiltEmbed : uiEquipmentEmbed
    {
        public override bool IsBuilt => false;

        public override void OnClickMakeEmbed(bool bConfirm) => LogNotBuilt();
    }

    [Fact]
    public void AConfirmCallsTheAskingScreenAndAScreenNotBuiltOnlyLogsAndCloses()
    {
        using var scope = new PromptScope();
        var node = scope.Ui.GetWnd(eUIGameWndType.eDialogEquipmentEmbedType)!.Node;
        // Both components sit on the same node; the one passed to SetWnd is the one the prompt
        // finds. The fake is present but not registered in the first half, so its empty list shows
        // that the registered window is used.
        var fake = node.AddComponent<FakeEmbed>();
        scope.Ui.SetWnd(eUIGameWndType.eDialogEquipmentEmbedType, node.AddComponent<UnbuiltEmbed>());
        var messages = new List<string>();
        // Subscribed before the confirm, or the message would be missed.
        scope.Runtime.Log.Subscribe(e => messages.Add(e.Text));

        scope.Ask(eCommonTipType.eCommonTipsEmbedReplaceGem);
        scope.Tip.onClickCommonAction();
        Assert.Empty(fake.Calls);
        Assert.False(scope.Tip.IsShow);
        Assert.Contains("UnbuiltEmbed: window 16 does not have OnClickMakeEmbed yet; skipped.", messages);

        // Same kind, same confirm; only the registered window has changed.
        scope.Ui.SetWnd(eUIGameWndType.eDialogEquipmentEmbedType, fake);
        scope.Ask(eCommonTipType.eCommonTipsEmbedReplaceGem);
        scope.Tip.onClickCommonAction();
        Assert.Equal(new[] { true }, fake.Calls);
        Assert.False(scope.Tip.IsShow);
        Assert.Empty(scope.Game.Errors);
    }

    [Fact]
    public void APaidRefreshPaysItsPriceWithTheGemSoundAndAShortageLeavesThePromptUpUnderTheStore()
    {
        using var scope = new PromptScope();

        // A best level the shop has stock for: a refresh that could draw nothing is refused unpaid.
        scope.Hero._uMaxMapLevel = 5;
        var price = DataManager.Instance!.GetGameConfig()._shopReflashCostGem;
        // One gem short, with the price read from the configuration so that the test holds when it
        // changes.
        scope.Hero._nGem = price - 1;
        scope.Ask(eCommonTipType.eCommonTipsReflashGemShop);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), scope.Label("Button(buy)/price/txt"));

        scope.Probe.Tap("UI/Wnd(22)/Common/Button(buy)");

        Assert.Equal(price - 1, scope.Hero.GetGem());
        Assert.True(scope.Tip.IsShow);
        Assert.Equal(eCommonTipType.eCommonTipsReflashGemShop, scope.Tip.GetCommonTipType());
        var store = scope.Ui.GetWnd(eUIGameWndType.eDialogStoreType)!;
        Assert.True(store.IsShow);
        // The higher sibling index puts the store above the prompt, which must stay open beneath
        // it.
        Assert.True(store.Node.SiblingIndex > scope.Tip.Node.SiblingIndex);
        Assert.Equal("You don't have enough gems!", scope.Ui.GetNotify()!.TipText);
        Assert.Equal(new System.Numerics.Vector4(1f, 0f, 0f, 1f), scope.Ui.GetNotify()!.TipColor);

        scope.Ui.HideDialog(eUIGameWndType.eDialogStoreType);
        // Exactly 10 more than the price, so 10 must be left after paying.
        scope.Hero._nGem = price + 10;
        // Read before the confirm, for comparison at the end.
        var before = scope.Hero.GetGemShop().GetNextReflashTime();
        scope.Tip.onClickCommonAction();

        Assert.Equal(10, scope.Hero.GetGem());
        Assert.Equal("gem", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));
        Assert.False(scope.Tip.IsShow);
        // Either sign will do: stock on the shelves or a changed time for the next refresh.
        Assert.True(scope.Hero.GetGemShop().GetLineAmount() > 0 || scope.Hero.GetGemShop().GetNextReflashTime() != before);
    }

    private sealed class FakeForging : uiEquipmentForging
    {
        public List<bool> Calls { get; } = new();

        public override bool IsBuilt => true;

        /// <summary>
        /// Returns true, as a craft that went through, and keeps the one-key flag it was given.
        /// </summary>
        public override bool OnClickMake(bool bOnekey)
        {
            Calls.Add(bOnekey);
            return true;
        }
    }

    [Fact]
    public void AOneKeyConfirmRefusesAPriceOfNothingOrMoreThanTheGemsAndElsePaysSilentlyAndCallsItsScreenOnce()
    {
        using var scope = new PromptScope();
        var fake = scope.Ui.GetWnd(eUIGameWndType.eDialogEquipmentForgingType)!.Node.AddComponent<FakeForging>();
        scope.Ui.SetWnd(eUIGameWndType.eDialogEquipmentForgingType, fake);
        scope.Hero._nGem = 100;

        // The number passed with the ask is the price. 0 is refused, and so is 101 against 100
        // gems; both times the prompt stays and the screen is not called.
        scope.Ask(eCommonTipType.eCommonTipsOnekeyForging, 0);
        scope.Tip.onClickCommonAction();
        Assert.True(scope.Tip.IsShow);
        scope.Ask(eCommonTipType.eCommonTipsOnekeyForging, 101);
        scope.Tip.onClickCommonAction();
        Assert.True(scope.Tip.IsShow);
        Assert.Empty(fake.Calls);
        Assert.Equal(100, scope.Hero.GetGem());

        scope.Ask(eCommonTipType.eCommonTipsOnekeyForging, 30);
        Assert.Equal("30", scope.Label("Button(buy)/price/txt"));
        scope.Tip.onClickCommonAction();

        // One entry means one call, although three prompts were confirmed. The gems go from 100 to
        // 70 with the plain click, not the "gem" sound.
        Assert.Equal(new[] { true }, fake.Calls);
        Assert.Equal(70, scope.Hero.GetGem());
        Assert.Equal("uiclick", AudioManager.Instance.GetPlaying(_eAudioLayer.AudioUI));
        Assert.False(scope.Tip.IsShow);
    }

    [Fact]
    public void AOneKeyOrPaidConfirmWhoseScreenIsNotBuiltClosesWithoutTakingGems()
    {
        using var scope = new PromptScope();
        scope.Hero._nGem = 100;
        var unbuiltPet = scope.Ui.GetWnd(eUIGameWndType.eDialogPet)!.Node.AddComponent<UnbuiltPet>();
        scope.Ui.SetWnd(eUIGameWndType.eDialogPet, unbuiltPet);
        // The price of 30 could be paid from 100 gems, so only the unbuilt screen can keep the
        // gems untouched.
        scope.Ask(eCommonTipType.eCommonTipsOnekeyPetTrain, 30);
        scope.Tip.onClickCommonAction();
        // The paid return's screen is built; one standing in for it unbuilt keeps the paid case.
        var unbuilt = scope.Ui.GetWnd(eUIGameWndType.eDialogLevelCompleteType)!.Node.AddComponent<UnbuiltLevelComplete>();
        scope.Ui.SetWnd(eUIGameWndType.eDialogLevelCompleteType, unbuilt);
        scope.Ask(eCommonTipType.eCommonTipsReturnCityCostGem);
        scope.Tip.onClickCommonAction();

        Assert.False(scope.Tip.IsShow);
        // Covers both confirms: a charge by either would leave less than 100.
        Assert.Equal(100, scope.Hero.GetGem());
    }

    private sealed class UnbuiltLevelComplete : uiLevelComplete
    {
        public override bool IsBuilt => false;
    }

    private sealed class UnbuiltPet : uiPet
    {
        public override bool IsBuilt => false;
    }

    /// <summary>
    /// Counts the returns and does nothing else, so no real return to town runs in the test.
    /// </summary>
    private sealed class FakeLevelComplete : uiLevelComplete
    {
        public int Returns { get; private set; }

        public override bool IsBuilt => true;

        public override void ReturnCity() => Returns++;
    }

    [Fact]
    public void APaidReturnToTownClosesAndFadesTheMaskOut()
    {
        using var scope = new PromptScope();
        var fake = scope.Ui.GetWnd(eUIGameWndType.eDialogLevelCompleteType)!.Node.AddComponent<FakeLevelComplete>();
        scope.Ui.SetWnd(eUIGameWndType.eDialogLevelCompleteType, fake);
        scope.Hero._nGem = 100;
        scope.Ask(eCommonTipType.eCommonTipsReturnCityCostGem);

        scope.Tip.onClickCommonAction();

        Assert.Equal(1, fake.Returns);
        // The cost comes from the configuration, as the prompt is asked without a price.
        Assert.Equal(100 - DataManager.Instance!.GetGameConfig()._uReturnCityCostGem, scope.Hero.GetGem());
        Assert.False(scope.Tip.IsShow);
        Assert.True(scope.Ui.IsDialogMaskShown);
        // W is the alpha. No frame has run since the confirm, so the mask is still fully opaque at
        // the start of its fade.
        Assert.Equal(1f, scope.Ui.DialogMaskTint.W);
    }

    [Theory]
    [InlineData(0u, "50")]
    [InlineData(1u, "200")]
    [InlineData(2u, "500")]
    public void TheRelivePromptFromLevelTenCostsMoreWithEachRevival(uint revivals, string badge)
    {
        using var scope = new PromptScope();
        scope.Hero._uMaxMapLevel = 10;
        // Set directly rather than by reviving; the next line makes sure the getter reads this
        // same field.
        scope.Hero._uReliveTimes = revivals;
        Assert.Equal(revivals, scope.Hero.GetReliveTimes());

        scope.Ask(eCommonTipType.eCommonTipsRelive);

        // The prices of GetRelivePrice with a base of 50, seen this time in the prompt's own
        // badge.
        Assert.Equal(badge, scope.Label("Button(confirm)/price/txt"));
    }

    [Fact]
    public void EveryTextOfTheKindsIsInTheGameTextsInFourLanguages()
    {
        // A row counts only with five non-empty fields: the id and four texts. The split knows no
        // quoting, so a text with a comma gives more than five fields, its row is dropped, and its
        // id is reported as missing.
        var rows = File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, "gametext.csv")).Split("\r\n")
            .Select(l => l.Split(',')).Where(f => f.Length == 5 && f.All(v => v.Length > 0))
            .Select(f => f[0]).ToHashSet();
        // 0 means that the kind has no text in that place, so it is filtered out.
        var ids = CommonTipKinds.Rows.SelectMany(k => new[] { k.TitleId, k.TextId, k.ConfirmLabelId, k.CancelLabelId })
            .Concat(new[] { uiTip.OkLabelId, uiTip.CancelLabelId, uiTip.FreeLabelId }).Where(id => id != 0);

        Assert.Equal(43, CommonTipKinds.Rows.Count);
        // The row at index i must have type i + 1, so the table has no gaps and is in the order of
        // the enum. A new kind must be added at its place and the count above raised.
        Assert.All(CommonTipKinds.Rows.Select((k, i) => (k, i)), r => Assert.Equal(r.i + 1, (int)r.k.Type));
        Assert.All(ids, id => Assert.Contains(id.ToString(System.Globalization.CultureInfo.InvariantCulture), rows));
    }
}
