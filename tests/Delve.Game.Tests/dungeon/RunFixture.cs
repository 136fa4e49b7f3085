using System.Numerics;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

/// <summary>A test level loaded as the current run's map, with the hero placed on its spawn block and an open bag.</summary>
internal sealed class RunFixture : IDisposable
{
    public const uint Scene = 901;

    public RunFixture(params (int R, int C, string Text)[] cells)
        : this(Array.Empty<string>(), cells)
    {
    }

    /// <param name="withoutShipped">Files of the shipped content left out, by their paths in it.</param>
    public RunFixture(IReadOnlyCollection<string> withoutShipped, params (int R, int C, string Text)[] cells)
    {
        Scope = new LevelScope(new Dictionary<uint, string> { [Scene] = Layout(cells) }, recordFights: false, withoutShipped: withoutShipped);
        Map = Scope.Start(Scene);
        Load(Map);
        Scope.Application.SetRunState(true, true);
        Scope.Game.Ui.ShowWnd(eUIGameWndType.eUIGameType);

        // A hero in a run has found the way in.
        Scope.Game.LearnEnterMap();
        Hero.ResetPackageOpenFlag(true);

        Hero.AddHp(Hero.GetMaxHp());
        Hero.AddMp(Hero.GetMaxMp());
        Hero.OnEnterGamemap();
        Scope.Game.Runtime.Log.Subscribe(e =>
        {
            if (e.Text.StartsWith(HintPrefix, StringComparison.Ordinal))
            {
                Hints.Add(e.Text[HintPrefix.Length..]);
            }
        });
    }

    private const string HintPrefix = "Hint: ";

    /// <summary>The hint lines shown since the hero was placed.</summary>
    public List<string> Hints { get; } = new();

    public LevelScope Scope { get; }

    public GameMap Map { get; }

    public Player Hero => Scope.Hero;

    public GameApplication App => Scope.Application;

    public uiGame Wnd => (uiGame)Scope.Game.Ui.GetGameWnd()!;

    public string? Hint => Hints.Count == 0 ? null : Hints[^1];

    public Vector2 HeroBlock => GameMap.GetBlockIndex(Hero.GetPosition());

    public GameMapBlock Block(int x, int y) => Map.GetGameMapBlock(x, y)!;

    public void Tap(int x, int y, bool markers = false) => Hero.SetMoveTarget(GameMap.GetBlockPosition(x, y), markers);

    /// <summary>Steps the hero by 0.02 s until it stands (or the steps run out); returns the steps taken.</summary>
    public int Walk(int maxSteps = 2000)
    {
        int steps = 0;
        while (steps < maxSteps)
        {
            Hero.Update(0.02f);
            steps++;
            if (!Hero.IsMoving() && Hero._arrNextPathsList.Count == 0)
            {
                break;
            }
        }

        return steps;
    }

    /// <summary>Every block the hero stands on while walking, in order, without repeats.</summary>
    public List<Vector2> WalkTrace(int maxSteps = 2000)
    {
        var trace = new List<Vector2> { HeroBlock };
        for (int steps = 0; steps < maxSteps && (Hero.IsMoving() || Hero._arrNextPathsList.Count > 0); steps++)
        {
            Hero.Update(0.02f);
            if (trace[^1] != HeroBlock)
            {
                trace.Add(HeroBlock);
            }
        }

        return trace;
    }

    /// <summary>Runs frames until the in-dungeon window's loading mask has gone (it takes taps while it is up).</summary>
    public void UntilMaskHidden() =>
        Scope.Game.RunUntil(() => !Wnd.IsLoadingMaskShown, 60, "the loading mask to go after the level has loaded");

    /// <summary>Gives the hero one of the item and taps it on the dungeon window's shortcut bar.</summary>
    public static void UseFromBar(uiGame wnd, Player hero, uint item)
    {
        hero.GetItemPackage().CreateNewItem(item, -1);
        wnd.UpdateShortcutUIInfo();
        wnd.OnClick(wnd._uiShortcutslot.First(s => s.Info?._idItem == item));
    }

    /// <summary>Puts away a tutorial guide showing, whose overlay would take every tap.</summary>
    public void EndGuide()
    {
        if (Scope.Game.Ui.GetLearnHelp() is { } help)
        {
            help.CancelGuide(help._uLearnFlagType);
            help._mask?.SetActive(false);
        }
    }

    public void Dispose() => Scope.Dispose();
}
