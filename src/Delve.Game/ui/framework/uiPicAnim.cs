/*
 * Adds up frame time and divides it by the interval to pick which node is active, so zeroing the
 * elapsed time restarts the sequence.
 */
using Delve.Platform;

namespace Delve.Game;

/// <summary>A frame-by-frame picture animation: one frame element active at a time, looping or hiding at the end.</summary>
public class uiPicAnim : NodeComponent
{
    public float _fIntervalTime = 0.1f;
    public SceneNode[] _arrCtrl = Array.Empty<SceneNode>();
    public bool _bHideOnFinish = true;
    public float _fElapseTime;

    public void PlaAnim() => _fElapseTime = 0f;

    protected override void OnFrame()
    {
        _fElapseTime += Runtime?.Times.FrameDeltaTime ?? 0f;
        // A zero or negative interval stays on index 0 instead of dividing.
        uint k = _fIntervalTime > 0f ? (uint)(_fElapseTime / _fIntervalTime) : 0u;
        int count = _arrCtrl.Length;
        if (!_bHideOnFinish && count > 0)
        {
            // With 4 nodes at 0.1 s, 0.65 s gives index 6, which wraps to 2.
            k %= (uint)count;
        }

        if (_bHideOnFinish && k > count)
        {
            Node.SetActive(false);
            return;
        }

        for (int i = 0; i < count; i++)
        {
            _arrCtrl[i]?.SetActive(i == k);
        }
    }
}
