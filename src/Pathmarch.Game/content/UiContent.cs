/*
 * Assembles the parts of the scene that show or signal progress, all in code and with no state
 * kept here. Build is the single entry point: it hangs the coin balance under the context's screen
 * canvas, gives the current effect set to an FXManager, then has EffectContent and SoundContent
 * add theirs. The two managers made here sit outside the canvas, and the phases and GameManager
 * later reach them through their static get.
 */
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.UI;

namespace Pathmarch.Game.Content;

/// <summary>Builds the game scene's interface and feedback objects: the coin balance, effect pools, confetti, sound.</summary>
public static class UiContent
{
    /// <summary>The coins a new player starts with.</summary>
    public const int InitialCurrency = 50;

    /// <summary>In development mode this key plays <see cref="GameEffects.TowerExplosion"/> in the middle of the level.</summary>
    public const Key EffectDebugKey = Key.F;

    private static readonly Color CoinColor = Color.FromHex("#FFC93C");

    public static void Build(GameSceneContext context)
    {
        BuildCoinBalance(context.ScreenCanvas);
        BuildEffectPools(GameEffects.Current);
        EffectContent.BuildConfetti();
        SoundContent.Build();
    }

    /// <summary>The balance in the top-right corner: the digits, right-aligned, left of a coin.</summary>
    private static void BuildCoinBalance(Canvas canvas)
    {
        var counter = new SceneObject("Coin Counter", canvas.Transform);
        var counterRect = counter.AddComponent<RectTransform>();
        // Anchors and pivot share the parent's top-right corner, so the offset is a plain margin:
        // 40 in from the right, 60 down.
        counterRect.AnchorMin = Vector2.One;
        counterRect.AnchorMax = Vector2.One;
        counterRect.Pivot = Vector2.One;
        counterRect.AnchoredPosition = new Vector2(-40f, -60f);
        counterRect.SizeDelta = new Vector2(320f, 100f);

        var icon = new SceneObject("Coin Icon", counter.Transform);
        var iconRect = icon.AddComponent<RectTransform>();
        iconRect.AnchorMin = new Vector2(1f, 0.5f);
        iconRect.AnchorMax = new Vector2(1f, 0.5f);
        iconRect.Pivot = new Vector2(1f, 0.5f);
        iconRect.SizeDelta = new Vector2(90f, 90f);
        var image = icon.AddComponent<Image>();
        image.Shape = ImageShape.Icon;
        image.Icon = ImageIcon.Coin;
        image.Color = CoinColor;
        image.RaycastTarget = false;

        var label = new SceneObject("Coins Text", counter.Transform);
        var labelRect = label.AddComponent<RectTransform>();
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = new Vector2(1f, 1f);
        // Shift and shrink work as a pair. With a centred pivot, the 320-wide counter leaves a
        // 210-wide label flush left, and the 110 freed on the right holds the 90-wide coin plus a
        // gap of 20.
        labelRect.AnchoredPosition = new Vector2(-55f, 0f);
        labelRect.SizeDelta = new Vector2(-110f, 0f);
        var text = label.AddComponent<Text>();
        text.FontSize = 64f;
        text.Bold = true;
        text.Color = Color.White;
        text.Alignment = TextAlignment.MiddleRight;

        // GameManager reads currentCoins from this component when a level is won or lost.
        var coins = new SceneObject("Currency Manager").AddComponent<CurrencyManager>();
        coins.currencyText = text;
        coins.initialCurrency = InitialCurrency;
    }

    private static void BuildEffectPools(GameEffects effects)
    {
        var pools = new SceneObject("FX Manager");
        pools.Transform.Position = new Vector3(0f, 1f, 4f);
        var fx = pools.AddComponent<FXManager>();
        fx.gameplayVisualEffects = effects.List;
        fx.activateDebug = true;
        fx.debugKey = EffectDebugKey;
        fx.visualEffectToDebug = effects.TowerExplosion;
    }
}
