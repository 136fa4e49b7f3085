/*
 * Turns one HP change into the text, colour and motion shown over a monster, without drawing
 * anything itself. Of picks the look from the flag first and turns to the value's sign only for
 * flags without a case of their own. Words such as the miss text come through GameText, so they
 * follow the current language.
 */
using System.Globalization;
using System.Numerics;

namespace Delve.Game;

/// <summary>How a monster shows one HP change over its head: text, colour, place, style, icon and drift.</summary>
public readonly record struct MonsterPopText(string Text, Vector4 Color, float OffsetX, uint Style, string Icon, Vector2? Drift)
{
    public const uint TextAbsorbed = 1102;
    public const uint TextMiss = 1086;
    public const uint TextCritical = 1139;

    /// <summary>
    /// Elemental damage drifts left, skill and physical results right; absorbed and default changes
    /// carry no drift.
    /// </summary>
    private static readonly Vector2 DriftLeft = new(-50f, -100f);
    private static readonly Vector2 DriftRight = new(50f, -100f);
    internal static readonly Vector4 Yellow = new(0.9411765f, 0.9411765f, 0.19607843f, 1f);
    internal static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    internal static readonly Vector4 Green = new(0f, 1f, 0f, 1f);

    /// <summary>The look of a change; null for a value of 0 with a flag that shows nothing.</summary>
    public static MonsterPopText? Of(int val, uint flag, bool bDunt, bool bMiss)
    {
        // The sign stays in the text: -25 gives "-25", while 25 gives "25" with no plus.
        string number = val.ToString(CultureInfo.InvariantCulture);
        switch (flag)
        {
            case (uint)eRoleAttr.eRAFireDamage:
                return new(number, new Vector4(1f, 0.19607843f, 0f, 1f), -1.7f, 1, "icons/PopTxt_Fire", DriftLeft);
            case (uint)eRoleAttr.eRAIceDamage:
                return new(number, new Vector4(0.6862745f, 0.98039216f, 0.9607843f, 1f), -1.7f, 1, "icons/PopTxt_Ice", DriftLeft);
            case (uint)eRoleAttr.eRAThunderDamage:
                return new(number, new Vector4(0.050980393f, 0.39215687f, 0.9529412f, 1f), -1.7f, 1, "icons/PopTxt_Light", DriftLeft);
            case (uint)eRoleAttr.eRAToxicDamage:
                return new(number, new Vector4(0.8784314f, 0.050980393f, 0.9529412f, 1f), -1.7f, 1, "icons/PopTxt_Toxic", DriftLeft);
            case IRole.FlagAbsorbed:
                return new(GameText(TextAbsorbed, "吸收") + number, Yellow, 0f, 3, string.Empty, null);
            case IRole.FlagSkill:
                return new(number, Yellow, 0f, 3, string.Empty, DriftRight);
            // Must stand before the unguarded FlagPhysic case. A miss drops the number and wins
            // even when bDunt is also set.
            case IRole.FlagPhysic when bMiss:
                return new(GameText(TextMiss, "未命中"), Red, 1.7f, 2, string.Empty, DriftRight);
            case IRole.FlagPhysic:
                return bDunt
                    ? new(GameText(TextCritical, "爆击") + number, Red, 1.7f, 3, "icons/PopTxt_HuntAddon", DriftRight)
                    : new(number, Red, 1.7f, 2, "icons/PopTxt_Attack", DriftRight);
            default:
                // Zero is hidden only here; a fire change of 0 still shows "0".
                if (val == 0)
                {
                    return null;
                }

                return new(number, val < 0 ? Red : Green, 0f, 2, string.Empty, null);
        }
    }

    /// <summary>
    /// Without a DataManager instance the caller's default text is used.
    /// </summary>
    internal static string GameText(uint id, string def) =>
        DataManager.Instance is { } data ? data.GetGameText(id, data.GetLanguageCode(), def) : def;
}
