using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>Feedback services: hints, floating texts, rewards, time texts, sprite tables, grey and the Arial switch.</summary>
public partial class uiManager
{
    /// <summary>The built-in font that labels switch to for Traditional Chinese and Russian.</summary>
    public const string ArialFont = "Arial";

    /// <summary>The material name that greys an image out (see <see cref="SetMaterial"/>).</summary>
    public const string GrayMaterial = "grey";

    /// <summary>Frames of an item slot by colour level; entry 7 frames an empty slot.</summary>
    public UiImage?[] _arrSlotColorImg = Array.Empty<UiImage?>();

    /// <summary>Second frames of an item slot by the item's equip step; entry 0 for non-equipment.</summary>
    public UiImage?[] _arrSlotEquipStepImg = Array.Empty<UiImage?>();

    /// <summary>Attribute icons by attribute.</summary>
    public UiImage?[] _arrRoleAttrImg = Array.Empty<UiImage?>();

    public UiImage?[] _arrPetAttrImg = Array.Empty<UiImage?>();

    public UiImage?[] _arrPetAttrColorImg = Array.Empty<UiImage?>();

    private NodeTemplate? _popTxtTemplate;

    /// <summary>Shows the text as the notification overlay's hint line in the colour.</summary>
    public void HintText(string text, Vector4 color) => _uiNotify?.ShowTip(text, color);

    /// <summary>
    /// A floating text with an icon, 25 and 100 screen units off the layer's origin; successive
    /// texts show 0.75 s apart, and the layer's stack lifts one that starts close to another.
    /// Null when there is no pop-text layer or no template.
    /// </summary>
    public SceneNode? AddScreenPopTxt(string pic, string context, Vector4 color)
    {
        var runtime = Runtime;
        if (runtime == null || _txtScreenTxtNode == null)
        {
            return null;
        }

        _popTxtTemplate ??= GameApplication.Load<NodeTemplate>(ScreenPopTxtTemplate);
        if (_popTxtTemplate == null)
        {
            return null;
        }

        var copy = runtime.Instantiate(_popTxtTemplate, Vector3.Zero, Quaternion.Identity);
        if (DataManager.Instance?.GetLanguageCode() == 2)
        {
            foreach (var label in copy.GetComponentsInChildren<UiLabel>(includeInactive: true))
            {
                label.font = ArialFont;
            }
        }

        copy.SetParent(_txtScreenTxtNode, keepWorld: false);
        var effect = copy.GetComponent<uiFightValueEffect>() ?? copy.AddComponent<uiFightValueEffect>();
        effect.SetText(context, color, string.IsNullOrEmpty(pic) ? null : runtime.Assets.GetBuiltIn<PictureAsset>(pic));
        var scale = _txtScreenTxtNode.LossyScale;
        if (copy.GetComponent<UiRect>() is { } rect && scale.X != 0f && scale.Y != 0f)
        {
            rect.offset = new Vector2(25f / scale.X, 100f / scale.Y);
        }

        effect.SetDelayVisible(_fLastPopTxtLeaveTime);
        uiPopStack.Of(_txtScreenTxtNode)?.Show(copy, runtime.Times.Time + _fLastPopTxtLeaveTime);
        _fLastPopTxtLeaveTime += PopTxtStagger;
        return copy;
    }

    /// <summary>
    /// The empty slots a reward of that many units needs: none for gems, money, pet food and pet
    /// balls, one per unit for equipment, else one per full or part stack.
    /// </summary>
    public static long GetRewardSlotCount(uint idItem, uint uItemCnt)
    {
        if (idItem <= 4 || uItemCnt == 0 || DataManager.Instance?.GetItemData(idItem) is not { } data)
        {
            return 0;
        }

        return ItemPackage.SlotsFor(data, uItemCnt);
    }

    /// <summary>
    /// Grants a reward to the hero and pops the count granted: gems (also counted as not earned by
    /// achievements), gold (a purchase's gold beyond the mine's store goes to the extra-gold pool),
    /// or items one unit at a time into the bag. Units the bag has no room for are not granted: a
    /// red hint and an error line say so, or with bHoldRest they are held on the hero until room
    /// comes; pet food and pet balls go to their counts. With bPop false nothing pops (the caller
    /// says what was won later). Gives the count granted.
    /// </summary>
    public uint GetReward(uint idItem, uint uItemCnt, bool bIAP, bool bHoldRest = false, bool bPop = true)
    {
        var hero = GameApplication.Instance?.GetPlayer();
        if (hero == null)
        {
            return 0;
        }

        int count = (int)Math.Min(uItemCnt, int.MaxValue);
        uint granted = uItemCnt;
        switch (idItem)
        {
            case 1:
                hero._uNoAchvGem = unchecked(hero._uNoAchvGem + uItemCnt);
                hero.AddGem(count);
                break;
            case 2:
                GrantMoney(hero, count, bIAP);
                break;
            case 3:
                hero.AddPetFood(count);
                break;
            case 4:
                hero.AddPetBall(count);
                break;
            default:
                granted = GrantItems(hero, idItem, uItemCnt, bHoldRest);
                break;
        }

        if (bPop)
        {
            PopReward(idItem, granted, Item.GetItemColorLevColor(0));
        }

        return granted;
    }

    /// <summary>
    /// The pop text of a reward granted: its icon with "+" and the count for ids up to 10, else the
    /// item's name, "X" and the count, rising; nothing for no count or an id without item data.
    /// </summary>
    public SceneNode? PopReward(uint idItem, uint count, Vector4 color)
    {
        if (count == 0 || DataManager.Instance?.GetItemData(idItem) is not { } data)
        {
            return null;
        }

        var text = idItem <= 10
            ? "+" + count.ToString(CultureInfo.InvariantCulture)
            : data.getName() + "X" + count.ToString(CultureInfo.InvariantCulture);
        var pop = AddScreenPopTxt(data._icon, text, color);
        pop?.GetComponent<uiFightValueEffect>()?.SetMoveOffset(new Vector3(0f, -40f, 0f));
        return pop;
    }

    private static void GrantMoney(Player hero, int count, bool bIAP)
    {
        long before = hero.GetMoney();
        hero.AddMoney(count);
        if (bIAP && hero.GetMine((int)eMineType.eMineGold) is { } mine)
        {
            // A purchase raises the hero's gold by exactly what was bought.
            hero.SetExtMoney((uint)Math.Clamp(before + count - mine.GetValue(), 0, uint.MaxValue));
        }
    }

    private uint GrantItems(Player hero, uint idItem, uint count, bool bHoldRest)
    {
        if (DataManager.Instance?.GetItemData(idItem) == null)
        {
            return 0;
        }

        var package = hero.GetItemPackage();
        uint granted = 0;
        while (granted < count && package.CreateNewItem(idItem, -1) != null)
        {
            granted++;
        }

        if (granted < count)
        {
            hero.TipItemslotNotEnough();
            if (bHoldRest)
            {
                hero.HoldItem(idItem, count - granted);
            }
            else
            {
                Runtime?.Log.Error($"GetReward: no room for {count - granted} of {count} of item {idItem}; they are not granted.");
            }
        }

        return granted;
    }

    /// <summary>"00:00" once passed, MM:SS under an hour, H:MM:SS under a day, else D:HH:MM.</summary>
    public static string GetFromTime(uint uNow, uint uTargetTime)
    {
        if (uNow >= uTargetTime)
        {
            return "00:00";
        }

        uint d = uTargetTime - uNow;
        if (d < 3600)
        {
            return Two(d / 60) + ":" + Two(d % 60);
        }

        if (d < 86400)
        {
            return (d / 3600).ToString(CultureInfo.InvariantCulture) + ":" + Two(d / 60 % 60) + ":" + Two(d % 60);
        }

        return (d / 86400).ToString(CultureInfo.InvariantCulture) + ":" + Two(d / 3600 % 24) + ":" + Two(d / 60 % 60);
    }

    /// <summary>The countdown to the time from the server's clock.</summary>
    public string GetLeaveTimeTxt(uint uTargetTime) => GetFromTime(GameApplication.Instance?.GetServerTime() ?? 0, uTargetTime);

    /// <summary>The countdown to the time from the device's clock.</summary>
    public string GetLeaveTimeTxtLocal(uint uTargetTime) => GetFromTime(GameApplication.Instance?.GetLocalTime() ?? 0, uTargetTime);

    /// <summary>The seconds since 1970 as a short date and a 24-hour time, with no time-zone shift.</summary>
    public static string GetDateTime(uint uTargetTime)
    {
        var time = DateTime.UnixEpoch.AddSeconds(uTargetTime);
        return time.ToString("d", CultureInfo.CurrentCulture) + " " + time.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
    }

    public string? GetSlotColorImgSpr(uint uColor) => SpriteOf(_arrSlotColorImg, uColor);

    public string? GetSlotEquipStepImgSpr(uint uStep) => SpriteOf(_arrSlotEquipStepImg, uStep);

    public string? GetRoleAttrIcon(uint attr) => SpriteOf(_arrRoleAttrImg, attr);

    /// <summary>Types 2 to 6 share fixed entries (2 and 3 the same); other types use their own entry.</summary>
    public string? GetPetAttrIcon(uint type) => SpriteOf(_arrPetAttrImg, type switch
    {
        2 or 3 => 3u,
        4 => 4u,
        5 => 1u,
        6 => 2u,
        _ => type,
    });

    public string? GetPetAttrColorIcon(uint color) => SpriteOf(_arrPetAttrColorImg, color);

    /// <summary>The material that greys a control out.</summary>
    public string GetGrayMaterial() => GrayMaterial;

    /// <summary>Gives the image a material: the grey one greys it, null restores it.</summary>
    public static void SetMaterial(UiImage? image, string? material)
    {
        if (image != null)
        {
            image.grey = material == GrayMaterial;
        }
    }

    /// <summary>
    /// Every label of the scene, inactive ones too, takes the built-in Arial font; for Russian
    /// they also fit their text, no larger than their size now, at line spacing 1. Labels made
    /// later from templates are not touched.
    /// </summary>
    public void ChangeFontToArial()
    {
        IsArialFont = true;
        var runtime = Runtime;
        if (runtime == null)
        {
            return;
        }

        bool russian = DataManager.Instance?.GetLanguageCode() == 3;
        foreach (var root in runtime.Scene.Roots)
        {
            foreach (var label in root.GetComponentsInChildren<UiLabel>(includeInactive: true))
            {
                if (russian)
                {
                    label.bestFit = true;
                    label.lineSpacing = 1f;
                    label.bestFitMax = label.fontSize;
                }

                label.font = ArialFont;
            }
        }
    }

    private static string? SpriteOf(UiImage?[] table, uint index) =>
        index < table.Length && table[index] is { } image && image.sprite.Length > 0 ? image.sprite : null;

    private static string Two(uint value) => value.ToString("00", CultureInfo.InvariantCulture);
}
