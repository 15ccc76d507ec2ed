using System.Globalization;
using Pathmarch.Engine;
using Pathmarch.Game.Core;
using PebbleGames;

namespace Pathmarch.Game.UI;

/// <summary>
/// Writes the coins the player earned in this level into the results' label of the panel that shows, won or
/// lost: collected coins are stored as they arrive, so a lost level keeps them too.
/// </summary>
public sealed class CoinsEarnedController : Behaviour
{
    /// <summary>The English text; a localised text on the label replaces it.</summary>
    public const string EarnedFormat = "+{0} coins";

    /// <summary>The amount on the win panel.</summary>
    public Text? coinsEarnedText;

    /// <summary>The amount on the lose panel.</summary>
    public Text? loseCoinsEarnedText;

    /// <summary>The balance when the level began.</summary>
    public int coinsAtStart;

    public void ShowEarned(bool win)
    {
        var earned = CurrencyManager.get.currentCoins - coinsAtStart;
        var label = (win ? coinsEarnedText : loseCoinsEarnedText) ?? throw new InvalidOperationException($"The coins earned on '{Name}' have no label for a {(win ? "win" : "loss")}.");
        label.Value = string.Format(CultureInfo.InvariantCulture, EarnedFormat, earned);
        label.GetComponent<AutoLocalizedText>()?.Format(earned);
    }

    protected override void OnStart()
    {
        coinsAtStart = CurrencyManager.get.currentCoins;
        GameManager.get.OnGameEnd.AddListener(ShowEarned);
    }
}
