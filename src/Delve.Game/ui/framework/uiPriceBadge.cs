using System.Numerics;
using Delve.Platform;

namespace Delve.Game;

/// <summary>
/// A price as one badge: the currency icon (child "icon"), then the amount in the short form (child
/// "txt"), both placed by the template; the amount turns the short colour when the hero lacks it.
/// </summary>
public class uiPriceBadge : NodeComponent
{
    public const string IconChild = "icon";
    public const string TextChild = "txt";

    /// <summary>The amount's colour when the hero can pay it.</summary>
    public Vector4 _enoughColor = Vector4.One;

    /// <summary>The amount's colour when the hero holds less of the currency.</summary>
    public Vector4 _shortColor = new(1f, 0.38f, 0.33f, 1f);

    public ePriceCurrency Currency { get; private set; }

    public long Amount { get; private set; }

    public bool Affordable { get; private set; } = true;

    public UiImage? Icon => Node.FindChild(IconChild)?.GetComponent<UiImage>();

    public UiLabel? Text => Node.FindChild(TextChild)?.GetComponent<UiLabel>();

    /// <summary>The icon a currency shows.</summary>
    public static string IconSprite(ePriceCurrency currency) => currency switch
    {
        ePriceCurrency.ePCCoin => "currency/gold",
        ePriceCurrency.ePCSoul => "currency/soul",
        _ => "currency/gem",
    };

    /// <summary>What the hero holds of a currency.</summary>
    public static long Held(Player hero, ePriceCurrency currency) => currency switch
    {
        ePriceCurrency.ePCCoin => hero.GetMoney(),
        ePriceCurrency.ePCSoul => hero.GetSoul(),
        _ => hero.GetGem(),
    };

    /// <summary>Shows the price: its currency's icon, the short amount, the short colour unless affordable.</summary>
    public void Set(ePriceCurrency currency, long amount, bool affordable)
    {
        Currency = currency;
        Amount = amount;
        Affordable = affordable;
        Icon?.Node.SetActive(true);
        if (Icon is { } icon)
        {
            icon.sprite = IconSprite(currency);
        }

        if (Text is { } text)
        {
            text.text = GameApplication.GetKMBTxt((int)Math.Clamp(amount, 0, int.MaxValue));
            text.color = affordable ? _enoughColor : _shortColor;
        }
    }

    /// <summary>A word in place of the price (the top level): the icon hidden, or the currency's icon when given.</summary>
    public void Note(string text, Vector4 color, ePriceCurrency? currency = null)
    {
        Icon?.Node.SetActive(currency != null);
        if (currency is { } shown && Icon is { } icon)
        {
            icon.sprite = IconSprite(shown);
        }

        if (Text is { } label)
        {
            label.text = text;
            label.color = color;
        }
    }

    /// <summary>The amount's colour of the last price again, after a grey while busy.</summary>
    public void Recolor()
    {
        if (Text is { } label)
        {
            label.color = Affordable ? _enoughColor : _shortColor;
        }
    }

    /// <summary>Shows the price on the badge at the node, red when the hero (if any) holds less; false when the node has no badge.</summary>
    public static bool Show(SceneNode? badge, ePriceCurrency currency, long amount, Player? hero)
    {
        if (badge == null)
        {
            return false;
        }

        if (badge.GetComponent<uiPriceBadge>() is not { } price)
        {
            DataManager.Platform?.Log.Warning($"uiPriceBadge: node '{badge.Name}' has no price badge; its price {amount} is not shown.");
            return false;
        }

        price.Set(currency, amount, hero == null || Held(hero, currency) >= amount);
        return true;
    }
}
