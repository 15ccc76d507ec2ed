using Pathmarch.Engine;

namespace Pathmarch.Game.Boot;

/// <summary>
/// The framework's project settings: application name, logo, store and publisher identifiers, feature switches
/// and development flags. One instance per run, served at <see cref="SettingsManager.ResourcePath"/>.
/// </summary>
public sealed class PebbleProjectSettings : SettingsAsset
{
    public const int DefaultInterstitialMinimumInterval = 25;
    public const int DefaultInterstitialMinimumLevel = 1;
    public const string LogoFileName = "TidewaterLogo.png";
    public const string DebugProjectFlag = "Debug Project";
    public const string DebugAdsFlag = "Debug Ads";

    /// <summary>Both the game key and the secret key until real keys are configured.</summary>
    public const string PlaceholderAnalyticsKey = "0";

    public string appName = "";
    public string iosAppId = "";
    public bool enableDebug;
    public string iosGameId = "";
    public string androidGameId = "";
    public string quarryAndroidAppKey = "";
    public string quarryIosAppKey = "";
    public bool debugAds;
    public bool servicesEnabled;
    public bool gameAnalyticsEnabled;
    public bool facebookEnabled;
    public bool firebaseEnabled;
    public bool appsFlyierEnabled;
    public bool adsEnabled;
    public bool gdprEnabled;
    public bool playfabEnalbed;
    public bool gameDebugging;
    public string adMobIosAppId = "";
    public string adMobAndroidAppId = "";
    public bool areTextEssentialsInstalled;
    public string adMobAndroidAppIdInManifest = "";
    public bool disableFacebookInit;
    public bool testBlockingNotifications;
    public bool customInterstitialMinimumInterval;
    public int interstitialMinimumInterval = DefaultInterstitialMinimumInterval;
    public bool customInterstitialMinimumLevel;
    public int interstitialMinimumLevel = DefaultInterstitialMinimumLevel;
    public bool validateBeforeBuild = true;

    /// <summary>The logo picture's file name; the game ships no logo picture, and nothing draws it.</summary>
    private readonly string _logo = LogoFileName;
    private string _facebookAppId = "";

    /// <summary>The application's name, or the product name when none is set.</summary>
    public string AppName
    {
        get => string.IsNullOrEmpty(appName) ? App.ProductName : appName;
        set => appName = value;
    }

    public string IosGameId
    {
        get => iosGameId;
        set => iosGameId = value ?? "";
    }

    public string AndroidGameId
    {
        get => androidGameId;
        set => androidGameId = value ?? "";
    }

    public string IosAppId => iosAppId;

    public string QuarryIosAppKey => quarryIosAppKey;

    public string AdMobIosAppId => adMobIosAppId;

    public string Logo => _logo;

    public string FacebookAppId
    {
        get => _facebookAppId;
        set => _facebookAppId = value;
    }

    /// <summary>The development flags that are set: "Debug Project", then "Debug Ads".</summary>
    public string[] EnabledDevelopmentFlags
    {
        get
        {
            var flags = new List<string>(2);
            if (enableDebug)
            {
                flags.Add(DebugProjectFlag);
            }

            if (debugAds)
            {
                flags.Add(DebugAdsFlag);
            }

            return flags.ToArray();
        }
    }

    /// <summary>The analytics keys (game key, secret key) of a platform: placeholders on every platform.</summary>
    public static (string GameKey, string SecretKey) GetGameAnalyticsKeys(string platform)
        => (PlaceholderAnalyticsKey, PlaceholderAnalyticsKey);

    /// <summary>Keys are configured outside the program; nothing is stored.</summary>
    public static void SetGameAnalyticsKeys(string platform, string gameKey, string secretKey)
    {
    }
}
