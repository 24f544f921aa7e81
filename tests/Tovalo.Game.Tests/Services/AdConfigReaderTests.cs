/*
 * Compares the hand-written configuration reader with the JSON serializer on the same text. The
 * serializer's result serves as the expected value, so a row needs only its input: both must
 * refuse it, both must give null, or both must give equal fields. A null id map is tested apart,
 * because there the reader deliberately returns something else.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Tovalo.Game.Sdk;

namespace Tovalo.Game.Tests.Services;

/// <summary>The ad configuration asset is read by hand at start; it must read what the serializer with its string enum
/// converter read before, and refuse what it refused.</summary>
public class AdConfigReaderTests
{
    /// <summary>
    /// Public fields are skipped by the serializer unless IncludeFields is set. The converter
    /// accepts enum names as well as numbers.
    /// </summary>
    static readonly JsonSerializerOptions Serializer = new() { IncludeFields = true, Converters = { new JsonStringEnumConverter() } };

    /// <summary>
    /// The rows start with a plain asset and go on to odd but readable forms, such as padded names,
    /// other letter case, numbers without a name, comma lists and unknown properties. After them
    /// come wrong types, unknown names and broken syntax.
    /// </summary>
    [Theory]
    [InlineData("""{ "AndroidBannerPlatform": "NONE", "IOSBannerPlatform": "TradPlus", "AndroidInstPlatform": "CorvaneAdBridge", "IOSInstPlatform": "NONE", "AndroidVideoPlatform": "NONE", "IOSVideoAdPlatform": "NONE", "AdConfigureIDs": { "banner": "b-1", "video": "v-2" } }""")]
    [InlineData("""{ "AndroidBannerPlatform": "none", "AndroidInstPlatform": " CorvaneAdBridge ", "AndroidVideoPlatform": "corvaneadbridge" }""")]
    [InlineData("""{ "AndroidBannerPlatform": 0, "AndroidInstPlatform": "1", "AndroidVideoPlatform": 7, "IOSBannerPlatform": "-1" }""")]
    [InlineData("""{ "AndroidBannerPlatform": "NONE, CorvaneAdBridge" }""")]
    [InlineData("""{ "androidBannerPlatform": "NONE", "Other": [1, { "x": 2 }], "AdConfigureIDs": { "k": null, "k2": "v" } }""")]
    [InlineData("""{}""")]
    [InlineData("""null""")]
    [InlineData("""{ "AndroidBannerPlatform": null }""")]
    [InlineData("""{ "AndroidBannerPlatform": true }""")]
    [InlineData("""{ "AndroidBannerPlatform": "" }""")]
    [InlineData("""{ "AndroidBannerPlatform": "Unity" }""")]
    [InlineData("""{ "AndroidBannerPlatform": 2.5 }""")]
    [InlineData("""{ "AdConfigureIDs": { "k": 1 } }""")]
    [InlineData("""{ "AdConfigureIDs": [] }""")]
    [InlineData("""[]""")]
    [InlineData("""{ "AndroidBannerPlatform": "NONE", }""")]
    [InlineData("""{ "AndroidBannerPlatform": "NONE" /* a comment */ }""")]
    public void Reads_what_the_serializer_read_and_refuses_what_it_refused(string text)
    {
        ScriptableCorvaneAdConfig? expected = null, read = null;
        Exception? expectedError = null, readError = null;
        // Only JsonException counts as a refusal. Any other exception, from either side, fails the
        // test.
        try { expected = JsonSerializer.Deserialize<ScriptableCorvaneAdConfig>(text, Serializer); }
        catch (JsonException e) { expectedError = e; }
        try { read = ScriptableCorvaneAdConfig.Read(text); }
        catch (JsonException e) { readError = e; }

        // Compares whether each side refused, not the wording of the errors.
        Assert.Equal(expectedError == null, readError == null);
        Assert.Equal(expected == null, read == null);
        // After the check above both are null or neither is. Null means a refused text or the
        // literal null, and leaves no fields to compare.
        if (expected == null || read == null) return;
        Assert.Equal(
            (expected.AndroidBannerPlatform, expected.IOSBannerPlatform, expected.AndroidInstPlatform, expected.IOSInstPlatform, expected.AndroidVideoPlatform, expected.IOSVideoAdPlatform),
            (read.AndroidBannerPlatform, read.IOSBannerPlatform, read.AndroidInstPlatform, read.IOSInstPlatform, read.AndroidVideoPlatform, read.IOSVideoAdPlatform));
        Assert.Equal(expected.AdConfigureIDs, read.AdConfigureIDs);
    }

    [Fact]
    public void No_ids_at_all_reads_as_an_empty_map_rather_than_none()
    {
        // The serializer would store the null as it is, so this text cannot be a row of the theory
        // above.
        var read = ScriptableCorvaneAdConfig.Read("""{ "AdConfigureIDs": null }""");
        Assert.NotNull(read);
        Assert.Empty(read.AdConfigureIDs);
        // An id that is not in the map gives null and does not throw.
        Assert.Null(read.GetAdConfigureID("banner"));
    }
}
