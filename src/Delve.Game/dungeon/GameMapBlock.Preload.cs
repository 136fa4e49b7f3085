/*
 * Decides what a dungeon cell holds, puts it on screen and builds its monsters for a fight.
 * PreloadResouces picks a content template from the cell's function type and keeps the outcome in
 * shared fields: the template, chest kind, rune id, monster id and monster list.
 * PreloadResoucesFinish then shows the cell, mostly through Show, which turns the kept template
 * into a scene object and adds marks according to those fields. Rolls that yield nothing go
 * through OnSpawnFailed, which drops the template and opens the cell. SpawnMonsters later rebuilds
 * the monster list from the kept monster id. Fill has to run first, because the cell info, map and
 * scene node come from it.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>Choosing a block's content at loading, showing it, and the monsters of a monster block.</summary>
public partial class GameMapBlock
{
    public const string ErrorUnknownFunc = "Unknow game map block func type";
    public const string ErrorUnknownMonster = "Unknow  map block monster id";
    public const string FuncObjectName = "func";
    /// <summary>
    /// Shared by the learning hint and the monster flag; both are also kept in _objTip.
    /// </summary>
    public const string TipName = "tip";
    public const string ShadowName = "shadow";
    public const string HintMarkAsset = "prefabs/scene/help_tip001";
    public const string ShadowAsset = "prefabs/scene/shadow";

    /// <summary>
    /// Length of the order array in RollChest. The loop there stops at this or at the number of
    /// thresholds, whichever is smaller, so neither list is indexed past its end.
    /// </summary>
    private const int ChestKinds = 6;
    /// <summary>
    /// Flag height used when the monster model has no BoxCollider to measure.
    /// </summary>
    private const float FlagHeight = 3f;

    /// <summary>Chooses the content template and, for a monster block, its monster; always true.</summary>
    public virtual bool PreloadResouces(bool bClear)
    {
        var info = _blockInfo;
        var config = _gameMap?.GetMapConfig();
        if (info == null || config == null)
        {
            return true;
        }

        var func = info._funcType;
        // A cell cleared before the save loads no content, so it later shows as a bare block.
        // Cells that stay walls when cleared and lock doors are let through, because
        // PreloadResoucesFinish shows them in their opened state and needs their object.
        if (func == eBlockFuncType.eBFTypeNone || (bClear && !info.IsClearAlwayWall() && func != eBlockFuncType.eBFTypeLockDoor))
        {
            return true;
        }

        int f = (int)func;
        var random = GameApplication.Instance?.GetRandom();
        switch (f)
        {
            // Known kinds that choose no template here; listing them keeps them out of the
            // unknown-type message below.
            case 1 or (>= 250 and <= 259) or 2 or 14 or 15 or 111:
                break;
            case 3:
                _prefabMapViewFuncObject = MapLevelConfig.LoadTemplate(config.prefabMoneyBag);
                break;
            case 4:
                _prefabMapViewFuncObject = MapLevelConfig.LoadTemplate(config.prefabDropThing, Draw(random, config.prefabDropThing.Count));
                break;
            case 5:
                RollChest(config, random);
                // Runs after the roll because it tests the chest kind that RollChest stored; a
                // failed roll leaves no kind and passes straight through.
                CheckChestEntry(config);
                break;
            case 9:
                // The draw is 0 to 99, so a setting of 30 gives the chest on 0 to 29 and an empty
                // floor on 30 to 99.
                if (Draw(random, 100) >= config.uFriendsChestSpawnPercent)
                {
                    OnSpawnFailed();
                }
                else
                {
                    _uChestType = eChestType.eChestSNS;
                    _prefabMapViewFuncObject = MapLevelConfig.LoadTemplate(config.prefabFriendsChest);
                }

                break;
            case 10:
                // Must come before the draw: with an empty table the index would be 0 and the
                // lookup below would throw.
                if (config.arrayStatusFlagIdTable.Count == 0)
                {
                    GameMap.Log()?.Error("GameMapBlock: level " + _gameMap!.GetMapLevelID() + " lists no rune; the rune block at ("
                        + info._xBlock + ", " + info._yBlock + ") is an empty floor.");
                    OnSpawnFailed();
                    break;
                }

                // One draw serves both lists, so the rune id and its cube stay matched; the two
                // lists must be in the same order.
                int r = Draw(random, config.arrayStatusFlagIdTable.Count);
                _idRune = config.arrayStatusFlagIdTable[r];
                _prefabMapViewFuncObject = MapLevelConfig.LoadTemplate(config.arrayPrefabStatusFlagCube, r);
                break;
            case 11:
                _prefabMapViewFuncObject = MapLevelConfig.LoadTemplate(config.prefabTrapFlagCube);
                break;
            case 12:
                _prefabMapViewFuncObject = MapLevelConfig.LoadTemplate(config.prefabLockDoor);
                break;
            case 13:
                _prefabMapViewFuncObject = MapLevelConfig.LoadTemplate(config.prefabHiddenArea);
                break;
            case 16:
                _prefabMapViewFuncObject = MapLevelConfig.LoadTemplate(config.prefabLeaveDeleteBlock);
                break;
            case 17:
                _prefabMapViewFuncObject = MapLevelConfig.LoadTemplate(config.prefabMagicPoolBlock);
                break;
            case 20:
                _prefabMapViewFuncObject = MapLevelConfig.LoadTemplate(config.prefabFuncBuildPointGold);
                break;
            case >= 50 and <= 59:
                _prefabMapViewFuncObject = MapLevelConfig.LoadTemplate(config.prefabTransport);
                break;
            case >= 60 and <= 79:
                _prefabMapViewFuncObject = MapLevelConfig.LoadTemplate(config.prefabTransportTarget);
                break;
            case (>= 80 and <= 86) or 100:
                ChooseMonster(config, func);
                break;
            default:
                GameMap.Log()?.Message(ErrorUnknownFunc);
                break;
        }

        return true;
    }

    /// <summary>
    /// Gives an index from 0 to count - 1; callers index lists with it, so the upper bound has to
    /// be exclusive. Without a random source the result is 0, which means the first entry.
    /// </summary>
    private static int Draw(RandomSource? random, int count) => random?.Range(0, count) ?? 0;

    private void RollChest(MapLevelConfig config, RandomSource? random)
    {
        int r = Draw(random, 100);
        // The percents are running totals, not separate shares: the first one above the roll wins.
        // With 5, 15, 40 a roll of 12 fails 12 < 5, passes 12 < 15 and gives the gold chest, whose
        // real share is 10. A total no higher than an earlier one can't be reached.
        var p = config.arrChestSpawnPercent;
        eChestType kind = eChestType.eChestNone;
        eChestType[] order = { eChestType.eChestRMB, eChestType.eChestGold, eChestType.eChestSilver, eChestType.eChestNormal, eChestType.eChestStatus, eChestType.eChestMonster };
        for (int k = 0; k < ChestKinds && k < p.Count; k++)
        {
            if (r < p[k])
            {
                kind = order[k];
                break;
            }
        }

        // The roll was at or above the last total, so the cell gets no chest.
        if (kind == eChestType.eChestNone)
        {
            OnSpawnFailed();
            return;
        }

        _uChestType = kind;
        if (kind is eChestType.eChestStatus or eChestType.eChestMonster)
        {
            // A player whose highest level is at most 1, or who isn't loaded, gets a normal chest
            // in place of a status or monster chest.
            if ((GameApplication.Instance?.GetPlayer()?.GetMaxMapLev() ?? 0) <= 1)
            {
                _uChestType = eChestType.eChestNormal;
                _prefabMapViewFuncObject = MapLevelConfig.LoadTemplate(config.prefabChest, 0);
            }
            else
            {
                // These two kinds have no look of their own: they borrow one of the first three
                // chest templates at random, so the look doesn't tell the kind.
                _prefabMapViewFuncObject = MapLevelConfig.LoadTemplate(config.prefabChest, Draw(GameApplication.Instance?.GetRandom(), 3));
            }

            return;
        }

        // The other kinds use the template at their enum value less one, the same offset
        // CheckChestEntry uses for drop tables.
        _prefabMapViewFuncObject = MapLevelConfig.LoadTemplate(config.prefabChest, (int)kind - 1);
    }

    /// <summary>A chest kind without its drop table, status or monster entry holds nothing: logged, an empty floor.</summary>
    private void CheckChestEntry(MapLevelConfig config)
    {
        // Kind value 5 needs index 4, so a list of 4 drop tables fails the test and the chest is
        // removed.
        if (_uChestType == eChestType.eChestNone || _uChestType == eChestType.eChestSNS || (int)_uChestType - 1 < config.arrChestDropTableID.Count)
        {
            return;
        }

        GameMap.Log()?.Error("GameMapBlock: level " + _gameMap!.GetMapLevelID() + " has no drop table for chest kind " + (int)_uChestType
            + "; the chest block at (" + _blockInfo!._xBlock + ", " + _blockInfo._yBlock + ") is an empty floor.");
        // OnSpawnFailed doesn't touch the chest kind; left set, it would still make Show put a
        // chest hint over the empty floor.
        _uChestType = eChestType.eChestNone;
        OnSpawnFailed();
    }

    private void ChooseMonster(MapLevelConfig config, eBlockFuncType func)
    {
        // A first choice only: a failed spawn clears it, and a monster with a record replaces it
        // below unless it is a mine monster, which keeps this cube.
        _prefabMapViewFuncObject = MapLevelConfig.LoadTemplate(func == eBlockFuncType.eBFTypeMineMonster ? config.prefabMineMonsterCube : config.prefabNormalMonsterCube);
        _idMonster = GetSpawnMonsterId(func);
        if (_idMonster == 0)
        {
            OnSpawnFailed();
            return;
        }

        var record = DataManager.Instance?.GetMonsterData(_idMonster);
        // Reachable because GetSpawnMonsterId also returns ids without a record. The cube chosen
        // above and the id stay, but no monster joins the list, so Show adds no shadow or flag.
        if (record == null)
        {
            GameMap.Log()?.Error(ErrorUnknownMonster + _idMonster);
            return;
        }

        var monster = new Monster(this, record);
        _arrMonster.Add(monster);
        if (func != eBlockFuncType.eBFTypeMineMonster)
        {
            _prefabMapViewFuncObject = monster.PreloadResources();
        }
    }

    /// <summary>
    /// A monster id for a monster block: the candidates of its kind in a shuffled order, drawn one by
    /// one until one is free (its respawn time passed, or inside its daily window of the UTC day); 0 when none is.
    /// </summary>
    public uint GetSpawnMonsterId(eBlockFuncType type)
    {
        var config = _gameMap?.GetMapConfig();
        if (config == null)
        {
            return 0;
        }

        // The mine monster is a single configured id, returned without any respawn or time check.
        if (type == eBlockFuncType.eBFTypeMineMonster)
        {
            return config.uMineMonsterID;
        }

        var source = type switch
        {
            eBlockFuncType.eBFTypeMonsterNormal => config.arrayNormalMonsterIdTable,
            eBlockFuncType.eBFTypeMonsterElite => config.arrayEliteMonsterIdTable,
            eBlockFuncType.eBFTypeMonsterRare => config.arrayRareMonsterIdTable,
            eBlockFuncType.eBFTypeMonsterBoss => config.arrayBossMonsterIdTable,
            eBlockFuncType.eBFTypeMonsterKey => config.arrayKeyMonsterIdTable,
            eBlockFuncType.eBFTypeMonsterDoor => config.arrayDoorMonsterIdTable,
            eBlockFuncType.eBFTypeMonsterLeaveSpawn => config.arrayMonsterLeaveSpawnIdTable,
            _ => null,
        };
        var app = GameApplication.Instance;
        var random = app?.GetRandom();
        var list = new List<uint>();
        foreach (var id in source ?? new List<uint>())
        {
            // Inserting at a random place from 0 to Count, the end included, shuffles the copy and
            // leaves the config list untouched. An id listed twice stays twice and is drawn more
            // often.
            list.Insert(Draw(random, list.Count + 1), id);
        }

        var data = DataManager.Instance;
        var hero = app?.GetPlayer();
        uint now = app?.GetServerTime() ?? 0;
        // Each pass either returns an id or removes the drawn one, so the loop ends.
        while (list.Count > 0)
        {
            int at = Draw(random, list.Count);
            uint id = list[at];
            var record = data?.GetMonsterData(id);
            // An id without a record or without any timing is free at once.
            if (record == null || (record._uSpawnLoopTime == 0 && record._uSpawnFixTimeEveryDayBegin == 0 && record._uSpawnFixTimeEveryDayEnd == 0))
            {
                return id;
            }

            // A respawn time takes precedence: when it is set, the daily window isn't looked at.
            if (record._uSpawnLoopTime != 0)
            {
                uint killed = hero?.GetLastKillMonsterTime(id) ?? 0;
                // The first test guards the unsigned subtraction, which would wrap to a huge
                // number if the kill lay after now. With a kill at 1000 and a respawn time of 600,
                // the monster is free from 1600 on.
                if (now >= killed && now - killed >= record._uSpawnLoopTime)
                {
                    return id;
                }
            }
            else
            {
                // Seconds since midnight: 90000 % 86400 = 3600, or 01:00. Both ends of the window
                // count as inside, and begin must not exceed end for any second to match.
                uint second = now % 86400;
                if (record._uSpawnFixTimeEveryDayBegin <= second && second <= record._uSpawnFixTimeEveryDayEnd)
                {
                    return id;
                }
            }

            list.RemoveAt(at);
        }

        return 0;
    }

    /// <summary>The block turns into an empty floor.</summary>
    public void OnSpawnFailed()
    {
        _prefabMapViewFuncObject = null;
        if (_blockInfo != null)
        {
            // The map keeps its own open flag for the cell, so it is set along with clearing the
            // info; otherwise the two would disagree about whether the cell can be entered.
            _gameMap?.SetBlockOpenFlag(_blockInfo._xBlock, _blockInfo._yBlock, true);
            _blockInfo.Clear(true);
        }
    }

    /// <summary>Shows the block as loaded; a block cleared before the save shows opened.</summary>
    public virtual void PreloadResoucesFinish(bool bClear)
    {
        var info = _blockInfo;
        if (info == null)
        {
            return;
        }

        if (bClear && info._funcType == eBlockFuncType.eBFTypeLockDoor)
        {
            // Show comes first because it creates the content object that the animation and layer
            // calls work on.
            Show(true);
            PlayAnim("openidle");
            IRole.SetLayerRecursively(_objMapViewFuncObject, DefaultLayer);
            info.Clear(true);
            return;
        }

        if (bClear && info.IsClearAlwayWall())
        {
            Show(true);
            if (info._funcType == eBlockFuncType.eBFTypeMagicPool)
            {
                HideIdle(_objMapViewFuncObject);
            }
            else
            {
                PlayAnim("open");
            }

            return;
        }

        // Only the bare block is activated. Skipping Show leaves the monster's object and marks
        // unmade, so IsMonsterShown stays false until Show is called.
        if (info._funcType == eBlockFuncType.eBFTypeMonsterLeaveSpawn)
        {
            _blockNode?.SetActive(true);
            return;
        }

        Show(!info.IsHide());
    }

    /// <summary>Shows or hides the block; the first showing makes its content object, marks and danger area.</summary>
    public virtual void Show(bool bShow)
    {
        _blockNode?.SetActive(bShow);
        var node = _blockNode;
        var runtime = node?.Scene?.Runtime ?? GameApplication.Instance?.Runtime;
        if (!bShow || node == null || runtime == null)
        {
            return;
        }

        var func = _blockInfo?._funcType ?? eBlockFuncType.eBFTypeNone;
        var data = DataManager.Instance;
        // Comparing with false means that missing player data gives no hint, just as a learnt flag
        // does.
        bool chestHint = (_uChestType != eChestType.eChestNone || func == eBlockFuncType.eBFTypeTransformPort)
            && data?.HasLearnFlag(eLearnFlagType.eLearnKnowBlockChest) == false;
        bool thingHint = func == eBlockFuncType.eBFTypeDropThing && data?.HasLearnFlag(eLearnFlagType.eLearnKnowBlockThing) == false;
        if ((chestHint || thingHint) && GameApplication.Load<NodeTemplate>(HintMarkAsset) is { } mark)
        {
            var tip = runtime.Instantiate(mark, node);
            tip.Name = TipName;
            // The hint is raised by twice its own vertical scale, so a scale of 0.5 puts it at 1;
            // on a transform port it sits at the block's origin.
            float h = func == eBlockFuncType.eBFTypeTransformPort ? 0f : 2f * tip.LocalScale.Y;
            tip.LocalPosition = new Vector3(0f, h, 0f);
            _objTip = tip;
        }

        // The content object is made once; later calls only switch the block node on or off around
        // it.
        if (_prefabMapViewFuncObject != null && _objMapViewFuncObject == null)
        {
            var content = runtime.Instantiate(_prefabMapViewFuncObject, node.Position, node.Rotation, node);
            content.Name = FuncObjectName;
            content.LocalPosition = Vector3.Zero;
            _objMapViewFuncObject = content;
            if (!GameMap.IsFantasticGraphic())
            {
                GameMap.SwitchOffLamps(content);
            }
        }

        if (_idMonster != 0)
        {
            Monster.SetMaterialSpecularColor(_objMapViewFuncObject, new Vector4(0f, 0f, 0f, 1f));
        }

        if (_arrMonster.Count > 0 && _objMapViewFuncObject is { } model)
        {
            ShowMonsterMarks(runtime, node, model, func);
        }
    }

    private void ShowMonsterMarks(PlatformRuntime runtime, SceneNode node, SceneNode model, eBlockFuncType func)
    {
        var leader = _arrMonster[0].GetMonsterData();
        // Zero means no scale is set and the template's own size stays. Scaling comes before the
        // flag is placed, because the flag's height reads the model's scale.
        if (leader._fMapScale != 0f)
        {
            model.LocalScale *= leader._fMapScale;
        }

        var box = model.GetComponent<BoxCollider>();
        if (GameApplication.Load<NodeTemplate>(ShadowAsset) is { } shadowTemplate)
        {
            var shadow = runtime.Instantiate(shadowTemplate, model);
            shadow.Name = ShadowName;
            // The shadow is a child of the model and inherits its scale, so the raw box size is
            // enough here, widened by a fifth.
            shadow.LocalScale = box == null ? Vector3.One : new Vector3(1.2f * box.Size.X, 1f, 1.2f * box.Size.Z);
            shadow.LocalPosition = new Vector3(0f, 0.2f, 0f);
            _objShadow = shadow;
        }

        string? flag = func switch
        {
            eBlockFuncType.eBFTypeMonsterElite => "prefabs/scene/flag_elite",
            eBlockFuncType.eBFTypeMonsterRare => "prefabs/scene/flag_limit",
            eBlockFuncType.eBFTypeMonsterBoss => "prefabs/scene/flag_boss",
            eBlockFuncType.eBFTypeMonsterKey => "prefabs/scene/doorkey",
            eBlockFuncType.eBFTypeMonsterDoor => "prefabs/scene/flag_door",
            _ => null,
        };
        if (flag != null && GameApplication.Load<NodeTemplate>(flag) is { } flagTemplate)
        {
            var tip = runtime.Instantiate(flagTemplate, node);
            tip.Name = TipName;
            // The flag hangs on the block node, not the model, so the model's scale is multiplied
            // in by hand: a box 2 high at scale 1.5 gives 3.15.
            float height = box == null ? FlagHeight : (box.Size.Y * model.LocalScale.Y) + 0.15f;
            tip.LocalPosition = new Vector3(0f, height, 0f);
            _objTip = tip;
        }

        // The shown monster claims its danger area.
        _gameMap?.UpdateDangerAreas();
    }

    /// <summary>Makes the monsters anew (leader, then its team); with bEnterFighting places them in the arena.</summary>
    public void SpawnMonsters(bool bEnterFighting)
    {
        // Empties the list first so that the leader lands at index 0, which the placing loop below
        // relies on.
        ClearMonster();
        var data = DataManager.Instance;
        var record = data?.GetMonsterData(_idMonster);
        if (record != null)
        {
            var leader = new Monster(this, record);
            _arrMonster.Add(leader);
            _prefabMapViewFuncObject = leader.PreloadResources();
            for (int k = 0; k < CommonDefine._maxMonsterTeamMember; k++)
            {
                // The record's team array must have at least _maxMonsterTeamMember entries, with 0
                // marking a free slot.
                uint id = record._arrTeamMemberMonsterID[k];
                if (id != 0 && data!.GetMonsterData(id) is { } member)
                {
                    var monster = new Monster(this, member);
                    monster.PreloadResources();
                    _arrMonster.Add(monster);
                }
            }
        }

        if (!bEnterFighting)
        {
            return;
        }

        var app = GameApplication.Instance;
        var hero = app?.GetPlayer();
        for (int n = 0; n < _arrMonster.Count; n++)
        {
            // Points are numbered from 1 by place in the list, not by team slot. With team ids 0,
            // 7, 9 the leader takes SpawnPoint(1), monster 7 takes SpawnPoint(2) and monster 9
            // SpawnPoint(3).
            var point = app?.GetFightScenePoint("SpawnPoint(" + (n + 1) + ")");
            if (point == null)
            {
                // Without a point the monster stays in the list but gets no model or target; if it
                // is the leader, the hero's target isn't set either.
                continue;
            }

            var monster = _arrMonster[n];
            monster.CreateModel(point.Parent);
            monster.SetPosition(point.Position);
            monster.SetRotation(point.EulerAngles);
            monster.SetAttackTarget(hero);
            monster.OnEnterFighting();
            // Each placed monster targets the hero, while the hero starts on the leader alone.
            if (n == 0)
            {
                hero?.SetAttackTarget(monster);
            }
        }
    }
}
