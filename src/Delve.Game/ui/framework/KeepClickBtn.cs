using System.Collections;
using Delve.Platform;

namespace Delve.Game;

/// <summary>Makes the button on its node repeat its click while held, faster the longer it is held.</summary>
public class KeepClickBtn : NodeComponent, IUiPointerDownHandler, IUiPointerUpHandler
{
    /// <summary>The first repeat interval; it shrinks by a tenth of the held time.</summary>
    public const float StartInterval = 0.15f;

    public const float ShortestInterval = 0.04f;

    public bool isAddUp;
    public float fAddUpTime;
    public float fHoldTotalTime;

    /// <summary>The press the running repeat belongs to; a new press, or a release, ends an older one.</summary>
    private int _press;

    public void OnPointerDown(UiPointerEvent e)
    {
        isAddUp = false;
        fAddUpTime = 0f;
        fHoldTotalTime = 0f;
        StartRoutine(Repeat(++_press));
    }

    /// <summary>The release of the press, or its cancel (its page went away, the browser cancelled it): the repeat stops.</summary>
    public void OnPointerUp(UiPointerEvent e)
    {
        _press++;
        fAddUpTime = 0f;
        fHoldTotalTime = 0f;
        isAddUp = true;
    }

    private IEnumerator Repeat(int press)
    {
        // The press came in with this frame, whose time ran before it: the hold counts from the next frame.
        yield return null;
        while (true)
        {
            if (press != _press)
            {
                yield break;
            }

            float dt = Runtime?.Times.FrameDeltaTime ?? 0f;
            fAddUpTime += dt;
            fHoldTotalTime += dt;
            if (isAddUp)
            {
                yield break;
            }

            float interval = Math.Max(ShortestInterval, StartInterval - fHoldTotalTime / 10f);
            if (fAddUpTime > interval)
            {
                fAddUpTime = 0f;
                Node.GetComponent<UiButton>()?.Click();
            }

            yield return null;
        }
    }
}
