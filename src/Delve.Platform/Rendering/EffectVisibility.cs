namespace Delve.Platform;

/// <summary>
/// The state an effect shares with the parts below it: whether it is shown, and a collision
/// event the effect raises when it hits something.
/// </summary>
public sealed class EffectVisibility : NodeComponent
{
    public bool Visible { get; set; } = true;

    public event Action? Collided;

    /// <summary>Tells every listener that the effect has collided.</summary>
    public void Collide() => Collided?.Invoke();

    protected override NodeComponent CloneForInstance()
    {
        var copy = (EffectVisibility)base.CloneForInstance();
        copy.Collided = null;
        return copy;
    }
}
