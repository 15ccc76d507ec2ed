namespace Pathmarch.Game.Core;

/// <summary>The publisher's analytics service as the game uses it: two fire-and-forget reports per level attempt.</summary>
public interface IAnalyticsSdk
{
    /// <summary>A level attempt has started; <paramref name="level"/> is the shown level number as decimal text.</summary>
    void LevelStarted(string level);

    /// <summary>A level attempt has ended in a win or a loss, with the coin balance as the score.</summary>
    void LevelFinished(bool win, float score, string level);
}
