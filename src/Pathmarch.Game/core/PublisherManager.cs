using System.Globalization;
using Pathmarch.Engine;

namespace Pathmarch.Game.Core;

/// <summary>
/// The one place where the game talks to the publisher's analytics: a level-started report when an attempt
/// starts and a level-finished one when it ends, with the shown level number as decimal text.
/// </summary>
public sealed class PublisherManager : Singleton<PublisherManager>
{
    private IAnalyticsSdk? _sdk;

    /// <summary>Where the reports go; the events file in the data folder unless content sets another.</summary>
    public IAnalyticsSdk Sdk
    {
        get => _sdk ??= AnalyticsFileSdk.InDataFolder(World.Current);
        set => _sdk = value;
    }

    public void GameStart(int levelNumber) => Sdk.LevelStarted(levelNumber.ToString(CultureInfo.InvariantCulture));

    public void GameEnd(bool isWin, float score, int levelNumber)
        => Sdk.LevelFinished(isWin, score, levelNumber.ToString(CultureInfo.InvariantCulture));
}
