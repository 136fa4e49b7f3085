using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>The in-dungeon window's mission panel with its fold animation, the rune bar and the rune details.</summary>
public partial class uiGame
{
    public const float MissionResizeTime = 0.4f;
    public const int RunePlaces = 5;
    public static readonly Vector2 MissionUnfolded = new(300f, 206f);
    public static readonly Vector2 MissionFolded = new(32f, 32f);

    public SceneNode? _tfMission;
    public SceneNode? _tfRune;
    public SceneNode? _tfRuneInfo;

    /// <summary>Resize under way: 0 none, 1 folding, 2 unfolding.</summary>
    public uint _uMissionWndChange;
    public float _fMissionWndChangeLeaveTime = MissionResizeTime;

    /// <summary>The current tasks with their progress, green once reached.</summary>
    public virtual void UpdateMissionInfo()
    {
        if (GameApplication.Instance?.GetPlayer() is not { } hero || _tfMission?.FindChild("Grid") is not { } grid)
        {
            return;
        }

        var tasks = hero.GetTask();
        for (int i = 0; i < CommonDefine._maxCurrentTask; i++)
        {
            var line = grid.FindChild("line (" + Num(i) + ")");
            var task = tasks.GetCurrentTask(i);
            line?.SetActive(task != null);
            if (line == null || task == null)
            {
                continue;
            }

            uint p = tasks.GetCurrentTaskDataByID(task._id);
            uint t = task._tagData;
            SetLabel(line.FindChild("title")?.GetComponent<UiLabel>(), task.getName());
            SetLabel(line.FindChild("desc")?.GetComponent<UiLabel>(), task.getShortDesc());
            if (line.FindChild("val")?.GetComponent<UiLabel>() is { } val)
            {
                val.text = "(" + Num(Math.Min(p, t)) + "/" + Num(t) + ")";
                val.color = p < t ? Vector4.One : new Vector4(0f, 1f, 0f, 1f);
                FitBesideProgress(line, line.FindChild("desc"), val);
            }
        }
    }

    /// <summary>The progress as wide as its text at the line's right; the summary takes the rest, one margin apart.</summary>
    private static void FitBesideProgress(SceneNode line, SceneNode? desc, UiLabel val)
    {
        if (line.GetComponent<UiRect>() is not { } row || desc?.GetComponent<UiRect>() is not { } left || val.Node.GetComponent<UiRect>() is not { } right)
        {
            return;
        }

        float margin = left.offset.X;
        right.size = right.size with { X = MathF.Ceiling(val.PreferredWidth()) };
        left.size = left.size with { X = Math.Max(0f, row.size.X + right.offset.X - right.size.X - (2f * margin)) };
    }

    public void OnClickMiniMissionWnd() => StartMissionResize(1);

    public void OnClickMaxMissionWnd() => StartMissionResize(2);

    private void StartMissionResize(uint change)
    {
        if (_uMissionWndChange != 0 || _tfMission == null)
        {
            return;
        }

        _tfMission.FindChild("Hide")?.SetActive(change == 2);
        _tfMission.FindChild("Show")?.SetActive(change == 1);

        // The task lines draw past a folded panel: they go with the fold and come back once unfolded.
        if (change == 1)
        {
            _tfMission.FindChild("Grid")?.SetActive(false);
        }

        _uMissionWndChange = change;
        _fMissionWndChangeLeaveTime = MissionResizeTime;
    }

    /// <summary>One step of the fold (height, then width) or unfold (width, then height).</summary>
    public virtual void UpdateMissionWndChange()
    {
        if (_uMissionWndChange == 0)
        {
            return;
        }

        float t = _fMissionWndChangeLeaveTime = Math.Max(0f, _fMissionWndChangeLeaveTime - (Runtime?.Times.DeltaTime ?? 0f));
        if (_tfMission?.GetComponent<UiRect>() is { } rect)
        {
            rect.size = MissionSize(_uMissionWndChange == 1, t);
        }

        if (t == 0f)
        {
            if (_uMissionWndChange == 2)
            {
                _tfMission?.FindChild("Grid")?.SetActive(true);
            }

            _uMissionWndChange = 0;
        }
    }

    /// <summary>The panel's size with t seconds of a fold (or unfold) left.</summary>
    public static Vector2 MissionSize(bool folding, float t)
    {
        float w = MissionUnfolded.X - MissionFolded.X;
        float h = MissionUnfolded.Y - MissionFolded.Y;
        if (folding)
        {
            return t > 0.15f
                ? new Vector2(MissionUnfolded.X, ((t - 0.15f) * 4f * h) + MissionFolded.Y)
                : new Vector2((t / 0.15f * w) + MissionFolded.X, MissionFolded.Y);
        }

        return t > 0.25f
            ? new Vector2(((MissionResizeTime - t) / 0.15f * w) + MissionFolded.X, MissionFolded.Y)
            : new Vector2(MissionUnfolded.X, ((0.25f - t) * 4f * h) + MissionFolded.Y);
    }

    public void OnClickShowMissionDlg() => uiManager.Instance?.ShowDialog(eUIGameWndType.eDialogMissionType);

    /// <summary>The first five runes the hero holds, each id once with its stack count.</summary>
    public void UpdateRune(RoleStatus rs)
    {
        if (_tfRune == null)
        {
            return;
        }

        for (int i = 0; i < RunePlaces; i++)
        {
            _tfRune.FindChild(RuneName(i))?.SetActive(false);
        }

        int n = 0;
        foreach (var st in Runes(rs))
        {
            var rune = _tfRune.FindChild(RuneName(n));
            rune?.SetActive(true);
            SetIcon(rune, st);
            SetLabel(rune?.FindChild("txt")?.GetComponent<UiLabel>(), "x" + Num(rs.GetStatusOverlayAmount(st.GetID())));
            n++;
        }
    }

    /// <summary>The rune details: one line per rune from the bottom up, its first attribute times its stacks.</summary>
    public void OnClickShowRuneInfo()
    {
        if (_tfRuneInfo == null)
        {
            return;
        }

        // Without a rune there is nothing to list: no empty window opens.
        var rs = GameApplication.Instance?.GetPlayer()?.GetRoleStatus();
        var runes = rs != null ? Runes(rs) : new List<Status>();
        _tfRuneInfo.SetActive(runes.Count > 0);
        for (int i = 0; i < RunePlaces; i++)
        {
            _tfRuneInfo.FindChild(RuneLine(i))?.SetActive(false);
            _tfRuneInfo.FindChild(RuneTitle(i))?.SetActive(false);
        }

        if (rs == null)
        {
            return;
        }

        int c = 0;
        foreach (var st in runes)
        {
            var line = _tfRuneInfo.FindChild(RuneLine(RunePlaces - 1 - c));
            uint s = rs.GetStatusOverlayAmount(st.GetID());
            SetIcon(line, st, "icon");
            SetLabel(line?.FindChild("num")?.GetComponent<UiLabel>(), "x" + Num(s));
            c++;
            if (st.GetData()?._attr is not { } attr)
            {
                continue;
            }

            int k = Array.FindIndex(attr._arrAttrVal, v => v != 0f);
            int kp = Array.FindIndex(attr._arrAttrPercent, v => v != 0f);
            k = k < 0 ? kp : kp < 0 ? k : Math.Min(k, kp);
            if (k < 0 || line == null)
            {
                continue; // a rune without attributes keeps its line hidden
            }

            var sum = new RoleAttr();
            for (uint j = 0; j < s; j++)
            {
                sum.Equip(attr);
            }

            SetLabel(line.FindChild("attr")?.GetComponent<UiLabel>(), sum.GetDesc((eRoleAttr)k, bPre: true, bJustPre: false));
            line.SetActive(true);
        }

        if (c > 0)
        {
            _tfRuneInfo.FindChild(RuneTitle(RunePlaces - c))?.SetActive(true);
        }
    }

    public void OnClickHideRuneInfoWnd() => _tfRuneInfo?.SetActive(false);

    /// <summary>The runes of a status list from the first up, each id once, at most five.</summary>
    private static List<Status> Runes(RoleStatus rs)
    {
        var runes = new List<Status>();
        var seen = new HashSet<uint>();
        for (int i = 0; i < rs.GetStatusAmount() && runes.Count < RunePlaces; i++)
        {
            if (rs.GetStatusByIdx(i) is { } st && st.GetData() is { } data && data.HasRemoveCondition(eStatusRemoveCondition.eSRCRune) && seen.Add(st.GetID()))
            {
                runes.Add(st);
            }
        }

        return runes;
    }

    private static void SetIcon(SceneNode? node, Status st, string? child = null)
    {
        var target = child == null ? node : node?.FindChild(child);
        if (target?.GetComponent<UiImage>() is { } image)
        {
            image.sprite = st.GetIcon()?.Path ?? st.GetData()?._icon ?? string.Empty;
        }
    }

    public static string RuneName(int i) => "Rune (" + Num(i) + ")";

    public static string RuneLine(int i) => "line (" + Num(i) + ")";

    public static string RuneTitle(int i) => "title (" + Num(i) + ")";
}
