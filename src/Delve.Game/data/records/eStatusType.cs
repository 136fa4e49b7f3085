/*
 * Numbers the effects a status can have; StatusData.IsBuff tests these values as plain literals,
 * so renumbering a member requires a matching change there.
 */
namespace Delve.Game;

/// <summary>What a timed status does (the status row's <c>_uType</c>).</summary>
public enum eStatusType : uint
{
    eStatusTypeContinueDecHp = 0,
    eStatusTypeContinueAddHp = 1,
    eStatusTypeContinueDecMp = 2,
    eStatusTypeContinueAddMp = 3,
    eStatusTypeAttrAddon = 4,
    eStatusTypeAttrDec = 5,
    eStatusTypeCannotFighting = 6,
    eStatusTypeMagicProtected = 7,
    eStatusTypeInvisible = 8,
    eStatusTypeContineDecHpByAttack = 9,
    eStatusTypeContinueDecHpByToxic = 10,
}
