/*
 * Draws one achievement kind into a list cell and handles the press of its claim button. The
 * list's fill callback calls ScrollCellIndex with a place in the display order; the achievement
 * window turns that place into a kind, and the hero's record and the data table supply what is
 * drawn. The place is also stored as the cell's node name, which OnClick reads back to find the
 * kind again. A claim updates the record, saves, and then has the window redraw the cells, so
 * stars and button follow from the record.
 */
using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>One cell of the achievement list: the kind at its place with its progress, stars and claim button.</summary>
public class uiAchievementCellCallback : NodeComponent
{
    public const string StarPrefix = "star (";

    /// <summary>The picture of an achievement kind, named by its number.</summary>
    public static string Picture(uint kind) => "icons/achievement/" + kind.ToString(CultureInfo.InvariantCulture);
    public const float StarFrom = 4f;
    public const float StarSeconds = 0.35f;

    public SceneNode? icon;
    public UiLabel? txtTitle;
    public UiLabel? txtDesc;
    public UiLabel? txtReward;
    public SceneNode? imgRewardIcon;
    public SceneNode? bar;
    public SceneNode? btnReceive;

    /// <summary>
    /// Can run again on a cell that is already filled, so what depends on the claimed step is set
    /// both ways, on and off. Without a table row or a record it logs the kind and leaves the drawn
    /// content alone, but still wires the button and renames the node.
    /// </summary>
    public void ScrollCellIndex(int idx)
    {
        var wnd = uiManager.Instance?.GetAchievementWnd();
        var record = GameApplication.Instance?.GetPlayer()?.GetArchievement();
        uint kind = wnd?.GetAchievementType(idx) ?? (uint)eAchievementType.eATAchievementTypeMax;
        var type = (eAchievementType)kind;
        var row = DataManager.Instance?.GetAchievementDataByType(kind);
        if (row == null || record == null)
        {
            Runtime?.Log.Message("uiAchievementCell Type:" + kind.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            if (icon?.GetComponent<UiImage>() is { } picture)
            {
                picture.sprite = Picture(kind);
            }

            SetText(txtTitle, row.getName());
            SetText(txtDesc, row.getDesc());
            // The reward is unsigned and GetKMBTxt is given an int, so it is capped at
            // int.MaxValue first; a plain cast could turn a huge value negative.
            SetText(txtReward, GameApplication.GetKMBTxt((int)Math.Min(record.GetCurrentReward(type), (uint)int.MaxValue)));
            if (bar != null)
            {
                SetText(bar.FindChild("Text")?.GetComponent<UiLabel>(), record.GetCurrentValue(type).ToString(CultureInfo.InvariantCulture) + "/" + record.GetCurrentTargetValue(type).ToString(CultureInfo.InvariantCulture));
                if (bar.GetComponent<UiImage>() is { } fill)
                {
                    fill.fillAmount = record.GetCurrentPercent(type);
                }
            }

            if (btnReceive != null)
            {
                uiMission.ShowLive(btnReceive, record.CanFinishArchievement(type));
                btnReceive.FindChild("txt")?.GetComponent<languageSwitch>()?.Switch();
            }

            uint s = record.GetArchievementStep(type);
            bool done = s >= CommonDefine._maxAchievementLevel;
            btnReceive?.SetActive(!done);
            imgRewardIcon?.SetActive(!done);
            imgRewardIcon?.Parent?.FindChild("finish")?.SetActive(done);
            // The stars count claimed steps from zero: with two steps claimed, star (0) and star
            // (1) are on and the rest are off.
            for (int i = 0; i < CommonDefine._maxAchievementLevel; i++)
            {
                Star(i)?.SetActive(i < s);
            }
        }

        if (btnReceive?.GetComponent<UiButton>() is { } button)
        {
            var sender = btnReceive;
            // Old listeners are dropped first, or a refilled cell would claim once per fill on a
            // single press.
            button.RemoveAllListeners();
            button.AddListener(() => OnClick(sender));
        }

        // OnClick parses this name from the button's parent, so the claim button has to be a
        // direct child of this node.
        Node.Name = PackageScreen.CellName(idx);
    }

    /// <summary>Claims the next step of the cell's kind: a star pops, the gems go to the hero, a save.</summary>
    public void OnClick(SceneNode sender)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        var wnd = uiManager.Instance?.GetAchievementWnd();
        var record = GameApplication.Instance?.GetPlayer()?.GetArchievement();
        int position = PackageScreen.CellIndex(sender.Parent?.Name);
        if (wnd == null || record == null || position < 0)
        {
            return;
        }

        uint kind = wnd.GetAchievementType(position);
        var type = (eAchievementType)kind;
        if (DataManager.Instance?.GetAchievementDataByType(kind) is not { } row)
        {
            return;
        }

        // Read before the record moves on: the step count before the claim is also the index of
        // the star and of the gem reward being claimed. At step 2 that is star (2) and
        // _arrGemReward[2].
        uint s = record.GetArchievementStep(type);
        if (Star((int)s) is { } star)
        {
            (star.GetComponent<uiScaleTo>() ?? star.AddComponent<uiScaleTo>()).PlayAnim(StarFrom, 1f, StarSeconds);
        }

        // This amount only feeds the pop-up text; a step past the end of the table shows 0.
        uint gems = s < row._arrGemReward.Length ? row._arrGemReward[s] : 0;
        uiManager.Instance?.AddScreenPopTxt("icons/gem", " +" + gems.ToString(CultureInfo.InvariantCulture), Item.GetItemColorLevColor(0))
            ?.GetComponent<uiFightValueEffect>()?.SetMoveOffset(new Vector3(0f, -40f, 0f));
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "gem");
        record.OnFinishArchievement(type);
        DataManager.Instance?.SaveUserData();
        wnd.UpdateUIInfo();
    }

    private SceneNode? Star(int i) => icon?.FindChild(StarPrefix + i.ToString(CultureInfo.InvariantCulture) + ")");

    private static void SetText(UiLabel? label, string text)
    {
        if (label != null)
        {
            label.text = text;
        }
    }
}
