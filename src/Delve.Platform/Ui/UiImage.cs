using System.Numerics;

namespace Delve.Platform;

/// <summary>A picture named by its sprite, tinted, optionally grey, filled to a fraction.</summary>
public sealed class UiImage : UiElement
{
    public string sprite = string.Empty;
    public Vector4 color = Vector4.One;
    public bool grey;

    /// <summary>The shown fraction, 0 to 1, from the left.</summary>
    public float fillAmount = 1f;

    public override string Kind => "image";

    public void SetAlpha(float alpha) => color = color with { W = alpha };
}
