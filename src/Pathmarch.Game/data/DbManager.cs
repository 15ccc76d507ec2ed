using Pathmarch.Engine;

namespace PebbleGames;

/// <summary>
/// The game's database manager, reached through <c>PersistentSingleton&lt;DbManager&gt;.get</c>. This game keeps no
/// player data in the database that an update would have to carry over, and it adds the switches that the
/// interface and the publisher's services read from the settings and remote settings.
/// </summary>
public sealed class DbManager : DbManagerBase<DbManager>
{
    public const string AllowSoundSetting = "AllowSound";
    public const string AllowVibrationSetting = "AllowVibration";
    public const string ShowSocialNetworksSetting = "ShowSocialNetworks";
    public const string AllowAdsRemoteSetting = "Allow_Ads";
    public const string AllowRewardedVideosRemoteSetting = "Allow_Rewarded_Videos";
    public const string ShowAdsInterfaceRemoteSetting = "Show_Ads_Interface";

    /// <summary>
    /// What every start logs, as this game reads no tables ahead of an update. It is a note for the game's
    /// developers, not a fault a player could act on, so it goes to the log as information.
    /// </summary>
    public const string PreloadTablesWarning = "You should preload database tables if you're using database.";

    private const string RemoteYes = "YES";

    public bool allowAds => IsRemoteSwitchOn(AllowAdsRemoteSetting);

    public bool allowSound => get.IsSettingTrue(AllowSoundSetting);

    public bool showAdsUiElements => IsRemoteSwitchOn(ShowAdsInterfaceRemoteSetting);

    public bool showSocialNetworks => GetSetting(ShowSocialNetworksSetting) == 1f;

    public bool allowRewardedVideos => IsRemoteSwitchOn(AllowRewardedVideosRemoteSetting);

    protected override void PreloadTables() => Log.Info(PreloadTablesWarning);

    protected override void ReWritePreloadedTables()
        => throw new NotImplementedException("This game carries no tables over from an old database into a new one.");

    /// <summary>A remote yes/no switch: on when its value, in upper case, is "YES"; an empty value is off.</summary>
    private bool IsRemoteSwitchOn(string name)
    {
        var value = GetRemoteSetting(name) ?? throw new InvalidOperationException($"The remote setting '{name}' has no value.");
        return string.Equals(value.ToUpperInvariant(), RemoteYes, StringComparison.Ordinal);
    }
}
