using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>A spinner: turns clockwise once per <see cref="f360NeedSec"/>, all spinners in step.</summary>
public class uiAutoRotation : NodeComponent
{
    public float f360NeedSec = 2f;

    protected override void OnFrame()
    {
        if (f360NeedSec <= 0f || Runtime == null)
        {
            return;
        }

        float t = (float)(Runtime.Times.Time % f360NeedSec);
        Node.LocalEulerAngles = new Vector3(0f, 0f, -t / f360NeedSec * 360f);
    }
}
