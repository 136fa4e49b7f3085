using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

/// <summary>
/// A test level played through the in-dungeon window's touch surface: a ground collider under the
/// grid, the game camera come to rest over the hero, and fingers put down at the canvas points of
/// blocks as the camera's view gives them, through the page's input queue.
/// </summary>
internal sealed class TouchFixture : IDisposable
{
    public TouchFixture(bool learned, params (int R, int C, string Text)[] cells)
    {
        Run = new RunFixture(cells);
        Run.Scope.Game.Ui.HideDialog(eUIGameWndType.eDialogStoryType); // the new hero's story would lie over the map
        var ground = Runtime.Scene.CreateNode("ground");
        ground.Layer = SceneBuilder.GroundLayer;
        ground.AddComponent<BoxCollider>().Size = new Vector3(80f, 0.1f, 80f);
        Probe = new UiProbe(Runtime);
        if (learned)
        {
            DataManager.Instance!.SetLearnFlag(DataManager.Instance.GetLearnFlag() | uiTouch.WalkLearnFlags);
        }

        SettleCamera();
        Run.EndGuide(); // the new hero's walk guide would lie over the map
    }

    public RunFixture Run { get; }

    public UiProbe Probe { get; }

    public PlatformRuntime Runtime => Run.Scope.Game.Runtime;

    public TopDownCamera Camera => Run.App.GetGameCamera()!;

    public SceneNode? SelectMarker => Run.Map._helpPathEnable;

    public SceneNode? UnreachableMarker => Run.Map._helpPathUnable;

    /// <summary>Runs frames until the camera's view of the hero's block stays put from one frame to the next and the loading mask has gone.</summary>
    public void SettleCamera()
    {
        var block = Run.HeroBlock;
        var before = new Vector2(float.NaN);
        for (int i = 0; i < 300; i++)
        {
            Runtime.RunFrame(1f / 30f);
            var now = Camera.GetView().WorldToScreen(GameMap.GetBlockPosition(block));
            if (Camera.HasView && Vector2.Distance(now, before) < 0.01f && !Run.Wnd.IsLoadingMaskShown)
            {
                return;
            }

            before = now;
        }

        Assert.Fail("Waited 300 frames for the camera to come to rest over the hero.");
    }

    /// <summary>The canvas point of a block's centre through the game camera.</summary>
    public Vector2 Point(int x, int y)
    {
        var canvas = Runtime.Ui.CanvasBox;
        Assert.True(Camera.GetView().TryWorldToScreen(GameMap.GetBlockPosition(x, y), out var point, out _) && canvas.Contains(point), $"block ({x}, {y}) is in view");
        return point;
    }

    public void Tap(int x, int y) => Probe.TapAt(Point(x, y));

    public void Down(int x, int y) => Probe.Pointer(UiInputKind.Down, Point(x, y));

    public void Move(int x, int y) => Probe.Pointer(UiInputKind.Move, Point(x, y));

    public void Up(int x, int y) => Probe.Pointer(UiInputKind.Up, Point(x, y));

    /// <summary>Holds the finger on a block for a number of frames of 1/30 s, following the block if the camera moves.</summary>
    public void Hold(int x, int y, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.RunFrame(1f / 30f);
            Move(x, y);
        }
    }

    /// <summary>Runs frames until the hero stands still with no path left.</summary>
    public void WalkFrames(int maxFrames = 300) =>
        Run.Scope.Game.RunUntil(() => !Run.Hero.IsMoving() && Run.Hero._arrNextPathsList.Count == 0, maxFrames, "the hero to stop walking");

    public void Dispose() => Run.Dispose();
}
