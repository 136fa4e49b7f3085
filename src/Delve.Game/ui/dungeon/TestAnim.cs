using Delve.Platform;

namespace Delve.Game;

/// <summary>A model viewer: every 5 s of real time from 5 s to 65 s it fires the next animation trigger and logs its name.</summary>
public class TestAnim : NodeComponent
{
    private static readonly string[] Triggers =
        { "WALK", "IDLE", "DUNT", "ATTACK1", "ATTACK2", "ATTACK3", "ATTACK4", "ROAR", "HIT", "RUN", "COMBO", "SKILL", "DEATH" };

    public const float Step = 5f;

    public float _fLastTime;

    protected override void OnFrame()
    {
        if (Runtime is not { } runtime)
        {
            return;
        }

        float now = (float)runtime.Times.RealTimeSinceStart;
        if (now > Step && Node.GetComponent<AnimationController>() is { } animator)
        {
            for (int i = 0; i < Triggers.Length; i++)
            {
                float boundary = Step * (i + 1);
                if (_fLastTime < boundary && now >= boundary)
                {
                    animator.SetTrigger(Triggers[i]);
                    runtime.Log.Message(Triggers[i]);
                    break;
                }
            }
        }

        _fLastTime = now;
    }
}
