using Delve.Platform;

namespace Delve.Game;

/// <summary>Destroys its object a delay after it starts.</summary>
public class FxDestory : NodeComponent
{
    public float _timeDestory = 1f;

    protected override void OnStart() => Runtime?.Destroy(Node, Math.Max(0f, _timeDestory));
}
