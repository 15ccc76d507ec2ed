/*
 * Tests coins lying in a level, from the hero's touch to the stored balance. Small JSON levels
 * place a row of three coins, and the tests put a hero on or near them and step the game. A pickup
 * shows in two stages: the coin's collider is switched off and the coin becomes a child of the
 * main camera, then the coin is deactivated on arrival and the CurrencyManager gains one. Tests
 * that interrupt or follow the flight rely on the gap between these stages.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Content;
using Pathmarch.Game.Core;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Tests;

public sealed class CollectableCoinTests
{
    /// <summary>A level of bare ground with three coins side by side across the route at z = −6.</summary>
    private const string ThreeCoins = """
        { "name": "Coins", "ground": { "width": 20, "depth": 40 },
          "coins": [{ "row": { "from": { "x": -0.5, "z": -6 }, "to": { "x": 0.5, "z": -6 }, "count": 3 } }] }
        """;

    /// <summary>Three coins across the route at z = −6, each farther than the hero's reach from the next.</summary>
    private const string SpreadCoins = """
        { "name": "Coins", "ground": { "width": 20, "depth": 40 },
          "coins": [{ "row": { "from": { "x": -4, "z": -6 }, "to": { "x": 4, "z": -6 }, "count": 3 } }] }
        """;

    /// <summary>
    /// The middle of the coin row. With ThreeCoins the outer coins lie only 0.5 to either side, so
    /// a hero placed here takes the whole row without walking.
    /// </summary>
    private static readonly Vector3 s_row = new(0f, 0f, -6f);

    [Fact]
    public void Three_coins_taken_together_fly_to_the_counter_and_raise_the_balance_by_three_with_one_pulse()
    {
        using var game = GameHarness.WithLevels([ThreeCoins]).Start();
        var balance = game.Find<CurrencyManager>();
        // The pulse left from the start must be over, or it would be counted as one of the pulses
        // below.
        game.StepUntil(() => !balance.coinsAnimating);
        var coins = game.FindAll<PebbleCoin>();
        Assert.Equal(3, coins.Count);
        var arrivals = new List<int>();
        balance.OnCoinsAdded.AddListener(_ => arrivals.Add(Time.FrameCount));

        HeroStage.Hero(s_row);
        var pulses = 0;
        var pulsing = false;
        for (var frame = 0; frame < 300; frame++)
        {
            game.Step();
            // Counts only the change from resting to animating, so a pulse lasting many frames is
            // one. The previous state is stored after the check for that reason.
            if (balance.coinsAnimating && !pulsing)
            {
                pulses++;
            }

            pulsing = balance.coinsAnimating;
        }

        Assert.Equal(UiContent.InitialCurrency + 3, balance.currentCoins);
        Assert.Equal(UiContent.InitialCurrency + 3, game.Prefs.GetInt(CurrencyManager.CoinsKey));
        Assert.Equal(3, arrivals.Count);
        // The coins may land on different frames, but fewer than 18 apart from first to last,
        // which lets their changes share a single pulse.
        Assert.True(arrivals[^1] - arrivals[0] < 18, $"the coins arrived over {arrivals[^1] - arrivals[0]} frames");
        Assert.Equal(1, pulses);
        Assert.All(coins, coin => Assert.False(coin.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void A_coin_keeps_flying_to_the_top_right_corner_in_the_cameras_space_while_the_camera_moves()
    {
        using var game = GameHarness.WithLevels([SpreadCoins]).Start();
        game.Step(10);
        var coin = game.FindAll<PebbleCoin>()[0];
        // Setting Y to 0 puts the hero on the ground at the coin's place. The disabled collider is
        // the first sign of the pickup and must appear within 3 frames.
        HeroStage.Hero(coin.Transform.Position with { Y = 0f });
        game.StepUntil(() => !coin.coinCollider!.Enabled, maxFrames: 3);
        var camera = Camera.Main!;
        Assert.Same(camera.Transform, coin.Transform.Parent);

        var start = camera.Transform.Position;
        // Screen coordinates grow to the right and upwards, so width and height together give the
        // top right corner.
        var corner = new Vector2(Screen.Width, Screen.Height);
        // Starting at infinity lets the first measured distance pass. Later ones are compared with
        // the frame before.
        var left = float.PositiveInfinity;
        game.StepUntil(() =>
        {
            // The camera is shifted at each check of the condition, so a coin flying to a fixed
            // point in the world would drift off its course on the screen.
            camera.Transform.Position += new Vector3(0.05f, 0f, 0.08f);
            // An inactive coin has arrived, which ends the wait before its position is measured
            // again.
            if (!coin.SceneObject.ActiveInHierarchy)
            {
                return true;
            }

            var screen = camera.WorldToScreenPoint(coin.Transform.Position);
            var distance = Vector2.Distance(new Vector2(screen.X, screen.Y), corner);
            // Half a pixel of slack absorbs rounding; beyond that the distance to the corner may
            // not grow.
            Assert.True(distance <= left + 0.5f, $"the coin turned away from the corner: {distance} pixels from it after {left}");
            left = distance;
            return false;
        });

        Assert.NotEqual(start, camera.Transform.Position);
        Assert.Equal(UiContent.InitialCurrency + 1, CurrencyManager.get.currentCoins);
    }

    [Fact]
    public void A_coin_in_flight_when_the_scene_unloads_adds_nothing_and_the_coins_already_stored_stay()
    {
        using var game = GameHarness.WithLevels([SpreadCoins]).Start();
        var coins = game.FindAll<PebbleCoin>();
        // At z = -2 the hero stands 4 units from the row, so the first step passes without a
        // pickup.
        var hero = HeroStage.Hero(coins[0].Transform.Position with { Y = 0f, Z = -2f });
        game.Step();

        hero.Transform.Position = coins[0].Transform.Position with { Y = 0f, Z = -6.4f };
        game.StepUntil(() => !coins[0].SceneObject.ActiveInHierarchy);
        Assert.Equal(UiContent.InitialCurrency + 1, game.Prefs.GetInt(CurrencyManager.CoinsKey));

        hero.Transform.Position = coins[2].Transform.Position with { Y = 0f, Z = -6.4f };
        // Five frames are enough for the pickup but not for the arrival. The parent check below
        // confirms that the coin really is in flight when the scene is reloaded.
        game.Step(5);
        Assert.Same(Camera.Main!.Transform, coins[2].Transform.Parent);
        SceneManager.LoadScene(GameScene.BuildIndex);
        // 300 frames leave ample time for a leftover flight to pay out, so a coin that outlived
        // its scene would show up as a balance of 52 and not 51.
        game.Step(300);

        Assert.Equal(UiContent.InitialCurrency + 1, game.Prefs.GetInt(CurrencyManager.CoinsKey));
        Assert.Equal(UiContent.InitialCurrency + 1, game.Find<CurrencyManager>().currentCoins);
        Assert.Equal(3, game.FindAll<PebbleCoin>().Count);
    }

    [Fact]
    public void The_hero_takes_a_coin_with_a_collider_on_a_child_object_of_its_own()
    {
        using var game = GameHarness.WithLevels([SpreadCoins]).Start();
        game.Step(10);
        var coin = game.FindAll<PebbleCoin>()[1];
        var hero = HeroStage.Hero(new Vector3(0f, 0f, -12f));
        // With the hero's own capsule off, the sphere on the child object is the only collider
        // placed here to touch the coin. The hero is kept 6 units away from the row until this
        // change has been stepped.
        hero.SceneObject.GetComponent<CapsuleCollider>()!.Enabled = false;
        var body = new SceneObject("Body", hero.Transform).AddComponent<SphereCollider>();
        body.Radius = 0.5f;
        body.Center = new Vector3(0f, 0.8f, 0f);
        game.Step();

        hero.Transform.Position = coin.Transform.Position with { Y = 0f };
        game.StepUntil(() => !coin.coinCollider!.Enabled, maxFrames: 3);
        Assert.Contains(game.Find<FXManager>().visualEffectPools[GameEffects.Current.CoinPickup], burst => burst.IsPlaying);
        game.StepUntil(() => !coin.SceneObject.ActiveInHierarchy);

        Assert.Equal(UiContent.InitialCurrency + 1, CurrencyManager.get.currentCoins);
    }

    [Fact]
    public void Minions_walk_through_coins_and_leave_them_on_the_ground()
    {
        using var game = GameHarness.WithLevels([ThreeCoins]).Start();
        MinionScene.AddRegistry();
        var battalion = MinionScene.Battalion(MinionScene.Template(), 3, new Vector3(0f, 0f, -11f));
        battalion.AddPath(MinionScene.Path(new Vector3(0f, 0f, -9f), new Vector3(0f, 0f, 2f)));
        game.Step();
        battalion.StartBattalionAttack();

        // The path crosses the row at z = -6. Waiting until the whole battalion is beyond -4 makes
        // sure that the minions have passed the coins before these are checked.
        game.StepUntil(() => battalion.battalionMinions.TrueForAll(minion => minion.Transform.Position.Z > -4f), maxFrames: 1200);

        var coins = game.FindAll<PebbleCoin>();
        Assert.Equal(3, coins.Count);
        Assert.All(coins, coin => Assert.True(coin.coinCollider!.Enabled));
        Assert.All(coins, coin => Assert.NotSame(Camera.Main!.Transform, coin.Transform.Parent));
        Assert.Equal(UiContent.InitialCurrency, CurrencyManager.get.currentCoins);
        Assert.DoesNotContain(game.Find<FXManager>().visualEffectPools[GameEffects.Current.CoinPickup], burst => burst.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Coins_collected_in_a_level_stay_earned_won_or_lost_and_the_results_show_them(bool win)
    {
        using var game = GameHarness.WithLevels([SpreadCoins]).Start();
        game.StepUntil(() => GameManager.get.CurrentGameState == GameState.Playing);
        var coins = game.FindAll<PebbleCoin>();
        var hero = HeroStage.Hero(coins[0].Transform.Position with { Y = 0f });
        game.StepUntil(() => !coins[0].SceneObject.ActiveInHierarchy);
        // The second coin is approached only after the first has arrived, so exactly two are paid
        // in before the level ends.
        hero.Transform.Position = coins[1].Transform.Position with { Y = 0f };
        game.StepUntil(() => !coins[1].SceneObject.ActiveInHierarchy);

        GameManager.get.GameEnd(win);

        var earned = game.Find<CoinsEarnedController>();
        // Winning and losing use separate labels. The text counts the coins of this level only,
        // without the 50 of the starting grant, while the stored balance after the restart is 52.
        Assert.Equal("+2 coins", (win ? earned.coinsEarnedText : earned.loseCoinsEarnedText)!.Value);
        Assert.True((win ? earned.coinsEarnedText : earned.loseCoinsEarnedText)!.SceneObject.ActiveInHierarchy);
        game.Step();
        game.RestartProcess();
        Assert.Equal(UiContent.InitialCurrency + 2, game.Find<CurrencyManager>().currentCoins);
    }
}
