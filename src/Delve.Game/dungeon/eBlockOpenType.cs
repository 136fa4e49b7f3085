namespace Delve.Game;

/// <summary>
/// Whether a block can be stood on and whether it belongs to a hidden area. Only
/// <see cref="eBlockWalkEnable"/> is walkable; 4 and 5 (no names) come from the layout prefix "!".
/// </summary>
public enum eBlockOpenType
{
    eBlockWalkDisable = 0,
    eBlockWalkEnable = 1,
    eBlockWalkDisableHidden = 2,
    eBlockWalkEnableHidden = 3,
}
