/*
 * Checks the list of timed statuses on a role: damage and healing ticks, stacking, replacement by
 * group, shields, tint, and saving. Tests register status rows in a CombatScope, add them to a
 * TestRole by id and advance time by calling Update with seconds. AddStatus may act on the role at
 * once, and Update does the later ticks and drops statuses that have ended. The second argument of
 * AddStatus is the base for statuses whose damage derives from an attacker, and is 0 elsewhere.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Delve.Game.Tests;

public class RoleStatusTests
{
    /// <summary>
    /// An amount of 0.1 is a share of maximum health: both ticks take 50 from a role of 500, where
    /// a share of current health would take 45 the second time.
    /// </summary>
    [Fact]
    public void DamageOverTimeActsAtOnceAndThenEveryPeriod()
    {
        using var scope = new CombatScope();
        scope.AddStatus(990010, eStatusType.eStatusTypeContinueDecHp, seconds: 10, period: 2, amount: 0.1f);
        var role = new TestRole(500);
        role.GetRoleStatus().AddStatus(990010, 0);
        Assert.Equal(450, role.GetHp());
        Assert.Equal((-50, 990010u, false, false), role.Shown.Single());

        // Small steps show that time adds up across calls; the tick is due at 2 s and must not
        // come at 1.9 s.
        for (int i = 0; i < 19; i++)
        {
            role.GetRoleStatus().Update(0.1f);
        }

        Assert.Equal(450, role.GetHp()); // 1.9 s
        role.GetRoleStatus().Update(0.1f);
        Assert.Equal(400, role.GetHp());
    }

    /// <summary>
    /// A period of 0 also suppresses the immediate first tick, so health stays at 500 right from
    /// adding.
    /// </summary>
    [Fact]
    public void AStatusWithoutDurationOrPeriodStaysAndNeverTicks()
    {
        using var scope = new CombatScope();
        scope.AddStatus(990011, eStatusType.eStatusTypeContinueDecHp, amount: 10);
        var role = new TestRole(500);
        role.GetRoleStatus().AddStatus(990011, 0);
        role.GetRoleStatus().Update(1000f);
        Assert.Equal(500, role.GetHp());
        Assert.True(role.GetRoleStatus().HasStatus(990011));
    }

    [Fact]
    public void OverlayStatusesStackWithOneEffectAndOthersReplaceTheirInstance()
    {
        using var scope = new CombatScope();
        scope.AddStatus(990012, eStatusType.eStatusTypeAttrAddon, overlay: true, fx: "prefabs/fx/hit01", remove: eStatusRemoveCondition.eSRCLeaveFight);
        scope.AddStatus(990013, eStatusType.eStatusTypeAttrAddon, seconds: 5, fx: "prefabs/fx/hit01");
        // The role needs a scene node, because the status effects are attached as its children and
        // are counted there.
        var role = new TestRole { Node = scope.Runtime.Scene.CreateNode("actor") };
        var list = role.GetRoleStatus();
        for (int i = 0; i < 3; i++)
        {
            list.AddStatus(990012, 0);
        }

        Assert.Equal(3u, list.GetStatusOverlayAmount(990012));
        // Three stacked instances share a single effect node, which has to last until the status
        // is removed.
        Assert.Single(role.Node.Children, c => c.Name == "pfx990012");

        list.AddStatus(990013, 0);
        list.Update(2f);
        list.AddStatus(990013, 0);
        Assert.Equal(1u, list.GetStatusOverlayAmount(990013));
        // The three stacked instances hold indexes 0 to 2, so the other status is at 3. After 2 s
        // it had 3 s left, and adding it again puts it back to 5.
        Assert.Equal(5f, list.GetStatusByIdx(3)!.GetLeaveTime()); // the duration restarts
        Assert.Single(role.Node.Children, c => c.Name == "fx990013");

        // One call removes all three stacked instances together with their shared effect.
        list.RemoveStatus(990012);
        Assert.Equal(0u, list.GetStatusOverlayAmount(990012));
        Assert.DoesNotContain(role.Node.Children, c => c.Name == "pfx990012");
    }

    /// <summary>
    /// The ids 990021 to 990023 are levels 1 to 3 of group 5. AddStatus returns null when a higher
    /// level is already held; otherwise the newcomer takes the place of the old one, so the group
    /// never holds more than one here.
    /// </summary>
    [Fact]
    public void ReplaceableGroupsRefuseALowerLevelAndReplaceAnEqualOrHigherOne()
    {
        using var scope = new CombatScope();
        for (uint level = 1; level <= 3; level++)
        {
            scope.AddStatus(990020 + level, eStatusType.eStatusTypeAttrAddon, replaceable: true, group: 5, level: level);
        }

        var list = new TestRole().GetRoleStatus();
        Assert.NotNull(list.AddStatus(990022, 0));
        Assert.Null(list.AddStatus(990021, 0));
        Assert.True(list.HasStatus(990022));

        Assert.NotNull(list.AddStatus(990023, 0));
        Assert.False(list.HasStatus(990022));
        Assert.Null(list.AddStatus(990022, 0));
        Assert.NotNull(list.AddStatus(990023, 0));
        Assert.Equal(1, list.GetStatusAmount());
    }

    [Fact]
    public void TheNewerShieldIsUsedFirstAndEveryShieldIsWalked()
    {
        using var scope = new CombatScope();
        scope.AddStatus(990030, eStatusType.eStatusTypeMagicProtected, overlay: true);
        var list = new TestRole().GetRoleStatus();
        list.AddStatus(990030, 0)!.SetMagicProtectedVal(40);
        list.AddStatus(990030, 0)!.SetMagicProtectedVal(30);

        // The newer shield of 30 is used up first and the remaining 20 come out of the older 40,
        // leaving 20. The result is the part that still reaches health, here 0.
        Assert.Equal(0, list.OnDecHp(-50));
        Assert.Equal(20u, list.GetStatusByIdx(0)!.GetMagicProtectedVal());
        // A spent shield is only marked at this point; it keeps its index until the next Update
        // removes it.
        Assert.True(list.GetStatusByIdx(1)!.IsDestory());

        list.Update(0.01f);
        Assert.Equal(1, list.GetStatusAmount());
        Assert.Equal(0, list.OnDecHp(15)); // a heal grows the shield
        Assert.Equal(35u, list.GetStatusByIdx(0)!.GetMagicProtectedVal());
    }

    /// <summary>
    /// Status 990040 is removed on death, which changes the list while Update is walking it. The
    /// walk therefore ends there, and the heal behind it waits: had it run in the same frame,
    /// health would be 5 and not 0.
    /// </summary>
    [Fact]
    public void ADeathInsideATickStopsTheWalkForThatFrame()
    {
        using var scope = new CombatScope();
        scope.AddStatus(990040, eStatusType.eStatusTypeContinueDecHp, period: 1, amount: 60, remove: eStatusRemoveCondition.eSRCDead);
        scope.AddStatus(990041, eStatusType.eStatusTypeContinueAddHp, period: 1, amount: 5);
        var role = new TestRole(100);
        var list = role.GetRoleStatus();
        list.AddStatus(990040, 0); // 40 left
        list.AddStatus(990041, 0); // full: gains nothing

        role.AddHp(-10);
        list.Update(1f); // the damage kills; its removal changes the list
        Assert.Equal(1, role.Deaths);
        Assert.Equal(0, role.GetHp());
        Assert.False(list.HasStatus(990040));

        list.Update(1f); // the heal ticks from the next frame and brings the actor back
        Assert.Equal(5, role.GetHp());
    }

    /// <summary>
    /// Red lasts 1 s and blue 3 s. After 1.5 s red has ended and blue takes over; after 3.5 s
    /// neither is left and the tint returns to plain white.
    /// </summary>
    [Fact]
    public void TheTintFollowsTheOldestTintedStatus()
    {
        using var scope = new CombatScope();
        scope.AddStatus(990050, eStatusType.eStatusTypeAttrAddon, seconds: 1, color: new[] { 1f, 0f, 0f, 1f });
        scope.AddStatus(990051, eStatusType.eStatusTypeAttrAddon, seconds: 3, color: new[] { 0f, 0f, 1f, 1f });
        var list = new TestRole().GetRoleStatus();
        list.AddStatus(990050, 0);
        list.AddStatus(990051, 0);
        Assert.Equal(new Vector4(1, 0, 0, 1), list.GetStatusBodyColor());

        list.Update(1.5f);
        Assert.Equal(new Vector4(0, 0, 1, 1), list.GetStatusBodyColor());
        list.Update(2f);
        Assert.Equal(Vector4.One, list.GetStatusBodyColor());
    }

    [Fact]
    public void SavedStatusesReadBackWithoutTicksAndALoadedAttackDamageStatusDealsNothing()
    {
        using var scope = new CombatScope();
        scope.AddStatus(990060, eStatusType.eStatusTypeContineDecHpByAttack, seconds: 9, period: 1, amount: 0.5f);
        scope.AddStatus(990061, eStatusType.eStatusTypeMagicProtected);
        var first = new TestRole(1000);
        first.GetRoleStatus().AddStatus(990060, 100); // 50 at once
        first.GetRoleStatus().AddStatus(990061, 0)!.SetMagicProtectedVal(70);
        Assert.Equal(950, first.GetHp());

        using var writer = new JsonRecordWriter();
        first.GetRoleStatus().PackJsonData(writer);
        var saved = JsonNode.Parse(writer.ToJsonText())!.AsObject();
        // Adds an entry whose id has no status row. The count is raised to 3 as well, or the
        // reader would stop before reaching it.
        saved["_status2"] = new JsonObject { ["_id"] = 424242, ["_fEffectLeaveTimeSec"] = 0, ["_fLeaveTimeSec"] = 0, ["_nMagicProtectedVal"] = 0 };
        saved["_statusamount"] = "3"; // counts read through their text form
        Assert.Equal(new[] { "_statusamount", "_status0", "_status1", "_status2" }, saved.Select(p => p.Key));

        var second = new TestRole(1000);
        using (var record = JsonRecord.Parse(saved.ToJsonString()))
        {
            second.GetRoleStatus().UnpackFromJsonData(record);
        }

        Assert.Equal(2, second.GetRoleStatus().GetStatusAmount()); // the unknown id is dropped
        Assert.Equal(70u, second.GetRoleStatus().GetStatusByIdx(1)!.GetMagicProtectedVal());
        // Loading must not repeat the immediate tick that AddStatus makes, so health is full and
        // no number was shown.
        Assert.Equal(1000, second.GetHp());
        Assert.Empty(second.Shown);

        // Twenty steps of 0.5 s make 10 s, which passes every 1 s tick and the 9 s duration. The
        // loaded status runs out without taking health, unlike the live one, which took half of
        // its base of 100.
        for (int i = 0; i < 20; i++)
        {
            second.GetRoleStatus().Update(0.5f);
        }

        Assert.Equal(1000, second.GetHp());
        Assert.False(second.GetRoleStatus().HasStatus(990060));
    }
}
