using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The social-network service. No social network is linked: it is never logged in, shares and
/// friend-list requests do nothing, and no friend is ever added.
/// </summary>
public class SnsManager : NodeComponent
{
    private GameContext? _context;

    private readonly List<stFriend> _friends = new();

    /// <summary>The social-network service of the game in force, or null.</summary>
    public static SnsManager? Instance => GameContext.Current?.Sns;

    protected override void OnCreated()
    {
        _context = GameContext.Require(nameof(SnsManager));
        _context.Sns = this;
    }

    protected override void OnDestroyed()
    {
        if (_context?.Sns == this)
        {
            _context.Sns = null;
        }
    }

    public virtual bool FB_IsLoggedIn() => false;

    /// <summary>Starts the social login; with no social network linked nothing happens.</summary>
    public virtual void FB_Login()
    {
    }

    public virtual void SharedImg(string title, string context, string url, string imgurl)
    {
    }

    public virtual void InviteFriends(string text, string pictureUrl)
    {
    }

    public void FB_RequestFriendsList()
    {
    }

    public virtual int GetFriendAmount() => _friends.Count;

    public virtual stFriend? GetFriendByIdx(int idx) => idx >= 0 && idx < _friends.Count ? _friends[idx] : null;
}
