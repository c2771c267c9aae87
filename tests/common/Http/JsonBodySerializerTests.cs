using System.Globalization;
using System.Text.Json.Serialization;
using Brindlecraft.Common.Http;
using Brindlecraft.Common.Providers.Classes;

namespace Brindlecraft.Common.Tests.Http;

public sealed class JsonBodySerializerTests
{
    private static readonly JsonBodySerializer s_json = new();

    public enum Shade
    {
        Dark = 0,
        Light = 1,
    }

    public sealed class Names
    {
        public int ID { get; set; }

        public int ID2 { get; set; }

        public string? IPAddress { get; set; }

        public string? ClientId { get; set; }

        // Lower case on purpose: the naming policy's handling of a name that is already camel case is under test.
#pragma warning disable IDE1006
        public int already { get; set; }
#pragma warning restore IDE1006

        [JsonPropertyName("Fixed_Name")]
        public int Named { get; set; }

        public Dictionary<string, int>? Table { get; set; }
    }

    public sealed class Defaults
    {
        public int Count { get; set; } = 5;

        public long? Optional { get; set; } = 9;

        public string? Text { get; set; } = "start";

        public bool Flag { get; set; }

        public Shade Shade { get; set; } = Shade.Light;

        public List<int>? Items { get; set; }

        public byte[]? Bytes { get; set; }

        public DateTime When { get; set; }
    }

    public sealed class Hidden
    {
        private Hidden()
        {
            Made = true;
        }

        public bool Made { get; }

        public int Value { get; set; }
    }

    [Fact]
    public void Member_names_are_camel_cased_and_explicit_names_and_keys_kept()
    {
        string text = s_json.Serialize(new Names { ID = 1, ID2 = 2, IPAddress = "::1", ClientId = "c", already = 3, Named = 4, Table = new() { ["Key"] = 5 } })!;
        Assert.Equal("{\"id\":1,\"iD2\":2,\"ipAddress\":\"::1\",\"clientId\":\"c\",\"already\":3,\"Fixed_Name\":4,\"table\":{\"Key\":5}}", text);
    }

    [Fact]
    public void Rsa_key_text_is_written_and_read_under_its_field_names()
    {
        var key = new RsaSerializableParameters { D = "AQ==", DP = "Ag==", DQ = "Aw==", Exponent = "AQAB", InverseQ = "BA==", Modulus = "BQ==", P = "Bg==", Q = "Bw==" };

        string text = s_json.Serialize(key)!;

        Assert.Equal("{\"D\":\"AQ==\",\"DP\":\"Ag==\",\"DQ\":\"Aw==\",\"Exponent\":\"AQAB\",\"InverseQ\":\"BA==\",\"Modulus\":\"BQ==\",\"P\":\"Bg==\",\"Q\":\"Bw==\"}", text);
        RsaSerializableParameters back = s_json.Deserialize<RsaSerializableParameters>(text)!;
        Assert.Equal(
            (key.D, key.DP, key.DQ, key.Exponent, key.InverseQ, key.Modulus, key.P, key.Q),
            (back.D, back.DP, back.DQ, back.Exponent, back.InverseQ, back.Modulus, back.P, back.Q));

        // A public key leaves its private components out and reads them back as absent.
        var pair = new RsaKeyPair { PublicKey = new RsaSerializableParameters { Exponent = "AQAB", Modulus = "BQ==" } };
        string pairText = s_json.Serialize(pair)!;
        Assert.Contains("\"publicKey\":{\"Exponent\":\"AQAB\",\"Modulus\":\"BQ==\"}", pairText, StringComparison.Ordinal);
        RsaKeyPair pairBack = s_json.Deserialize<RsaKeyPair>(pairText)!;
        Assert.Equal(("AQAB", "BQ==", null), (pairBack.PublicKey!.Exponent, pairBack.PublicKey.Modulus, pairBack.PublicKey.D));
    }

    [Fact]
    public void Nulls_are_left_out_and_defaults_are_written()
    {
        var value = new Defaults { Optional = null, Text = null, Count = 0, Shade = Shade.Dark, Bytes = [1, 2, 3, 4], When = new DateTime(2024, 3, 1, 12, 30, 0, DateTimeKind.Utc) };
        Assert.Equal("{\"count\":0,\"flag\":false,\"shade\":0,\"bytes\":\"AQIDBA==\",\"when\":\"2024-03-01T12:30:00Z\"}", s_json.Serialize(value));
        Assert.Null(s_json.Serialize(null));
    }

    [Theory]
    [InlineData("{\"count\":null,\"optional\":null,\"text\":null,\"shade\":null,\"flag\":null}")]
    [InlineData("{}")]
    [InlineData("{\"unknown\":{\"deep\":[1,2,{}]},\"other\":\"x\"}")]
    public void Null_and_missing_members_keep_their_initial_values(string body)
    {
        Defaults read = Read<Defaults>(body)!;
        Assert.Equal(5, read.Count);
        Assert.Equal(9, read.Optional);
        Assert.Equal("start", read.Text);
        Assert.Equal(Shade.Light, read.Shade);
        Assert.False(read.Flag);
    }

    [Fact]
    public void Reading_matches_names_without_case_and_keeps_unlisted_enum_numbers()
    {
        Defaults read = Read<Defaults>("{\"COUNT\":7,\"Text\":\"t\",\"shade\":42,\"items\":[1,2],\"when\":\"2024-03-01T12:30:00Z\"}")!;
        Assert.Equal(7, read.Count);
        Assert.Equal("t", read.Text);
        Assert.Equal((Shade)42, read.Shade);
        Assert.Equal([1, 2], read.Items);
        Assert.Equal(DateTimeKind.Utc, read.When.Kind);
        Assert.Equal("2024-03-01 12:30", read.When.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Objects_can_be_made_through_a_private_constructor()
    {
        Hidden read = Read<Hidden>("{\"value\":3}")!;
        Assert.True(read.Made);
        Assert.Equal(3, read.Value);
    }

    [Theory]
    [InlineData("application/json", true)]
    [InlineData("application/problem+JSON", true)]
    [InlineData("text/x-json", true)]
    [InlineData("text/html", false)]
    [InlineData("application/xml", false)]
    public void Supports_media_types_ending_in_json(string mediaType, bool supported) =>
        Assert.Equal(supported, s_json.SupportsContentType(mediaType));

    private static T? Read<T>(string body)
    {
        var response = new TestResponse(body);
        return s_json.Deserialize<T>(response);
    }

    private sealed class TestResponse : ServiceHttpResponse
    {
        public TestResponse(string content)
            : base(new ServiceHttpRequest())
        {
            Content = content;
        }
    }
}
