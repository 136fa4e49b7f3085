using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The tower window (window 34): today's floor with its monster, rewards and the hit points and
/// mana carried between floors, the duel against it, and after a win three chests, the first free.
/// The chests that wait are kept on the hero's record and saved after each one, so a stop loses none.
/// </summary>
public class uiTowerPve : uiGameWnd
{
    public const uint TextFloor = 1110;
    public const uint TextOpenChestFirst = 1120;
    public const uint TextTowerDone = 1111;
    public const int MaxFlyIcons = 10;
    public const string WinPanel = "win";
    public const string LosePanel = "lose";

    private static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    private static readonly Vector4 Green = new(0f, 1f, 0f, 1f);

    private static readonly eRoleAttr[] ElementAttrs =
    {
        eRoleAttr.eRAFireDamage, eRoleAttr.eRAIceDamage, eRoleAttr.eRAThunderDamage, eRoleAttr.eRAToxicDamage,
        eRoleAttr.eRAFireDef, eRoleAttr.eRAIceDef, eRoleAttr.eRAThunderDef, eRoleAttr.eRAToxicDef,
    };

    public TopDownCamera? _cameraPlayView;
    public SceneNode? _uiLight;

    /// <summary>The view that draws the monster's figure.</summary>
    public UiView? _view;

    private Monster? _monster;
    private readonly PreviewStage _stage = new();

    public Monster? GetMonster() => _monster;

    public PreviewStage PreviewStage => _stage;

    /// <summary>The reward index chest idx gave, or closed.</summary>
    public uint GetOpenFlag(int idx) => Hero()?.GetTowerChest(idx) ?? Player.TowerChestClosed;

    /// <summary>The back key leaves the window alone while a won floor's chests wait.</summary>
    public override bool CanOnPressBack() => !ChestsWait();

    protected override void OnCreated()
    {
        for (int k = 0; k < TowerPveData.TOWERPVE_REWARD_MAX; k++)
        {
            if (Node.Find("Line (1)/slot (" + k + ")") is { } slot)
            {
                slot.GetComponent<UiButton>()?.AddListener(() => OnClickSlot(slot));
            }
        }

        for (int i = 0; i < TowerPveData.TOWERPVE_REWARD_MAX; i++)
        {
            int idx = i;
            Node.Find(WinPanel + "/Chest (" + i + ")")?.GetComponent<UiButton>()?.AddListener(() => OnClickOpenChest(idx));
        }
    }

    public override void Show()
    {
        base.Show();
        PreviewStage.SetCameraOn(_cameraPlayView, _uiLight, true);
        ShowFloor();

        // A won floor whose chests still wait (a stop between the win and the panel's end) shows them
        // again; without a tower row for the hero none can be given, and they are let go.
        if (Hero() is { } hero && hero.IsTowerChestWaiting() && TowerRow() == null)
        {
            hero.EndTowerChests();
            DataManager.Instance?.SaveUserData();
        }

        if (ChestsWait())
        {
            Node.FindChild(LosePanel)?.SetActive(false);
            Node.FindChild(WinPanel)?.SetActive(true);
            UpdateWinWnd();
        }
    }

    public override void Hide()
    {
        base.Hide();
        PreviewStage.SetCameraOn(_cameraPlayView, _uiLight, false);
        _cameraPlayView?.target?.SetActive(false);
        RemoveMonster();
    }

    protected override void OnFrame()
    {
        if (Runtime != null && Runtime.Times.FrameCount % 10 == 0 && GameApplication.Instance is { } app && Hero() is { } hero)
        {
            SetText("Line (2)/time", uiManager.Instance?.GetLeaveTimeTxt(app.GetServerTime() + hero.GetNextDayTimeSec()) ?? string.Empty);
        }
    }

    protected override void OnAfterFrame() => _stage.Follow(_cameraPlayView, _view);

    /// <summary>Builds and shows the monster of that id; a missing row is logged and shows none.</summary>
    public void ShowMonster(uint id)
    {
        RemoveMonster();
        if (DataManager.Instance?.GetMonsterData(id) is not { } data)
        {
            Runtime?.Log.Error("LOSE MONSTER DATA");
            return;
        }

        var monster = new Monster(null, data);
        var target = _cameraPlayView?.target;
        monster.CreateModel(target);
        monster.SetPosition(Vector3.Zero);
        if (monster.GetMonsterObj() is { } model)
        {
            model.LocalScale = new Vector3(data._fUIScale);
            if (target != null)
            {
                _stage.ShowFigure(model, DungeonWorldView.MonsterSprite(data, eBlockFuncType.eBFTypeMonsterNormal), target, _view, "idle");
            }
        }

        _monster = monster;
        SetText("Text (Name)", data.getName());
        var attr = monster.GetAttr();
        SetText("Line (0)/attr (0)", Named(attr, eRoleAttr.eRAHpVal));
        SetText("Line (0)/attr (1)", Named(attr, eRoleAttr.eRADefenseVal));
        SetText("Line (0)/attr (2)", attr.GetBaseAttackDesc(true, false, null));
        SetText("Line (0)/attr (3)", attr.GetDesc(eRoleAttr.eRAAttackSpeedMS, true, false));
        SetText("Line (0)/attr (4)", Named(attr, eRoleAttr.eRADodgeRating));
        for (int k = 0; k < ElementAttrs.Length; k++)
        {
            SetText("Line (0)/attr2 (" + k + ")", WithoutSign(attr.GetDesc(ElementAttrs[k], false, false)));
        }
    }

    /// <summary>The result of the tower duel: the loss panel, or the win panel with its chests closed.</summary>
    public virtual void ShowResultWnd(bool bWin)
    {
        Node.FindChild(WinPanel)?.SetActive(bWin);
        Node.FindChild(LosePanel)?.SetActive(!bWin);
        if (!bWin || Hero() is not { } hero)
        {
            return;
        }

        uint won = hero.GetTowerPveLev() - 1;
        if (hero.GetTowerChestFloor() != won && won >= 1)
        {
            hero.BeginTowerChests(won);
        }

        UpdateWinWnd();
    }

    /// <summary>Draws the chests of the won floor: closed ones with the next price, open ones with the item they gave.</summary>
    public void UpdateWinWnd()
    {
        var hero = Hero();
        var row = TowerRow();
        var config = DataManager.Instance?.GetGameConfig() ?? new GameConfig();
        if (hero == null || row == null || Node.FindChild(WinPanel) is not { } panel)
        {
            return;
        }

        int w = (int)hero.GetTowerChestFloor() - 1;
        int opened = 0;
        for (int i = 0; i < TowerPveData.TOWERPVE_REWARD_MAX; i++)
        {
            uint d = hero.GetTowerChest(i);
            bool open = d != Player.TowerChestClosed;
            opened += open ? 1 : 0;
            panel.FindChild("Chest (" + i + ")")?.SetActive(!open);
            panel.FindChild("ChestOpen (" + i + ")")?.SetActive(open);
            var slot = panel.FindChild("slot (" + i + ")");
            slot?.SetActive(open);
            if (open && slot != null && w >= 0 && w < TowerPveData.TOWERPVE_MAX)
            {
                UpdateItemSlot(slot, RewardItem(row, w, (int)d), false, false);
            }
        }

        string price = opened switch
        {
            0 => "FREE",
            1 => config._uTowerPVESecondChestGem.ToString(CultureInfo.InvariantCulture),
            _ => "x" + config._uTowerPVEThirdChestGem.ToString(CultureInfo.InvariantCulture),
        };
        for (int i = 0; i < TowerPveData.TOWERPVE_REWARD_MAX; i++)
        {
            if (panel.FindChild("Chest (" + i + ")") is { } chest)
            {
                SetLabel(chest.FindChild("txt"), price);
                chest.FindChild("gem")?.SetActive(opened != 0);
            }
        }
    }

    /// <summary>
    /// The fight button: a free bag slot is needed; the monster shown is fought with the carried hit
    /// points. Not while the last floor's chests wait, whose win would otherwise forfeit them.
    /// </summary>
    public void OnClickVS()
    {
        var hero = Hero();
        if (_monster == null || hero == null || ChestsWait())
        {
            return;
        }

        if (hero.GetItemPackage().GetEmptySlotAmount() == 0)
        {
            hero.TipItemslotNotEnough();
            return;
        }

        hero._uTowerCnt++;
        var data = _monster.GetMonsterData();
        RemoveMonster();
        var ui = uiManager.Instance;
        ui?.HideDialog(eUIGameWndType.eDialogTowerPve);
        ui?.ShowWnd(eUIGameWndType.eUIGameType);
        GameApplication.Instance?.GetGamePvp()?.StartPve(data, true);
    }

    /// <summary>
    /// Opens chest idx: free, then the second and third prices; each chest gives a reward no other
    /// chest gave. Without room for the reward it refuses before anything is paid. Saved at once.
    /// </summary>
    public void OnClickOpenChest(int idx)
    {
        var hero = Hero();
        var row = TowerRow();
        var app = GameApplication.Instance;
        var config = DataManager.Instance?.GetGameConfig() ?? new GameConfig();
        if (hero == null || row == null || app == null || !hero.IsTowerChestWaiting()
            || idx < 0 || idx >= TowerPveData.TOWERPVE_REWARD_MAX || hero.GetTowerChest(idx) != Player.TowerChestClosed)
        {
            return;
        }

        int opened = 0;
        uint last = Player.TowerChestClosed;
        for (int i = 0; i < TowerPveData.TOWERPVE_REWARD_MAX; i++)
        {
            if (hero.GetTowerChest(i) != Player.TowerChestClosed)
            {
                opened++;
                last = hero.GetTowerChest(i);
            }
        }

        int price = opened switch
        {
            0 => 0,
            1 => config._uTowerPVESecondChestGem,
            _ => config._uTowerPVEThirdChestGem,
        };
        // The chest stays closed and unpaid while its reward could find no room.
        if (hero.GetItemPackage().GetEmptySlotAmount() < SlotsNeeded(row, (int)hero.GetTowerChestFloor() - 1, hero))
        {
            hero.TipItemslotNotEnough();
            return;
        }

        if (hero.GetGem() < price)
        {
            hero.OnGemOrMoneyNotEnough(false);
            return;
        }

        hero.AddGem(-price);
        uint d = DrawReward(opened, last, opened >= 2 ? -1 : app.GetRandom().Range(0, 100), i => hero.GetTowerChest(i));
        hero.SetTowerChest(idx, d);
        int w = (int)hero.GetTowerChestFloor() - 1;
        if (w >= 0 && w < TowerPveData.TOWERPVE_MAX)
        {
            uint id = row._arrRewardItemID[w, d];
            uint amount = row._arrRewardItemAmount[w, d];
            uiManager.Instance?.GetReward(id, amount, false);
            if (Node.Find(WinPanel + "/Chest (" + idx + ")") is { } from && DataManager.Instance?.GetItemData(id) is { } item)
            {
                uiManager.Instance?.GetLearnHelp()?.AddFlyIconToHead(from, item._icon, Math.Min(amount, MaxFlyIcons));
            }
        }

        DataManager.Instance?.SaveUserData();
        UpdateWinWnd();
    }

    /// <summary>The most slots any reward a closed chest of floor row w can still give takes.</summary>
    private static long SlotsNeeded(TowerPveData row, int w, Player hero)
    {
        if (w < 0 || w >= TowerPveData.TOWERPVE_MAX)
        {
            return 0;
        }

        long most = 0;
        for (uint d = 0; d < TowerPveData.TOWERPVE_REWARD_MAX; d++)
        {
            bool given = Enumerable.Range(0, TowerPveData.TOWERPVE_REWARD_MAX).Any(i => hero.GetTowerChest(i) == d);
            if (!given)
            {
                most = Math.Max(most, uiManager.GetRewardSlotCount(row._arrRewardItemID[w, d], row._arrRewardItemAmount[w, d]));
            }
        }

        return most;
    }

    /// <summary>
    /// The reward index a chest gives by the roll r (0 to 99) and the chests already open; with two
    /// open, the one reward left (the roll is not used).
    /// </summary>
    public static uint DrawReward(int opened, uint last, int r, Func<int, uint> openFlag)
    {
        switch (opened)
        {
            case 0:
                return r <= 10 ? 2u : r <= 40 ? 1u : 0u;
            case 1:
                return last switch
                {
                    0 => r <= 30 ? 2u : 1u,
                    1 => r <= 10 ? 2u : 0u,
                    _ => r <= 20 ? 1u : 0u,
                };
            default:
                for (uint d = 0; d < TowerPveData.TOWERPVE_REWARD_MAX; d++)
                {
                    bool given = false;
                    for (int i = 0; i < TowerPveData.TOWERPVE_REWARD_MAX; i++)
                    {
                        given |= openFlag(i) == d;
                    }

                    if (!given)
                    {
                        return d;
                    }
                }

                return 0;
        }
    }

    /// <summary>Leaves the win panel once a chest is open: on to the next floor, or out of the tower after the last.</summary>
    public void OnClickCloseWinWnd()
    {
        var hero = Hero();
        if (hero == null)
        {
            return;
        }

        bool any = false;
        for (int i = 0; i < TowerPveData.TOWERPVE_REWARD_MAX; i++)
        {
            any |= hero.GetTowerChest(i) != Player.TowerChestClosed;
        }

        if (!any)
        {
            uiManager.Instance?.HintText(Text(TextOpenChestFirst, "请先打开宝箱获得奖励!"), Red);
            return;
        }

        hero.EndTowerChests();
        DataManager.Instance?.SaveUserData();
        if (hero.GetTowerPveLev() <= TowerPveData.TOWERPVE_MAX)
        {
            Node.FindChild(WinPanel)?.SetActive(false);
            Show();
        }
        else
        {
            uiManager.Instance?.HintText(Text(TextTowerDone, "你今日已经通关了!"), Green);
            uiManager.Instance?.HideDialog(eUIGameWndType.eDialogTowerPve);
        }
    }

    public void OnClickCloseLoseWnd()
    {
        Node.FindChild(LosePanel)?.SetActive(false);
        Show();
    }

    public void OnClickClose()
    {
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogTowerPve);
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
    }

    /// <summary>A floor reward's item in the item dialog, without action buttons.</summary>
    public void OnClickSlot(SceneNode slot)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        var row = TowerRow();
        uint f = Hero()?.GetTowerPveLev() ?? 0;
        string name = slot.Name;
        if (row == null || f < 1 || f > TowerPveData.TOWERPVE_MAX || name.Length < 7 || !char.IsAsciiDigit(name[6]))
        {
            return;
        }

        int k = name[6] - '0';
        if (k >= TowerPveData.TOWERPVE_REWARD_MAX || row._arrRewardItemID[f - 1, k] == 0)
        {
            return;
        }

        var item = RewardItem(row, (int)f - 1, k);
        if (item.GetItemData() != null)
        {
            var ui = uiManager.Instance;
            ui?.ShowDialog(eUIGameWndType.eDialogItemDescInfoType);
            ui?.GetItemDescInfoDlg()?.ShowItemInfo(item, eUIGameWndType.eDialogTowerPve, 0);
        }
    }

    /// <summary>Today's floor: its title, monster, rewards and the carried bars.</summary>
    private void ShowFloor()
    {
        var hero = Hero();
        if (hero == null)
        {
            return;
        }

        hero.OpenTowerPVE();
        uint f = hero.GetTowerPveLev();
        if (f - 1 >= TowerPveData.TOWERPVE_MAX)
        {
            return;
        }

        SetText("Frame/Header/Text", Text(TextFloor, "第{0}层").Replace("{0}", f.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal));
        if (TowerRow() is not { } row)
        {
            return;
        }

        _cameraPlayView?.target?.SetActive(true);
        ShowMonster(row._arrMonsterID[f - 1]);
        for (int k = 0; k < TowerPveData.TOWERPVE_REWARD_MAX; k++)
        {
            if (row._arrRewardItemID[f - 1, k] != 0 && Node.Find("Line (1)/slot (" + k + ")") is { } slot)
            {
                UpdateItemSlot(slot, RewardItem(row, (int)f - 1, k), false, false);
            }
        }

        ShowBar("Line (2)/hpbar", hero.GetTowerPveHP(), hero.GetMaxHp());
        ShowBar("Line (2)/mpbar", hero.GetTowerPveMP(), hero.GetMaxMp());
    }

    private void ShowBar(string path, uint value, int max)
    {
        if (Node.Find(path) is not { } bar)
        {
            return;
        }

        if (bar.GetComponent<UiImage>() is { } fill)
        {
            fill.fillAmount = max <= 0 ? 0f : Math.Clamp(value / (float)max, 0f, 1f);
        }

        SetLabel(bar.FindChild("txt"), value.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture));
    }

    private static Item RewardItem(TowerPveData row, int floorIdx, int k)
    {
        var item = new Item();
        item.Create(row._arrRewardItemID[floorIdx, k]);
        item._uOverlayCnt = row._arrRewardItemAmount[floorIdx, k];
        return item;
    }

    private void RemoveMonster()
    {
        _monster?.Destory();
        _monster = null;
        _stage.Clear(_view);
    }

    private void SetText(string path, string text) => SetLabel(Node.Find(path), text);

    private static void SetLabel(SceneNode? node, string text)
    {
        if (node?.GetComponent<UiLabel>() is { } label)
        {
            label.text = text;
        }
    }

    private static string Named(RoleAttr attr, eRoleAttr type) => attr.GetDesc(type, true, true) + WithoutSign(attr.GetDesc(type, false, false));

    private static string WithoutSign(string value) => value.Length > 0 ? value[1..] : value;

    /// <summary>True while a won floor's chests wait and can be opened.</summary>
    private static bool ChestsWait() => Hero()?.IsTowerChestWaiting() == true && TowerRow() != null;

    private static TowerPveData? TowerRow() =>
        Hero() is { } hero ? DataManager.Instance?.GetTowerPveData(hero.GetMaxMapLev()) : null;

    private static Player? Hero() => GameApplication.Instance?.GetPlayer();

    private static string Text(uint id, string def)
    {
        var data = DataManager.Instance;
        return data == null ? def : data.GetGameText(id, data.GetLanguageCode(), def);
    }
}
