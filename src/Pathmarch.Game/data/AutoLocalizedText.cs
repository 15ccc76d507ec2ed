using System.Globalization;
using Pathmarch.Engine;
using Pathmarch.Game.Core;

namespace PebbleGames;

/// <summary>
/// Fills the text label on its object from a key of the localised-text table, in the user's language: when it
/// first becomes active, when its key is written and when <see cref="Format"/> is called. Nothing else refreshes
/// it, so a change of language shows at a label's next refresh.
/// </summary>
public sealed class AutoLocalizedText : Behaviour
{
    public const string FormatWarning = "The text of {0} is not a valid format for its arguments; it is shown unformatted.";

    [Authored]
    private string _localizedKey = "";

    public bool isUppercase;

    public object[] args = Array.Empty<object>();

    private Text? _textComponent;

    public string localizedKey
    {
        get => _localizedKey;
        set
        {
            _localizedKey = value ?? "";
            Refresh();
        }
    }

    /// <summary>The label on the same object, found on first use.</summary>
    public Text? textComponent => _textComponent ??= GetComponent<Text>();

    /// <summary>Stores the format arguments and refreshes the label.</summary>
    public void Format(params object[] values)
    {
        args = values ?? Array.Empty<object>();
        Refresh();
    }

    /// <summary>
    /// Puts the key's text into the label, formatted with <see cref="args"/> and upper-cased when asked. With no
    /// ready database, or an empty text, the label keeps what it shows.
    /// </summary>
    public void Refresh()
    {
        if (IsDestroyed || string.IsNullOrEmpty(_localizedKey) || textComponent is not { } label)
        {
            return;
        }

        var database = PersistentSingleton<DbManager>.get;
        if (!database.Exists() || !database.versionUpdateChecked)
        {
            return;
        }

        var text = database.Localize(_localizedKey);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (args.Length > 0)
        {
            text = Formatted(text);
        }

        label.Value = isUppercase ? text.ToUpper(CultureInfo.InvariantCulture) : text;
    }

    protected override void OnStart() => Refresh();

    private string Formatted(string text)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, FormatWarning, _localizedKey));
            return text;
        }
    }
}
