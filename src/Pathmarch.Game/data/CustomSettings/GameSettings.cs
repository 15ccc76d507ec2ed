using Pathmarch.Engine;

namespace CustomSettings;

/// <summary>The ad and analytics switches of the publisher's services, set per build; no game code reads them.</summary>
public sealed class GameSettings : SettingsAsset
{
    public bool overrideWithFirebase = true;
    public bool sendAnalyticsEvents;
    public bool allowAds;
    public bool allowRewards;
    public bool hideAdElements;
    public int adFrequencySeconds;
    public int adFrequencyLevels;
    public bool overrideNormalMode;

    /// <summary>Switches the publisher's own SDK off.</summary>
    public bool disablePublisherSdk;
}
