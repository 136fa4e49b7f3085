/*
 * Walks the manager's record arrays in five passes and collects a line for every rule a row
 * breaks. The passes put their rules through Expect, directly or by way of the helpers Item and
 * Text, and Expect adds to one shared list without stopping, so a single run shows all the
 * problems. The manager is only read, and its tables must be loaded beforehand: an empty table has
 * no rows to examine, but rows that point into it are reported. Lines follow the order of passes,
 * rows and statements, and a test compares that order exactly.
 */
namespace Delve.Game.Tests;

/// <summary>
/// Cross-checks loaded record tables: every id a row names must be found by its lookup, and every
/// text id a row uses must have a text. Returns one line per problem.
/// </summary>
internal sealed class RecordTableChecker
{
    private readonly DataManager _mgr;
    /// <summary>
    /// Check returns this very list and does not clear it first, so a second call on the same
    /// checker would add its lines after the earlier ones. Use a new checker for each run.
    /// </summary>
    private readonly List<string> _problems = new();

    public RecordTableChecker(DataManager mgr)
    {
        _mgr = mgr;
    }

    public List<string> Check()
    {
        CheckItems();
        CheckDrops();
        CheckActors();
        CheckWorkshop();
        CheckSystems();
        return _problems;
    }

    private void CheckItems()
    {
        foreach (var d in _mgr._arrItemData)
        {
            string where = "item " + d._id;
            Text(where, d._idNameTxt, d._idDescTxt, d._idTypeTxt);
            // These rules are limited to equipment because other types use the same columns
            // differently; a gem, for one, keeps an item id in _uRandomAttrLevMin.
            if (d.isEquipment())
            {
                Expect(d._subType <= 9, where + " wears in slot " + d._subType);
                // Both ends are included: a range of 3 to 5 looks up levels 3, 4 and 5. If the
                // minimum is above the maximum the loop makes no turn and reports nothing.
                for (uint lev = d._uRandomAttrLevMin; lev <= d._uRandomAttrLevMax; lev++)
                {
                    Expect(_mgr.GetRandomAttrData(lev) != null, where + " rolls at missing random attribute level " + lev);
                }

                // Level 1 stands for the whole group; gaps at higher levels are not noticed here.
                Expect(_mgr.GetStrengthenData(d._uStrengthGroupID, 1) != null, where + " has no strengthen group " + d._uStrengthGroupID);
                Expect(d._uRandomAttrCntMin <= d._uRandomAttrCntMax && d._uRandomAttrCntMax <= CommonDefine._itemRandomPropertyAmount, where + " random count range");
                // The maximum may be one above the number of sockets, unlike the random attribute
                // count, which may only equal its limit.
                Expect(d._uGemSlotCntMin <= d._uGemSlotCntMax && d._uGemSlotCntMax <= CommonDefine._itemGemSlotAmount + 1, where + " gem socket range");
            }

            FractionsInTheValueColumn(where, d._attrBase);

            // For a gem this column is the id of the item it compounds into, and 0 means that it
            // does not compound.
            if (d._type == (uint)eItemType.eItemTypeGem && d._uRandomAttrLevMin != 0)
            {
                Item(where + " compounds into", d._uRandomAttrLevMin);
            }

            // Only these two effects carry an id that can be looked up in another table. Other
            // effect types pass without a check of their data.
            switch ((eItemEffectType)d._effectType)
            {
                case eItemEffectType.eItemEffectTypeAddStatus:
                    Expect(_mgr.GetStatusData(d._effectData0) != null, where + " adds missing status " + d._effectData0);
                    break;
                case eItemEffectType.eItemEffectPetItem:
                    Expect(_mgr.GetPetData(d._effectData0) != null, where + " grants missing pet " + d._effectData0);
                    break;
            }
        }
    }

    private void CheckDrops()
    {
        foreach (var d in _mgr._arrDropTableData)
        {
            for (int k = 0; k < CommonDefine._dropTableMaxItem; k++)
            {
                uint mix = d._arrDropMixID[k];
                // A zero id marks an empty slot, so its chance and count are not examined either.
                if (mix == 0)
                {
                    continue;
                }

                string where = "drop table " + d._id + " slot " + k;
                // One column holds two kinds of id. A value from 1000 to 9999, such as 1500, names
                // a drop group; any other, such as 401001, names an item.
                if (DropTableData.IsDropGroupId(mix))
                {
                    Expect(_mgr.GetDropTableGroupData(mix) != null, where + " names missing drop group " + mix);
                }
                else
                {
                    // drops are created as items, so currency ids would land in the bag as items
                    Expect(mix > GiftBoxData.CurrencyRewardIdMax, where + " drops currency id " + mix + " as an item");
                    Item(where, mix);
                }

                // Applies to groups and single items alike. A chance of 0 passes, but a filled
                // slot must drop at least one.
                Expect(d._arrDropConData[k] <= 100 && d._arrDropCnt[k] > 0, where + " chance or count");
            }
        }

        foreach (var g in _mgr._arrDropTableGroupData)
        {
            // A group with an id outside the range could not be reached, since a drop slot holding
            // that id would be read as naming an item.
            Expect(DropTableData.IsDropGroupId(g._idGroup), "drop group id " + g._idGroup + " outside 1000 to 9999");
            Expect(g._arrItemID.Any(id => id != 0), "drop group " + g._idGroup + " is empty");
            foreach (var id in g._arrItemID.Where(id => id != 0))
            {
                Item("drop group " + g._idGroup, id);
            }
        }
    }

    private void CheckActors()
    {
        foreach (var m in _mgr._arrMonsterData)
        {
            string where = "monster " + m._id;
            Text(where, m._idNameTxt);
            // Zero gets no exemption here, unlike the skill and team lists below: a monster whose
            // drop table id finds no row is reported whatever the id.
            Expect(_mgr.GetDropTableData(m._idDropTable) != null, where + " drops missing table " + m._idDropTable);
            foreach (var id in m._arrSkillID.Where(id => id != 0))
            {
                Expect(_mgr.GetSkillData(id) != null, where + " casts missing skill " + id);
            }

            foreach (var id in m._arrTeamMemberMonsterID.Where(id => id != 0))
            {
                Expect(_mgr.GetMonsterData(id) != null, where + " brings missing monster " + id);
            }
        }

        foreach (var s in _mgr._arrSkillData)
        {
            string where = "skill " + s._id;
            Text(where, s._idNameTxt, s._idDescTxt);
            Expect(s.GetSkillLevel() >= 1, where + " has level 0");
            // Both statuses are optional, with 0 for none.
            foreach (var id in new[] { s._idSelfStatus, s._idTargetStatus }.Where(id => id != 0))
            {
                Expect(_mgr.GetStatusData(id) != null, where + " gives missing status " + id);
            }

            if (s._idLearnNoSkill != 0)
            {
                Expect(_mgr.GetSkillData(s._idLearnNoSkill) != null, where + " excludes missing skill " + s._idLearnNoSkill);
            }

            // Levels of a skill have consecutive ids, so a skill above level 1 needs a row at the
            // id just below. Only the presence of that row is checked, not its level.
            if (s.GetSkillLevel() > 1)
            {
                Expect(_mgr.GetSkillData(s._id - 1) != null, where + " has no level below it");
            }
        }

        foreach (var s in _mgr._arrStatusData)
        {
            Text("status " + s._id, s._idNameTxt, s._idDescTxt);
            Expect(s._uType <= (uint)eStatusType.eStatusTypeContinueDecHpByToxic, "status " + s._id + " type " + s._uType);
        }
    }

    private void CheckWorkshop()
    {
        foreach (var r in _mgr._arrRecipeData)
        {
            string where = "recipe " + r._idRecipe + " level " + r._uLevel;
            Text(where, r._idNameTxt, r._idDescTxt);
            Item(where + " makes", r._idProductItem);
            // Iron block recipes are excused from naming a base item and a material. Every other
            // type must name both, and a 0 there is looked up like any id.
            if (r._uType != (uint)eRecipeType.eRecipeIronBlockType)
            {
                Item(where + " takes", r._idBaseItem);
                Item(where + " takes", r._idMaterial);
            }

            // Index 0 is the first row loaded for this recipe id, so the order in the table
            // matters. If no row is found the comparison with null is false and is reported too.
            // The check runs per row, so a recipe with two rows in the wrong order gives two
            // lines.
            Expect(_mgr.GetRecipeDataByIdx(r._idRecipe, 0)?._uLevel == 1, where + " has no level-1 row first");
        }

        foreach (var s in _mgr._arrStrengthenData)
        {
            // Materials matter only where there is a next level to reach. The last level of a
            // group is skipped and may leave them empty.
            if (_mgr.GetStrengthenData(s._idGroup, s._uLev + 1) != null)
            {
                Item("strengthen " + s._idGroup + "/" + s._uLev, s._ConsumeItemId1);
                Item("strengthen " + s._idGroup + "/" + s._uLev, s._ConsumeItemId2);
            }
        }

        foreach (var a in _mgr._arrRandomAttrData)
        {
            Item("random attribute level " + a._uLev, a._uConsumeItemID);
            // A single attribute with a non-zero minimum, as a value or as a percentage, is enough
            // to make the level usable.
            Expect(Enumerable.Range(0, RoleAttr.Count).Any(i => a._attrMin._arrAttrVal[i] != 0 || a._attrMin._arrAttrPercent[i] != 0), "random attribute level " + a._uLev + " has no candidate");
        }

        foreach (var w in _mgr._arrWingData)
        {
            Text("wing " + w._idLevel, w._idNameTxt, w._idDescTxt);
            Item("wing " + w._idLevel, w._idComposeItem);
            Item("wing " + w._idLevel, w._idUpgradeStarItem);
        }

        foreach (var g in _mgr._arrGiftBoxData)
        {
            Text("gift box " + g._id, g._idTitleTxt, g._idDescTxt);
            for (int k = 0; k < GiftBoxData.GIFTBOXITEM_MAX; k++)
            {
                // Ids up to CurrencyRewardIdMax stand for currencies and 0 for an empty entry.
                // Neither has a row in the item table, so only larger ids are looked up.
                if (g._arrItemID[k] > GiftBoxData.CurrencyRewardIdMax)
                {
                    Item("gift box " + g._id, g._arrItemID[k]);
                }
            }
        }

        foreach (var s in _mgr._arrSlotData)
        {
            foreach (var id in s._arrItemID.Where(id => id != 0))
            {
                Item("lucky wheel " + s._uLevLimitLow, id);
            }

            // Added up as long so that large rates cannot overflow the sum. Rates of 50, 30 and 20
            // pass; 50 and 30 alone do not.
            Expect(s._arrRate.Sum(r => (long)r) == 100, "lucky wheel " + s._uLevLimitLow + " rates do not sum to 100");
        }
    }

    private void CheckSystems()
    {
        foreach (var p in _mgr._arrPetData)
        {
            string where = "pet " + p._id;
            Text(where, p._idNameTxt, p._idDescTxt);
            var skill = _mgr.GetSkillData(p._idSkill);
            // The null test must come first, because IsPetSkill is called on the row that was
            // found.
            Expect(skill != null && skill.IsPetSkill(), where + " teaches missing or non-pet skill " + p._idSkill);
            // A power of 0 marks the final stage. Any other stage must be followed by a row with
            // the next id.
            if (p._uStarLevUpgradeNeedPower != 0)
            {
                Expect(_mgr.GetPetData(p._id + 1) != null, where + " has no next stage");
            }

            // The first stage has the id rounded down to a multiple of 100: for 1000203 that is
            // 1000200. A first stage finds itself.
            Expect(_mgr.GetPetData(p._id - (p._id % 100)) != null, where + " has no first stage");
        }

        foreach (var m in _mgr._arrMineData)
        {
            Text("mine " + m._id, m._idNameTxt, m._idDescTxt);
        }

        foreach (var t in _mgr._arrTaskData)
        {
            string where = "task " + t._id;
            Text(where, t._idNameTxt, t._idDescTxt, t._idShortDescTxt);
            Expect(t._id < CommonDefine._maxTaskAmount && t._line >= 1 && t._line <= 3, where + " id or line");
            foreach (var id in t._arrItemID.Where(id => id != 0))
            {
                Item(where + " rewards", id);
            }

            // The meaning of _data1 depends on the task type. For type 1 it is compared with the
            // monster's _idView and not its _id, so GetMonsterData cannot be used and the array is
            // searched. For type 30 it is an item id. Other types are not checked.
            if (t._type == 1)
            {
                Expect(_mgr._arrMonsterData.Any(m => m._idView == t._data1), where + " counts missing monster kind " + t._data1);
            }
            else if (t._type == 30)
            {
                Item(where + " collects", t._data1);
            }
        }

        foreach (var a in _mgr._arrAchievementData)
        {
            Text("achievement " + a._id, a._idNameTxt, a._idDescTxt);
        }

        foreach (var s in _mgr._arrShopData)
        {
            Item("shop row " + s.idShop, s.idItem);
        }

        foreach (var p in _mgr._arrPVPReward)
        {
            foreach (var id in p._arrItem.Where(id => id != 0))
            {
                Item("arena reward " + p._uRankBegin, id);
            }

            // Both texts are required because GetDesc shows one or the other, depending on the
            // language.
            Expect(p._desc.Length > 0 && p._descCN.Length > 0, "arena reward " + p._uRankBegin + " has no description");
        }

        foreach (var t in _mgr._arrTowerPveData)
        {
            for (int f = 0; f < TowerPveData.TOWERPVE_MAX; f++)
            {
                // Every floor needs a monster, so 0 is not skipped here, while an unused reward
                // place below may stay 0.
                Expect(_mgr.GetMonsterData(t._arrMonsterID[f]) != null, "tower " + t._id + " floor " + f + " has missing monster " + t._arrMonsterID[f]);
                for (int k = 0; k < TowerPveData.TOWERPVE_REWARD_MAX; k++)
                {
                    if (t._arrRewardItemID[f, k] != 0)
                    {
                        Item("tower " + t._id + " floor " + f, t._arrRewardItemID[f, k]);
                    }
                }
            }
        }

        foreach (var r in _mgr._arrRuledData)
        {
            // Both limits are exclusive: the constellation maximum and the attribute count are
            // themselves out of range.
            Expect(r._eConstellationType < (uint)eRuledType.eRTConstellationTypeMax && r._eAttrType < RoleAttr.Count, "constellation row " + r._eConstellationType + "/" + r._uLevel);
        }
    }

    /// <summary>
    /// The chances shown in percent are fractions in the value column; a hero has no base value of
    /// them, so a percentage alone on an item multiplies nothing.
    /// </summary>
    private void FractionsInTheValueColumn(string where, RoleAttr attr)
    {
        foreach (var a in new[] { eRoleAttr.eRADuntRate, eRoleAttr.eRAHuntAddonPercent, eRoleAttr.eRADodgeRating, eRoleAttr.eRAHitRatePercent })
        {
            // A value of 0 with a percentage of 2 is reported. A value of 0.01 with the same
            // percentage passes, and so does an attribute with both at 0.
            Expect(attr._arrAttrVal[(int)a] != 0 || attr._arrAttrPercent[(int)a] == 0, where + " has " + a + " as a percentage only");
        }
    }

    /// <summary>
    /// Id 0 is looked up like any other, so callers with optional ids must filter out zeros first.
    /// </summary>
    private void Item(string where, uint id) =>
        Expect(_mgr.GetItemData(id) != null, where + " names missing item " + id);

    private void Text(string where, params uint[] ids)
    {
        foreach (var id in ids)
        {
            // Asks with an empty string as the last argument and judges by length, so a text that
            // is absent and one that is present but empty are reported alike.
            Expect(_mgr.GetGameText(id, 0, string.Empty).Length > 0, where + " uses text " + id + " that has no text");
        }
    }

    /// <summary>
    /// The message is put together before the call even when the rule holds, so callers may only
    /// use values in it that can be read in either case.
    /// </summary>
    private void Expect(bool ok, string problem)
    {
        if (!ok)
        {
            _problems.Add(problem);
        }
    }
}
