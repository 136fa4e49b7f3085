using Delve.Platform;

namespace Delve.Game;

/// <summary>On a teleport effect: counts its life time down, then teleports the hero once and removes itself.</summary>
public class Portal : NodeComponent
{
    public float _fLifeTime;
    public bool _bRandomTransport;
    public float _fElapseTime;

    protected override void OnFrame()
    {
        _fElapseTime += Runtime!.Times.DeltaTime;
        if (_fElapseTime < _fLifeTime)
        {
            return;
        }

        if (GameApplication.Instance?.GetPlayer() is { } hero && hero.GetTransform() != null)
        {
            if (_bRandomTransport)
            {
                hero.OnEffectRandomTransport();
            }
            else
            {
                hero.OnEffectTransportNearEnter();
            }
        }

        Runtime!.Destroy(Node);
    }
}
