/*
 * Turns one HP change of the hero into a value that says how its floating text should look;
 * nothing is drawn here. Of picks the case by flag, and only the physical case also reads bMiss
 * and bDunt. Flags without a case of their own fall to a plain signed number, red for a loss and
 * green for a gain.
 */
using System.Globalization;
using System.Numerics;

namespace Delve.Game;

/// <summary>How the hero shows one HP change over its head: text, colour, offset from the model, style, icon and drift.</summary>
public readonly record struct HeroPopText(string Text, Vector4 Color, Vector3 Offset, uint Style, string Icon, Vector3? Drift)
{
    private static readonly Vector3 ElementOffset = new(-1.2f, 1f, 0f);
    /// <summary>
    /// Elemental damage drifts left and physical damage right; the remaining cases pass null and
    /// carry no drift.
    /// </summary>
    private static readonly Vector3 DriftLeft = new(-100f, 50f, 0f);
    private static readonly Vector3 DriftRight = new(100f, 50f, 0f);
    /// <summary>
    /// Taken from MonsterPopText, so a colour changed there changes the hero's texts too.
    /// </summary>
    private static readonly Vector4 Yellow = MonsterPopText.Yellow;
    private static readonly Vector4 Red = MonsterPopText.Red;
    private static readonly Vector4 Green = MonsterPopText.Green;

    /// <summary>The look of a change; null for a value of 0 with a flag that shows nothing.</summary>
    public static HeroPopText? Of(int val, uint flag, bool bDunt, bool bMiss)
    {
        // Keeps the minus sign of a negative val, so -25 gives "-25"; a positive val gets no plus
        // sign here.
        string number = val.ToString(CultureInfo.InvariantCulture);
        switch (flag)
        {
            // Colour channels are bytes divided by 255: the green 0.19607843 is 50 / 255.
            case (uint)eRoleAttr.eRAFireDamage:
                return new(number, new Vector4(1f, 0.19607843f, 0f, 1f), ElementOffset, 2, "icons/PopTxt_Fire", DriftLeft);
            case (uint)eRoleAttr.eRAIceDamage:
                return new(number, new Vector4(0.6862745f, 0.98039216f, 0.9607843f, 1f), ElementOffset, 1, "icons/PopTxt_Ice", DriftLeft);
            case (uint)eRoleAttr.eRAThunderDamage:
                return new(number, new Vector4(0.050980393f, 0.39215687f, 0.9529412f, 1f), ElementOffset, 1, "icons/PopTxt_Light", DriftLeft);
            case (uint)eRoleAttr.eRAToxicDamage:
                return new(number, new Vector4(0.8784314f, 0.050980393f, 0.9529412f, 1f), ElementOffset, 1, "icons/PopTxt_Toxic", DriftLeft);
            case IRole.FlagAbsorbed:
                return new(GameText(MonsterPopText.TextAbsorbed, "吸收") + number, Yellow, new Vector3(1.5f, 1f, 0f), 3, string.Empty, null);
            case IRole.FlagSkill:
                return new(number, Yellow, new Vector3(1.2f, 1f, 0f), 3, string.Empty, null);
            // A miss wins over a critical: with bMiss and bDunt both true only the miss word
            // shows, and val is left out.
            case IRole.FlagPhysic when bMiss:
                return new(GameText(MonsterPopText.TextMiss, "未命中"), Red, new Vector3(1.2f, 1f, 0f), 2, string.Empty, DriftRight);
            case IRole.FlagPhysic:
                return bDunt
                    ? new(GameText(MonsterPopText.TextCritical, "爆击") + number, Red, new Vector3(1.5f, 1f, 0f), 3, "icons/PopTxt_HuntAddon", DriftRight)
                    : new(number, Red, new Vector3(1.5f, 1f, 0f), 2, "icons/PopTxt_Attack", DriftRight);
            default:
                // Zero is dropped only here; fire damage of 0 still shows "0".
                if (val == 0)
                {
                    return null;
                }

                // For example, -25 gives a red "-25" and 40 a green "+40".
                return new(val < 0 ? number : "+" + number, val < 0 ? Red : Green, new Vector3(0f, 1f, 0f), 2, string.Empty, null);
        }
    }

    private static string GameText(uint id, string def) => MonsterPopText.GameText(id, def);
}
