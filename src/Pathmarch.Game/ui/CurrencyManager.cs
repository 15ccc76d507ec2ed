using System.Globalization;
using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace Pathmarch.Game.UI;

/// <summary>
/// The player's coin balance: kept in the stored preferences after every change, shown in a label with a
/// short pulse (one pulse for a burst of changes; the digits always show the latest balance), and granted
/// a starting amount on the very first run. The balance may go below zero; at the ends of the 32-bit range
/// it stops instead of wrapping round.
/// </summary>
public sealed class CurrencyManager : Singleton<CurrencyManager>
{
    public const string CoinsKey = "Coins";
    public const string InitialCurrencyAddedKey = "InitialCurrencyAdded";

    private const float PulseScale = 0.15f;
    private const float PulseSeconds = 0.15f;

    [Authored]
    private int _currentCoins;

    public Text? currencyText;
    public bool coinsAnimating;
    public int initialCurrency;

    /// <summary>Raised with the amount after every <see cref="AddCoins"/>, once the balance is stored.</summary>
    public GameEvent<int> OnCoinsAdded = new();

    private readonly Action _pulseDown;
    private readonly Action _pulseEnded;

    public CurrencyManager()
    {
        _pulseDown = PulseDown;
        _pulseEnded = PulseEnded;
    }

    /// <summary>The balance; setting it refreshes the label (it does not store it).</summary>
    public int currentCoins
    {
        get => _currentCoins;
        set
        {
            _currentCoins = value;
            UpdateCoinsUI();
        }
    }

    /// <summary>Adds to the balance, which stops at the ends of the integer range rather than wrapping round.</summary>
    public void AddCoins(int amountToAdd)
    {
        currentCoins = Saturated((long)_currentCoins + amountToAdd);
        Prefs.SetInt(CoinsKey, currentCoins);
        UpdateCoinsUI();
        OnCoinsAdded.Invoke(amountToAdd);
    }

    public void SubstractCoins(int amountToAdd)
    {
        currentCoins = Saturated((long)_currentCoins - amountToAdd);
        Prefs.SetInt(CoinsKey, currentCoins);
        UpdateCoinsUI();
    }

    /// <summary>Shows the balance and pulses the label, unless a pulse is already running.</summary>
    public void UpdateCoinsUI()
    {
        var label = Label;
        label.Value = _currentCoins.ToString(CultureInfo.InvariantCulture);
        if (coinsAnimating)
        {
            return;
        }

        coinsAnimating = true;
        label.Transform.TweenScaleBy(new Vector3(PulseScale), PulseSeconds).OnComplete(_pulseDown);
    }

    /// <summary>Grants <see cref="initialCurrency"/> once per install, on top of whatever balance is stored.</summary>
    public void SetInitialCurrency()
    {
        if (Prefs.GetInt(InitialCurrencyAddedKey, 0) != 0)
        {
            return;
        }

        // A balance stored before the grant was ever recorded is kept, not overwritten by the grant.
        _currentCoins = Prefs.GetInt(CoinsKey, 0);
        AddCoins(initialCurrency);
        Prefs.SetInt(InitialCurrencyAddedKey, 1);
    }

    protected override void OnCreate()
    {
        SetInitialCurrency();
        currentCoins = Prefs.GetInt(CoinsKey, 0);
    }

    private static int Saturated(long balance) => (int)Math.Clamp(balance, int.MinValue, int.MaxValue);

    private Text Label => currencyText ?? throw new InvalidOperationException($"The coin balance on '{Name}' has no label: set currencyText.");

    private void PulseDown() => Label.Transform.TweenScaleBy(new Vector3(-PulseScale), PulseSeconds).OnComplete(_pulseEnded);

    private void PulseEnded() => coinsAnimating = false;
}
