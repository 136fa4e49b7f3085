/*
 * Drives the real fight page at several canvas sizes and compares laid-out boxes frame by frame.
 * Open builds a scope with the shipped content and puts a named screen state on its stage; World,
 * BarParts and KeepOff then read the boxes as they stand in the current frame, and Meet decides
 * whether two of them overlap. The overlap tests for pops and coins collect their faults and
 * report them together at the end, along with a check that enough pops or coins were seen. The
 * duel tests assert inside their frame loops instead. Boxes move with the scene, so they have to
 * be read again after stage.Frames.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>
/// What a fight's floating texts, coins and countdown keep off, measured on the laid-out frame the
/// page is sent: the boxes of the monsters' bars and of the figures the page draws.
/// </summary>
public class FightKeepOffTests
{
    /// <summary>Pixels two boxes may share each way before one counts as lying on the other.</summary>
    private const float Touch = 4f;

    /// <summary>
    /// The caller owns the returned scope and must dispose it. An unknown state name throws in
    /// First, and a state that does not leave a uiGame as the game window fails at the type
    /// assertion.
    /// </summary>
    private static (GameScope Scope, ScreenStage Stage, uiGame Game) Open(string state, int width = 720, int height = 1280)
    {
        var scope = new GameScope(shippedContent: true);
        // The size is set before the stage is prepared and the state opened, so the page under
        // test is opened at that size.
        scope.Runtime.Ui.SetScreenSize(width, height);
        var stage = new ScreenStage(scope.Runtime, scope.App);
        stage.Prepare();
        ScreenStates.All.First(s => s.Name == state).Open(stage);
        return (scope, stage, Assert.IsType<uiGame>(scope.Ui.GetGameWnd()));
    }

    /// <summary>
    /// Looked up anew on each call, because Current is read at that moment; a view held over a
    /// frame step could describe an earlier frame.
    /// </summary>
    private static WorldView World(uiGame game) => game.Node.Find("WorldView")!.GetComponent<DungeonWorldView>()!.Current;

    /// <summary>Each drawn part of the monster bars shown (names, frames, fills, hit points, status icons).</summary>
    private static IEnumerable<(string What, UiBox Box)> BarParts(UiSystem ui, uiGame game) =>
        from bar in game.Node.Find("FightStage/Bars")!.Children
        where bar.ActiveInHierarchy
        from part in bar.Descendants().Prepend(bar)
        where part.ActiveInHierarchy && (part.GetComponent<UiLabel>() is { text.Length: > 0 } || part.GetComponent<UiImage>() is { sprite.Length: > 0, color.W: > 0f })
        select (bar.Name + "/" + part.Name + " " + (part.GetComponent<UiLabel>()?.text ?? string.Empty), ui.GetBox(part));

    /// <summary>The monsters' bars, the pets' figures and the potion and skill buttons: what no pop or coin lands on.</summary>
    private static List<(string What, UiBox Box)> KeepOff(UiSystem ui, uiGame game)
    {
        // One view serves both the search for pets and their measuring, so the figures belong to
        // the same moment.
        var world = World(game);
        // A pet whose figure cannot be measured is turned into an entry with an empty name, which
        // the next filter drops. Without that filter a default box would join the list.
        var pets = world.Actors.Where(FigureBoxes.IsPet)
            .Select(a => FigureBoxes.TryOf(world, a, out var figure, out _) ? ("pet " + a.Sprite, figure) : (string.Empty, default))
            .Where(p => p.Item1.Length > 0);
        // Takes the direct children of the two panels, so a button counts with its whole box and
        // not part by part as the bars do.
        var buttons = game.Node.Find("ShortcutPanel")!.Children.Concat(game.Node.Find("FightStage/Skills")!.Children)
            .Where(b => b.ActiveInHierarchy).Select(b => (b.Name, ui.GetBox(b)));
        // ToList runs the lazy queries here and so fixes the boxes for this frame. Left lazy, they
        // would be measured again on each pass over the result.
        return BarParts(ui, game).Concat(pets).Concat(buttons).ToList();
    }

    /// <summary>
    /// The overlap must exceed 4 pixels in both directions: one of 10 by 3 does not count, nor does
    /// one of exactly 4 by 4, while 5 by 5 does.
    /// </summary>
    private static bool Meet(UiBox a, UiBox b) => a.Intersect(b) is { Width: > Touch, Height: > Touch };

    /// <summary>
    /// Follows the pops from frame to frame instead of checking them where they appear, since a pop
    /// that starts clear can drift onto a bar later.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    public void InAFightOfFiveEveryPopKeepsOffTheMonstersNamesAndBarsThePetAndTheButtonsAllTheWayItDrifts(int width, int height)
    {
        var (scope, stage, game) = Open("fight-5", width, height);
        using (scope)
        {
            var ui = scope.Runtime.Ui;
            // Without a pet in the scene the pet part of the check would pass with nothing to
            // compare.
            Assert.Contains(World(game).Actors, FigureBoxes.IsPet);
            // Pops can hang under either of two nodes, one belonging to the game page and one to
            // the wider UI, so both are watched.
            var layers = new[] { game._txtScreenTxtNode!, scope.Ui.GetScreenTxtNode()! };
            // Nodes present before the first frame are left out for the whole run; what counts is
            // what the fight adds.
            var old = new HashSet<SceneNode>(layers.SelectMany(l => l.Children));
            var seen = new HashSet<SceneNode>();
            var faults = new List<string>();
            // Stops after 240 frames or as soon as the fight is over, whichever comes first.
            for (int frame = 0; frame < 240 && scope.App.GetCurrentFightingBlock() != null; frame++)
            {
                // Measured again in each frame, because the bars and the pet can move while a pop
                // is in the air.
                var keepOff = KeepOff(ui, game);
                foreach (var pop in layers.SelectMany(l => l.Children).Where(p => p.ActiveInHierarchy && !old.Contains(p)))
                {
                    // Looked at while it can be seen: its text's ink, at the scale its pulse gives it.
                    if (pop.GetComponentsInChildren<UiLabel>(includeInactive: false).FirstOrDefault(l => l.text.Length > 0) is not { color.W: >= 0.1f } label)
                    {
                        continue;
                    }

                    seen.Add(pop);
                    // The label's box gives just the centre. Its size may differ from that of the
                    // text, so the drawn area is worked out from the text itself.
                    var box = ui.GetBox(label.Node);
                    float scale = pop.LocalScale.X;
                    // Height is taken as 1.2 times the font size: a 30 pixel font at a pulse scale
                    // of 1.5 gives 30 * 1.2 * 1.5 = 54 pixels.
                    float ink = label.PreferredWidth() * scale, high = label.fontSize * 1.2f * scale;
                    var drawn = new UiBox(box.Center.X - (ink / 2f), box.Center.Y - (high / 2f), ink, high);
                    foreach (var (what, taken) in keepOff.Where(k => Meet(k.Box, drawn)))
                    {
                        faults.Add($"frame {frame}: \"{label.text}\" at {drawn} lies on {what} at {taken}");
                    }
                }

                // The step comes after the measuring, so frame 0 is the page as it was opened.
                stage.Frames(1);
            }

            // Counts distinct nodes and not sightings, so one long-lived pop cannot satisfy it.
            Assert.True(seen.Count >= 4, $"only {seen.Count} pops were seen in the fight");
            Assert.True(faults.Count == 0, $"{faults.Count} times a pop lay on a bar, a pet or a button:\n" + string.Join("\n", faults.Take(30)));
        }
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    public void InAFightOfFiveTheCoinsOfAKillLandOffTheMonstersNamesAndBarsThePetAndTheButtons(int width, int height)
    {
        var (scope, stage, game) = Open("fight-5", width, height);
        using (scope)
        {
            var ui = scope.Runtime.Ui;
            var effect = game._uiCoinEffect!;
            var block = scope.App.GetCurrentFightingBlock()!;
            // The burst points are one unit above each monster's position, turned into screen
            // points once, before the first burst is played.
            var points = Enumerable.Range(0, block.GetMonsterAmount())
                .Select(i => uiGame.WorldToScreen(block.GetMonsterByIdx(i)!.GetPosition() + Vector3.UnitY)).ToList();
            var faults = new List<string>();
            int landings = 0;
            foreach (var at in points)
            {
                game.PlayCollectCoinEffect(at);
                // Holds the coin indices already counted in this burst. Add returns false for a
                // repeat, so a coin is measured in the first frame it is seen landed and not again
                // while it lies there.
                var landed = new HashSet<int>();
                for (int frame = 0; frame < 60 && effect.IsRunning; frame++)
                {
                    // The step comes before the measuring here, so the bars and the coin are both
                    // read after the same frame.
                    stage.Frames(1);
                    var keepOff = KeepOff(ui, game);
                    for (int i = 0; i < effect.Coins.Count; i++)
                    {
                        var coin = effect.Coins[i].Node;
                        if (coin.ActiveInHierarchy && effect.HasLanded(i) && landed.Add(i))
                        {
                            landings++;
                            var box = ui.GetBox(coin);
                            faults.AddRange(keepOff.Where(k => Meet(k.Box, box)).Select(k => $"a coin of the burst at {at} lands at {box} on {k.What} at {k.Box}"));
                        }
                    }
                }

                // Leaves a pause between bursts, so that the coins of one are not mixed with those
                // of the next.
                stage.Frames(60);
            }

            // Asks for six landings per burst on average: five monsters need 30.
            Assert.True(landings >= 6 * points.Count, $"only {landings} coins were seen landing");
            Assert.True(faults.Count == 0, $"{faults.Count} coins landed on a bar, a pet or a button:\n" + string.Join("\n", faults.Take(30)));
        }
    }

    [Theory]
    [InlineData("duel-practice", 720, 1280)]
    [InlineData("duel-arena", 720, 1280)]
    [InlineData("duel-arena", 360, 640)]
    [InlineData("duel-practice", 1280, 720)]
    public void InADuelTheCountdownStandsOnTheScreenClearOfBothFighters(string state, int width, int height)
    {
        var (scope, stage, game) = Open(state, width, height);
        using (scope)
        {
            var ui = scope.Runtime.Ui;
            var countdown = game.GetFightStage()!._txtCountDown!.Node;
            // The first counter takes in the frames in which the countdown runs, the second just
            // those in which its text is shown.
            int frames = 0, seen = 0;
            for (; frames < 120 && game.GetFightStage()!.CountDown > 0f; frames++)
            {
                if (countdown.ActiveInHierarchy)
                {
                    seen++;
                    var box = ui.GetBox(countdown);
                    Assert.True(ui.CanvasBox.Contains(box), $"the countdown at {box} leaves the screen");
                    // The hero and the opponent as the page draws them, each with the bar over it, and the monster's bar.
                    var world = World(game);
                    var drawn = world.Actors.Where(a => !FigureBoxes.IsPet(a) && FigureBoxes.TryOf(world, a, out _, out _)).ToList();
                    // Pets are left out, so exactly the two duellists must be measurable; a
                    // missing one would otherwise weaken the check without notice.
                    Assert.Equal(2, drawn.Count);
                    // Gives two boxes per duellist, the figure and its bar, and adds the parts of
                    // the monster bars shown on the page.
                    var fighters = drawn
                        .SelectMany(a => FigureBoxes.TryOf(world, a, out var figure, out var bar) ? new[] { (a.Sprite, figure), (a.Sprite + " bar", bar) } : Array.Empty<(string, UiBox)>())
                        .Concat(BarParts(ui, game)).ToList();
                    foreach (var (what, taken) in fighters)
                    {
                        Assert.False(Meet(box, taken), $"frame {frames}: the countdown \"{countdown.GetComponent<UiLabel>()!.text}\" at {box} lies on {what} at {taken}");
                    }
                }

                stage.Frames(1);
            }

            // The loop is capped at 120, so an upper limit of 119 means the countdown has to reach
            // zero by itself.
            Assert.InRange(frames, 30, 119);
            Assert.True(seen >= 30, $"the countdown showed in only {seen} frames");
        }
    }

    [Theory]
    [InlineData("duel-practice")]
    [InlineData("duel-arena")]
    public void ADuelHidesTheRunsTaskTrackerFloorAndOffersAndTheyStandAsBeforeOnceItEnds(string state)
    {
        var (scope, stage, game) = Open(state);
        using (scope)
        {
            // The order matters: the expected flags and the indices 0 and 1 further down refer to
            // positions in this list.
            var runs = new[] { "Mission", "HeroReadout/Floor", "Offer", "Video", "VideoUnlaw" }.Select(p => game.Node.Find(p)!).ToList();
            for (int frame = 0; frame < 150 && game.IsFightStageShown; frame++)
            {
                Assert.All(runs, n => Assert.False(n.ActiveInHierarchy, $"frame {frame}: {n.Name} shows in the duel"));
                stage.Frames(1);
            }

            // Before it the run's panels stood as a run's end leaves them: the tracker, the floor and the gift box up.
            scope.App.GetGamePvp()!.OnPvpFightingFinish(true);
            // ActiveSelf is the node's own switch, whatever its parents do. In list order the
            // tracker, the floor and the offer are on and the two video nodes off.
            Assert.Equal(new[] { true, true, true, false, false }, runs.Select(n => n.ActiveSelf));
            // The windows are closed before level 1 is entered, and 20 more frames run after
            // loading so the page has time to show its panels.
            stage.CloseAll();
            scope.App.EnterGame(1, true);
            stage.RunUntil(scope.App.IsLoadingFinish, 300, "level 1 to load");
            stage.Frames(20);
            Assert.True(runs[0].ActiveInHierarchy && runs[1].ActiveInHierarchy, "the next run shows its task tracker and floor");
        }
    }
}
