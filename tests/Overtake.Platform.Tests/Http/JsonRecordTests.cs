/*
 * Checks how JsonRecord maps JSON to plain classes and back, and that unreadable text surfaces as
 * an error naming the target type.
 */
using Overtake.Platform.Http;

namespace Overtake.Platform.Tests.Http;

public sealed class JsonRecordTests
{
    private sealed class DonateItem
    {
        public int id = 0;
        public string item_name = string.Empty;
        public int item_price = 0;

        public bool Active { get; set; } = true;
    }

    [Fact]
    public void ReadsFieldsAndPropertiesByTheirExactNamesAndDefaultsTheRest()
    {
        DonateItem item = JsonRecord.FromJson<DonateItem>("""{"id": 8, "item_name": "50 000", "Item_price": 99, "extra": [1, 2]}""");
        Assert.Equal(8, item.id);
        Assert.Equal("50 000", item.item_name);
        Assert.Equal(0, item.item_price); // other case: not this member
        Assert.True(item.Active);

        DonateItem[] list = JsonRecord.FromJson<DonateItem[]>("""[{"id": 7}, {"id": 9, "Active": false}]""");
        Assert.Equal([7, 9], list.Select(i => i.id));
        Assert.False(list[1].Active);
        // Members left out of the input are written with their defaults, and the Active property
        // comes before the fields.
        Assert.Equal("""{"Active":true,"id":7,"item_name":"","item_price":0}""", JsonRecord.ToJson(list[0]));
    }

    /// <summary>
    /// The literal null is valid JSON but yields no record, so it fails like broken text. Each row
    /// must throw from FromJson and give false from TryFromJson.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("""{"id": "seven"}""")]
    [InlineData("""{"id": 1""")]
    [InlineData("null")]
    public void UnreadableTextIsAnErrorTheCallerSees(string text)
    {
        JsonRecordException e = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<DonateItem>(text));
        Assert.Contains(nameof(DonateItem), e.Message, StringComparison.Ordinal);
        Assert.False(JsonRecord.TryFromJson(text, out DonateItem? _));
    }
}
