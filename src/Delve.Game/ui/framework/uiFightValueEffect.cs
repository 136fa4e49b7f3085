using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>A floating text with an optional icon that waits, then drifts while it shows.</summary>
public class uiFightValueEffect : NodeComponent
{
    public string Text { get; private set; } = string.Empty;

    public Vector4 Color { get; private set; } = Vector4.One;

    public PictureAsset? Icon { get; private set; }

    /// <summary>Seconds before the text becomes visible.</summary>
    public float DelayVisible { get; private set; }

    /// <summary>The drift per second while the text shows.</summary>
    public Vector3 MoveOffset { get; private set; }

    public void SetText(string text, Vector4 color, PictureAsset? icon)
    {
        Text = text;
        Color = color;
        Icon = icon;
    }

    public void SetDelayVisible(float delay) => DelayVisible = delay;

    public void SetMoveOffset(Vector3 forward) => MoveOffset = forward;
}
