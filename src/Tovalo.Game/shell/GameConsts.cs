using Tovalo.Engine;

namespace Tovalo.Game;

/// <summary>The app's constants. The store and home page addresses are settings, so a build for another store
/// or maker changes a file, not the code.</summary>
public static class GameConsts
{
    public const string APP_NAME = "Tovalo";
    public const string IOS_APPSTORE_APP_ID = "";
    public const string ADMOB_APP_ID = "";

    /// <summary>The running app's identifier, from the engine.</summary>
    public static string BUNDLE_ID => App.Identifier;

    /// <summary>The app's page for the running platform: the store's details page, or the maker's home page.</summary>
    public static string GAME_INFO_URL => App.Platform switch
    {
        RuntimePlatform.Android => Format("app.androidStoreUrl", BUNDLE_ID),
        RuntimePlatform.IPhonePlayer => Format("app.iosStoreUrl", IOS_APPSTORE_APP_ID),
        _ => GameSettings.GetString("app.homePageUrl"),
    };

    /// <summary>Where the player leaves a review: the store's page, or the maker's home page.</summary>
    public static string GAME_REVIEW_URL => App.Platform switch
    {
        RuntimePlatform.Android => Format("app.androidStoreUrl", BUNDLE_ID),
        RuntimePlatform.IPhonePlayer => Format("app.iosReviewUrl", IOS_APPSTORE_APP_ID),
        _ => GameSettings.GetString("app.homePageUrl"),
    };

    static string Format(string key, string id) => GameSettings.GetString(key).Replace("{0}", id, StringComparison.Ordinal);
}
