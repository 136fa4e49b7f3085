using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The settings of one dungeon level, set in its settings template: the templates its walls,
/// floors, builds and block contents are made from, its monster lists, drop tables, chances and
/// percentages. A template is named by its asset path and loaded when used; the code never writes
/// these values.
/// </summary>
public class MapLevelConfig : NodeComponent
{
    /// <summary>The tint of danger-area blocks when the settings name none.</summary>
    public static readonly Vector4 DefaultDangerColor = new(1f, 200f / 255f, 200f / 255f, 1f);

    public Vector4 colorDangerBlock = DefaultDangerColor;
    public string prefabDirectLight = string.Empty;
    public string prefabFightScene = string.Empty;
    public string prefabColliderPlane = string.Empty;
    public string prefabWallBottomBlock = string.Empty;
    public List<string> prefabHighWall = new();
    public List<string> prefabNormalBlock = new();
    public List<string> prefabLowWall = new();
    public List<string> prefabSpecailBlock = new();
    public List<string> prefabSpecailBuild = new();
    public List<string> prefabFuncBlock = new();
    public List<string> prefabFixBuilds = new();
    public string prefabSpawnPoint = string.Empty;
    public string prefabNextLevelPort = string.Empty;
    public string prefabMoneyBag = string.Empty;
    public uint uMoneyBagDropTableID;
    public List<string> prefabDropThing = new();
    public uint uDropThingDropTableID;
    public List<string> prefabChest = new();
    public List<uint> arrChestSpawnPercent = new();
    public List<uint> arrChestDropTableID = new();
    public string prefabFriendsChest = string.Empty;
    public uint uFriendsChestDropTableID;
    public uint uFriendsChestSpawnPercent;
    public uint uFriendsNeedAmount;
    public List<string> arrayPrefabStatusFlagCube = new();
    public List<uint> arrayStatusFlagIdTable = new();
    public string prefabTrapFlagCube = string.Empty;
    public float fTrapDamagePercent;
    public string prefabLockDoor = string.Empty;
    public string prefabHiddenArea = string.Empty;
    public string prefabOpenHiddenArea = string.Empty;
    public string prefabTransportNearEnter = string.Empty;
    public string prefabLeaveDeleteBlock = string.Empty;
    public string prefabMagicPoolBlock = string.Empty;
    public uint uSpawnMagicPoolPercent;
    public uint uMagicPoolRecoveryMPPercent;
    public string prefabFuncBuildPointGold = string.Empty;
    public float fFuncBuildPointGoldSpawnPercent;
    public string prefabTransport = string.Empty;
    public List<uint> arrayTransport50TargetFunc = new();
    public List<uint> arrayTransport51TargetFunc = new();
    public List<uint> arrayTransport52TargetFunc = new();
    public List<uint> arrayTransport53TargetFunc = new();
    public List<uint> arrayTransport54TargetFunc = new();
    public List<uint> arrayTransport55TargetFunc = new();
    public List<uint> arrayTransport56TargetFunc = new();
    public List<uint> arrayTransport57TargetFunc = new();
    public List<uint> arrayTransport58TargetFunc = new();
    public List<uint> arrayTransport59TargetFunc = new();

    /// <summary>The targets of teleport k (0 to 9: function blocks 50 to 59); 9 and above take the last.</summary>
    public List<uint> TransportTargets(int k) => k switch
    {
        0 => arrayTransport50TargetFunc,
        1 => arrayTransport51TargetFunc,
        2 => arrayTransport52TargetFunc,
        3 => arrayTransport53TargetFunc,
        4 => arrayTransport54TargetFunc,
        5 => arrayTransport55TargetFunc,
        6 => arrayTransport56TargetFunc,
        7 => arrayTransport57TargetFunc,
        8 => arrayTransport58TargetFunc,
        _ => arrayTransport59TargetFunc,
    };
    public string prefabTransportTarget = string.Empty;
    public string prefabNormalMonsterCube = string.Empty;
    public List<uint> arrayNormalMonsterIdTable = new();
    public string prefabEliteMonsterCube = string.Empty;
    public List<uint> arrayEliteMonsterIdTable = new();
    public string prefabRareMonsterCube = string.Empty;
    public List<uint> arrayRareMonsterIdTable = new();
    public string prefabBossMonsterCube = string.Empty;
    public List<uint> arrayBossMonsterIdTable = new();
    public string prefabKeyMonsterCube = string.Empty;
    public List<uint> arrayKeyMonsterIdTable = new();
    public string prefabDoorMonsterCube = string.Empty;
    public List<uint> arrayDoorMonsterIdTable = new();
    public string prefabMonsterLeaveSpawnCube = string.Empty;
    public List<uint> arrayMonsterLeaveSpawnIdTable = new();
    public string prefabMineMonsterCube = string.Empty;
    public uint uMineMonsterID;
    public eMineType _mineType = eMineType.eMineTypeMax;

    /// <summary>The template at an asset path, or null when the path is empty or names no template.</summary>
    public static NodeTemplate? LoadTemplate(string? path) =>
        string.IsNullOrEmpty(path) ? null : GameApplication.Load<NodeTemplate>(path);

    /// <summary>The template at an index of a list, or null past its end.</summary>
    public static NodeTemplate? LoadTemplate(List<string>? list, int index) =>
        list != null && index >= 0 && index < list.Count ? LoadTemplate(list[index]) : null;
}
