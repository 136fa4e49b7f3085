using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>One material of a model with the colour it had when the model was made.</summary>
public sealed class ObstructionMat
{
    public ObstructionMat(Material mat) => this.mat = mat;

    public Material mat;
    public float initialAlpha;
    public Vector4 initialColor = Vector4.One;

    /// <summary>Materials of the rim-light effect shader keep no colour and are never tinted.</summary>
    public bool rimLight;
}
