/*
 * Turns the arguments into an ordered list of level files, stages them in a temporary content
 * folder, and plays each one once per seed through LevelTrial. A level is known to the trial by
 * its position in that list, so the list and the staged index must keep the same order. Averages
 * over the seeds go to standard output as table rows, while per-run detail goes to standard error,
 * so the table can be redirected alone. The exit code is 0 after a report or help, and 2 for a
 * path that does not exist.
 */
using System.Globalization;
using System.Text.Json;
using Pathmarch.Game.Content;
using PebbleGames;
using Pathmarch.LevelReport;

// Plays level files with the game's own autoplayer, headless, several seeds each, and prints a Markdown table of
// how hard each was: what share of the player's army and of the hero's health was left when it was won.
var seeds = 3;
// Frames are turned into seconds at 60 per second below, so this default of 10800 caps a run at
// 180 seconds.
var maxFrames = 3 * 60 * 60;
var paths = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // A missing, non-numeric or non-positive value fails the guard, so the option itself falls
        // to the default case and is taken as a path.
        case "--seeds" when i + 1 < args.Length && int.TryParse(args[i + 1], out var s) && s > 0:
            seeds = s;
            i++;
            break;
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var f) && f > 0:
            maxFrames = f;
            i++;
            break;
        case "-h" or "--help":
            Console.WriteLine("usage: Pathmarch.LevelReport [--seeds N] [--frames N] [LEVEL.json | FOLDER-WITH-levels.json]...");
            Console.WriteLine("With no path, reports the shipped campaign in its order.");
            return 0;
        default:
            paths.Add(args[i]);
            break;
    }
}

var shipped = Path.Combine(AppContext.BaseDirectory, "content");
if (paths.Count == 0)
{
    paths.Add(Path.Combine(shipped, LevelCatalog.Folder));
}

var files = new List<string>();
foreach (var path in paths)
{
    if (Directory.Exists(path))
    {
        // A folder contributes the files its index names, in index order, not whatever a directory
        // listing would return.
        using var index = JsonDocument.Parse(File.ReadAllText(Path.Combine(path, LevelCatalog.IndexFile)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        foreach (var entry in index.RootElement.GetProperty("levels").EnumerateArray())
        {
            files.Add(Path.Combine(path, entry.GetString()!));
        }
    }
    else if (File.Exists(path))
    {
        files.Add(path);
    }
    else
    {
        Console.Error.WriteLine($"'{path}' is neither a level file nor a folder.");
        return 2;
    }
}

using var content = new StagedContent(shipped, files);
Console.WriteLine($"| # | level | file | won | army left | hero health left | difficulty | seconds |");
Console.WriteLine("|---|---|---|---|---|---|---|---|");
for (var level = 0; level < files.Count; level++)
{
    string name;
    try
    {
        // Reading the level first turns a refused file into a table row instead of ending the
        // report. Skipping it leaves the later positions unchanged, since it is still in the
        // staged list.
        name = LevelFileReader.Read(files[level], File.ReadAllText(files[level])).Name;
    }
    catch (Exception error) when (error is LevelFileException or IOException)
    {
        Console.WriteLine($"| {level + 1} | (refused: {error.Message}) | {Path.GetFileName(files[level])} | | | | | |");
        continue;
    }

    var wins = 0;
    float army = 0f, hero = 0f, difficulty = 0f, seconds = 0f;
    for (var seed = 1; seed <= seeds; seed++)
    {
        var trial = new LevelTrial(content.Folder, level, seed, maxFrames);
        wins += trial.Won ? 1 : 0;
        // Each run adds a fraction, or 0 when the peak is 0, which avoids dividing by zero. Lost
        // and unfinished runs count too: fractions of 0.75, 0.5 and 0.25 over three seeds print as
        // 50%.
        army += trial.ArmyPeak > 0 ? trial.ArmyLeft / (float)trial.ArmyPeak : 0f;
        hero += trial.HeroPeak > 0f ? trial.HeroLeft / trial.HeroPeak : 0f;
        difficulty += trial.Difficulty;
        seconds += trial.Frames / 60f;
        var outcome = trial.Won ? "won" : trial.Finished ? "lost" : "unfinished";
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}, seed {seed}: {outcome} after {trial.Frames / 60f:F0} s, army {trial.ArmyLeft} of {trial.ArmyPeak}, hero {trial.HeroLeft:F0} of {trial.HeroPeak:F0}"));
        if (trial.Loud.Count > 0)
        {
            Console.Error.WriteLine($"  {trial.Loud.Count} log lines above info, the first: {trial.Loud[0]}");
        }

        if (trial.StillStanding.Count > 0)
        {
            Console.Error.WriteLine($"  still standing: {string.Join(", ", trial.StillStanding)}");
        }
    }

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {level + 1} | {name} | {Path.GetFileName(files[level])} | {wins}/{seeds} | {100f * army / seeds:F0}% | {100f * hero / seeds:F0}% | {difficulty / seeds:F0} | {seconds / seeds:F0} |"));
}

return 0;
