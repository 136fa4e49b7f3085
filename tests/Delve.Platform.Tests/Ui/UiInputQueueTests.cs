/*
 * Checks how the UI input queue merges, bounds and hands out events. The first two tests fill a
 * queue directly and read it back through TakeAll, which also empties it, so one queue can serve
 * several rounds. The last test goes through a whole UiTestTree: events enter by the UI's Enqueue,
 * frames consume them, and button clicks, the remaining count and logged warnings show what
 * happened.
 */
using System.Numerics;

namespace Delve.Platform.Tests;

public class UiInputQueueTests
{
    private static UiInputEvent Move(float x) => new(UiInputKind.Move, new Vector2(x, 0));

    private static UiInputEvent Down(float x) => new(UiInputKind.Down, new Vector2(x, 0));

    /// <summary>
    /// Passing int.MaxValue lifts the limit on how many events are taken, so the list holds the
    /// whole queue, oldest first.
    /// </summary>
    private static List<UiInputEvent> TakeAll(UiInputQueue queue)
    {
        var taken = new List<UiInputEvent>();
        queue.TakeOldest(int.MaxValue, taken);
        return taken;
    }

    [Fact]
    public void MovesResizesAndTextsInARowKeepOnlyTheLastButKeysAndPressesAllStay()
    {
        var queue = new UiInputQueue();
        queue.Enqueue(Down(1));
        queue.Enqueue(Move(2));
        queue.Enqueue(Move(3));
        queue.Enqueue(new UiInputEvent(UiInputKind.Text, default, "a"));
        queue.Enqueue(new UiInputEvent(UiInputKind.Text, default, "ab"));
        queue.Enqueue(new UiInputEvent(UiInputKind.Key, default, "Escape"));
        queue.Enqueue(new UiInputEvent(UiInputKind.Key, default, "Escape"));
        queue.Enqueue(new UiInputEvent(UiInputKind.Resize, new Vector2(10, 20)));
        queue.Enqueue(new UiInputEvent(UiInputKind.Resize, new Vector2(30, 40)));
        queue.Enqueue(Move(4));

        Assert.Equal(
            new[]
            {
                Down(1), Move(3), new UiInputEvent(UiInputKind.Text, default, "ab"),
                new UiInputEvent(UiInputKind.Key, default, "Escape"), new UiInputEvent(UiInputKind.Key, default, "Escape"),
                new UiInputEvent(UiInputKind.Resize, new Vector2(30, 40)), Move(4),
            },
            TakeAll(queue));
        Assert.Equal(0, queue.Dropped);
    }

    /// <summary>
    /// Move(2) gives way to Down(5), although Down(1) is older and Move(4) is also a move. With
    /// four presses queued there is no move to give up, so Down(99) is refused. Dropped counts both
    /// losses and is not reset by taking events.
    /// </summary>
    [Fact]
    public void AFullQueueDropsItsOldestMoveFirstAndWithoutMovesTheNewEvent()
    {
        var queue = new UiInputQueue(capacity: 4);
        queue.Enqueue(Down(1));
        queue.Enqueue(Move(2));
        queue.Enqueue(Down(3));
        queue.Enqueue(Move(4));

        queue.Enqueue(Down(5));
        Assert.Equal(new[] { Down(1), Down(3), Move(4), Down(5) }, TakeAll(queue));

        for (int i = 0; i < 4; i++)
        {
            queue.Enqueue(Down(i));
        }

        queue.Enqueue(Down(99));
        Assert.Equal(new[] { Down(0), Down(1), Down(2), Down(3) }, TakeAll(queue));
        Assert.Equal(2, queue.Dropped);
    }

    [Fact]
    public void AFrameAppliesAtMostItsShareOfTheQueueAndAFloodIsLoggedOnce()
    {
        using var tree = new UiTestTree();
        int clicks = 0;
        UiTestTree.Button(tree.Canvas, "go", 0, 0, 100, 100, () => clicks++);
        var warnings = new List<string>();
        tree.Runtime.Log.Subscribe(e =>
        {
            if (e.Kind == LogKind.Warning)
            {
                warnings.Add(e.Text);
            }
        });

        for (int i = 0; i < 3 * UiInputQueue.DefaultCapacity; i++)
        {
            // Down and Up alternate inside the button, so nothing merges and two events make one
            // click.
            tree.Ui.Enqueue(new UiInputEvent(i % 2 == 0 ? UiInputKind.Down : UiInputKind.Up, new Vector2(50, 50)));
        }

        Assert.Equal(UiInputQueue.DefaultCapacity, tree.Ui.InputQueue.Count);
        tree.Runtime.RunFrame(1f / 30f);
        Assert.Equal(UiSystem.InputPerFrame / 2, clicks);
        Assert.Equal(UiInputQueue.DefaultCapacity - UiSystem.InputPerFrame, tree.Ui.InputQueue.Count);

        // Together with the frame already run, these frames are enough to empty the queue.
        tree.Runtime.Step(UiInputQueue.DefaultCapacity / UiSystem.InputPerFrame, 1f / 30f);
        Assert.Equal(UiInputQueue.DefaultCapacity / 2, clicks);
        Assert.Equal(0, tree.Ui.InputQueue.Count);
        Assert.Single(warnings, w => w.Contains("full", StringComparison.Ordinal));
    }
}
