/*
 * Runs a block's part in play: what happens when the hero steps on it, leaves it, presses it or
 * uses it up. OnEnter follows the chain of main blocks to its end and calls OnFunctionActive
 * there, which picks the action by function number. An action uses its block up either through
 * Clear, which opens the cell and removes the content object, or by marking only the block info
 * cleared, which leaves the object standing. Fights go to GameApplication with this block, whose
 * monster list is stepped by Update and emptied by OnMonsterDead, which reports the win. Destory
 * releases what the block itself made.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>What a block does when the hero enters or leaves it, presses it or uses it up.</summary>
public partial class GameMapBlock
{
    public const string ErrorUnknownFuncActive = "OnFunctionActive Unknow game map block func type";
    public const string DefaultLayer = "Default";
    public const string FollowStoneAsset = "prefabs/fx/followstone";

    private static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    private static readonly Vector4 Green = new(0f, 1f, 0f, 1f);
    private static readonly Vector4 UsedRuneGrey = new(38f / 255f, 38f / 255f, 38f / 255f, 1f);
    private static readonly Vector4 ManaTextColour = new(0f, 180f / 255f, 1f, 1f);

    /// <summary>A trap that leaves the hero at this share of its hit points or less shows the return-to-town guide.</summary>
    public const float ReturnCityGuideHpRate = 0.2f;

    /// <summary>The red hints of the trap chests: the one that curses, and the one that wakes monsters.</summary>
    public const uint TextCursedChest = 1048;
    public const uint TextMonsterChest = 1049;

    /// <summary>The hero enters the block (or activates it from next door): reach it and its main blocks, then run the last one's function.</summary>
    public void OnEnter(Player p, bool bRealEnter)
    {
        var info = _blockInfo;
        var map = _gameMap;
        if (info == null || map == null)
        {
            return;
        }

        // An activation from next door skips the block info's own enter step and the fall effect,
        // but still reaches the blocks and runs the function below.
        if (bRealEnter)
        {
            info.OnEnter();
            foreach (var (i, j) in GameMap.Neighbours(info._xBlock, info._yBlock))
            {
                // One empty neighbour is enough, hence the break. IsEmptyBlock gives false off the
                // grid, so the border of the map alone does not set the fall effect off.
                if (map.IsEmptyBlock(i, j))
                {
                    info.EnterFallEffect();
                    break;
                }
            }
        }

        var block = this;
        map.OnReachBlock(info._xBlock, info._yBlock);
        // A danger cell leads to the monster block that claimed it: entering (4, 7) claimed by (4,
        // 8) reaches both, then runs the function of (4, 8) and not that of (4, 7). The guard ends
        // the walk after 50 × 50 = 2500 links, so main blocks that form a ring cannot hang the
        // game.
        for (int guard = 0; block._funcMainBlock != null && guard < GameMap.Row * GameMap.Col; guard++)
        {
            block = block._funcMainBlock;
            if (block._blockInfo is { } main)
            {
                map.OnReachBlock(main._xBlock, main._yBlock);
            }
        }

        block.OnFunctionActive(p);
    }

    public void OnLeave(Player p) => OnFunctionActiveLeave(p);

    /// <summary>Runs the block's function.</summary>
    public void OnFunctionActive(Player p)
    {
        var info = _blockInfo;
        var config = _gameMap?.GetMapConfig();
        if (info == null)
        {
            return;
        }

        int f = (int)info._funcType;
        var app = GameApplication.Instance;
        // A case that ends in break goes on to the refresh of danger areas and minimap after the
        // switch; one that returns skips it. A new case that opens, closes or clears a cell
        // therefore has to break.
        switch (f)
        {
            // These functions do nothing on entry; they are listed so that the default case does
            // not log them as unknown.
            case 0 or 1 or 13 or 20 or 111 or (>= 250 and <= 259):
                return;
            case 2:
                uiManager.Instance?.ShowDialog(eUIGameWndType.eDialogTipsType);
                var tip = uiManager.Instance?.GetTipWnd();
                // The energy only chooses what the tip window shows: at zero or below the refill,
                // otherwise the prompt for the next level.
                if (p.GetEnergy() <= 0)
                {
                    tip?.ShowEnergyFillWnd();
                }
                else
                {
                    tip?.ShowNextMapLevWnd();
                }

                return;
            case 3:
                PlaySound("getcoin");
                // The money is read before the drop so that only the gain is counted: 120 before
                // and 150 after add 30. A drop without money adds nothing here, while the count of
                // bags still rises by one.
                int money = p.GetMoney();
                p.OnDropTable(config?.uMoneyBagDropTableID ?? 0, _objMapViewFuncObject, false);
                p.GetArchievement().OnValAdd(eAchievementType.eATExplorePickupGoldPackageAmount, 1);
                if (p.GetMoney() > money)
                {
                    p.GetArchievement().OnValAdd(eAchievementType.eATExplorePickupGold, p.GetMoney() - money);
                }

                // Comes after the drop, which needs the content object: Clear sets that reference
                // to null.
                Clear(0f);
                break;
            case 4:
                if (info.IsClear())
                {
                    return;
                }

                p.PlayAnim("ATTACKTHING");
                app?.InvokeBreakThingAnim(this);
                // Only the info is marked; this case leaves the content object and the cell's open
                // flag alone, unlike the method Clear.
                info.Clear(false);
                DestroyTip();
                SetLearnFlag(eLearnFlagType.eLearnKnowBlockThing);
                break;
            case 5 or 9:
                if (info.IsClear())
                {
                    return;
                }

                OpenChest();
                break;
            case 10:
                if (!TakeRune(p))
                {
                    return;
                }

                break;
            case 11:
                // The trap is not marked cleared, so it springs at every activation.
                SpringTrap(p);
                break;
            case 12:
                if (!p.HasLockDoorKey())
                {
                    return;
                }

                p.GetArchievement().OnValAdd(eAchievementType.eATExploreOpenLockDoor, 1);
                p.ClearLockDoorKey();
                PlayAnim("open");
                IRole.SetLayerRecursively(_objMapViewFuncObject, DefaultLayer);
                // The cell is opened directly because the door object stays in place, standing
                // open; the method Clear would open the cell too but remove the door.
                _gameMap?.SetBlockOpenFlag(info._xBlock, info._yBlock, true);
                info.Clear(true);
                PlaySound("opendoor");
                break;
            case 14:
                _gameMap?.OpenHiddenArea(false);
                p.GetArchievement().OnValAdd(eAchievementType.eATExploreOpenHiddenArea, 1);
                Clear(0f);
                PlaySound("foundhiddenarea");
                Hint(1084, "发现隐藏区域!", Green);
                break;
            case 17:
                if (info.IsClear())
                {
                    return;
                }

                DrinkMagicPool(p, config);
                break;
            case >= 50 and <= 59:
                // Functions 50 to 59 become list numbers 0 to 9, so function 53 draws from target
                // list 3.
                Teleport(config, f - 50);
                return;
            case (>= 80 and <= 85) or 100:
                app?.EnterFighting(this);
                return;
            case 86:
                // This monster may still be switched off, as before the hero has left its block;
                // until it shows, entering starts no fight.
                if (_objMapViewFuncObject?.ActiveSelf == true)
                {
                    app?.EnterFighting(this);
                }

                return;
            default:
                GameMap.Log()?.Message(ErrorUnknownFuncActive);
                return;
        }

        // A used block may open beside a monster, or close: the danger areas follow.
        _gameMap?.UpdateDangerAreas();
        _gameMap?.UpdateMiniMapView();
    }

    private void Teleport(MapLevelConfig? config, int k)
    {
        var list = config?.TransportTargets(k);
        if (list == null || list.Count == 0)
        {
            GameMap.Log()?.Error("GameMapBlock: teleport " + (50 + k) + " of level " + (_gameMap?.GetMapLevelID() ?? 0) + " lists no target; the hero stays.");
            return;
        }

        // A target is a function number and not a cell, so the drawn entry is cast to a block
        // function for TransportTo. The check above guarantees at least one entry to draw from.
        _gameMap?.TransportTo((eBlockFuncType)list[Draw(GameApplication.Instance?.GetRandom(), list.Count)]);
    }

    private bool TakeRune(Player p)
    {
        var info = _blockInfo!;
        bool taken = false;
        // A rune gives its status once, and a block without a rune gives none; both then return
        // false, and the caller skips its refresh.
        if (!info.IsClear() && _idRune != NoRune)
        {
            // The attributes are recomputed between the two readings, so the second one includes
            // the new status. Both are cut to whole numbers: a change from 250.2 to 250.9 shows no
            // notice.
            int before = (int)IPlayer.CalaculateFightValue(p.GetAttr(), false);
            p.GetRoleStatus().AddStatus(_idRune, 0);
            p.CalaculatePlayerAttr();
            int after = (int)IPlayer.CalaculateFightValue(p.GetAttr(), false);
            if (before != after)
            {
                uiManager.Instance?.GetNotify()?.ShowFightValueChange(before, after);
            }

            p.GetCurrentGameResult().OnGetRune(_idRune);
            PlaySound("getbuffer");
            info.Clear(true);

            // The used rune is a floor: the path search walks it as a reloaded level does.
            _gameMap?.SetBlockOpenFlag(info._xBlock, info._yBlock, true);
            if (_objMapViewFuncObject is { } content)
            {
                if (content.GetComponent<FadeOutInmat>() is { } fade)
                {
                    fade.Enabled = false;
                }

                content.FindChild("fx")?.SetActive(true);
                SetOverrideColor(UsedRuneGrey);
            }

            if (Untaught(eLearnFlagType.eLearnKnowBlockRune))
            {
                uiManager.Instance?.GetGameWnd()?.ShowLearnHelpAboutRune();
            }

            taken = true;
        }

        p.GetArchievement().OnValAdd(eAchievementType.eATExploreGetStatus, 1);
        return taken;
    }

    private void SpringTrap(Player p)
    {
        if (_objMapViewFuncObject is { } content)
        {
            foreach (var anim in content.GetComponentsInChildren<AnimationController>(includeInactive: true))
            {
                anim.Enabled = true;
                content.SetActive(false);
                content.SetActive(true);
            }
        }

        float percent = _gameMap?.GetMapConfig()?.fTrapDamagePercent ?? 0f;
        // The setting is used as a fraction of the maximum hit points, not of the current ones,
        // and the result is cut: 250 × 0.15 = 37.5 costs 37. Without a level config the damage is
        // 0, but the effect and sound still play.
        int d = (int)(p.GetMaxHp() * percent);
        p.AddHp(-d);
        // A hero at zero gets neither the hit animation nor the guide. For the rest the limit is
        // inclusive: 50 of 250 is exactly 0.2 and shows the guide, 51 of 250 does not.
        if (p.GetHp() != 0)
        {
            p.PlayAnim("BEAT");
            if (Untaught(eLearnFlagType.eLearnKnowReturnCity) && (float)p.GetHp() / p.GetMaxHp() <= ReturnCityGuideHpRate)
            {
                uiManager.Instance?.GetGameWnd()?.ShowLearnHelpAboutReturnCity();
            }
        }

        p.PlayFX("prefabs/fx/Blood_Explosion", "pfx", string.Empty);
        PlaySound("playerdead");
    }

    private void DrinkMagicPool(Player p, MapLevelConfig? config)
    {
        // The pool is spent before the mana is added, so a hero whose mana does not change uses it
        // up as well, only without effect, text or sound.
        _blockInfo!.Clear(false);
        int m1 = p.GetMp();
        // This setting is a whole percentage, hence the division by 100: 50 with a maximum of 200
        // asks for 100 mana. The text below shows the difference between the two readings, so it
        // tells what was really gained.
        p.AddMp((int)(p.GetMaxMp() * ((config?.uMagicPoolRecoveryMPPercent ?? 0) / 100f)));
        int m2 = p.GetMp();
        if (m1 != m2)
        {
            p.PlayFX("prefabs/fx/addmp", "pfx", string.Empty);
            var data = DataManager.Instance;
            var prefix = data?.GetGameText(1123, data.GetLanguageCode(), "MP+") ?? "MP+";
            p.AddHeadPopText(p.GetTransform(), prefix + (m2 - m1), ManaTextColour, new Vector3(0f, 3f, 0f), 1, string.Empty);
            PlaySound("drinkmedical");
        }

        HideIdle(_objMapViewFuncObject);
    }

    /// <summary>Opens the chest: its drop, its curse or its monsters; the chest stays, opened.</summary>
    public void OpenChest()
    {
        var content = _objMapViewFuncObject;
        var info = _blockInfo;
        var p = GameApplication.Instance?.GetPlayer();
        var config = _gameMap?.GetMapConfig();
        if (content == null || info == null || p == null)
        {
            return;
        }

        // Nothing here asks whether the chest is already open. A caller has to check IsClear
        // first, as OnFunctionActive does, or the chest pays out again.
        PlaySound("breakthing2");
        SetLearnFlag(eLearnFlagType.eLearnKnowBlockChest);
        DestroyTip();
        PlayAnim("open");
        content.FindChild("idleeffect")?.SetActive(false);
        p.GetCurrentGameResult().OnOpenChest((int)_uChestType);
        int kind = (int)_uChestType;
        // Chest types count from 1 and the list from 0, so type 1 reads entry 0; a missing config
        // or too short a list gives 0. What the number means depends on the type in the switch
        // below: a drop table, a status or a monster.
        uint v = _uChestType == eChestType.eChestSNS ? config?.uFriendsChestDropTableID ?? 0
            : kind >= 1 && config != null && kind - 1 < config.arrChestDropTableID.Count ? config.arrChestDropTableID[kind - 1] : 0;
        if (p._uLimitOffsaleFlag == 1)
        {
            uint offer = p.GetGiftBoxRecommend(out _, true);
            if (offer != 0)
            {
                uiManager.Instance?.ShowDialog(eUIGameWndType.eDialogOffsaleType);
                uiManager.Instance?.GetOffsaleWnd()?.ShowGiftBox(offer);
            }

            // The flag is reset even when no offer came back, so the recommendation is asked for
            // once each time the flag is set.
            p._uLimitOffsaleFlag = 0;
        }

        switch (_uChestType)
        {
            case eChestType.eChestNormal or eChestType.eChestSilver or eChestType.eChestGold or eChestType.eChestRMB or eChestType.eChestSNS:
                p.OnDropTable(v, content, false);
                var achievement = _uChestType switch
                {
                    eChestType.eChestNormal => eAchievementType.eATExploreOpenNormalChestAmount,
                    eChestType.eChestSilver => eAchievementType.eATExploreOpenSilverChestAmount,
                    eChestType.eChestGold => eAchievementType.eATExploreOpenGoldChestAmount,
                    eChestType.eChestRMB => eAchievementType.eATExploreOpenGemChestAmount,
                    _ => eAchievementType.eATExploreOpenSNSChestAmount,
                };
                p.GetArchievement().OnValAdd(achievement, 1);
                break;
            case eChestType.eChestStatus:
                p.GetRoleStatus().AddStatus(v, 0);
                Hint(TextCursedChest, "你打开宝箱时受到了诅咒!", Red);
                break;
            case eChestType.eChestMonster:
                Hint(TextMonsterChest, "你打开宝箱时惊醒了怪物!", Red);
                // Stored before the block is handed to EnterFighting, so the monster's number is
                // in place when the fight begins.
                _idMonster = v;
                GameApplication.Instance?.EnterFighting(this);
                break;
        }

        // Every chest type ends here, the monster chest too: it counts as opened whether or not
        // its fight is won.
        info.Clear(false);
    }

    /// <summary>The leaving part of a block that shows its monster once left, and of a floor that falls away.</summary>
    public void OnFunctionActiveLeave(Player p)
    {
        var info = _blockInfo;
        if (info == null || _gameMap == null)
        {
            return;
        }

        if (info._funcType == eBlockFuncType.eBFTypeMonsterLeaveSpawn)
        {
            // The cell closes as the monster appears, so the path search no longer walks through
            // it.
            _gameMap.SetBlockOpenFlag(info._xBlock, info._yBlock, false);
            Show(true);
        }
        else if (info._funcType == eBlockFuncType.eBFTypeLeaveDeleteBlock)
        {
            if (_blockNode?.GetComponent<MeshRenderer>() is { } renderer)
            {
                (_blockNode.Scene?.Runtime ?? GameApplication.Instance?.Runtime)?.Destroy(renderer);
            }

            Clear(0.5f);
            // Has to follow Clear, which opens the cell: in the other order the fallen floor would
            // stay walkable. The mesh goes at once, the content object half a second later.
            _gameMap.SetBlockOpenFlag(info._xBlock, info._yBlock, false);
        }
    }

    /// <summary>A press on the content object: only a locked door answers.</summary>
    public virtual void OnPointerDown()
    {
        if (_blockInfo?._funcType != eBlockFuncType.eBFTypeLockDoor || GameApplication.Instance?.GetPlayer() is not { } p)
        {
            return;
        }

        if (p.HasLockDoorKey())
        {
            // Runs the door's function directly, so it opens from a press without the hero
            // entering the block and without the reach step of OnEnter.
            OnFunctionActive(p);
        }
        else
        {
            Hint(1068, "门被锁住了!", Red);
        }
    }

    public void OnPointerUp()
    {
    }

    /// <summary>Each monster's step, last to first, while the block is fought.</summary>
    public void Update(float dt)
    {
        // Going from the end lets a monster leave the list during its own step, as OnMonsterDead
        // does, without another being skipped: when index 2 goes, 1 and 0 keep their places.
        for (int i = _arrMonster.Count - 1; i >= 0; i--)
        {
            _arrMonster[i].Update(dt);
        }
    }

    /// <summary>The first monster still living, or null.</summary>
    public Monster? GetNextMonsterTarget() => _arrMonster.Find(m => m.GetHp() != 0);

    /// <summary>A monster's death has played: it goes; the last one ends the fight as won.</summary>
    public virtual void OnMonsterDead(Monster dm)
    {
        // A second report for the same monster is ignored, so the fight cannot be ended as won
        // twice.
        if (!_arrMonster.Contains(dm))
        {
            return;
        }

        dm.Destory();
        _arrMonster.Remove(dm);
        if (_arrMonster.Count == 0)
        {
            DestroyTip();
            GameApplication.Instance?.LeaveFighting(true);
        }
    }

    /// <summary>
    /// Removes the monsters without going through OnMonsterDead, so emptying the list this way
    /// reports no win.
    /// </summary>
    public void ClearMonster()
    {
        foreach (var monster in _arrMonster)
        {
            monster.Destory();
        }

        _arrMonster.Clear();
    }

    /// <summary>The content is used up: a mine or key is won, the cell opens, the function and content object go.</summary>
    public virtual void Clear(float fDelayDestory)
    {
        var info = _blockInfo;
        if (info == null)
        {
            return;
        }

        if (info.IsMonsterBlock())
        {
            if (info.IsMineBlock())
            {
                WinMine();
            }
            else if (info._funcType == eBlockFuncType.eBFTypeMonsterKey && GameApplication.Instance?.GetPlayer() is { } p)
            {
                p.OnGetLockDoorKey();
                if (Untaught(eLearnFlagType.eLearnKnowKey))
                {
                    uiManager.Instance?.GetGameWnd()?.ShowLearnHelpAboutGetDoorKey();
                }

                DataManager.Instance?.SaveUserData();
            }

            ClearMonster();
        }

        // Asked before the info is cleared, because the answer is still needed at the end, once
        // the block no longer stands as it did.
        bool monster = info.IsMonsterBlock();
        _gameMap?.SetBlockOpenFlag(info._xBlock, info._yBlock, true);
        info.Clear(true);
        GameMap.DestroyNode(_objMapViewFuncObject, fDelayDestory);
        GameMap.DestroyNode(_objTip, fDelayDestory);
        // The references go at once even when the objects live on for the delay, so later calls on
        // this block no longer reach an object that is about to vanish.
        _objTip = null;
        _objMapViewFuncObject = null;

        // The monster's area goes; a cell it shared with a monster beside it stays that one's.
        if (monster)
        {
            _gameMap?.UpdateDangerAreas();
        }
    }

    private void WinMine()
    {
        var map = _gameMap;
        var config = map?.GetMapConfig();
        var p = GameApplication.Instance?.GetPlayer();
        // eMineTypeMax is the upper bound and no mine itself; a level at or above it gives
        // nothing.
        if (map == null || config == null || p == null || config._mineType >= eMineType.eMineTypeMax)
        {
            return;
        }

        p.OwnMine(map.GetMapLevelID(), (uint)config._mineType);
        var mine = p.GetMine((int)config._mineType);
        // The last arm takes every remaining type below the bound, so a newly added mine needs its
        // own arm here or it is announced and counted as a silver one.
        var (task, text, def) = config._mineType switch
        {
            eMineType.eMineGold => (eTaskType.eTTHasGoldMine, 1125u, "你获得了一座金矿!"),
            eMineType.eMineIron => (eTaskType.eTTHasIronMine, 1126u, "你获得了一座铁矿!"),
            eMineType.eMineTong => (eTaskType.eTTHasTongMine, 1127u, "你获得了一座铜矿!"),
            _ => (eTaskType.eTTHasSliverMine, 1128u, "你获得了一座银矿!"),
        };
        p.GetTask().OnValChange(task, (int)(mine?.GetMineFieldAmount() ?? 0));
        Hint(text, def, Green);
    }

    /// <summary>The follow stone takes a monster block's monsters without a fight; its model goes after 2 s.</summary>
    public virtual void FollowStone()
    {
        if (_objMapViewFuncObject is { } content && content.Scene?.Runtime is { } runtime)
        {
            // A missing effect asset only leaves out the stone; the death animation and the
            // clearing still follow.
            if (GameApplication.Load<NodeTemplate>(FollowStoneAsset) is { } fx)
            {
                var stone = runtime.Instantiate(fx, content);
                stone.Name = "followstone";
                stone.LocalPosition = Vector3.Zero;
            }

            PlayAnim("DEATH");
        }

        // Comes after PlayAnim, which needs the content object that Clear lets go of. The 2 s
        // delay leaves the model in the scene for its death animation, while the cell is open and
        // the monsters are gone at once.
        Clear(2f);
    }

    /// <summary>Sets a trigger on the content object's animation (its child "anim" when it has one).</summary>
    public void PlayAnim(string name)
    {
        var content = _objMapViewFuncObject;
        if (name == "open")
        {
            content?.FindChild("idleeffect")?.SetActive(false);
        }

        // An animation controller takes the name as its trigger; a clip list without one plays the clip of that name.
        var target = content?.FindChild("anim") ?? content;
        if (target?.GetComponent<AnimationController>() is { } animator)
        {
            animator.SetTrigger(name);
        }
        else
        {
            target?.GetComponent<ClipAnimation>()?.CrossFade(name, 0f);
        }
    }

    public void SetLayerRecursively(SceneNode? parent, string layer) => IRole.SetLayerRecursively(parent, layer);

    /// <summary>Gives the content object's meshes their own material copies, once.</summary>
    public void CreateOverrideMat()
    {
        if (_objMapViewFuncObject == null)
        {
            return;
        }

        foreach (var renderer in _objMapViewFuncObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // With its own copies the object can be recoloured without changing others that use
            // the same materials.
            renderer.Materials = renderer.Materials.Select(m => m.Copy()).ToList();
        }

        // Keeps SetOverrideColor from copying a second time, and tells Destory that these
        // materials belong to the block and are its to destroy.
        _overrideViewObjectFlag = true;
    }

    public void SetOverrideColor(Vector4 color)
    {
        if (!_overrideViewObjectFlag)
        {
            CreateOverrideMat();
        }

        foreach (var renderer in _objMapViewFuncObject?.GetComponentsInChildren<MeshRenderer>(includeInactive: true) ?? new List<MeshRenderer>())
        {
            foreach (var material in renderer.Materials)
            {
                material.Color = color;
            }
        }
    }

    public void EnableOutlineEffect(bool bEnable)
    {
    }

    /// <summary>Once a second: monsters within 5 units of the hero roar now and then.</summary>
    public virtual void UpdateSpecIdlePerSecond()
    {
        var content = _objMapViewFuncObject;
        var app = GameApplication.Instance;
        var hero = app?.GetPlayer();
        if (_arrMonster.Count == 0 || content == null || hero == null || _blockInfo == null || app?.Runtime == null)
        {
            return;
        }

        // With blocks 1.6 units wide, 5 units is about three blocks.
        if (Vector3.Distance(hero.GetPosition(), content.Position) > 5f)
        {
            return;
        }

        int seconds = (int)app.Runtime.Times.RealTimeSinceStart;
        // The interval is 10 to 19 seconds, set by the block's place, so neighbouring monsters do
        // not all roar together: block (12, 9) gives 21 % 10 + 10 = 11 and roars when the running
        // time in whole seconds is a multiple of 11.
        int every = (((_blockInfo._xBlock + _blockInfo._yBlock) % 10) + 10);
        if (seconds % every == 0)
        {
            content.GetComponentInChildren<AnimationController>(includeInactive: true)?.SetTrigger("ROAR");
        }
    }

    /// <summary>Releases what the block made when its level goes: marker, shadow, material copies and monsters.</summary>
    public virtual void Destory()
    {
        GameMap.DestroyNode(_objTip);
        GameMap.DestroyNode(_objShadow);
        _objTip = null;
        _objShadow = null;
        // Materials are destroyed only where the flag marks them as the block's own copies; shared
        // ones would be lost to other objects too.
        if (_overrideBlockMaterialsFlag && _blockNode?.GetComponent<MeshRenderer>() is { } renderer)
        {
            foreach (var material in renderer.Materials)
            {
                material.Destroy();
            }
        }

        if (_overrideViewObjectFlag && _objMapViewFuncObject != null)
        {
            foreach (var mesh in _objMapViewFuncObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                foreach (var material in mesh.Materials)
                {
                    material.Destroy();
                }
            }
        }

        // With the flags down, a second call does not destroy the same materials again.
        _overrideBlockMaterialsFlag = false;
        _overrideViewObjectFlag = false;
        ClearMonster();
    }

    private void DestroyTip()
    {
        GameMap.DestroyNode(_objTip);
        _objTip = null;
    }

    private static void HideIdle(SceneNode? content)
    {
        content?.FindChild("idlemesh")?.SetActive(false);
        content?.FindChild("idleeffect")?.SetActive(false);
    }

    /// <summary>True while the learn flag is not set: its guide is still due.</summary>
    private static bool Untaught(eLearnFlagType bit) => DataManager.Instance is { } data && !data.HasLearnFlag(bit);

    private static void SetLearnFlag(eLearnFlagType bit)
    {
        var data = DataManager.Instance;
        if (data != null && !data.HasLearnFlag(bit))
        {
            // Each guide is one bit, and the new one is joined to those already set: 0101 with
            // 0010 becomes 0111. Passing the bit alone would forget the earlier guides.
            data.SetLearnFlag(data.GetLearnFlag() | (uint)bit);
        }
    }

    private static void Hint(uint id, string def, Vector4 colour)
    {
        var data = DataManager.Instance;
        // The given text serves twice: as the default handed to the lookup, and as the hint itself
        // when there is no DataManager.
        uiManager.Instance?.HintText(data?.GetGameText(id, data.GetLanguageCode(), def) ?? def, colour);
    }

    private static void PlaySound(string name)
    {
        // Tested first so that the audio manager is not touched when no game application exists.
        if (GameApplication.Instance != null)
        {
            AudioManager.Instance.Play(_eAudioLayer.AudioEffect, name);
        }
    }
}
