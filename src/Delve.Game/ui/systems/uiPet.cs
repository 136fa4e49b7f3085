/*
 * Drives the pet window by switching between two pages, a list and an info view, and one dialog
 * whose active context decides what its confirm button does. OnCreated binds the buttons once, and
 * Show returns to the list page. A press on an owned line stores _idxCurrentPet, which the info
 * view, the upgrades and the dialog then use to look the pet up again. A press on a train slot
 * stores _idxTrainSlot before the dialog reads it, and a re-train keeps its roll in _uTrainType
 * and _uTrainVal until the player picks the old or the new value. Changes go straight to the
 * player and pet objects, after which the views are refilled from them and the user data is saved.
 */
using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The pet window (window 36): the list of owned and still-to-win pets, and the info view of one
/// pet with its figure, train slots and upgrades; the dialog "Dlg" trains, re-trains and resets.
/// </summary>
public class uiPet : uiGameWnd
{
    /// <summary>
    /// Number of lines the list page has; it bounds both the binding of the presses in OnCreated
    /// and the filling in UpdatePetList, so the two stay in step.
    /// </summary>
    public const int PET_MAX = 8;
    /// <summary>
    /// Left open at the bracket because LineName adds the index and the closing one: index 3 gives
    /// "Content/Scroll Rect/Grid/line (3)".
    /// </summary>
    public const string ListLine = "Content/Scroll Rect/Grid/line (";
    public const string DlgPath = "Dlg/Common/";
    public const uint TextBallShort = 1321001;
    public const uint TextFoodShort = 1321002;

    /// <summary>A train slot that holds no attribute yet.</summary>
    public const uint TextNotTrained = 1321018;
    public const uint TextExplainTitle = 1170;
    public const uint TextExplainBody = 1171;
    /// <summary>
    /// Added to a pet row's _id to get the id of its locked-line text, so row 1020000 reads text
    /// 11020000.
    /// </summary>
    public const uint LockTextBase = 10000000;
    /// <summary>
    /// Offered on the info view while the hero's bought amount for it is zero; after that FoodBox
    /// takes its place.
    /// </summary>
    public const uint LimitFoodBox = 17;
    public const uint FoodBox = 18;

    /// <summary>The pet kinds in the order the list offers the ones not owned yet.</summary>
    public static readonly uint[] KindOrder = { 100, 101, 107, 104, 102, 105, 103, 106 };

    /// <summary>The attributes of the "Attr 0" … "Attr 3" read-outs, in order.</summary>
    public static readonly eRoleAttr[] ShownAttrs = { eRoleAttr.eRAHpVal, eRoleAttr.eRAMpVal, eRoleAttr.eRAAttackVal, eRoleAttr.eRADefenseVal };

    private static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    private static readonly Vector4 Grey = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>
    /// A property rather than a field, so TextColors.Live is read at each use and a later change of
    /// it is picked up.
    /// </summary>
    private static Vector4 FollowColor => TextColors.Live;
    private static readonly Vector4 UpgradeColor = new(1f, 0.78431374f, 0.5686275f, 1f);

    public TopDownCamera? _cameraPlayView;
    public SceneNode? _uiLight;
    /// <summary>
    /// The page roots must be set before OnCreated runs, because the button listeners are bound
    /// through them there; a null root binds nothing and raises no error.
    /// </summary>
    public SceneNode? _tfList;
    public SceneNode? _tfInfo;

    /// <summary>The view of the info page that draws the pet's figure.</summary>
    public UiView? _view;

    /// <summary>
    /// Scratch total for the list page, cleared and summed again over the owned pets by every
    /// UpdatePetList that finds a hero and a list.
    /// </summary>
    private readonly RoleAttr _attr = new();
    /// <summary>
    /// Position in the hero's pet list, not a pet kind. Set only when an owned line is pressed, and
    /// resolved afresh through CurrentPet on each use.
    /// </summary>
    private uint _idxCurrentPet;
    /// <summary>
    /// The slot the dialog works on. OnClickTrainSlot sets it after its range check, and the
    /// confirm, choice and keep-or-replace steps rely on that.
    /// </summary>
    private uint _idxTrainSlot;
    /// <summary>
    /// The last roll's attribute type and, below, its value. After a re-train they are only a
    /// candidate: the pet's slot stays as it was until OnClickSelectNewAttr stores them.
    /// </summary>
    private uint _uTrainType;
    private uint _uTrainVal;
    private SceneNode? _objModel;
    /// <summary>
    /// Rows in line order, owned pets first. OnClickSelectPet indexes it with the pressed line to
    /// find which pet still to win was meant.
    /// </summary>
    private readonly List<PetData> _listPetData = new();
    private readonly PreviewStage _stage = new();

    public uint GetCurrentPetIdx() => _idxCurrentPet;

    public SceneNode? GetPetModel() => _objModel;

    public PreviewStage PreviewStage => _stage;

    /// <summary>
    /// Hands out the live list, not a copy, so its content changes when UpdatePetList clears and
    /// refills it.
    /// </summary>
    public IReadOnlyList<PetData> GetListPetData() => _listPetData;

    /// <summary>The candidate of the last re-train roll.</summary>
    public (uint Type, uint Val) GetTrainCandidate() => (_uTrainType, _uTrainVal);

    protected override void OnCreated()
    {
        _idxCurrentPet = _idxTrainSlot = _uTrainType = _uTrainVal = 0;
        _listPetData.Clear();
        for (int n = 0; n < PET_MAX; n++)
        {
            // The copy gives each closure its own number. Capturing n itself would share one
            // variable, and each press would report its final value, 8.
            int idx = n;
            Listen(_tfList?.Find(LineName(n)), () => OnClickSelectPet(idx));
            Listen(_tfList?.Find(LineName(n) + "/unlock/Button (Follow)"), () => OnClickFollow(idx));
        }

        for (int i = 0; i < PetData.TRAIN_MAX_SLOT; i++)
        {
            int idx = i;
            Listen(_tfInfo?.Find(SlotName(i)), () => OnClickTrainSlot(idx));
        }

        Listen(_tfInfo?.Find("Button (UpgradeStar)"), () => OnClickUpgradeStar(false));
        Listen(_tfInfo?.Find("Button (UpgradeColor)"), () => OnClickUpgradeColor(false));
        Listen(Node.Find(DlgPath + "Button(confirm)"), () => OnClickDlgConfirm(false));
    }

    private static void Listen(SceneNode? node, Action action) => node?.GetComponent<UiButton>()?.AddListener(action);

    private static string LineName(int n) => ListLine + n.ToString(CultureInfo.InvariantCulture) + ")";

    private static string SlotName(int i) => "TrainSlot (" + i.ToString(CultureInfo.InvariantCulture) + ")";

    private static Player? Hero => GameApplication.Instance?.GetPlayer();

    /// <summary>
    /// Null without a hero; callers also test for a missing pet, so they stop quietly when nothing
    /// is selected.
    /// </summary>
    private Pet? CurrentPet => Hero?.GetPetByIdx((int)_idxCurrentPet);

    public override void Show()
    {
        base.Show();
        // The preview camera goes off before the list opens, since only the info view needs it.
        // Going through OnClickBacktoList also drops whatever page or dialog was left open by the
        // last visit.
        SetCamera(false);
        OnClickBacktoList();
    }

    public override void Hide()
    {
        base.Hide();
        // The figure and its pending timer are removed with the window, and the hero is then told
        // to bring its following pet up to date.
        ClearPetInfoModel();
        Hero?.OnChangeFollowPet();
    }

    public void OnClickLeave()
    {
        Click();
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogPet);
    }

    public void OnClickShowSystemExplain() => uiManager.Instance?.GetLearnHelp()?.ShowSystemExplain(TextExplainTitle, TextExplainBody);

    public void OnClickBacktoList()
    {
        Click();
        _tfList?.SetActive(true);
        _tfInfo?.SetActive(false);
        Node.FindChild("Dlg")?.SetActive(false);
        ClearPetInfoModel();
        UpdatePetList();
    }

    /// <summary>Fills the eight lines: owned pets first, then the kinds still to win; the total bonus and the stores.</summary>
    public void UpdatePetList()
    {
        var hero = Hero;
        var data = DataManager.Instance;
        if (hero == null || _tfList == null)
        {
            return;
        }

        // Cleared first because Equip accumulates; without this each refresh would add the same
        // pets on top of the last total.
        _attr.Clear();
        for (int i = 0; i < hero.GetPetAmount(); i++)
        {
            _attr.Equip(hero.GetPetByIdx(i)!.GetRoleAttr(false));
        }

        _listPetData.Clear();
        // Turns kinds into row ids (102 becomes 1020000), then drops kinds with no data row and
        // kinds the hero already has. KindOrder's order is kept.
        var unowned = KindOrder.Select(k => data?.GetPetData(k * 10000)).Where(r => r != null && !hero.HasPetType(r._id)).ToList();
        int owned = hero.GetPetAmount();
        for (int n = 0; n < PET_MAX; n++)
        {
            if (_tfList.Find(LineName(n)) is not { } line)
            {
                continue;
            }

            PetData? row;
            bool isOwned = n < owned;
            line.FindChild("unlock")?.SetActive(isOwned);
            line.FindChild("lock")?.SetActive(!isOwned);
            if (line.FindChild("bg")?.GetComponent<UiImage>() is { } bg)
            {
                bg.color = isOwned ? Vector4.One : Grey;
            }

            if (isOwned)
            {
                var pet = hero.GetPetByIdx(n)!;
                row = pet.GetData();
                SetStars(line.FindChild("unlock")!, pet.GetStar());
                var follow = line.Find("unlock/Button (Follow)");
                uiManager.SetMaterial(follow?.GetComponent<UiImage>(), pet.IsFollow() ? uiManager.GrayMaterial : null);
                SetColor(follow?.FindChild("txt"), pet.IsFollow() ? TextColors.Dim : FollowColor);
                // The colour level counts from 0 but is shown from 1, so level 0 reads "1".
                SetText(line.Find("unlock/ColorBG/txt"), (pet.GetColorLev() + 1).ToString(CultureInfo.InvariantCulture));
                SetText(line.Find("unlock/name"), row?.getName() ?? string.Empty);
                SetText(line.Find("unlock/desc"), row?.getDesc() ?? string.Empty);
            }
            else
            {
                row = n - owned < unowned.Count ? unowned[n - owned] : null;
                SetText(line.Find("lock/txt"), row == null ? string.Empty : GameText(row._id + LockTextBase, string.Empty));
            }

            line.FindChild("pet")?.SetActive(row != null && isOwned);
            line.FindChild("petlock")?.SetActive(row != null && !isOwned);
            if (row != null)
            {
                // The picture is named by kind, so _id 1020000 gives "icons/pet102". Both images
                // receive it, although at most one of them is switched on above.
                string picture = "icons/pet" + (row._id / 10000).ToString(CultureInfo.InvariantCulture);
                foreach (var name in new[] { "pet", "petlock" })
                {
                    if (line.FindChild(name)?.GetComponent<UiImage>() is { } image)
                    {
                        image.sprite = picture;
                    }
                }

                // Added only when the line has a row, so the list can be shorter than PET_MAX;
                // readers must check the count before indexing.
                _listPetData.Add(row);
            }
        }

        ShowAttrs(_tfList, _attr);
        ShowStores(_tfList, hero);
    }

    /// <summary>A line press: an owned pet opens its info view; a pet still to win leads to its gift box.</summary>
    public void OnClickSelectPet(int idx)
    {
        Click();
        var hero = Hero;
        var ui = uiManager.Instance;
        if (hero == null || idx < 0)
        {
            return;
        }

        // Owned pets fill the first lines, so an index at or past the amount means a pet still to
        // win; it never reaches the info view.
        if (idx >= hero.GetPetAmount())
        {
            if (idx >= _listPetData.Count)
            {
                return;
            }

            // Maps a pet row to the gift box that leads to it. Rows outside these five give 0, and
            // the press then ends without opening anything.
            uint box = _listPetData[idx]._id switch
            {
                1020000 => 14, 1030000 => 15, 1040000 => 16, 1050000 => 19, 1060000 => 20, _ => 0,
            };
            if (box == 0)
            {
                return;
            }

            // A nonzero bought amount sends the player to the package store in place of this
            // window; otherwise the box itself is offered.
            if (hero.GetLimitSellGiftBoxAmount(box) != 0)
            {
                ui?.HideDialog(eUIGameWndType.eDialogPet);
                ui?.ShowDialog(eUIGameWndType.eDialogStorePackageType);
            }
            else
            {
                ShowGiftBox(box);
            }

            return;
        }

        // Must be set before UpdatePetInfo, which finds its pet through this index.
        _idxCurrentPet = (uint)idx;
        _tfList?.SetActive(false);
        _tfInfo?.SetActive(true);
        UpdatePetInfo();
        var data = DataManager.Instance;
        // Runs once per learn flag: the bit is merged into the existing flags with OR, keeping the
        // others, and the guide then points at the first train slot.
        if (data != null && !data.HasLearnFlagEX(eLearnFlagEXType.eLearnAboutPetTrain))
        {
            data.SetLearnFlagEX(data.GetLearnFlagEX() | (uint)eLearnFlagEXType.eLearnAboutPetTrain);
            ui?.GetLearnHelp()?.ShowGuideEX(eLearnFlagEXType.eLearnAboutPetTrain, _tfInfo?.Find(SlotName(0)), false, false);
        }
    }

    /// <summary>Marks the line's pet as the one that follows; saved with the next save.</summary>
    public void OnClickFollow(int idx)
    {
        Click();
        var hero = Hero;
        if (hero == null)
        {
            return;
        }

        for (int n = 0; n < hero.GetPetAmount(); n++)
        {
            // Every pet's flag is written, not just the chosen one's, so at most one follows. With
            // idx 2, pet 2 gets true and the rest false; an idx that matches no pet leaves none
            // following.
            hero.GetPetByIdx(n)!.SetFollow(n == idx);
        }

        hero.OnChangeFollowPet();
        UpdatePetList();
    }

    /// <summary>Fills the info view of the shown pet; nothing without one.</summary>
    public void UpdatePetInfo()
    {
        var hero = Hero;
        if (CurrentPet is not { } pet || hero == null || _tfInfo == null)
        {
            return;
        }

        var row = pet.GetData();
        // Rebuilds the figure on each refresh, so the attack animation plays again after an
        // upgrade or a training as well as on opening.
        ShowModel(pet);
        ShowAttrs(_tfInfo, pet.GetRoleAttr(false));
        if (row != null && DataManager.Instance?.GetSkillData(row._idSkill) is { } skill)
        {
            SetText(_tfInfo.Find("line (skill)/skillname"), skill.getName());
            SetText(_tfInfo.Find("line (skill)/skilldesc"), skill.getDesc());
            if (_tfInfo.Find("line (skill)/Button (0)/Icon")?.GetComponent<UiImage>() is { } icon && skill._icon.Length > 0)
            {
                icon.sprite = skill._icon;
            }
        }

        SetStars(_tfInfo, pet.GetStar());
        SetText(_tfInfo.FindChild("name"), row?.getName() ?? string.Empty);
        ShowStores(_tfInfo, hero);
        ShowUpgrade(pet, row);
        ShowTrainSlots(pet);
        // Exactly one of the two food offers is shown: the limited box until it has been bought,
        // the other one from then on.
        bool bought = hero.GetLimitSellGiftBoxAmount(LimitFoodBox) != 0;
        ShowOffer(_tfInfo.FindChild("PetfoodGiftBoxLimit"), !bought);
        ShowOffer(_tfInfo.FindChild("PetfoodGiftBox"), bought);
    }

    private void ShowUpgrade(Pet pet, PetData? row)
    {
        var info = _tfInfo!;
        var starBtn = info.FindChild("Button (UpgradeStar)");
        var colorBtn = info.FindChild("Button (UpgradeColor)");

        // Each upgrade's price stands on its own button.
        var starIcon = starBtn?.FindChild("UpgradeStarConsumeIcon");
        var colorIcon = colorBtn?.FindChild("UpgradeColorConsume");
        var bar = info.FindChild("Star Bar");
        // Everything is hidden first so that just one button and its price icon can be switched on
        // below, whatever the previous pet showed.
        foreach (var node in new[] { starIcon, starBtn, colorIcon, colorBtn, bar })
        {
            node?.SetActive(false);
        }

        bar?.SetActive(true);
        bool color = pet.IsCanUpgradeColor();
        // The colour upgrade wins when both are possible. live is true if either is, and it alone
        // decides whether the button can be pressed.
        bool live = color || pet.IsCanUpgradeStar();
        if (!live)
        {
            SetColor(starBtn?.FindChild("txt"), TextColors.Dim);
            SetColor(colorBtn?.FindChild("txt"), TextColors.Dim);
            // With no upgrade possible a dimmed button still stands: the colour one at five stars,
            // the star one below that.
            color = pet.GetStar() == 5;
        }

        (color ? colorIcon : starIcon)?.SetActive(true);
        var button = color ? colorBtn : starBtn;
        button?.SetActive(true);
        if (button?.GetComponent<UiButton>() is { } b)
        {
            b.interactable = live;
        }

        uiManager.SetMaterial(button?.GetComponent<UiImage>(), live ? null : uiManager.GrayMaterial);
        if (live)
        {
            SetColor(button?.FindChild("txt"), UpgradeColor);
        }

        uint need = row?._uStarLevUpgradeNeedPower ?? 0;
        uint power = pet.GetCurrentStarPower();
        // A need of 0 counts as full and avoids the division. Otherwise power 30 of 120 fills
        // 0.25, and power beyond the need stops at 1. The float cast keeps the division from
        // truncating to a whole number.
        float fill = need == 0 ? 1f : Math.Min(1f, power / (float)need);
        if (bar?.GetComponent<UiImage>() is { } barImage)
        {
            barImage.fillAmount = fill;
        }

        if (bar?.FindChild("Fill")?.GetComponent<UiImage>() is { } fillImage)
        {
            fillImage.fillAmount = fill;
        }

        SetText(bar?.FindChild("Text"), need == 0 ? string.Empty
            : power.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture));
        // Star and colour upgrades cost the same amount from the same field, which is why one text
        // and one colour serve both badges.
        uint balls = row?._uUpgradeColorConsume ?? 0;
        string cost = balls.ToString(CultureInfo.InvariantCulture);
        var costColor = Hero is { } hero && hero.GetPetBall() >= 0 && hero.GetPetBall() >= balls ? Vector4.One : TextColors.Bad;
        foreach (var badge in new[] { starIcon, colorIcon })
        {
            SetText(badge?.FindChild("Text"), cost);
            SetColor(badge?.FindChild("Text"), costColor);
        }
    }

    private void ShowTrainSlots(Pet pet)
    {
        for (int i = 0; i < PetData.TRAIN_MAX_SLOT; i++)
        {
            if (_tfInfo!.Find(SlotName(i)) is { } slot)
            {
                var (type, val) = TrainSlot(pet, i);
                // Type 0 marks an empty slot. The null leaves the "Power" label alone, as the
                // fight value is filled in only for the dialog's slots.
                ShowSlot(slot, pet, type, val, "+" + val.ToString(CultureInfo.InvariantCulture), null);

                // What the slot trains: its attribute's name, or that it is not trained yet.
                SetText(slot.FindChild("Name"), type == 0 ? GameText(TextNotTrained, "未培养") : new RoleAttr().GetDesc((eRoleAttr)type, true, true));
            }
        }
    }

    /// <summary>A slot's grade frame, attribute icon, text and, when given, its fight value, in the grade's colour.</summary>
    private static void ShowSlot(SceneNode slot, Pet pet, uint type, uint val, string attr, string? power)
    {
        // The grade comes from both the attribute type and its value, and picks the frame as well
        // as the text colour. A missing sprite leaves the image as it was.
        uint grade = pet.GetTrainSlotColor((int)type, (int)val);
        var ui = uiManager.Instance;
        if (slot.GetComponent<UiImage>() is { } frame && ui?.GetPetAttrColorIcon(grade) is { } frameSprite)
        {
            frame.sprite = frameSprite;
        }

        if (slot.FindChild("Icon")?.GetComponent<UiImage>() is { } icon && ui?.GetPetAttrIcon(type) is { } iconSprite)
        {
            icon.sprite = iconSprite;
        }

        var colour = Pet.GetPetAttrColorLevColor(grade);
        SetText(slot.FindChild("Attr"), attr);
        SetColor(slot.FindChild("Attr"), colour);
        if (power != null)
        {
            SetText(slot.FindChild("Power"), power);
            SetColor(slot.FindChild("Power"), colour);
        }
    }

    private static void ShowOffer(SceneNode? offer, bool on)
    {
        offer?.SetActive(on);
        if (on)
        {
            // The fade is started on each showing, so a refresh of the info view plays it again.
            offer?.GetComponent<uiAlphaTween>()?.StartNow();
        }
    }

    /// <summary>The star request: with the balls (or one-key) the confirmation prompt, else the one-key price.</summary>
    public void OnClickUpgradeStar(bool bOnekey)
    {
        Click();
        if (CurrentPet is not { } pet || Hero is not { } hero || !pet.IsCanUpgradeStar())
        {
            return;
        }

        uint cost = pet.GetData()!._uUpgradeColorConsume;
        if (bOnekey || BallsEnough(hero, cost))
        {
            // Nothing is spent here: this method only asks, and UpgradeStar does the raise. The
            // price of 0 marks the prompt that is not a one-key purchase.
            Ask(eCommonTipType.eCommonTipsUpgradePetStar, 0);
            return;
        }

        AskBalls(hero, cost, eCommonTipType.eCommonTipsOnekeyPetUpgradeStar);
    }

    /// <summary>Raises the shown pet's star; one-key takes the pet balls held.</summary>
    public virtual bool UpgradeStar(bool bOnekey)
    {
        Click();
        if (CurrentPet is not { } pet || Hero is not { } hero || !pet.IsCanUpgradeStar())
        {
            return false;
        }

        uint cost = pet.GetData()!._uUpgradeColorConsume;
        // One-key skips the balance check, yet the whole cost is still passed to AddPetBall below;
        // no gems are taken in this method.
        if (!bOnekey && !BallsEnough(hero, cost))
        {
            return false;
        }

        // Capped before the cast so the sign holds. Uncapped, a cost of 3000000000 would become
        // -1294967296 as an int, and negating it would add balls instead of taking them.
        hero.AddPetBall(-(int)Math.Min(cost, int.MaxValue));
        pet.DoUpgradeStar();
        Upgraded();
        return true;
    }

    /// <summary>Raises the shown pet's colour grade at once; short of balls it offers the one-key price.</summary>
    public virtual bool OnClickUpgradeColor(bool bOnekey)
    {
        Click();
        if (CurrentPet is not { } pet || Hero is not { } hero || !pet.IsCanUpgradeColor())
        {
            return false;
        }

        uint cost = pet.GetData()!._uUpgradeColorConsume;
        // Unlike the star request, a colour upgrade with enough balls goes through without a
        // prompt. The result is true only when the grade was raised.
        if (bOnekey || BallsEnough(hero, cost))
        {
            hero.AddPetBall(-(int)Math.Min(cost, int.MaxValue));
            pet.DoUpgradeColor();
            Upgraded();
            return true;
        }

        AskBalls(hero, cost, eCommonTipType.eCommonTipsOnekeyPetUpgradeColor);
        return false;
    }

    private void Upgraded()
    {
        // Called after the balls and the pet have changed, so the save holds both. The refill then
        // shows the new stars, price and store.
        Save();
        OnClickCloseDlg();
        UpdatePetInfo();
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "levelupgrade");
    }

    private static bool BallsEnough(Player hero, uint cost) => hero.GetPetBall() >= 0 && hero.GetPetBall() >= cost;

    private static bool FoodEnough(Player hero, uint cost) => hero.GetPetFoods() >= 0 && hero.GetPetFoods() >= cost;

    private void AskBalls(Player hero, uint cost, eCommonTipType kind)
    {
        Notify(TextBallShort, "缺少宠物灵珠!");
        // The player gets the notice and then the gem offer for the shortfall. Without a data
        // manager the rate is 0, which OnekeyPrice turns into a price of 1.
        Ask(kind, OnekeyPrice(cost, hero.GetPetBall(), DataManager.Instance?.GetGameConfig()._fPetBallExchangeGem ?? 0f));
    }

    /// <summary>The gems that replace a shortfall: at least 1, the difference times the rate rounded up.</summary>
    public static uint OnekeyPrice(uint cost, int held, float rate)
    {
        // Signed long, so holding more than the cost gives a negative difference and ends at the
        // minimum of 1. With cost 50, held 19 and rate 0.5 the result is 31 * 0.5 = 15.5, rounded
        // up to 16. The upper test keeps the cast to uint in range.
        long missing = (long)cost - held;
        float price = MathF.Ceiling(missing * rate);
        return price < 1f ? 1u : price >= uint.MaxValue ? uint.MaxValue : (uint)price;
    }

    /// <summary>Opens the dialog on a train slot: the new-train view for an empty one, else the old-train view.</summary>
    public void OnClickTrainSlot(int idx)
    {
        Click();
        if (CurrentPet is not { } pet || idx < 0 || idx >= PetData.TRAIN_MAX_SLOT)
        {
            return;
        }

        _idxTrainSlot = (uint)idx;
        Node.FindChild("Dlg")?.SetActive(true);
        // The old context is hidden before the slot is read, so a view left from an earlier slot
        // or a reset cannot direct the confirm.
        ShowContext(null);
        var (type, _) = TrainSlot(pet, idx);
        if (type != 0)
        {
            ShowContext("context(old train)");
            ShowCurrentSlot("context(old train)", pet);
        }
        else
        {
            ShowContext("context(new train)");
        }

        var confirm = Node.Find(DlgPath + "Button(confirm)");
        // The choice view hides this button and the reset view swaps its price, so both are put
        // back here: button on, gem price off, food cost on.
        confirm?.SetActive(true);
        confirm?.FindChild("price")?.SetActive(false);
        confirm?.FindChild("food")?.SetActive(true);
        SetText(confirm?.Find("food/txt"), (pet.GetData()?._uTrainConsume ?? 0).ToString(CultureInfo.InvariantCulture));
    }

    private void ShowCurrentSlot(string context, Pet pet)
    {
        if (Node.Find(DlgPath + context + "/currentattr/Slot") is { } slot)
        {
            // Reads the stored slot, not the candidate, so in the choice view it shows what the
            // player would keep.
            var (type, val) = TrainSlot(pet, (int)_idxTrainSlot);
            var power = pet.GetTrainSlotPower((int)_idxTrainSlot);
            ShowSlot(slot, pet, type, val, power.GetDesc((eRoleAttr)type, true, false), IPlayer.CalaculateFightValue(power, true).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The dialog's confirm: trains, re-trains or resets by the view shown.</summary>
    public virtual bool OnClickDlgConfirm(bool bOnekey)
    {
        Click();
        if (CurrentPet is not { } pet || Hero is not { } hero || pet.GetData() is not { } row)
        {
            return false;
        }

        int slot = (int)_idxTrainSlot;
        bool food = FoodEnough(hero, row._uTrainConsume);
        // The active context is the dialog's only record of its mode. True as a result means the
        // request got past the pet and food checks, not that something changed: a reset short of
        // gems also returns true.
        if (IsContext("context(new train)"))
        {
            if (!food && !bOnekey)
            {
                FoodShort(hero, row);
                return false;
            }

            AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiLearnSkill");
            hero.AddPetFood(-(int)Math.Min(row._uTrainConsume, int.MaxValue));
            pet.Train(slot, out _uTrainType, out _uTrainVal);
            // A first training is stored at once, as there is no old value to weigh it against. It
            // has to come before OnClickTrainSlot, which then finds a filled slot and moves the
            // dialog to the old-train view.
            pet.SetTrain(slot, _uTrainType, _uTrainVal);
            OnClickTrainSlot(slot);
            UpdatePetInfo();
            Save();
        }
        else if (IsContext("context(old train)"))
        {
            if (!food && !bOnekey)
            {
                FoodShort(hero, row);
                return false;
            }

            // Food is paid for the roll itself, whichever value is kept later. The info view is
            // refilled now to show the lower store, and the slot still holds its old value.
            hero.AddPetFood(-(int)Math.Min(row._uTrainConsume, int.MaxValue));
            UpdatePetInfo();
            AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiLearnSkill");
            pet.Train(slot, out _uTrainType, out _uTrainVal);
            ShowChoice(pet);
            // Saves the spent food before the player has chosen, so leaving without a choice does
            // not bring it back.
            Save();
        }
        else if (IsContext("context(reset)"))
        {
            var config = DataManager.Instance?.GetGameConfig();
            int gem = config?._uPetResetGem ?? 0;
            // Short of gems, nothing is reset and the dialog is not closed here. Otherwise the
            // gems go, the row's food and balls are given back, and the pet is reset before the
            // view is refilled.
            if (hero.GetGem() < gem)
            {
                hero.OnGemOrMoneyNotEnough(false);
            }
            else
            {
                hero.AddGem(-gem);
                hero.AddPetFood((int)Math.Min(row._uResetGetFoods, int.MaxValue));
                hero.AddPetBall((int)Math.Min(row._uResetGetBall, int.MaxValue));
                pet.Reset();
                OnClickCloseDlg();
                UpdatePetInfo();
            }

            Save();
        }
        else
        {
            Save();
        }
        return true;
    }

    private void FoodShort(Player hero, PetData row)
    {
        Notify(TextFoodShort, "缺少口粮!");
        Ask(eCommonTipType.eCommonTipsOnekeyPetTrain, OnekeyPrice(row._uTrainConsume, hero.GetPetFoods(), DataManager.Instance?.GetGameConfig()._fPetFoodExchangeGem ?? 0f));
        Save();
    }

    /// <summary>The choice view after a re-train: the current value beside the candidate, with the up, down or same mark.</summary>
    private void ShowChoice(Pet pet)
    {
        ShowContext("context(train select)");
        ShowCurrentSlot("context(train select)", pet);
        var candidate = new RoleAttr();
        // Keeps the index inside the attribute array; a type outside it leaves the candidate
        // without any value, and the comparison below runs on that.
        if (_uTrainType < RoleAttr.Count)
        {
            candidate._arrAttrVal[_uTrainType] = _uTrainVal;
        }

        // Both values go through the same calculation with the same flag, so they can be compared.
        // A next of 120 against a current of 100 lights only "attrup".
        uint next = IPlayer.CalaculateFightValue(candidate, true);
        uint current = IPlayer.CalaculateFightValue(pet.GetTrainSlotPower((int)_idxTrainSlot), true);
        var select = Node.Find(DlgPath + "context(train select)");
        if (select?.Find("nextattr/Slot") is { } slot)
        {
            ShowSlot(slot, pet, _uTrainType, _uTrainVal, candidate.GetDesc((eRoleAttr)_uTrainType, true, false), next.ToString(CultureInfo.InvariantCulture));
        }

        select?.Find("nextattr/attrsame")?.SetActive(next == current);
        select?.Find("nextattr/attrup")?.SetActive(next > current);
        select?.Find("nextattr/attrdown")?.SetActive(next < current);
        // With the confirm hidden, a further roll must wait for the choice; OnClickTrainSlot
        // switches the button on again.
        Node.Find(DlgPath + "Button(confirm)")?.SetActive(false);
    }

    /// <summary>Keeps the slot's value after a re-train.</summary>
    public void OnClickSelectOldAttr()
    {
        Click();
        // The candidate is simply not stored. Reopening the slot replaces the choice view with the
        // old-train one, ready for another roll.
        OnClickTrainSlot((int)_idxTrainSlot);
        UpdatePetInfo();
    }

    /// <summary>Stores the re-train candidate in the slot and saves it, as the food spent was saved.</summary>
    public void OnClickSelectNewAttr()
    {
        if (CurrentPet is not { } pet)
        {
            return;
        }

        // Stored before the slot is reopened and the info view refilled, since both read the value
        // from the pet.
        pet.SetTrain((int)_idxTrainSlot, _uTrainType, _uTrainVal);
        OnClickTrainSlot((int)_idxTrainSlot);
        UpdatePetInfo();
        Save();
    }

    /// <summary>Opens the reset dialog with what the reset gives back and its gem price.</summary>
    public void OnClickResetPet()
    {
        Click();
        if (CurrentPet is not { } pet)
        {
            return;
        }

        var row = pet.GetData();
        Node.FindChild("Dlg")?.SetActive(true);
        ShowContext("context(reset)");
        SetText(Node.Find(DlgPath + "context(reset)/petfood"), GameApplication.GetKMBTxt((int)Math.Min(row?._uResetGetFoods ?? 0, int.MaxValue)));
        SetText(Node.Find(DlgPath + "context(reset)/petball"), GameApplication.GetKMBTxt((int)Math.Min(row?._uResetGetBall ?? 0, int.MaxValue)));
        var confirm = Node.Find(DlgPath + "Button(confirm)");
        // The confirm is shared with training, so the gem price replaces the food cost here.
        // Nothing is spent until OnClickDlgConfirm finds the reset context active.
        confirm?.SetActive(true);
        confirm?.FindChild("price")?.SetActive(true);
        confirm?.FindChild("food")?.SetActive(false);
        uiPriceBadge.Show(confirm?.FindChild("price"), ePriceCurrency.ePCGem, DataManager.Instance?.GetGameConfig()._uPetResetGem ?? 0, GameApplication.Instance?.GetPlayer());
    }

    /// <summary>Closes the dialog, except while the re-train choice waits.</summary>
    public void OnClickCloseDlg()
    {
        // The food for the roll is already spent while the choice is open, so closing then would
        // take the result from the player.
        if (!IsContext("context(train select)"))
        {
            Node.FindChild("Dlg")?.SetActive(false);
        }
    }

    public void OnClickBuyLimitFoodBox() => ShowGiftBox(LimitFoodBox);

    public void OnClickBuyFoodBox() => ShowGiftBox(FoodBox);

    private static void ShowGiftBox(uint box)
    {
        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogOffsaleType);
        ui?.GetOffsaleWnd()?.ShowGiftBox(box);
    }

    /// <summary>Destroys the shown figure; the camera, light and target go off.</summary>
    public void ClearPetInfoModel()
    {
        // Stops the idle switch queued for the old figure; otherwise a pet opened within a second
        // of another would have its attack cut short.
        CancelInvoke(nameof(OnAnimationFinish));
        if (_objModel != null)
        {
            Runtime?.Destroy(_objModel);
            _objModel = null;
        }

        _stage.Clear(_view);
        SetCamera(false);
        _cameraPlayView?.target?.SetActive(false);
    }

    /// <summary>Stands the pet's model under the camera's target, attacking, then idle a second later.</summary>
    private void ShowModel(Pet pet)
    {
        // Clears first so that two figures never stand at once. This also turns the camera and
        // target off, so both are switched on again afterwards.
        ClearPetInfoModel();
        SetCamera(true);
        var target = _cameraPlayView?.target;
        if (target == null || Runtime is not { } runtime || pet.GetData() is not { } data
            || GameApplication.Load<NodeTemplate>(data._strPrefab) is not { } template)
        {
            return;
        }

        target.SetActive(true);
        _objModel = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // The parent is set before the local position, scale and angles, because those are
        // measured against it; keepWorld is false so no world placement is carried over.
        _objModel.SetParent(target, keepWorld: false);
        _objModel.LocalPosition = new Vector3(0f, 0f, -0.5f);
        _objModel.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        _objModel.LocalEulerAngles = Vector3.Zero;
        PlayAnim("attack", "ATTACK");
        Invoke(nameof(OnAnimationFinish), 1f);
        SetLayerRecursively(_objModel, "UI");
        // The stage shows its own figure of the pet, started on "fight"; OnAnimationFinish moves
        // it to "idle" together with the model.
        _stage.ShowFigure(_objModel, DungeonWorldView.PetSprite(pet), target, _view, "fight");
    }

    /// <summary>The figure's attack ends: back to standing.</summary>
    public void OnAnimationFinish()
    {
        PlayAnim("stand", "IDLE");
        if (_stage.Figure is { } figure)
        {
            figure.Animation = "idle";
        }
    }

    /// <summary>Plays a clip on the figure's "Model" child, or fires the animator trigger when it has no clip list.</summary>
    public void PlayAnim(string clip, string trigger)
    {
        // Takes two names because the model may carry either kind of animation: clip is used with
        // a clip list, trigger with an animator. Without a model nothing happens.
        var model = _objModel?.FindChild(Pet.ModelChildName);
        if (model?.GetComponent<ClipAnimation>() is { } clips)
        {
            clips.CrossFade(clip);
        }
        else
        {
            model?.GetComponent<AnimationController>()?.SetTrigger(trigger);
        }
    }

    public static void SetLayerRecursively(SceneNode parent, string layer) => IRole.SetLayerRecursively(parent, layer);

    /// <summary>The first pet guide waits for the window to have grown in, then points at the first line.</summary>
    protected override void OnFrame()
    {
        var data = DataManager.Instance;
        // Checked on every tenth frame only, and never again once the flag is set. The scale test
        // holds the guide back until the window is above 0.9 of its size.
        if (Runtime is not { } runtime || runtime.Times.FrameCount % 10 != 0 || data == null
            || data.HasLearnFlagEX(eLearnFlagEXType.eLearnAboutPetInfo) || Node.LocalScale.X <= 0.9f)
        {
            return;
        }

        // Set before the guide opens, so the next check sees the flag and does not open it twice.
        data.SetLearnFlagEX(data.GetLearnFlagEX() | (uint)eLearnFlagEXType.eLearnAboutPetInfo);
        uiManager.Instance?.GetLearnHelp()?.ShowGuideEX(eLearnFlagEXType.eLearnAboutPetInfo, _tfList?.Find(LineName(0) + "/bg"), false, false);
    }

    protected override void OnAfterFrame() => _stage.Follow(_cameraPlayView, _view);

    private void SetCamera(bool on) => PreviewStage.SetCameraOn(_cameraPlayView, _uiLight, on);

    /// <summary>
    /// The two arrays run in parallel: the same index gives a slot's type and value. The caller
    /// must keep i within TRAIN_MAX_SLOT.
    /// </summary>
    private static (uint Type, uint Val) TrainSlot(Pet pet, int i) => (pet._arrTrainSlotAttrType[i], pet._arrTrainSlotAttrVal[i]);

    private bool IsContext(string name) => Node.Find(DlgPath + name)?.ActiveSelf ?? false;

    /// <summary>Shows one context of the dialog; null hides all four.</summary>
    private void ShowContext(string? name)
    {
        foreach (var context in new[] { "context(new train)", "context(old train)", "context(train select)", "context(reset)" })
        {
            // Turning the others off in the same pass leaves at most one context active, which
            // OnClickDlgConfirm depends on when it tests them in turn.
            Node.Find(DlgPath + context)?.SetActive(context == name);
        }
    }

    private static void ShowAttrs(SceneNode view, RoleAttr attr)
    {
        // Both pages use the same node names for these read-outs, so the list passes the sum over
        // its pets and the info view passes one pet's values.
        for (int i = 0; i < ShownAttrs.Length; i++)
        {
            SetText(view.Find("line (attr)/Attr " + i.ToString(CultureInfo.InvariantCulture) + "/val"), attr.GetVal(ShownAttrs[i]).ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void ShowStores(SceneNode view, Player hero)
    {
        SetText(view.Find("moneyframe/petfood"), GameApplication.GetKMBTxt(hero.GetPetFoods()));
        SetText(view.Find("moneyframe/petball"), GameApplication.GetKMBTxt(hero.GetPetBall()));
    }

    private static void SetStars(SceneNode parent, int star)
    {
        for (int i = 0; i < 5; i++)
        {
            // Stars light from the left: a star count of 3 turns on 0, 1 and 2 and turns off 3 and
            // 4.
            parent.FindChild("Star (" + i.ToString(CultureInfo.InvariantCulture) + ")")?.SetActive(i < star);
        }
    }

    private static void Ask(eCommonTipType kind, uint price)
    {
        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        // The dialog is opened first, and its window is then given the kind of question and the
        // price to show.
        ui?.GetTipWnd()?.ShowCommonTips(kind, price, string.Empty);
    }

    private static void Notify(uint id, string def) => uiManager.Instance?.GetNotify()?.ShowTip(GameText(id, def), Red);

    private static void Save() => DataManager.Instance?.SaveUserData();

    private static void Click() => AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");

    private static void SetText(SceneNode? node, string text)
    {
        // A missing node or label is skipped silently, which lets callers pass the result of a
        // lookup without testing it.
        if (node?.GetComponent<UiLabel>() is { } label)
        {
            label.text = text;
        }
    }

    private static void SetColor(SceneNode? node, Vector4 color)
    {
        if (node?.GetComponent<UiLabel>() is { } label)
        {
            label.color = color;
        }
    }

    private static string GameText(uint id, string def)
    {
        var data = DataManager.Instance;
        // The given default is returned when there is no data manager, and is also handed to the
        // lookup as its fallback.
        return data == null ? def : data.GetGameText(id, data.GetLanguageCode(), def);
    }
}
