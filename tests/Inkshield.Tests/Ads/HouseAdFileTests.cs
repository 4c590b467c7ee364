/*
 * Checks that a faulty house ad file costs no more than a log line. Each case writes bad JSON
 * under a temporary root, loads it through HouseAdCatalog, then looks at the captured error and at
 * the catalog that came back.
 */
using Inkshield.Platform.Ads;
using Inkshield.Tests.Platform;

namespace Inkshield.Tests.Ads;

public sealed class HouseAdFileTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("inkshield-house-ads-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Each start gives the file and the JSON path of the fault. Text that breaks off gets a line
    /// and position instead: the last case has 11 characters, so position 12 is one past its end.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "[]", "Ads/HouseAds.json: $: expected an object with \"cards\" and \"banners\"" },
        { """{"cards": {}}""", "Ads/HouseAds.json: $.cards: expected an array of ads" },
        { """{"banners": ["Hi"]}""", "Ads/HouseAds.json: $.banners[0]: expected an ad object" },
        { """{"cards": [{"level": -1}]}""", "Ads/HouseAds.json: $.cards[0].level: expected a level number such as 4" },
        { """{"cards": [{"headline": 3}]}""", "Ads/HouseAds.json: $.cards[0].headline: expected a string" },
        { """{"cards": [""", "Ads/HouseAds.json: line 1, position 12: expected valid JSON; " },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_file_costs_one_line_naming_the_place_and_leaves_the_plain_ads(string json, string start)
    {
        // WriteAllText does not create folders, so Ads has to exist first.
        Directory.CreateDirectory(Path.Combine(_root, "Ads"));
        File.WriteAllText(Path.Combine(_root, HouseAdCatalog.FileName), json);
        using var log = new LogCapture();

        HouseAdCatalog catalog = HouseAdCatalog.Load(_root, log.Log);

        Assert.StartsWith(start, Assert.Single(log.Errors), StringComparison.Ordinal);
        Assert.EndsWith("; the ads show plain text until the file is mended.", Assert.Single(log.Errors), StringComparison.Ordinal);
        Assert.Equal("Advertisement", Assert.Single(catalog.Cards).Headline);
    }
}
