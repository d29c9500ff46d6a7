/*
 * Tests mapping JSON onto plain objects by member name. RemoteConfig gives most members a telling
 * initial value, so a test can distinguish a value that was kept from one that was written. The
 * tests cover a full document, missing and null keys, values of the wrong kind with the path to
 * the field, and malformed text, which is reported by exception or through TryParse.
 */
using Kelvane.Engine.Json;

namespace Kelvane.Engine.Tests.Json;

public class JsonFieldMapperTests
{
    /// <summary>
    /// The gap between 0 and 3 shows that JSON numbers map to the member's value, not to its
    /// position.
    /// </summary>
    public enum Kind
    {
        None = 0,
        Stone = 3,
    }

    public sealed class Url
    {
        public string name = "";
        public string url = "";
    }

    public sealed class RemoteConfig
    {
        public int version = 1;
        public long size = -1;
        public float scale = 1.5f;
        public double ratio = 0.25;
        public bool test;
        public string channel = "default";
        public Kind kind = Kind.None;
        public int? optional;
        public Url[] urls = [];
        /// <summary>
        /// Starts with an entry, so an empty JSON array can be seen to replace the list and a
        /// missing key to keep it.
        /// </summary>
        public List<Url> test_urls = [new Url { name = "initial" }];
        public List<int> levels = [];
        public Url primary = new() { name = "p" };

        public string Label { get; set; } = "label";

        /// <summary>
        /// Has no setter, so it stays 5 although the JSON gives 1.
        /// </summary>
        public int Ignored { get; } = 5;
    }

    [Fact]
    public void Every_supported_kind_maps_by_member_name()
    {
        // The size 5000000000 exceeds the int range and so proves a true long, while the whole
        // number 2 is accepted for a float.
        var config = JsonFieldMapper.Parse<RemoteConfig>("""
            {"version": 4, "size": 5000000000, "scale": 2, "ratio": 0.5, "test": true, "channel": "频道",
             "kind": 3, "optional": 9, "urls": [{"name": "a", "url": "http://a"}, {"name": "b"}],
             "test_urls": [], "levels": [1, 2], "primary": {"url": "http://p"}, "Label": "L", "Ignored": 1}
            """);
        Assert.Equal((4, 5000000000L, 2f, 0.5, true, "频道", Kind.Stone, (int?)9),
            (config.version, config.size, config.scale, config.ratio, config.test, config.channel, config.kind, config.optional));
        Assert.Equal(["a", "b"], config.urls.Select(u => u.name));
        Assert.Equal(("http://a", ""), (config.urls[0].url, config.urls[1].url));
        Assert.Empty(config.test_urls);
        Assert.Equal([1, 2], config.levels);
        // A nested object is built anew, not merged into the initial one: name is "" from Url
        // itself, not the "p" set by RemoteConfig.
        Assert.Equal(("", "http://p"), (config.primary.name, config.primary.url));
        Assert.Equal(("L", 5), (config.Label, config.Ignored));
    }

    [Fact]
    public void Missing_and_null_keys_keep_initial_values_and_unknown_keys_are_ignored()
    {
        // Names are matched by case, so "Version" counts as unknown and version stays 1 instead of
        // becoming 9.
        var config = JsonFieldMapper.Parse<RemoteConfig>("""{"version": null, "unknown": {"deep": [1]}, "Version": 9}""");
        Assert.Equal((1, -1L, 1.5f, "default", "initial", "p"),
            (config.version, config.size, config.scale, config.channel, config.test_urls[0].name, config.primary.name));
    }

    /// <summary>
    /// Paths count array items from 0, as in "urls[1].name". 3000000000 is above the int maximum of
    /// 2147483647, and 1e40 is above the float maximum of about 3.4e38. A null keeps the initial
    /// value of a member, as tested above, but is an error as an item of an int list.
    /// </summary>
    [Theory]
    [InlineData("""{"version": "4"}""", "version", "expected an integer (int), found a string")]
    [InlineData("""{"version": 1.5}""", "version", "expected an integer (int), found the fraction 1.5")]
    [InlineData("""{"version": 3000000000}""", "version", "the number 3000000000 is out of range")]
    [InlineData("""{"scale": 1e40}""", "scale", "the number 1e40 is out of range")]
    [InlineData("""{"test": 1}""", "test", "expected true or false, found the number 1")]
    [InlineData("""{"kind": "Stone"}""", "kind", "expected an integer (int), found a string")]
    [InlineData("""{"urls": {"name": "a"}}""", "urls", "expected an array, found an object")]
    [InlineData("""{"urls": [{"name": "a"}, {"name": 2}]}""", "urls[1].name", "expected a string, found the number 2")]
    [InlineData("""{"levels": [1, null]}""", "levels[1]", "null is not allowed for Int32")]
    [InlineData("""{"primary": 3}""", "primary", "expected an object, found the number 3")]
    [InlineData("""[1]""", "", "expected an object, found an array")]
    public void A_value_of_the_wrong_kind_raises_an_error_naming_the_field(string json, string field, string reason)
    {
        var error = Assert.Throws<JsonMappingException>(() => JsonFieldMapper.Parse<RemoteConfig>(json));
        Assert.Equal(field, error.Field);
        // A root of the wrong kind has no field name, so its message has no prefix.
        Assert.Equal(field.Length == 0 ? reason : $"{field}: {reason}", error.Message);
    }

    [Fact]
    public void Malformed_text_raises_an_error_with_its_position_and_try_parse_reports_it()
    {
        var error = Assert.Throws<JsonMappingException>(() => JsonFieldMapper.Parse<RemoteConfig>("{\n  \"version\": 4,,\n}"));
        Assert.StartsWith("malformed JSON at line 2, column ", error.Message);
        // TryParse reports the same kind of failure through its result and message, leaving the
        // config null.
        Assert.False(JsonFieldMapper.TryParse<RemoteConfig>("nope", out var config, out var message));
        Assert.Null(config);
        Assert.StartsWith("malformed JSON", message);
    }
}
