/*
 * Checks that the JSON reader fills a Config object by field name, rejects values of the wrong
 * kind and tolerates loose but harmless text. The first test uses reflection to build its input
 * from the fields themselves, so a newly added field is covered without editing the test.
 */
using System.Reflection;
using System.Text.Json;

namespace Kelvane.Host.Tests.Content;

public sealed class ConfigJsonTests
{
    private static readonly FieldInfo[] s_fields = typeof(Config).GetFields(BindingFlags.Public | BindingFlags.Instance);

    [Fact]
    public void Every_field_of_the_configuration_is_read_by_its_name()
    {
        // Samples differ from the defaults and depend on the name: an int field with ten letters
        // gets 50. A field of another type throws here, so it needs its own sample first.
        var values = s_fields.ToDictionary(f => f.Name, f => f.FieldType switch
        {
            var t when t == typeof(int) => (object)(f.Name.Length + 40),
            var t when t == typeof(long) => (long)int.MaxValue * f.Name.Length,
            var t when t == typeof(bool) => true,
            var t when t == typeof(string) => "value of " + f.Name,
            var t => throw new InvalidOperationException($"no sample value for {t}"),
        });

        var config = ConfigJson.Read(JsonSerializer.Serialize(values));

        Assert.All(s_fields, f => Assert.Equal(values[f.Name], f.GetValue(config)));
    }

    [Theory]
    [InlineData("""{"wrapVersion": 1.5}""", "\"wrapVersion\" must be a whole number")]
    [InlineData("""{"prelaunch": "yes"}""", "\"prelaunch\" must be true or false")]
    [InlineData("""{"iosLocalPro": 3}""", "\"iosLocalPro\" must be a string")]
    [InlineData("""[1]""", "the text holds no object")]
    public void A_value_of_the_wrong_kind_names_its_key(string text, string message)
    {
        var error = Assert.ThrowsAny<JsonException>(() => ConfigJson.Read(text));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Comments_trailing_commas_unknown_keys_and_null_texts_are_accepted()
    {
        var config = ConfigJson.Read("""
            // the shipped configuration
            {"resVersion": 3, "future": {"a": 1}, "androidLocalPro": null,}
            """);

        // A null text is read as an empty string, so callers do not meet null.
        Assert.Equal((3, ""), (config.resVersion, config.androidLocalPro));
    }
}
