using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

/// <summary>The GM panel: shown only with a GM key in the settings; the server decides what runs.</summary>
public partial class uiPlayerView
{
    public const uint ComGemStep = 10;

    /// <summary>Gems staged on the panel; kept across openings until applied.</summary>
    private uint _uComGem;

    public uint GetComGem() => _uComGem;

    /// <summary>The GM key of the settings; nothing typed ever becomes it.</summary>
    private static string GmKey() => GameSettings.Instance.App.GmKey;

    public void OnClickAddComGem()
    {
        _uComGem += ComGemStep;
        ShowComGem();
    }

    public void OnClickDecComGem()
    {
        if (_uComGem >= ComGemStep)
        {
            _uComGem -= ComGemStep;
        }

        ShowComGem();
    }

    public void OnClickApplyComGem()
    {
        if (_uComGem != 0)
        {
            SendGm("comgem", _uComGem, string.Empty);
        }

        _uComGem = 0;
        ShowComGem();
    }

    /// <summary>
    /// Locks the viewed player: the message is the local hero's public profile under the viewed
    /// player's name and id, written from a copy; the hero and its preferences are never touched.
    /// </summary>
    public void OnClickLock()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null || _viewplayer == null)
        {
            return;
        }

        SendGm("lock", 0, LockProfile(hero, _viewplayer));
    }

    public void OnClickUnlock() => SendGm("unlock", 0, string.Empty);

    /// <summary>The hero's public profile as the viewed player would carry it.</summary>
    public static string LockProfile(Player hero, IPlayer viewed)
    {
        var copy = new PvpPlayer();
        copy.Create(hero.PackToJsonData(true));
        copy.SetName(viewed.GetName());
        copy._idPlayer = viewed.GetID();
        return copy.PackToJsonData(true);
    }

    private void SendGm(string action, uint number, string text)
    {
        var key = GmKey();
        if (key.Length > 0 && _playerinfo != null)
        {
            GameApplication.Instance?.GetNetwork().RequestSomething(key, _playerinfo._idPlayer, action, number, text);
        }
    }

    private void ShowComGem()
    {
        if (Node.Find("GM/Pad/val")?.GetComponent<UiLabel>() is { } label)
        {
            label.text = _uComGem.ToString(CultureInfo.InvariantCulture);
        }
    }
}
