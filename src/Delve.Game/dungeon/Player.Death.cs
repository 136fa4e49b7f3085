using System.Numerics;

namespace Delve.Game;

/// <summary>The hero's death, revival, moves to a given place and the three dungeon item effects.</summary>
public partial class Player
{
    public const string PortalRandomFx = "prefabs/fx/portalrandom";
    public const string PortalNearEnterFx = "prefabs/fx/portalnearenter";

    /// <summary>The death is counted and saved, except in a practice duel; a duel's end follows.</summary>
    public override void OnDead()
    {
        base.OnDead();
        var pvp = GameApplication.Instance?.GetGamePvp();
        if (pvp?.IsPracticeDuel() != true)
        {
            _archievement.OnValAdd(eAchievementType.eATExploreDeadTimes, 1);
            DataManager.Instance?.SaveUserData();
        }

        if (pvp != null && pvp.IsPvpSceneShown())
        {
            pvp.OnPVPFinishCountDown(false);
        }
    }

    /// <summary>After the player character's own handling, an ended death ends the duel, the map fight, or asks for revival.</summary>
    public override void OnAnimationFinish()
    {
        base.OnAnimationFinish();
        var state = _anim?.CurrentState;
        if (_lastAnimName != "DEATH" || state == null || _anim!.CurrentNormalizedTime < 1f || state.Loop)
        {
            return;
        }

        var app = GameApplication.Instance;
        if (app?.GetGamePvp() is { } pvp && pvp.IsPvpSceneShown())
        {
            pvp.OnPvpFightingFinish(false);
        }
        else if (app?.IsFightStatus() == true)
        {
            app.LeaveFighting(false);
        }
        else
        {
            TestNeedRelive();
        }
    }

    /// <summary>Back to life on the last safe block, with full hit points and mana.</summary>
    public void Relive()
    {
        AddHp(GetMaxHp());
        AddMp(GetMaxMp());
        PlayAnim("IDLE");
        _uReliveTimes++;
        if ((GameApplication.Instance?.GetCurrentMapLevel() ?? 0) > 9)
        {
            _archievement.OnValAdd(eAchievementType.eATExploreRelifeTimes, 1);
        }

        TransportTo(GameMap.GetBlockPosition(_preSafeBlockIdx));
        DataManager.Instance?.SaveUserData();
    }

    /// <summary>Puts the hero at a position, standing; the map reaches its block but no block function runs.</summary>
    public void TransportTo(Vector3 pos)
    {
        SetPosition(pos);
        _arrNextPathsList.Clear();
        var map = GameApplication.Instance?.GetGameMap();
        map?.ClearAllPathEffect();
        var idx = GameMap.GetBlockIndex(pos);
        map?.OnReachBlock((int)idx.X, (int)idx.Y);
        _moveStepTragetPoint = RootPosition();
        if (GetHp() > 0)
        {
            PlayAnim("IDLE");
        }

        if (map != null)
        {
            PlacePetBeside(map, idx);
        }
    }

    /// <summary>In a run, plays the random teleport effect, whose end teleports the hero.</summary>
    public override void RandomTransport() => PlayTeleport(PortalRandomFx, OnEffectRandomTransport);

    /// <summary>In a run, plays the near-entrance teleport effect, whose end teleports the hero.</summary>
    public override void TransportNearEnter() => PlayTeleport(PortalNearEnterFx, OnEffectTransportNearEnter);

    /// <summary>In a run, the teleport effect plays and its end teleports; without its template (logged) the teleport comes at once.</summary>
    private void PlayTeleport(string fx, Action teleport)
    {
        if (GameApplication.Instance?.IsInGame() == true && !PlayFX(fx, "pfx", string.Empty))
        {
            teleport();
        }
    }

    public override void FollowStone()
    {
        if (DungeonMapOutOfFight() is { } map)
        {
            map.FollowStone(GetPosition());
        }
    }

    /// <summary>The random teleport effect has played.</summary>
    public void OnEffectRandomTransport() => DungeonMapOutOfFight()?.RandomTransport(GetPosition());

    /// <summary>The near-entrance teleport effect has played.</summary>
    public void OnEffectTransportNearEnter() => DungeonMapOutOfFight()?.TransportNearEnter();

    /// <summary>The current level while a run is on and the hero is not fighting; else null.</summary>
    private GameMap? DungeonMapOutOfFight()
    {
        var app = GameApplication.Instance;
        return app != null && app.IsInGame() && !IsFightStatus() ? app.GetGameMap() : null;
    }
}
