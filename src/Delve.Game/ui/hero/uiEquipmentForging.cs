/*
 * Drives a two-panel forging screen: a tabbed list of recipe rows, and a make panel for the row
 * that was picked. OnCreated finds the widgets and wires the clicks; a tab sets _uTabFlag, and
 * UpdateRecipeWnd then rebuilds _listRecipeData, whose index equals the number in the row's node
 * name. Clicking a row turns that number back into an entry, stores it in _currentRecipeData,
 * resets both amounts and swaps the panels, after which UpdateUIInfo redraws whichever panel is
 * active. OnClickMake runs the shared checks, hands over to ForgeEquipment or ForgeMetal, and
 * saves and redraws only when they report success.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// The forging window (window 19): a recipe list in four tabs and a make window that turns gold and
/// metals into iron blocks, or gold, base items and materials into equipment with rolled lines.
/// </summary>
public class uiEquipmentForging : uiGameWnd
{
    /// <summary>
    /// The rows are looked up in the grid, not created, so a tab with more recipes than this draws
    /// only the first twelve.
    /// </summary>
    public const int LineCount = 12;
    /// <summary>
    /// Labels 0 and 1 hold base attributes and labels 2 to 7 the random lines; see DrawAttrLines.
    /// </summary>
    public const int AttrLineCount = 8;
    public const float LineHeight = 151f;
    public const float ListWidth = 671f;
    public const uint TextHelpTitle = 1154;
    public const uint TextHelpDesc = 1155;
    public const uint TextForge = 1161005;
    public const uint TextShort = 1161006;
    public const uint TextLocked = 1161007;
    public const uint TextRandomLine = 1161008;
    public const uint TextHighChance = 1161010;
    public const uint TextLowChance = 1161011;
    public const uint TextSomeChance = 1161012;
    public const uint TextMaterialShort = 1107;
    public const uint TextForged = 1106;
    public const string RecipeWnd = "Recipe";
    public const string MakeWnd = "Make";
    public const string GridPath = "Recipe/View/Grid";

    /// <summary>
    /// The order must match the handler array in OnCreated, because both are read with the same
    /// index. Index 4 closes the window instead of choosing a recipe type.
    /// </summary>
    public static readonly string[] TabNames = { "Tab (Metal)", "Tab (Weapon)", "Tab (Armor)", "Tab (Jewelry)", "Tab (Leave)" };

    private static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    private static readonly Vector4 Green = new(0f, 1f, 0f, 1f);
    private static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 ReadyColor = new(65f / 255f, 1f, 125f / 255f, 1f);
    private static Vector4 NotReadyColor => TextColors.Short;
    /// <summary>
    /// The same colour as the #FF9000 tag that DrawAttrLines puts round the middle chance word.
    /// </summary>
    private static readonly Vector4 ChanceColor = new(1f, 144f / 255f, 0f, 1f);
    private static readonly Vector4 SpareColor = new(170f / 255f, 170f / 255f, 170f / 255f, 1f);

    public SceneNode? _wndRecipe;
    public SceneNode? _wndMake;
    public UiToggle?[] _tabs = new UiToggle?[5];
    public SceneNode? _grid;
    public uiPicAnim? _animEffect;
    public UiLabel? _gemTxt;
    public UiLabel? _moneyTxt;
    /// <summary>
    /// An entry stays null when the grid has no node of that name, so UpdateRecipeWnd tests each
    /// one before drawing.
    /// </summary>
    public SceneNode?[] _lines = new SceneNode?[LineCount];
    public eRecipeType _uTabFlag = eRecipeType.eRecipeIronBlockType;
    /// <summary>
    /// Entry i is drawn in row i, and clicks look entries up by row number, so a reordering must be
    /// followed by a redraw.
    /// </summary>
    public List<RecipeData> _listRecipeData = new();
    /// <summary>
    /// Null until a row is picked, and kept when the player goes back to the list.
    /// </summary>
    public RecipeData? _currentRecipeData;
    public SceneNode? _slot;
    /// <summary>
    /// Boxes 0 and 1 show the base item and material of an equipment recipe; boxes 2 to 4 show the
    /// metals of an iron block recipe.
    /// </summary>
    public SceneNode?[] _arrItem = new SceneNode?[5];
    public UiLabel? _txtProduceLevel;
    public UiImage? _bar;
    public UiLabel? _txtMakeCostGold;
    public UiLabel? _txtProductName;
    public SceneNode? _txtAttrNode;
    /// <summary>
    /// The raw stepper value. Code that works out lines or spends items passes it through
    /// ClampBaseCount first, since the recipe's chance table may be shorter than the level's limit.
    /// </summary>
    public int _nCurrentBaseItemAmount = 1;
    public int _nCurrentMaterialItemAmount = 1;
    public UiButton? _btnMake;

    protected override void OnCreated()
    {
        // A lookup that finds nothing leaves its field null, and the drawing code then skips that
        // widget.
        _wndRecipe = Node.Find(RecipeWnd);
        _wndMake = Node.Find(MakeWnd);
        _grid = Node.Find(GridPath);
        _animEffect = Node.FindDeep("Effect")?.GetComponent<uiPicAnim>();
        _gemTxt = Node.FindDeep("GemTxt")?.GetComponent<UiLabel>();
        _moneyTxt = Node.FindDeep("MoneyTxt")?.GetComponent<UiLabel>();
        _slot = Slot(Node.Find(MakeWnd + "/Product"));
        _txtProduceLevel = Node.FindDeep("ProduceLevel")?.GetComponent<UiLabel>();
        _bar = Node.FindDeep("Bar")?.GetComponent<UiImage>();
        // ShowGoldCost hands this label's parent node to uiPriceBadge, so the field has to hold
        // the badge's own text child.
        _txtMakeCostGold = Node.FindDeep("CostGold")?.FindChild(uiPriceBadge.TextChild)?.GetComponent<UiLabel>();
        _txtProductName = Node.FindDeep("ProductName")?.GetComponent<UiLabel>();
        _txtAttrNode = Node.FindDeep("AttrNode");
        _btnMake = Node.FindDeep("Button (Make)")?.GetComponent<UiButton>();
        // Handler t belongs to TabNames[t]; reorder both together.
        var tabs = new Action<bool>[] { OnClickTabMetal, OnClickTabWeapon, OnClickTabArmor, OnClickTabJewelry, OnClickLeave };
        for (int t = 0; t < TabNames.Length; t++)
        {
            _tabs[t] = Node.FindDeep(TabNames[t])?.GetComponent<UiToggle>();
            _tabs[t]?.AddListener(tabs[t]);
        }

        // Only the four recipe tabs are bound, as the fifth toggle just closes the window.
        TabMarks.Bind(_tabs[0], _tabs[1], _tabs[2], _tabs[3]);

        for (int i = 0; i < LineCount; i++)
        {
            var line = _grid?.Find(LineName(i));
            _lines[i] = line;
            if (line == null)
            {
                continue;
            }

            // Declared inside the loop body, so each row's handler keeps its own node rather than
            // the last one.
            var captured = line;
            line.GetComponent<UiButton>()?.AddListener(() => OnClickSelectMake(captured));
            // The holder is passed on, not the slot widget inside it, because OnClickSlot reads
            // the row number from its argument's parent.
            if (line.Find("slot") is { } holder)
            {
                Wire(Slot(holder), () => OnClickSlot(holder));
            }
        }

        for (int b = 0; b < _arrItem.Length; b++)
        {
            _arrItem[b] = Node.FindDeep("Cost (" + b.ToString(CultureInfo.InvariantCulture) + ")");
        }

        // Wire attaches nothing to a null node, so the lambda can only run when the slot exists,
        // which is what the null-forgiving mark relies on. The two slots below work the same way.
        Wire(_slot, () => OnClickMakeProduct(_slot!));
        var baseSlot = Slot(_arrItem[0]?.Find("slot"));
        var materialSlot = Slot(_arrItem[1]?.Find("slot"));
        Wire(baseSlot, () => OnClickMakeBaseItem(baseSlot!));
        Wire(materialSlot, () => OnClickMakeMaterialItem(materialSlot!));
        // False asks for an ordinary attempt, in which a shortage of gold or metal stops the forge
        // and opens the gem prompt.
        Wire(_btnMake?.Node, () => OnClickMake(false));
        Wire(Node.FindDeep("Button (BaseMinus)"), () => OnClickChangeBaseItem(-1));
        Wire(Node.FindDeep("Button (BasePlus)"), () => OnClickChangeBaseItem(1));
        Wire(Node.FindDeep("Button (MaterialMinus)"), () => OnClickChangeMaterialItem(-1));
        Wire(Node.FindDeep("Button (MaterialPlus)"), () => OnClickChangeMaterialItem(1));
        Wire(Node.FindDeep("Button (Return)"), () => ShowMakeWnd(false));
        Wire(Node.FindDeep("Button (Help)"), OnClickShowSystemExplain);
    }

    /// <summary>
    /// The counterpart of LineNumber: 7 becomes "line (7)" and is read back as 7. Change the format
    /// in both or clicks stop finding their recipe.
    /// </summary>
    public static string LineName(int i) => "line (" + i.ToString(CultureInfo.InvariantCulture) + ")";

    public override void Show()
    {
        base.Show();
        AudioManager.Instance.Play(_eAudioLayer.AudioAmbient, "blacksmithing");
        // The panels are switched before UpdateUIInfo runs, because it chooses what to redraw by
        // whether the recipe panel is active.
        _wndRecipe?.SetActive(true);
        _wndMake?.SetActive(false);
        for (int t = 0; t < 4; t++)
        {
            _tabs[t]?.SetIsOn(t == 0);
        }

        // Set after the toggles, so the metal tab is the one drawn whatever their listeners did to
        // the flag.
        _uTabFlag = eRecipeType.eRecipeIronBlockType;
        UpdateUIInfo();
        ScrollTop();
    }

    public override void Hide()
    {
        base.Hide();
        // Puts away the effect that OnClickMake switched on, so it is not left showing when the
        // window opens again.
        _animEffect?.Node.SetActive(false);
        AudioManager.Instance.Stop(_eAudioLayer.AudioAmbient);
    }

    protected override void OnFrame()
    {
        // Refreshes the wallet on one frame in ten (1, 11, 21 and so on), so a change of gold or
        // gems can show a few frames late.
        if (Runtime != null && Runtime.Times.FrameCount % 10 == 1)
        {
            PackageScreen.ShowWallet(_gemTxt, _moneyTxt);
        }
    }

    /// <summary>
    /// A missing recipe panel counts as inactive, which leads to the make panel; that one is drawn
    /// only once a recipe has been picked.
    /// </summary>
    public void UpdateUIInfo()
    {
        if (Hero() == null)
        {
            return;
        }

        if (_wndRecipe?.ActiveSelf ?? false)
        {
            UpdateRecipeWnd();
        }
        else if (_currentRecipeData != null)
        {
            UpdateMakeWnd();
        }
    }

    /// <summary>
    /// Both flags change before the redraw that reads them. Going back rebuilds the list, so items
    /// spent on a forge show in the state of the rows.
    /// </summary>
    public void ShowMakeWnd(bool bShow)
    {
        _wndMake?.SetActive(bShow);
        _wndRecipe?.SetActive(!bShow);
        UpdateUIInfo();
    }

    public void OnClickTabMetal(bool on) => OnTab(on, eRecipeType.eRecipeIronBlockType);

    public void OnClickTabWeapon(bool on) => OnTab(on, eRecipeType.eRecipeWeaponType);

    public void OnClickTabArmor(bool on) => OnTab(on, eRecipeType.eRecipeArmorType);

    public void OnClickTabJewelry(bool on) => OnTab(on, eRecipeType.eRecipeOmamentType);

    public void OnClickLeave(bool on)
    {
        if (!on)
        {
            return;
        }

        PackageScreen.Click();
        uiManager.Instance?.HideDialog(eUIGameWndType.eDialogEquipmentForgingType);
        // Switching the toggle off readies it for the next visit; if that calls this listener
        // again, the test at the top ends it.
        _tabs[4]?.SetIsOn(false);
    }

    private void OnTab(bool on, eRecipeType type)
    {
        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiTab");
        // Only the toggle being turned on sets the type, so the one being turned off cannot bring
        // its own list back.
        if (on)
        {
            _uTabFlag = type;
            UpdateUIInfo();
        }
    }

    /// <summary>The line number after "line (" in a name, one or two digits; -1 when there is none.</summary>
    public static int LineNumber(string? name)
    {
        const string prefix = "line (";
        if (name == null || !name.StartsWith(prefix, StringComparison.Ordinal))
        {
            return -1;
        }

        int n = 0, digits = 0;
        // "line (11)" runs 1, then 1 * 10 + 1 = 11. Reading stops after two digits, enough for
        // twelve rows and too few to overflow.
        for (int i = prefix.Length; i < name.Length && digits < 2 && char.IsAsciiDigit(name[i]); i++, digits++)
        {
            n = (n * 10) + (name[i] - '0');
        }

        return digits == 0 ? -1 : n;
    }

    public void OnClickSelectMake(SceneNode sender)
    {
        int n = LineNumber(sender.Name);
        // Covers both a name without a number (-1) and a row that has no entry in the current
        // list.
        if (n < 0 || n >= _listRecipeData.Count)
        {
            return;
        }

        _currentRecipeData = _listRecipeData[n];
        // Amounts chosen for an earlier recipe must not carry over to this one.
        _nCurrentBaseItemAmount = 1;
        _nCurrentMaterialItemAmount = 1;
        ShowMakeWnd(true);
    }

    public void OnClickSlot(SceneNode slot)
    {
        int n = LineNumber(slot.Parent?.Name);
        if (n >= 0 && n < _listRecipeData.Count)
        {
            ShowDisplayItem(_listRecipeData[n]._idProductItem);
        }
    }

    /// <summary>
    /// This handler and the next two take the id from _currentRecipeData; the clicked node plays no
    /// part.
    /// </summary>
    public void OnClickMakeProduct(SceneNode slot) => ClickShow(_currentRecipeData?._idProductItem);

    public void OnClickMakeBaseItem(SceneNode slot) => ClickShow(_currentRecipeData?._idBaseItem);

    public void OnClickMakeMaterialItem(SceneNode slot) => ClickShow(_currentRecipeData?._idMaterial);

    private static void ClickShow(uint? id)
    {
        PackageScreen.Click();
        // Null means no recipe has been picked, so there is nothing to show.
        if (id is { } known)
        {
            ShowDisplayItem(known);
        }
    }

    private static void ShowDisplayItem(uint id)
    {
        // An id without an item row is dropped before an item is built from it.
        if (DataManager.Instance?.GetItemData(id) == null)
        {
            return;
        }

        // Built only to be looked at; it is not put in the hero's package.
        var item = new Item();
        item.Create(id);
        ShowInDialog(item);
    }

    private static void ShowInDialog(Item item)
    {
        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogItemDescInfoType);
        ui?.GetItemDescInfoDlg()?.ShowItemInfo(item, eUIGameWndType.eDialogEquipmentForgingType, 0);
    }

    public void OnClickChangeBaseItem(int nVal)
    {
        // The upper limit follows the hero's forging level and is 0 when there is no game data.
        // The recipe's own table length is not considered here but in ClampBaseCount.
        _nCurrentBaseItemAmount = StepCount(_nCurrentBaseItemAmount, nVal, (int)(Data()?.GetProduceMaxIronBlock(Level()) ?? 0));
        UpdateMakeWnd();
    }

    public void OnClickChangeMaterialItem(int nVal)
    {
        _nCurrentMaterialItemAmount = StepCount(_nCurrentMaterialItemAmount, nVal, (int)(Data()?.GetProduceMaxMaterial(Level()) ?? 0));
        UpdateMakeWnd();
    }

    /// <summary>A count stepped by nVal: down to 1 at least, up to the limit at most; the stepper sounds only for a full step.</summary>
    public static int StepCount(int count, int nVal, int limit)
    {
        if (nVal < 0)
        {
            // Negating as a long keeps int.MinValue from overflowing. From 3 a step of -1 gives 2;
            // from 1 the test 1 < 1 fails and the count stays 1 without a sound.
            if (-(long)nVal < count)
            {
                AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiChangeResCount");
                return count + nVal;
            }

            return 1;
        }

        // Summed as a long so a large step cannot wrap round to a negative count. At 5 with a
        // limit of 5, a step of 1 gives 6 and returns 5 silently; a count already above the limit
        // also drops to it.
        long raised = (long)count + nVal;
        if (raised > limit)
        {
            return limit;
        }

        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiChangeResCount");
        return (int)raised;
    }

    /// <summary>Base items the recipe's chance table can serve: 1 up to five and the table's length.</summary>
    public static int ClampBaseCount(int n, RecipeData recipe) =>
        Math.Clamp(n, 1, Math.Max(1, Math.Min(CommonDefine._maxProduceIronBlockAmount, recipe._arrUpgradeRate.Length)));

    /// <summary>The chance factor of n base items, 0 when the table has no entry.</summary>
    public static float UpgradeRate(RecipeData recipe, int n) =>
        n >= 1 && n <= recipe._arrUpgradeRate.Length ? recipe._arrUpgradeRate[n - 1] : 0f;

    /// <summary>Random lines of a forge: one per base item, one more when the roll is below the chance; at most an item's lines.</summary>
    public static int ForgedLines(RecipeData recipe, int n, int k, int roll)
    {
        // Clamped first, because n is both the number of sure lines and the index into the chance
        // table.
        n = ClampBaseCount(n, recipe);
        // With n = 3, a rate of 0.25 and k = 2 the threshold is 0.25 * 2 * 100 = 50: a roll of 49
        // gives four lines, a roll of 50 gives three.
        int lines = n + (roll < UpgradeRate(recipe, n) * k * 100f ? 1 : 0);
        return Math.Min(lines, CommonDefine._itemRandomPropertyAmount);
    }

    /// <summary>The progress bar's fill within a level span; an empty span fills nothing.</summary>
    public static float BarFill(uint total, uint rest) => total == 0 ? 0f : (total - (float)Math.Min(rest, total)) / total;

    /// <summary>
    /// Rebuilds the list for the current tab and pours it into the fixed rows, hiding those beyond
    /// the end of the list.
    /// </summary>
    public void UpdateRecipeWnd()
    {
        var hero = Hero();
        var data = Data();
        if (hero == null || data == null)
        {
            return;
        }

        // The new list may be shorter than the last, so the view goes back to the top rather than
        // staying scrolled past its end.
        ScrollTop();
        _listRecipeData = BuildRecipeList(hero, data, _uTabFlag);
        if (_grid?.GetComponent<UiRect>() is { } rect)
        {
            // The height follows the rows drawn, not the recipes found: four rows give 4 * 151 +
            // 50 = 654, and twelve or more give 1862.
            rect.size = new Vector2(ListWidth, (Math.Min(_listRecipeData.Count, LineCount) * LineHeight) + 50f);
        }

        var package = hero.GetItemPackage();
        for (int i = 0; i < LineCount; i++)
        {
            if (_lines[i] is not { } line)
            {
                continue;
            }

            if (i >= _listRecipeData.Count)
            {
                line.SetActive(false);
                continue;
            }

            var recipe = _listRecipeData[i];
            // A shorter list drawn earlier may have hidden this row.
            line.SetActive(true);
            SetText(line.Find("title"), recipe.GetName());
            SetText(line.Find("desc"), recipe.GetDesc());
            var product = new Item();
            product.Create(recipe._idProductItem);
            var slot = Slot(line.Find("slot"));
            if (slot != null)
            {
                UpdateItemSlot(slot, product, false, false);
            }

            bool learnt = hero.HasRecipe(recipe._idRecipe);
            // One unit of each item is enough to count as ready, matching the starting amounts of
            // 1. An id of 0 means the recipe needs no such item; gold and metals are not looked
            // at, so a recipe with both ids 0 reads as ready.
            bool ready = (recipe._idBaseItem == 0 || Owned(package, recipe._idBaseItem) > 0) && (recipe._idMaterial == 0 || Owned(package, recipe._idMaterial) > 0);
            if (line.Find("forgingimg/txt")?.GetComponent<UiLabel>() is { } state)
            {
                state.text = learnt && ready ? GameText(TextForge, "锻造") : learnt ? GameText(TextShort, "材料不足") : GameText(TextLocked, "未解锁");
                state.color = learnt && ready ? ReadyColor : NotReadyColor;
            }

            // An unlearnt row still shows its product, but its title, description and state badge
            // give way to the lock and its button is disabled.
            line.Find("forgingimg")?.SetActive(learnt);
            line.Find("title")?.SetActive(learnt);
            line.Find("desc")?.SetActive(learnt);
            line.Find("lock")?.SetActive(!learnt);
            if (line.GetComponent<UiButton>() is { } button)
            {
                button.interactable = learnt;
            }

            // Applied after UpdateItemSlot has filled the slot, so the half transparency of an
            // unlearnt row is the last colour set.
            var tint = new Vector4(1f, 1f, 1f, learnt ? 1f : 0.5f);
            if (slot?.Find("Icon")?.GetComponent<UiImage>() is { } icon)
            {
                icon.color = tint;
            }

            if (slot?.Find("color")?.GetComponent<UiImage>() is { } frame)
            {
                // The zero vector has an alpha of 0, so a frame without a sprite disappears
                // instead of showing as a tinted block.
                frame.color = string.IsNullOrEmpty(frame.sprite) ? Vector4.Zero : tint;
            }
        }
    }

    /// <summary>
    /// The entries of a tab: learnt level-1 rows first; except on the metal tab each learnt one as its
    /// highest row the deepest level allows, and after them up to three lower rows whose base items are owned.
    /// </summary>
    public static List<RecipeData> BuildRecipeList(Player hero, DataManager data, eRecipeType tab)
    {
        var list = new List<RecipeData>();
        int count = data.GetRecipeTypeAmount((uint)tab);
        for (int i = 0; i < count; i++)
        {
            // Missing rows are skipped, so the list can be shorter than the count.
            if (data.GetRecipeTypeByIdx((uint)tab, i) is { } row)
            {
                list.Add(row);
            }
        }

        // Swaps each unlearnt entry with the next learnt one behind it. Learnt entries keep their
        // order, but unlearnt ones may not: unlearnt A and B followed by learnt C becomes C, B, A.
        for (int i = 0; i < list.Count; i++)
        {
            for (int j = i + 1; j < list.Count; j++)
            {
                if (!hero.HasRecipe(list[i]._idRecipe) && hero.HasRecipe(list[j]._idRecipe))
                {
                    (list[i], list[j]) = (list[j], list[i]);
                }
            }
        }

        // Metal recipes stay at the rows gathered above, with no higher or lower rows looked up.
        if (tab == eRecipeType.eRecipeIronBlockType)
        {
            return list;
        }

        // One bucket per rank, not per recipe: a recipe's first lower row goes in the first bucket
        // and its second in the next. Recipes P and Q with two lower rows each are thus appended
        // as P1, Q1, P2, Q2.
        var extra = new[] { new List<RecipeData>(), new List<RecipeData>(), new List<RecipeData>() };
        var package = hero.GetItemPackage();
        for (int i = 0; i < list.Count; i++)
        {
            uint id = list[i]._idRecipe;
            if (!hero.HasRecipe(id))
            {
                continue;
            }

            int rows = data.GetRecipeDataAmount(id);
            int chosen = -1;
            // Walks down from the last row and stops at the first whose level the hero has
            // reached, so it relies on rows being stored by rising level. With limits 1, 10, 20,
            // 30 and a deepest level of 25, row 3 fails and row 2 is chosen.
            for (int r = rows - 1; r >= 0 && chosen < 0; r--)
            {
                if (data.GetRecipeDataByIdx(id, r) is { } row && row._uPlayerLimtLevel <= hero.GetMaxMapLev())
                {
                    chosen = r;
                    // Replaced in place, so the learnt-first order made above still holds.
                    list[i] = row;
                }
            }

            int found = 0;
            // Starts just below the chosen row; if none was chosen, r begins at -2, the loop does
            // not run and the entry stays as it was. Rows whose base item is not owned are passed
            // over without using up one of the three places.
            for (int r = chosen - 1; r >= 0 && found < extra.Length; r--)
            {
                if (data.GetRecipeDataByIdx(id, r) is { } lower && Owned(package, lower._idBaseItem) > 0)
                {
                    extra[found++].Add(lower);
                }
            }
        }

        foreach (var more in extra)
        {
            list.AddRange(more);
        }

        return list;
    }

    /// <summary>
    /// Draws the parts common to both kinds of recipe first; the equipment branch then returns
    /// early and the rest is for iron blocks.
    /// </summary>
    public void UpdateMakeWnd()
    {
        var hero = Hero();
        var data = Data();
        var recipe = _currentRecipeData;
        if (hero == null || data == null || recipe == null)
        {
            return;
        }

        uint exp = hero.GetProduceExp();
        uint level = data.GetProduceLevel(exp);
        // Drawing has a side effect: each redraw also reports the current forging level to the
        // achievements.
        hero.GetArchievement().OnValChange(eAchievementType.eATForgingLevel, (int)level);
        SetText(_txtProduceLevel?.Node, "LV." + level.ToString(CultureInfo.InvariantCulture));
        if (_bar != null)
        {
            // The flag true asks for the whole span of the level and false for what is left of it.
            // A span of 200 with 50 left fills (200 - 50) / 200 = 0.75.
            _bar.fillAmount = BarFill(data.GetProduceUpgradeNeedExp(exp, true), data.GetProduceUpgradeNeedExp(exp, false));
        }

        var product = new Item();
        product.Create(recipe._idProductItem);
        var productData = product.GetItemData();
        // Without an item row there is no name or attribute to draw, so only the level and bar
        // above have been refreshed.
        if (productData == null)
        {
            return;
        }

        if (_slot != null)
        {
            UpdateItemSlot(_slot, product, false, false);
        }

        SetText(_txtProductName?.Node, productData.getName());
        // The two kinds of recipe use different boxes, so all are hidden before the branch turns
        // on its own.
        foreach (var box in _arrItem)
        {
            box?.SetActive(false);
        }

        var package = hero.GetItemPackage();
        if (recipe._uType != (uint)eRecipeType.eRecipeIronBlockType)
        {
            int n = _nCurrentBaseItemAmount, k = _nCurrentMaterialItemAmount;
            _arrItem[0]?.SetActive(true);
            _arrItem[1]?.SetActive(true);
            _txtAttrNode?.SetActive(true);
            if (_txtProductName != null)
            {
                // The colour level equals the number of sure random lines, so the name changes
                // colour as the base count is stepped.
                _txtProductName.color = TextColors.OnPanel(Item.GetItemColorLevColor((uint)ClampBaseCount(n, recipe)));
            }

            DrawAttrLines(productData, recipe, n, k);
            DrawItemCost(_arrItem[0], recipe._idBaseItem, n, package);
            DrawItemCost(_arrItem[1], recipe._idMaterial, k, package);
            ShowGoldCost(recipe, hero);

            return;
        }

        if (_txtProductName != null)
        {
            _txtProductName.color = Item.GetItemColorLevColor(0);
        }

        _txtAttrNode?.SetActive(false);
        var costs = new List<(int Cost, int Stock, string Icon)>();
        AddMetal(costs, recipe._uCostIron, hero.GetIron(), "IronIcon");
        AddMetal(costs, recipe._uCostTong, hero.GetTong(), "BlackIronIcon");
        AddMetal(costs, recipe._uCostSilver, hero.GetSilver(), "SliverIcon");
        // Chooses boxes by how many metals the recipe costs, in the order added. Iron and silver
        // without tong make two costs, so iron goes in box 2 and silver in box 3; a single metal
        // goes in box 4.
        int[] boxes = costs.Count switch
        {
            1 => new[] { 4 },
            2 => new[] { 2, 3 },
            3 => new[] { 2, 3, 4 },
            _ => Array.Empty<int>(),
        };
        for (int c = 0; c < boxes.Length; c++)
        {
            if (_arrItem[boxes[c]] is not { } box)
            {
                continue;
            }

            box.SetActive(true);
            // The metal's picture is borrowed from a node beside the box that bears the icon name;
            // when that node is missing the box keeps its present sprite.
            if (box.Find("Icon")?.GetComponent<UiImage>() is { } icon && box.Parent?.Find(costs[c].Icon)?.GetComponent<UiImage>() is { } source)
            {
                icon.sprite = source.sprite;
            }

            WorkshopLabels.ShowHaveNeed(box.Find("txt")?.GetComponent<UiLabel>(), costs[c].Stock, costs[c].Cost);
        }

        ShowGoldCost(recipe, hero);
    }

    private void ShowGoldCost(RecipeData recipe, Player hero) =>
        uiPriceBadge.Show(_txtMakeCostGold?.Node.Parent, ePriceCurrency.ePCCoin, recipe._uCostGold, hero);

    private static void AddMetal(List<(int, int, string)> costs, uint cost, int stock, string icon)
    {
        if (cost != 0)
        {
            // The cost is capped before the cast because a uint above int.MaxValue would turn
            // negative.
            costs.Add(((int)Math.Min(cost, int.MaxValue), stock, icon));
        }
    }

    /// <summary>
    /// Previews what ForgedLines can give. With three base items, labels 2 to 4 are sure lines,
    /// label 5 is the chance line and labels 6 and 7 are greyed.
    /// </summary>
    private void DrawAttrLines(ItemData product, RecipeData recipe, int n, int k)
    {
        var lines = new UiLabel?[AttrLineCount];
        for (int j = 0; j < AttrLineCount; j++)
        {
            lines[j] = _txtAttrNode?.Find("Text (" + j.ToString(CultureInfo.InvariantCulture) + ")")?.GetComponent<UiLabel>();
            // All labels are cleared first, since a product may have fewer than two base
            // attributes and would leave an old text standing.
            lines[j]?.Node.SetActive(false);
        }

        int shown = 0;
        for (int a = 0; a < (int)eRoleAttr.eRAMax && shown < 2; a++)
        {
            // An attribute counts when it has either a flat or a percentage value; the loop stops
            // once two have been shown.
            if (product._attrBase._arrAttrVal[a] == 0f && product._attrBase._arrAttrPercent[a] == 0f)
            {
                continue;
            }

            Line(lines, shown++, product._attrBase.GetDesc((eRoleAttr)a, true, false), White);
        }

        string random = GameText(TextRandomLine, "随机属性");
        int certain = ClampBaseCount(n, recipe);
        for (int j = 2; j < certain + 2; j++)
        {
            Line(lines, j, random, Green);
        }

        // The same product that ForgedLines compares with its roll, so the word shown agrees with
        // the real odds. Both limits are inclusive: a chance equal to _fMinRate still reads as
        // low.
        float chance = UpgradeRate(recipe, certain) * k;
        string word = chance <= recipe._fMinRate
            ? TextColors.Tag(TextColors.Bad) + GameText(TextLowChance, "小机率") + "</color>"
            : chance <= recipe._fNormalRate
                ? "<color=#FF9000>" + GameText(TextSomeChance, "一定机率") + "</color>"
                : "<color=#00FF00>" + GameText(TextHighChance, "大机率") + "</color>";
        Line(lines, certain + 2, random + word, ChanceColor);
        // With five sure lines the chance line takes label 7, the last one, and this loop has
        // nothing left to draw.
        for (int j = certain + 3; j < AttrLineCount; j++)
        {
            Line(lines, j, random, SpareColor);
        }
    }

    private static void Line(UiLabel?[] lines, int j, string text, Vector4 color)
    {
        // Ignores an index out of range or a missing label, so DrawAttrLines need not check
        // either.
        if (j >= 0 && j < lines.Length && lines[j] is { } label)
        {
            label.text = text;
            label.color = color;
            label.Node.SetActive(true);
        }
    }

    private void DrawItemCost(SceneNode? box, uint id, int count, ItemPackage package)
    {
        if (box == null)
        {
            return;
        }

        if (Slot(box.Find("slot")) is { } slot)
        {
            var shown = new Item();
            shown.Create(id);
            UpdateItemSlot(slot, shown, false, false);
        }

        // An id of 0 shows a stock of 0, because Owned counts nothing for it.
        WorkshopLabels.ShowHaveNeed(box.Find("Count")?.GetComponent<UiLabel>(), Owned(package, id), count);
    }

    /// <summary>Forges the current recipe; one-key (after the gem prompt) spends what gold and metal there is.</summary>
    public virtual bool OnClickMake(bool bOnekey)
    {
        var recipe = _currentRecipeData;
        var hero = Hero();
        var data = Data();
        if (recipe == null || hero == null || data == null)
        {
            return false;
        }

        var package = hero.GetItemPackage();
        // The product needs a free slot, and testing here means nothing has been spent when the
        // answer is no.
        if (package.GetEmptySlotAmount() == 0)
        {
            hero.TipItemslotNotEnough();
            return false;
        }

        if (data.GetItemData(recipe._idProductItem) == null)
        {
            Log("Recipe " + recipe._idRecipe.ToString(CultureInfo.InvariantCulture) + " makes item "
                + recipe._idProductItem.ToString(CultureInfo.InvariantCulture) + ", which has no item row; nothing forged or spent.");
            return false;
        }

        var config = data.GetGameConfig();
        // Any type other than iron blocks is treated as equipment.
        bool made = recipe._uType != (uint)eRecipeType.eRecipeIronBlockType
            ? ForgeEquipment(hero, recipe, config, bOnekey)
            : ForgeMetal(hero, recipe, config, bOnekey);
        if (!made)
        {
            return false;
        }

        package.Cleanup(false);
        // Reached only after a successful forge, once the package has been tidied, so the save
        // holds the final state. The redraw after it picks up the new stock, experience and reset
        // amounts.
        data.SaveUserData();
        UpdateMakeWnd();
        if (_animEffect != null)
        {
            _animEffect.Node.SetActive(true);
            _animEffect.PlaAnim();
        }
        return true;
    }

    /// <summary>
    /// Returns false before anything is spent. One-key mode waives only the gold test; the items
    /// themselves are required in either mode.
    /// </summary>
    private bool ForgeEquipment(Player hero, RecipeData recipe, GameConfig config, bool bOnekey)
    {
        var package = hero.GetItemPackage();
        // The clamped count is used for the stock test, the deletion and the line roll alike, so
        // the hero pays for just the items that count.
        int n = ClampBaseCount(_nCurrentBaseItemAmount, recipe);
        int k = Math.Max(1, _nCurrentMaterialItemAmount);
        if (Owned(package, recipe._idMaterial) < (uint)k || Owned(package, recipe._idBaseItem) < (uint)n)
        {
            Hint(TextMaterialShort, "材料不够!", Red);
            return false;
        }

        if (hero.GetMoney() < recipe._uCostGold && !bOnekey)
        {
            hero.OnGemOrMoneyNotEnough(true);
            OpenOnekey(GoldGems(hero, recipe, config));
            return false;
        }

        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiForging");
        // Capped at int.MaxValue so the cast cannot go negative and turn the charge into a gain.
        hero.AddMoney(-(int)Math.Min(recipe._uCostGold, int.MaxValue));
        package.DelItem(recipe._idBaseItem, n);
        package.DelItem(recipe._idMaterial, k);
        int lines = ForgedLines(recipe, n, k, Random().Range(0, 100));
        var item = package.CreateNewItem(recipe._idProductItem, -1);
        if (item != null)
        {
            // Forged equipment starts without gem slots.
            item._uGemSlotCnt = 0;
            for (int line = 0; line < lines; line++)
            {
                item.GenerateRandomAttr((uint)line);
            }

            // Runs once all lines are in and before the dialog opens, so the displayed item
            // includes them.
            item.ReCalaculateAttr();
            ShowInDialog(item);
        }

        // The next forge starts again from one of each; the redraw in OnClickMake shows it.
        _nCurrentBaseItemAmount = 1;
        _nCurrentMaterialItemAmount = 1;
        hero.AddProduceExp(recipe._uAddExp);
        Hint(TextForged, "打造成功!", Green);
        // Only an item with the full number of random lines is announced, once through the network
        // and once in the player's own notices.
        if (lines == CommonDefine._itemRandomPropertyAmount && item != null)
        {
            string message = ForgingMessage(hero, recipe._idProductItem, item.GetItemColorLev());
            GameApplication.Instance?.GetNetwork().RequestMsgReport(message, 0, string.Empty);
            uiManager.Instance?.GetNotify()?.AddNotifyTips(message, true);
        }

        hero.GetTask().OnValChange(eTaskType.eTTProduceEquipment, 1);
        var achievement = (eRecipeType)recipe._uType switch
        {
            eRecipeType.eRecipeWeaponType => eAchievementType.eATProduceTypeWeaponAmount,
            eRecipeType.eRecipeOmamentType => eAchievementType.eATProduceTypeOmamentAmount,
            eRecipeType.eRecipeArmorType => eAchievementType.eATProduceTypeArmorAmount,
            _ => (eAchievementType?)null,
        };
        // A type outside the three listed has no counter of its own and adds nothing.
        if (achievement is { } kind)
        {
            hero.GetArchievement().OnValAdd(kind, 1);
        }

        // Counts equipment only; ForgeMetal leaves it alone.
        hero._uForgingCnt++;
        return true;
    }

    private bool ForgeMetal(Player hero, RecipeData recipe, GameConfig config, bool bOnekey)
    {
        bool goldShort = hero.GetMoney() < recipe._uCostGold;
        // A single metal below its cost is enough. A metal the recipe does not use costs 0 and
        // does not count as short.
        bool metalShort = hero.GetIron() < recipe._uCostIron || hero.GetTong() < recipe._uCostTong || hero.GetSilver() < recipe._uCostSilver;
        if ((goldShort || metalShort) && !bOnekey)
        {
            // A lack of gold gets its own notice besides the prompt; a lack of metal alone opens
            // just the prompt.
            if (goldShort)
            {
                hero.OnGemOrMoneyNotEnough(true);
            }

            // Each term is 0 where the stock covers the cost, so only the gaps are priced, and
            // each gap is rounded up by itself. A cost of 100 with 50 in stock at a rate of 0.25
            // gives 12.5, hence 13 gems.
            long gems = GoldGems(hero, recipe, config)
                + MetalGems(recipe._uCostIron, hero.GetIron(), config._fIronExchangeGem)
                + MetalGems(recipe._uCostTong, hero.GetTong(), config._fTongExchangeGem)
                + MetalGems(recipe._uCostSilver, hero.GetSilver(), config._fSilverExchangeGem);
            OpenOnekey(gems);
            return false;
        }

        AudioManager.Instance.Play(_eAudioLayer.AudioUI, "uiForging");
        hero.AddMoney(-(int)Math.Min(recipe._uCostGold, int.MaxValue));
        // Metals the recipe does not use are skipped, so no change of 0 is booked for them.
        if (recipe._uCostIron != 0)
        {
            hero.AddIron(-(int)Math.Min(recipe._uCostIron, int.MaxValue));
        }

        if (recipe._uCostTong != 0)
        {
            hero.AddTong(-(int)Math.Min(recipe._uCostTong, int.MaxValue));
        }

        if (recipe._uCostSilver != 0)
        {
            hero.AddSilver(-(int)Math.Min(recipe._uCostSilver, int.MaxValue));
        }

        if (hero.GetItemPackage().CreateNewItem(recipe._idProductItem, -1) is { } item)
        {
            ShowInDialog(item);
        }

        hero.AddProduceExp(recipe._uAddExp);
        Hint(TextForged, "打造成功!", Green);
        hero.GetTask().OnValChange(eTaskType.eTTProduceIron, 1);
        hero.GetArchievement().OnValAdd(eAchievementType.eATProduceTypeIronAmount, 1);
        return true;
    }

    /// <summary>Gems for the gold the hero lacks, rounded up; 0 when the gold is there.</summary>
    private static long GoldGems(Player hero, RecipeData recipe, GameConfig config) =>
        MetalGems(recipe._uCostGold, hero.GetMoney(), config._fCoinExchangeGem);

    /// <summary>Gems for what a stock lacks of a cost at the rate, rounded up.</summary>
    public static long MetalGems(uint cost, int stock, float rate) =>
        stock >= cost ? 0 : (long)Math.Ceiling((float)(cost - (long)stock) * rate);

    private static void OpenOnekey(long gems)
    {
        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogTipsType);
        // At least one gem is asked for, even if the rate brings the sum to 0, and the upper bound
        // keeps the cast to uint from wrapping.
        ui?.GetTipWnd()?.ShowCommonTips(eCommonTipType.eCommonTipsOnekeyForging, (uint)Math.Clamp(gems, 1, uint.MaxValue), string.Empty);
    }

    /// <summary>The world message of a forged six-line item.</summary>
    public static string ForgingMessage(Player hero, uint idProduct, uint colorLev)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer before the stream is read; it buffers its output, so
        // reading earlier could give cut-off JSON.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("action", "forgingid");
            writer.WriteNumber("playerid", hero.GetID());
            writer.WriteString("who", hero.GetName());
            writer.WriteNumber("what", idProduct);
            writer.WriteNumber("colorlev", colorLev);
            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    public void OnClickShowSystemExplain()
    {
        PackageScreen.Click();
        uiManager.Instance?.GetLearnHelp()?.ShowSystemExplain(TextHelpTitle, TextHelpDesc);
    }

    private void ScrollTop()
    {
        if (_grid?.GetComponent<UiRect>() is { } rect)
        {
            // Only the vertical offset is reset; the horizontal one is kept.
            rect.offset = rect.offset with { Y = 0f };
        }
    }

    /// <summary>The item slot widget under a holder: the holder's first child made from the slot template.</summary>
    private SceneNode? Slot(SceneNode? holder) => WorkshopSlots.In(holder, Runtime);

    /// <summary>
    /// Nodes that are missing or have no button are passed over, which lets OnCreated wire optional
    /// widgets without tests.
    /// </summary>
    private static void Wire(SceneNode? node, Action action) => node?.GetComponent<UiButton>()?.AddListener(action);

    private static void SetText(SceneNode? node, string text)
    {
        if (node?.GetComponent<UiLabel>() is { } label)
        {
            label.text = text;
        }
    }

    private static void Hint(uint id, string def, Vector4 color) => uiManager.Instance?.HintText(GameText(id, def), color);

    private static string GameText(uint id, string def) =>
        DataManager.Instance is { } data ? data.GetGameText(id, data.GetLanguageCode(), def) : def;

    /// <summary>
    /// Without a running application each call makes a fresh source, so no sequence is shared
    /// between calls.
    /// </summary>
    private static RandomSource Random() => GameApplication.Instance?.GetRandom() ?? new RandomSource();

    /// <summary>Units of an item in the open slots; id 0 names no item, so nothing is owned of it.</summary>
    private static uint Owned(ItemPackage package, uint id) => id == 0 ? 0 : package.GetItemOverlayAmount(id, false);

    /// <summary>The hero's forging level.</summary>
    private static uint Level() => Data()?.GetProduceLevel(Hero()?.GetProduceExp() ?? 0) ?? 1;

    /// <summary>
    /// Looked up at each call and not stored, so every user has to allow for null; the same goes
    /// for Data.
    /// </summary>
    private static Player? Hero() => GameApplication.Instance?.GetPlayer();

    private static DataManager? Data() => DataManager.Instance;

    private void Log(string line) => Runtime?.Log.Message(line);
}
