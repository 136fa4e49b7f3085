/*
 * Animates a block's local height down and back up once it starts. OnFrame runs one scaled clock
 * through a wait and a fall, rewinds it for the rise, then switches the component off. Heights are
 * written as absolute local Y, so the block is taken to rest at 0.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>Dips a block 0.2 units and brings it back: a short wait, a quarter second down, a quarter second up.</summary>
public class BlockFallAndBackAnim : NodeComponent
{
    public const float Depth = -0.2f;
    /// <summary>
    /// Clock units per second: a phase of 1 unit lasts 0.25 s, and Wait lasts 0.3 / 4 = 0.075 s.
    /// </summary>
    public const float PhaseSpeed = 4f;
    public const float Wait = 0.3f;

    public bool _bEnter;
    public bool _bEnterBack;
    public float _fEnterTime;

    /// <summary>Restarts the dip from its wait.</summary>
    public void Enter()
    {
        _bEnter = true;
        _bEnterBack = false;
        _fEnterTime = 0f;
    }

    protected override void OnStart() => Enter();

    protected override void OnFrame()
    {
        if (!_bEnter || Runtime is not { } runtime)
        {
            return;
        }

        _fEnterTime += PhaseSpeed * runtime.Times.FrameDeltaTime;
        if (_fEnterTime < Wait)
        {
            return;
        }

        float k = Math.Clamp(_fEnterTime - Wait, 0f, 1f);
        var p = Node.LocalPosition;
        if (!_bEnterBack)
        {
            float y = Depth * k;
            Node.LocalPosition = new Vector3(p.X, y, p.Z);
            if (k >= 1f)
            {
                _bEnterBack = true;
                // Rewound to Wait rather than 0, so the rise follows without a second pause.
                _fEnterTime = Wait;
            }

            return;
        }

        Node.LocalPosition = new Vector3(p.X, Depth * (1f - k), p.Z);
        if (k >= 1f)
        {
            _bEnter = false;
            Enabled = false;
        }
    }
}
