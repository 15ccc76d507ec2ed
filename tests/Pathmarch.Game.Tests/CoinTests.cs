/*
 * Tests the coin balance from its first grant to its storage. A test starts a GameHarness, often
 * after writing preference keys by hand, finds the CurrencyManager of the running game, changes
 * the balance and compares three views of it: the currentCoins field, the integer stored under
 * CoinsKey and the text of the counter. Keys that must affect the start have to be written before
 * Start or RestartProcess, because the grant and the load happen there. RestartProcess replaces
 * the running game, so the manager has to be found again after it.
 */
using Pathmarch.Game.Content;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Tests;

public sealed class CoinTests
{
    private static string Shown(GameHarness game) => game.Find<CurrencyManager>().currencyText!.Value;

    [Fact]
    public void The_first_run_grants_the_starting_coins_once_and_the_balance_survives_a_restart_of_the_game()
    {
        using var game = new GameHarness().Start();
        var coins = game.Find<CurrencyManager>();
        Assert.Equal(UiContent.InitialCurrency, coins.currentCoins);
        Assert.Equal("50", Shown(game));
        Assert.Equal(50, game.Prefs.GetInt(CurrencyManager.CoinsKey));
        Assert.Equal(1, game.Prefs.GetInt(CurrencyManager.InitialCurrencyAddedKey));

        // The grant of 50 plus 5 makes 55. After the restart, 105 would mean a second grant and 50
        // a lost change.
        coins.AddCoins(5);
        game.Step();
        game.RestartProcess();

        Assert.Equal(55, game.Find<CurrencyManager>().currentCoins);
        Assert.Equal("55", Shown(game));
    }

    /// <summary>
    /// A null flag leaves InitialCurrencyAddedKey unset, so the grant comes on top of the stored
    /// balance: 7 + 50 = 57. The row with flag 3 shows that the value need not be exactly 1 to
    /// count as granted.
    /// </summary>
    [Theory]
    [InlineData(7, null, 57, "57")] // a balance stored before the grant was recorded is kept
    [InlineData(7, 1, 7, "7")]
    [InlineData(7, 3, 7, "7")]
    [InlineData(-3, 1, -3, "-3")]
    public void The_stored_balance_is_shown_and_the_grant_is_given_only_once(int stored, int? granted, int balance, string shown)
    {
        using var game = new GameHarness();
        game.Prefs.SetInt(CurrencyManager.CoinsKey, stored);
        if (granted is { } flag)
        {
            game.Prefs.SetInt(CurrencyManager.InitialCurrencyAddedKey, flag);
        }

        game.Start();

        Assert.Equal(balance, game.Find<CurrencyManager>().currentCoins);
        Assert.Equal(balance, game.Prefs.GetInt(CurrencyManager.CoinsKey));
        Assert.Equal(shown, Shown(game));
    }

    /// <summary>
    /// In the first row the overflow happens during the start: int.MaxValue - 10 plus 50 would pass
    /// the top by 40, so the balance is already at the limit when 0 is added. The other rows
    /// overflow in AddCoins, in both directions.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, null, 0, int.MaxValue)] // the starting grant on top of a balance near the top
    [InlineData(int.MaxValue, 1, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, 1, -1, int.MinValue)]
    [InlineData(int.MinValue + 1, 1, int.MinValue, int.MinValue)]
    public void The_balance_saturates_at_the_ends_of_its_range_instead_of_wrapping(int stored, int? granted, int added, int balance)
    {
        using var game = new GameHarness();
        game.Prefs.SetInt(CurrencyManager.CoinsKey, stored);
        if (granted is { } flag)
        {
            game.Prefs.SetInt(CurrencyManager.InitialCurrencyAddedKey, flag);
        }

        game.Start();
        var coins = game.Find<CurrencyManager>();
        coins.AddCoins(added);

        Assert.Equal(balance, coins.currentCoins);
        Assert.Equal(balance, game.Prefs.GetInt(CurrencyManager.CoinsKey));
    }

    /// <summary>
    /// Spending a negative amount adds coins. The last row is the delicate one: 0 minus
    /// int.MinValue is one more than int.MaxValue, and negating int.MinValue in 32 bits gives
    /// int.MinValue again, so simply adding the negated amount would end at the wrong limit.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue + 5, 10, int.MinValue)]
    [InlineData(int.MaxValue, int.MinValue, int.MaxValue)]
    [InlineData(0, int.MinValue, int.MaxValue)]
    public void Spending_saturates_at_the_ends_of_the_range_too(int stored, int spent, int balance)
    {
        using var game = new GameHarness();
        game.Prefs.SetInt(CurrencyManager.CoinsKey, stored);
        game.Prefs.SetInt(CurrencyManager.InitialCurrencyAddedKey, 1);
        game.Start();

        game.Find<CurrencyManager>().SubstractCoins(spent);

        Assert.Equal(balance, game.Find<CurrencyManager>().currentCoins);
        Assert.Equal(balance, game.Prefs.GetInt(CurrencyManager.CoinsKey));
    }

    [Fact]
    public void A_balance_that_cannot_be_read_costs_only_the_balance_and_the_starting_coins_are_not_granted_again()
    {
        using var game = new GameHarness();
        // The file is written before the game first runs, with null in place of the balance and
        // readable numbers beside it. The expected balance is 0 and not 50, since the grant flag
        // survives, and the level numbers show that one bad entry does not discard its neighbours.
        File.WriteAllText(
            Path.Combine(game.DataFolder, Engine.PrefsStore.FileName),
            """{ "ints": { "Coins": null, "InitialCurrencyAdded": 1, "Current Level": 1, "Current Fake Level": 2, "Real Level": 1 } }""");
        game.RestartProcess();

        var coins = game.Find<CurrencyManager>();
        Assert.Equal(0, coins.currentCoins);
        Assert.Equal(1, game.Prefs.GetInt(CurrencyManager.InitialCurrencyAddedKey));
        Assert.Equal(2, game.Find<Core.GameManager>().GetCurrentFakeLevel());
        Assert.Equal(1, game.Find<Core.GameManager>().GetCurrentRealLevel());
        Assert.Equal(1, game.Log.Count("'Coins'", Engine.LogLevel.Warning));
    }

    [Fact]
    public void Spending_below_zero_leaves_a_negative_balance_stored_and_shown_with_a_minus_sign()
    {
        using var game = new GameHarness().Start();
        game.Find<CurrencyManager>().SubstractCoins(60);
        Assert.Equal("-10", Shown(game));

        game.Step();
        game.RestartProcess();
        Assert.Equal(-10, game.Find<CurrencyManager>().currentCoins);
        Assert.Equal("-10", Shown(game));
    }

    [Fact]
    public void A_burst_of_changes_plays_one_pulse_while_the_digits_follow_every_change()
    {
        using var game = new GameHarness().Start();
        var coins = game.Find<CurrencyManager>();
        var label = coins.currencyText!.Transform;
        // The start can leave the label in mid-pulse, so the resting scale is read only after that
        // animation has ended.
        game.StepUntil(() => !coins.coinsAnimating);
        var rest = label.LocalScale.X;

        var peak = rest;
        for (var frame = 0; frame < 30; frame++)
        {
            // The additions are 6 frames apart, close enough to fall within a running pulse. The
            // text is compared before the next step, so it must change inside AddCoins itself.
            if (frame is 0 or 6 or 12)
            {
                coins.AddCoins(1);
                Assert.Equal(coins.currentCoins.ToString(), Shown(game));
            }

            game.Step();
            peak = MathF.Max(peak, label.LocalScale.X);
        }

        Assert.Equal(53, coins.currentCoins);
        // Pulses that stacked or started from an already enlarged label would lift the peak above
        // rest + 0.15.
        Assert.Equal(rest + 0.15f, peak, 3);
        game.StepUntil(() => !coins.coinsAnimating);
        Assert.Equal(rest, label.LocalScale.X, 4);

        // Once the burst has settled, a further change must start a new pulse at once, without a
        // step in between.
        coins.AddCoins(1);
        Assert.True(coins.coinsAnimating);
    }
}
