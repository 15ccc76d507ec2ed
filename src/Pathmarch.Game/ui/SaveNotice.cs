using Pathmarch.Engine;
using Pathmarch.Game.Core;
using PebbleGames;

namespace Pathmarch.Game.UI;

/// <summary>
/// Tells the player, over every screen, that progress is not being saved: shown while the preferences cannot
/// be written (a full disk) or are not written at all (their file could not be opened), hidden again as soon as
/// a save lands. It follows the preferences' save state from its first frame. Shown before the texts are ready
/// (over the boot screen), it reads English and takes the player's language once the database is ready.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string FailingText = "Progress cannot be saved: free some disk space";
    public const string FailingKey = "SAVE_FAILING";
    public const string OffText = "The preferences file cannot be read; nothing will be saved";
    public const string OffKey = "SAVE_OFF";

    /// <summary>The panel that shows and hides.</summary>
    public SceneObject? notice;

    /// <summary>The notice's label, filled in the user's language.</summary>
    public AutoLocalizedText? message;

    private GameEvent<PrefsSaveState>? _saveStateChanged;
    private Action<PrefsSaveState>? _show;
    private bool _waitingForTexts;

    public bool IsShown => notice.Exists() && notice.ActiveSelf;

    protected override void OnStart()
    {
        // The state may have left Working before anyone listened (a file that could not be opened at all), so it is read first.
        _show = Show;
        _saveStateChanged = Prefs.SaveStateChanged;
        _saveStateChanged.AddListener(_show);
        Show(Prefs.SaveState);
    }

    protected override void OnUpdate()
    {
        if (_waitingForTexts && TextsReady() && message.Exists())
        {
            _waitingForTexts = false;
            message.Refresh();
        }
    }

    protected override void OnDestroy()
    {
        if (_saveStateChanged is not null && _show is not null)
        {
            _saveStateChanged.RemoveListener(_show);
        }
    }

    private void Show(PrefsSaveState state)
    {
        if (!notice.Exists())
        {
            return;
        }

        notice.SetActive(state != PrefsSaveState.Working);
        if (state == PrefsSaveState.Working || !message.Exists() || message.textComponent is not { } label)
        {
            return;
        }

        // The English stays when the texts are not ready yet, so it must match the state too.
        var failing = state == PrefsSaveState.Failing;
        label.Value = failing ? FailingText : OffText;
        message.localizedKey = failing ? FailingKey : OffKey;
        _waitingForTexts = !TextsReady();
    }

    private static bool TextsReady() => PersistentSingleton<DbManager>.get is { } database && database.Exists() && database.versionUpdateChecked;
}
