namespace Delve.Game;

/// <summary>The fight stage of the in-dungeon window: its countdown and the flash when the hero is hit.</summary>
public sealed class uiGameFightStage
{
    public float CountDown { get; private set; }

    public int DamageImages { get; private set; }

    public bool LastDamageCritical { get; private set; }

    public bool LastDamageClaw { get; private set; }

    public void ShowCountDown(float fCD) => CountDown = fCD;

    public void ShowDamageImage(bool bD, bool bClaw)
    {
        DamageImages++;
        LastDamageCritical = bD;
        LastDamageClaw = bClaw;
    }
}
