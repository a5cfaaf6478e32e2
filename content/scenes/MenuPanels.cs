/*
 * Builds the two panels that open over the level map, each as a tree of nodes under the canvas
 * with one component in charge. BuildWorkshop and BuildCharacters add that component first, since
 * buttons take its methods as handlers, and then fill its fields with the nodes and labels they
 * create. What depends on the current choice of bow or archer is left to ShowWhile components,
 * whose conditions read GameManager's static fields at the time they are asked. Card,
 * SaysSelected, RefusalLine and CoinHolder make the repeated pieces.
 */
using System.Numerics;
using Quillstorm.Content.Models;
using Quillstorm.Engine;
using Quillstorm.Game;
using static Quillstorm.Content.Scenes.Layout;
using static Quillstorm.Content.Scenes.ScreenBuilderKit;

namespace Quillstorm.Content.Scenes;

/// <summary>The level map's two pop-up panels: the bow workshop and the character choice.</summary>
internal static class MenuPanels
{
    /// <summary>
    /// Read by position in BuildWorkshop, so it needs at least Upgrade.BowCount entries, in the
    /// order of the bows.
    /// </summary>
    public static readonly LocalText[] BowNames = [Texts.Bow1, Texts.Bow2, Texts.Bow3, Texts.Bow4, Texts.Bow5];

    // The workshop's board comes to rest this far down; its contents sit this far up in it to stay centred.
    private const float BoardDrop = 106.3125f;

    public static Upgrade BuildWorkshop(SceneObject canvas)
    {
        var panel = Node(canvas, "Upgrade");
        var shop = panel.AddComponent<Upgrade>();
        shop.blackbg = Backdrop(panel, 0.8f);
        // The board's -106.3125 and the face's +106.3125 cancel out, so at rest the face is
        // centred in the panel. New contents belong under the face, where positions count from
        // that centre.
        var board = Node(panel, "Board", 0f, -BoardDrop);
        shop.board = board;
        var face = Node(board, "Face", 0f, BoardDrop);
        // Deep enough below the buttons that the home button's caption sits on the board, not its frame.
        Board(face, "Picture", 0f, -20f, 940, 580);
        Ribbon(face, 250f, Texts.WorkshopTitle, 460);
        CoinHolder(face, 330f, 190f, out var coins);
        shop.coins = coins;

        // Showcase: the bow on display between the paging arrows.
        var showcase = Node(face, "Showcase", -215f, 15f);
        Picture(showcase, "Card", 0f, 0f, 380f, 360f, MenuArt.Card(380, 360));
        Picture(showcase, "Spotlight", 0f, -10f, 280f, 280f, MenuArt.Spotlight);
        // All the bows are stacked on the same spot, and none is hidden here. Index i holds the
        // bow numbered i + 1, which is also the number MenuArt.Bow takes.
        shop.bows = new SceneObject[Upgrade.BowCount];
        for (int i = 0; i < Upgrade.BowCount; i++)
        {
            var bow = Node(showcase, "Bow" + (i + 1), 0f, 0f);
            Picture(bow, "Picture", 0f, 0f, 170f, 272f, MenuArt.Bow(i + 1));
            Label(bow, "Name", 0f, 150f, BowNames[i], 32f, Ink, 340f);
            Label(bow, "Number", 0f, -156f, (i + 1) + " / " + Upgrade.BowCount, 24f, SoftInk, 200f);
            shop.bows[i] = bow;
        }
        var prev = MenuScenes.MenuButton(showcase, "Prev", -150f, 0f, Blue, MenuIcon.Left, null, shop.OnPrevBowClick);
        var next = MenuScenes.MenuButton(showcase, "Next", 150f, 0f, Blue, MenuIcon.Right, null, shop.OnNextBowClick);

        // Figures of the bow on display.
        var figures = Node(face, "Figures", 200f, 55f);
        Picture(figures, "Card", 0f, 0f, 420f, 180f, MenuArt.Card(420, 180, "#f7e7c0"));
        // Adds a caption and an empty value beside it, and returns only the value, which Upgrade
        // keeps as the text to fill in.
        Text Row(string name, LocalText caption, float y)
        {
            Label(figures, name + "Caption", -95f, y, caption, 30f, SoftInk, 160f);
            return Label(figures, name + "Value", 85f, y, "", 34f, Ink, 220f);
        }
        shop.text1 = Row("Length", Texts.BowLength, 50f);
        shop.text2 = Row("Weight", Texts.BowWeight, 0f);
        shop.text3 = Row("Range", Texts.BowRange, -50f);

        // Purchase or owned state; authored a quarter larger, since the opening grows it to 0.8.
        var deal = Node(face, "Deal", 200f, -100f);
        // The two scales multiply to 0.8 * 1.25 = 1, so the sizes written below are the sizes seen
        // at rest. Change one and the other must follow.
        deal.Transform.LocalScale = new Vector3(0.8f);
        var dealInner = Node(deal, "Inner");
        dealInner.Transform.LocalScale = new Vector3(1.25f);
        // Left-aligned from just right of its coin, so prices of any length start in the same place.
        var price = Label(dealInner, "Price", 40f, 45f, "0", 38f, Color.Hex("#c77800"), 180f, Color.Hex("#fff3c0"), TextAlign.Left);
        // A child of the price label, so it moves and hides together with the price.
        Picture(price.SceneObject, "Coin", -118f, 0f, 44f, 44f, ScreenArt.Coin);
        shop.bowcost = price;
        // The buy button, the select button and the equipped sign share one place and one size, so
        // the deal does not jump when its state changes.
        shop.buybtn = PillButton(dealInner, "Buy", 0f, -20f, 240, 80, Orange, Texts.Buy, null, shop.OnBuyClick).SceneObject;
        var owned = Node(dealInner, "Owned");
        shop.statusdisp = owned;
        Label(owned, "Caption", 0f, 45f, Texts.Owned, 30f, Color.Hex("#2e7d32"), 300f);
        var select = PillButton(owned, "Select", 0f, -20f, 240, 80, Blue, Texts.Equip, null, shop.OnSelectClick).SceneObject;
        var equipped = Node(owned, "Equipped", 0f, -20f);
        Picture(equipped, "Back", 0f, 0f, 240f, 80f, MenuArt.Card(240, 80, "#c8e6c9"));
        Label(equipped, "Text", 0f, 2f, Texts.Equipped, 32f, Color.Hex("#2e7d32"), 220f);
        // The refusal line is given the place and width of the buy button, so it appears right
        // where the press fell short.
        shop.shortOfCoins = panel.AddComponent(new ShortOfCoins { price = price, line = RefusalLine(dealInner, 0f, -20f, 240f) });
        // Compares the equipped bow with the one on display, so both paging and equipping can
        // change the answer. The component sits on the parent of the two nodes it switches, not on
        // either of them.
        owned.AddComponent(new ShowWhile { condition = () => GameManager.selectedBow == Upgrade.currentbow, whenTrue = equipped, whenFalse = select });

        var buttons = Node(face, "Buttons", 0f, -212f);
        RoundButton(buttons, "Home", -250f, 10f, 84, Blue, ScreenIcon.Home, Texts.Home, shop.homeClick);
        var play = PillButton(buttons, "Play", 60f, 0f, 320, 100, Green, Texts.Play, ScreenIcon.Play, shop.playClick);
        var closeButton = RoundButton(face, "Close", 440f, 242f, 72, Red, ScreenIcon.Close, null, shop.CloseAnim);
        var close = closeButton.SceneObject;
        // MenuButton returns a node, so the paging buttons' Button components are fetched from it.
        // The leaving condition is a lambda because IsClosing must be read later, not now.
        panel.AddComponent(new StepBackTarget
        {
            closeButton = closeButton, primary = play, leaving = () => shop.IsClosing,
            previous = prev.Require<Button>(), next = next.Require<Button>(),
        });

        shop.animated = [showcase, figures, deal, buttons, close];
        return shop;
    }

    /// <summary>
    /// PopUp supplies the panel, the board and the frame. The archers are numbered 1 for the boy
    /// and 2 for the girl, and the same numbers are compared with GameManager.selectedCharacter.
    /// </summary>
    public static characterSelection BuildCharacters(SceneObject canvas)
    {
        var choice = PopUp<characterSelection>(canvas, "CharacterSelection", 860, 560, 22f, Texts.CharactersTitle, 440, out var frame);
        var (panel, board) = (choice.SceneObject, choice.board);
        var coinsAt = frame.TopRight(140f, 75f);
        CoinHolder(board, coinsAt.X, coinsAt.Y, out var coins);
        choice.totalCoins = coins;

        // The two cards side by side, low enough that the coin pill above the girl's clears her card's top edge.
        const float cardsY = -42f, cardPitch = 380f;
        var boy = Card(board, "Boy", Frame.Column(0, 2, cardPitch), cardsY, Texts.Boy, 1, out choice.boyCharacter);
        // The boy has no buy button; only the girl has a price.
        SaysSelected(PillButton(boy, "Select", 0f, -150f, 220, 76, Blue, Texts.Select, null, choice.boySelectClick).SceneObject, 1);

        var girl = Card(board, "Girl", Frame.Column(1, 2, cardPitch), cardsY, Texts.Girl, 2, out choice.girlCharacter);
        // Stands on the same spot as the girl's select button further down. The cost is read once,
        // while the panel is being built.
        choice.girlBuyObj = PillButton(girl, "Buy", 0f, -150f, 250, 76, Orange, Texts.BuyFor(choice.GirlCost), null, choice.buyGirlCharacter).SceneObject;
        // Shifted right to make room for the coin at the left of the button.
        choice.girlBuyObj.Child("Caption").Transform.LocalPosition = new Vector3(18f, 3f, 0f);
        Picture(choice.girlBuyObj, "Coin", -88f, 2f, 42f, 42f, ScreenArt.Coin);
        // Here the caption of the buy button serves as the price. The refusal line spans -110 to
        // -50 and the button's top edge is at -112, so the line sits just above it.
        choice.shortOfCoins = panel.AddComponent(new ShortOfCoins
        {
            price = choice.girlBuyObj.Child("Caption").GetComponent<Text>()!,
            line = RefusalLine(girl, 0f, -80f, 250f),
        });
        choice.girlSelectObj = PillButton(girl, "Select", 0f, -150f, 220, 76, Blue, Texts.Select, null, choice.girlSelectClick).SceneObject;
        SaysSelected(choice.girlSelectObj, 2);

        var closeButton = RoundButton(frame, "Close", frame.TopRight(30f), 72, Red, ScreenIcon.Close, choice.Close);
        var close = closeButton.SceneObject;
        panel.AddComponent(new StepBackTarget { closeButton = closeButton, leaving = () => choice.IsClosing });
        choice.animated = [boy, girl, close];
        return choice;
    }

    /// <summary>
    /// Makes one archer's card and passes the figure's node out, so the caller can store it
    /// straight in the component. The check badge shows only while this archer is the chosen one.
    /// </summary>
    private static SceneObject Card(SceneObject board, string name, float x, float y, LocalText title, int character, out SceneObject figure)
    {
        var card = Node(board, name, x, y);
        Picture(card, "Card", 0f, 0f, 320f, 420f, MenuArt.Card(320, 420));
        Picture(card, "Spotlight", 0f, 5f, 260f, 260f, MenuArt.Spotlight);
        Label(card, "Name", 0f, 170f, title, 34f, Ink, 300f);
        figure = Picture(card, "Figure", 0f, 10f, 150f, 250f, ScreenArt.Archer(character)).SceneObject;
        var badge = Node(card, "InUse", 105f, 120f);
        Picture(badge, "Disc", 0f, 0f, 70f, 70f, ScreenArt.RoundButton(70, Green));
        Picture(badge, "Check", 0f, 2f, 40f, 40f, MenuArt.Icon(MenuIcon.Check));
        card.AddComponent(new ShowWhile { condition = () => GameManager.selectedCharacter == character, whenTrue = badge });
        return card;
    }

    /// <summary>The chosen archer's button says so instead of offering the choice again.</summary>
    private static void SaysSelected(SceneObject button, int character)
    {
        // The button must already have its caption. The second label copies the caption's place,
        // font size, colour, width and outline, so that swapping them changes nothing but the
        // words.
        var caption = button.Child("Caption");
        var text = caption.GetComponent<Text>()!;
        var selected = Label(button, "Selected", caption.Transform.LocalPosition.X, caption.Transform.LocalPosition.Y, Texts.Selected,
            text.FontSize, text.Color, text.Size.X, text.Outline).SceneObject;
        button.AddComponent(new ShowWhile { condition = () => GameManager.selectedCharacter == character, whenTrue = selected, whenFalse = caption });
    }

    /// <summary>The "not enough coins" line, a red tag hidden until a buy falls short.</summary>
    private static SceneObject RefusalLine(SceneObject parent, float x, float y, float width)
    {
        var tag = Picture(parent, "NotEnoughCoins", x, y, width, 60f, null);
        tag.Color = Color.Hex("#c62828");
        // Half the height of 60, for round ends; the text is 20 narrower than the tag, a margin of
        // 10 on each side.
        tag.CornerRadius = 30f;
        Label(tag.SceneObject, "Text", 0f, 2f, Texts.NotEnoughCoins, 30f, Color.White, width - 20f, Outline);
        tag.SceneObject.SetActive(false);
        return tag.SceneObject;
    }

    /// <summary>
    /// The coin covers -94 to -42 and the amount's box starts at -43, so the two just meet inside
    /// the 190 wide pill. The amount goes back to the caller, whose component keeps it up to date.
    /// </summary>
    private static void CoinHolder(SceneObject parent, float x, float y, out Text amount)
    {
        var holder = Picture(parent, "Coins", x, y, 190f, 58f, null);
        holder.Color = new Color(0f, 0f, 0f, 0.35f);
        holder.CornerRadius = 29f;
        Picture(holder.SceneObject, "Coin", -68f, 0f, 52f, 52f, ScreenArt.Coin);
        amount = Label(holder.SceneObject, "Amount", 22f, 2f, "0", 32f, Color.White, 130f, Outline);
    }
}
