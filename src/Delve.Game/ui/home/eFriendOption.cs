namespace Delve.Game;

/// <summary>What the friends window's cell button does: view the friend, or hire it for a mine.</summary>
public enum eFriendOption
{
    eFriendOptionView = 0,
    eFriendOptionEmpoly = 1,
}
