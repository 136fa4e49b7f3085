/*
 * Moves a node's uniform scale over time: PlayAnim stores the range and duration and applies the
 * start value, then each OnFrame advances the clock until _fTime returns to 0, which marks the
 * component idle.
 */
using Delve.Platform;

namespace Delve.Game;

/// <summary>A uniform scale moving linearly from one value to another, ending exactly on it.</summary>
public class uiScaleTo : NodeComponent
{
    public float _fElapseTime;
    public float _fTime;
    public float _fTo = 1f;
    public float _fFrom = 1f;

    public void PlayAnim(float fFromVal, float fToVal, float fTime)
    {
        _fFrom = fFromVal;
        _fTo = fToVal;
        _fTime = fTime;
        _fElapseTime = 0f;
        Node.SetUniformScale(fFromVal);
    }

    protected override void OnFrame()
    {
        if (_fTime == 0f)
        {
            return;
        }

        // Capped at _fTime, so a long frame cannot overshoot; without a Runtime the step is 0.
        _fElapseTime = Math.Min(_fTime, _fElapseTime + (Runtime?.Times.FrameDeltaTime ?? 0f));
        bool done = _fElapseTime >= _fTime;
        Node.SetUniformScale(done ? _fTo : _fFrom + (_fTo - _fFrom) * _fElapseTime / _fTime);
        if (done)
        {
            _fTime = 0f;
        }
    }
}
