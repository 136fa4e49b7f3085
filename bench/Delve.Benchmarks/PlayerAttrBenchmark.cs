/*
 * Measures a hero's full attribute calculation against a plain sum of the equipped items'
 * attributes. Setup starts a game, equips one item per listed id and adds five statuses, and both
 * benchmarks then work on that same hero without changing his equipment.
 */
using BenchmarkDotNet.Attributes;
using Delve.Game;
using Delve.Platform;

namespace Delve.Benchmarks;

/// <summary>
/// The attribute total of a hero with 10 equipped, rolled items and 5 statuses, no pets or
/// constellations, with wings. Against it, adding the ten items' records alone.
/// </summary>
[MemoryDiagnoser]
public class PlayerAttrBenchmark
{
    private static readonly uint[] Equipment = { 101006, 102006, 103006, 104006, 105006, 106006, 107006, 108006, 109006, 111006 };

    private HeadlessGame _game = null!;
    private Player _hero = null!;
    /// <summary>
    /// Reused between calls, so it must be cleared before each sum or the totals would pile up.
    /// </summary>
    private RoleAttr _sum = new();

    [GlobalSetup]
    public void Setup()
    {
        _game = HeadlessGame.Start();
        var data = DataManager.Instance!;
        _hero = new Player { _uLevel = 30, _uStrVal = 20, _uAgiVal = 40, _uWingLevel = 3, _uWingStars = 2 };
        var equip = _hero.GetEquipPackage();
        foreach (uint id in Equipment)
        {
            // The item's own subtype picks its slot.
            var item = equip.CreateNewItem(id, (int)data.GetItemData(id)!._subType)!;
            item.GenerateRandomAttr(6);
        }

        for (uint i = 0; i < 5; i++)
        {
            // The status row goes into the data table before the hero is given its id, 970001 to
            // 970005.
            data._arrStatusData.Insert(0, new StatusData { _id = 970001 + i, _uType = (uint)eStatusType.eStatusTypeAttrAddon });
            _hero.GetRoleStatus().AddStatus(970001 + i, 0);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(Baseline = true)]
    public void ItemsOnly()
    {
        _sum.Clear();
        // Expects an item in each slot; an empty one would throw here.
        for (uint i = 0; i < IPlayer.EquipSlots; i++)
        {
            _sum.Equip(_hero.GetEquipPackage().GetItemBySlot(i)!.GetItemAttr());
        }
    }

    [Benchmark]
    public void CalaculatePlayerAttr() => _hero.CalaculatePlayerAttr();
}
