using System.Globalization;
using Pathmarch.Engine;

namespace Pathmarch.Game.Boot;

/// <summary>Tells a new device from an old one, once per run: only Android below API level 24 counts as old.</summary>
public static class CheckDevice
{
    public const int FirstNewAndroidApiLevel = 24;

    private static bool alreadyChecked;
    private static bool checkIsNewDevice;

    /// <summary>Whether the device is new; computed on the first call and then fixed for the run.</summary>
    public static bool isNewDevice()
    {
        if (!alreadyChecked)
        {
            checkIsNewDevice = IsNew(App.OperatingSystem);
            alreadyChecked = true;
        }

        return checkIsNewDevice;
    }

    /// <summary>
    /// Reads an operating-system description: "Android OS 7.0 / API-23 (…)" carries the API level after its first
    /// hyphen. A description without a readable level counts as new.
    /// </summary>
    public static bool IsNew(string description)
    {
        var space = description.IndexOf(' ');
        var system = space < 0 ? description : description[..space];
        if (system != "Android")
        {
            return true;
        }

        var firstHyphen = description.IndexOf('-');
        if (firstHyphen < 0)
        {
            return true;
        }

        var rest = description[(firstHyphen + 1)..];
        var secondHyphen = rest.IndexOf('-');
        var level = secondHyphen < 0 ? rest : rest[..secondHyphen];
        if (level.Length < 2 || !int.TryParse(level.AsSpan(0, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var api))
        {
            return true;
        }

        return api >= FirstNewAndroidApiLevel;
    }
}
