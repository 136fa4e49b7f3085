using System.Numerics;

namespace Delve.Game;

/// <summary>The hero's part in the dungeon that its blocks call; the hero's walking and fights complete it.</summary>
public partial class Player
{
    /// <summary>Where the hero stands on the map.</summary>
    public virtual Vector3 GetMapPosition() => GetPosition();

    /// <summary>The server time of the hero's last kill of a monster kind; 0 when never killed.</summary>
    public uint GetLastKillMonsterTime(uint idMonster)
    {
        int at = Array.IndexOf(_arrKillMonsterIDS, idMonster);
        return idMonster != 0 && at >= 0 ? _arrKillMonsterLastTime[at] : 0u;
    }

    public bool HasLockDoorKey() => _uLockDoorKey != 0;

    public void ClearLockDoorKey() => _uLockDoorKey = 0;

    public void OnGetLockDoorKey() => _uLockDoorKey = 1;

    /// <summary>Rolls a drop table at a scene object.</summary>
    public virtual void OnDropTable(uint idDropTable, Platform.SceneNode? obj, bool bMonster)
    {
    }
}
