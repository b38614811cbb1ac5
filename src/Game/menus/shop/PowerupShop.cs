/*
 * Builds the page where power-ups are bought and readied: a grid of cards above and a shelf of
 * three slots below. Build calls Card for each kind that is not a disease, then Shelf. In both,
 * flat buttons take the taps while the pick-ups stand in the 3D view on root objects that
 * ShopFigure keeps over a rectangle of the interface. A card's tap goes to BuyPowerUp_script, a
 * slot's tap to ReadyPowerupManager, which fills the slots from the profile record and refunds
 * what they hold.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The power-up shop: a card per power-up for sale with its pick-up turning above it as it looks in the arena, its
/// name and price, and the shelf of the three power-ups readied for the next match (a tap on one gives it back).
/// </summary>
public static class PowerupShop
{
    public static SceneObject Build(App app, Transform parent)
    {
        var holder = app.CreateObject("PowerupShop", parent);
        holder.AddComponent<RectLayout>().Fill();
        var noMoney = app.CreateObject("NoMoneySound", holder.Transform);
        noMoney.AddComponent<AudioSource>();
        noMoney.Add(new SoundScript { AudioClipList = [SoundBank.Of(app)[SoundNames.NoMoney]] });

        var cards = app.CreateObject("Cards", holder.Transform);
        // The cards take the height from 0.3 up and the shelf ends at 0.28, which leaves a narrow
        // gap between them.
        cards.AddComponent<RectLayout>().Stretch(new Vector2(0, 0.3f), Vector2.One);
        cards.Add(new ShopGrid { WideColumns = 4, TallColumns = 2, Gap = 8 });
        foreach (var kind in PowerupTemplates.Kinds.Where(k => !k.IsDisease)) Card(app, cards.Transform, kind, noMoney);

        Shelf(app, holder.Transform);
        return holder;
    }

    private static void Card(App app, Transform parent, PowerupTemplates.Kind kind, SceneObject noMoney)
    {
        var card = app.CreateObject("Card_" + kind.Template, parent);
        card.AddComponent<RectLayout>();
        // The pick-up stands in the 3D view at the card's right: only the left part has a background.
        var background = GameUi.Panel(app, "Background", card.Transform, Anchor.Center, Vector2.Zero, Vector2.Zero);
        background.SceneObject.GetComponent<RectLayout>()!.Stretch(Vector2.Zero, new Vector2(0.62f, 1f));
        background.Color = MenuWidgets.PanelColor;
        // Covers the whole card, almost transparent, so a tap on the pick-up's side counts as well
        // and the 3D view shows through. Its own caption is kept as the name of the power-up.
        var button = MenuWidgets.Button(app, "BuyPowerUp_" + kind.Template, card.Transform, Anchor.Center, Vector2.Zero, Vector2.Zero, kind.NameKey, new Color(1, 1, 1, 0.04f), 18);
        button.SceneObject.GetComponent<RectLayout>()!.Fill();
        var caption = button.SceneObject.GetComponentInChildren<UiLabel>(includeInactive: true)!;
        caption.SceneObject.GetComponent<RectLayout>()!.Stretch(new Vector2(0, 0.3f), new Vector2(0.62f, 1f), new Vector2(6, 0), new Vector2(0, -4));
        caption.Align = TextAlign.Left;

        var place = app.CreateObject("FigurePlace", card.Transform);
        place.AddComponent<RectLayout>().Stretch(new Vector2(0.62f, 0.05f), new Vector2(1f, 0.95f));
        var figure = app.CreateObject("ShopPowerup_" + kind.Template);
        // With zero degrees per second ShopFigure adds no turning but still places and scales. The
        // scale is the smaller of 0.8 of the height and 0.9 of the width, over the figure's height
        // in pixels: a 200 by 200 rectangle at 100 pixels per unit gives 160 / 110, about 1.45.
        figure.Add(new ShopFigure { Target = place.GetComponent<RectLayout>(), FigureHeight = 1.1f, DegreesPerSecond = 0 });
        var piece = app.Instantiate(kind.Template, Vector3.Zero, Quaternion.Identity);
        // Switches off gravity, the collider and the pick-up and network scripts, so the piece
        // stays where its parent is put.
        PowerupDisplay.MakeDisplayPiece(piece);
        // Keeps the local pose, which is zero from the line that made it, so the piece sits at the
        // figure's origin.
        piece.Transform.SetParent(figure.Transform, false);

        var coin = app.CreateObject("CoinIcon", button.SceneObject.Transform);
        coin.AddComponent<RectLayout>().Stretch(new Vector2(0, 0.04f), new Vector2(0, 0.3f), new Vector2(8, 0), new Vector2(30, 0));
        coin.Add(new UiImage { Sprite = "coin", Color = MenuWidgets.Gold, PreserveAspect = true });
        var price = GameUi.Label(app, "Price", button.SceneObject.Transform, Anchor.Center, Vector2.Zero, Vector2.Zero, 20, app.Localization.Get("Shop.Loading"));
        // Starts at 36 to clear the coin, which ends at 30, and stops at 0.62, where the pick-up's
        // rectangle begins.
        price.SceneObject.GetComponent<RectLayout>()!.Stretch(new Vector2(0, 0.04f), new Vector2(0.62f, 0.3f), new Vector2(36, 0), Vector2.Zero);
        price.Align = TextAlign.Left;
        price.Color = MenuWidgets.Gold;
        price.AutoSize = true;

        // The template's name doubles as the item id: the shelf instantiates a readied power-up by
        // the id stored in its slot, so the two must stay equal.
        var line = button.SceneObject.Add(new BuyPowerUp_script
        {
            FBpowerUpId = kind.Template, PriceTMPUI = price, SoundObjNoMoney = noMoney,
            OnlyOneBuy = kind.Template == PowerupTemplates.Shield,
        });
        button.OnClick.Add(line, nameof(BuyPowerUp_script.BuyOnClick));
    }

    private static void Shelf(App app, Transform parent)
    {
        // The slots are open windows onto the 3D view, where the readied pick-ups stand; only the caption has a background.
        var shelfObj = app.CreateObject(ReadyPowerupManager.ObjectName, parent);
        shelfObj.AddComponent<RectLayout>().Stretch(new Vector2(0, 0), new Vector2(1, 0.28f), new Vector2(4, 2), new Vector2(-4, -2));
        shelfObj.AddComponent<ZoomMenuScript>().Scale = 1.08f;
        var captionPanel = GameUi.Panel(app, "CaptionPanel", shelfObj.Transform, Anchor.Center, Vector2.Zero, Vector2.Zero);
        captionPanel.SceneObject.GetComponent<RectLayout>()!.Stretch(Vector2.Zero, new Vector2(0.34f, 1));
        captionPanel.Color = new Color(0.16f, 0.12f, 0.3f, 0.92f);
        captionPanel.Outline = MenuWidgets.Gold;
        var shelf = shelfObj.AddComponent<ReadyPowerupManager>();
        shelfObj.AddComponent<AudioSource>();
        // The shelf plays clip number 0 when a power-up is added with sound, so the pop must stay
        // first in this list.
        shelf.PopUpSoundScript = shelfObj.Add(new SoundScript { AudioClipList = [SoundBank.Of(app)[SoundNames.ShelfPop]] });
        var caption = MenuWidgets.Text(app, "ShelfCaption", captionPanel.Transform, Anchor.Center, Vector2.Zero, Vector2.Zero, 20, "Shop.Shelf");
        caption.SceneObject.GetComponent<RectLayout>()!.Stretch(Vector2.Zero, Vector2.One, new Vector2(12, 4), new Vector2(-8, -4));
        caption.Wrap = true;
        caption.Align = TextAlign.Left;

        var slots = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            var slotButton = MenuWidgets.Button(app, "ShelfSlot" + (i + 1), shelfObj.Transform, Anchor.Center, Vector2.Zero, Vector2.Zero, "Shop.Loading",
                new Color(1, 1, 1, 0.04f), 14);
            slotButton.Outline = MenuWidgets.Gold;
            // Slots are 0.19 wide in steps of 0.21: 0.36 to 0.55, 0.57 to 0.76 and 0.78 to 0.97,
            // to the right of the caption, which ends at 0.34.
            float from = 0.36f + i * 0.21f;
            slotButton.SceneObject.GetComponent<RectLayout>()!.Stretch(new Vector2(from, 0.1f), new Vector2(from + 0.19f, 0.9f));
            slotButton.SceneObject.GetComponentInChildren<UiLabel>(includeInactive: true)!.SceneObject.SetActive(false);
            // A copy for each pass, as the lambda would otherwise share the loop variable: after
            // the loop every tap would pass 3, where no slot is found and nothing is refunded.
            int index = i;
            slotButton.Clicked += () => shelf.TapSlot(index);
            // The object's name is also the profile key: ReadyPowerupManager reads and writes the
            // record under slot.Name, and a refund finds its slot by the name of the piece's
            // parent.
            var slot = app.CreateObject(ReadyPowerupManager.SlotNames[i]);
            slot.Add(new ShopFigure { Target = slotButton.SceneObject.GetComponent<RectLayout>(), FigureHeight = 1.1f, DegreesPerSecond = 0 });
            // Must keep the order of the buttons, since TapSlot picks the slot by its index among
            // pw1, pw2 and pw3.
            slots[i] = slot;
        }
        (shelf.pw1, shelf.pw2, shelf.pw3) = (slots[0], slots[1], slots[2]);
    }
}
