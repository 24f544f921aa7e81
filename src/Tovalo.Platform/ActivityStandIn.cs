using Tovalo.Engine;

namespace Tovalo.Platform;

/// <summary>
/// The desktop stand-in of the app activity's own methods: "rateme" opens the store page in the browser (through the
/// checked opener: http and https only), "exitPindleGame" quits through the normal path, so every store is saved, and
/// "noInternet" says so in the log.
/// </summary>
public static class ActivityStandIn
{
    /// <summary>The store page; "{0}" is the app's identifier.</summary>
    public const string StorePageSetting = "rate.storePageUrl";

    internal static JavaMembers AddMethods(JavaMembers activity) => activity
        .Method("rateme", RateMe)
        .Method("exitPindleGame", () => App.Quit())
        .Method("noInternet", () => Log.Info("no internet connection: the game plays on without its online services"));

    static void RateMe()
    {
        var page = GameSettings.GetString(StorePageSetting, "").Replace("{0}", Uri.EscapeDataString(App.Identifier), StringComparison.Ordinal);
        if (page.Length == 0) Log.Info($"rateme: no store page is set ({StorePageSetting})");
        else App.OpenUrl(page);
    }
}

/// <summary>Desktop stand-in of the link opener of the maker's payment package: the link goes to the browser
/// through the checked opener.</summary>
public static class PromoLinkStandIn
{
    public const string ClassName = "com.mirelo.corvane_payment_java.Meridel";

    internal static JavaMembers CreateClass() => new JavaMembers()
        .Method("OpenPromoLink", (string? url) =>
        {
            if (!App.OpenUrl(url ?? "")) throw new ArgumentException($"'{url}' is not an http or https address");
        });
}
