using Pathmarch.Engine;
using Pathmarch.Game.Combat;
using Pathmarch.Game.Core;
using Pathmarch.Game.Hero;
using Pathmarch.Game.Minions;
using PebbleGames;

namespace Pathmarch.Game.UI;

/// <summary>
/// Plays the game's sound effects when the game's events happen: strikes, arrow and cannon shots, gates, class
/// pick-ups, coins added, the end of a level and every button click. Nothing in the game knows about it; it only
/// listens.
/// </summary>
/// <remarks>
/// Sound plays only while the setting "AllowSound" is exactly 1, read at each play so that switching it takes effect
/// at once; while there is no ready database, sound is on. Each effect starts at most once per
/// <see cref="minimumInterval"/> seconds of unscaled time, so a thousand strikes in one frame start one voice, and
/// clicks in a paused game are still heard. The events of units that come and go are world events, heard while the
/// manager is active; those of the scene's game manager and coin balance are heard from the manager's first
/// activation. A play costs a few comparisons and, when it starts a voice, one settings look-up and one driver call;
/// nothing is allocated.
/// </remarks>
public sealed class SoundManager : Singleton<SoundManager>
{
    public const string SettingUnreadableMessage = "The sound setting could not be read, so sounds play";

    /// <summary>The clip of each effect, indexed by <see cref="GameSound"/>; an effect without one is silent.</summary>
    public AudioClip?[] clips = new AudioClip?[s_soundCount];

    /// <summary>Seconds of unscaled time within which an effect does not start again.</summary>
    public float minimumInterval = 0.05f;

    private static readonly int s_soundCount = Enum.GetValues<GameSound>().Length;

    private readonly double[] _lastStart = new double[s_soundCount];
    private readonly bool[] _started = new bool[s_soundCount];
    private readonly Action _strike;
    private readonly Action _arrow;
    private readonly Action _towerShot;
    private readonly Action _gate;
    private readonly Action _pickUp;
    private readonly Action _button;
    private readonly Action<int> _coinsAdded;
    private readonly Action<bool> _gameEnded;
    private bool _settingFailureLogged;

    public SoundManager()
    {
        _strike = () => Play(GameSound.Strike);
        _arrow = () => Play(GameSound.Arrow);
        _towerShot = () => Play(GameSound.TowerShot);
        _gate = () => Play(GameSound.Gate);
        _pickUp = () => Play(GameSound.PickUp);
        _button = () => Play(GameSound.Button);
        _coinsAdded = amount =>
        {
            if (amount > 0)
            {
                Play(GameSound.Coin);
            }
        };
        _gameEnded = win => Play(win ? GameSound.Win : GameSound.Lose);
    }

    /// <summary>
    /// Starts the clip of <paramref name="sound"/> unless the same effect started less than <see cref="minimumInterval"/>
    /// ago, the setting turns sound off, the manager is inactive or the effect has no clip.
    /// </summary>
    public void Play(GameSound sound)
    {
        var index = (int)sound;
        if (!IsActiveAndEnabled || (uint)index >= (uint)clips.Length || clips[index] is not { } clip)
        {
            return;
        }

        var now = World.Current.Clock.RealTime;
        if (_started[index] && now - _lastStart[index] < minimumInterval - 1e-6)
        {
            return;
        }

        if (!SoundAllowed())
        {
            return;
        }

        _started[index] = true;
        _lastStart[index] = now;
        Audio.Play(clip);
    }

    protected override void OnEnable()
    {
        MinionClassMelee.OnAnyStrike.AddListener(_strike);
        MinionClassGiant.OnAnySlam.AddListener(_strike);
        HeroCharacterController.OnAnyStrike.AddListener(_strike);
        MinionClassArcher.OnAnyArrowShoot.AddListener(_arrow);
        PlayerClassArcher.OnAnyArrowShoot.AddListener(_arrow);
        AttackingTowerController.OnAnyTowerShoot.AddListener(_towerShot);
        MinionMultiplierPickable.OnAnyMultiply.AddListener(_gate);
        MinionClassPickable.OnAnyObjectPicked.AddListener(_pickUp);
        Button.OnAnyClick.AddListener(_button);
    }

    protected override void OnDisable()
    {
        MinionClassMelee.OnAnyStrike.RemoveListener(_strike);
        MinionClassGiant.OnAnySlam.RemoveListener(_strike);
        HeroCharacterController.OnAnyStrike.RemoveListener(_strike);
        MinionClassArcher.OnAnyArrowShoot.RemoveListener(_arrow);
        PlayerClassArcher.OnAnyArrowShoot.RemoveListener(_arrow);
        AttackingTowerController.OnAnyTowerShoot.RemoveListener(_towerShot);
        MinionMultiplierPickable.OnAnyMultiply.RemoveListener(_gate);
        MinionClassPickable.OnAnyObjectPicked.RemoveListener(_pickUp);
        Button.OnAnyClick.RemoveListener(_button);
    }

    protected override void OnStart()
    {
        var game = GameManager.get;
        if (game.Exists())
        {
            game.OnGameEnd.AddListener(_gameEnded);
        }

        var coins = CurrencyManager.get;
        if (coins.Exists())
        {
            coins.OnCoinsAdded.AddListener(_coinsAdded);
        }
    }

    /// <summary>Whether "AllowSound" is exactly 1; true while the database is missing or not ready, or its setting cannot be read.</summary>
    private bool SoundAllowed()
    {
        var database = PersistentSingleton<DbManager>.get;
        if (!database.Exists() || !database.versionUpdateChecked)
        {
            return true;
        }

        try
        {
            return database.allowSound;
        }
        catch (Exception exception)
        {
            // A settings table without the switch, or one that cannot be read, must not stop the fight that asked for a sound.
            if (!_settingFailureLogged)
            {
                _settingFailureLogged = true;
                Log.Warning($"{SettingUnreadableMessage}: {exception.GetType().Name}: {exception.Message}");
            }

            return true;
        }
    }
}
