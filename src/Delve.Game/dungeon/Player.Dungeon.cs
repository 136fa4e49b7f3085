/*
 * Runs the hero's side of a map fight, from taking a target to leaving the fight, and turns kills
 * into rewards. OnKillTarget is the centre: it books the kill, rolls experience, sends the drop
 * table through OnDropTable and DropSlot, adds souls, then picks the next target and clears the
 * block when no monster is left. A door monster's kill only sets _bKillMonsterDoor;
 * OnLeaveFighting reads it with _bFightUpgradeLevel to choose at most one notice or guide, then
 * resets both. The overrides call their base first and add sound, texts or stage effects to its
 * result.
 */
using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>The hero's fights on the map: targets, what a kill pays, drop tables, damage taken and shown, the fight's end.</summary>
public partial class Player
{
    /// <summary>
    /// Text ids of the gains. Each goes to GameText with a built-in wording such as "金币+", and the
    /// amount is appended to whichever text comes back.
    /// </summary>
    public const uint TextMoneyGain = 1075;
    public const uint TextPetFoodGain = 1162;
    public const uint TextPetBallGain = 1163;
    public const uint TextHpGain = 1122;
    public const uint TextMpGain = 1123;

    /// <summary>Below this share of hit points the warning sound plays.</summary>
    public const float LowHpShare = 0.1f;

    /// <summary>At most this share of hit points after a fight suggests returning to town.</summary>
    public const float ReturnCityHpShare = 0.2f;

    public const uint DropRandomAttrIdx = 6;
    public const string SoulFx = "prefabs/fx/soul";
    public const float SoulFlightSeconds = 1f;

    /// <summary>Each further soul shows this much later than the one before.</summary>
    public const float SoulStagger = 0.05f;

    /// <summary>Souls fly between points this far above the monster and the hero.</summary>
    public static readonly Vector3 SoulLift = new(0f, 2f, 0f);

    private static readonly Vector4 Gold = new(1f, 0.7294118f, 0f, 1f);

    /// <summary>True while the hero has a target or a map fight is on.</summary>
    public bool IsFightStatus() => GetAttackTarget() != null || GameApplication.Instance?.IsFightStatus() == true;

    public bool HasLockDoorKey() => _uLockDoorKey != 0;

    /// <summary>
    /// Sets the field to 1 instead of counting up, so killing two key monsters still leaves the
    /// hero with one key, and a single ClearLockDoorKey takes it away.
    /// </summary>
    public void OnGetLockDoorKey() => _uLockDoorKey = 1;

    public void ClearLockDoorKey() => _uLockDoorKey = 0;

    public override void SetAttackTarget(IRole? target)
    {
        base.SetAttackTarget(target);
        if (target != null)
        {
            // Update does not call UpdateMove while a target is set, so a run begun by the walk is
            // ended here: the hero turns to the target and stands idle. A null target leaves
            // facing and animation as they are.
            FaceLevel(target.GetPosition());
            PlayAnim("IDLE");
        }
    }

    public override void OnEnterFighting()
    {
        base.OnEnterFighting();
        _currentFollowPet?.OnEnterFighting();
    }

    /// <summary>A kill: the run summary, achievements, key and door, kill time, task, experience, drops, souls, the next target. A practice duel's kill pays nothing.</summary>
    public override void OnKillTarget(IRole target)
    {
        base.OnKillTarget(target);
        // Both cases clear the target before returning, so the hero does not go on aiming at a
        // role that is already dead.
        if (target is not Monster monster || GameApplication.Instance?.GetGamePvp()?.IsPracticeDuel() == true)
        {
            SetAttackTarget(null);
            return;
        }

        var app = GameApplication.Instance;
        // Cancels the attack sound call still pending on the application by its method name, so it
        // does not sound after the kill.
        app?.CancelInvoke(nameof(GameApplication.PlayMonsterAttackAudio));
        var data = monster.GetMonsterData();
        var block = monster._gmblock;
        var info = block?.GetMapBlockInfo();
        // The run summary, kill achievements, key, door and kill time need the monster's block
        // info. A monster without a block skips them but still pays task progress, experience,
        // drops and souls below.
        if (info != null)
        {
            _currentGameResult.OnKill((int)info._funcType);
            switch (info._funcType)
            {
                case eBlockFuncType.eBFTypeMonsterNormal:
                    _archievement.OnValAdd(eAchievementType.eATKillNormalMonsterAmount, 1);
                    break;
                case eBlockFuncType.eBFTypeMonsterElite:
                    _archievement.OnValAdd(eAchievementType.eATKillEliteMonsterAmount, 1);
                    break;
                case eBlockFuncType.eBFTypeMonsterRare:
                    _archievement.OnValAdd(eAchievementType.eATKillRareMonsterAmount, 1);
                    break;
                case eBlockFuncType.eBFTypeMonsterBoss:
                    _archievement.OnValAdd(eAchievementType.eATKillBossMonsterAmount, 1);
                    break;
                case eBlockFuncType.eBFTypeMonsterKey:
                    OnGetLockDoorKey();
                    break;
                case eBlockFuncType.eBFTypeMonsterDoor:
                    // Only remembered here; the next map level is opened in OnLeaveFighting, once
                    // the whole fight is over.
                    _bKillMonsterDoor = true;
                    break;
            }

            // A spawn loop time of 0 means no kill time is kept, which saves the limited pairs in
            // RecordLastKillTime for monsters that have one.
            if (data._uSpawnLoopTime != 0)
            {
                RecordLastKillTime(data._id);
            }
        }

        if (data._idView != 0)
        {
            _task.OnValAdd(eTaskType.eTTKillFixMonster, (int)data._idView);
        }

        // The roll happens here, before the drops, but AddExp is called as the last step, after
        // the next target is set and the block cleared. GetValExt works on the rolled amount, and
        // the fraction of its result is cut off: 12.7 pays 12.
        uint rolled = (uint)Next((int)data._uKillExpMin, (int)data._uKillExpMax);
        float exp = _roleAttr.GetValExt(eRoleAttr.eRAExtExp, rolled);
        OnDropTable(data._idDropTable, monster.GetTransform(), false);
        if (data._uSoulMax != 0)
        {
            int souls = Next((int)data._uSoulMin, (int)data._uSoulMax);
            // The souls are credited at once; FlySouls only draws them, so a missing effect
            // template costs the hero nothing.
            AddSoul(souls);
            FlySouls(monster, souls);
        }

        var fightBlock = app?.GetCurrentFightingBlock();
        // The next target comes from the block being fought now. With no such block, or none of
        // its monsters left, this passes null and the hero is without a target.
        SetAttackTarget(fightBlock?.GetNextMonsterTarget());

        // The block counts as cleared once none of its monsters lives, so a lost fight leaves it to be fought again.
        if (info != null && block!.GetNextMonsterTarget() == null)
        {
            info.Clear(false);
        }

        AddExp((int)exp);
    }

    /// <summary>A soul effect per soul, flying from above the killed monster to above the hero, each shown a little later.</summary>
    private void FlySouls(Monster monster, int souls)
    {
        var runtime = GameApplication.Instance?.Runtime;
        var template = GameApplication.Load<NodeTemplate>(SoulFx);
        var start = monster.GetPosition() + SoulLift;
        var end = GetPosition() + SoulLift;
        for (int i = 0; i < souls; i++)
        {
            // The control point bends the path: 5 units above the start, halfway in Z, and shifted
            // sideways by the draw. With start.X = 2, a draw of 3 gives X = 4. The draw comes
            // before the check below, so the same number of random values is used whether or not
            // the effect can be shown.
            var control = new Vector3(start.X + 5f - Next(0, 10), start.Y + 5f, (start.Z + end.Z) / 2f);
            if (runtime == null || template == null || GetTransform() is not { } root)
            {
                continue;
            }

            var soul = runtime.Instantiate(template, start, Quaternion.Identity, root);
            soul.Name = "soul";
            var flight = soul.GetComponent<Bezier>() ?? soul.AddComponent<Bezier>();
            // The delay grows with the index: soul 0 starts at once, soul 3 after 0.15 seconds.
            flight.Play(start, control, end, SoulFlightSeconds, true, SoulStagger * i, false);
        }
    }

    /// <summary>Keeps the kill time of a monster that comes back: its own pair, else the first free one; none beyond 50 kinds.</summary>
    public void RecordLastKillTime(uint idMonster)
    {
        for (int i = 0; i < _arrKillMonsterIDS.Length; i++)
        {
            // Pairs are filled from the front and this loop never empties one, so a kind's own
            // pair comes before the first free one and no kind is stored twice. An id of 0 marks a
            // free pair.
            if (_arrKillMonsterIDS[i] == idMonster || _arrKillMonsterIDS[i] == 0)
            {
                _arrKillMonsterIDS[i] = idMonster;
                _arrKillMonsterLastTime[i] = GameApplication.Instance?.GetServerTime() ?? 0;
                return;
            }
        }
    }

    /// <summary>The server time of the last kill of a monster kind; 0 when never recorded.</summary>
    public uint GetLastKillMonsterTime(uint idMonster)
    {
        int at = Array.IndexOf(_arrKillMonsterIDS, idMonster);
        // Id 0 has to be refused by itself, because the search would find a free pair, whose id is
        // also 0. Both arrays share one index.
        return idMonster != 0 && at >= 0 ? _arrKillMonsterLastTime[at] : 0u;
    }

    /// <summary>Rolls a drop table for the hero at obj (an interface object when b2D): money, pet food, pet balls, then each slot's items.</summary>
    public virtual void OnDropTable(uint idDropTable, SceneNode? obj, bool b2D)
    {
        var table = DataManager.Instance?.GetDropTableData(idDropTable);
        if (table == null)
        {
            return;
        }

        var wnd = GameWnd();
        // A hidden game window only suppresses the money texts, the coin effect and the window's
        // item list; the gains themselves are still booked.
        bool shown = wnd?.IsShow == true;
        // A maximum of 0 switches this kind of gain off without a roll; pet food and pet balls
        // follow the same rule.
        if (table._moneyMax != 0)
        {
            int m = Next((int)table._moneyMin, (int)table._moneyMax);
            if (m != 0)
            {
                // The hero's money bonus is applied to the roll, and the popup shows this raised
                // amount, the same one that is added.
                int amount = (int)_roleAttr.GetValExt(eRoleAttr.eRAExtMoney, (uint)m);
                AddMoney(amount);
                if (shown)
                {
                    GainPop("icons/money", TextMoneyGain, "金币+", amount);
                    var from = obj?.Position ?? Vector3.Zero;
                    // The coin effect wants a screen point. An interface object's position is
                    // passed on as it is, while a world position is raised by one unit and
                    // projected. Without an object the origin is used.
                    wnd!.PlayCollectCoinEffect(b2D ? from : uiGame.WorldToScreen(from + Vector3.UnitY));
                }
            }
        }

        if (table._uPetFoodsMax != 0)
        {
            int f = Next((int)table._uPetFoodsMin, (int)table._uPetFoodsMax);
            if (f > 0)
            {
                AddPetFood(f);
                GainPop("icons/petfood", TextPetFoodGain, "口粮+", f);
            }
        }

        if (table._uPetBallsMax != 0)
        {
            int b = Next((int)table._uPetBallsMin, (int)table._uPetBallsMax);
            if (b > 0)
            {
                AddPetBall(b);
                GainPop("icons/petball", TextPetBallGain, "灵珠+", b);
            }
        }

        for (int k = 0; k < CommonDefine._dropTableMaxItem; k++)
        {
            // A slot is rolled only when it names an item or group and its condition type is 0,
            // the type for which DropSlot reads the condition data as a percentage.
            if (table._arrDropMixID[k] != 0 && table._arrDropConType[k] == 0)
            {
                DropSlot(table, k, shown ? wnd : null);
            }
        }

        if (GameApplication.Instance?.IsInGame() == true && wnd != null)
        {
            // A full backpack shows the clearing help until its learn flag is set. After that the
            // same full backpack falls through to the second test, since 0 free slots is below 3,
            // and gets the extension tip while _uPackageCnt is at most 29.
            if (_itemPackage.GetEmptySlotIdx() < 0 && DataManager.Instance?.HasLearnFlag(eLearnFlagType.eLearnKnowClearBackpackage) == false)
            {
                wnd.ShowLearnHelpAboutClearBackpackage();
            }
            else if (_itemPackage.GetEmptySlotAmount() < 3 && _uPackageCnt <= 29)
            {
                wnd.TipExtendPackage();
            }
        }
    }

    private void DropSlot(DropTableData table, int k, uiGame? wnd)
    {
        // The slot drops when the roll is below its value: with 30, a roll of 29 drops and a roll
        // of 30 does not. One roll decides for the whole slot, not for each piece.
        if (Next(0, 100) >= table._arrDropConData[k])
        {
            return;
        }

        uint mix = table._arrDropMixID[k];
        uint count = table._arrDropCnt[k];
        var ids = new List<uint>();
        if (DropTableData.IsDropGroupId(mix))
        {
            var group = DataManager.Instance?.GetDropTableGroupData(mix);
            if (group == null)
            {
                Log("Not DropTableGroupData " + mix.ToString(CultureInfo.InvariantCulture));
                return;
            }

            // Zero entries are unused places in the group. They are removed first so that a draw
            // cannot land on one and each real entry has the same chance.
            var candidates = group._arrItemID.Where(id => id != 0).ToArray();
            if (candidates.Length == 0)
            {
                Log("DropTableGroupData " + mix.ToString(CultureInfo.InvariantCulture) + " has no item");
                return;
            }

            for (uint n = 0; n < count; n++)
            {
                // Each piece is drawn separately, so a count of 3 may give three different items
                // or the same one repeatedly.
                ids.Add(candidates[Next(0, candidates.Length)]);
            }
        }
        else
        {
            for (uint n = 0; n < count; n++)
            {
                ids.Add(mix);
            }
        }

        // Sorting puts equal ids next to each other, so items are created and announced grouped by
        // id.
        ids.Sort();
        var announced = new HashSet<uint>();
        foreach (uint id in ids)
        {
            if (DataManager.Instance?.GetItemData(id) == null)
            {
                Log("Drop table " + table._id.ToString(CultureInfo.InvariantCulture) + " names item " + id.ToString(CultureInfo.InvariantCulture) + ", which is not in the item table; it is skipped.");
                continue;
            }

            // Creation comes before the announcement test, so every copy is put in the package
            // even when only the first is announced. A null result means no room; the loop goes on
            // with the remaining ids.
            var item = _itemPackage.CreateNewItem(id, -1);
            if (item == null)
            {
                Log("package full!");
                continue;
            }

            var record = item.GetItemData();
            if (record?.isEquipment() == true)
            {
                item.GenerateRandomAttr(DropRandomAttrIdx);
                item._uGemSlotCnt = (uint)Next((int)record._uGemSlotCntMin, (int)record._uGemSlotCntMax);
            }

            bool stacks = record != null && record._uOverlayCnt > 1;
            // Stacking items are announced once with their total. For rolled ids 7, 3, 7 with 7
            // stacking, item 3 shows no suffix, the first 7 shows " +2" and the second 7 is
            // skipped here. Items that do not stack are announced one by one.
            if (stacks && !announced.Add(id))
            {
                continue;
            }

            int n = ids.Count(x => x == id);
            AnnounceItem(item, stacks && n >= 2 ? " +" + n.ToString(CultureInfo.InvariantCulture) : string.Empty, wnd);
        }

        uiManager.Instance?.GetNotify()?.ShowNewItemList(GetLevel() == 2 && _bFightUpgradeLevel);
    }

    private void AnnounceItem(Item item, string suffix, uiGame? wnd)
    {
        // The window and the notification list are given clones, while the run summary receives
        // the item itself. The window is null when hidden, and the other steps still run.
        wnd?.AddNewItem(item.Clone());
        var record = item.GetItemData();
        PopText(record?._icon ?? string.Empty, (record?.getName() ?? string.Empty) + suffix, Item.GetItemColorLevColor(item.GetItemColorLev()));
        uiManager.Instance?.GetNotify()?.AddNewItem(item.Clone());
        _currentGameResult.OnAddItem(item);
    }

    private static void GainPop(string picture, uint textId, string def, int amount)
    {
        PopText(picture, GameText(textId, def) + amount.ToString(CultureInfo.InvariantCulture), Gold);
    }

    /// <summary>A hit taken, flashed on the fight stage.</summary>
    public override int OnDamage(IRole from, ref bool bD, ref bool bM)
    {
        // The base call has to come first: it takes both flags by reference, and bD as it stands
        // afterwards decides the picture on the stage.
        int change = base.OnDamage(from, ref bD, ref bM);
        GameWnd()?.GetFightStage()?.ShowDamageImage(bD, GetAttackTarget()?.IsClaw() ?? false);
        return change;
    }

    /// <summary>A hit-point change; crossing a tenth of the maximum starts or stops the warning sound.</summary>
    public override int AddHp(int hp)
    {
        float max = GetMaxHp();
        // The share is measured before and after the base change to find a crossing. A maximum of
        // 0 counts as full health, so it causes no sound.
        float before = max > 0f ? GetHp() / max : 1f;
        int result = base.AddHp(hp);
        float after = max > 0f ? GetHp() / max : 1f;
        // With 200 maximum, going from 30 to 15 is 0.15 to 0.075 and starts the sound. Healing
        // from 15 to exactly 20 changes nothing, and the next point, 21, stops it.
        if (before >= LowHpShare && after < LowHpShare)
        {
            AudioManager.Instance.Play(_eAudioLayer.AudioLowHPWarning, "lowhpwarning");
        }
        else if (before <= LowHpShare && after > LowHpShare)
        {
            AudioManager.Instance.Stop(_eAudioLayer.AudioLowHPWarning);
        }

        return result;
    }

    public override void ShowDamageEffect(int val, uint flag, bool bDunt, bool bMiss)
    {
        if (HeroPopText.Of(val, flag, bDunt, bMiss) is not { } look)
        {
            return;
        }

        var node = AddHeadPopText(_objModel, look.Text, look.Color, look.Offset, look.Style, look.Icon);
        if (look.Drift is { } drift && node?.GetComponent<uiFightValueEffect>() is { } effect)
        {
            effect.SetMoveOffset(drift);
        }
    }

    /// <summary>The fight is over: recovery shown, cool-downs over, then the door notice or a guide.</summary>
    public override void OnLeaveFighting()
    {
        base.OnLeaveFighting();
        _currentFollowPet?.OnLeaveFighting();
        // A dead hero is not put into the idle pose, which would replace the death animation.
        if (GetHp() > 0)
        {
            PlayAnim("IDLE");
        }

        _playerSkill.ClearAllCoolTime();
        _animCallback?._damageFX?.SetActive(false);
        var data = DataManager.Instance;
        if (GetLastRecoveryHP() > 0)
        {
            AddHeadPopText(_objModel, GameText(TextHpGain, "HP+") + GetLastRecoveryHP().ToString(CultureInfo.InvariantCulture), new Vector4(0f, 1f, 0f, 1f), new Vector3(0f, 3f, 0f), 1, string.Empty);
        }

        if (GetLastRecoveryMP() > 0)
        {
            AddHeadPopText(_objModel, GameText(TextMpGain, "MP+") + GetLastRecoveryMP().ToString(CultureInfo.InvariantCulture), new Vector4(0f, 0.7058824f, 1f, 1f), new Vector3(0f, 3f, 0f), 1, string.Empty);
        }

        var wnd = GameWnd();
        // The door notice comes before all guides. Otherwise the monster guide must be learned
        // first, then a low-health hero is shown the way to town (40 of 200 is 0.2 and counts),
        // and only then comes the level-up guide.
        if (_bKillMonsterDoor)
        {
            SetMaxMapLev((GameApplication.Instance?.GetCurrentMapLevel() ?? 0) + 1);
            var ui = uiManager.Instance;
            ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
            ui?.GetTipWnd()?.ShowCommonTips(eCommonTipType.eCommonTipsNotifyKillBossDoor, 0, string.Empty);
        }
        else if (data?.HasLearnFlag(eLearnFlagType.eLearnAboutMonsterInfo) == true)
        {
            float max = GetMaxHp();
            if (!data.HasLearnFlag(eLearnFlagType.eLearnKnowReturnCity) && max > 0f && GetHp() / max <= ReturnCityHpShare)
            {
                wnd?.ShowLearnHelpAboutReturnCity();
            }
            else if (_bFightUpgradeLevel && !data.HasLearnFlag(eLearnFlagType.eLearnFirstLevelUpgrade))
            {
                wnd?.ShowLearnHelpAboutLevelUpgrade();
            }
        }
        else
        {
            wnd?.ShowLearnHelpAboutMonsterInfo();
        }

        // Both flags belong to one fight, so they are reset after the choice above has read them;
        // left set, they would repeat the notice after the next fight.
        _bKillMonsterDoor = false;
        _bFightUpgradeLevel = false;
    }


}
