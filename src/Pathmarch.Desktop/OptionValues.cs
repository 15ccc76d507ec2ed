using System.CommandLine.Parsing;
using System.Globalization;

namespace Pathmarch.Desktop;

/// <summary>
/// Reads the values of the command line's number and path options. A value that cannot be used adds one
/// sentence to the parse, naming the option and what it expects, and nothing runs.
/// </summary>
internal static class OptionValues
{
    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static int? WholeNumber(ArgumentResult result, string option, int min, int max)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return value;
        }

        result.AddError($"{option} expects a whole number from {min} to {max}; '{text}' is not one.");
        return null;
    }

    /// <summary>The path of a folder, made if missing: not empty, not a file, and under folders rather than files.</summary>
    public static string? FolderPath(ArgumentResult result, string option)
    {
        var path = NonEmpty(result, option, "a folder");
        if (path is null)
        {
            return null;
        }

        if (File.Exists(path))
        {
            result.AddError($"{option} expects the path of a folder; '{path}' is a file.");
            return null;
        }

        return Reachable(result, option, path) ? path : null;
    }

    /// <summary>The path of a file to read or write: not empty and not a folder; with <paramref name="madeHere"/>, its missing folders can be made.</summary>
    public static string? FilePath(ArgumentResult result, string option, string what, bool madeHere)
    {
        var path = NonEmpty(result, option, what);
        if (path is null)
        {
            return null;
        }

        if (Directory.Exists(path))
        {
            result.AddError($"{option} expects the path of {what}; '{path}' is a folder.");
            return null;
        }

        return !madeHere || Reachable(result, option, path) ? path : null;
    }

    /// <summary>Any path that names something: not empty, and without a NUL character.</summary>
    public static string? NonEmpty(ArgumentResult result, string option, string what)
    {
        var path = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (path.Length == 0)
        {
            result.AddError($"{option} expects the path of {what}; it was given an empty one.");
            return null;
        }

        if (path.Contains('\0'))
        {
            result.AddError($"{option} expects the path of {what}; '{path.Replace('\0', '?')}' holds a NUL character.");
            return null;
        }

        return path;
    }

    /// <summary>Whether the folders above <paramref name="path"/> can be made: the nearest one that exists is a folder, not a file.</summary>
    private static bool Reachable(ArgumentResult result, string option, string path)
    {
        for (var above = Path.GetDirectoryName(Path.GetFullPath(path)); !string.IsNullOrEmpty(above); above = Path.GetDirectoryName(above))
        {
            if (Directory.Exists(above))
            {
                return true;
            }

            if (File.Exists(above))
            {
                result.AddError($"{option} cannot be made at '{path}': '{above}' is a file, not a folder.");
                return false;
            }
        }

        return true;
    }
}
