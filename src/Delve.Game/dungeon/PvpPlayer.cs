/*
 * Drives an arena opponent by itself: Update regularly lets ChooseSkill compare the castable
 * skills through Better and use the winner on the current target. Its damage and recovery texts
 * come from PopText, which only decides the look, while ShowDamageEffect puts it above the model.
 * Death ends the duel in two stages: OnDead starts the finish countdown, and OnAnimationFinish
 * reports the fight finished once the death animation has played out.
 */
using System.Globalization;
using System.Numerics;

namespace Delve.Game;

/// <summary>
/// The stored copy of another player as an arena opponent: a player character with a small
/// skill-choosing mind, its own floating texts, and the end of the duel at its death.
/// </summary>
public class PvpPlayer : IPlayer
{
    /// <summary>The skill choice runs on steps of frames whose number is a multiple of this.</summary>
    public const int SkillChoiceFrames = 10;

    private static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    private static readonly Vector4 Green = new(0f, 1f, 0f, 1f);
    private static readonly Vector4 Yellow = new(0.9411765f, 0.9411765f, 0.19607843f, 1f);
    /// <summary>
    /// Elemental texts stand to the left, physical ones to the right and the rest in the middle, so
    /// texts of one hit shown together stay readable.
    /// </summary>
    private static readonly Vector3 ElementOffset = new(-1.7f, 3f, 0f);
    private static readonly Vector3 CentreOffset = new(0f, 3f, 0f);
    private static readonly Vector3 PhysicOffset = new(1.7f, 3f, 0f);

    /// <summary>Resets the character; items made in its equipment are not the hero's, so they report to no task.</summary>
    public override void Initialize()
    {
        base.Initialize();
        _equipPackage._bReportTasks = false;
    }

    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        int frame = GameApplication.Instance?.Runtime?.Times.FrameCount ?? 0;
        // At frames 10, 20, 30 and so on a choice is made, provided the opponent lives, has a
        // target and is not barred from fighting. The pet below is updated regardless of these
        // conditions.
        if (frame % SkillChoiceFrames == 0 && _nHp > 0 && _target != null && !_bCannotFightingStatus)
        {
            ChooseSkill();
        }

        GetCurrentFollowPet()?.Update(deltaTime);
    }

    /// <summary>Uses the castable skill of highest priority on the target; the first found wins a tie, the pet's skill last.</summary>
    public void ChooseSkill()
    {
        Skill? best = null;
        uint count = _playerSkill.GetActiveSkillAmount();
        for (uint i = 0; i < count; i++)
        {
            best = Better(best, _playerSkill.GetActiveSkillByIdx(i));
        }

        if (GetCurrentFollowPet()?.GetData() is { } pet)
        {
            // The pet's skill is compared last, and Better replaces only on a strictly higher
            // priority, so on equal priority the opponent's own skill is used.
            best = Better(best, _playerSkill.GetCurrentPetSkill(pet._idSkill));
        }

        if (best != null)
        {
            _playerSkill.UseSkill(best.GetID(), _target);
        }
    }

    public override void OnDead()
    {
        base.OnDead();
        // The countdown belongs to the shown arena scene; a death outside it triggers only the
        // base handling.
        if (GameApplication.Instance?.GetGamePvp() is { } pvp && pvp.IsPvpSceneShown())
        {
            pvp.OnPVPFinishCountDown(true);
        }
    }

    public override void OnAnimationFinish()
    {
        base.OnAnimationFinish();
        var state = _anim?.CurrentState;
        // The animation's name alone is not enough: the state must be a non-looping one played to
        // its end (normalized time 1 or more) with hit points at 0, so the duel does not finish
        // halfway through the fall.
        if (_lastAnimName == "DEATH" && _nHp == 0 && state != null && !state.Loop && _anim!.CurrentNormalizedTime >= 1f)
        {
            GameApplication.Instance?.GetGamePvp()?.OnPvpFightingFinish(true);
        }
    }

    public override void ShowDamageEffect(int val, uint flag, bool bDunt, bool bMiss)
    {
        if (PopText(val, flag, bDunt, bMiss) is { } pop)
        {
            AddHeadPopText(_objModel, pop.Text, pop.Color, pop.Offset, pop.Style, pop.Icon);
        }
    }

    /// <summary>The opponent's floating text of one change; null when it shows none.</summary>
    public static (string Text, Vector4 Color, Vector3 Offset, uint Style, string Icon)? PopText(int val, uint flag, bool bDunt, bool bMiss)
    {
        // The number keeps its own sign, so a change of -12 reads "-12" without further work.
        string number = val.ToString(CultureInfo.InvariantCulture);
        switch (flag)
        {
            case (uint)eRoleAttr.eRAFireDamage:
                return (number, new Vector4(1f, 0.19607843f, 0f, 1f), ElementOffset, 1, "icons/PopTxt_Fire");
            case (uint)eRoleAttr.eRAIceDamage:
                return (number, new Vector4(0.6862745f, 0.98039216f, 0.9607843f, 1f), ElementOffset, 1, "icons/PopTxt_Ice");
            case (uint)eRoleAttr.eRAThunderDamage:
                return (number, new Vector4(0.050980393f, 0.39215687f, 0.9529412f, 1f), ElementOffset, 1, "icons/PopTxt_Light");
            case (uint)eRoleAttr.eRAToxicDamage:
                return (number, new Vector4(0.8784314f, 0.050980393f, 0.9529412f, 1f), ElementOffset, 1, "icons/PopTxt_Toxic");
            case IRole.FlagAbsorbed:
                return (GameText(MonsterPopText.TextAbsorbed, "吸收") + number, Yellow, CentreOffset, 3, string.Empty);
            case IRole.FlagSkill:
                return (number, Yellow, CentreOffset, 3, string.Empty);
            // The miss case must stand before the plain physical one, which would otherwise show a
            // number for a blow that missed.
            case IRole.FlagPhysic when bMiss:
                return (GameText(MonsterPopText.TextMiss, "未命中"), Red, PhysicOffset, 1, string.Empty);
            case IRole.FlagPhysic:
                return bDunt
                    ? (GameText(MonsterPopText.TextCritical, "爆击") + number, Red, PhysicOffset, 3u, "icons/PopTxt_HuntAddon")
                    : (number, Red, PhysicOffset, 2u, "icons/PopTxt_Attack");
            default:
                // Only unflagged changes of 0 stay silent; flagged ones show their 0. Here 30
                // becomes a green "+30" and -12 a red "-12".
                if (val == 0)
                {
                    return null;
                }

                return (val < 0 ? number : "+" + number, val < 0 ? Red : Green, CentreOffset, 2, string.Empty);
        }
    }

    private Skill? Better(Skill? best, Skill? candidate)
    {
        if (candidate?.GetData() is not { } row || !candidate.CanCast())
        {
            return best;
        }

        int max = GetMaxHp();
        // A condition of 0 means the skill has no health limit. With 0.3, 100 of 200 hit points is
        // 0.5 and refuses the skill, while 50 of 200 is 0.25 and allows it. A maximum of 0 or less
        // refuses it too, which also avoids the division.
        if (row._fAIConditionLowHP != 0f && (max <= 0 || (float)_nHp / max > row._fAIConditionLowHP))
        {
            return best;
        }

        return best == null || row._uAIPriority > best.GetData()!._uAIPriority ? candidate : best;
    }

    /// <summary>
    /// Without loaded data the built-in wording is returned, so PopText also works before a
    /// DataManager exists.
    /// </summary>
    private static string GameText(uint id, string def) =>
        DataManager.Instance is { } data ? data.GetGameText(id, data.GetLanguageCode(), def) : def;
}
