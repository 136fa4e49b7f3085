using BenchmarkDotNet.Attributes;
using Delve.Game;
using Delve.Platform;

namespace Delve.Benchmarks;

/// <summary>
/// One fixed step of a running fight between two shipped monsters with their models, three
/// statuses ticking on each and no floating-text layer: both monsters' updates and both animation
/// controllers. <see cref="StepWithoutHit"/> swings too slowly for any hit to land; <see cref="Step"/>
/// lands hits now and then. Against it, the monsters' status lists alone.
/// </summary>
[MemoryDiagnoser]
public class FightStepBenchmark
{
    private const float StepSeconds = 0.02f;

    private HeadlessGame _game = null!;
    private PlatformRuntime _runtime = null!;
    private (Monster Monster, AnimationController Controller)[] _slow = null!;
    private (Monster Monster, AnimationController Controller)[] _fast = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.Start();
        _runtime = _game.Runtime;

        // No text layer: floating texts are asked for and show nothing.
        ((uiGame)uiManager.Instance!.GetGameWnd()!).SetScreenTxtNode(null);
        var data = DataManager.Instance!;
        AddTicking(data, 980001, eStatusType.eStatusTypeContinueAddMp);
        AddTicking(data, 980002, eStatusType.eStatusTypeContinueDecMp);
        AddTicking(data, 980003, eStatusType.eStatusTypeAttrAddon);
        _slow = Pair(data, 1005, 1_000_000f);
        _fast = Pair(data, 1007, 0f);
        for (int i = 0; i < 100; i++)
        {
            Step();
            StepWithoutHit();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Baseline = true)]
    public void StatusesOnly()
    {
        foreach (var (monster, _) in _slow)
        {
            monster.GetRoleStatus().Update(StepSeconds);
        }
    }

    [Benchmark]
    public void StepWithoutHit() => Run(_slow);

    [Benchmark]
    public void Step() => Run(_fast);

    private static void Run((Monster Monster, AnimationController Controller)[] fighters)
    {
        foreach (var (monster, controller) in fighters)
        {
            monster.Update(StepSeconds);
            controller.Advance(StepSeconds);
        }
    }

    private (Monster, AnimationController)[] Pair(DataManager data, uint firstId, float swingMs)
    {
        var arena = _runtime.Scene.CreateNode("arena");
        var result = new (Monster, AnimationController)[2];
        var monsters = new Monster[2];
        for (int k = 0; k < 2; k++)
        {
            // Rows of their own, so that nobody dies and the slow pair never swings.
            var row = data.GetMonsterData(firstId + (uint)k)!;
            row._attr._arrAttrVal[(int)eRoleAttr.eRAHpVal] = 1e9f;
            row._attr._arrAttrVal[(int)eRoleAttr.eRAMpVal] = 100f;
            if (swingMs > 0f)
            {
                row._attr._arrAttrVal[(int)eRoleAttr.eRAAttackSpeedMS] = swingMs;
            }

            var monster = new Monster(null, row);
            monster.CreateModel(arena);

            foreach (uint id in new uint[] { 980001, 980002, 980003 })
            {
                monster.GetRoleStatus().AddStatus(id, 0);
            }

            monsters[k] = monster;
            result[k] = (monster, monster._anim!);
        }

        monsters[0].SetAttackTarget(monsters[1]);
        monsters[1].SetAttackTarget(monsters[0]);
        return result;
    }

    private static void AddTicking(DataManager data, uint id, eStatusType type) =>
        data._arrStatusData.Insert(0, new StatusData { _id = id, _uType = (uint)type, _nEffectLoopSecond = 1, _fEffectData = 1f });
}
