/*
 * Moves a node from a start to an end point along a curve bent towards a control point. Play
 * stores the flight and puts the node at its start; OnFrame first runs down any delay, then
 * advances the time and places the node, and finally destroys it if asked to.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>Flies its node along a quadratic curve, on the canvas or in the world; may appear late and go at the end.</summary>
public class Bezier : NodeComponent
{
    /// <summary>The visible part, hidden while the flight waits.</summary>
    public SceneNode? _tfBezier;
    public float _fElapseTime;
    public float _fTotalTime;
    public Vector3 _posBegin;
    public Vector3 _posControl;
    public Vector3 _posEnd;
    public bool _removeEnd;
    /// <summary>
    /// Seconds of waiting left; 0 means the flight is running.
    /// </summary>
    public float _fDelayVisible;
    public bool _b2D;

    /// <summary>
    /// The weights add up to 1: at t = 0.5 they are 0.25, 0.5 and 0.25.
    /// </summary>
    public static Vector3 CreateBezierCurvePoint(Vector3 beginPos, Vector3 controlPos, Vector3 endPos, float t) =>
        (1 - t) * (1 - t) * beginPos + 2 * t * (1 - t) * controlPos + t * t * endPos;

    public void Play(Vector3 beginPos, Vector3 controlPos, Vector3 endPos, float fTotalTime, bool RemoveEnd, float fDelayVisble, bool b2D)
    {
        // Set first, because Place reads it to choose between canvas and world.
        _b2D = b2D;
        Place(beginPos);
        _fElapseTime = 0f;
        _fTotalTime = fTotalTime;
        _posBegin = beginPos;
        _posControl = controlPos;
        _posEnd = endPos;
        _removeEnd = RemoveEnd;
        _fDelayVisible = fDelayVisble;
        _tfBezier?.SetActive(fDelayVisble == 0f);
    }

    protected override void OnFrame()
    {
        var runtime = Runtime;
        if (runtime == null)
        {
            return;
        }

        // Tested before the time advances, so the node is placed at its end point in one frame and
        // destroyed in a later one.
        if (_fElapseTime > _fTotalTime && _removeEnd)
        {
            runtime.Destroy(Node);
            return;
        }

        float dt = runtime.Times.FrameDeltaTime;
        if (_fDelayVisible != 0f)
        {
            _fDelayVisible -= dt;
            if (_fDelayVisible <= 0f)
            {
                _fDelayVisible = 0f;
                _tfBezier?.SetActive(true);
            }

            return;
        }

        _fElapseTime += dt;
        // The comparison also covers a total time of 0, which would otherwise divide by zero.
        float t = _fElapseTime >= _fTotalTime ? 1f : _fElapseTime / _fTotalTime;
        Place(CreateBezierCurvePoint(_posBegin, _posControl, _posEnd, t));
    }

    private void Place(Vector3 pos)
    {
        if (!_b2D)
        {
            Node.Position = pos;
        }
        else if (Node.GetComponent<UiRect>() is { } rect)
        {
            rect.offset = new Vector2(pos.X, pos.Y);
        }
    }
}
