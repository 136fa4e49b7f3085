/*
 * Checks the row of status icons in the in-dungeon window by adding statuses to the hero and
 * reading back which slot nodes are active and which sprite they hold. No frame is run between a
 * change and its check, so the tests call UpdateUIInfo themselves to redraw the row. Both tests
 * build their own run and dispose it, so no status carries over.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class StatusPanelTests
{
    /// <summary>Six buffs of the shipped table (none permanent, none a rune), in the order they are added.</summary>
    private static readonly uint[] Buffs = { 10241, 10801, 30001, 30002, 30003, 30004 };

    private const uint Debuff = 40201;
    private const uint Rune = 20001;
    private const uint Permanent = 62011;

    private static RunFixture Run() => HudRun.Enter();

    /// <summary>
    /// Gives null when the slot, its Icon child or the image is missing, so a broken slot fails an
    /// assertion instead of throwing here.
    /// </summary>
    private static string? Icon(SceneNode? slot) => slot?.FindChild("Icon")?.GetComponent<UiImage>()?.sprite;

    [Fact]
    public void SixBuffsAndADebuffEachTakeTheirOwnPlaceAndTheOldestBuffIsLeftOut()
    {
        using var run = Run();
        var statuses = run.Hero.GetRoleStatus();
        foreach (uint id in Buffs)
        {
            Assert.NotNull(statuses.AddStatus(id, 0));
        }

        Assert.NotNull(statuses.AddStatus(Debuff, 0));
        Assert.NotNull(statuses.AddStatus(Rune, 0));
        Assert.NotNull(statuses.AddStatus(Permanent, 0));
        run.Wnd.UpdateUIInfo();

        var slots = run.Wnd._uiStatusSlots;
        var shown = slots.Where(s => s!.ActiveSelf).Select(Icon).ToList();
        // Two places drawing one status would hold the same sprite, and Distinct would then
        // shorten the list.
        Assert.Equal(shown.Count, shown.Distinct().Count());
        // Nine statuses were added, but the row holds five buffs and one debuff.
        Assert.Equal(6, shown.Count);

        // newest first: buffs 30004 … 10801 in places 0 … 4, the debuff alone in place 5
        for (int k = 0; k < uiGame.DebuffFirstPlace; k++)
        {
            // Counts back from the end: k = 0 reads 30004 and k = 4 reads 10801, which leaves
            // 10241 without a place.
            Assert.Equal("icons/status/" + Buffs[^(k + 1)], Icon(slots[k]));
        }

        Assert.Equal("icons/status/" + Debuff, Icon(slots[uiGame.DebuffFirstPlace]));
        Assert.DoesNotContain("icons/status/" + Buffs[0], shown);
        Assert.DoesNotContain("icons/status/" + Rune, shown);
        Assert.DoesNotContain("icons/status/" + Permanent, shown);

        var boxes = slots.Where(s => s!.ActiveSelf).Select(s => run.Scope.Game.Runtime.Ui.GetBox(s!)).ToList();
        for (int i = 0; i < boxes.Count; i++)
        {
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var overlap = boxes[i].Intersect(boxes[j]);
                // Icons that only touch give a zero width or height and pass.
                Assert.True(overlap.Width <= 0f || overlap.Height <= 0f, "status icons " + i + " and " + j + " overlap");
            }
        }
    }

    [Fact]
    public void TheStatusRowEmptiesWhenTheStatusesGo()
    {
        using var run = Run();
        var statuses = run.Hero.GetRoleStatus();
        statuses.AddStatus(Debuff, 0);
        run.Wnd.UpdateUIInfo();
        Assert.Single(run.Wnd._uiStatusSlots, s => s!.ActiveSelf);

        statuses.RemoveStatus(Debuff);
        run.Wnd.UpdateUIInfo();
        Assert.DoesNotContain(run.Wnd._uiStatusSlots, s => s!.ActiveSelf);
    }
}
