using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Delve.Game;
using Delve.Platform;
using static Delve.Browser.Tests.DungeonBrowserTests;
using static Delve.Browser.Tests.PageWaits;

namespace Delve.Browser.Tests;

/// <summary>
/// Plays the game in Chromium as a person does: every action a tap, click or typing in the page. The
/// game's state is only read (on its own thread) to choose where to tap. Each step waits with a bound;
/// a step that fails saves the last picture of the page and names itself in the failure.
/// </summary>
internal sealed class ScriptedPlayer : IAsyncDisposable
{
    public const string HeroName = "Wanderer";

    /// <summary>The file in the artifacts folder that holds the summary line of the last run.</summary>
    public const string SummaryFile = "scripted-player.txt";

    /// <summary>Below this share of its hit points the hero drinks a healing potion from the bar.</summary>
    public const float LowHitPoints = 0.4f;

    /// <summary>Out of a fight the hero drinks below this share before walking on, so as not to meet the next monster weak.</summary>
    public const float LowHitPointsToWalkOn = 0.6f;

    /// <summary>Walks tried in a level before the player gives up on reaching its target.</summary>
    private const int MaxWalks = 80;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Action<string> _log;
    private readonly HashSet<Vector2> _refused = new();
    private int _shots;

    private ScriptedPlayer(BrowserHost host, BrowserSession session, MainThreadCalls calls, int seed, Action<string> log)
    {
        Host = host;
        Session = session;
        Calls = calls;
        Seed = seed;
        _log = log;
    }

    public BrowserHost Host { get; }

    public BrowserSession Session { get; }

    public MainThreadCalls Calls { get; }

    public int Seed { get; }

    public int Fights { get; private set; }

    public uint FirstLevel { get; private set; }

    public uint LastLevel { get; private set; }

    /// <summary>The last step begun.</summary>
    public string Step { get; private set; } = "start";

    private UiSystem Ui => Host.Runtime.Ui;

    /// <summary>The host on shipped content with its local server and a fresh data folder, the game's random numbers seeded, a page open on it.</summary>
    public static async Task<ScriptedPlayer> StartAsync(int seed, Action<string> log)
    {
        // Pictures of an earlier run would be mistaken for this one's.
        if (Directory.Exists(ArtifactFolder))
        {
            foreach (var old in Directory.EnumerateFiles(ArtifactFolder, "scripted-*.png").Append(Path.Combine(ArtifactFolder, SummaryFile)).Where(File.Exists))
            {
                File.Delete(old);
            }
        }

        var calls = default(MainThreadCalls);
        var host = await BrowserHost.StartAsync(online: true, setup: (runtime, app) =>
        {
            calls = runtime.Scene.CreateNode("TestCalls").AddComponent<MainThreadCalls>();
            app.GetRandom().Reseed(seed);
        });
        var session = await BrowserSession.OpenAsync(host);
        return new ScriptedPlayer(host, session, calls!, seed, log);
    }

    /// <summary>Types a name into the start window's field and creates the hero with it.</summary>
    public Task CreateHeroAsync() => StepAsync("create a hero in the start window", async () =>
    {
        var page = Session.Page;
        await Until(page, "() => window.delve && window.delve.visible().some(n => n.name === 'Create') && window.delve.visible().some(n => n.name === 'Name')", "the start window's name field and create button");
        await Session.ClickAsync("Name");
        await page.WaitForFunctionAsync("() => document.activeElement === document.getElementById('field')", null, PageWaits.Bounded);
        await page.Keyboard.PressAsync("Control+A");
        await page.Keyboard.TypeAsync(HeroName);
        await Until(page, $"() => window.delve.visible().some(n => n.name === 'Name' && n.text === {JsonSerializer.Serialize(HeroName)})", "the typed name in the game's field");
        await Session.ClickAsync("Create");
        await Until(page, "() => window.delve.visible().some(n => n.name === 'Wnd(33)')", "the new hero's story");
        Assert.Equal(HeroName, await OnMain(Calls, () => GameApplication.Instance!.GetPlayer()!.GetName()));
    });

    /// <summary>Taps through the story until home shows over the drawn town.</summary>
    public Task PassStoryAsync() => StepAsync("pass the story", async () =>
    {
        var page = Session.Page;
        await Until(page, "() => !window.delve.visible().some(n => n.name === 'Wnd(33)')", "the story to close after taps", () => Session.ClickAsync("TapArea"));
        await Until(page, HomeOverTown, "home over the drawn town");
    });

    /// <summary>Follows the enter-the-dungeon guide while it is up; otherwise turns the town to the dungeon's entrance by home's arrow and taps the gate.</summary>
    public Task GoToLevelSelectionAsync() => StepAsync("go from home through the town to level selection", async () =>
    {
        var page = Session.Page;
        if (await OnMain(Calls, () => uiManager.Instance!.GetLearnHelp()!.IsGuideShowing))
        {
            Assert.Equal(eLearnFlagType.eLearnEnterMap, await OnMain(Calls, () => uiManager.Instance!.GetLearnHelp()!._uLearnFlagType));
            await GuideTaps.FollowAsync(Host, Session, Calls, _log);
            await Until(page, LevelSelectionSettled, "level selection to settle after the guide");
            return;
        }

        const string AtEntrance = "() => window.delve.visible().some(n => n.name === 'Name' && n.text === 'Storage')";
        await Until(page, AtEntrance, "the town turned to its entrance", () => Session.ClickAsync("NextNPC"));
        var gate = await page.EvaluateAsync<float[]>(
            "() => { const a = window.delve.world('town').actors.find(x => x.sprite === 'building/explore'); return window.delve.project('town', a.pos[0], a.pos[1] + 3, a.pos[2]); }");
        await Session.TapAsync(new Vector2(gate[0], gate[1]));
        await Until(page, LevelSelectionSettled, "level selection to settle");
    });

    /// <summary>Taps a floor in level selection and waits for its level drawn with the hero in it.</summary>
    public Task EnterLevelAsync(int floor) => StepAsync($"enter level {floor}", async () =>
    {
        await Session.ClickAsync($"level{floor} (0)");
        await Until(Session.Page, DungeonShown, $"level {floor} drawn with the hero in it");
        await Until(Calls, () => GameApplication.Instance!.IsLoadingFinish() && !uiManager.Instance!.GetGameWnd()!.IsLoadingMaskShown, 600, $"level {floor} to finish loading");
        uint level = await OnMain(Calls, () => GameApplication.Instance!.GetCurrentMapLevel());
        Assert.Equal((uint)floor, level);
        FirstLevel = FirstLevel == 0 ? level : FirstLevel;
        LastLevel = level;
    });

    /// <summary>Follows the first guides of the dungeon until a tap on the ground walks.</summary>
    public Task FollowGuidesAsync() => StepAsync("follow the guides", () => GuideTaps.FollowUntilTapsWalkAsync(Host, Session, Calls, _log));

    /// <summary>Walks by taps onto the level's portal, fighting what stands in the way, until the game answers it.</summary>
    public Task TakePortalAsync() => StepAsync("take the portal", async () =>
    {
        await WalkToAsync(info => info._funcType == eBlockFuncType.eBFTypeTransformPort, "the portal");
        await Until(Calls, () => uiManager.Instance!.GetTipWnd() is { } tip && tip.Node.ActiveInHierarchy, 300, "the game's answer to the portal");
        await Until(Session.Page, "() => window.delve.visible().some(n => n.name === 'Wnd(22)') && window.delve.visible().some(n => n.name === 'NextLevel')", "the next-level panel of the portal on the page");
    });

    /// <summary>Taps the enter control of the next-level preview and waits for the next level drawn with the hero in it.</summary>
    public Task PassNextLevelPreviewAsync() => StepAsync("pass the next-level preview", async () =>
    {
        uint from = LastLevel;
        await TapWhenTakenAsync(
            () => uiManager.Instance!.GetTipWnd()!.Node.FindChild(uiTip.NextLevelPanel)?.Descendants().FirstOrDefault(n => n.Name == "Button(enter)" && n.ActiveInHierarchy),
            "the preview's enter control");
        await Until(Calls, () => GameApplication.Instance!.GetCurrentMapLevel() == from + 1 && !uiManager.Instance!.GetTipWnd()!.IsShow, 300, $"the tap on enter to take the hero to level {from + 1}");
        await Until(Calls, () => GameApplication.Instance!.IsLoadingFinish() && !uiManager.Instance!.GetGameWnd()!.IsLoadingMaskShown, 600, $"level {from + 1} to finish loading");
        await Until(Session.Page, DungeonShown, $"level {from + 1} drawn with the hero in it");
        LastLevel = from + 1;
    });

    /// <summary>Plays the level for a while: walks to the nearest monsters and fights them, up to that many fights or walks.</summary>
    public Task PlayLevelAsync(int fights, int walks) => StepAsync($"play level {LastLevel}", async () =>
    {
        int target = Fights + fights;
        await WalkToAsync(IsMonsterShown, "a monster", walks, () => Fights >= target);
        _log($"level {LastLevel} played: {Fights} fights so far");
    });

    /// <summary>Taps the run's return-to-town button, then the leave-dungeon dialog's return, and waits for home.</summary>
    public Task ReturnToTownAsync() => StepAsync("return to town", async () =>
    {
        await SettleOnMapAsync();
        await TapWhenTakenAsync(() => uiManager.Instance!.GetGameWnd()!._btnReturnCity, "the return-to-town button");
        await Until(Calls, () => uiManager.Instance!.GetLevelCompleteWnd()!.IsShow, 120, "the leave-dungeon dialog");
        await Until(Session.Page, "() => window.delve.visible().some(n => n.name === 'Wnd(23)')", "the leave-dungeon dialog on the page");
        await TapWhenTakenAsync(() => uiManager.Instance!.GetLevelCompleteWnd()!._btnBack, "the leave-dungeon dialog's return button");
        await Until(Calls, () => !GameApplication.Instance!.IsInGame() && uiManager.Instance!.GetHomeWnd()!.IsShow, 300, "the home screen after the return");
        await Until(Session.Page, "() => window.delve.visible().some(n => n.name === 'Wnd(0)') && !window.delve.visible().some(n => n.name === 'Wnd(23)')", "the home window on the page");
    });

    /// <summary>Opens the run log by home's button and waits for the run's date and its exp and gold read-out on the page.</summary>
    public Task SeeRunInRunLogAsync() => StepAsync("see the run in the run log", async () =>
    {
        var (date, exp, gold) = await OnMain(Calls, () =>
        {
            var hero = GameApplication.Instance!.GetPlayer()!;
            var run = hero.GetGameResultLog(hero.GetGameResultLogAmount() - 1)!;
            return (run.GetDate(), run.GetExp(), run.GetGold());
        });
        Assert.NotEqual(string.Empty, date);
        await FollowTownGuidesAsync();
        await TapWhenTakenAsync(() => uiManager.Instance!.GetHomeWnd()!.Node.FindChild("RunLogButton"), "the run log button");
        await Until(
            Session.Page,
            "r => { const v = window.delve.visible(); return v.some(n => n.name === 'Text' && n.text === r[0]) && v.some(n => n.name === 'Exp' && n.text === r[1]) && v.some(n => n.name === 'Gold' && n.text === r[2]); }",
            $"the run of {date} with exp {exp} and gold {gold} in the run log",
            arg: new[] { date, string.Create(CultureInfo.InvariantCulture, $"EXP:{exp}"), string.Create(CultureInfo.InvariantCulture, $"GOLD:{gold}") });
    });

    /// <summary>Follows the town guides a return starts and closes by the back key the windows they open.</summary>
    private async Task FollowTownGuidesAsync()
    {
        for (int step = 0; step < 8; step++)
        {
            if (await OnMain(Calls, () => uiManager.Instance!.GetLearnHelp()!.IsGuideShowing))
            {
                await GuideTaps.FollowAsync(Host, Session, Calls, _log);
            }
            else if (await OnMain(Calls, () => uiManager.Instance!.IsFullWndDialogShow()))
            {
                _log("back key over a window a town guide opened");
                await Session.Page.Keyboard.PressAsync("Escape");
                await FramesUntil(() => !uiManager.Instance!.IsFullWndDialogShow() || uiManager.Instance.GetLearnHelp()!.IsGuideShowing, 60);
            }
            else
            {
                return;
            }
        }
    }

    /// <summary>The line that sums up the run.</summary>
    public async Task<string> SummaryAsync()
    {
        var (kills, exp, gold) = await OnMain(Calls, () =>
        {
            // Back in town the run's totals are those of its run-log entry.
            var app = GameApplication.Instance!;
            var hero = app.GetPlayer()!;
            var result = !app.IsInGame() && hero.GetGameResultLogAmount() > 0 ? hero.GetGameResultLog(hero.GetGameResultLogAmount() - 1)! : hero.GetCurrentGameResult();
            int k = Enumerable.Range(0, CommonDefine._nExploreResultTypeMaxRecord).Sum(result.GetMonsterAmount);
            return (k, result.GetExp(), result.GetGold());
        });
        return string.Create(
            CultureInfo.InvariantCulture,
            $"scripted player: seed {Seed}, levels {FirstLevel} to {LastLevel}, taps {Session.Taps}, fights {Fights}, kills {kills}, exp {exp}, gold {gold}, wall time {_clock.Elapsed.TotalSeconds:0.0} s");
    }

    public async ValueTask DisposeAsync()
    {
        await Session.DisposeAsync();
        await Host.DisposeAsync();
    }

    /// <summary>
    /// Goes block by block toward the nearest cell the goal accepts until it stands on it: follows the
    /// guides that show, closes what opens over the map with the back key, fights what it walks into.
    /// </summary>
    private async Task WalkToAsync(Func<MapBlockInfo, bool> goal, string what, int maxWalks = MaxWalks, Func<bool>? enough = null)
    {
        int stuck = 0;
        for (int walk = 0; walk < maxWalks; walk++)
        {
            if (enough?.Invoke() == true)
            {
                return;
            }

            if (await OnMain(Calls, () => uiManager.Instance!.GetLearnHelp()!.IsGuideShowing))
            {
                await GuideTaps.FollowAsync(Host, Session, Calls, _log);
                continue;
            }

            if (await OnMain(Calls, () => GameApplication.Instance!.IsFightStatus()))
            {
                await FightAsync();
                continue;
            }

            if (!await OnMain(Calls, () => TouchSurfaceFree(Ui)))
            {
                await CloseDialogAsync();
                continue;
            }

            if (await DrinkIfLowAsync())
            {
                continue;
            }

            var plan = await SteadyPlanAsync(goal);
            if (plan.Arrived)
            {
                return;
            }

            if (plan.Route == 0 && enough != null)
            {
                _log($"no more of {what} to reach from {plan.From}");
                return;
            }

            if (plan.Route == 0)
            {
                Assert.Fail($"{what} cannot be reached from {plan.From}; the map:\n" + await OnMain(Calls, MapPicture));
            }

            if (plan.Tap is not { } tap)
            {
                Assert.Fail($"no block toward {what} takes a tap from {plan.From} ({plan.Route} steps away)");
                return;
            }

            var before = plan.From;
            var state = await OnMain(Calls, () => CellState(tap.Block));
            await Session.TapAsync(tap.Point);
            if (await FramesUntil(() => GameApplication.Instance!.GetPlayer()!.IsMoving() || GameApplication.Instance.IsFightStatus() || HeroBlock() != before, 60))
            {
                await Until(Calls, () => !GameApplication.Instance!.GetPlayer()!.IsMoving() || GameApplication.Instance.IsFightStatus(), 900, $"the walk toward {tap.Block} to end");
            }

            bool moved = await OnMain(Calls, () => HeroBlock() != before || GameApplication.Instance!.IsFightStatus());
            if (!moved && await OnMain(Calls, () => !GameApplication.Instance!.GetGameMap()!.IsBlockOpen((int)tap.Block.X, (int)tap.Block.Y) && CellState(tap.Block) == state))
            {
                // A function that does not answer (a door without its key): the way is sought round it.
                _refused.Add(tap.Block);
                _log($"{tap.Block} ({state}) does not answer; it is walked round");
                continue;
            }

            if (await OnMain(Calls, () => NextTap(goal).Arrived))
            {
                return;
            }

            stuck = moved ? 0 : stuck + 1;
            _log($"tap on {tap.Block} toward {what} ({plan.Route} steps): " + await OnMain(Calls, () => GameApplication.Instance!.IsFightStatus() ? "a fight" : HeroBlock() != before ? $"walked to {HeroBlock()}" : "no walk"));
            Assert.True(stuck < 3, $"taps on {tap.Block} at {tap.Point} did not move the hero from {before}: " + await OnMain(Calls, () => Describe(tap.Block)));
        }

        Assert.True(enough != null, $"{maxWalks} walks did not reach {what}");
    }

    /// <summary>Ends what holds the map (a guide, a fight, a dialog) until a tap on the ground would walk.</summary>
    private async Task SettleOnMapAsync()
    {
        for (int round = 0; round < 20; round++)
        {
            if (await OnMain(Calls, () => uiManager.Instance!.GetLearnHelp()!.IsGuideShowing))
            {
                await GuideTaps.FollowAsync(Host, Session, Calls, _log);
            }
            else if (await OnMain(Calls, () => GameApplication.Instance!.IsFightStatus()))
            {
                await FightAsync();
            }
            else if (!await OnMain(Calls, () => TouchSurfaceFree(Ui)))
            {
                await CloseDialogAsync();
            }
            else
            {
                return;
            }
        }

        Assert.Fail("the map to be free of guides, fights and dialogs");
    }

    /// <summary>
    /// Waits until the node takes a tap at its centre and has stood still there for a frame (covering
    /// masks gone, a pop-in settled), following any guide that shows meanwhile, then taps that point.
    /// </summary>
    private async Task TapWhenTakenAsync(Func<SceneNode?> node, string what)
    {
        const int Frames = 600;
        UiBox? last = null;
        for (int frame = 0; frame < Frames; frame++)
        {
            if (await OnMain(Calls, () => uiManager.Instance!.GetLearnHelp()!.IsGuideShowing))
            {
                await GuideTaps.FollowAsync(Host, Session, Calls, _log);
                last = null;
                continue;
            }

            var box = await OnMain(Calls, () => node() is { } n && n.ActiveInHierarchy && IsUnder(Ui.HitTest(Ui.GetBox(n).Center), n) ? Ui.GetBox(n) : (UiBox?)null);
            if (box is { } taken && last == taken)
            {
                await Session.TapAsync(taken.Center);
                return;
            }

            last = box;
        }

        Assert.Fail($"Waited {Frames} frames for {what} to take taps.");
    }

    /// <summary>Waits out the fight it is in, tapping a healing potion on the bar when the hit points run low.</summary>
    private async Task FightAsync()
    {
        Fights++;
        var at = await OnMain(Calls, () => GameApplication.Instance!.GetCurrentFightingBlock()!.GetMapBlockInfo() is { } b ? new Vector2(b._xBlock, b._yBlock) : default);
        _log($"fight {Fights} at {at}, {_clock.Elapsed.TotalSeconds:0.0} s");
        var bound = Stopwatch.StartNew();
        while (await OnMain(Calls, () => GameApplication.Instance!.IsFightStatus()))
        {
            Assert.True(bound.Elapsed < PageWaits.Patience, $"Waited {PageWaits.Patience.TotalSeconds} s for the fight at {at} to end.");

            // A guide that comes in the fight (running away when low) holds the fight until it is followed.
            if (await OnMain(Calls, () => uiManager.Instance!.GetLearnHelp()!.IsGuideShowing))
            {
                await GuideTaps.FollowAsync(Host, Session, Calls, _log);
            }
            else if (!await DrinkIfLowAsync())
            {
                await FramesUntil(() => !GameApplication.Instance!.IsFightStatus() || PotionToDrink(Ui) != null, 30);
            }
        }

        Assert.True(await OnMain(Calls, () => GameApplication.Instance!.GetPlayer()!.GetHp() > 0), $"the hero survives the fight at {at}");
    }

    private static string Describe(Vector2 b)
    {
        var map = GameApplication.Instance!.GetGameMap()!;
        var cell = map.GetGameMapBlock((int)b.X, (int)b.Y)!;
        var info = cell.GetMapBlockInfo()!;
        var main = cell.GetFuncMainBlock()?.GetMapBlockInfo();
        return $"cell {b} func {info._funcType} open {map.IsBlockOpen((int)b.X, (int)b.Y)} clear {info.IsClear()} monsters {cell.GetMonsterAmount()} main {(main == null ? "-" : $"{main._xBlock},{main._yBlock} {main._funcType}")}";
    }

    /// <summary>
    /// A block with a monster to fight. A block whose monster shows only once the hero has left it
    /// stays open until then, and a walk that ends on it does nothing.
    /// </summary>
    private static bool IsMonsterShown(MapBlockInfo info) =>
        info.IsMonsterBlock() && !(info._funcType == eBlockFuncType.eBFTypeMonsterLeaveSpawn && GameApplication.Instance!.GetGameMap()!.IsBlockOpen(info._xBlock, info._yBlock));

    /// <summary>
    /// Whether a walk can end on the block: it can be stood on, or it answers an arrival from next
    /// door (a function, a danger area); not a monster that shows only once left.
    /// </summary>
    private static bool CanEndWalk(GameMapBlock cell)
    {
        var info = cell.GetMapBlockInfo()!;
        bool unshown = info.IsMonsterBlock() && !IsMonsterShown(info);
        return !unshown && (cell.IsOpen(false) || cell.GetFuncMainBlock() != null || info._funcType != eBlockFuncType.eBFTypeNone);
    }

    /// <summary>
    /// The known part of the map as text, a row a line: '@' the hero, '.' open, '#' closed, '~' fogged,
    /// 'M' a monster, 'P' the portal, '?' hidden, else the function's number mod 10.
    /// </summary>
    private static string MapPicture()
    {
        var map = GameApplication.Instance!.GetGameMap()!;
        var here = HeroBlock();
        var rows = new List<string>();
        for (int y = 0; y < GameMap.Col; y++)
        {
            var row = new char[GameMap.Row];
            for (int x = 0; x < GameMap.Row; x++)
            {
                var cell = map.GetGameMapBlock(x, y);
                var info = cell?.GetMapBlockInfo();
                row[x] = here == new Vector2(x, y) ? '@'
                    : info == null ? ' '
                    : info.IsHide() ? '?'
                    : IsMonsterShown(info) ? 'M'
                    : info._funcType == eBlockFuncType.eBFTypeTransformPort ? 'P'
                    : info._funcType != eBlockFuncType.eBFTypeNone ? (char)('0' + ((int)info._funcType % 10))
                    : map.IsBlockOpen(x, y) ? '.' : '#';
            }

            if (row.Any(c => c != ' '))
            {
                rows.Add(new string(row).TrimEnd());
            }
        }

        return string.Join("\n", rows);
    }

    /// <summary>Taps a healing potion on the bar when the hero is low; whether it did.</summary>
    private async Task<bool> DrinkIfLowAsync()
    {
        // Out of a fight a person lets the potion cool before walking on low.
        if (await OnMain(Calls, () => PotionToDrink(Ui) == null && !GameApplication.Instance!.IsFightStatus() && IsLowWithPotionCooling()))
        {
            _log("waiting for a healing potion to cool");
            await FramesUntil(() => PotionToDrink(Ui) != null || !IsLowWithPotionCooling(), 1800);
        }

        if (await OnMain(Calls, () => PotionToDrink(Ui)) is not { } point)
        {
            return false;
        }

        int hp = await OnMain(Calls, () => GameApplication.Instance!.GetPlayer()!.GetHp());
        _log($"potion at {hp} hit points");
        await Session.TapAsync(point);

        // A blow in the same frame may hide the gain; the potion's cool-down keeps the next tap back.
        await FramesUntil(() => GameApplication.Instance!.GetPlayer()!.GetHp() > hp, 60);
        return true;
    }

    /// <summary>Checks a condition once a frame for at most that many frames; whether it came true.</summary>
    private async Task<bool> FramesUntil(Func<bool> condition, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (await OnMain(Calls, condition))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Waits a moment for the map to take taps again, else presses the back key in the page.</summary>
    private async Task CloseDialogAsync()
    {
        // The dim mask of a fight's end goes by itself: a person waits a moment first.
        if (await FramesUntil(() => TouchSurfaceFree(Ui), 90))
        {
            return;
        }

        // One press closes one dialog: a prompt over a window takes two.
        string over = "nothing";
        for (int press = 0; press < 3; press++)
        {
            over = await OnMain(Calls, () => Ui.HitTest(Ui.CanvasBox.Center)?.Name ?? "nothing");
            var windows = await OnMain(Calls, () => string.Join(", ", Enum.GetValues<eUIGameWndType>().Where(t => uiManager.Instance!.GetWnd(t)?.Node.ActiveInHierarchy == true)));
            _log($"back key over {over} (open: {windows}; mask {await OnMain(Calls, () => uiManager.Instance!.IsDialogMaskShown)})");
            await Session.Page.Keyboard.PressAsync("Escape");
            if (await FramesUntil(() => TouchSurfaceFree(Ui), 60))
            {
                return;
            }
        }

        await Until(Calls, () => TouchSurfaceFree(Ui), 120, $"the back key to close {over}");
    }

    /// <summary>Whether the hero is low and holds a healing potion on the bar that is cooling down.</summary>
    private static bool IsLowWithPotionCooling() => IsLow() && HealingSlots().Any(h => !h.Cooled);

    /// <summary>Whether the hero is alive below the share that makes it drink: the lower one in a fight.</summary>
    private static bool IsLow()
    {
        var app = GameApplication.Instance!;
        var hero = app.GetPlayer()!;
        return hero.GetHp() > 0 && hero.GetHp() < hero.GetMaxHp() * (app.IsFightStatus() ? LowHitPoints : LowHitPointsToWalkOn);
    }

    /// <summary>The bar's slots that hold a healing potion, and whether each may be drunk now.</summary>
    private static IEnumerable<(uiItemSlot Slot, bool Cooled)> HealingSlots()
    {
        var hero = GameApplication.Instance!.GetPlayer()!;
        foreach (var slot in uiManager.Instance!.GetGameWnd()!._uiShortcutslot)
        {
            var data = slot.Info is { } info ? DataManager.Instance!.GetItemData(info._idItem) : null;
            if (data != null && (eItemEffectType)data._effectType == eItemEffectType.eItemEffectTypeAddHP)
            {
                yield return (slot, data._uCoolGroupID == 0 || hero.GetItemCoolTime(data._uCoolGroupID) == 0f);
            }
        }
    }

    /// <summary>The canvas point of a healing potion on the bar that takes a tap, when the hero is low and may drink.</summary>
    private static Vector2? PotionToDrink(UiSystem ui)
    {
        if (!IsLow())
        {
            return null;
        }

        foreach (var (slot, cooled) in HealingSlots())
        {
            if (!cooled)
            {
                continue;
            }

            var box = ui.GetBox(slot.Node);
            var centre = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
            if (IsUnder(ui.HitTest(centre), slot.Node))
            {
                return centre;
            }
        }

        return null;
    }

    private static bool IsUnder(SceneNode? node, SceneNode ancestor)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            if (n == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the middle of the screen is the map's touch surface, nothing open over it.</summary>
    private static bool TouchSurfaceFree(UiSystem ui) => ui.HitTest(ui.CanvasBox.Center)?.GetComponent<uiTouch>() != null;

    /// <summary>
    /// Where to tap next on the way to the nearest goal cell: the farthest block of the way within one
    /// walk that a tap reaches, stopping at the first monster (walking into it starts its fight).
    /// </summary>
    private Plan NextTap(Func<MapBlockInfo, bool> goal)
    {
        var map = GameApplication.Instance!.GetGameMap()!;
        var here = HeroBlock();
        if (map.GetGameMapBlock((int)here.X, (int)here.Y)?.GetMapBlockInfo() is { } standing && goal(standing))
        {
            return new(here, 0, true, null);
        }

        var route = RouteTo(map, here, goal, Passable);
        int stop = route.FindIndex(b => !map.IsBlockOpen((int)b.X, (int)b.Y));
        int reach = Math.Min(stop < 0 ? route.Count : stop + 1, Player.MaxPathBlocks);
        for (int k = reach; k >= 1; k--)
        {
            if (CanEndWalk(map.GetGameMapBlock((int)route[k - 1].X, (int)route[k - 1].Y)!) && TapPointOf(Ui, route[k - 1]) is { } point)
            {
                return new(here, route.Count, false, (route[k - 1], point));
            }
        }

        return new(here, route.Count, false, null);
    }

    /// <summary>
    /// Whether a way may lead through the block: it is open, or it answers the hero coming (a monster
    /// or its danger area, a function not used up) and has not refused before.
    /// </summary>
    private bool Passable(GameMapBlock block)
    {
        var info = block.GetMapBlockInfo();
        var map = GameApplication.Instance!.GetGameMap()!;
        return info != null && !info.IsHide() && !_refused.Contains(new Vector2(info._xBlock, info._yBlock))
            && (map.IsBlockOpen(info._xBlock, info._yBlock) || block.GetFuncMainBlock() != null || (info._funcType != eBlockFuncType.eBFTypeNone && !info.IsClear()));
    }

    /// <summary>What the game holds of a block that an arrival may change.</summary>
    private static string CellState(Vector2 b)
    {
        var map = GameApplication.Instance!.GetGameMap()!;
        var info = map.GetGameMapBlock((int)b.X, (int)b.Y)!.GetMapBlockInfo()!;
        return $"{info._funcType} open {map.IsBlockOpen((int)b.X, (int)b.Y)} clear {info.IsClear()}";
    }

    /// <summary>The next tap planned in two frames running with the same point: the follow camera has come to rest.</summary>
    private async Task<Plan> SteadyPlanAsync(Func<MapBlockInfo, bool> goal)
    {
        var plan = await OnMain(Calls, () => NextTap(goal));
        for (int frame = 0; frame < 300; frame++)
        {
            var again = await OnMain(Calls, () => NextTap(goal));
            if (again.Tap?.Block == plan.Tap?.Block && Vector2.Distance(again.Tap?.Point ?? default, plan.Tap?.Point ?? default) < 0.5f)
            {
                return again;
            }

            plan = again;
        }

        Assert.Fail($"the camera to come to rest over {plan.From}");
        return plan;
    }

    /// <summary>Where the hero stands, how many steps the goal is away, whether it stands on it, and the tap that leads on.</summary>
    private readonly record struct Plan(Vector2 From, int Route, bool Arrived, (Vector2 Block, Vector2 Point)? Tap);

    /// <summary>
    /// A canvas point whose ray meets the ground inside the block with no function object in the way,
    /// on the touch surface; null when none of the block's points does.
    /// </summary>
    private static Vector2? TapPointOf(UiSystem ui, Vector2 block)
    {
        var view = GameApplication.Instance!.GetGameCamera()!.GetView();
        var scene = GameApplication.Instance.Runtime!.Scene;
        var centre = GameMap.GetBlockPosition(block);
        foreach (var (dx, dz) in BlockPoints)
        {
            var point = view.WorldToScreen(centre + new Vector3(dx * GameMap.BlockWidth, 0f, dz * GameMap.BlockWidth));
            if (!ui.CanvasBox.Contains(point) || ui.HitTest(point)?.GetComponent<uiTouch>() is not { } touch || !touch.TryScreenRay(point, out var origin, out var direction))
            {
                continue;
            }

            if (!ColliderRays.Cast(scene, origin, direction, uiTouch.RayLength, uiTouch.FuncLayer, out _)
                && ColliderRays.Cast(scene, origin, direction, uiTouch.RayLength, SceneBuilder.GroundLayer, out var ground)
                && GameMap.GetBlockIndex(ground) == block)
            {
                return point;
            }
        }

        return null;
    }

    /// <summary>Points of a block to try, in block widths from its centre: the centre first.</summary>
    private static readonly (float X, float Z)[] BlockPoints =
        new[] { 0f, -0.3f, 0.3f }.SelectMany(x => new[] { 0f, -0.3f, 0.3f }.Select(z => (x, z))).ToArray();

    /// <summary>Runs a step; a failure saves the page's picture and names the step.</summary>
    private async Task StepAsync(string name, Func<Task> body)
    {
        Step = name;
        _log($"step: {name}, {_clock.Elapsed.TotalSeconds:0.0} s");
        try
        {
            await body();
        }
        catch (Exception e) when (e is not ScriptedPlayerStoppedException)
        {
            string shot = await ShotAsync("failed");
            throw new ScriptedPlayerStoppedException($"scripted player stopped at step \"{name}\": {e.Message} Last screenshot: {shot}", e);
        }

        await ShotAsync(name);
    }

    /// <summary>Saves the page's picture in the artifacts folder; gives its path.</summary>
    private async Task<string> ShotAsync(string name)
    {
        string file = $"scripted-{++_shots:00}-{string.Concat(name.Split(' ', StringSplitOptions.RemoveEmptyEntries).Take(3).Select(w => w.ToLowerInvariant()))}.png";
        string path = Path.Combine(ArtifactFolder, file);
        try
        {
            await ScreenshotAsync(Session.Page, file);
        }
        catch (Exception e) when (e is Microsoft.Playwright.PlaywrightException or TimeoutException)
        {
            return $"{path} (not saved: {e.Message})";
        }

        return path;
    }
}

/// <summary>A step of the scripted player that did not come to its end.</summary>
public sealed class ScriptedPlayerStoppedException : Exception
{
    public ScriptedPlayerStoppedException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
