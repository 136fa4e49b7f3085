using Delve.Platform;

namespace Delve.Game;

/// <summary>Switches off the animation controller of its node (called by an animation event at a UI animation's end).</summary>
public class uiAnimDisable : NodeComponent
{
    public void DisableAnim()
    {
        if (Node.GetComponent<AnimationController>() is { } controller)
        {
            controller.Enabled = false;
        }
    }
}
