using System.Text.Json;

namespace Delve.Game;

/// <summary>The chests of a won tower floor that wait to be opened, kept on the record until the panel is left.</summary>
public partial class Player
{
    /// <summary>A chest not opened yet.</summary>
    public const uint TowerChestClosed = uint.MaxValue;

    private static readonly IndexedKeys TowerChestKeys = new("_arrTowerChest", string.Empty, TowerPveData.TOWERPVE_REWARD_MAX);

    /// <summary>The floor whose chests wait; 0 when none do.</summary>
    internal uint _uTowerChestFloor;

    /// <summary>Per chest: the reward index it gave, or <see cref="TowerChestClosed"/>.</summary>
    internal uint[] _arrTowerChest = NewTowerChests();

    public uint GetTowerChestFloor() => _uTowerChestFloor;

    public bool IsTowerChestWaiting() => _uTowerChestFloor != 0;

    public uint GetTowerChest(int idx) => idx >= 0 && idx < _arrTowerChest.Length ? _arrTowerChest[idx] : TowerChestClosed;

    public void SetTowerChest(int idx, uint reward)
    {
        if (idx >= 0 && idx < _arrTowerChest.Length)
        {
            _arrTowerChest[idx] = reward;
        }
    }

    /// <summary>The chests of the floor just won wait, all closed.</summary>
    public void BeginTowerChests(uint floor)
    {
        _uTowerChestFloor = floor;
        _arrTowerChest = NewTowerChests();
    }

    /// <summary>The win panel was left: no chest waits any more.</summary>
    public void EndTowerChests() => BeginTowerChests(0);

    private static uint[] NewTowerChests() => Enumerable.Repeat(TowerChestClosed, TowerPveData.TOWERPVE_REWARD_MAX).ToArray();

    private void WriteTowerChests(JsonRecordWriter data)
    {
        data.Add(Names._uTowerChestFloor, (long)_uTowerChestFloor);
        for (int i = 0; i < _arrTowerChest.Length; i++)
        {
            data.Add(TowerChestKeys, i, (long)_arrTowerChest[i]);
        }
    }

    /// <summary>Reads the waiting chests; a record without them (older saves) has none waiting, and a reward index out of range reads as closed.</summary>
    private void ReadTowerChests(JsonRecord data)
    {
        _uTowerChestFloor = ReadIfPresent(data, "_uTowerChestFloor", 0);
        if (_uTowerChestFloor > TowerPveData.TOWERPVE_MAX)
        {
            _uTowerChestFloor = 0;
        }

        for (int i = 0; i < _arrTowerChest.Length; i++)
        {
            uint reward = ReadIfPresent(data, "_arrTowerChest" + Digits(i), TowerChestClosed);
            _arrTowerChest[i] = reward < TowerPveData.TOWERPVE_REWARD_MAX ? reward : TowerChestClosed;
        }
    }

    /// <summary>The written record's member names, encoded once.</summary>
    private static partial class Names
    {
        public static readonly JsonEncodedText _uTowerChestFloor = JsonEncodedText.Encode("_uTowerChestFloor");
    }
}
