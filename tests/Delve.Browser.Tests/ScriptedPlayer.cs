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

    /// <summary>The file in the artifacts folder that the steps of the last run are written to as they happen.</summary>
    public const string LogFile = "scripted-player.log";

    /// <summary>
    /// In a fight the hero drinks a healing potion from the bar below this share of its hit points, as
    /// soon as one has cooled: a hard fight is won by drinking all through it.
    /// </summary>
    public const float LowHitPoints = 0.85f;

    /// <summary>Out of a fight the hero drinks below this share before walking on, so as not to meet the next monster weak.</summary>
    public const float LowHitPointsToWalkOn = 0.85f;

    /// <summary>Before walking into a strong monster the hero drinks below this share.</summary>
    public const float LowHitPointsToMeetStrong = 0.9f;

    /// <summary>Walks tried in a level before the player gives up on reaching its target.</summary>
    private const int MaxWalks = 160;

    /// <summary>Turns of the walking loop (a walk, a fight, a guide, a dialog, a potion) a walk may take on average.</summary>
    private const int TurnsPerWalk = 40;

    /// <summary>The share of the walking pace at which game time runs in a fight.</summary>
    private const float FightPace = 0.5f;

    /// <summary>Deaths on the way to the portal after which the player hunts before it tries again.</summary>
    private const int DeathsBeforeHunting = 3;

    /// <summary>Steps off a portal that shows no answer and on again, before the player gives up.</summary>
    private const int MaxStepsOffThePortal = 3;

    /// <summary>The most fights of such a hunt.</summary>
    private const int HuntFightsBetweenLosses = 6;

    /// <summary>Deaths on one way before the player gives up: a monster keeps the blows it took, so each try wears it down.</summary>
    private const int MaxDeathsOnTheWay = 120;

    /// <summary>Pieces of equipment thrown away from a full bag at once.</summary>
    private const int BagDiscards = 6;

    /// <summary>The minimap's sprites of the blocks with a monster to fight.</summary>
    private static readonly string[] MonsterIcons = { "minimap/monster", "minimap/boss", "minimap/monsterdoor", "minimap/mine" };

    /// <summary>The minimap's sprite of a plain monster, which a player hunts for experience.</summary>
    private static readonly string[] HuntedIcons = { "minimap/monster" };

    private const string PortalIcon = "minimap/enter";

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Action<string> _log;
    private readonly HashSet<Vector2> _refused = new();

    /// <summary>Fog edges walked to on this level that stayed edges: they border a hidden area, not fog.</summary>
    private readonly HashSet<Vector2> _explored = new();

    /// <summary>Monster blocks of this level where the hero lost a fight: a hunt looks for easier ones.</summary>
    private readonly HashSet<Vector2> _lostAt = new();

    /// <summary>Finds the new-item button has offered and the player has looked at.</summary>
    private readonly HashSet<Item> _passedFinds = new(ReferenceEqualityComparer.Instance);
    private int _shots;

    /// <summary>The page's back control in reference pixels, with a margin: a tap there goes to the page, not the game.</summary>
    private UiBox _backControl;

    /// <summary>What the corner minimap has shown of this level.</summary>
    private MinimapKnowledge? _seen;

    /// <summary>The hero's level as last seen after a fight.</summary>
    private uint _heroLevel;

    /// <summary>While set the player drinks nothing: it walks on into fights however low it is.</summary>
    private bool _reckless;

    /// <summary>The used chests, pots and pools the page was seen to draw as what stands there.</summary>
    private readonly HashSet<GameMapBlock> _usedSeen = new(ReferenceEqualityComparer.Instance);

    private ScriptedPlayer(BrowserHost host, BrowserSession session, MainThreadCalls calls, int seed, float speed, Action<string> log)
    {
        Host = host;
        Session = session;
        Calls = calls;
        Seed = seed;
        Speed = speed;
        // A long run is followed as it goes in the file; the test's own output comes only at its end.
        Directory.CreateDirectory(ArtifactFolder);
        string file = Path.Combine(ArtifactFolder, LogFile);
        _log = line =>
        {
            log(line);
            File.AppendAllText(file, line + Environment.NewLine);
        };
    }

    public BrowserHost Host { get; }

    public BrowserSession Session { get; }

    public MainThreadCalls Calls { get; }

    public int Seed { get; }

    /// <summary>Seconds of game time per real second.</summary>
    public float Speed { get; }

    public int Fights { get; private set; }

    /// <summary>Won fights after which the page was seen to leave no red cell round the beaten block.</summary>
    public int FightsSeenClear { get; private set; }

    public int Deaths { get; private set; }

    /// <summary>Fights started by a walk that ended on a cell beside a monster, its danger area.</summary>
    public int FightsFromWalkEnd { get; private set; }

    /// <summary>Fights started by a tap on the figure of a monster the hero stood beside, across a corner.</summary>
    public int FightsFromTapBeside { get; private set; }

    public uint FirstLevel { get; private set; }

    public uint LastLevel { get; private set; }

    /// <summary>The last step begun.</summary>
    public string Step { get; private set; } = "start";

    private UiSystem Ui => Host.Runtime.Ui;

    /// <summary>The host on shipped content with its local server and a fresh data folder, the game's random numbers seeded, a page open on it.</summary>
    public static async Task<ScriptedPlayer> StartAsync(int seed, Action<string> log, float speed = 1f)
    {
        // Pictures of an earlier run would be mistaken for this one's.
        if (Directory.Exists(ArtifactFolder))
        {
            foreach (var old in Directory.EnumerateFiles(ArtifactFolder, "scripted-*.png").Append(Path.Combine(ArtifactFolder, SummaryFile)).Append(Path.Combine(ArtifactFolder, LogFile)).Where(File.Exists))
            {
                File.Delete(old);
            }
        }

        var calls = default(MainThreadCalls);
        var host = await BrowserHost.StartAsync(online: true, setup: (runtime, app) =>
        {
            calls = runtime.Scene.CreateNode("TestCalls").AddComponent<MainThreadCalls>();
            app.GetRandom().Reseed(seed);
        }, speed: speed);
        var session = await BrowserSession.OpenAsync(host);
        return new ScriptedPlayer(host, session, calls!, seed, speed, log);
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
        if (await OnMain(Calls, () => uiManager.Instance!.GetLearnHelp() is { IsGuideShowing: true } guide && guide._uLearnFlagType != eLearnFlagType.eLearnEnterMap))
        {
            await FollowTownGuidesAsync();
        }

        if (await OnMain(Calls, GuideShowing))
        {
            Assert.Equal(eLearnFlagType.eLearnEnterMap, await OnMain(Calls, () => uiManager.Instance!.GetLearnHelp()!._uLearnFlagType));
            await GuideTaps.FollowAsync(Host, Session, Calls, _log);
            await Until(page, LevelSelectionSettled, "level selection to settle after the guide");
            return;
        }

        // Potions first, in the shop on the town's second way; then the gate on its first. Short of
        // potions of either kind the gate asks whether to buy some: the player has, and says no.
        var scale = await page.EvaluateAsync<float>("() => window.delve.scale()");
        if (PotionsToBuy > 0)
        {
            await InventoryBrowserTests.TurnToFaceAsync(page, Calls, Ui, scale, 1);
            await InventoryBrowserTests.TapTownAsync(page, Calls, "building/shop");
            await BuyPotionsAsync(PotionsToBuy);
            PotionsToBuy = 0;
        }

        await InventoryBrowserTests.TurnToFaceAsync(page, Calls, Ui, scale, 0);
        await InventoryBrowserTests.TapTownAsync(page, Calls, "building/explore");
        await WaitAsync(() => uiManager.Instance!.GetSelectLevelWnd()!.IsShow || IsPromptShown(eCommonTipType.eCommonTipGotoBuyHPMPItem), 300, "level selection or the gate's question");
        if (await OnMain(Calls, () => IsPromptShown(eCommonTipType.eCommonTipGotoBuyHPMPItem)))
        {
            await TapWhenTakenAsync(() => uiManager.Instance!.GetTipWnd()!.Node.Find("Common/" + uiTip.CancelButton), "the gate's question's no");
        }

        await Until(page, LevelSelectionSettled, "level selection to settle");
    });

    /// <summary>Taps a floor in level selection and waits for its level drawn with the hero in it.</summary>
    public Task EnterLevelAsync(int floor) => StepAsync($"enter level {floor}", async () =>
    {
        await Session.ClickAsync($"level{floor} (0)");
        await Until(Session.Page, DungeonShown, $"level {floor} drawn with the hero in it");
        await WaitAsync(() => GameApplication.Instance!.IsLoadingFinish() && !uiManager.Instance!.GetGameWnd()!.IsLoadingMaskShown, 600, $"level {floor} to finish loading");
        uint level = await OnMain(Calls, () => GameApplication.Instance!.GetCurrentMapLevel());
        Assert.Equal((uint)floor, level);
        FirstLevel = FirstLevel == 0 ? level : FirstLevel;
        LastLevel = level;
        ForgetLevel();
    });

    /// <summary>Taps the floor button of level selection that enters the best level reached, and waits for that level drawn with the hero in it.</summary>
    public Task EnterBestLevelAsync() => StepAsync("enter the best level reached", async () =>
    {
        uint best = await OnMain(Calls, () => GameApplication.Instance!.GetPlayer()!.GetMaxMapLev());
        Assert.True(best > 1, "a level past the first has been reached");
        Assert.True(await OnMain(Calls, () => GameApplication.Instance!.GetPlayer()!.GetEnergy() > 0), $"energy left to enter level {best} again");

        // The first page's second floor enters the best level below ten.
        await Session.ClickAsync("level1 (1)");
        await Until(Session.Page, DungeonShown, $"level {best} drawn with the hero in it");
        await WaitAsync(() => GameApplication.Instance!.IsLoadingFinish() && !uiManager.Instance!.GetGameWnd()!.IsLoadingMaskShown, 600, $"level {best} to finish loading");
        Assert.Equal(best, await OnMain(Calls, () => GameApplication.Instance!.GetCurrentMapLevel()));
        LastLevel = best;
        ForgetLevel();
    });

    private void ForgetLevel()
    {
        _refused.Clear();
        _explored.Clear();
        _lostAt.Clear();
        _seen = null;
    }

    /// <summary>Follows the first guides of the dungeon until a tap on the ground walks.</summary>
    public Task FollowGuidesAsync() => StepAsync("follow the guides", () => GuideTaps.FollowUntilTapsWalkAsync(Host, Session, Calls, _log));

    /// <summary>A tap on a block the hero cannot reach: the page draws the red refusal where the game shows it.</summary>
    public Task SeeARefusalAsync() => StepAsync("see a refusal", async () =>
    {
        await SettleOnMapAsync();
        var pick = await OnMain(Calls, () => DungeonHudBrowserTests.RefusedBlock(Ui));
        Assert.True(pick != null, "the level shows a block the hero cannot reach");
        var refusal = await OnMain(Calls, () => DataManager.Instance!.GetGameText(1043, DataManager.Instance.GetLanguageCode(), "目标区域无法到达!"));
        await Session.TapAsync(pick!.Value.Point);
        await WaitAsync(() => uiManager.Instance!.GetNotify()!.TipText == refusal, 120, $"the refusal of a tap on {pick.Value.Block}");
        await PageWaits.Until(Session.Page, "(t) => (window.delve.lines('Tip') || []).join(' ') === t", $"the page to draw \"{refusal}\"", arg: refusal);
        _log($"a tap on {pick.Value.Block} was refused, and the page drew \"{refusal}\"");
    });

    /// <summary>
    /// Walks by taps onto the level's portal, fighting what stands in the way, until the game answers it.
    /// False when the hero keeps losing on the way and the level has no plain monster left to grow on.
    /// </summary>
    public async Task<bool> TakePortalAsync()
    {
        bool taken = false;
        await StepAsync("take the portal", async () =>
        {
            // Lost to a monster on the way again and again, the player grows stronger on the level's plain monsters first.
            int deaths = Deaths;
            for (int round = 0, steppedOff = 0; ; round++)
            {
                // Points a hunt or a fight on the way brought are spent before the next try.
                await SpendPointsAsync();
                int tryDeaths = Deaths;
                if (await WalkToAsync(new[] { PortalIcon }, "the portal", enough: () => Deaths - tryDeaths >= DeathsBeforeHunting, manner: Manner.Peaceful))
                {
                    // The panel of a portal that answers as its guard's fight ends can meet a tap the
                    // player aimed at the fight (a potion, a skill), which closes it: a person steps off and on again.
                    if (await FramesUntil(() => uiManager.Instance!.GetTipWnd() is { } tip && tip.Node.ActiveInHierarchy, 60))
                    {
                        break;
                    }

                    Assert.True(++steppedOff <= MaxStepsOffThePortal, $"the portal gave no answer after {MaxStepsOffThePortal} steps off it and on again");
                    await StepOffAsync();
                    continue;
                }

                Assert.True(Deaths - tryDeaths >= DeathsBeforeHunting, $"{MaxWalks} walks did not reach the portal");
                Assert.True(round < MaxDeathsOnTheWay / DeathsBeforeHunting, $"the hero died {Deaths - deaths} times on the way to the portal, hunting between");
                int fights = Fights;
                _log($"lost {DeathsBeforeHunting} times on the way to the portal: a hunt first");
                await WalkToAsync(HuntedIcons, "a plain monster", MaxWalks, () => Fights - fights >= HuntFightsBetweenLosses, manner: Manner.Hunting);
                if (Fights == fights)
                {
                    _log("nothing left to hunt on this level");
                    return;
                }
            }

            await WaitAsync(() => uiManager.Instance!.GetTipWnd() is { } tip && tip.Node.ActiveInHierarchy, 300, "the game's answer to the portal");
            await Until(Session.Page, "() => window.delve.visible().some(n => n.name === 'Wnd(22)') && window.delve.visible().some(n => n.name === 'NextLevel')", "the next-level panel of the portal on the page");
            taken = true;
        });
        return taken;
    }

    /// <summary>Steps by a tap to a plain cell beside the hero, to come back onto the block it stands on.</summary>
    private async Task StepOffAsync()
    {
        var here = await OnMain(Calls, HeroBlock);
        var next = await OnMain(Calls, () =>
        {
            foreach (var (x, y) in GameMap.Neighbours((int)here.X, (int)here.Y))
            {
                var cell = new Vector2(x, y);
                if (GameMap.IsOnGrid(x, y) && IsPlain(GameApplication.Instance!.GetGameMap()!, cell) && TapPointOf(Ui, cell, _backControl) is { } point)
                {
                    return (Block: cell, Point: (Vector2?)point);
                }
            }

            return (Block: here, Point: null);
        });
        Assert.True(next.Point != null, $"no plain cell beside {here} takes a tap, to step off the portal and on again");
        _log($"the portal at {here} shows no answer (its panel closed by a tap meant for the fight?): a step off to {next.Block} and back");
        await TapReachingGameAsync(next.Point!.Value, $"the ground at {next.Block}");
        await WaitAsync(() => (!GameApplication.Instance!.GetPlayer()!.IsMoving() && HeroBlock() != here) || GameApplication.Instance.IsFightStatus(), 900, $"the step off to {next.Block}");
    }

    /// <summary>Whether the portal's next-level panel is open.</summary>
    private static bool NextLevelOffered() => uiManager.Instance!.GetTipWnd()?.Node.Find(uiTip.NextLevelPanel)?.ActiveInHierarchy == true;

    /// <summary>Taps the enter control of the next-level preview and waits for the next level drawn with the hero in it.</summary>
    public Task PassNextLevelPreviewAsync() => StepAsync("pass the next-level preview", async () =>
    {
        uint from = LastLevel;
        await TapWhenTakenAsync(
            () => uiManager.Instance!.GetTipWnd()!.Node.FindChild(uiTip.NextLevelPanel)?.Descendants().FirstOrDefault(n => n.Name == "Button(enter)" && n.ActiveInHierarchy),
            "the preview's enter control");
        await WaitAsync(() => GameApplication.Instance!.GetCurrentMapLevel() == from + 1 && !uiManager.Instance!.GetTipWnd()!.IsShow, 300, $"the tap on enter to take the hero to level {from + 1}");
        await WaitAsync(() => GameApplication.Instance!.IsLoadingFinish() && !uiManager.Instance!.GetGameWnd()!.IsLoadingMaskShown, 600, $"level {from + 1} to finish loading");
        await Until(Session.Page, DungeonShown, $"level {from + 1} drawn with the hero in it");
        LastLevel = from + 1;
        ForgetLevel();
    });

    /// <summary>
    /// Plays the level as a careless player: drinks nothing and walks from fight to fight until the
    /// hero dies, then takes the free revival the prompt offers. Whether the hero died (the level may
    /// run out of monsters first).
    /// </summary>
    public async Task<bool> DieAndReliveAsync(int walks)
    {
        int deaths = Deaths;
        await StepAsync($"fight without potions on level {LastLevel} until the hero dies", async () =>
        {
            _reckless = true;
            try
            {
                await WalkToAsync(MonsterIcons, "a monster", walks, () => Deaths > deaths);
            }
            finally
            {
                _reckless = false;
            }

            if (Deaths > deaths)
            {
                await SettleOnMapAsync();
            }
        });
        return Deaths > deaths;
    }

    /// <summary>The hero's level.</summary>
    public Task<uint> HeroLevelAsync() => OnMain(Calls, () => GameApplication.Instance!.GetPlayer()!.GetLevel());

    /// <summary>
    /// Fights the level's plain monsters the corner minimap shows, nearest first, to grow stronger
    /// before the level's guards: until the hero has reached the level, or after that many fights;
    /// none left to reach ends it early.
    /// </summary>
    public Task HuntAsync(int fights, uint untilLevel) => StepAsync($"hunt up to {fights} monsters on level {LastLevel} for hero level {untilLevel}", async () =>
    {
        int start = Fights;
        _heroLevel = await HeroLevelAsync();
        await WalkToAsync(HuntedIcons, "a plain monster", MaxWalks, () => Fights - start >= fights || _heroLevel >= untilLevel, manner: Manner.Hunting);
        await SettleOnMapAsync();
        _log($"hunted {Fights - start} on level {LastLevel}; {await OnMain(Calls, HeroState)}");
    });

    /// <summary>
    /// When level-ups have left attribute points or a skill to learn, opens the hero sheet by the
    /// portrait, puts the points in turn on vitality and strength by the add buttons and confirms,
    /// learns the skills on the skill page, and closes the sheet by the back key.
    /// </summary>
    public Task UseTheHeroSheetAsync() => StepAsync("use the hero sheet", SpendPointsAsync);

    /// <summary>The hero sheet's part of <see cref="UseTheHeroSheetAsync"/>, also used on the way when the hero levels up.</summary>
    private async Task SpendPointsAsync()
    {
        uint points = await OnMain(Calls, () => GameApplication.Instance!.GetPlayer()!._uLeaveAttrPoints);
        _log(await OnMain(Calls, HeroState));
        if (points == 0 && !await OnMain(Calls, () => LearnableSkillGroups().Any()))
        {
            return;
        }

        await SettleOnMapAsync();
        await TapWhenTakenAsync(() => uiManager.Instance!.GetGameWnd()!.Node.Find(PortraitPath), "the hero's portrait");
        await WaitAsync(() => uiManager.Instance!.GetPlayerInfoWnd()!.IsShow, 300, "the hero sheet");
        if (points > 0)
        {
            await AssignPointsAsync(points);
        }

        await LearnSkillsAsync();
        await Session.Page.Keyboard.PressAsync("Escape");
        await WaitAsync(() => !uiManager.Instance!.GetPlayerInfoWnd()!.IsShow, 120, "the hero sheet to close by the back key");
        _log(await OnMain(Calls, HeroState));
    }

    /// <summary>The board slots of the sheet's active skills whose next level the hero may learn now.</summary>
    private static IEnumerable<int> LearnableSkillGroups()
    {
        if (uiManager.Instance!.GetPlayerInfoWnd() is not { } sheet)
        {
            yield break;
        }

        var hero = GameApplication.Instance!.GetPlayer()!;
        var skills = hero.GetPlayerSkill();
        for (int i = 0; i < Math.Min(sheet._skillSlots.Length, sheet._skillGroundID.Length); i++)
        {
            uint next = skills.GetLearnSkillIDByGroundID(sheet._skillGroundID[i]);
            if (next != 0 && DataManager.Instance!.GetSkillData(next) is { _bUnactiveSkill: false } && skills.CanLearnSkillByGroundID(sheet._skillGroundID[i], hero._uLeaveSkillPoints))
            {
                yield return i;
            }
        }
    }

    /// <summary>
    /// On the sheet's skill page, learns each active skill the hero may by its slot and the learn
    /// panel's control; a learn panel a guide opened is used, or closed by the back key.
    /// </summary>
    private async Task LearnSkillsAsync()
    {
        static uiPlayerInfo Sheet() => uiManager.Instance!.GetPlayerInfoWnd()!;
        static uiTip? Tip() => uiManager.Instance!.GetTipWnd();
        static bool LearnPanelShown() => Tip() is { IsShow: true } tip && tip.Node.FindChild(uiTip.SkillLearnPanel) is { ActiveInHierarchy: true };
        static SceneNode? LearnControl() => Tip()?.Node.Find(uiTip.SkillLearnPanel + "/" + uiTip.LearnButton) is { ActiveInHierarchy: true } b ? b : null;
        bool onPage = false;
        for (int round = 0; round < 12; round++)
        {
            if (await OnMain(Calls, GuideShowing))
            {
                await GuideTaps.FollowAsync(Host, Session, Calls, _log);
                continue;
            }

            if (await OnMain(Calls, LearnPanelShown))
            {
                uint ground = await OnMain(Calls, () => (uint)Tip()!.GetCurrentSelectGroundID());
                uint next = await OnMain(Calls, () => GameApplication.Instance!.GetPlayer()!.GetPlayerSkill().GetLearnSkillIDByGroundID(ground));
                if (await OnMain(Calls, () => LearnControl() != null))
                {
                    await TapWhenTakenAsync(LearnControl, "the learn panel's learn control");
                    await WaitAsync(() => Tip() is not { IsShow: true }, 300, "the learn panel to close after learning");
                    _log(await OnMain(Calls, () => GameApplication.Instance!.GetPlayer()!.GetPlayerSkill().GetLearnSkillIDByGroundID(ground)) != next ? $"learnt skill {next}" : $"skill {next} was not learnt");
                }
                else
                {
                    await Session.Page.Keyboard.PressAsync("Escape");
                    await WaitAsync(() => Tip() is not { IsShow: true }, 300, "the learn panel to close by the back key");
                }

                continue;
            }

            int slot = await OnMain(Calls, () => LearnableSkillGroups().DefaultIfEmpty(-1).First());
            if (slot < 0)
            {
                return;
            }

            if (!onPage)
            {
                await TapWhenTakenAsync(() => Sheet()._tabSkill?.Node, "the sheet's skill tab");
                await TapWhenTakenAsync(() => Sheet()._tabSkill0?.Node, "the skill page's active tab");
                onPage = true;
            }

            await TapWhenTakenAsync(() => Sheet()._skillSlots[slot].Node, "the skill slot to learn");
            await WaitAsync(LearnPanelShown, 300, "the skill's learn panel");
        }
    }

    /// <summary>On the sheet's attributes tab, puts the points in turn on vitality and strength by the add buttons and confirms.</summary>
    private async Task AssignPointsAsync(uint points)
    {
        await TapWhenTakenAsync(() => uiManager.Instance!.GetPlayerInfoWnd()!._tabProperty?.Node, "the sheet's attributes tab");
        for (int k = 0; k < points; k++)
        {
            int left = await OnMain(Calls, () => uiManager.Instance!.GetPlayerInfoWnd()!._nLeaveAttrPoints);
            if (left == 0)
            {
                break;
            }

            bool vitality = k % 2 == 0;
            await TapWhenTakenAsync(
                () => (vitality ? uiManager.Instance!.GetPlayerInfoWnd()!._uiVitalityTxt : uiManager.Instance!.GetPlayerInfoWnd()!._uiStrengthValTxt)?.Node.Parent?.FindChild("Button (add)"),
                vitality ? "the vitality add button" : "the strength add button");
            await WaitAsync(() => uiManager.Instance!.GetPlayerInfoWnd()!._nLeaveAttrPoints < left, 120, "the point to be staged");
        }

        await TapWhenTakenAsync(() => uiManager.Instance!.GetPlayerInfoWnd()!._btnAssignAttr, "the assign button");
        await WaitAsync(() => GameApplication.Instance!.GetPlayer()!._uLeaveAttrPoints == 0, 120, "the points to be assigned");
    }

    /// <summary>
    /// In the shop: buys that many healing potions of the money shop's
    /// line that sells them (its quantity raised by the add button), then closes the shop by the back
    /// key. A shop without them that day sells nothing.
    /// </summary>
    private async Task BuyPotionsAsync(int count)
    {
        var page = Session.Page;
        await WaitAsync(() => uiManager.Instance!.GetShopWnd()!.IsShow, 300, "the shop");
        await Until(page, "() => window.delve.visible().some(n => n.name === 'Wnd(5)')", "the shop on the page");
        var (line, potion) = await OnMain(Calls, () =>
        {
            var shop = uiManager.Instance!.GetShopWnd()!.CurrentShop();
            int i = Enumerable.Range(0, uiShop.LineCount).FirstOrDefault(
                i => shop?.GetShopItem(i)?.GetItemData() is { } data && (eItemEffectType)data._effectType == eItemEffectType.eItemEffectTypeAddHP && shop.GetShopCnt(i) != 0,
                -1);
            return (i, i < 0 ? 0u : shop!.GetShopItem(i)!.GetID());
        });
        // Up to that many carried, as many as the gold pays for.
        if (line >= 0)
        {
            var (price, gold, carried) = await OnMain(Calls, () => (
                DataManager.Instance!.GetShopsData(uiManager.Instance!.GetShopWnd()!.CurrentShop()!.GetShopID(line))!.uPrice,
                (long)GameApplication.Instance!.GetPlayer()!.GetMoney(),
                Carried(potion)));
            count = (int)Math.Min(count - (long)carried, price == 0 ? count : gold / price);
        }

        if (line < 0)
        {
            _log("the shop sells no healing potion today");
        }
        else if (count < 1)
        {
            _log("enough healing potions carried, or too little gold for one");
        }
        else
        {
            for (uint want = 2; want <= count; want++)
            {
                await TapWhenTakenAsync(() => uiManager.Instance!.GetShopWnd()!._lines[line]?.Find(uiShop.AddButton), "the potion line's add button");
                await WaitAsync(() => uiManager.Instance!.GetShopWnd()!.CurrentShop()!.GetShopBuyCnt(line) >= want, 120, "the quantity to grow");
            }

            uint before = await OnMain(Calls, () => Carried(potion));
            await TapWhenTakenAsync(() => uiManager.Instance!.GetShopWnd()!._lines[line]?.FindChild(uiShop.BuyButton), "the potion line's buy button");
            await WaitAsync(() => Carried(potion) > before, 120, "the potions bought");
            _log($"bought {await OnMain(Calls, () => Carried(potion)) - before} healing potions");
        }

        await page.Keyboard.PressAsync("Escape");
        await WaitAsync(() => !uiManager.Instance!.GetShopWnd()!.IsShow, 120, "the shop to close by the back key");
    }

    /// <summary>Healing potions the player buys in the shop on the next way to the gate.</summary>
    public int PotionsToBuy { get; set; }

    private static bool IsPromptShown(eCommonTipType kind) => uiManager.Instance!.GetTipWnd() is { IsShow: true } tip && tip.GetCommonTipType() == kind;

    /// <summary>How many of the item the bag and the storage hold.</summary>
    private static uint Carried(uint item) => GameApplication.Instance!.GetPlayer()!.GetItemPackage().GetItemOverlayAmount(item, false);

    /// <summary>The hero's portrait on the dungeon screen, which opens the hero sheet.</summary>
    private const string PortraitPath = "HeroReadout/Head";

    /// <summary>The hero's level, hit points, points to spend, gold and healing potions, for the log.</summary>
    private static string HeroState()
    {
        var hero = GameApplication.Instance!.GetPlayer()!;
        long potions = PotionsOnTheBar();
        var attr = hero.GetAttr();
        return $"hero level {hero.GetLevel()}, {hero.GetHp()}/{hero.GetMaxHp()} hit points, attack {attr.GetVal(eRoleAttr.eRAAttackMinVal)}-{attr.GetVal(eRoleAttr.eRAAttackMaxVal)}, defence {attr.GetVal(eRoleAttr.eRADefenseVal)}, {hero._uLeaveAttrPoints} points to spend, {hero.GetMoney()} gold, {potions} potions on the bar, {hero.GetEnergy()} energy";
    }

    /// <summary>Taps the run's return-to-town button, then the leave-dungeon dialog's return, and waits for home.</summary>
    public Task ReturnToTownAsync() => StepAsync("return to town", async () =>
    {
        await SettleOnMapAsync();
        await TapWhenTakenAsync(() => uiManager.Instance!.GetGameWnd()!._btnReturnCity, "the return-to-town button");
        await WaitAsync(() => uiManager.Instance!.GetLevelCompleteWnd()!.IsShow, 120, "the leave-dungeon dialog");
        await Until(Session.Page, "() => window.delve.visible().some(n => n.name === 'Wnd(23)')", "the leave-dungeon dialog on the page");
        await TapWhenTakenAsync(() => uiManager.Instance!.GetLevelCompleteWnd()!._btnBack, "the leave-dungeon dialog's return button");

        // While the return stone cools, the return costs gems: the player pays.
        await WaitAsync(() => !GameApplication.Instance!.IsInGame() || IsPromptShown(eCommonTipType.eCommonTipsReturnCityCostGem), 300, "the return or its price");
        if (await OnMain(Calls, () => IsPromptShown(eCommonTipType.eCommonTipsReturnCityCostGem)))
        {
            _log("the return stone is cooling: the return is paid in gems");
            await TapWhenTakenAsync(() => uiManager.Instance!.GetTipWnd()!.Node.Find("Common/" + uiTip.BuyButton), "the price of the return");
        }
        await WaitAsync(() => !GameApplication.Instance!.IsInGame() && uiManager.Instance!.GetHomeWnd()!.IsShow, 300, "the home screen after the return");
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
            if (await OnMain(Calls, GuideShowing))
            {
                await GuideTaps.FollowAsync(Host, Session, Calls, _log);
            }
            else if (await OnMain(Calls, () => uiManager.Instance!.IsFullWndDialogShow()))
            {
                _log("back key over a window a town guide opened");
                await Session.Page.Keyboard.PressAsync("Escape");
                await FramesUntil(() => !uiManager.Instance!.IsFullWndDialogShow() || GuideShowing(), 60);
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
            // The hero is new: its run log holds the runs of this play, and a run not yet ended counts too.
            var app = GameApplication.Instance!;
            var hero = app.GetPlayer()!;
            var runs = Enumerable.Range(0, hero.GetGameResultLogAmount()).Select(i => hero.GetGameResultLog(i)!).ToList();
            if (app.IsInGame())
            {
                runs.Add(hero.GetCurrentGameResult());
            }

            int k = runs.Sum(r => Enumerable.Range(0, CommonDefine._nExploreResultTypeMaxRecord).Sum(r.GetMonsterAmount));
            return (k, runs.Sum(r => (long)r.GetExp()), runs.Sum(r => (long)r.GetGold()));
        });
        string scale = Speed == 1f ? string.Empty : string.Create(CultureInfo.InvariantCulture, $", game time ×{Speed} (×{Speed * FightPace} in fights)");
        return string.Create(
            CultureInfo.InvariantCulture,
            $"scripted player: seed {Seed}, levels {FirstLevel} to {LastLevel}, taps {Session.Taps}, fights {Fights} ({FightsFromWalkEnd} by a walk ending beside a monster, {FightsFromTapBeside} by a tap on one beside, {FightsSeenClear} won and seen to leave no red), used chests, pots and pools seen drawn {_usedSeen.Count}, kills {kills}, deaths {Deaths}, exp {exp}, gold {gold}, wall time {_clock.Elapsed.TotalSeconds:0.0} s{scale}");
    }

    public async ValueTask DisposeAsync()
    {
        await Session.DisposeAsync();
        await Host.DisposeAsync();
    }

    /// <summary>
    /// Goes block by block toward the nearest cell the goal accepts until it stands on it: follows the
    /// guides that show, closes what opens over the map with the back key, fights what it walks into.
    /// The goal is a block the corner minimap shows with one of the icons (on a hunt, not a strong monster);
    /// while none is in sight the player walks to the nearest edge of the fog it shows. Whether it
    /// stands on the goal (not when enough came first).
    /// </summary>
    private async Task<bool> WalkToAsync(IReadOnlyCollection<string> icons, string what, int maxWalks = MaxWalks, Func<bool>? enough = null, Manner manner = Manner.Fighting)
    {
        // Walks are the taps on the ground that start no fight; fights, deaths and what comes between have bounds of their own.
        int stuck = 0, walks = 0, deaths = Deaths;
        _backControl = await BackControlAsync();
        for (int turn = 0; walks < maxWalks; turn++)
        {
            Assert.True(turn < maxWalks * TurnsPerWalk, $"{turn} turns of fights, guides and dialogs in {walks} walks toward {what}");
            Assert.True(Deaths - deaths <= MaxDeathsOnTheWay, $"the hero died {Deaths - deaths} times on the way to {what}");
            if (enough?.Invoke() == true)
            {
                return false;
            }

            if (await ReliveIfDeadAsync())
            {
                continue;
            }

            if (await OnMain(Calls, GuideShowing))
            {
                await GuideTaps.FollowAsync(Host, Session, Calls, _log);
                continue;
            }

            if (await OnMain(Calls, () => GameApplication.Instance!.IsFightStatus()))
            {
                await FightAsync();
                continue;
            }

            // A portal in a danger area answers once the fight it started is won, the hero on it.
            if (icons.Contains(PortalIcon) && await OnMain(Calls, NextLevelOffered))
            {
                _log($"the portal answered after the fight at {await OnMain(Calls, HeroBlock)}");
                return true;
            }

            if (!await OnMain(Calls, () => TouchSurfaceFree(Ui)))
            {
                await CloseDialogAsync();
                continue;
            }

            if (await DrinkIfLowAsync() || await WearFindAsync() || await ClearBagAsync())
            {
                continue;
            }

            var known = _seen = await MinimapKnowledge.ReadAsync(Session.Page, _seen);
            Assert.True(known.HasFloors, "the corner minimap shows the explored floor");
            Func<MapBlockInfo, bool> goal = info => known.ShowsAny(info._xBlock, info._yBlock, icons) && (!info.IsMonsterBlock() || IsMonsterShown(info))
                && (manner != Manner.Hunting || !IsStrong(GameApplication.Instance!.GetGameMap()!.GetGameMapBlock(info._xBlock, info._yBlock)!));
            var plan = await SteadyPlanAsync(known, goal, manner);
            if (plan.Arrived)
            {
                return true;
            }

            // Once, a player who stands across a corner from a monster taps the monster itself; on the way to one, it steps there first.
            if (manner != Manner.Peaceful && FightsFromTapBeside == 0 && await TapMonsterBesideAsync(plan))
            {
                continue;
            }

            if (plan.Route == 0 && enough != null && manner != Manner.Peaceful)
            {
                _log($"no more of {what} to reach from {plan.From}");
                return false;
            }

            if (plan.Route == 0)
            {
                Assert.Fail($"{what} cannot be reached from {plan.From}; the map:\n" + await OnMain(Calls, MapPicture));
            }

            if (plan.Tap is not { } tap)
            {
                Assert.Fail($"no block toward {what} takes a tap from {plan.From} ({plan.Route} steps away)");
                return false;
            }

            // A hard fight ahead is met healed.
            if (await OnMain(Calls, () => IsStrong(GameApplication.Instance!.GetGameMap()!.GetGameMapBlock((int)tap.Block.X, (int)tap.Block.Y)!)) && await DrinkIfLowAsync(LowHitPointsToMeetStrong))
            {
                continue;
            }

            var before = plan.From;
            var state = await OnMain(Calls, () => CellState(tap.Block));
            await TapReachingGameAsync(tap.Point, $"the ground at {tap.Block}");
            if (await FramesUntil(() => GameApplication.Instance!.GetPlayer()!.IsMoving() || GameApplication.Instance.IsFightStatus() || HeroBlock() != before, 60))
            {
                // A hero that dies on the way (a status wearing on after a fight) ends its walk there, with a guide over the map.
                await WaitAsync(
                    () => !GameApplication.Instance!.GetPlayer()!.IsMoving() || GameApplication.Instance.IsFightStatus() || GameApplication.Instance.GetPlayer()!.GetHp() <= 0
                        || GuideShowing(),
                    900,
                    $"the walk toward {tap.Block} to end");
            }

            if (await OnMain(Calls, () => GameApplication.Instance!.GetPlayer()!.GetHp() <= 0))
            {
                _log($"the hero died on the way to {tap.Block}");
                walks++;
                continue;
            }

            var (fight, danger) = await OnMain(Calls, () => (GameApplication.Instance!.IsFightStatus(), IsDangerCell(tap.Block)));
            FightsFromWalkEnd += fight && danger ? 1 : 0;
            walks += fight ? 0 : 1;

            var (moved, used) = await OnMain(Calls, () => (HeroBlock() != before || GameApplication.Instance!.IsFightStatus(), NewlyUsedBlocks()));
            await SeeUsedBlocksDrawnAsync(used);
            if (!moved && await OnMain(Calls, () => !GameApplication.Instance!.GetGameMap()!.IsBlockOpen((int)tap.Block.X, (int)tap.Block.Y) && CellState(tap.Block) == state))
            {
                // A function that does not answer (a door without its key): the way is sought round it.
                _refused.Add(tap.Block);
                _log($"{tap.Block} ({state}) does not answer; it is walked round");
                continue;
            }

            if (await OnMain(Calls, () => NextTap(known, goal, manner).Arrived))
            {
                return true;
            }

            // A teleport on the edge of the fog sends the hero away: that way is looked at, not gone again.
            if (plan.Exploring && (await OnMain(Calls, HeroBlock) == tap.Block || state.StartsWith("eBFTypeTransport", StringComparison.Ordinal)))
            {
                _explored.Add(tap.Block);
            }

            stuck = moved ? 0 : stuck + 1;
            _log($"tap on {tap.Block} toward {(plan.Exploring ? "the fog, looking for " : string.Empty)}{what} ({plan.Route} steps): " + await OnMain(Calls, () => GameApplication.Instance!.IsFightStatus() ? "a fight" : HeroBlock() != before ? $"walked to {HeroBlock()}" : "no walk"));
            Assert.True(stuck < 3, $"taps on {tap.Block} at {tap.Point} did not move the hero from {before}: " + await OnMain(Calls, () => Describe(tap.Block)));
        }

        Assert.True(enough != null, $"{maxWalks} walks did not reach {what}");
        return false;
    }

    /// <summary>
    /// Taps the middle of the figure of a monster across a corner from the hero, which must start its
    /// fight; or, when the plan's tap is a danger cell, steps first to a plain cell across a corner
    /// from that cell's monster. False when neither is to be had.
    /// </summary>
    private async Task<bool> TapMonsterBesideAsync(Plan plan)
    {
        if (await OnMain(Calls, () => FigureBeside(Ui, _backControl)) is { } beside)
        {
            _log($"tap on the figure of the monster at {beside.Block}, across a corner from the hero at {plan.From}");
            await TapReachingGameAsync(beside.Point, $"the monster at {beside.Block}");
            Assert.True(await FramesUntil(() => GameApplication.Instance!.IsFightStatus(), 300), $"a tap on the monster at {beside.Block} beside the hero started no fight: " + await OnMain(Calls, () => Describe(beside.Block)));
            FightsFromTapBeside++;
            return true;
        }

        if (plan.Tap is not { } tap || await OnMain(Calls, () => CornerCellOf(tap.Block, _backControl)) is not { } corner)
        {
            return false;
        }

        _log($"step to {corner.Block}, across a corner from the monster beside {tap.Block}");
        await TapReachingGameAsync(corner.Point, $"the ground at {corner.Block}");
        if (await FramesUntil(() => GameApplication.Instance!.GetPlayer()!.IsMoving(), 60))
        {
            await WaitAsync(() => !GameApplication.Instance!.GetPlayer()!.IsMoving() || GameApplication.Instance.IsFightStatus(), 900, $"the step to {corner.Block} to end");
        }

        return await OnMain(Calls, () => HeroBlock() == corner.Block);
    }

    private static bool IsDangerCell(Vector2 b) =>
        GameApplication.Instance!.GetGameMap()!.GetGameMapBlock((int)b.X, (int)b.Y) is { } cell && cell.GetFuncMainBlock() != null && cell.GetMapBlockInfo()?.IsMonsterBlock() == false;

    private static readonly (int X, int Y)[] Corners = { (1, 1), (1, -1), (-1, 1), (-1, -1) };

    /// <summary>A monster drawn across a corner from the hero and the middle of its figure, where a tap means its block; null for none.</summary>
    private static (Vector2 Block, Vector2 Point)? FigureBeside(UiSystem ui, UiBox pageOnly)
    {
        var map = GameApplication.Instance!.GetGameMap()!;
        var view = GameApplication.Instance.GetGameCamera()!.GetView();
        var here = HeroBlock();
        foreach (var (dx, dy) in Corners)
        {
            int x = (int)here.X + dx, y = (int)here.Y + dy;
            if (!GameMap.IsOnGrid(x, y) || DungeonWorldView.MonsterFigure(map, x, y) is not { } figure
                || !view.TryFigureBox(figure.Position, GameMap.BlockWidth / 2f, DungeonWorldView.ActorRise, DungeonWorldView.ActorMinSide, out var box))
            {
                continue;
            }

            var point = box.Center;
            if (ui.CanvasBox.Contains(point) && !pageOnly.Contains(point) && ui.HitTest(point)?.GetComponent<uiTouch>() is { } touch
                && touch.TryTapGround(point, out var ground) && GameMap.GetBlockIndex(ground) == new Vector2(x, y))
            {
                return (new Vector2(x, y), point);
            }
        }

        return null;
    }

    /// <summary>A plain cell the hero can walk to now, across a corner from the monster whose danger cell is given, with its tap point.</summary>
    private (Vector2 Block, Vector2 Point)? CornerCellOf(Vector2 dangerCell, UiBox pageOnly)
    {
        var map = GameApplication.Instance!.GetGameMap()!;
        var hero = GameApplication.Instance.GetPlayer()!;
        if (!IsDangerCell(dangerCell) || map.GetGameMapBlock((int)dangerCell.X, (int)dangerCell.Y)!.GetFuncMainBlock()!.GetMapBlockInfo() is not { } monster
            || DungeonWorldView.MonsterFigure(map, monster._xBlock, monster._yBlock) == null)
        {
            return null;
        }

        foreach (var (dx, dy) in Corners)
        {
            var cell = new Vector2(monster._xBlock + dx, monster._yBlock + dy);
            if (IsPlain(map, cell) && cell != HeroBlock() && hero.TryMoveTarget(GameMap.GetBlockPosition(cell))
                && map.findPath(HeroBlock(), cell) is { Count: > 0 and <= Player.MaxPathBlocks } && TapPointOf(Ui, cell, pageOnly) is { } point)
            {
                return (cell, point);
            }
        }

        return null;
    }

    /// <summary>The page's own back control in the game's reference pixels, grown by a margin on every side.</summary>
    private async Task<UiBox> BackControlAsync()
    {
        const float Margin = 8f;
        var r = await Session.Page.EvaluateAsync<float[]>("() => { const b = window.delve.backControl(), s = window.delve.scale(); return [b.x / s, b.y / s, b.width / s, b.height / s]; }");
        return new UiBox(r[0] - Margin, r[1] - Margin, r[2] + 2 * Margin, r[3] + 2 * Margin);
    }

    /// <summary>Ends what holds the map (a guide, a fight, a dialog) until a tap on the ground would walk.</summary>
    private async Task SettleOnMapAsync()
    {
        for (int round = 0; round < 20; round++)
        {
            if (await ReliveIfDeadAsync())
            {
                continue;
            }

            if (await OnMain(Calls, GuideShowing))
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
    /// Waits until the node takes a tap at its centre and stands still there (covering masks gone, no
    /// pop-in or slide moving it), following any guide that shows meanwhile and closing by the back key
    /// a window in the way, then taps that point and waits for the tap to reach the game.
    /// </summary>
    private async Task TapWhenTakenAsync(Func<SceneNode?> node, string what, (Func<bool> Shown, string Name)? inTheWay = null)
    {
        var bound = Stopwatch.StartNew();
        bool Blocked() => inTheWay?.Shown() == true;
        while (true)
        {
            if (await OnMain(Calls, GuideShowing))
            {
                Assert.True(bound.Elapsed < PageWaits.Patience, $"Waited {PageWaits.Patience.TotalSeconds} s of guides for {what} to take taps.");
                await GuideTaps.FollowAsync(Host, Session, Calls, _log);
                continue;
            }

            if (await OnMain(Calls, Blocked))
            {
                Assert.True(bound.Elapsed < PageWaits.Patience, $"Waited {PageWaits.Patience.TotalSeconds} s of {inTheWay!.Value.Name} for {what} to take taps.");
                _log($"back key over {inTheWay!.Value.Name}");
                await Session.Page.Keyboard.PressAsync("Escape");
                await WaitAsync(() => !Blocked(), 300, $"{inTheWay.Value.Name} to close");
                continue;
            }

            var box = await LeaveDungeonBrowserTests.WhenTakenOrAsync(Calls, Ui, node, what, () => GuideShowing() || Blocked(), keepGuide: true);
            if (box is not { } taken)
            {
                continue;
            }

            await TapReachingGameAsync(taken.Center, what);
            return;
        }
    }

    /// <summary>Taps the point and waits for the game to have handled the tap.</summary>
    private async Task TapReachingGameAsync(Vector2 point, string what)
    {
        long ups = await OnMain(Calls, () => Ui.PointerUps);
        await Session.TapAsync(point);
        await WaitAsync(() => Ui.PointerUps > ups, 300, "the tap on " + what + " to reach the game");
    }

    /// <summary>Waits out the fight it is in, tapping a healing potion on the bar when the hit points run low.</summary>
    private async Task FightAsync()
    {
        Fights++;
        var (fought, at, foes) = await OnMain(Calls, () =>
        {
            // The fight's status outlasts its block for the frames of its fade in and out.
            if (GameApplication.Instance!.GetCurrentFightingBlock() is not { } block)
            {
                return (null, default(Vector2), string.Empty);
            }

            var where = block.GetMapBlockInfo() is { } b ? new Vector2(b._xBlock, b._yBlock) : default;
            var monsters = Enumerable.Range(0, block.GetMonsterAmount()).Select(block.GetMonsterByIdx).OfType<Monster>()
                .Select(m => $"{m.GetMonsterData()._id} ({m.GetHp()} hit points)");
            return ((GameMapBlock?)block, where, string.Join(", ", monsters));
        });
        if (fought == null)
        {
            Fights--;
            await FramesUntil(() => !GameApplication.Instance!.IsFightStatus() || GameApplication.Instance.GetCurrentFightingBlock() != null, 60);
            return;
        }

        _log($"fight {Fights} at {at} with {foes}, {_clock.Elapsed.TotalSeconds:0.0} s; {await OnMain(Calls, HeroState)}");
        // The fight goes on while the player looks: each turn decides in one frame, so that a potion is
        // tapped as soon as the hero is low and one has cooled. Game time runs slower in the fight, so that
        // a tap lands about as soon after the look that chose it as a person's would on a slow machine too.
        // The fight is bounded by its progress: the blows the hero lands or takes.
        await OnMain(Calls, () => Host.Runtime.Times.TimeScale = FightPace);
        try
        {
            var bound = Stopwatch.StartNew();
            string lastBlows = string.Empty;
            while (true)
            {
                var (turn, point, blows) = await OnMain(Calls, () => NextFightTurn(Ui));
                if (turn == FightTurn.Over)
                {
                    break;
                }

                if (blows != lastBlows)
                {
                    lastBlows = blows;
                    bound.Restart();
                }

                Assert.True(bound.Elapsed < PageWaits.Patience, $"Waited {PageWaits.Patience.TotalSeconds} s for a blow in the fight at {at} ({blows}).");
                switch (turn)
                {
                    case FightTurn.Guide:
                        // A guide that comes in the fight (running away when low) holds the fight until it is followed.
                        await GuideTaps.FollowAsync(Host, Session, Calls, _log);
                        break;
                    case FightTurn.RunAwayPrompt:
                        // The guide's tap asked to run away: the player stays in the fight and closes the prompt.
                        _log("back key over the prompt to run away: the fight goes on");
                        await Session.Page.Keyboard.PressAsync("Escape");
                        await FramesUntil(() => !uiManager.Instance!.GetTipWnd()!.IsShow, 60);
                        break;
                    case FightTurn.Drink:
                        await DrinkAtAsync(point);
                        break;
                    case FightTurn.Cast:
                        await TapReachingGameAsync(point, "a skill button");
                        break;
                    default:
                        await FramesUntil(() => NextFightTurn(Ui).Turn != FightTurn.Wait, 30);
                        break;
                }
            }
        }
        finally
        {
            // The game's own pause (the prompt to run away) sets the pace too, so the walking pace is put back, not the pace found.
            await OnMain(Calls, () => Host.Runtime.Times.TimeScale = 1f);
        }

        // A won fight's block is used: the cells round it as the game holds them, read in the same frame.
        var (dead, round, level) = await OnMain(Calls, () => GameApplication.Instance!.GetPlayer()!.GetHp() <= 0 ? (true, null, 0u)
            : (false, fought.GetMapBlockInfo()?.IsClear() == true ? CellsRound(at) : null, GameApplication.Instance.GetPlayer()!.GetLevel()));
        _heroLevel = Math.Max(_heroLevel, level);
        if (dead)
        {
            _log($"the hero died in the fight at {at}{(_reckless ? string.Empty : " (potions and all)")}");
            _lostAt.Add(at);
            await ReliveIfDeadAsync();
        }
        else if (round != null)
        {
            await Until(
                Session.Page,
                "a => window.delve.cells('dungeon', a.map(c => [c[0], c[1]])).every((c, i) => c && (!c[0].startsWith('danger/') || a[i][2]))",
                $"the page to draw no red cell round the monster beaten at {at} but one leading into a monster still standing",
                arg: round);
            FightsSeenClear++;
        }
    }

    /// <summary>A block and its neighbours on the grid, each as x, y and whether it leads into a monster that shows (then it may be drawn red).</summary>
    private static List<object[]> CellsRound(Vector2 at)
    {
        var map = GameApplication.Instance!.GetGameMap()!;
        var cells = new List<object[]> { new object[] { (int)at.X, (int)at.Y, LeadsIntoShownMonster(map, (int)at.X, (int)at.Y) } };
        foreach (var (x, y) in GameMap.Neighbours((int)at.X, (int)at.Y))
        {
            if (GameMap.IsOnGrid(x, y))
            {
                cells.Add(new object[] { x, y, LeadsIntoShownMonster(map, x, y) });
            }
        }

        return cells;
    }

    /// <summary>Whether a cell, or the monster block its danger area belongs to, holds a monster that shows.</summary>
    private static bool LeadsIntoShownMonster(GameMap map, int x, int y)
    {
        var block = map.GetGameMapBlock(x, y);
        for (int guard = 0; block?.GetFuncMainBlock() != null && guard < 16; guard++)
        {
            block = block.GetFuncMainBlock();
        }

        return block?.IsMonsterShown() == true;
    }

    /// <summary>The chests, pots and pools used since the last look (on the game's thread): they stay walls.</summary>
    private List<int[]> NewlyUsedBlocks()
    {
        var found = new List<int[]>();
        var map = GameApplication.Instance!.GetGameMap();
        for (int i = 0; map != null && i < GameMap.Row; i++)
        {
            for (int j = 0; j < GameMap.Col; j++)
            {
                if (map.GetGameMapBlock(i, j) is { } block && block.GetMapBlockInfo() is { } info && info.IsClearAlwayWall() && info.IsClear() && _usedSeen.Add(block))
                {
                    found.Add(new[] { i, j });
                }
            }
        }

        return found;
    }

    /// <summary>Used chests, pots and pools are drawn as what stands there, never as bare floor.</summary>
    private async Task SeeUsedBlocksDrawnAsync(List<int[]> used)
    {
        if (used.Count > 0)
        {
            await Until(
                Session.Page,
                "cells => window.delve.cells('dungeon', cells).every(c => c && c[1] !== '')",
                "the page to draw the used blocks at " + string.Join(", ", used.Select(c => $"({c[0]}, {c[1]})")) + " as what stands there, not as floor",
                arg: used);
        }
    }

    private enum FightTurn
    {
        Over,
        Guide,
        RunAwayPrompt,
        Drink,
        Cast,
        Wait,
    }

    /// <summary>
    /// What the player does next in a fight, read in one frame: a potion before a skill. With it the
    /// point to tap, and the hit points of the hero and its foes, which change as blows land.
    /// </summary>
    private (FightTurn Turn, Vector2 Point, string Blows) NextFightTurn(UiSystem ui)
    {
        var app = GameApplication.Instance!;
        if (!app.IsFightStatus())
        {
            return (FightTurn.Over, default, string.Empty);
        }

        var block = app.GetCurrentFightingBlock();
        string blows = app.GetPlayer()!.GetHp() + " " + string.Join(" ", Enumerable.Range(0, block?.GetMonsterAmount() ?? 0).Select(i => block!.GetMonsterByIdx(i)?.GetHp()));
        if (GuideShowing())
        {
            return (FightTurn.Guide, default, blows);
        }

        if (IsPromptShown(eCommonTipType.eCommonTipsRunwayConfirm))
        {
            return (FightTurn.RunAwayPrompt, default, blows);
        }

        if (!_reckless && PotionToDrink(ui) is { } potion)
        {
            return (FightTurn.Drink, potion, blows);
        }

        return SkillToCast(ui) is { } skill ? (FightTurn.Cast, skill.Point, blows) : (FightTurn.Wait, default, blows);
    }

    /// <summary>The hero's first active skill that may be cast at a living target now, with the point of its button when it takes a tap.</summary>
    private static (Skill Skill, Vector2 Point)? SkillToCast(UiSystem ui)
    {
        var app = GameApplication.Instance!;
        var hero = app.GetPlayer()!;
        if (!app.IsFightStatus() || hero.GetHp() <= 0 || hero.GetAttackTarget() is not { } target || target.GetHp() <= 0
            || uiManager.Instance!.GetGameWnd()!.GetFightStage() is not { IsShown: true } stage)
        {
            return null;
        }

        var skills = hero.GetPlayerSkill();
        int count = (int)Math.Min(skills.GetActiveSkillAmount(), (uint)Math.Max(0, stage._uiSkillSlots.Length - 1));
        for (int i = 0; i < count; i++)
        {
            if (skills.GetActiveSkillByIdx((uint)i) is not { } skill || !skill.CanCast())
            {
                continue;
            }

            var node = stage._uiSkillSlots[i].Node;
            var centre = ui.GetBox(node).Center;
            if (node.ActiveInHierarchy && IsUnder(ui.HitTest(centre), node))
            {
                return (skill, centre);
            }
        }

        return null;
    }

    /// <summary>When the hero is dead, waits for the relive prompt and takes its revival by a tap (free below level ten, else for gems); whether it did.</summary>
    private async Task<bool> ReliveIfDeadAsync()
    {
        if (await OnMain(Calls, () => GameApplication.Instance!.GetPlayer()!.GetHp() > 0))
        {
            return false;
        }

        await WaitAsync(() => uiManager.Instance!.GetTipWnd() is { IsShow: true } tip && tip.GetCommonTipType() == eCommonTipType.eCommonTipsRelive, 900, "the relive prompt after the death");
        string button = await OnMain(Calls, () => GameApplication.Instance!.GetPlayer()!.GetMaxMapLev() < uiTip.FreeReliveBelowLevel) ? uiTip.BuyButton : uiTip.ConfirmButton;
        await Until(Session.Page, "b => window.delve.visible().some(n => n.name === b)", "the relive prompt's revival on the page", arg: button);
        SceneNode? Revival() => uiManager.Instance!.GetTipWnd()!.Node.Find("Common/" + button);

        // A window a guide opened over the prompt (the bag) is closed by the back key, as a person would.
        bool Covered() => uiManager.Instance!.IsFullWndDialogShow() && Revival() is { } revival && !IsUnder(Ui.HitTest(Ui.GetBox(revival).Center), revival);
        await TapWhenTakenAsync(Revival, "the relive prompt's revival", (Covered, "a window over the relive prompt"));
        await WaitAsync(() => GameApplication.Instance!.GetPlayer()!.GetHp() > 0 && !uiManager.Instance!.GetTipWnd()!.IsShow, 300, "the hero to stand up again after the revival");
        Deaths++;
        _log($"death {Deaths} relived on level {LastLevel}, {_clock.Elapsed.TotalSeconds:0.0} s");
        return true;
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
                    : map.IsBlockMask(x, y) ? '~'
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

    /// <summary>Taps a healing potion on the bar when the hero is low (below the share given, else the usual one); whether it did.</summary>
    private async Task<bool> DrinkIfLowAsync(float? share = null)
    {
        if (_reckless)
        {
            return false;
        }

        // Out of a fight a person lets the potion cool, and the bar come clear of a fight's end, before walking on low.
        if (await OnMain(Calls, () => PotionToDrink(Ui, share) == null && !GameApplication.Instance!.IsFightStatus() && IsLowWithPotionOnTheBar(share)))
        {
            _log("waiting for a healing potion to cool");
            await FramesUntil(() => PotionToDrink(Ui, share) != null || !IsLowWithPotionOnTheBar(share), 1800);
        }

        if (await OnMain(Calls, () => PotionToDrink(Ui, share)) is not { } point)
        {
            return false;
        }

        await DrinkAtAsync(point);
        return true;
    }

    /// <summary>Taps the healing potion on the bar at the point, and waits for it drunk or the tap to have missed.</summary>
    private async Task DrinkAtAsync(Vector2 point)
    {
        var (hp, potions) = await OnMain(Calls, () => (GameApplication.Instance!.GetPlayer()!.GetHp(), PotionsOnTheBar()));
        _log($"potion at {hp} hit points");
        await TapReachingGameAsync(point, "a healing potion");

        // A blow in the same frame may hide the gain; one fewer on the bar, or its cool-down, tells it was drunk.
        if (!await FramesUntil(() => PotionsOnTheBar() < potions, 30))
        {
            _log($"the potion tapped at {point} was not drunk: {await OnMain(Calls, PotionBarState)}");
        }
    }

    /// <summary>What the bar's healing slots show and what a tap on each would hit, for the log.</summary>
    private string PotionBarState()
    {
        var hero = GameApplication.Instance!.GetPlayer()!;
        var slots = HealingSlots().Select(h =>
        {
            var centre = Ui.GetBox(h.Slot.Node).Center;
            return $"slot {(h.Cooled ? "cooled" : "cooling")} at {centre} under {Ui.HitTest(centre)?.Name ?? "nothing"}";
        });
        return $"{hero.GetHp()}/{hero.GetMaxHp()} hit points, tip \"{uiManager.Instance!.GetNotify()!.TipText}\", " + string.Join("; ", slots);
    }

    /// <summary>How many healing potions the bar's slots hold.</summary>
    private static long PotionsOnTheBar()
    {
        var hero = GameApplication.Instance!.GetPlayer()!;
        return HealingSlots().Sum(h => hero.GetItemPackage().GetItemOverlayAmount(h.Slot.Info!._idItem, false));
    }

    /// <summary>
    /// When the new-item button offers a find (equipment that fights better than what the hero wears),
    /// taps it to look, then wears it by the item dialog's equip control when the hero's level allows,
    /// else closes the dialog by the back key; whether it looked.
    /// </summary>
    private async Task<bool> WearFindAsync()
    {
        static SceneNode? Offer() => uiManager.Instance!.GetNotify()?._uiNewGetItem?.Node is { ActiveInHierarchy: true } b ? b : null;
        var (item, wearable) = await OnMain(Calls, () =>
        {
            var find = Offer() != null && TouchSurfaceFree(Ui) && !GameApplication.Instance!.IsFightStatus() ? uiManager.Instance!.GetNotify()!.GetCurrentShowItem() : null;
            return (find, find?.GetItemData() is { } data && GameApplication.Instance!.GetPlayer()!.GetLevel() >= data._uUseLimitLevel);
        });
        if (item == null || _passedFinds.Contains(item))
        {
            return false;
        }

        _passedFinds.Add(item);
        static uiItemDescInfo? Dialog() => uiManager.Instance!.GetItemDescInfoDlg();
        string name = await OnMain(Calls, () => item.GetItemData()!.getName());
        // The button may go (a fight, the next find) or stay covered: a player then leaves the find.
        int frames = 0;
        var button = await LeaveDungeonBrowserTests.WhenTakenOrAsync(
            Calls, Ui, Offer, "the new-item button", () => ++frames > 120 || Offer() == null || GameApplication.Instance!.IsFightStatus() || GuideShowing(), keepGuide: true);
        if (button is not { } taken)
        {
            _log($"the new-item button with {name} took no tap; the find is left");
            return false;
        }

        await TapReachingGameAsync(taken.Center, "the new-item button");
        if (!await FramesUntil(() => Dialog() is { IsShow: true }, 120))
        {
            _log($"the new-item button showed {name} but opened nothing");
            return true;
        }

        if (wearable)
        {
            await TapWhenTakenAsync(() => Dialog()?.GetButton(2)?.Node, "the item dialog's equip control");
            await WaitAsync(() => Dialog() is not { IsShow: true }, 300, "the item dialog to close once worn");
            _log($"wore {name}; {await OnMain(Calls, HeroState)}");
        }
        else
        {
            _log($"{name} wants a higher level: the dialog is closed by the back key");
            await Session.Page.Keyboard.PressAsync("Escape");
            await WaitAsync(() => Dialog() is not { IsShow: true }, 300, "the item dialog to close by the back key");
        }

        return true;
    }

    /// <summary>
    /// A full bag holds the hero where it stands: a player opens the bag by its button and throws away
    /// the equipment it shows (what was not worn), by the discard mode: the discard control, the items,
    /// the control again. Whether the bag was full.
    /// </summary>
    private async Task<bool> ClearBagAsync()
    {
        static ItemPackage Bag() => GameApplication.Instance!.GetPlayer()!.GetItemPackage();
        static uiBackPackage Window() => uiManager.Instance!.GetBackPackage()!;
        if (!await OnMain(Calls, () => !GameApplication.Instance!.IsFightStatus() && TouchSurfaceFree(Ui) && Bag().GetEmptySlotIdx() < 0))
        {
            return false;
        }

        _log("the bag is full: the hero cannot walk on");
        await TapWhenTakenAsync(() => uiManager.Instance!.GetGameWnd()!.Node.Descendants().FirstOrDefault(n => n.Name == "Backpackage" && n.ActiveInHierarchy), "the bag button");
        await WaitAsync(() => uiManager.Instance!.GetBackPackage() is { IsShow: true }, 300, "the bag to open");
        await TapInBagAsync(() => WindowNode("Sell"), "the bag's discard control");
        await WaitAsync(() => Window().isSelectMode(), 120, "the bag's discard mode");

        var cells = await OnMain(Calls, () =>
        {
            var hero = GameApplication.Instance!.GetPlayer()!;
            return Window().Node.Descendants()
                .Where(n => n.ActiveInHierarchy && n.FindChild(PackageScreen.SlotName) is { } slot && IsUnder(Ui.HitTest(Ui.GetBox(slot).Center), slot))
                .Select(n => PackageScreen.CellIndex(n.Name))
                .Where(index => index >= 0)
                .Select(index => (Index: index, Item: Bag().GetItemBySlot((uint)index)))
                .Where(c => c.Item is { } item && item.IsEquipment() && !item.IsLock() && item.GetItemData() is { _uSellMoney: not 0 })
                .OrderBy(c => c.Item!.GetItemData()!._uUseLimitLevel > hero.GetLevel() ? 1 : 0)
                .Take(BagDiscards)
                .ToList();
        });
        Assert.True(cells.Count > 0, "the full bag shows no equipment to throw away");
        foreach (var (index, item) in cells)
        {
            await TapInBagAsync(() => Window().Node.FindDeep(PackageScreen.CellName(index))?.FindChild(PackageScreen.SlotName), $"bag cell {index}");
            await FramesUntil(() => item!.IsSelect(), 60);
        }

        await TapInBagAsync(() => WindowNode("Sell"), "the bag's discard control");
        await WaitAsync(() => Bag().GetEmptySlotIdx() >= 0 && !Window().isSelectMode(), 120, "the chosen items to be thrown away");
        _log($"threw away {cells.Count} pieces of equipment from the full bag");
        await TapInBagAsync(() => WindowNode("Leave"), "the bag's close control");
        await WaitAsync(() => uiManager.Instance!.GetBackPackage() is not { IsShow: true }, 300, "the bag to close");
        return true;

        static SceneNode? WindowNode(string name) => Window().Node.Descendants().FirstOrDefault(n => n.Name == name && n.ActiveInHierarchy);
    }

    /// <summary>Taps a control of the open bag: the offer of more bag slots a guide leads to is closed first.</summary>
    private Task TapInBagAsync(Func<SceneNode?> node, string what) =>
        TapWhenTakenAsync(node, what, (() => uiManager.Instance!.GetTipWnd() is { IsShow: true }, "the offer of more bag slots"));

    /// <summary>
    /// Checks a condition once a frame for at most that many frames, answering any guide that shows
    /// meanwhile (its frames not counted); whether it came true.
    /// </summary>
    private async Task<bool> FramesUntil(Func<bool> condition, int frames)
    {
        for (int i = 0, guides = 0; i < frames; i++)
        {
            var (met, guide) = await OnMain(Calls, () => condition() ? (true, false) : (false, GuideShowing()));
            if (met)
            {
                return true;
            }

            if (guide)
            {
                Assert.True(++guides <= MaxGuidesInAWait, $"{MaxGuidesInAWait} guides came in a wait of {frames} frames.");
                await GuideTaps.FollowAsync(Host, Session, Calls, _log);
                i--;
            }
        }

        return false;
    }

    /// <summary>
    /// Waits for a condition as <see cref="DungeonBrowserTests.Until"/> does, frames and patience both,
    /// answering any guide that shows meanwhile: a guide can come up at any wait, and after one the
    /// wait starts again.
    /// </summary>
    private async Task WaitAsync(Func<bool> condition, int frames, string what)
    {
        for (int guides = 0; ; guides++)
        {
            bool met = false;
            await Until(Calls, () => (met = condition()) || GuideShowing(), frames, what);
            if (met)
            {
                return;
            }

            Assert.True(guides < MaxGuidesInAWait, $"{MaxGuidesInAWait} guides came while waiting for {what}.");
            await GuideTaps.FollowAsync(Host, Session, Calls, _log);
        }
    }

    /// <summary>Whether a guide shows its hole (and its Got it) over the screen.</summary>
    private static bool GuideShowing() => uiManager.Instance!.GetLearnHelp() is { IsGuideShowing: true };

    /// <summary>Guides answered in one wait before it counts as stuck.</summary>
    private const int MaxGuidesInAWait = 20;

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

        await WaitAsync(() => TouchSurfaceFree(Ui), 120, $"the back key to close {over}");
    }

    /// <summary>Whether the hero is low and holds a healing potion on the bar.</summary>
    private static bool IsLowWithPotionOnTheBar(float? share = null) => IsLow(share) && HealingSlots().Any();

    /// <summary>Whether the hero is alive below the share that makes it drink: the lower one in a fight.</summary>
    private static bool IsLow(float? share = null)
    {
        var app = GameApplication.Instance!;
        var hero = app.GetPlayer()!;
        return hero.GetHp() > 0 && hero.GetHp() < hero.GetMaxHp() * (share ?? (app.IsFightStatus() ? LowHitPoints : LowHitPointsToWalkOn));
    }

    /// <summary>The bar's slots that hold a healing potion, and whether each may be drunk now.</summary>
    private static IEnumerable<(uiItemSlot Slot, bool Cooled)> HealingSlots()
    {
        var hero = GameApplication.Instance!.GetPlayer()!;
        foreach (var slot in uiManager.Instance!.GetGameWnd()!._uiShortcutslot)
        {
            var data = slot.Info is { } info ? DataManager.Instance!.GetItemData(info._idItem) : null;
            if (data != null && (eItemEffectType)data._effectType == eItemEffectType.eItemEffectTypeAddHP && hero.GetItemPackage().GetItemOverlayAmount(data._id, true) > 0)
            {
                yield return (slot, data._uCoolGroupID == 0 || hero.GetItemCoolTime(data._uCoolGroupID) == 0f);
            }
        }
    }

    /// <summary>The canvas point of a healing potion on the bar that takes a tap, when the hero is low and may drink.</summary>
    private static Vector2? PotionToDrink(UiSystem ui, float? share = null)
    {
        if (!IsLow(share))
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
    private Plan NextTap(MinimapKnowledge known, Func<MapBlockInfo, bool> goal, Manner manner)
    {
        var map = GameApplication.Instance!.GetGameMap()!;
        var here = HeroBlock();
        if (map.GetGameMapBlock((int)here.X, (int)here.Y)?.GetMapBlockInfo() is { } standing && goal(standing))
        {
            return new(here, 0, true, null, false);
        }

        bool passable(GameMapBlock b) => b.GetMapBlockInfo() is { } i && known.Shows(i._xBlock, i._yBlock) && Passable(b);

        // On the way to the portal a player goes round the monsters it can, else round the strong ones
        // (looking in the fog for a way round them first), and through the others; a hunt keeps off
        // the strong ones altogether.
        bool peaceful(GameMapBlock b) => passable(b) && b.GetFuncMainBlock() == null && b.GetMapBlockInfo()!.IsMonsterBlock() == false;
        bool mild(GameMapBlock b) => passable(b) && !IsStrong(b);
        bool fog(MapBlockInfo i) => known.IsFrontier(i._xBlock, i._yBlock) && !_explored.Contains(new Vector2(i._xBlock, i._yBlock));
        var ways = manner switch
        {
            Manner.Peaceful => new[] { (goal, (Func<GameMapBlock, bool>)peaceful), (goal, mild), (fog, peaceful), (fog, mild), (goal, passable), (fog, passable) },
            Manner.Hunting => new[] { (goal, (Func<GameMapBlock, bool>)mild), (fog, mild) },
            _ => new[] { (goal, (Func<GameMapBlock, bool>)passable), (fog, passable) },
        };
        var route = new List<Vector2>();
        bool exploring = false;
        foreach (var (target, through) in ways)
        {
            route = RouteTo(map, here, target, through);
            if (route.Count > 0)
            {
                exploring = target != goal;
                break;
            }
        }

        int stop = route.FindIndex(b => !map.IsBlockOpen((int)b.X, (int)b.Y));
        int reach = Math.Min(stop < 0 ? route.Count : stop + 1, Player.MaxPathBlocks);
        for (int k = reach; k >= 1; k--)
        {
            var end = map.GetGameMapBlock((int)route[k - 1].X, (int)route[k - 1].Y)!;
            if (CanEndWalk(end) && !(end.IsOpen(false) && CrossesTeleport(map, here, route[k - 1])) && TapPointOf(Ui, route[k - 1], _backControl) is { } point)
            {
                return new(here, route.Count, false, (route[k - 1], point), exploring);
            }
        }

        return new(here, route.Count, false, null, exploring);
    }

    /// <summary>
    /// Whether a way may lead through the block: it is open, or it answers the hero coming (a monster
    /// or its danger area, a function not used up) and has not refused before.
    /// </summary>
    private bool Passable(GameMapBlock block)
    {
        var info = block.GetMapBlockInfo();
        var map = GameApplication.Instance!.GetGameMap()!;
        return info != null && !info.IsHide() && !_refused.Contains(new Vector2(info._xBlock, info._yBlock)) && !IsTeleport(info)
            && (map.IsBlockOpen(info._xBlock, info._yBlock) || block.GetFuncMainBlock() != null || (info._funcType != eBlockFuncType.eBFTypeNone && !info.IsClear()));
    }

    /// <summary>A block that sends the hero elsewhere when stepped on: a way is never planned across one.</summary>
    private static bool IsTeleport(MapBlockInfo info) =>
        info._funcType is (>= eBlockFuncType.eBFTypeTransport0 and <= eBlockFuncType.eBFTypeTransport9) or eBlockFuncType.eBFTypeTransportNearEnter;

    /// <summary>Whether the game's own path to an open block would step on a teleport before it.</summary>
    private static bool CrossesTeleport(GameMap map, Vector2 from, Vector2 to)
    {
        var path = map.findPath(from, to);
        for (int k = 0; k + 1 < path.Count; k++)
        {
            if (map.GetGameMapBlock((int)path[k].X, (int)path[k].Y)?.GetMapBlockInfo() is { } info && IsTeleport(info))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>What the game holds of a block that an arrival may change.</summary>
    private static string CellState(Vector2 b)
    {
        var map = GameApplication.Instance!.GetGameMap()!;
        var info = map.GetGameMapBlock((int)b.X, (int)b.Y)!.GetMapBlockInfo()!;
        return $"{info._funcType} open {map.IsBlockOpen((int)b.X, (int)b.Y)} clear {info.IsClear()}";
    }

    /// <summary>The next tap planned in two frames running with the same point: the follow camera has come to rest.</summary>
    private async Task<Plan> SteadyPlanAsync(MinimapKnowledge known, Func<MapBlockInfo, bool> goal, Manner manner)
    {
        var plan = await OnMain(Calls, () => NextTap(known, goal, manner));
        for (int frame = 0; frame < 300; frame++)
        {
            var again = await OnMain(Calls, () => NextTap(known, goal, manner));
            if (again.Tap?.Block == plan.Tap?.Block && Vector2.Distance(again.Tap?.Point ?? default, plan.Tap?.Point ?? default) < 0.5f)
            {
                return again;
            }

            plan = again;
        }

        Assert.Fail($"the camera to come to rest over {plan.From}");
        return plan;
    }

    /// <summary>How a walk meets monsters: it fights what is on its way, hunts the plain ones, or goes round them where it can.</summary>
    private enum Manner
    {
        Fighting,
        Hunting,
        Peaceful,
    }

    /// <summary>
    /// Whether the block holds, or is the danger area of, monsters a player goes round where it can:
    /// an elite or a boss among them, or monsters the hero lost to on this level.
    /// </summary>
    private bool IsStrong(GameMapBlock block)
    {
        var main = block;
        for (int guard = 0; main.GetFuncMainBlock() is { } next && guard < 16; guard++)
        {
            main = next;
        }

        if (main.GetMapBlockInfo() is not { } info || !info.IsMonsterBlock())
        {
            return false;
        }

        return _lostAt.Contains(new Vector2(info._xBlock, info._yBlock))
            || DataManager.Instance!.GetMonsterData(main._idMonster) is { _uType: > 0 }
            || Enumerable.Range(0, main.GetMonsterAmount()).Select(main.GetMonsterByIdx).OfType<Monster>().Any(m => m.GetMonsterData() is { _uType: > 0 });
    }

    /// <summary>Where the hero stands, how many steps the goal (or, exploring, the fog) is away, whether it stands on it, and the tap that leads on.</summary>
    private readonly record struct Plan(Vector2 From, int Route, bool Arrived, (Vector2 Block, Vector2 Point)? Tap, bool Exploring);

    /// <summary>
    /// A canvas point on the touch surface whose tap means the block (its ground, or a figure standing
    /// on it, with no function object in the way); null when none of the block's points does.
    /// </summary>
    private static Vector2? TapPointOf(UiSystem ui, Vector2 block, UiBox pageOnly)
    {
        var view = GameApplication.Instance!.GetGameCamera()!.GetView();
        var centre = GameMap.GetBlockPosition(block);
        foreach (var (dx, dz) in BlockPoints)
        {
            var point = view.WorldToScreen(centre + new Vector3(dx * GameMap.BlockWidth, 0f, dz * GameMap.BlockWidth));
            if (!ui.CanvasBox.Contains(point) || pageOnly.Contains(point) || ui.HitTest(point)?.GetComponent<uiTouch>() is not { } touch)
            {
                continue;
            }

            if (touch.TryTapGround(point, out var ground) && GameMap.GetBlockIndex(ground) == block)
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
