/*
 * Builds the page where characters are bought and chosen, as scene objects wired together once;
 * after that the attached components run it. Build makes the holder with its confirmation
 * component, the card grid, the shared no-money sound and the particle burst, then calls Card for
 * each kind and ConfirmWindow at the end. Card puts labels below an empty rectangle, while the 3D
 * figure is a separate root object that ShopFigure keeps over that rectangle. ShopFigureColor
 * fills this object with the character's model and rebuilds it when the player's colour in the
 * profile record changes.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The character shop: a card per character with the figure turning above it in the player's colour, its name,
/// its skill's name, picture and line of text, and its price (or its choose caption once owned or when free),
/// the confirmation window of a buy and the fireworks of a bought character.
/// </summary>
public static class CharacterShop
{
    public const string ConfirmName = "BuySkillConfirmWindow";

    public static SceneObject Build(App app, Transform parent)
    {
        var holder = app.CreateObject("CharacterShop", parent);
        holder.AddComponent<RectLayout>().Fill();
        // Sits on the holder, not on the window, and is made early because ConfirmWindow binds its
        // buttons to it and hands it the objects it works on.
        var confirm = holder.AddComponent<BuySkillConfirm>();

        var cards = app.CreateObject("Cards", holder.Transform);
        cards.AddComponent<RectLayout>().Fill();
        cards.Add(new ShopGrid { WideColumns = 5, TallColumns = 3, Gap = 10 });
        var noMoney = app.CreateObject("NoMoneySound", holder.Transform);
        noMoney.AddComponent<AudioSource>();
        noMoney.Add(new SoundScript { AudioClipList = [SoundBank.Of(app)[SoundNames.NoMoney]] });
        // The order of Kinds counts twice: ShopGrid fills its cells in child order, and Card marks
        // the first kind as free.
        foreach (var kind in CharacterTemplates.Kinds) Card(app, cards.Transform, kind, noMoney);

        // Has no parent in the interface, since the burst stands in the 3D view; ViewportPlace
        // sets its position from the screen fractions.
        var salut = app.CreateObject("SkillBuySalutPartSyst");
        salut.Add(new ViewportPlace { Viewport = new Vector2(0.5f, 0.6f), Distance = 6f });
        salut.Add(new ParticleSystem { StartColor = MenuWidgets.Gold, StartSize = 0.2f, StartSpeed = 4f, StartLifetime = 1.2f, EmissionRate = 160, Duration = 0.8f, Gravity = 3, Loop = false, ShapeRadius = 0.4f, Additive = true });

        ConfirmWindow(app, holder.Transform, confirm);
        return holder;
    }

    private static void Card(App app, Transform parent, string kind, SceneObject noMoney)
    {
        // The item id is the template name without its colour: ShopFigureColor appends "_" and the
        // colour to the same prefix and kind.
        var id = CharacterTemplates.PrefabPrefix + kind;
        var card = app.CreateObject("Card_" + kind, parent);
        card.AddComponent<RectLayout>();

        var place = app.CreateObject("FigurePlace", card.Transform);
        place.AddComponent<RectLayout>().Stretch(new Vector2(0, 0.56f), Vector2.One);
        // A root object, so hiding the shop does not hide it by itself. ShopFigure switches the
        // figure's children off while the target rectangle is inactive or has no height.
        var figure = app.CreateObject("ShopFigure_" + kind);
        figure.Add(new ShopFigure { Target = place.GetComponent<RectLayout>() });
        figure.Add(new ShopFigureColor { Kind = kind });

        var button = MenuWidgets.Button(app, "BuyLine_" + kind, card.Transform, Anchor.Center, Vector2.Zero, Vector2.Zero, "Shop.Choose", MenuWidgets.PanelColor, 20);
        button.SceneObject.GetComponent<RectLayout>()!.Stretch(Vector2.Zero, new Vector2(1, 0.56f));
        // The button's own caption gives way to the labels below. This has to come before they are
        // added, while the caption is the one label the search can find.
        button.SceneObject.GetComponentInChildren<UiLabel>(includeInactive: true)!.SceneObject.SetActive(false);
        var t = button.SceneObject.Transform;
        // Heights from here on are fractions of the button, not of the card: 0.84 of a button that
        // fills 0.56 of the card lies at about 0.47 of the card's height. A new kind needs texts
        // under its "Character.", "Skill." and "SkillText." keys.
        Stretched(app, "Name", t, 0.84f, 1f, 22, "Character." + kind, Color.White);
        var skill = Stretched(app, "SkillName", t, 0.70f, 0.84f, 18, "Skill." + kind, MenuWidgets.Gold);
        // Starts 34 from the left to clear the skill picture, which ends at 32.
        skill.SceneObject.GetComponent<RectLayout>()!.SetOffsets(new Vector2(34, 0), new Vector2(-4, 0));
        var icon = app.CreateObject("SkillIcon", t);
        icon.AddComponent<RectLayout>().Stretch(new Vector2(0, 0.70f), new Vector2(0, 0.84f), new Vector2(6, 0), new Vector2(32, 0));
        icon.Add(new UiImage { Sprite = CharacterTemplates.SkillSprites[kind], Color = MenuWidgets.Gold, PreserveAspect = true });
        var text = Stretched(app, "SkillText", t, 0.24f, 0.70f, 15, "SkillText." + kind, new Color(0.9f, 0.93f, 1f));
        text.Wrap = true;

        var coin = app.CreateObject("CoinIcon", t);
        // Both anchors lie on the middle line, so the offsets alone give the width: from 44 to 16
        // left of the middle, 28 wide. The price starts 10 left of it, which leaves a gap of 6.
        coin.AddComponent<RectLayout>().Stretch(new Vector2(0.5f, 0.03f), new Vector2(0.5f, 0.22f), new Vector2(-44, 0), new Vector2(-16, 0));
        coin.Add(new UiImage { Sprite = "coin", Color = MenuWidgets.Gold, PreserveAspect = true });
        var price = Stretched(app, "Price", t, 0.03f, 0.22f, 24, "Shop.Loading", MenuWidgets.Gold);
        price.SceneObject.GetComponent<RectLayout>()!.Stretch(new Vector2(0.5f, 0.03f), new Vector2(1, 0.22f), new Vector2(-10, 0), new Vector2(-4, 0));
        price.Align = TextAlign.Left;
        // Lies in the same strip as the coin and the price, so the two captions would overlap if
        // shown together; all three objects go to BuySkill_script below.
        var choose = Stretched(app, "Choose", t, 0.03f, 0.22f, 22, "Shop.Choose", MenuWidgets.PlayColor);
        var chosen = app.CreateObject("ChosenMark", card.Transform);
        chosen.AddComponent<RectLayout>().Place(Anchor.TopRight, new Vector2(-4, -4), new Vector2(34, 34));
        chosen.Add(new UiImage { Sprite = "check", Color = MenuWidgets.PlayColor, PreserveAspect = true });

        // Added after the labels and the mark because it takes references to them. FreePrice goes
        // by position in Kinds, so reordering that list changes which character is free.
        var line = button.SceneObject.Add(new BuySkill_script
        {
            FBpowerUpId = id, PriceTMPUI = price, FreePrice = kind == CharacterTemplates.Kinds[0],
            PriceTxtObj = price.SceneObject, CoinsTxtObj = coin, ChooseTxtObj = choose.SceneObject, SoundObjNoMoney = noMoney,
            ChosenMarkObj = chosen,
        });
        button.OnClick.Add(line, nameof(BuySkill_script.BuyOnClick));
    }

    /// <summary>
    /// Makes a label across the parent's width, 4 in from either side, between two fractions of its
    /// height counted from the bottom. The text is looked up once, at build time; callers adjust
    /// the returned label where a line needs another width or alignment.
    /// </summary>
    private static UiLabel Stretched(App app, string name, Transform parent, float from, float to, float fontSize, string key, Color color)
    {
        var o = app.CreateObject(name, parent);
        o.AddComponent<RectLayout>().Stretch(new Vector2(0, from), new Vector2(1, to), new Vector2(4, 0), new Vector2(-4, 0));
        return o.Add(new UiLabel { Text = app.Localization.Get(key), FontSize = fontSize, MinFontSize = 10, AutoSize = true, Color = color, Shadow = new Color(0, 0, 0, 0.6f) });
    }

    private static void ConfirmWindow(App app, Transform parent, BuySkillConfirm confirm)
    {
        var window = MenuWidgets.Panel(app, ConfirmName, parent, Anchor.Center, Vector2.Zero, new Vector2(520, 240));
        window.GetComponent<UiPanel>()!.Color = new Color(0.08f, 0.12f, 0.24f, 0.97f);
        window.AddComponent<PopOnEnable>();
        var wt = window.Transform;
        MenuWidgets.Text(app, "Question", wt, Anchor.Top, new Vector2(0, -24), new Vector2(480, 100), 30, "Shop.BuyQuestion");
        var yes = MenuWidgets.Button(app, "YesButton", wt, Anchor.BottomLeft, new Vector2(30, 26), new Vector2(210, 70), "Shop.Yes", MenuWidgets.PlayColor);
        // Bound to the component on the holder, which receives the window and both buttons at the
        // end of this method, before a tap can come in.
        yes.OnClick.Add(confirm, nameof(BuySkillConfirm.BuySkillConfirmYes));
        var no = MenuWidgets.Button(app, "NoButton", wt, Anchor.BottomRight, new Vector2(-30, 26), new Vector2(210, 70), "Shop.No", MenuWidgets.QuietColor);
        no.OnClick.Add(confirm, nameof(BuySkillConfirm.BuySkillConfirmNo));
        (confirm.BuySkillConfirmObj, confirm.YesButtonObj, confirm.NoButtonObj) = (window, yes.SceneObject, no.SceneObject);
    }
}

/// <summary>Keeps a shop figure in the player's colour: rebuilds it from the character template when the colour
/// in the record changes.</summary>
public sealed class ShopFigureColor : Component
{
    public string Kind = "";
    /// <summary>
    /// Colour of the last rebuild; null at first, so the first Update builds the figure whatever
    /// the colour is.
    /// </summary>
    private string? _color;

    protected override void Update()
    {
        // Until the record has arrived Read gives null and the default colour is shown; a
        // different colour in the record then causes one rebuild.
        var color = ShopAccount.Of(App).Read("PlayerColor") ?? CharacterTemplates.DefaultColor;
        if (color == _color) return;
        // Stored before the template is looked up, so a colour without a template is not tried
        // again every frame.
        _color = color;
        // Loops over a copy, as destroying a child changes the list of children. The old figure
        // goes before the template test, so an unknown colour leaves the place empty.
        foreach (var child in Transform.Children.ToList()) App.World.DestroyNow(child.SceneObject);
        var template = CharacterTemplates.PrefabPrefix + Kind + "_" + color;
        if (!App.Templates.Contains(template)) return;
        var figure = App.Instantiate(template, Transform.Position, Transform.Rotation);
        figure.Transform.SetParent(Transform, false);
        // The local pose is reset so that the figure follows the position, turn and scale
        // ShopFigure gives the parent.
        figure.Transform.LocalPosition = Vector3.Zero;
        figure.Transform.LocalRotation = Quaternion.Identity;
        figure.Transform.LocalScale = Vector3.One;
        PlayOnlineMenu_script.MakeInert(figure);
        // The board with the player's name is not shown on a shop figure.
        foreach (var label in figure.GetComponentsInChildren<UiLabel>(includeInactive: true)) label.SceneObject.SetActive(false);
    }
}
