/*
 * Builds a win panel and a lose panel under one stretched screen object, then wires their parts
 * into two controllers on that object. Build calls one private builder per outcome; each returns
 * its panel and passes the header, button and coin text back through out parameters. The two
 * builders share the star and coin row helpers. Both panels start inactive, and no click handlers
 * are attached here.
 */
using System.Globalization;
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Content;

/// <summary>Builds the results screen: the level dimmed behind a card that pops in, with a star, the outcome, the coins earned and one wide button.</summary>
public static class ResultsContent
{
    /// <summary>
    /// These English texts show until the localised ones arrive, so a change of meaning here also
    /// concerns the key passed beside each text below.
    /// </summary>
    public const string WinText = "Level complete!";
    public const string LoseText = "Level failed";
    public const string NextText = "Next";
    public const string RetryText = "Retry";

    /// <summary>
    /// Y runs upward, so offsets from s_top are negative to move into the card and those from
    /// s_bottom are positive.
    /// </summary>
    private static readonly Vector2 s_top = new(0.5f, 1f);
    private static readonly Vector2 s_bottom = new(0.5f, 0f);
    private static readonly Color s_loseInk = Color.FromHex("#C0392B");
    private static readonly Color s_coinInk = Color.FromHex("#9A6A00");
    private static readonly Color s_greyStar = Color.FromHex("#C9C2B4");
    /// <summary>
    /// The last two hex digits are the alpha: 30 is 48 of 255, about 19% opaque.
    /// </summary>
    private static readonly Color s_starShadow = Color.FromHex("#00000030");

    public static ResultsController Build(Transform canvas)
    {
        var screen = UiElements.Stretch("Results Screen", canvas);

        var win = BuildWinPanel(screen.Transform, out var winHeader, out var next, out var coins);
        var lose = BuildLosePanel(screen.Transform, out var loseHeader, out var retry, out var loseCoins);

        // Both controllers sit on the screen object rather than on a panel, so switching either
        // panel off leaves them active.
        var results = screen.AddComponent<ResultsController>();
        results.winPanel = win;
        results.winHeader = winHeader;
        results.nextButton = next;
        results.loosePanel = lose;
        results.loseHeader = loseHeader;
        results.retryButton = retry;
        var earned = screen.AddComponent<CoinsEarnedController>();
        earned.coinsEarnedText = coins;
        earned.loseCoinsEarnedText = loseCoins;
        return results;
    }

    /// <summary>
    /// On the card's 840 units of height, the header covers 175 to 325 from the top, the coin row
    /// 350 to 450 and the button 575 to 765. The lose panel uses the same numbers, so move both
    /// together to keep them aligned.
    /// </summary>
    private static SceneObject BuildWinPanel(Transform parent, out SceneObject header, out Button next, out Text coins)
    {
        var panel = ScreenParts.DimmedBackdrop("Win Panel", parent);
        panel.SetActive(false);
        var card = ScreenParts.PopUpCard("Win Card", panel.Transform, Vector2.Zero, new Vector2(860f, 840f));
        Star(card.Transform, ScreenParts.Gold);

        var title = ScreenParts.Label("Win Header", card.Transform, s_top, new Vector2(0f, -250f), new Vector2(780f, 150f), WinText, "LEVEL_COMPLETE", 92f, ScreenParts.Ink);
        title.Wrap = true;
        header = title.SceneObject;

        coins = CoinsEarnedRow(card.Transform);
        // With an icon, the pill's label keeps about 358 of the 600 units of width and wraps
        // beyond that, which limits how long a translation fits on one line.
        next = ScreenParts.PillButton("Next Button", card.Transform, s_bottom, new Vector2(0f, 170f), new Vector2(600f, 190f), ScreenParts.Green, NextText, "NEXT", 84f, ImageIcon.Next);
        return panel;
    }

    private static SceneObject BuildLosePanel(Transform parent, out SceneObject header, out Button retry, out Text coins)
    {
        var panel = ScreenParts.DimmedBackdrop("Lose Panel", parent);
        panel.SetActive(false);
        var card = ScreenParts.PopUpCard("Lose Card", panel.Transform, Vector2.Zero, new Vector2(860f, 840f));
        Star(card.Transform, s_greyStar);

        var title = ScreenParts.Label("Lose Header", card.Transform, s_top, new Vector2(0f, -250f), new Vector2(780f, 150f), LoseText, "LEVEL_FAILED", 92f, s_loseInk);
        title.Wrap = true;
        header = title.SceneObject;
        // The lose panel needs a row of its own, because a Text belongs to one card and
        // CoinsEarnedController holds one for each outcome.
        coins = CoinsEarnedRow(card.Transform);

        retry = ScreenParts.PillButton("Retry Button", card.Transform, s_bottom, new Vector2(0f, 170f), new Vector2(600f, 190f), ScreenParts.Orange, RetryText, "RETRY", 84f, ImageIcon.Retry);
        return panel;
    }

    /// <summary>The coins earned in the level under the card's header: a coin and the amount.</summary>
    private static Text CoinsEarnedRow(Transform card)
    {
        // The row is about as wide as a coin and a short amount, so that the two read as one centred group.
        var row = UiElements.Create("Coins Earned", card, s_top, s_top, new Vector2(0f, -400f), new Vector2(440f, 100f));
        // The coin spans 0 to 90 from the row's left edge and the text box 105 to 455, leaving a
        // gap of 15.
        var icon = UiElements.Create("Coin Icon", row.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(45f, 0f), new Vector2(90f));
        ScreenParts.AddIcon("Coin", icon.Transform, 90f, ImageIcon.Coin, ScreenParts.Gold);
        var coins = ScreenParts.Label("Coins Earned Text", row.Transform, new Vector2(0f, 0.5f), new Vector2(280f, 0f), new Vector2(350f, 100f), string.Format(CultureInfo.InvariantCulture, CoinsEarnedController.EarnedFormat, 0), "COINS_EARNED", 68f, s_coinInk);
        // Left alignment keeps the amount beside the coin however many digits it has.
        coins.Alignment = TextAlignment.MiddleLeft;
        return coins;
    }

    /// <summary>A star sitting on the card's top edge: gold for a win, grey for a loss.</summary>
    private static void Star(Transform card, Color color)
    {
        var star = UiElements.Create("Star", card, s_top, s_top, new Vector2(0f, -70f), new Vector2(240f));
        // The shadow is added before the star because later elements are drawn over earlier ones;
        // swapped, it would tint the star's face.
        var shadow = ScreenParts.AddIcon("Star Shadow", star.Transform, 240f, ImageIcon.Star, s_starShadow);
        shadow.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(6f, -8f);
        ScreenParts.AddIcon("Star Icon", star.Transform, 240f, ImageIcon.Star, color);
    }
}
