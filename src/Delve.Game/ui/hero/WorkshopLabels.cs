using System.Globalization;
using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>What the workshop screens share: count labels, the purse read-out, the picker and the end of an operation.</summary>
public static class WorkshopLabels
{
    public static readonly Vector4 Red = new(1f, 0f, 0f, 1f);
    public static readonly Vector4 Green = new(0f, 1f, 0f, 1f);
    /// <summary>A count the hero holds less of than needed.</summary>
    public static Vector4 ShortColor => TextColors.Bad;
    public static readonly Vector4 CountColor = new(1f, 0.92941177f, 0.6039216f, 1f);
    public static readonly Vector4 EnabledColor = new(1f, 1f, 164f / 255f, 1f);
    public static Vector4 DisabledColor => TextColors.Dim;

    public const uint TextPutEquipment = 1099;

    /// <summary>Adds a click action to the named button below the root, when there is one.</summary>
    public static void Listen(SceneNode root, string name, Action action)
    {
        if (root.FindDeep(name)?.GetComponent<UiButton>() is { } button)
        {
            button.AddListener(action);
        }
    }

    /// <summary>A workshop screen opens with the smithy's sound on the ambient layer.</summary>
    public static void OnShow() => AudioManager.Instance.Play(_eAudioLayer.AudioAmbient, "blacksmithing");

    /// <summary>A workshop screen closes: its frame animation hidden, the ambient layer stopped.</summary>
    public static void OnHide(uiPicAnim? anim)
    {
        anim?.Node.SetActive(false);
        AudioManager.Instance.Stop(_eAudioLayer.AudioAmbient);
    }

    /// <summary>The purse read-out on frames whose count modulo 10 is 1.</summary>
    public static void OnFrame(PlatformRuntime? runtime, UiLabel? gems, UiLabel? money, bool shortGems)
    {
        if (runtime != null && runtime.Times.FrameCount % 10 == 1 && GameApplication.Instance?.GetPlayer() is { } hero)
        {
            ShowPurse(gems, money, hero, shortGems);
        }
    }

    /// <summary>The item name label asks for equipment, in white.</summary>
    public static void AskForEquipment(UiLabel? name)
    {
        if (name != null)
        {
            name.text = DataManager.Instance is { } data ? data.GetGameText(TextPutEquipment, data.GetLanguageCode(), "放入装备") : "放入装备";
            name.color = Vector4.One;
            name.Node.SetActive(true);
        }
    }

    /// <summary>A material count, in the one order of every workshop screen: what the hero has, then what is needed.</summary>
    public static string HaveNeed(long have, long need) =>
        have.ToString(CultureInfo.InvariantCulture) + "/" + need.ToString(CultureInfo.InvariantCulture);

    /// <summary>A material count as have / need, red when the hero has less than needed or is short for another reason.</summary>
    public static void ShowHaveNeed(UiLabel? label, long have, long need, bool alsoShort = false) =>
        ShowCount(label, HaveNeed(have, need), have < need || alsoShort);

    /// <summary>A count label: the lacking red when the hero holds less than needed, with the dark outline.</summary>
    public static void ShowCount(UiLabel? label, string text, bool shortOf)
    {
        if (label == null)
        {
            return;
        }

        label.text = text;
        label.color = shortOf ? ShortColor : CountColor;
        if (label.outline)
        {
            label.outlineColor = TextColors.Outline;
        }
    }

    /// <summary>The hero's gems as a plain number and money in short form.</summary>
    public static void ShowPurse(UiLabel? gems, UiLabel? money, Player hero, bool shortGems)
    {
        if (gems != null)
        {
            gems.text = shortGems ? GameApplication.GetKMBTxt(hero.GetGem()) : hero.GetGem().ToString(CultureInfo.InvariantCulture);
        }

        if (money != null)
        {
            money.text = GameApplication.GetKMBTxt(hero.GetMoney());
        }
    }

    public static void OpenPicker(eSlotSelectFilterType filter)
    {
        var ui = uiManager.Instance;
        ui?.ShowDialog(eUIGameWndType.eDialogSlotSelectFilterType);
        ui?.GetSlotSelectFilterWnd()?.ShowSelectFilter(filter);
    }

    /// <summary>A button live with its caption in the enabled colour, or grey.</summary>
    public static void SetButton(UiButton? button, bool live, params UiLabel?[] captions)
    {
        if (button != null)
        {
            button.interactable = live;
            uiManager.SetMaterial(button.Node.GetComponent<UiImage>(), live ? null : uiManager.Instance?.GetGrayMaterial());
        }

        foreach (var caption in captions)
        {
            if (caption != null)
            {
                caption.color = live ? EnabledColor : DisabledColor;
            }
        }
    }

    /// <summary>
    /// The end of an operation: the hero recomputed, the fight-value change shown, the hint and the
    /// hero's counter, the storage tidied, the save and the frame animation.
    /// </summary>
    public static void EndOperation(Player hero, uint from, uiPicAnim? anim, Action count, Action? hint = null)
    {
        hero.CalaculatePlayerAttr();
        uint to = hero.GetFightVaule();
        if (to != from)
        {
            uiManager.Instance?.GetNotify()?.ShowFightValueChange((int)Math.Min(from, int.MaxValue), (int)Math.Min(to, int.MaxValue));
        }

        hint?.Invoke();
        count();
        hero.GetItemPackage().Cleanup(false);
        DataManager.Instance?.SaveUserData();
        PlayAnim(anim);
    }

    /// <summary>
    /// The key of the item after the storage was tidied, which may have moved it: the old key when it
    /// still holds the item, else the slot that does, else -1.
    /// </summary>
    public static int Follow(Item item, int key)
    {
        if (key < 0 || ReferenceEquals(uiGameWnd.GetItemByUniqueKey((uint)key), item))
        {
            return key;
        }

        var package = GameApplication.Instance?.GetPlayer()?.GetItemPackage();
        for (uint s = 0; package != null && s < ItemPackage.AllSlots; s++)
        {
            if (ReferenceEquals(package.GetItemBySlot(s), item))
            {
                return (int)s;
            }
        }

        return -1;
    }

    public static void PlayAnim(uiPicAnim? anim)
    {
        if (anim != null)
        {
            anim.Node.SetActive(true);
            anim.PlaAnim();
        }
    }
}
