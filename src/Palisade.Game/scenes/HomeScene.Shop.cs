using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game;

public static partial class HomeScene
{
    /// <summary>
    /// The shop panel and its <see cref="ShopManager"/> (on the panel, so its set-up runs when the shop
    /// first opens), then the no-video notice "AdsNot" over it.
    /// </summary>
    private static SceneObject BuildShop(SceneObject canvas, HomeManager home, GameContent content)
    {
        var (panel, box) = WidePanel(canvas, "shopPanel", "SHOP");
        RoundButton(box, "CloseShop", Art.BackIcon, caption: null, TopLeft, new Vector2(64f, -64f), home, home.CloseShop).SceneObject.AddComponent<BackControl>();
        var shop = panel.AddComponent<ShopManager>();
        new ShopLayout(box, shop, content).Build();
        // The first visit's word on what each tab sells, just over the box, where it hides no card.
        HintAuthoring.Add(panel, box, "ShopHint", FirstTimeHints.ShopText, FirstTimeHints.ShopRecord, 20, Top, new Vector2(0f, 42f), 1080f, order: 1);
        BuildNoVideoNotice(canvas);
        return panel;
    }

    /// <summary>
    /// The notice that no rewarded video is ready: shown by enabling its text, hidden by disabling it.
    /// It lies on the canvas itself, over the video's card, rather than inside the shop: the object
    /// stays active whatever the player opens or closes while it shows, so the advertising object
    /// always finds it again to hide it.
    /// </summary>
    private static void BuildNoVideoNotice(SceneObject canvas)
    {
        var text = SceneAuthoring.AddText(canvas, EasyAds.NoticeName, "No video is ready yet. Try again in a moment.", 20, Vector2.Zero,
            ShopLayout.NoticeCentre, new Vector2(236f, 56f));
        text.Color = ShopLayout.Gold;
        text.Enabled = false;
        // Over everything of the scene: the window draws widgets by their order first, so the pages,
        // which join when they open, would otherwise cover a notice that joined with the scene.
        text.Order = 1;
    }

    /// <summary>
    /// Authors the shop's box: the coin count, the four tabs and their pages of cards. Every object a
    /// field of <see cref="ShopManager"/> refers to carries the field's name ("gunPanel", "BombTotal[1]",
    /// "gunList[2].lockText"); controls are named by their operation ("UpgradeGun[2]", "BuyBomb[0]").
    /// Barrier row n sells upgrade n, so the barrier arrays have an entry 0 that sells nothing: its
    /// row is authored hidden, its price is out of every purse, and the shop's loops over it stay harmless.
    /// </summary>
    private sealed class ShopLayout(SceneObject box, ShopManager shop, GameContent content)
    {
        public static readonly Color Gold = new(255, 212, 71);

        private const float TabY = -140f, CardY = -377f, CardSpacing = 272f, Wide = 220f;

        // The wide box is centred 20 pixels below the canvas's middle; its top edge is 300 above its centre.
        private static readonly Vector2 BoxTop = new(640f, 360f - 20f + 300f);

        private const float NoticeY = -88f;

        /// <summary>Where the notice sits on the canvas: in the video card's free slot above its control.</summary>
        public static readonly Vector2 NoticeCentre = BoxTop + new Vector2(Cards(2)[0].X, CardY + NoticeY);

        private static readonly ImmutableArray<string> GunNames = ["CARBINE", "MACHINE PISTOL", "ASSAULT RIFLE", "MACHINE GUN"];
        private static readonly ImmutableArray<string> TabCaptions = ["GUNS", "BOMBS", "BARRIER", "COINS"];

        /// <summary>A page's <paramref name="count"/> cards in a row, centred in the box.</summary>
        private static UiLine Cards(int count) => UiLine.CentredRow(count, CardSpacing, CardY);

        /// <summary>The four tabs in a row above the cards, centred as four cards are.</summary>
        private static readonly UiLine Tabs = UiLine.CentredRow(4, CardSpacing, TabY);

        public void Build()
        {
            SceneAuthoring.AddImage(box, "CoinIcon", Art.CoinIcon, new Vector2(1f, 1f), new Vector2(-250f, -62f), Art.CoinIcon.Size).RaycastTarget = false;
            shop.coinText = SceneAuthoring.AddText(box, "coinText", "0", 32, new Vector2(1f, 1f), new Vector2(-140f, -62f), new Vector2(180f, 44f), TextAlignment.Left);
            shop.coinText.Color = Gold;

            shop.gunIcon = Tab(0, shop.OpenGunTab);
            shop.bombIcon = Tab(1, shop.OpenBombTab);
            shop.barrierIcon = Tab(2, shop.OpenBarrierTab);
            shop.coinIcon = Tab(3, shop.OpenCoinTab);
            (shop.gunOn, shop.gunOff) = (Art.ShopTabOn[0], Art.ShopTabOff[0]);
            (shop.bombOn, shop.bombOff) = (Art.ShopTabOn[1], Art.ShopTabOff[1]);
            (shop.barrierOn, shop.barrierOff) = (Art.ShopTabOn[2], Art.ShopTabOff[2]);
            (shop.coinOn, shop.coinOff) = (Art.ShopTabOn[3], Art.ShopTabOff[3]);

            shop.gunPanel = GunPage();
            shop.bombPanel = BombPage();
            shop.barrierPanel = BarrierPage();
            shop.coinPanel = CoinPage();
        }

        /// <summary>
        /// Tab n's control: its icon is the tab's whole face, lit or dark, so the control carries the
        /// icon's name ("gunIcon"); the caption is a text on it.
        /// </summary>
        private Image Tab(int n, Action open)
        {
            var size = Art.ShopTabOff[n].Size;
            var at = Tabs[n];
            var tab = box.CreateChild(Art.ShopTabNames[n] + "Icon");
            var icon = tab.AddComponent<Image>(i => i.Sprite = Art.ShopTabOff[n]);
            icon.Place(Top, at, size);
            var button = tab.AddComponent<Button>();
            button.Place(Top, at, size);
            button.Bind(shop, open);
            SceneAuthoring.AddText(tab, "Caption", TabCaptions[n], 26, Centre, new Vector2(30f, 0f), new Vector2(180f, size.Y));
            return icon;
        }

        // ---- guns ------------------------------------------------------------------------------

        private SceneObject GunPage()
        {
            var page = box.CreateChild("gunPanel");
            var guns = content.Shop.Guns;
            shop._setting = guns;
            for (int n = 0; n < Arsenal.Guns; n++) shop.gunList.Add(GunRow(page, n));
            return page;
        }

        private GunItem GunRow(SceneObject page, int n)
        {
            var card = Card(page, $"GunRow[{n}]", Cards(4)[n], GunNames[n]);
            Picture(card, Art.ShopGuns[n], 105f);
            var item = new GunItem { coinText = Price(card, $"gunList[{n}].coinText", 40f) };
            item.damageProgress = Bar(card, $"gunList[{n}].damageProgress", "DAMAGE", Art.ShopDamageBar, -6f);
            item.reloadProgress = Bar(card, $"gunList[{n}].reloadProgress", "RELOAD", Art.ShopReloadBar, -38f);
            item.lockText = Control(card, $"UpgradeGun[{n}]", Art.ShopBuyButton, $"gunList[{n}].lockText", ShopManager.UnLock, -100f,
                b => b.Bind(shop, shop.UpgradeGun, n)).Caption;
            item.equipText = Control(card, $"EquipGun[{n}]", Art.ShopEquipButton, $"gunList[{n}].equipText", ShopManager.Equip, -156f,
                b => b.Bind(shop, shop.EquipGun, n)).Caption;
            return item;
        }

        /// <summary>A rank bar: its label on the left, the frame on the right and the fill in it, empty until the shop fills it.</summary>
        private Image Bar(SceneObject card, string name, string label, Sprite fillSprite, float y)
        {
            SceneAuthoring.AddText(card, label + "Label", label, 18, Centre, new Vector2(-76f, y), new Vector2(90f, 26f), TextAlignment.Left);
            var frame = SceneAuthoring.AddImage(card, label + "Bar", Art.ShopBarFrame, Centre, new Vector2(44f, y), Art.ShopBarFrame.Size);
            frame.RaycastTarget = false;
            var fill = SceneAuthoring.AddImage(frame.SceneObject, name, fillSprite, Centre, Vector2.Zero, fillSprite.Size);
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0f;
            fill.RaycastTarget = false;
            return fill;
        }

        // ---- bombs -----------------------------------------------------------------------------

        private SceneObject BombPage()
        {
            var page = box.CreateChild("bombPanel");
            int rows = Arsenal.BombKinds;
            var prices = new Text[rows];
            var totals = new Text[rows];
            // Named as the bomber's data names them; a data set with fewer kinds leaves a plain name.
            var kinds = content.Bombs.Kinds;
            for (int n = 0; n < rows; n++)
            {
                string title = n < kinds.Count ? kinds[n].Name.ToUpperInvariant() : $"BOMB {n + 1}";
                var card = Card(page, $"BombRow[{n}]", Cards(rows)[n], title);
                Picture(card, Art.ShopBombs[n], 92f);
                SceneAuthoring.AddText(card, "StockLabel", "IN STOCK", 18, Centre, new Vector2(0f, 14f), new Vector2(200f, 26f));
                totals[n] = SceneAuthoring.AddText(card, $"BombTotal[{n}]", "0", 40, Centre, new Vector2(0f, -22f), new Vector2(200f, 48f));
                prices[n] = Price(card, $"BombPriceText[{n}]", -88f);
                Control(card, $"BuyBomb[{n}]", Art.ShopBuyButton, "Caption", "BUY", -156f, b => b.Bind(shop, shop.BuyBomb, n));
            }
            shop.BombPriceText = prices;
            shop.BombTotal = totals;
            shop.priceForBomb = [.. content.Shop.BombPrices];
            return page;
        }

        // ---- barrier ---------------------------------------------------------------------------

        private SceneObject BarrierPage()
        {
            var page = box.CreateChild("barrierPanel");
            int rows = ShopSettings.BarrierUpgrades + 1;
            var prices = new Text[rows];
            var buttons = new SceneObject[rows];
            var priceOf = new int[rows];
            // Row 0 sells nothing: no price is ever more than the coins, and the row is never shown.
            priceOf[0] = int.MaxValue;
            for (int n = 1; n < rows; n++) priceOf[n] = content.Shop.BarrierPrice(n);
            for (int n = 0; n < rows; n++)
            {
                // Upgrade n raises the barrier to level n + 1 once the upgrades below it are bought.
                int level = n + 1;
                var card = Card(page, $"BarrierRow[{n}]", Cards(rows - 1)[Math.Max(n - 1, 0)], $"LEVEL {level}");
                Picture(card, Art.ShopBarriers[n], 58f);
                var lives = content.Battlefield.BarrierMaxLife;
                SceneAuthoring.AddText(card, "Life", string.Create(CultureInfo.InvariantCulture, $"LIFE {lives[n]}"), 22,
                    Centre, new Vector2(0f, -50f), new Vector2(220f, 30f));
                // Shown where the buy control was, once it is hidden.
                SceneAuthoring.AddText(card, $"BarrierOwned[{n}]", "OWNED", 24, Centre, new Vector2(0f, -156f), new Vector2(Wide, 48f)).Color = Gold;
                buttons[n] = Control(card, $"BarrierBuyBtn[{n}]", Art.ShopBuyButton, "Caption", "BUY", -156f, b => b.Bind(shop, shop.BuyBarrier, n)).Control;
                // The price above the buy control belongs to it, so an owned upgrade shows no price.
                prices[n] = Price(buttons[n], $"BarrierPriceText[{n}]", -90f - -156f);
                if (n == 0) card.SetActive(false);
            }
            shop.BarrierPriceText = prices;
            shop.BarrierBuyBtn = buttons;
            shop.priceForBarrier = priceOf;
            return page;
        }

        // ---- coins -----------------------------------------------------------------------------

        private SceneObject CoinPage()
        {
            var page = box.CreateChild("coinPanel");
            var video = Card(page, "VideoCard", Cards(2)[0], "FREE COINS");
            Picture(video, Art.ShopVideo, 92f);
            SceneAuthoring.AddText(video, "Reward", string.Create(CultureInfo.InvariantCulture, $"+{EasyAds.Reward}"), 44, Centre, new Vector2(0f, 6f),
                new Vector2(200f, 52f)).Color = Gold;
            SceneAuthoring.AddText(video, "For", "FOR WATCHING A VIDEO", 18, Centre, new Vector2(0f, -34f), new Vector2(236f, 26f));
            Control(video, "ShowRewardedVideo", Art.ShopBuyButton, "Caption", "WATCH", -156f, b => b.Bind(shop, shop.ShowRewardedVideo));

            var start = Card(page, "StartCoinCard", Cards(2)[1], "START COINS");
            Picture(start, Art.ShopCoinHeap, 92f);
            SceneAuthoring.AddText(start, "Amount", ShopManager.StartCoins.ToString(CultureInfo.InvariantCulture), 44, Centre, new Vector2(0f, 6f),
                new Vector2(236f, 52f)).Color = Gold;
            SceneAuthoring.AddText(start, "Sets", "SETS THE COINS TO THIS", 18, Centre, new Vector2(0f, -34f), new Vector2(236f, 26f));
            Control(start, "StartCoin", Art.ShopBuyButton, "Caption", "SET", -156f, b => b.Bind(shop, shop.StartCoin));
            return page;
        }

        // ---- pieces ----------------------------------------------------------------------------

        /// <summary>A card of the page, its name in the band at its top.</summary>
        private static SceneObject Card(SceneObject page, string name, Vector2 at, string title)
        {
            var card = page.CreateChild(name);
            card.AddComponent<Image>(i => { i.Sprite = Art.ShopCard; i.RaycastTarget = false; }).Place(Top, at, Art.ShopCard.Size);
            SceneAuthoring.AddText(card, "Name", title, 22, Centre, new Vector2(0f, 163f), new Vector2(236f, 32f));
            return card;
        }

        private static void Picture(SceneObject card, Sprite sprite, float y) =>
            SceneAuthoring.AddImage(card, "Picture", sprite, Centre, new Vector2(0f, y), sprite.Size).RaycastTarget = false;

        /// <summary>A price: the coin and the number beside it, the pair centred on the card.</summary>
        private static Text Price(SceneObject card, string name, float y)
        {
            SceneAuthoring.AddImage(card, "PriceCoin", Art.CoinIcon, Centre, new Vector2(-52f, y), new Vector2(34f, 34f)).RaycastTarget = false;
            var text = SceneAuthoring.AddText(card, name, "0", 30, Centre, new Vector2(36f, y), new Vector2(130f, 40f), TextAlignment.Left);
            text.Color = Gold;
            return text;
        }

        /// <summary>A control across the card with its caption.</summary>
        private static (SceneObject Control, Text Caption) Control(SceneObject card, string name, Sprite face, string captionName, string caption, float y, Action<Button> bind)
        {
            var obj = card.CreateChild(name);
            var at = new Vector2(0f, y);
            obj.AddComponent<Image>(i => i.Sprite = face).Place(Centre, at, face.Size);
            var button = obj.AddComponent<Button>();
            button.Place(Centre, at, face.Size);
            bind(button);
            return (obj, SceneAuthoring.AddText(obj, captionName, caption, 24, Centre, Vector2.Zero, face.Size - new Vector2(12f, 0f)));
        }
    }
}
