/*
 * Drives one material number between 0 and MaxFloat through a small state machine of flags.
 * Start-up looks for the effect's visibility component and a material, then a reset sets the first
 * value and starts the timers, which only raise flags that the frame step reads. By default a
 * fade-in runs first, and its end starts the fade-out delay; with no fade-in the number starts at
 * MaxFloat. With UseHideStatus the visibility alone picks the direction, and the fade-out delay
 * and collision are ignored. Showing the object again after initialisation restarts the whole
 * cycle.
 */
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// Fades one number of its object's material in and out on timers; may wait for the effect's
/// collision or follow whether the effect above it is shown.
/// </summary>
public class FadeShaderFloat : NodeComponent
{
    /// <summary>Times at or below this mean "none".</summary>
    public const float Threshold = 0.001f;

    public string PropertyName = "_CutOut";
    public float MaxFloat = 1f;
    public float StartDelay;
    public float FadeInSpeed;
    public float FadeOutDelay;
    public float FadeOutSpeed;
    public bool FadeOutAfterCollision;
    public bool UseHideStatus;
    public bool FadeOutCompleteSetNoActive;

    public Material? mat;
    public float oldFloat;
    public float currentFloat;
    public bool canStart;
    public bool canStartFadeOut;
    public bool fadeInComplited;
    public bool fadeOutComplited;
    public bool isCollisionEnter;
    public bool isStartDelay;
    public bool isIn;
    public bool isOut;
    public EffectVisibility? effectSettings;
    public bool isInitialized;

    /// <summary>Uses this material and initialises when not yet done.</summary>
    public void UpdateMaterial(Material instanceMaterial)
    {
        mat = instanceMaterial;
        InitMaterial();
    }

    public void SetupStartDelay() => canStart = true;

    public void SetupFadeOutDelay() => canStartFadeOut = true;

    protected override void OnStart()
    {
        // Climbs from the parent and searches each ancestor's subtree, so the nearest ancestor
        // that has the component wins, even if it sits on an inactive sibling branch.
        for (var up = Node.Parent; up != null && effectSettings == null; up = up.Parent)
        {
            effectSettings = up.GetComponentInChildren<EffectVisibility>(includeInactive: true);
        }

        if (effectSettings != null)
        {
            effectSettings.Collided += OnCollision;
        }

        InitMaterial();
    }

    protected override void OnActivated()
    {
        if (isInitialized)
        {
            ResetState();
        }
    }

    protected override void OnDestroyed()
    {
        if (effectSettings != null)
        {
            effectSettings.Collided -= OnCollision;
        }
    }

    private void InitMaterial()
    {
        if (isInitialized)
        {
            return;
        }

        // A renderer's own material wins over the one handed in; that one serves only when neither
        // renderer supplies any. With none at all the component stays uninitialised, and a later
        // UpdateMaterial can still complete it.
        var found = Node.GetComponent<MeshRenderer>()?.Material ?? Node.GetComponent<LineRenderer>()?.Material ?? mat;
        if (found == null)
        {
            return;
        }

        mat = found;
        // These three flags are worked out once, before the reset that reads them; changing a time
        // from zero later does not switch its phase on.
        isStartDelay = StartDelay > Threshold;
        isIn = FadeInSpeed > Threshold;
        isOut = FadeOutSpeed > Threshold;
        ResetState();
        isInitialized = true;
    }

    private void ResetState()
    {
        isCollisionEnter = false;
        canStart = false;
        canStartFadeOut = false;
        fadeInComplited = false;
        fadeOutComplited = false;
        oldFloat = 0f;
        currentFloat = isIn ? 0f : MaxFloat;
        mat?.SetFloat(PropertyName, currentFloat);
        if (isStartDelay)
        {
            // Outside a running scene the delay waits for the next reset.
            if (Runtime != null)
            {
                Invoke(nameof(SetupStartDelay), StartDelay);
            }
        }
        else
        {
            canStart = true;
        }

        if (!isIn)
        {
            if (!FadeOutAfterCollision && Runtime != null)
            {
                Invoke(nameof(SetupFadeOutDelay), FadeOutDelay);
            }

            // The fade-out subtracts from oldFloat, so it must begin at the full value; left at 0,
            // the first step would finish the fade at once.
            oldFloat = MaxFloat;
        }
    }

    private void OnCollision()
    {
        isCollisionEnter = true;
        // With a fade-in, the collision is only remembered here, because the end of the fade-in
        // starts the delay.
        if (!isIn && FadeOutAfterCollision && Runtime != null)
        {
            Invoke(nameof(SetupFadeOutDelay), FadeOutDelay);
        }
    }

    protected override void OnFrame()
    {
        if (!isInitialized || !canStart)
        {
            return;
        }

        float dt = Runtime?.Times.FrameDeltaTime ?? 0f;
        if (UseHideStatus)
        {
            if (effectSettings == null)
            {
                return;
            }

            // Clearing the opposite direction's flag lets the next change of visibility fade
            // again, continuing from the value reached so far.
            if (!effectSettings.Visible)
            {
                fadeInComplited = false;
            }
            else
            {
                fadeOutComplited = false;
            }

            if (isIn && effectSettings.Visible && !fadeInComplited)
            {
                FadeIn(dt);
            }

            if (isOut && !effectSettings.Visible && !fadeOutComplited)
            {
                FadeOut(dt);
            }

            return;
        }

        if (isIn && !fadeInComplited)
        {
            FadeIn(dt);
        }

        if (isOut && canStartFadeOut && !fadeOutComplited && (!FadeOutAfterCollision || isCollisionEnter))
        {
            FadeOut(dt);
        }
    }

    private void FadeIn(float dt)
    {
        // FadeInSpeed is a duration in seconds, not a rate: with 2 and a MaxFloat of 1, a frame of
        // 0.1 s adds 0.05. The isIn check keeps the divisor above zero.
        currentFloat = oldFloat + (dt / FadeInSpeed * MaxFloat);
        if (currentFloat >= MaxFloat)
        {
            currentFloat = MaxFloat;
            fadeInComplited = true;
            Invoke(nameof(SetupFadeOutDelay), FadeOutDelay);
        }

        mat?.SetFloat(PropertyName, currentFloat);
        oldFloat = currentFloat;
    }

    private void FadeOut(float dt)
    {
        currentFloat = oldFloat - (dt / FadeOutSpeed * MaxFloat);
        if (currentFloat <= 0f)
        {
            currentFloat = 0f;
            fadeOutComplited = true;
            if (FadeOutCompleteSetNoActive)
            {
                Node.SetActive(false);
            }
        }

        mat?.SetFloat(PropertyName, currentFloat);
        oldFloat = currentFloat;
    }
}
