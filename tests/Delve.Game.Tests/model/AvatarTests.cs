/*
 * Checks that a Player's model and animations follow its equipment and fight state, using the
 * shipped item tables and models. Items go into the equipment package first, then CreateModel
 * builds the nodes, and the tests look up named nodes to read their active flags, materials and
 * positions. The animation tests send names to PlayAnim and read back the one that was really
 * chosen, which can differ from the request or stay unchanged when the request is refused.
 */
using System.Numerics;

namespace Delve.Game.Tests;

public class AvatarTests
{
    /// <summary>
    /// Items are added before CreateModel, so the new model already shows them. The weapon level
    /// has no effect when no weapon is among the items.
    /// </summary>
    private static Player Dressed(CombatScope scope, uint weaponLevel, params uint[] items)
    {
        var hero = new Player();
        foreach (uint id in items)
        {
            // The id must be in the item table. The row's _subType also serves as the index of the
            // equipment slot.
            var row = scope.Data.GetItemData(id)!;
            var item = hero.GetEquipPackage().CreateNewItem(id, (int)row._subType)!;
            if (row._subType == IPlayer.WeaponSlot)
            {
                item.SetStrengthenLevel(weaponLevel);
            }
        }

        hero.CalaculatePlayerAttr();
        hero.CreateModel(scope.Runtime.Scene.CreateNode("stage"));
        return hero;
    }

    /// <summary>
    /// Of the four effect nodes at most one is lit. Level 4 lights none, 5 lights the first, 12 the
    /// second and 30 the last.
    /// </summary>
    [Theory]
    [InlineData(12u, "weaponfx (1)")]
    [InlineData(5u, "weaponfx (0)")]
    [InlineData(30u, "weaponfx (3)")]
    [InlineData(4u, null)]
    public void ANewWeaponStartsOnTheBackWithTheEffectOfItsLevel(uint level, string? lit)
    {
        using var scope = new CombatScope();
        var hero = Dressed(scope, level, 111001);
        var skeleton = hero.GetModel()!.FindChild("Skeleton")!;
        // The weapon exists twice, in the hand and on the back, and ShowWeaponBack only switches
        // which of the two is active.
        var hand = skeleton.FindChild("WEAPON_INST")!;
        var back = skeleton.FindChild("BACKWEAPON_INST")!;

        Assert.False(hand.ActiveSelf);
        Assert.True(back.ActiveSelf);
        Assert.Equal(skeleton.FindChild("BACKWEAPON")!.LocalPosition, back.LocalPosition);
        foreach (var weapon in new[] { hand, back })
        {
            // ActiveSelf is the node's own flag, so the effect can be checked on the copy in the
            // hand although that copy is hidden.
            var shown = Enumerable.Range(0, 4).Where(k => weapon.FindChild($"weaponfx ({k})")!.ActiveSelf).Select(k => $"weaponfx ({k})");
            Assert.Equal(lit == null ? Array.Empty<string>() : new[] { lit }, shown);
        }

        hero.ShowWeaponBack(false);
        Assert.True(hand.ActiveSelf);
        Assert.False(back.ActiveSelf);
        Assert.False(skeleton.FindChild("TORCH")!.ActiveSelf);
        Assert.Empty(scope.Game.Errors);
    }

    [Fact]
    public void ArmourShowsWithItsMaterialAndTheBodyGetsItsBareMaterialBack()
    {
        using var scope = new CombatScope();
        // A hero without items gives the baseline: the body is visible, the armour and head nodes
        // are hidden.
        var bare = Dressed(scope, 0);
        Assert.False(bare.GetModel()!.FindChild("ARMOR")!.ActiveSelf);
        Assert.True(bare.GetModel()!.FindChild("BODY")!.ActiveSelf);
        Assert.False(bare.GetModel()!.FindDeep("HEAD")!.ActiveSelf);

        var hero = Dressed(scope, 0, 101001, 102001, 103001, 104001);
        var model = hero.GetModel()!;
        Assert.True(model.FindChild("ARMOR")!.ActiveSelf);
        Assert.Equal("armor01", model.FindChild("ARMOR")!.GetComponent<Platform.MeshRenderer>()!.Material!.Name);
        Assert.Equal("body01", model.FindChild("BODY")!.GetComponent<Platform.MeshRenderer>()!.Material!.Name);
        Assert.NotNull(model.FindChild("Skeleton")!.FindChild("HEAD_INST"));
        Assert.Equal("shoulder_r01", model.FindChild("Skeleton")!.FindChild("RSHOULDER_INST")!.GetComponent<Platform.MeshRenderer>()!.Material!.Name);

        // Taking the armour off changes the body's material from body01 back to the bare one,
        // body.
        hero.UnShowEquip(IPlayer.BodySlot);
        Assert.Equal("body", model.FindChild("BODY")!.GetComponent<Platform.MeshRenderer>()!.Material!.Name);
        // Slot 0 holds the head piece. Its node is removed from the skeleton and not merely
        // hidden, so the lookup gives null.
        hero.UnShowEquip(0);
        Assert.Null(model.FindChild("Skeleton")!.FindChild("HEAD_INST"));
    }

    [Fact]
    public void BodyColourTintsBodyAndPiecesButNotTheWings()
    {
        using var scope = new CombatScope();
        // The wings come from the view id alone and need no item, so the model has both a tinted
        // piece and an untinted one to compare.
        var hero = new Player { _idWingView = 3 };
        hero.GetEquipPackage().CreateNewItem(101001, 0);
        hero.CreateModel(scope.Runtime.Scene.CreateNode("stage"));
        var tint = new Vector4(0, 0, 1, 1);

        hero.SetBodyColor(tint);
        var skeleton = hero.GetModel()!.FindChild("Skeleton")!;
        Assert.Equal(tint, hero.GetModel()!.FindChild("BODY")!.GetComponent<Platform.MeshRenderer>()!.Material!.Color);
        Assert.Equal(tint, skeleton.FindChild("HEAD_INST")!.GetComponent<Platform.MeshRenderer>()!.Material!.Color);
        Assert.NotEqual(tint, skeleton.FindChild("WING_INST")!.GetComponent<Platform.MeshRenderer>()!.Material!.Color);
    }

    [Fact]
    public void HitReactionsFollowOnlyTheLandedHitOfASwing()
    {
        using var scope = new CombatScope();
        var hero = Dressed(scope, 0, 111001);
        hero.SetAttackTarget(new TestRole(1_000_000));
        hero.PlayAnim("RUN");
        // Refused because no swing has landed, so the run goes on.
        hero.PlayAnim("BEAT");
        Assert.Equal("RUN", hero.GetLastAnimName());

        hero.PlayAnim("ATTACK");
        // ATTACK is resolved to a fuller name, so only the start is compared.
        Assert.StartsWith("ATTACK", hero.GetLastAnimName());
        hero.PlayAnim("BEAT"); // the swing has not landed yet
        Assert.StartsWith("ATTACK", hero.GetLastAnimName());
        // Marks the swing as landed. The same BEAT request that was refused just before is now
        // accepted.
        hero.OnAttack();
        hero.PlayAnim("BEAT");
        Assert.Equal("BEAT", hero.GetLastAnimName());
    }
    [Fact]
    public void IdleIsTheFightIdleWhileAFightBlockIsCurrentEvenBeforeTheHeroEntersTheFight()
    {
        using var scope = new CombatScope();
        var hero = Dressed(scope, 0, 111001);
        hero.PlayAnim("IDLE");
        Assert.StartsWith("IDLEFIRE", hero.GetLastAnimName());

        // The field is private and found by its name, so renaming it makes GetField return null
        // and this test fail at SetValue.
        var current = typeof(GameApplication).GetField("_currentFightingBlock", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        current.SetValue(scope.App(), new GameMapBlock());
        // Playing RUN in between makes the second IDLE a real change of animation, resolved anew
        // with the block in place.
        hero.PlayAnim("RUN");
        hero.PlayAnim("IDLE");
        Assert.Equal("IDLEATTACK", hero.GetLastAnimName());
        // Taken out again before the scope is disposed, so the shutdown does not meet the bare
        // block.
        current.SetValue(scope.App(), null);
    }
}
