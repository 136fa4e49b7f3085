using System.Globalization;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The ranking window (window 7): the arena, fight-value and exploration boards from the data
/// manager's caches, one tab each, with the hero's own place; a player opens the other player's
/// view. The GM panel offers itself only when the settings hold a GM key.
/// </summary>
public class uiRank : uiGameWnd
{
    public const uint BoardPvp = 0;
    public const uint BoardCombat = 1;
    public const uint BoardExplore = 2;

    /// <summary>Taps on the hidden control before the GM panel shows.</summary>
    public const uint GmOpenTaps = 50;

    public const uint LastPage = 99;
    public const uint PageSize = 100;

    /// <summary>Own places above this read "10000+".</summary>
    public const uint MaxShownPlace = 9999;

    public const string TabOnSprite = TabMarks.OnSprite;
    public const string TabOffSprite = TabMarks.OffSprite;

    public const string GmPanel = "GM";
    public const string GmInput = "GM/input";
    public const string GmSetButton = "GM/Button (SET)";
    public const string GmPad = "GM/Pad";
    public const string GmPageLabel = "GM/Pad/val";

    public UiList? _loopScrollRect;
    public UiToggle? _tabPvp;
    public UiToggle? _tabCombat;
    public UiToggle? _tabExploreMap;
    public UiToggle? _tabLeave;
    public UiLabel? _txtMyRank;
    public UiLabel? _txtNextUpdateTime;

    public uint _uFilterFlag;
    public uint _uGMClickTimes;
    public uint _uPageIdx;

    public uint GetCurrentPage() => _uPageIdx;

    public uint GetFilterFlag() => _uFilterFlag;

    protected override void OnCreated()
    {
        _uFilterFlag = BoardPvp;
        _tabPvp?.AddListener(OnClickTabPVP);
        _tabCombat?.AddListener(OnClickTabCombat);
        _tabExploreMap?.AddListener(OnClickTabExploreLevel);
        _tabLeave?.AddListener(OnClickTabLeave);
        _loopScrollRect?.SetFill((cell, index) => cell.GetComponent<uiRankCellCallback>()?.ScrollCellIndex(index));
    }

    public override void Show()
    {
        base.Show();
        bool pvpWasOn = _tabPvp?.isOn == true;
        _tabPvp?.SetIsOn(true);
        _tabCombat?.SetIsOn(false);
        _tabExploreMap?.SetIsOn(false);
        _uFilterFlag = BoardPvp;

        // A tab that was on already ran no handler: its board is asked for here.
        if (pvpWasOn)
        {
            _uPageIdx = 0;
            RequestBoard(Network.RankArena);
        }

        UpdateUIInfo();
    }

    /// <summary>Redraws the current board: the own place, the update countdown's visibility and the list from its first entry.</summary>
    public virtual void UpdateUIInfo()
    {
        foreach (var tab in new[] { _tabPvp, _tabCombat, _tabExploreMap })
        {
            if (tab?.Node.GetComponent<UiImage>() is { } image)
            {
                image.sprite = tab.isOn ? TabOnSprite : TabOffSprite;
            }
        }

        _txtNextUpdateTime?.Node.SetActive(_uFilterFlag != BoardPvp);
        var data = DataManager.Instance;
        var hero = GameApplication.Instance?.GetPlayer();
        (int count, uint place) = _uFilterFlag switch
        {
            BoardCombat => (data?.GetCombatRankPlayerAmount() ?? 0, hero?.GetPowerRank() ?? 0),
            BoardExplore => (data?.GetExploreMapLevRankPlayerAmount() ?? 0, hero?.GetExploreMapLevRank() ?? 0),
            _ => (data?.GetPVPRankPlayerAmount() ?? 0, hero?.GetPVPRank() ?? 0),
        };
        languageSwitch.SetCaptioned(_txtMyRank, place is >= 1 and <= MaxShownPlace ? place.ToString(CultureInfo.InvariantCulture) : "10000+");
        _loopScrollRect?.SetCount(0);
        _loopScrollRect?.SetCount(count);

        // An empty board says whether the server has answered for it yet.
        uint answered = data == null ? 0 : _uFilterFlag switch
        {
            BoardCombat => data.GetLastRequestCombatRankTime(),
            BoardExplore => data.GetLastRequestMapLevelRankTime(),
            _ => data.GetLastRequestPVPRankTime(),
        };
        EmptyNote.Show(_loopScrollRect?.Node.FindChild(EmptyNote.Name), count == 0,
            answered == 0 ? EmptyNote.RankServerSilent : EmptyNote.NoOneRanked, answered == 0 ? "The rankings come from the game server, which has not answered." : "No one is ranked yet.");
    }

    /// <summary>Entry idx of the board shown; null out of range.</summary>
    public PlayerInfo? GetRankPlayerInfo(int idx)
    {
        var data = DataManager.Instance;
        return _uFilterFlag switch
        {
            BoardCombat => data?.GetCombatRankPlayerByIdx(idx),
            BoardExplore => data?.GetExploreMapLevRankPlayerByIdx(idx),
            _ => data?.GetPVPRankPlayerByIdx(idx),
        };
    }

    public void OnClickTabPVP(bool on) => OnBoardTab(on, BoardPvp, Network.RankArena);

    public void OnClickTabCombat(bool on) => OnBoardTab(on, BoardCombat, Network.RankCombat);

    public void OnClickTabExploreLevel(bool on) => OnBoardTab(on, BoardExplore, Network.RankMapLevel);

    public void OnClickTabLeave(bool on)
    {
        if (on)
        {
            uiManager.Instance?.HideDialog(eUIGameWndType.eDialogRankType);
            _tabLeave?.SetIsOn(false);
        }
    }

    /// <summary>Counts a tap on the hidden control; past the threshold the GM panel shows, and only with a GM key in the settings.</summary>
    public void OnClickOpenGM()
    {
        _uGMClickTimes++;
        if (_uGMClickTimes > GmOpenTaps && SettingsGmKey().Length > 0)
        {
            Node.Find(GmPanel)?.SetActive(true);
        }
    }

    /// <summary>
    /// Takes the settings' GM key for this run and shows the page pad. The typed text never
    /// becomes the key; the field is emptied and serves the player search.
    /// </summary>
    public void OnClickSetGM()
    {
        var key = SettingsGmKey();
        if (key.Length == 0)
        {
            return;
        }

        GameApplication.Instance?.SetGM(key);
        Node.Find(GmSetButton)?.SetActive(false);
        Node.Find(GmPad)?.SetActive(true);
        if (Input() is { } input)
        {
            input.text = string.Empty;
        }
    }

    public void OnClickPrePage()
    {
        if (_uPageIdx > 0)
        {
            _uPageIdx--;
            RequestCurrentPage();
        }
    }

    public void OnClickNextPage()
    {
        if (_uPageIdx < LastPage)
        {
            _uPageIdx++;
            RequestCurrentPage();
        }
    }

    /// <summary>Asks for the page shown of the board whose tab is on; nothing with no tab on.</summary>
    public void RequestCurrentPage()
    {
        uint? type = _tabPvp?.isOn == true ? Network.RankArena
            : _tabCombat?.isOn == true ? Network.RankCombat
            : _tabExploreMap?.isOn == true ? Network.RankMapLevel
            : null;
        if (type is { } board)
        {
            RequestBoard(board);
        }
        else
        {
            ShowPageNumber();
        }
    }

    /// <summary>
    /// Asks for the page shown of a board. The server client sends it at most once per time bucket
    /// of that board (any number with a GM key), so a board is never older than its bucket.
    /// </summary>
    private void RequestBoard(uint type)
    {
        ShowPageNumber();
        GameApplication.Instance?.GetNetwork().RequestRankListInfo(type, _uPageIdx);
    }

    private void ShowPageNumber()
    {
        if (Node.Find(GmPageLabel)?.GetComponent<UiLabel>() is { } label)
        {
            label.text = (_uPageIdx + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Looks a player up by the id typed on the GM panel; a non-number or 0 does nothing.</summary>
    public void OnClickSearch()
    {
        if (uint.TryParse(Input()?.text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id != 0)
        {
            GameApplication.Instance?.GetNetwork().RequestPlayerInfo(id, false, true);
        }
    }

    protected override void OnFrame()
    {
        if (_txtNextUpdateTime != null && Runtime != null && Runtime.Times.FrameCount % 10 == 0
            && GameApplication.Instance is { } app && app.GetPlayer() is { } hero && uiManager.Instance is { } ui)
        {
            _txtNextUpdateTime.text = ui.GetLeaveTimeTxt(app.GetServerTime() + hero.GetNextDayTimeSec());
        }
    }

    /// <summary>A tab turned on shows its board's page 0 and asks for it (see <see cref="RequestBoard"/>).</summary>
    private void OnBoardTab(bool on, uint board, uint type)
    {
        PlayTab();
        if (!on)
        {
            return;
        }

        _uPageIdx = 0;
        RequestBoard(type);
        _uFilterFlag = board;
        UpdateUIInfo();
    }

    private static void PlayTab() => AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiTab");

    private static string SettingsGmKey() => GameSettings.Instance.App.GmKey;

    private UiInput? Input() => Node.Find(GmInput)?.GetComponent<UiInput>();
}
