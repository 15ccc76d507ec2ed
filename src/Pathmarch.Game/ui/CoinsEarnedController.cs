using System.Globalization;
using Pathmarch.Engine;
using Pathmarch.Game.Core;
using PebbleGames;

namespace Pathmarch.Game.UI;

/// <summary>Writes the coins the player earned in this level into the results' label when the level is won.</summary>
public sealed class CoinsEarnedController : Behaviour
{
    /// <summary>The English text; a localised text on the label replaces it.</summary>
    public const string EarnedFormat = "+{0} coins";

    public Text? coinsEarnedText;

    /// <summary>The balance when the level began.</summary>
    public int coinsAtStart;

    public void ShowEarned(bool win)
    {
        if (!win)
        {
            return;
        }

        var earned = CurrencyManager.get.currentCoins - coinsAtStart;
        var label = coinsEarnedText ?? throw new InvalidOperationException($"The coins earned on '{Name}' have no label.");
        label.Value = string.Format(CultureInfo.InvariantCulture, EarnedFormat, earned);
        label.GetComponent<AutoLocalizedText>()?.Format(earned);
    }

    protected override void OnStart()
    {
        coinsAtStart = CurrencyManager.get.currentCoins;
        GameManager.get.OnGameEnd.AddListener(ShowEarned);
    }
}
