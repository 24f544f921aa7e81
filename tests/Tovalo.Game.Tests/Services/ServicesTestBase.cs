using System.Text.Json;
using Tovalo.Engine;
using Tovalo.Game.Sdk;
using Tovalo.Platform;

namespace Tovalo.Game.Tests.Services;

/// <summary>The headless engine of <see cref="HeadlessTestBase"/> for the advertising and analytics: the shipped
/// configuration on request, the analytics journals, the services' start and the facade.</summary>
public abstract class ServicesTestBase() : HeadlessTestBase("ads", "resources")
{
    /// <summary>The configuration files the game ships, copied into this test's assets.</summary>
    protected void ShipConfiguration()
    {
        foreach (var name in new[] { "CorvaneAdConfigData.json", "AndroidConfig/CorvaneAdLocalData.json", "iOSConfig/TenjinConf.json" })
            CopyShipped(Path.Combine("resources", name));
        CopyShipped(Path.Combine(PackagedFiles.Folder, "TDConf.json"));
    }

    /// <summary>The calls each analytics stand-in wrote, in order.</summary>
    protected List<JsonElement> Journal(string fileName)
    {
        var path = Path.Combine(DataFolder, AnalyticsJournal.FolderName, fileName);
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    protected List<string> JournalCalls(string fileName) =>
        Journal(fileName).Select(e => e.GetProperty("call").GetString() + (e.TryGetProperty("name", out var n) ? " " + n.GetString() : "")).ToList();

    /// <summary>The services start-up's two steps that concern advertising and analytics, in its order.</summary>
    internal static void StartServices()
    {
        CorvaneTrackerMgr.Instance.Init();
        CorvaneTrackerMgr.Instance.GetPlugin().SetChargeRecordEnabled(true);
        GameAdManager.Instance.Init();
    }

    /// <summary>The facade's object as the first scene holds it, started.</summary>
    protected adController MakeFacade()
    {
        var go = new GameObject("adController");
        var facade = go.AddComponent<adController>();
        go.AddComponent<sdkController>();
        Host.Frame();
        return facade;
    }
}

/// <summary>A stand-in of the native ad module's Java class that records the calls made to it and answers nothing;
/// a test sends the module's messages itself.</summary>
public sealed class RecordingAdModule
{
    public readonly List<string> Calls = new();
    public Exception? Failure;

    public RecordingAdModule Register()
    {
        var members = new JavaMembers()
            .Method("initialize", () => Record("initialize"))
            .Method("showInterstitialAd", () => Record("showInterstitialAd"))
            .Method("showVideoAd", () => Record("showVideoAd"))
            .Method("showBannerAd", () => Record("showBannerAd"))
            .Method("hideBannerAd", () => Record("hideBannerAd"))
            .Method("setBannerLayoutGravity", (int g) => Record("setBannerLayoutGravity " + g))
            .Method("reportCustomEvent", (string? id, string? json) => Record($"reportCustomEvent {id} {json}"));
        JavaBridge.Register(AdModuleStandIn.ClassName, new JavaMembers().Method("GetInstance", () => new JavaObject(AdModuleStandIn.ClassName, members)));
        return this;
    }

    void Record(string call)
    {
        if (Failure != null) throw Failure;
        Calls.Add(call);
    }
}
