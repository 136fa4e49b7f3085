/*
 * Steps scene components by hand in a headless runtime and checks their timing and effects frame
 * by frame. The block dip is tested alone, then as started by a map block when the hero enters it,
 * then as it comes with the shipped floor. Two further tests cover handing baked lightmap entries
 * to renderers and the model viewer's timed triggers. Time moves only through Step, so the number
 * of steps times the step length is the whole clock.
 */
using System.Numerics;
using Delve.Platform;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

public sealed class SceneAnimationTests
{
    /// <summary>A frame of 1/32 s moves the dip's phase clock by exactly 0.125.</summary>
    private const float Frame = 1f / 32f;

    /// <summary>
    /// Steps one frame at a time, so heights[i] is the block's height after i + 1 frames.
    /// </summary>
    private static List<float> Dip(PlatformRuntime runtime, SceneNode block, int frames)
    {
        var heights = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            runtime.Step(1, Frame);
            heights.Add(block.LocalPosition.Y);
        }

        return heights;
    }

    [Fact]
    public void ABlockWaitsThenDipsAFifthOfAUnitAndComesBackWithinAboutSixTenthsOfASecondThenStops()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var block = runtime.Scene.CreateNode("col3");
        // X and Z are not zero, so the last check can show that the dip moves Y only and puts the
        // block back exactly.
        block.LocalPosition = new Vector3(1f, 0f, 2f);
        var dip = block.AddComponent<BlockFallAndBackAnim>();

        var heights = Dip(runtime, block, 30);
        // The component starts by being added, with no call to Enter. It holds still for the first
        // two frames before it falls.
        Assert.Equal(new[] { 0f, 0f }, heights.Take(2));
        Assert.Equal(BlockFallAndBackAnim.Depth, heights.Min(), 5);
        int bottom = heights.IndexOf(heights.Min());
        // At 1/32 s a frame, only index 10 (0.3125) or 11 (0.34375) lies in this range.
        Assert.InRange(bottom * Frame, 0.3f, 0.36f);
        // The search starts at the lowest point, or it would find the zeros of the opening wait.
        // The next range then allows 18 to 20 frames in all.
        int back = heights.FindIndex(bottom, h => h == 0f);
        Assert.InRange((back + 1) * Frame, 0.55f, 0.63f);
        Assert.False(dip.Enabled);
        Assert.False(dip._bEnter);
        Assert.Equal(new Vector3(1f, 0f, 2f), block.LocalPosition);
    }

    [Fact]
    public void ANewEnterDuringADipKeepsTheHeightForTheWaitThenFallsAgainFromTheTop()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var block = runtime.Scene.CreateNode("col3");
        var dip = block.AddComponent<BlockFallAndBackAnim>();
        // Six frames reach past the wait and into the dip, so the new Enter comes while the block
        // is below its rest height.
        Dip(runtime, block, 6);
        float reached = block.LocalPosition.Y;
        Assert.True(reached < 0f);

        dip.Enter();
        var heights = Dip(runtime, block, 3);
        Assert.Equal(new[] { reached, reached }, heights.Take(2));
        // After two frames of waiting at the old height, the third is worked out from the top
        // again, so the block jumps up instead of sinking further.
        Assert.True(heights[2] > reached, "the fall starts over from the top");
    }

    [Fact]
    public void EnteringABlockBesideAnEmptyCellStartsItsDipAndABlockWithoutOneIsLeftAlone()
    {
        using var run = new RunFixture(Strip(10, 5, 8));
        var block = run.Block(10, 6);
        var node = block.GetMapBlockInfo()!.Node;
        // The first entry is made while the node has no dip component: it has to pass without an
        // exception.
        Assert.Null(node.GetComponent<BlockFallAndBackAnim>());
        block.OnEnter(run.Hero, true);

        var dip = node.AddComponent<BlockFallAndBackAnim>();
        dip.Enabled = false;
        // A left-over time stands for an earlier dip. Entering must reset it to 0 together with
        // both flags, not just switch the component on.
        dip._fEnterTime = 0.7f;
        block.OnEnter(run.Hero, true);
        Assert.True(dip.Enabled);
        Assert.Equal((true, false, 0f), (dip._bEnter, dip._bEnterBack, dip._fEnterTime));

        dip.Enabled = false;
        // With false as the second argument the same block on the same cell is not started.
        block.OnEnter(run.Hero, false);
        Assert.False(dip.Enabled);
    }

    [Fact]
    public void ShippedFloorBlocksCarryTheDipSwitchedOff()
    {
        using var game = new GameScope(shippedContent: true);
        var floor = game.Runtime.Instantiate(game.Runtime.Assets.GetBuiltIn<NodeTemplate>("prefabs/map/blocks/floor0")!);
        var dip = floor.GetComponent<BlockFallAndBackAnim>();
        Assert.NotNull(dip);
        // It must come switched off, because an enabled dip starts by itself, as the first test
        // shows, and the floor would sink on loading.
        Assert.False(dip.Enabled);
        var soul = game.Runtime.Assets.GetBuiltIn<NodeTemplate>(Player.SoulFx)!.Root.GetComponent<Bezier>();
        // One check for two things: it fails when the component is missing and when its reference
        // is not set.
        Assert.NotNull(soul?._tfBezier);
    }

    [Fact]
    public void BakedLightmapEntriesGoToTheRenderersInOrderAndAnEmptyListIsLogged()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var errors = new List<string>();
        runtime.Log.Subscribe(e =>
        {
            if (e.Kind == LogKind.Error)
            {
                errors.Add(e.Text);
            }
        });
        var root = runtime.Scene.CreateNode("house");
        var renderers = new[] { root.AddComponent<MeshRenderer>(), root.AddChild("roof").AddComponent<MeshRenderer>(), root.AddChild("door").AddComponent<MeshRenderer>() };
        // Children[1] is the door. It is inactive and third in order, with only two entries to
        // hand out, so it keeps the index -1.
        root.Children[1].SetActive(false);
        var baked = root.AddComponent<PrefabLightmapData>();
        baked.rendererList = new[]
        {
            new RendererInfo { lightmapIndex = 2, lightmapOffsetScale = new Vector4(0.5f, 0.5f, 0f, 0.5f) },
            new RendererInfo { lightmapIndex = 4, lightmapOffsetScale = Vector4.One },
        };

        baked.LoadLightmap();
        Assert.Equal(new[] { 2, 4, -1 }, renderers.Select(r => r.LightmapIndex));
        Assert.Equal(new Vector4(0.5f, 0.5f, 0f, 0.5f), renderers[0].LightmapScaleOffset);

        baked.rendererList = Array.Empty<RendererInfo>();
        baked.LoadLightmap();
        // The list holds one error after both loads, so the filled list logged none. The text
        // starts with the name of the node.
        Assert.Equal(new[] { "house 的 光照信息为空" }, errors);
    }

    [Fact]
    public void TheModelViewerFiresTheNextTriggerEachFiveSecondsAndLogsIt()
    {
        using var runtime = PlatformRuntime.CreateHeadless();
        var lines = new List<string>();
        runtime.Log.Subscribe(e => lines.Add(e.Text));
        var model = runtime.Scene.CreateNode("model");
        var animator = model.AddComponent<AnimationController>();
        foreach (var name in new[] { "S_IDLE", "S_WALK" })
        {
            animator.States.Add(new AnimationState { Name = name, Frames = 30, Loop = true });
        }

        animator.DefaultState = "S_IDLE";
        model.AddComponent<TestAnim>();
        model.AddComponent<ObstructionScript>();

        // 16 steps of 0.3 s make 4.8 s, just short of five. Two more make 5.4 s and fire the first
        // trigger.
        runtime.Step(16, 0.3f);
        Assert.DoesNotContain("WALK", lines);
        runtime.Step(2, 0.3f);
        Assert.Equal("S_WALK", animator.CurrentState?.Name);
        // 35 steps make 10.5 s, enough for the second trigger. After the last state the viewer
        // comes round to the first, so "IDLE" follows "WALK".
        runtime.Step(17, 0.3f);
        Assert.Equal(new[] { "WALK", "IDLE" }, lines.Where(l => l is "WALK" or "IDLE"));
    }
}
