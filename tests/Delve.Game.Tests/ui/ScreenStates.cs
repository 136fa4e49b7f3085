using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>
/// A loaded game stepped by its caller, with a rich hero at home: the stage every screen state is
/// opened on, headless or with a page watching.
/// </summary>
internal sealed class ScreenStage
{
    public const float FrameSeconds = 1f / 30f;

    public ScreenStage(PlatformRuntime runtime, GameApplication app)
    {
        Runtime = runtime;
        App = app;
    }

    public PlatformRuntime Runtime { get; }

    public GameApplication App { get; }

    public uiManager Ui => uiManager.Instance!;

    public Player Hero => App.GetPlayer()!;

    public UiProbe Probe => new(Runtime);

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.RunFrame(FrameSeconds);
        }
    }

    public void RunUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            Runtime.RunFrame(FrameSeconds);
        }

        if (!condition())
        {
            throw new InvalidOperationException($"Waited {maxFrames} frames for {what}.");
        }
    }

    /// <summary>Loads the tables, logs the hero in at home with every guide learned, and makes it a level-40 hero with full lists.</summary>
    public void Prepare()
    {
        RunUntil(App.IsLoadingCfgFinish, 200, "the configuration tables to load");
        var data = DataManager.Instance!;
        data.SetLearnFlag(uint.MaxValue);
        data.SetLearnFlagEX(uint.MaxValue);
        App.OnLoginSuccess(0);

        // The login reads the hero's own learn words: every guide learned again, so none covers a state.
        data.SetLearnFlag(uint.MaxValue);
        data.SetLearnFlagEX(uint.MaxValue);
        Ui.GetLearnHelp()?.CancelGuide(eLearnFlagType.eLearnEnterMap);
        Frames(2);
        CloseAll();
        var hero = Hero;
        hero._uLevel = 40;
        hero.SetMaxMapLev(40);
        hero.AddMoney(1234567);
        hero.AddGem(98765);
        hero.AddEnergy(50);
        hero.AddSoul(4321);
        hero.AddPetFood(120);
        hero.AddPetBall(30);
        var package = hero.GetItemPackage();
        foreach (var id in RichItems)
        {
            if (package.CreateNewItem(id, -1) is { } item)
            {
                for (uint a = 0; a <= 3; a++)
                {
                    item.GenerateRandomAttr(a);
                }

                item.ReCalaculateAttr();
            }
        }

        hero.OnGetPet(1000000);
        Assert.NotNull(hero.GetFollowPet());
        Frames(10);
        CloseAll();
        Frames(2);
    }

    /// <summary>Equipment of every kind, potions, gems and materials for the bag and the pickers.</summary>
    private static readonly uint[] RichItems =
    {
        101001, 102001, 103001, 104001, 105001, 106001, 107001, 108001, 109001, 110001, 101010, 103020,
        401001, 401001, 401002, 301001, 301002, 201034, 201301, 201501,
    };

    /// <summary>Closes every open dialog (a closing one may open another), the new-item pop, any guide and the start window.</summary>
    public void CloseAll()
    {
        for (int pass = 0; pass < 4; pass++)
        {
            bool any = false;
            foreach (var row in WindowTable.Rows)
            {
                if (!WindowTable.IsFullScreen(row.Slot) && Ui.GetWnd(row.Slot) is { IsShow: true })
                {
                    Ui.HideDialog(row.Slot);
                    any = true;
                }
            }

            if (!any)
            {
                break;
            }
        }

        // The start window is full-screen too, and covers the dialogs opened after it: home again (whose showing may raise a guide).
        if (Ui.GetWnd(eUIGameWndType.eUICreatePlayerType) is { IsShow: true })
        {
            Ui.ShowWnd(eUIGameWndType.eUIHomeType);
        }

        if (Ui.GetLearnHelp() is { IsGuideShowing: true } help)
        {
            help._mask!.SetActive(false);
        }
    }
}

/// <summary>One screen state: the slot it shows, a name, and how to reach it from home.</summary>
/// <param name="EndsItself">A wait that its reply ends, made inert on purpose (the network wait): no control closes it.</param>
/// <param name="Close">Undoes what the state changed beyond its windows, after they are closed.</param>
internal sealed record ScreenState(eUIGameWndType Slot, string Name, Action<ScreenStage> Open, Func<ScreenStage, IReadOnlyList<SceneNode>>? Windows = null, bool EndsItself = false, Action<ScreenStage>? Close = null)
{
    /// <summary>The tabs the state opens, by node name, the screen check's tab rule holds them to.</summary>
    public IReadOnlyList<string>? OpenTabs { get; init; }

    /// <summary>The slot's id and template name, as "2-playerinfo".</summary>
    public string SlotName => (int)Slot + "-" + WindowTable.Rows.First(r => r.Slot == Slot).Template.Replace("ui/", string.Empty, StringComparison.Ordinal);

    /// <summary>The window nodes whose frame is checked, the first the one that needs a close path.</summary>
    public IReadOnlyList<SceneNode> WindowNodes(ScreenStage stage) =>
        Windows?.Invoke(stage) ?? new[] { stage.Ui.GetWnd(Slot)!.Node };

    public bool NeedsClosePath => !WindowTable.IsFullScreen(Slot) && !Name.StartsWith("guide", StringComparison.Ordinal) && !EndsItself;

    public override string ToString() => SlotName + "/" + Name;
}

/// <summary>Every screen state the screen check and the gallery open (each window slot, its tabs, every prompt, the dungeon and the guides), and the languages and sizes they are seen in.</summary>
internal static class ScreenStates
{
    /// <summary>The states reached from home, in a fixed order; the dungeon's come last.</summary>
    public static IReadOnlyList<ScreenState> All { get; } = Build();

    /// <summary>Frames a state is given to settle (pop-ins take a quarter second).</summary>
    public const int SettleFrames = 15;

    /// <summary>The page sizes each state is seen at: the design size, a small phone, and landscape.</summary>
    public static readonly (int Width, int Height)[] Sizes = { (720, 1280), (360, 640), (1280, 720) };

    /// <summary>The gametext column of each language and the system language that selects it.</summary>
    public static readonly (string Column, string System)[] Languages =
    {
        ("English", "English"), ("SimplifiedChinese", "Chinese"), ("TraditionalChinese", "ChineseTraditional"), ("Russian", "Russian"),
    };

    /// <summary>Opens a window as the game does: the other player's view with a player to show (the hero's own record as it stands), the offer with its box.</summary>
    private static void Open(ScreenStage s, eUIGameWndType slot)
    {
        // The other player's view is given its player before it opens, as the game does.
        if (slot == eUIGameWndType.eDialogPlayerView)
        {
            s.Ui.GetPlayerViewWnd()!.SetPlayerData(s.Hero.PackToJsonData(false));
        }

        s.Ui.ShowDialog(slot);
        // The offer window shows the box it offers: the hero's recommendation, else the first offer.
        if (slot == eUIGameWndType.eDialogOffsaleType)
        {
            uint box = s.Hero.GetGiftBoxRecommend(out _, false);
            s.Ui.GetOffsaleWnd()!.ShowGiftBox(box != 0 ? box : DataManager.Instance!.GetGiftBoxByIdx(1)!._id);
        }
    }

    public static string SizeName((int Width, int Height) size) => size.Width + "x" + size.Height;

    private static List<ScreenState> Build()
    {
        var states = new List<ScreenState>();
        states.Add(new ScreenState(eUIGameWndType.eUIHomeType, "town", _ => { }));
        states.Add(new ScreenState(eUIGameWndType.eUIHomeType, "town-tower-locked", s =>
        {
            s.Hero._uMaxMapLevel = 1;
            s.Ui.GetHomeWnd()!.UpdateUIInfo();
        }, Close: s =>
        {
            s.Hero._uMaxMapLevel = 40;
            s.Ui.GetHomeWnd()!.UpdateUIInfo();
        }));
        states.Add(new ScreenState(eUIGameWndType.eUIHomeType, "town-talk-storage", s =>
        {
            // The storage face's left townsperson, whose place lies furthest out.
            var home = s.Ui.GetHomeWnd()!;
            for (int i = 0; i < 400 && !(home._tfTalking!.ActiveSelf && home._tfTalking.GetComponent<UiRect>()!.offset.X < 0f); i++)
            {
                home.HideTalking();
                home.CheckAITalking(1);
            }
        }, Close: s => s.Ui.GetHomeWnd()!.HideTalking()));
        foreach (var row in WindowTable.Rows)
        {
            switch (row.Slot)
            {
                case eUIGameWndType.eUIHomeType or eUIGameWndType.eUIGameType or eUIGameWndType.eDialogTipsType:
                    continue;
                case eUIGameWndType.eDialogEquipmentAddonType or eUIGameWndType.eDialogEquipmentDemonType
                    or eUIGameWndType.eDialogEquipmentEmbedType or eUIGameWndType.eDialogEquipmentRecastType:
                    // Each workshop empty, and with the bag's first piece of equipment put in.
                    var workshop = row.Slot;
                    states.Add(new ScreenState(workshop, "open", s => Open(s, workshop)));
                    states.Add(new ScreenState(workshop, "item", s =>
                    {
                        Open(s, workshop);
                        s.Frames(SettleFrames);
                        uint key = FirstEquipment(s);
                        switch (workshop)
                        {
                            case eUIGameWndType.eDialogEquipmentAddonType: s.Ui.GetEquipmentAddon()!.OnSelectEquipment(key); break;
                            case eUIGameWndType.eDialogEquipmentDemonType: s.Ui.GetEquipmentDemonWnd()!.OnSelectEquipment(key); break;
                            case eUIGameWndType.eDialogEquipmentEmbedType: s.Ui.GetEquipmentEmbedWnd()!.OnSelectEquipment(key); break;
                            default: s.Ui.GetEquipmentRecastWnd()!.OnSelectEquipment(key); break;
                        }
                    }));
                    continue;
                case eUIGameWndType.eDialogPet:
                    states.Add(new ScreenState(row.Slot, "open", s => Open(s, eUIGameWndType.eDialogPet)));
                    states.Add(new ScreenState(row.Slot, "info", s =>
                    {
                        Open(s, eUIGameWndType.eDialogPet);
                        s.Frames(SettleFrames);
                        s.Ui.GetPetWnd()!.OnClickSelectPet(0);
                    }));
                    continue;
                case eUIGameWndType.eDialogStoryType:
                    // The story told to its last line, each shown whole: none caught fading in.
                    states.Add(new ScreenState(row.Slot, "open", s =>
                    {
                        Open(s, eUIGameWndType.eDialogStoryType);
                        var story = (uiStory)s.Ui.GetWnd(eUIGameWndType.eDialogStoryType)!;
                        story._fElapseTime = uiStory.LineSeconds * story._arrTxt.Count;
                    }));
                    continue;
                case eUIGameWndType.eDialogItemDescInfoType:
                    states.Add(new ScreenState(row.Slot, "equipment", s => ShowItem(s, i => i.IsEquipment())));
                    states.Add(new ScreenState(row.Slot, "potion", s => ShowItem(s, i => !i.IsEquipment())));
                    continue;
                case eUIGameWndType.eDialogSlotSelectFilterType:
                    foreach (var type in Enum.GetValues<eSlotSelectFilterType>())
                    {
                        var t = type;
                        states.Add(new ScreenState(row.Slot, "filter-" + t, s =>
                        {
                            s.Ui.ShowDialog(row.Slot);
                            s.Ui.GetSlotSelectFilterWnd()?.ShowSelectFilter(t);
                        }));
                    }

                    continue;
            }

            var slot = row.Slot;
            states.Add(new ScreenState(slot, "open", s => Open(s, slot)));
            foreach (var tab in TabsOf(slot))
            {
                // A tab inside another tab's page is reached through that tab first.
                var taps = tab.Split('>');
                states.Add(new ScreenState(slot, "tab-" + Tidy(taps[^1]), s =>
                {
                    Open(s, slot);
                    s.Frames(SettleFrames);
                    foreach (var name in taps)
                    {
                        var node = s.Ui.GetWnd(slot)!.Node.FindDeep(name);
                        if (node is not { ActiveInHierarchy: true })
                        {
                            throw new InvalidOperationException($"{name} of {slot} does not show to be tapped");
                        }

                        s.Probe.Tap(node);
                        s.Frames(1);
                    }
                }) { OpenTabs = taps });
            }
        }

        foreach (var type in Enum.GetValues<eCommonTipType>())
        {
            if (type == eCommonTipType.eCommonTipsUnknow)
            {
                continue;
            }

            var t = type;
            states.Add(new ScreenState(eUIGameWndType.eDialogTipsType, "kind-" + (int)t, s =>
            {
                s.Ui.ShowDialog(eUIGameWndType.eDialogTipsType);
                s.Ui.GetTipWnd()!.ShowCommonTips(t, 1, string.Empty);
            }));
        }

        states.Add(new ScreenState(eUIGameWndType.eDialogPlayerInfoType, "property-attribute-guide", s =>
        {
            var sheet = s.Ui.GetPlayerInfoWnd()!;
            s.Hero._uLeaveAttrPoints = 5;
            sheet.ShowLearnHelpAboutAssignAttr();
            s.Ui.ShowDialog(eUIGameWndType.eDialogPlayerInfoType);
            sheet.ShowPropertypage();
            s.Frames(SettleFrames);
            s.Probe.Tap(sheet.Node.Find("Property/attrs/Attr 22/Button (add)")!);
        }, s => new[] { s.Ui.GetPlayerInfoWnd()!.Node, s.Ui.GetLearnHelp()!.Node }, Close: s =>
        {
            s.Ui.GetPlayerInfoWnd()!.UpdatePropertyWndInfo(true);
            s.Hero._uLeaveAttrPoints = 0;
        }));

        // The learn-skill guide's text for a hero who can learn no active skill, where the sheet shows it.
        states.Add(new ScreenState(eUIGameWndType.eDialogPlayerInfoType, "skill-guide-look", s =>
        {
            var sheet = s.Ui.GetPlayerInfoWnd()!;
            s.Ui.ShowDialog(eUIGameWndType.eDialogPlayerInfoType);
            sheet.ShowSkillpage();
            s.Ui.GetLearnHelp()!.ShowGuide(eLearnFlagType.eLearnTipLearnSkill, sheet._tfLearnActiveSkillArea, true, false, uiPlayerInfo.TextSkillGuideLook);
        }, s => new[] { s.Ui.GetPlayerInfoWnd()!.Node, s.Ui.GetLearnHelp()!.Node }));

        states.Add(Forge("make-ingot", null));
        states.Add(Forge("make-weapon", "Tab (Weapon)"));

        states.Add(Tip("energy-fill", t => t.ShowEnergyFillWnd()));
        states.Add(Tip("next-level", t => t.ShowNextMapLevWnd()));
        // Skill groups of the hero sheet's board: an active one, and a passive one with its points read-out.
        states.Add(Tip("skill-learn", t => t.ShowSkillLearn(101)));
        states.Add(Tip("skill-learn-passive", t => t.ShowSkillLearn(201)));
        states.Add(Tip("slot-extend-bag", t => t.ShowBuyItemSlot(true)));
        states.Add(Tip("slot-extend-storage", t => t.ShowBuyItemSlot(false)));
        states.Add(Tip("network-loading", t => t.ShowNetworkLoading()) with { EndsItself = true });

        foreach (var flag in Enum.GetValues<eLearnFlagType>())
        {
            var f = flag;
            bool top = ((uint)f & 0x55555555u) != 0;
            states.Add(new ScreenState(eUIGameWndType.eUIHomeType, "guide-" + f.ToString().Replace("eLearn", string.Empty, StringComparison.Ordinal), s =>
            {
                var home = s.Ui.GetHomeWnd()!.Node;
                var target = GuideTarget(home, top);
                s.Ui.GetLearnHelp()!.ShowGuide(f, target, bKnow: true, bTop: top);
            }, s => new[] { s.Ui.GetLearnHelp()!.Node }));
        }

        foreach (var flag in Enum.GetValues<eLearnFlagEXType>())
        {
            var f = flag;
            states.Add(new ScreenState(eUIGameWndType.eUIHomeType, "guide-" + f.ToString().Replace("eLearn", string.Empty, StringComparison.Ordinal), s =>
            {
                var home = s.Ui.GetHomeWnd()!.Node;
                s.Ui.GetLearnHelp()!.ShowGuideEX(f, GuideTarget(home, top: false), bKnow: true, bTop: true);
            }, s => new[] { s.Ui.GetLearnHelp()!.Node }));
        }

        states.Add(new ScreenState(eUIGameWndType.eUIGameType, "walk", s => EnterRun(s)));
        states.Add(new ScreenState(eUIGameWndType.eUIGameType, "monster-info", s =>
        {
            InRun(s);
            s.Ui.GetGameWnd()!.ShowMonsterInfo(MonsterBlock(s));
        }, Close: s => s.Ui.GetGameWnd()!.HideMonsterInfo()));
        states.Add(new ScreenState(eUIGameWndType.eUIGameType, "monster-info-guide", s =>
        {
            InRun(s);
            s.Ui.GetGameWnd()!.ShowLearnHelpAboutMonsterInfo();
        }, s => new[] { s.Ui.GetLearnHelp()!.Node }, Close: s => s.Ui.GetGameWnd()!.HideMonsterInfo()));
        states.Add(new ScreenState(eUIGameWndType.eUIGameType, "loot-pop", s =>
        {
            InRun(s);
            var potion = DataManager.Instance!.GetItemData(402001)!;
            Player.PopText(potion._icon, potion.getName() + "X12", Item.GetItemColorLevColor(potion._uNoEquipColorLev));
        }));
        states.Add(new ScreenState(eUIGameWndType.eUIGameType, "walk-pad", s => WithControl(s, GameApplication.ControlPad)));
        states.Add(new ScreenState(eUIGameWndType.eUIGameType, "walk-video", s =>
        {
            WithControl(s, GameApplication.ControlTouch);
            // The video offer stands where the gift box stood, as when a video is ready.
            var game = s.Ui.GetGameWnd()!;
            game._btnGiftBox?.Parent?.SetActive(false);
            game._tfVideo?.SetActive(true);
        }));
        states.Add(new ScreenState(eUIGameWndType.eUIGameType, "fight-2", s => Fight(s, 2)));
        states.Add(new ScreenState(eUIGameWndType.eUIGameType, "fight-5", s => Fight(s, 5)));
        states.Add(new ScreenState(eUIGameWndType.eUIGameType, "duel-practice", s =>
        {
            LeaveRun(s);
            s.Ui.ShowDialog(eUIGameWndType.eDialogMonsterBook);
            s.Frames(SettleFrames);
            s.Ui.GetMonsterBookWnd()!.GotoPVE();
            AwaitDuel(s);
        }));
        states.Add(new ScreenState(eUIGameWndType.eUIGameType, "duel-arena", s =>
        {
            LeaveRun(s);
            var rival = new PlayerInfo { _idPlayer = 77, _name = "Rival", _uFace = 3, _level = 40, _combat = 1200, _playerdata = s.Hero.PackToJsonData(false) };
            s.Ui.ShowWnd(eUIGameWndType.eUIGameType);
            s.App.GetGamePvp()!.StartPvp(rival);
            AwaitDuel(s);
        }));
        return states;
    }

    /// <summary>The forge with the first recipe of a tab (null: the first tab) chosen, showing what it makes and costs.</summary>
    private static ScreenState Forge(string name, string? tab) =>
        new ScreenState(eUIGameWndType.eDialogEquipmentForgingType, name, s =>
        {
            s.Ui.ShowDialog(eUIGameWndType.eDialogEquipmentForgingType);
            s.Frames(SettleFrames);
            var forge = s.Ui.GetEquipmentForgingWnd()!;
            if (tab != null && forge.Node.FindDeep(tab) is { } toggle)
            {
                s.Probe.Tap(toggle);
                s.Frames(1);
            }

            forge.OnClickSelectMake(forge.Node.Find(uiEquipmentForging.GridPath + "/" + uiEquipmentForging.LineName(0))!);
        }) { OpenTabs = tab == null ? null : new[] { tab } };

    private static ScreenState Tip(string name, Action<uiTip> show) =>
        new(eUIGameWndType.eDialogTipsType, name, s =>
        {
            s.Ui.ShowDialog(eUIGameWndType.eDialogTipsType);
            show(s.Ui.GetTipWnd()!);
        });

    private static string Tidy(string name) => new(name.Where(char.IsLetterOrDigit).ToArray());

    /// <summary>The names of a window's tab toggles, read from its template, leaving out its close tab; "A>B" taps tab A, then tab B on A's page.</summary>
    private static IEnumerable<string> TabsOf(eUIGameWndType slot) => slot switch
    {
        eUIGameWndType.eDialogPlayerInfoType => new[] { "Tab (Property)", "Tab (Skill)", "Tab (Wing)", "Tab (Skill)>Tab (Passive)" },
        eUIGameWndType.eDialogArenaType => new[] { "Tab (Record)", "Tab (Reward)" },
        eUIGameWndType.eDialogRankType => new[] { "Tab (Combat)", "Tab (Explore)" },
        eUIGameWndType.eDialogShopType => new[] { "TabMoney", "TabEquip" },
        eUIGameWndType.eDialogStorePackageType => new[] { "TabMaterial", "TabMedicine", "TabEquipment" },
        eUIGameWndType.eDialogEquipmentForgingType => new[] { "Tab (Weapon)", "Tab (Armor)", "Tab (Jewelry)" },
        eUIGameWndType.eDialogPlayerView => new[] { "Tab (1)", "Tab (2)" },
        _ => Array.Empty<string>(),
    };

    private static SceneNode GuideTarget(SceneNode home, bool top)
    {
        // A button a player sees: the clear tap spots are no guide's target.
        var buttons = home.Descendants().Where(n => n.ActiveInHierarchy && n.GetComponent<UiButton>() != null
            && n.GetComponent<UiImage>() is { color.W: > 0f } image && image.sprite.Length > 0).ToList();
        var ui = uiManager.Instance!.Runtime!.Ui;
        var sorted = buttons.OrderBy(n => ui.GetBox(n).Y).ToList();
        return sorted.Count == 0 ? home : top ? sorted[0] : sorted[^1];
    }

    /// <summary>The bag slot of the hero's first piece of equipment.</summary>
    private static uint FirstEquipment(ScreenStage s)
    {
        var package = s.Hero.GetItemPackage();
        for (uint slot = 0; slot < ItemPackage.AllSlots; slot++)
        {
            if (package.GetItemBySlot(slot) is { } item && !item.IsEmpty() && item.IsEquipment())
            {
                return slot;
            }
        }

        throw new InvalidOperationException("the hero has no equipment in the bag");
    }

    private static void ShowItem(ScreenStage s, Func<Item, bool> which)
    {
        var package = s.Hero.GetItemPackage();
        for (uint slot = 0; slot < ItemPackage.AllSlots; slot++)
        {
            if (package.GetItemBySlot(slot) is { } item && !item.IsEmpty() && which(item))
            {
                s.Ui.ShowDialog(eUIGameWndType.eDialogItemDescInfoType);
                s.Ui.GetItemDescInfoDlg()!.ShowItemInfo(item, eUIGameWndType.eDialogBackPackageType, slot);
                return;
            }
        }
    }

    /// <summary>Starts a run of shipped level 1 and waits for it to load.</summary>
    private static void EnterRun(ScreenStage s)
    {
        s.Hero.AddEnergy(10);
        s.App.EnterGame(1, true);
        s.RunUntil(s.App.IsLoadingFinish, 300, "level 1 to load");
        s.Frames(40);
    }

    /// <summary>The run with the move control of that kind chosen and its pad shown or hidden by it.</summary>
    private static void WithControl(ScreenStage s, string control)
    {
        if (!s.App.IsInGame())
        {
            EnterRun(s);
        }

        s.App.SetControlMoveType(control);
        s.Ui.GetGameWnd()!.ShowControlPad();
        s.Frames(2);
    }

    /// <summary>Ends a run, if one goes on, back in town.</summary>
    private static void LeaveRun(ScreenStage s)
    {
        // The video offer a state put up goes, as a run's end takes it.
        var game = s.Ui.GetGameWnd()!;
        game._tfVideo?.SetActive(false);
        game._btnGiftBox?.Parent?.SetActive(true);
        if (s.App.IsInGame())
        {
            s.App.LeaveGame(false);
            s.Ui.ShowWnd(eUIGameWndType.eUIHomeType);
            s.Frames(60);
        }
    }

    /// <summary>Waits for a duel to load and for its count-down to begin.</summary>
    private static void AwaitDuel(ScreenStage s)
    {
        var pvp = s.App.GetGamePvp()!;
        s.RunUntil(pvp.IsLoadingFinish, 120, "the duel to load");
        s.Frames(20);
    }


    /// <summary>Enters a run of level 1 unless one shows.</summary>
    private static void InRun(ScreenStage s)
    {
        if (!s.App.IsLoadingFinish() || s.Ui.GetGameWnd() is not { IsShow: true })
        {
            EnterRun(s);
        }
    }

    /// <summary>The first block of the run that holds monsters.</summary>
    private static GameMapBlock MonsterBlock(ScreenStage s)
    {
        var map = s.App.GetGameMap()!;
        for (int k = 0; k < GameMap.Row * GameMap.Col; k++)
        {
            if (map.GetGameMapBlock(k % GameMap.Row, k / GameMap.Row) is { } b && b.GetMonsterAmount() > 0)
            {
                return b;
            }
        }

        throw new InvalidOperationException("level 1 has no monsters left");
    }

    /// <summary>A fight against a monster block of the run, with that many monsters in it.</summary>
    private static void Fight(ScreenStage s, int monsters)
    {
        InRun(s);
        var map = s.App.GetGameMap()!;
        GameMapBlock? block = null;
        for (int k = 0; k < GameMap.Row * GameMap.Col && block == null; k++)
        {
            if (map.GetGameMapBlock(k % GameMap.Row, k / GameMap.Row) is { } b && b.GetMapBlockInfo() is { } info && info.IsMonsterBlock() && !info.IsClear())
            {
                block = b;
            }
        }

        if (block == null)
        {
            throw new InvalidOperationException("level 1 has no monster block left");
        }

        // The leader and as many of its own kind as make the count.
        if (DataManager.Instance!.GetMonsterData(block._idMonster) is { } record)
        {
            for (int k = 0; k < record._arrTeamMemberMonsterID.Length; k++)
            {
                record._arrTeamMemberMonsterID[k] = k < monsters - 1 ? block._idMonster : 0;
            }
        }

        s.App.EnterFighting(block);
        s.Frames(30);
    }
}
