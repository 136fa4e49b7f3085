namespace Delve.Platform;

/// <summary>The trail drawn behind a swung weapon; only its on and off state is kept.</summary>
public sealed class WeaponTrail : NodeComponent
{
    public bool Emitting { get; set; }

    public void TurnOn() => Emitting = true;

    public void TurnOff() => Emitting = false;
}
