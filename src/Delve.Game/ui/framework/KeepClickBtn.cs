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

    public void OnPointerDown(UiPointerEvent e)
    {
        isAddUp = false;
        fAddUpTime = 0f;
        fHoldTotalTime = 0f;
        StartRoutine(Repeat());
    }

    public void OnPointerUp(UiPointerEvent e)
    {
        fAddUpTime = 0f;
        fHoldTotalTime = 0f;
        isAddUp = true;
    }

    private IEnumerator Repeat()
    {
        while (true)
        {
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
