/*
 * Shows another player's stored profile in a window that the user pages through but cannot edit.
 * SetPlayerData must run before the window opens: it turns the record into a PvpPlayer, which Show
 * and the later redraws read. Page buttons and pet arrows change only an index and then call
 * UpdateRoleWndInfo, which tears down the current models and redraws for the page and pet
 * selected. Two preview stages, one for the player's figure and one for the pet, each pair a
 * camera with a view and are updated after each frame. Hide drops the player, so the next opening
 * needs SetPlayerData again.
 */
using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The view of another player (window 32): a read-only look at a player rebuilt from its stored
/// profile, on three pages (figure and equipment, attributes, pets), and the GM panel.
/// </summary>
public partial class uiPlayerView : uiGameWnd
{
    public const string EquipPath = "Role/Equip";
    public const string AttrPath = "Attr";
    public const string EquipSlotPrefix = "Equip";
    public const string ItemSlotTemplate = "prefabs/ui/itemslot";
    public const string FigureAnimation = "IDLENOWEAPON";
    public const int EquipSlotCount = (int)IPlayer.EquipSlots;
    /// <summary>
    /// Must equal the length of AttrCaptions and of the array AttrTexts returns, since one index
    /// runs through captions, labels and values alike.
    /// </summary>
    public const int AttrLabelCount = 23;

    /// <summary>The captions of the attribute labels "Attr 0" … "Attr 22", in order.</summary>
    public static readonly (uint Text, string Default)[] AttrCaptions =
    {
        (1017, "生命 "), (1018, "魔法 "), (1014, "攻击力 "), (1016, "防御力 "), (1019, "生命恢复 "), (1020, "魔法恢复 "),
        (1015, "魔力 "), (1038, "额外金钱 "), (1039, "额外经验 "), (1022, "穿透 "), (1021, "重击率 "), (1023, "重击加成 "),
        (1024, "闪避 "), (1040, "命中率 "), (1037, "速度 "), (1026, "火元素伤害 "), (1025, "火元素防御 "), (1028, "冰元素伤害 "),
        (1027, "冰元素防御 "), (1030, "雷元素伤害 "), (1029, "雷元素防御 "), (1032, "毒元素伤害 "), (1031, "毒元素防御 "),
    };

    /// <summary>
    /// Its target node is the parent the player's figure is stood under; without a target no figure
    /// is built.
    /// </summary>
    public TopDownCamera? _cameraPlayView;
    public SceneNode? _uiLight;

    /// <summary>The view on the equipment page that draws the player's figure.</summary>
    public UiView? _view;

    /// <summary>The pet page's view of the pet shown.</summary>
    public UiView? _petView;

    /// <summary>The equipment slots (each the item slot inside "Equip" + the 1-based slot number) and their equip types.</summary>
    public readonly List<(SceneNode Slot, uint EquipType)> _equipSlots = new();

    public UiLabel? _uiNameTxt;
    public UiLabel? _uiLevelTxt;
    public UiLabel? _uiFightValueTxt;
    public UiImage? _uiFace;

    /// <summary>The value labels of the attribute page, "Attr " + i + "/val".</summary>
    public readonly UiLabel?[] _attrVals = new UiLabel?[AttrLabelCount];

    /// <summary>
    /// Zero-based index into the viewed player's pets; Show resets it, and the two arrow handlers
    /// keep it below the pet amount.
    /// </summary>
    private uint _idxCurrentPet;
    /// <summary>
    /// The pet model instantiated by this window and owned by it: BuildPetModel sets it, and
    /// DestroyPetModel must remove it before another is built.
    /// </summary>
    private SceneNode? _objModel;

    public TopDownCamera? _cameraPetView;
    public SceneNode? _uiPetLight;

    /// <summary>
    /// Set together with _viewplayer in SetPlayerData and cleared together in DropViewPlayer. It
    /// holds the list entry (name, face, fight value, id), while _viewplayer holds what was read
    /// from the record. The GM commands take their target id from here.
    /// </summary>
    private PlayerInfo? _playerinfo;
    private PvpPlayer? _viewplayer;
    /// <summary>
    /// 0 is equipment, 1 attributes, 2 pets; the value also indexes the group names in
    /// UpdateRoleWndInfo.
    /// </summary>
    private uint _idxPage;
    private readonly PreviewStage _stage = new();
    private readonly PreviewStage _petStage = new();

    public PlayerInfo? GetPlayerInfo() => _playerinfo;

    public PvpPlayer? GetViewPlayer() => _viewplayer;

    public uint GetPage() => _idxPage;

    public uint GetCurrentPetIdx() => _idxCurrentPet;

    public SceneNode? GetPetModel() => _objModel;

    public PreviewStage PreviewStage => _stage;

    /// <summary>The pet page's stage: the pet shown, drawn by its own figure.</summary>
    public PreviewStage PetStage => _petStage;

    protected override void OnCreated()
    {
        _idxCurrentPet = 0;
        BuildEquipSlots();
        BuildAttrLabels();
    }

    /// <summary>The ten slots: an item slot in each placeholder; a tap opens the item's description.</summary>
    private void BuildEquipSlots()
    {
        // A null template is tolerated: each placeholder then serves as its own slot.
        var template = Runtime?.Assets.GetBuiltIn<NodeTemplate>(ItemSlotTemplate);
        for (int i = 1; i <= EquipSlotCount; i++)
        {
            // A placeholder absent from the layout is skipped, so _equipSlots can hold fewer
            // entries than EquipSlotCount. For that reason each entry carries its own equip type
            // instead of relying on its list position.
            if (Node.Find(EquipPath + "/" + EquipSlotPrefix + i.ToString(CultureInfo.InvariantCulture)) is not { } holder)
            {
                continue;
            }

            // Only an empty placeholder receives a new item slot; one that already has children is
            // used as it stands. A non-null template implies a non-null Runtime, which is what the
            // null-forgiving call rests on.
            var slot = holder.ChildCount == 0 && template != null ? Runtime!.Instantiate(template, holder) : holder;
            slot.GetComponent<UiRect>()?.Stretch();
            // The listener passes the placeholder, not the instantiated slot, because
            // OnClickEquipmentSlot reads the slot number from a name such as "Equip3".
            slot.GetComponent<UiButton>()?.AddListener(() => OnClickEquipmentSlot(holder));
            // Node names count from 1 and equip types from 0, so "Equip1" is type 0.
            _equipSlots.Add((slot, (uint)(i - 1)));
        }
    }

    /// <summary>The 23 attribute lines: a caption that follows the language and its value beside it.</summary>
    private void BuildAttrLabels()
    {
        if (Node.Find(AttrPath) is not { } page)
        {
            return;
        }

        for (int i = 0; i < AttrLabelCount; i++)
        {
            var name = "Attr " + i.ToString(CultureInfo.InvariantCulture);
            // Nodes and components already in the layout are reused and only missing ones are
            // added, but position, size and alignment are overwritten in both cases.
            var line = page.FindChild(name) ?? page.AddChild(name);
            int column = i < 15 ? 0 : (i - 15) % 2;
            int row = i < 15 ? i : 15 + (i - 15) / 2;
            var rect = line.GetComponent<UiRect>() ?? line.AddComponent<UiRect>();
            rect.size = new Vector2(i < 15 ? 560f : 260f, 34f);
            rect.offset = new Vector2(i < 15 ? 0f : column == 0 ? -150f : 150f, -300f + 36f * row);
            var caption = line.GetComponent<UiLabel>() ?? line.AddComponent<UiLabel>();
            caption.alignment = "left";
            var text = line.GetComponent<languageSwitch>() ?? line.AddComponent<languageSwitch>();
            // The caption text is not written here: the languageSwitch gets the text id and a
            // default to work from.
            text._eGTIDS = (eGameTxtIDS)AttrCaptions[i].Text;
            text._strDefault = AttrCaptions[i].Default;
            var val = line.FindChild("val") ?? line.AddChild("val");
            var valRect = val.GetComponent<UiRect>() ?? val.AddComponent<UiRect>();
            // Anchors and pivot at (1, 0.5) pin the value to the middle of the line's right edge,
            // whatever the width of the line.
            valRect.anchorMin = valRect.anchorMax = valRect.pivot = new Vector2(1f, 0.5f);
            valRect.size = new Vector2(i < 15 ? 100f : 51f, 24f);
            var label = val.GetComponent<UiLabel>() ?? val.AddComponent<UiLabel>();
            label.alignment = "right";
            // Cached so that ShowAttrPage can fill the values by index; entries stay null when the
            // attribute page is missing.
            _attrVals[i] = label;
        }
    }

    /// <summary>Views the player of a record alone (no list entry).</summary>
    public virtual void SetPlayerData(string playerdata) => SetPlayerData(new PlayerInfo { _playerdata = playerdata });

    /// <summary>
    /// The player to view; called before the window opens. A record that does not read is logged
    /// and the player is shown with a new character's values.
    /// </summary>
    public virtual void SetPlayerData(PlayerInfo player)
    {
        // Has to come first: it releases the previous player's model and nulls both fields
        // assigned below.
        DropViewPlayer();
        _playerinfo = player;
        _viewplayer = new PvpPlayer();
        if (!_viewplayer.Create(player._playerdata))
        {
            Runtime?.Log.Warning("uiPlayerView: the stored record of player " + player._idPlayer.ToString(CultureInfo.InvariantCulture)
                + " does not read; shown with a new character's values.");
            _viewplayer = new PvpPlayer();
            _viewplayer.Create(string.Empty);
        }

        // The pet tab is offered only when the record has a first pet.
        Node.Find("Tab (2)")?.SetActive(_viewplayer.GetPetByIdx(0) != null);
    }

    /// <summary>
    /// Page and pet index are reset before UpdateRoleWndInfo reads them, so an opening starts on
    /// the equipment page. The staged gem count is not reset, hence the ShowComGem call that writes
    /// it to the label again.
    /// </summary>
    public override void Show()
    {
        base.Show();
        Node.FindChild("GM")?.SetActive(GmKey().Length > 0);
        SetPlayerCamera(true);
        SetPetCamera(false);
        _idxPage = 0;
        _idxCurrentPet = 0;
        ShowComGem();
        UpdateRoleWndInfo();
    }

    /// <summary>
    /// The viewed player goes first, then the pet model and both cameras. DropViewPlayer also
    /// clears the list entry, so a Show without a new SetPlayerData draws no player.
    /// </summary>
    public override void Hide()
    {
        base.Hide();
        DropViewPlayer();
        DestroyPetModel();
        SetPlayerCamera(false);
        SetPetCamera(false);
        _cameraPetView?.target?.SetActive(false);
    }

    /// <summary>Redraws the page shown; nothing without a player to view.</summary>
    public void UpdateRoleWndInfo()
    {
        if (_playerinfo is not { } info || _viewplayer is not { } player)
        {
            return;
        }

        // Old figures are removed before new ones are built, otherwise a page or pet change would
        // leave the previous model on the stage.
        DestroyPetModel();
        // This is the same object as the local player, whose level, equipment and attributes are
        // read further down. The redraw therefore depends on Destory leaving the record's data
        // readable.
        _viewplayer.Destory();
        _stage.Clear(_view);
        // The list entry's name wins; the record's own name is used when the entry has none, as
        // with the string overload of SetPlayerData.
        string name = info._name.Length > 0 ? info._name : player.GetName();
        if (_idxPage == 2)
        {
            SetPetCamera(true);
            _cameraPetView?.target?.SetActive(true);
            SetPlayerCamera(false);
        }
        else
        {
            // The attribute page takes this branch too, so the figure is rebuilt on page 0 and
            // page 1 alike.
            SetPlayerCamera(true);
            SetPetCamera(false);
            BuildFigure(player);
        }

        // Names and texts of other players are shown as typed, never as markup.
        _uiNameTxt?.SetPlainText(name);
        if (_uiLevelTxt != null)
        {
            _uiLevelTxt.text = "LV." + player.GetLevel().ToString(CultureInfo.InvariantCulture);
        }

        if (_uiFightValueTxt != null)
        {
            _uiFightValueTxt.text = ShownFightValue(info, player).ToString(CultureInfo.InvariantCulture);
        }

        // The picture is looked up first, so a face number without an asset leaves the image
        // showing what it had.
        if (_uiFace != null && Runtime?.Assets.GetBuiltIn<PictureAsset>(FaceUrl(info._uFace)) != null)
        {
            _uiFace.sprite = FaceUrl(info._uFace);
        }

        foreach (var (slot, type) in _equipSlots)
        {
            UpdateItemSlot(slot, player.GetEquipPackage().GetItemBySlot(type), false, false);

            // Marks that compare with the local hero say nothing about another player's items.
            foreach (var mark in new[] { "better", "has", "levlimit" })
            {
                slot.FindChild(mark)?.SetActive(false);
            }
        }

        Node.Find("Tab (0)/Button (Role)/active")?.SetActive(_idxPage == 0);
        Node.Find("Tab (1)/Button (Attr)/active")?.SetActive(_idxPage == 1);
        Node.Find("Tab (2)/Button (Pet)/active")?.SetActive(_idxPage == 2);
        string[] groups = { "Role", "Attr", "Pet" };
        foreach (var group in groups)
        {
            // All groups are hidden before one is shown, so exactly one can remain active
            // whichever was open before.
            Node.FindChild(group)?.SetActive(false);
        }

        // The clamp keeps the index inside the three-element array.
        Node.FindChild(groups[Math.Min(_idxPage, 2u)])?.SetActive(true);
        if (_idxPage == 1)
        {
            ShowAttrPage(player);
        }
        else if (_idxPage == 2)
        {
            ShowPetPage(player);
        }
    }

    /// <summary>The stored fight value, else a ranking key of 10001 or more, else the value computed from the record.</summary>
    public static uint ShownFightValue(PlayerInfo info, IPlayer player) =>
        info._combat != 0 ? info._combat : info._keyvalue >= 10001 ? info._keyvalue : player.GetFightVaule();

    private static string FaceUrl(uint face) => "icons/face_" + face.ToString(CultureInfo.InvariantCulture);

    private void BuildFigure(PvpPlayer player)
    {
        var target = _cameraPlayView?.target;
        target?.SetActive(true);
        if (target == null)
        {
            return;
        }

        _stage.Stand(player, target, _view, FigureAnimation);
    }

    /// <summary>The attribute read-outs in the hero sheet's formats.</summary>
    private void ShowAttrPage(PvpPlayer player)
    {
        // Without a DataManager the code falls back to 0, which selects the default size 22.
        uint language = DataManager.Instance?.GetLanguageCode() ?? 0;
        int size = language == 1 ? 20 : language == 3 ? 16 : 22;
        var values = AttrTexts(player);
        for (int i = 0; i < AttrLabelCount; i++)
        {
            // Captions are looked up by path on each redraw because only the value labels are
            // cached. Both get the same size, and the best-fit limit is moved with it.
            if (Node.Find(AttrPath + "/Attr " + i.ToString(CultureInfo.InvariantCulture))?.GetComponent<UiLabel>() is { } caption)
            {
                caption.fontSize = size;
                caption.bestFitMax = size;
            }

            if (_attrVals[i] is { } val)
            {
                val.fontSize = size;
                val.bestFitMax = size;
                val.text = values[i];
            }
        }
    }

    /// <summary>The texts of "Attr 0" … "Attr 22" for a player's computed attributes.</summary>
    public static string[] AttrTexts(IPlayer player)
    {
        var attr = player.GetAttr();
        // The cast cuts the fraction off instead of rounding: 12.9 reads "12".
        string Int(eRoleAttr a) => ((int)attr.GetVal(a)).ToString(CultureInfo.InvariantCulture);
        // Prints the value as it is, with no rounding.
        string Dec(eRoleAttr a) => attr.GetVal(a).ToString(CultureInfo.InvariantCulture);
        // Rounds to at most two decimals, halves away from zero, and drops trailing zeros: 0.125
        // gives "0.13" and 12.5 stays "12.5".
        string Hundredths(float v) => Math.Round(v, 2, MidpointRounding.AwayFromZero).ToString("0.##", CultureInfo.InvariantCulture);
        // The order must follow AttrCaptions, since ShowAttrPage matches the two by index. Rates
        // are stored as fractions: a dodge of 0.125 reads "12.5%". The heavy-hit bonus is shown on
        // top of a base of 150, so 0.25 reads "175%", and the hit rate has its default added
        // before scaling. Attack speed goes from milliseconds to seconds, 1200 giving 1.2. Minimum
        // and maximum attack share one entry.
        return new[]
        {
            Int(eRoleAttr.eRAHpVal), Int(eRoleAttr.eRAMpVal),
            Int(eRoleAttr.eRAAttackMinVal) + "-" + Int(eRoleAttr.eRAAttackMaxVal),
            Int(eRoleAttr.eRADefenseVal), Int(eRoleAttr.eRAHpRecovery), Int(eRoleAttr.eRAMpRecovery), Int(eRoleAttr.eRAMagicVal),
            Dec(eRoleAttr.eRAExtMoney), Dec(eRoleAttr.eRAExtExp), Dec(eRoleAttr.eRAPiercingForce),
            Hundredths(attr.GetVal(eRoleAttr.eRADuntRate) * 100f) + "%",
            Hundredths(attr.GetVal(eRoleAttr.eRAHuntAddonPercent) * 100f + 150f) + "%",
            Hundredths(attr.GetVal(eRoleAttr.eRADodgeRating) * 100f) + "%",
            Hundredths((CommonDefine._fDefaultHitRatePercent + attr.GetVal(eRoleAttr.eRAHitRatePercent)) * 100f) + "%",
            Hundredths(player.GetAttackSpeedMS() / 1000f) + RoleAttr.SecondsMark,
            Int(eRoleAttr.eRAFireDamage), Int(eRoleAttr.eRAFireDef), Int(eRoleAttr.eRAIceDamage), Int(eRoleAttr.eRAIceDef),
            Int(eRoleAttr.eRAThunderDamage), Int(eRoleAttr.eRAThunderDef), Int(eRoleAttr.eRAToxicDamage), Int(eRoleAttr.eRAToxicDef),
        };
    }

    /// <summary>The pet at the current index: attributes, name, colour, stars and its model under the pet camera.</summary>
    private void ShowPetPage(PvpPlayer player)
    {
        if (player.GetPetByIdx((int)_idxCurrentPet) is not { } pet)
        {
            return;
        }

        var attr = pet.GetRoleAttr(false);
        // The order decides the label: entry 0 goes to "Attr 0" and so on.
        eRoleAttr[] shown = { eRoleAttr.eRAHpVal, eRoleAttr.eRAMpVal, eRoleAttr.eRAAttackVal, eRoleAttr.eRADefenseVal };
        for (int i = 0; i < shown.Length; i++)
        {
            SetText("Pet/line (attr)/Attr " + i.ToString(CultureInfo.InvariantCulture) + "/val", attr.GetVal(shown[i]).ToString(CultureInfo.InvariantCulture));
        }

        Node.Find("Pet/pet/name")?.GetComponent<UiLabel>()?.SetPlainText(pet.GetData()?.getName() ?? string.Empty);
        // The colour level counts from 0 but is displayed from 1, so level 2 reads "3".
        SetText("Pet/pet/ColorBG/txt", (pet.GetColorLev() + 1).ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < 5; i++)
        {
            // With three stars, nodes 0, 1 and 2 are on and 3 and 4 off; a count above five lights
            // all five.
            Node.Find("Pet/pet/Star (" + i.ToString(CultureInfo.InvariantCulture) + ")")?.SetActive(i < pet.GetStar());
        }

        BuildPetModel(pet);
        // Each arrow is hidden where its handler would do nothing: with three pets at index 2, 2 +
        // 1 < 3 is false and NEXT disappears.
        Node.Find("Pet/Button (PRE)")?.SetActive(_idxCurrentPet != 0);
        Node.Find("Pet/Button (NEXT)")?.SetActive(_idxCurrentPet + 1 < (uint)player.GetPetAmount());
    }

    /// <summary>
    /// Runs after UpdateRoleWndInfo has destroyed the earlier model. If the camera target, the
    /// pet's data or its prefab is missing it returns early, and the pet's texts are shown without
    /// a figure.
    /// </summary>
    private void BuildPetModel(Pet pet)
    {
        var target = _cameraPetView?.target;
        var runtime = Runtime;
        if (target == null || runtime == null || pet.GetData() is not { } data
            || GameApplication.Load<NodeTemplate>(data._strPrefab) is not { } template)
        {
            return;
        }

        target.SetActive(true);
        _objModel = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        _objModel.SetParent(target, keepWorld: false);
        // The local transform is reset after parenting, so the pet stands exactly at the target's
        // origin at its own scale of one.
        _objModel.LocalPosition = Vector3.Zero;
        _objModel.LocalScale = Vector3.One;
        _objModel.LocalEulerAngles = Vector3.Zero;
        var model = _objModel.FindChild(Pet.ModelChildName);
        // Pet prefabs may carry either kind of animation: a ClipAnimation is faded to its "stand"
        // clip, otherwise an AnimationController, if present, gets the "IDLE" trigger.
        if (model?.GetComponent<ClipAnimation>() is { } clips)
        {
            clips.CrossFade("stand");
        }
        else
        {
            model?.GetComponent<AnimationController>()?.SetTrigger("IDLE");
        }

        SetLayerRecursively(_objModel, "UI");
        _petStage.ShowFigure(_objModel, DungeonWorldView.PetSprite(pet), target, _petView, "idle");
    }

    /// <summary>Sets the layer of an object and of all objects below it, depth first.</summary>
    public static void SetLayerRecursively(SceneNode parent, string layer) => IRole.SetLayerRecursively(parent, layer);

    public void OnClickShowEquipPage() => ShowPage(0);

    public void OnClickShowAttrPage() => ShowPage(1);

    public void OnClickShowPetPage() => ShowPage(2);

    /// <summary>
    /// Pressing the tab already open does nothing, which avoids a click sound and a needless
    /// rebuild of the model. The index is set before the redraw because UpdateRoleWndInfo takes the
    /// page from it.
    /// </summary>
    private void ShowPage(uint page)
    {
        if (_idxPage == page)
        {
            return;
        }

        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
        _idxPage = page;
        UpdateRoleWndInfo();
    }

    /// <summary>The view's close button.</summary>
    public void OnClickClose()
    {
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogPlayerView);
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiclick");
    }

    public void OnClickShowNextPet()
    {
        // Adding on the left side of the comparison keeps it correct for zero pets, where amount -
        // 1 would wrap around as an unsigned number.
        if (_viewplayer != null && _playerinfo != null && _idxCurrentPet + 1 < (uint)_viewplayer.GetPetAmount())
        {
            _idxCurrentPet++;
            UpdateRoleWndInfo();
        }
    }

    public void OnClickPrePet()
    {
        // The index is unsigned, so stepping back from 0 would wrap to a huge value.
        if (_idxCurrentPet != 0)
        {
            _idxCurrentPet--;
            UpdateRoleWndInfo();
        }
    }

    /// <summary>A slot tap: the item there, described with no actions (source window 32).</summary>
    public void OnClickEquipmentSlot(SceneNode sender)
    {
        // The digits after the prefix give the slot: "Equip3" yields 3 and then index 2.
        // NumberStyles.None admits digits only, with no sign or spaces, and 0 is refused because
        // the subtraction below would wrap.
        if (_viewplayer == null || sender.Name.Length <= EquipSlotPrefix.Length
            || !uint.TryParse(sender.Name.AsSpan(EquipSlotPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            || number == 0)
        {
            return;
        }

        uint idx = number - 1;
        var item = _viewplayer.GetEquipPackage().GetItemBySlot(idx);
        // An empty slot, or an item without item data, opens no dialog.
        if (item?.GetItemData() == null)
        {
            return;
        }

        var ui = uiManager.Instance;
        // The dialog is opened first and then fetched and filled with the item.
        ui?.ShowDialog(eUIGameWndType.eDialogItemDescInfoType);
        ui?.GetItemDescInfoDlg()?.ShowItemInfo(item, eUIGameWndType.eDialogPlayerView, idx);
    }

    /// <summary>
    /// Used both when the player is replaced and when the window closes; with no player set it only
    /// clears the stage.
    /// </summary>
    private void DropViewPlayer()
    {
        _viewplayer?.Destory();
        _viewplayer = null;
        _playerinfo = null;
        _stage.Clear(_view);
    }

    private void DestroyPetModel()
    {
        // The stage lets go of the figure before its node is destroyed, so it does not keep
        // drawing a dead one. Calling this with no pet model is allowed, and each redraw does so
        // on the other pages.
        _petStage.Clear(_petView);
        if (_objModel != null)
        {
            Runtime?.Destroy(_objModel);
            _objModel = null;
        }
    }

    private void SetPlayerCamera(bool on) => PreviewStage.SetCameraOn(_cameraPlayView, _uiLight, on);

    private void SetPetCamera(bool on) => PreviewStage.SetCameraOn(_cameraPetView, _uiPetLight, on);

    private void SetText(string path, string text)
    {
        if (Node.Find(path)?.GetComponent<UiLabel>() is { } label)
        {
            label.text = text;
        }
    }

    /// <summary>
    /// Both stages are followed whichever page is open, so neither needs to be started or stopped
    /// on a page change.
    /// </summary>
    protected override void OnAfterFrame()
    {
        _stage.Follow(_cameraPlayView, _view);
        _petStage.Follow(_cameraPetView, _petView);
    }
}
