using Tilefall.Engine;

namespace Tilefall;

/// <summary>"BoostShop": three packs of one boost for gems.</summary>
public class BoostShopPanel : AnimationManager
{
    public static void Build(Transform canvas)
    {
        var (root, card, c) = PanelKit.Panel<BoostShopPanel>(canvas, "BoostShop", "Boost", new Vector2(500, 700), closesOnBack: true);
        var shop = root.AddComponent<BoostShop>();
        shop.boostProducts = BoostProduct.Catalogue();
        shop.icon = PanelKit.Picture(card, "Icon", "boost_bomb", new Vector2(0, 190), new Vector2(130, 130)).GetComponent<UIImage>();
        shop.description = PanelKit.Label(card, "Description", "", 26, PanelKit.Centre, new Vector2(0, 80), new Vector2(420, 90));
        // Kept up to date while open: the gem shop's video can pay out with this panel still underneath.
        PanelKit.Label(card, "Balance", "", 26, PanelKit.Centre, new Vector2(0, 22), new Vector2(420, 34), PanelKit.Muted)
            .gameObject.AddComponent<ProfileNumberLabel>().Show(() => InitScript.Gems, gems => "You have " + PanelKit.Num(gems) + " gems");
        for (int k = 1; k <= 3; k++)
        {
            var b = PanelKit.PriceButton(card, "BuyBoost" + k, "", 10, new Vector2(0, 44 - k * 100), new Vector2(380, 88), () => { });
            UiKit.Text(b.transform, "Count", "x1", 36, new Vector2(0.22f, 0.5f), new Vector2(0, 3), new Vector2(120, 80), Color.White, outline: 3);
            // Pack size on the left, its price on the right.
            UiKit.Rect(b.transform.Find("Gem")!.gameObject).Place(new Vector2(0.6f, 0.5f), new Vector2(0, 2), new Vector2(44, 44));
            UiKit.Rect(b.transform.Find("Price")!.gameObject).Place(new Vector2(0.8f, 0.5f), new Vector2(0, 3), new Vector2(110, 88));
            var go = b.gameObject;
            b.onClick.AddListener(() => shop.BuyBoost(go));
        }
        PanelKit.CloseButton(card, c);
    }

    /// <summary>Pays for a boost pack and stores it, in one save; too few gems open the gem shop and change nothing.</summary>
    public void BuyBoost(BoostType boostType, int price, int count)
    {
        Sounds?.PlayOneShot(Sounds.click);
        if (InitScript.Gems >= price)
        {
            if (InitScript.Instance?.BuyBoostPack(boostType, price, count) != true) return;
            var shop = GetComponent<BoostShop>();
            var icon = shop?.TakeIcon();
            CloseMenu();
            // The player opened the shop to use this boost: no second tap on its icon.
            if (icon != null && icon.type == boostType && icon.gameObject.activeInHierarchy) icon.Bought();
        }
        else Panels.Show("GemsShop");
    }
}

/// <summary>One boost's offer: picture, what it does, three pack sizes and their gem prices.</summary>
public sealed class BoostProduct
{
    public Sprite? icon;
    public string description = "";
    public int[] count = new int[3];
    public int[] GemPrices = new int[3];

    /// <summary>
    /// Our prices: a win is worth a few gems, so the small pack of any boost is within reach of a player who wins
    /// regularly, and the big packs save about a third.
    /// </summary>
    public static BoostProduct[] Catalogue()
    {
        var list = new BoostProduct[(int)BoostType.None];
        for (int i = 0; i < list.Length; i++)
        {
            var type = (BoostType)i;
            int unit = type switch
            {
                BoostType.ExtraMoves or BoostType.ExtraTime => 6,
                BoostType.Packages or BoostType.Stripes => 6,
                BoostType.Hand => 5,
                BoostType.Bomb or BoostType.Random_color => 7,
                BoostType.Colorful_bomb => 9,
                _ => 6,
            };
            list[i] = new BoostProduct
            {
                icon = GameArt.Get(BoostArt.Icon(type)),
                description = BoostInfo.Describe(type),
                count = new[] { 1, 3, 5 },
                GemPrices = new[] { unit, unit * 3 - unit / 2, unit * 5 - unit * 3 / 2 },
            };
        }
        return list;
    }
}

/// <summary>The shop panel's offer and purchase buttons.</summary>
public class BoostShop : Behaviour
{
    public BoostType boostType;
    public BoostProduct[] boostProducts = Array.Empty<BoostProduct>();
    public UIImage? icon;
    public UIText? description;

    // The icon whose empty stock opened the shop, which takes a pack bought here at once.
    BoostIcon? _forIcon;

    public void SetBoost(BoostType type, BoostIcon? forIcon = null)
    {
        boostType = type;
        _forIcon = forIcon;
        gameObject.SetActive(true);
        var product = boostProducts[(int)type];
        if (icon != null) icon.sprite = product.icon;
        if (description != null) description.text = product.description;
        PanelKit.SetText(gameObject, "Image/Title", BoostInfo.Title(type));
        for (int k = 1; k <= 3; k++)
        {
            PanelKit.SetText(gameObject, $"Image/BuyBoost{k}/Count", "x" + PanelKit.Num(product.count[k - 1]));
            PanelKit.SetText(gameObject, $"Image/BuyBoost{k}/Price", PanelKit.Num(product.GemPrices[k - 1]));
            // A pack the stock's cap cannot take would be paid for nothing.
            if (transform.Find($"Image/BuyBoost{k}")?.GetComponent<Button>() is { } buy)
                buy.interactable = InitScript.PackFits(type, product.count[k - 1]);
        }
    }

    /// <summary>The icon that opened the shop, once: a later opening names its own.</summary>
    public BoostIcon? TakeIcon()
    {
        var icon = _forIcon;
        _forIcon = null;
        return icon;
    }

    public void BuyBoost(GameObject button)
    {
        int count = PanelKit.ParseInt(PanelKit.GetText(button, "Count").Replace("x", "", StringComparison.Ordinal), "BoostShop count");
        int price = PanelKit.ParseInt(PanelKit.GetText(button, "Price"), "BoostShop price");
        GetComponent<BoostShopPanel>()!.BuyBoost(boostType, price, count);
    }
}
