/*
 * Checks that JsonUtilityArray writes and reads a JSON array with no wrapper object around it.
 * Entry is the record used for the round trip, and plain integers cover the simple case. Input
 * that is no array is checked through the host's log and an empty result.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests.Util;

[Collection("Engine")]
public class JsonUtilityArrayTests
{
    public sealed class Entry
    {
        public int id;
        public string name = "";
        public float[] scores = [];
    }

    [Fact]
    public void Records_round_trip_through_a_bare_array()
    {
        Entry[] entries = [new() { id = 1, name = "gold", scores = [1.5f] }, new() { id = 2, name = "gem" }];
        var json = JsonUtilityArray.ToJson(entries);
        // Public fields are written in declaration order, and an empty scores array appears as []
        // instead of being dropped.
        Assert.Equal("[{\"id\":1,\"name\":\"gold\",\"scores\":[1.5]},{\"id\":2,\"name\":\"gem\",\"scores\":[]}]", json);

        var back = JsonUtilityArray.FromJson<Entry>(json);
        Assert.Equal([1, 2], back.Select(e => e.id));
        Assert.Equal(["gold", "gem"], back.Select(e => e.name));
        Assert.Equal([1.5f], back[0].scores);
        Assert.Empty(back[1].scores);
    }

    [Theory]
    [InlineData("[]", "[]")]
    [InlineData("[3,1,2]", "[3,1,2]")]
    public void Plain_arrays_round_trip(string json, string expected) =>
        Assert.Equal(expected, JsonUtilityArray.ToJson(JsonUtilityArray.FromJson<int>(json)));

    /// <summary>
    /// Valid JSON of the wrong kind and text that cannot be parsed end alike: an empty result, not
    /// null, and a logged error.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":1}")]
    [InlineData("not json")]
    public void Text_that_is_not_an_array_logs_and_gives_none(string json)
    {
        using var host = new HeadlessHost();
        Assert.Empty(JsonUtilityArray.FromJson<Entry>(json));
        Assert.Contains(host.LogEntries, e => e.level == LogLevel.Error && e.message.StartsWith("JsonUtilityArray"));
    }
}
