using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The fight stage of the in-dungeon window: a bar over every monster of the fight, the skill
/// buttons with their cool-down fills, the damage flash, the runaway hint, the duel countdown and
/// the camera sliders.
/// </summary>
public class uiGameFightStage : NodeComponent
{
    /// <summary>Bars float this far above a monster at most, however tall its collider.</summary>
    public const float MaxBarHeight = 7.2f;

    public const float FightYaw = 180f;
    public const float MapYaw = 225f;

    public const int StatusPlaces = 3;
    public const int DebuffPlaces = 5;

    /// <summary>Below this share of hit points a hero of at most <see cref="RunawayTipMaxLevel"/> sees the runaway hint.</summary>
    public const float RunawayTipHpRate = 0.2f;
    public const uint RunawayTipMaxLevel = 9;

    /// <summary>Reference pixels between the duel countdown and the fighters.</summary>
    public const float CountDownGap = 24f;

    public UiSlider? heightSlider;
    public UiSlider? depthSlider;
    public uiItemSlot[] _uiSkillSlots = Array.Empty<uiItemSlot>();
    public UiImage[] _uiSkillCoolTimeImg = Array.Empty<UiImage>();
    public UiImage[] _arrDamageImg = Array.Empty<UiImage>();
    public UiImage[] _arrMonsterHPBar = Array.Empty<UiImage>();
    public UiLabel? _txtTipRunaway;
    public UiLabel? _txtCountDown;

    /// <summary>Seconds left of the duel countdown; 0 or less means none.</summary>
    public float _fCountDown;

    private bool _bSkillButtonsBound;

    /// <summary>The seconds left of the countdown (compatibility read-out).</summary>
    public float CountDown => _fCountDown;

    public int DamageImages { get; private set; }

    public bool LastDamageCritical { get; private set; }

    public bool LastDamageClaw { get; private set; }

    protected override void OnStart() => BindSkillButtons();

    /// <summary>Each skill button's tap goes to the in-dungeon window with the button's index.</summary>
    private void BindSkillButtons()
    {
        if (_bSkillButtonsBound)
        {
            return;
        }

        _bSkillButtonsBound = true;
        for (int i = 0; i < _uiSkillSlots.Length; i++)
        {
            int idx = i;
            _uiSkillSlots[i]?.Node.GetComponent<UiButton>()?.AddListener(() => GameWindow()?.OnClickSkillSlot(idx));
        }
    }

    public void Show()
    {
        BindSkillButtons();
        Node.SetActive(true);
        var pvp = ActiveDuel();
        string music = pvp == null ? "fight" : pvp.IsPVE() ? "fight_boss" : "fight_pvp";
        Audio()?.Play(_eAudioLayer.AudioBackground, music);
        UpdateMonsterInfo();
    }

    /// <summary>Clears the countdown and hides the stage; the fight music stops only when it was up (it is its own).</summary>
    public void Hide()
    {
        bool wasShown = IsShown;
        _fCountDown = 0f;
        _txtCountDown?.Node.SetActive(false);
        Node.SetActive(false);
        if (wasShown)
        {
            Audio()?.Stop(_eAudioLayer.AudioBackground);
        }
    }

    public bool IsShown => Node != null && Node.ActiveSelf;

    public void OnEnterFightingScene()
    {
        heightSlider?.SetValue(0f);
        depthSlider?.SetValue(1f);
        GameApplication.Instance?.GetGameCamera()?.SetRotation(FightYaw);
        foreach (var bar in _arrMonsterHPBar)
        {
            bar?.Node.SetActive(false);
        }

        UpdateSkillUIInfo();
    }

    public void OnLeavelFightingScene()
    {
        heightSlider?.SetValue(1f);
        depthSlider?.SetValue(0f);
        GameApplication.Instance?.GetGameCamera()?.SetRotation(MapYaw);
    }

    public void ShowCountDown(float fCD) => _fCountDown = fCD;

    /// <summary>The flash of a critical hit on the hero: picture 0 for a clawing attacker, else 1.</summary>
    public void ShowDamageImage(bool bD, bool bClaw)
    {
        DamageImages++;
        LastDamageCritical = bD;
        LastDamageClaw = bClaw;
        int i = bClaw ? 0 : 1;
        if (!bD || i >= _arrDamageImg.Length || _arrDamageImg[i] is not { } image)
        {
            return;
        }

        image.Node.SetActive(true);
        image.Node.GetComponent<uiScaleTo>()?.PlayAnim(1f, 1.1f, 0.2f);
        image.color = Vector4.One;
        image.Node.GetComponent<uiAlphaTween>()?.StartNow();
    }

    /// <summary>The share a divisor gives, 0 when the divisor is not above 0 (so a table's zero never gives NaN).</summary>
    public static float Share(float value, float whole) => whole > 0f ? value / whole : 0f;

    /// <summary>The share of a skill's wait still to run, or 1 while the hero lacks its mana.</summary>
    public static float CoolFill(IRole hero, PlayerSkill skills, Skill k)
    {
        var data = k.GetData();
        if (data == null)
        {
            return 0f;
        }

        if (hero.GetMp() < data.GetConsumeMP((int)hero.GetLevel()))
        {
            return 1f;
        }

        float t = k.GetCoolLeaveTime();
        if (skills.GetCommonCoolTime() != 0f && t < 1f)
        {
            return t;
        }

        return Share(t, data._fCoolTimeSecond);
    }

    // ----- monster bars -----

    public void UpdateMonsterInfo()
    {
        var pvp = ActiveDuel();
        if (pvp != null && !pvp.IsPVE())
        {
            return;
        }

        var app = GameApplication.Instance;
        var block = app?.GetCurrentFightingBlock();
        var fighters = new List<IRole>();
        if (pvp != null && !pvp.IsLoadingFinish())
        {
            // The duel's monster is not placed yet, its hit points not filled: no bar until it stands.
        }
        else if (block != null)
        {
            for (int i = 0; i < block.GetMonsterAmount(); i++)
            {
                if (block.GetMonsterByIdx(i) is { } monster)
                {
                    fighters.Add(monster);
                }
            }
        }
        else if (pvp?.GetPVPTarget() is { } target)
        {
            fighters.Add(target);
        }

        for (int i = fighters.Count; i < _arrMonsterHPBar.Length; i++)
        {
            _arrMonsterHPBar[i]?.Node.SetActive(false);
        }

        bool shaking = app?.GetGameCamera()?.isShaking() ?? false;
        for (int i = 0; i < fighters.Count && i < _arrMonsterHPBar.Length; i++)
        {
            if (_arrMonsterHPBar[i] is { } bar)
            {
                UpdateBar(bar, fighters[i], block, shaking);
            }
        }
    }

    private void UpdateBar(UiImage bar, IRole m, GameMapBlock? block, bool shaking)
    {
        var node = bar.Node;
        bool wasActive = node.ActiveSelf;
        node.SetActive(true);
        if (!wasActive)
        {
            DrawFrame(node, m, block);
        }

        if (!shaking && node.GetComponent<UiRect>() is { } rect)
        {
            var world = m.GetPosition() + new Vector3(0f, Math.Min(m.GetColliderBoxY(), MaxBarHeight), 0f);
            var screen = uiGame.WorldToScreen(world);
            rect.offset = new Vector2(screen.X, screen.Y);
        }

        float r = Share(m.GetHp(), m.GetMaxHp());
        if (bar.fillAmount != r)
        {
            if (node.FindChild("PreFill")?.GetComponent<UiImage>() is { } pre)
            {
                pre.fillAmount = bar.fillAmount;
                pre.color = Vector4.One;
                pre.Node.SetActive(true);
                pre.Node.GetComponent<uiAlphaTween>()?.StartNow();
            }

            bar.fillAmount = r;
        }

        SetText(node.FindChild("Text"), m.GetHp().ToString(CultureInfo.InvariantCulture) + "/" + m.GetMaxHp().ToString(CultureInfo.InvariantCulture));
        UpdateStatuses(node, m.GetRoleStatus());
    }

    private static void DrawFrame(SceneNode node, IRole m, GameMapBlock? block)
    {
        string name = m.GetName();
        SetText(node.Find("img1/Name"), name);
        SetText(node.FindChild("Name"), name);
        Activate(node, "Name", true);
        Activate(node, "img0", false);
        Activate(node, "img1", false);
        Activate(node, "img1mask", false);
        var func = block?.GetMapBlockInfo()?._funcType;
        bool boss = block == null || func is eBlockFuncType.eBFTypeMonsterBoss or eBlockFuncType.eBFTypeLockDoor;
        if (func is eBlockFuncType.eBFTypeMonsterElite or eBlockFuncType.eBFTypeMonsterRare)
        {
            Activate(node, "img0", true);
        }
        else if (boss)
        {
            Activate(node, "img1", true);
            Activate(node, "img1mask", true);
            Activate(node, "Name", false);
        }
    }

    /// <summary>The newest buffs and debuffs of the actor, each id once with its stack count.</summary>
    private void UpdateStatuses(SceneNode bar, RoleStatus statuses)
    {
        for (int k = 0; k < StatusPlaces; k++)
        {
            Activate(bar, StatusIconName(k), false);
        }

        for (int k = 0; k < DebuffPlaces; k++)
        {
            Activate(bar, DebuffIconName(k), false);
        }

        FillStatusIcons(bar, statuses, buffs: true);
        FillStatusIcons(bar, statuses, buffs: false);
    }

    private void FillStatusIcons(SceneNode bar, RoleStatus statuses, bool buffs)
    {
        var shown = new HashSet<uint>();
        int places = buffs ? StatusPlaces : DebuffPlaces;
        int n = 0;
        for (int i = statuses.GetStatusAmount() - 1; i >= 0; i--)
        {
            if (statuses.GetStatusByIdx(i) is not { } st || st.GetData() is not { } data || data.IsBuff() != buffs || shown.Contains(st.GetID()))
            {
                continue;
            }

            if (n < places)
            {
                shown.Add(st.GetID());
                var btn = bar.FindChild(buffs ? StatusIconName(n) : DebuffIconName(n));
                UpdateStatusInfo(btn, st, statuses.GetStatusOverlayAmount(st.GetID()));
            }

            n++;
        }
    }

    public static string StatusIconName(int k) => "Icon (Status " + k.ToString(CultureInfo.InvariantCulture) + ")";

    public static string DebuffIconName(int k) => "Icon (Debuf " + k.ToString(CultureInfo.InvariantCulture) + ")";

    /// <summary>One status icon: its picture, its time left and its stack count (shown unless 1).</summary>
    public void UpdateStatusInfo(SceneNode? btn, Status? st, uint overlay)
    {
        btn?.SetActive(st != null);
        if (btn == null || st == null)
        {
            return;
        }

        if (btn.FindChild("Icon")?.GetComponent<UiImage>() is { } icon)
        {
            icon.sprite = st.GetIcon()?.Path ?? st.GetData()?._icon ?? string.Empty;
        }

        if (btn.FindChild("Text")?.GetComponent<UiLabel>() is { } time)
        {
            time.text = LeaveTimeText(st.GetLeaveTime());
        }

        if (btn.FindChild("overlay") is { } count && count.GetComponent<UiLabel>() is { } label)
        {
            label.text = overlay.ToString(CultureInfo.InvariantCulture);
            count.SetActive(overlay != 1);
        }
    }

    /// <summary>A time left as whole seconds, minutes or hours ("12s", "3m", "2h"); empty for 0 and from a day on.</summary>
    public static string LeaveTimeText(float t) => t switch
    {
        <= 0f => string.Empty,
        < 60f => ((int)t).ToString(CultureInfo.InvariantCulture) + "s",
        < 3600f => ((int)(t / 60f)).ToString(CultureInfo.InvariantCulture) + "m",
        < 86400f => ((int)(t / 3600f)).ToString(CultureInfo.InvariantCulture) + "h",
        _ => string.Empty,
    };

    // ----- skill buttons -----

    /// <summary>Active skills in the first buttons, locked buttons after them, the follow pet's skill in the last.</summary>
    public void UpdateSkillUIInfo()
    {
        var hero = GameApplication.Instance?.GetPlayer();
        int n = Math.Min(_uiSkillSlots.Length, _uiSkillCoolTimeImg.Length);
        if (hero == null || n == 0)
        {
            return; // no button to fill, so none is the pet's
        }

        var skills = hero.GetPlayerSkill();
        int a = (int)Math.Min(skills.GetActiveSkillAmount(), (uint)(n - 1));
        for (int i = 0; i < a; i++)
        {
            UpdateSkillSlotInfo(i, skills.GetActiveSkillByIdx((uint)i));
        }

        for (int i = a; i < n - 1; i++)
        {
            _uiSkillCoolTimeImg[i].fillAmount = 1f;
            _uiSkillSlots[i].Unassign();
            Activate(_uiSkillSlots[i].Node, "lock", true);
        }

        var last = _uiSkillSlots[n - 1].Node;
        if (PetSkill(hero) is { } petSkill)
        {
            UpdateSkillSlotInfo(n - 1, petSkill);
            last.SetActive(true);
        }
        else
        {
            last.SetActive(false);
        }
    }

    public void UpdateSkillSlotInfo(int idx, Skill? sk)
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null || idx < 0 || idx >= _uiSkillSlots.Length)
        {
            return;
        }

        var slot = _uiSkillSlots[idx];
        if (sk == null)
        {
            Activate(slot.Node, "lock", true);
            return;
        }

        slot.Node.SetActive(true);
        Activate(slot.Node, "lock", false);
        var iconPath = sk.GetData()?._icon ?? string.Empty;
        slot.Assign(new UIItemInfo
        {
            _idItem = sk.GetID(),
            _icon = iconPath.Length == 0 ? null : Runtime?.Assets.GetBuiltIn<PictureAsset>(iconPath),
        });
        if (idx < _uiSkillCoolTimeImg.Length)
        {
            _uiSkillCoolTimeImg[idx].fillAmount = CoolFill(hero, hero.GetPlayerSkill(), sk);
        }
    }

    /// <summary>The skill of the hero's follow pet when the hero knows it.</summary>
    private static Skill? PetSkill(Player hero)
    {
        var pet = hero.GetCurrentFollowPet();
        return pet?._data == null ? null : hero.GetPlayerSkill().GetCurrentPetSkill(pet._data._idSkill);
    }

    protected override void OnFrame()
    {
        var runtime = Runtime;
        var hero = GameApplication.Instance?.GetPlayer();
        if (runtime == null || hero == null)
        {
            return;
        }

        if (_fCountDown > 0f)
        {
            _fCountDown -= runtime.Times.DeltaTime;
        }

        int frame = runtime.Times.FrameCount;
        if (frame % 10 == 1)
        {
            UpdateMonsterInfo();
            bool low = Share(hero.GetHp(), hero.GetMaxHp()) < RunawayTipHpRate && hero.GetLevel() <= RunawayTipMaxLevel;
            _txtTipRunaway?.Node.SetActive(low);
            UpdateCountDownText();
        }

        if (frame % 3 == 1)
        {
            UpdateCoolFills(hero);
        }
    }

    /// <summary>The countdown as whole seconds, a started second counting as one; hidden at 0.</summary>
    public void UpdateCountDownText()
    {
        if (_txtCountDown == null)
        {
            return;
        }

        _txtCountDown.Node.SetActive(_fCountDown > 0f);
        if (_fCountDown > 0f)
        {
            _txtCountDown.text = ((int)MathF.Ceiling(_fCountDown)).ToString(CultureInfo.InvariantCulture);
            PlaceCountDown(_txtCountDown.Node);
        }
    }

    /// <summary>
    /// Stands the countdown clear of the fighters as drawn, across the middle of the screen: just
    /// above the highest of them, or just below the lowest when there is no room above.
    /// </summary>
    private void PlaceCountDown(SceneNode countdown)
    {
        if (Runtime?.Ui is not { } ui || countdown.GetComponent<UiRect>() is not { } rect || GameWindow()?.FighterBoxes() is not { Count: > 0 } fighters)
        {
            return;
        }

        var screen = ui.CanvasBox;
        var box = ui.GetBox(countdown);
        float top = fighters.Min(b => b.Y) - CountDownGap - box.Height;
        float y = top >= screen.Y + CountDownGap ? top : fighters.Max(b => b.Bottom) + CountDownGap;
        var scale = box.Width > 0f && rect.size.X > 0f ? box.Width / rect.size.X : 1f;
        rect.offset += new Vector2(screen.Center.X - box.Center.X, y - box.Y) / scale;
    }

    private void UpdateCoolFills(Player hero)
    {
        var skills = hero.GetPlayerSkill();
        int n = Math.Min(_uiSkillSlots.Length, _uiSkillCoolTimeImg.Length);
        for (int i = 0; i < skills.GetActiveSkillAmount() && i < n - 1; i++)
        {
            if (skills.GetActiveSkillByIdx((uint)i) is { } k)
            {
                _uiSkillCoolTimeImg[i].fillAmount = CoolFill(hero, skills, k);
            }
        }

        if (n > 0 && PetSkill(hero) is { } petSkill)
        {
            _uiSkillCoolTimeImg[n - 1].fillAmount = CoolFill(hero, skills, petSkill);
        }
    }

    private static GamePvp? ActiveDuel() =>
        GameApplication.Instance?.GetGamePvp() is { } pvp && pvp.Node.ActiveInHierarchy ? pvp : null;

    private static uiGame? GameWindow() => uiManager.Instance?.GetGameWnd();

    private static AudioManager? Audio() => GameContext.Current == null ? null : AudioManager.Instance;

    private static void SetText(SceneNode? node, string text)
    {
        if (node?.GetComponent<UiLabel>() is { } label)
        {
            label.text = text;
        }
    }

    private static void Activate(SceneNode node, string child, bool active) => node.FindChild(child)?.SetActive(active);
}
