using System.Collections.Concurrent;

namespace Delve.Browser.Tests;

/// <summary>Runs calls that the test queues from its own thread in the game's next frame.</summary>
internal sealed class MainThreadCalls : NodeComponent
{
    private readonly ConcurrentQueue<Action> _calls = new();

    public void Post(Action call) => _calls.Enqueue(call);

    protected override void OnFrame()
    {
        while (_calls.TryDequeue(out var call))
        {
            call();
        }
    }
}
