/*
 * Sends the service requests it has to refuse and checks the status, the error text and that the
 * stored data stayed as it was. Tokens, foreign ids and registrations go through the real client,
 * while malformed bodies, odd paths and wrong methods are written as raw HTTP, because the client
 * would not send them in that form. Most tests first make a player with one character slot, so
 * that a wrongly accepted request would have something to change. Post builds the raw requests and
 * AssertOneSlotEach checks afterwards that the player still has exactly one slot.
 */
using System.Text;
using Brindlecraft.Common.Model;
using Quarn.Api.Model;
using Quarn.Api.Model.Character;
using Quarn.Api.Model.CharacterSlot;
using Quarn.Api.Model.Connection;
using Quarn.Model.Client;
using Quarn.Model.Enums;

namespace Quarn.DevService.Tests.Web;

/// <summary>Requests a player or an attacker could send: each gets its status and an error text, and changes nothing.</summary>
public sealed class BadInputTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync before each test case, so the cases share no accounts or slots.
    /// </summary>
    private ServiceFixture _fixture = null!;

    public async Task InitializeAsync() => _fixture = await ServiceFixture.StartAsync();

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    /// <summary>
    /// The first value only labels the row in a failure message. The rows go from no token, through
    /// text without the dotted form, to four parts that are empty or filled.
    /// </summary>
    public static TheoryData<string, string> Tokens => new()
    {
        { "none", string.Empty },
        { "garbage", "not-a-token" },
        { "four empty parts", "..." },
        { "claims of account 1 with a made-up signature", "AQAAAAAAAAA=.AQAAAA==.//////////8=.AAAA" },
    };

    [Theory]
    [MemberData(nameof(Tokens))]
    public async Task A_bad_token_is_refused_with_401_and_changes_nothing(string name, string token)
    {
        (string owner, GetCharacterSlotResponse slot, _) = await _fixture.PlayerWithCharacterAsync();
        using QuarnApiClient intruder = _fixture.Client(token);

        // One call that would write and one that only reads, since both have to stop at the token.
        ServiceResponse<GetCharacterSlotResponse> created = await intruder.CharacterSlotCreateAsync(new CreateCharacterSlotRequest { CurrencyType = CurrencyType.Honor });
        ServiceResponse<GetAllCharacterSlotResponse> listed = await intruder.CharacterSlotGetAllAsync();

        Assert.True(created.StatusCode == 401, name);
        Assert.Equal(401, listed.StatusCode);
        Assert.False(string.IsNullOrEmpty(created.Error));
        using QuarnApiClient ownerClient = _fixture.Client(owner);
        // The owner still sees the one slot made at the start, so the refused creation added
        // nothing to this account.
        Assert.Equal(slot.Id, Assert.Single((await ownerClient.CharacterSlotGetAllAsync()).Object!.CharacterSlots!).Id);
    }

    [Fact]
    public async Task A_token_signed_with_another_key_or_expired_is_refused()
    {
        (long id, string genuine) = await _fixture.GuestAsync();
        await using ServiceFixture other = await ServiceFixture.StartAsync();
        (long otherId, string foreign) = await other.GuestAsync();
        // Both services gave their first guest the same id. The foreign token therefore names an
        // account that exists here, and its refusal cannot come from an unknown id.
        Assert.Equal(id, otherId);

        using QuarnApiClient withForeign = _fixture.Client(foreign);
        Assert.Equal(401, (await withForeign.AccountGetAsync()).StatusCode);

        // The same token is refused while the switch is on and accepted once it is off again, so
        // the refusal hangs on expiry and does not use the token up.
        _fixture.Service.Switches.TokensExpired = true;
        using QuarnApiClient withGenuine = _fixture.Client(genuine);
        Assert.Equal(401, (await withGenuine.AccountGetAsync()).StatusCode);
        _fixture.Service.Switches.TokensExpired = false;
        Assert.True((await withGenuine.AccountGetAsync()).Successful);

        // The claims can be read from the token's text without a key, so parsing says nothing
        // about whether the service accepts it.
        Assert.True(AccessToken.TryParse(genuine, out AccessToken? parsed));
        Assert.Equal(id, parsed!.AccountId);
        Assert.Equal(RankType.Guest, parsed.Rank);
    }

    [Fact]
    public async Task Another_accounts_character_and_slot_are_out_of_reach()
    {
        (string victim, GetCharacterSlotResponse slot, GetCharacterResponse character) = await _fixture.PlayerWithCharacterAsync();
        (_, string attacker) = await _fixture.GuestAsync();
        using QuarnApiClient client = _fixture.Client(attacker);

        // The caller is signed in, so the answer is not 401. Something owned by another account
        // gets 404, the status of something that does not exist, which does not reveal that the id
        // is in use.
        Assert.Equal(404, (await client.CharacterGetAsync(character.Id)).StatusCode);
        Assert.Equal(404, (await client.CharacterLineageAsync(new LineageCharacterRequest { CharacterId = character.Id })).StatusCode);
        Assert.Equal(404, (await client.CharacterCreateAsync(new CreateCharacterRequest { CharacterSlotId = slot.Id, CharacterType = 768, BirthBlessing = 40962 })).StatusCode);
        // Sends the service's current data hash, so that an outdated data set cannot be the reason
        // for the refusal.
        Assert.Equal(404, (await client.ConnectionCreateAsync(new CreateConnectionRequest { RegionId = 1, CharacterSlotId = slot.Id, DataHash = _fixture.Service.DataHash })).StatusCode);
        Assert.Empty((await client.CharacterSlotGetAllAsync()).Object!.CharacterSlots!);
        // The refused connection never led to a grant from the game server.
        Assert.Empty(_fixture.Game.Grants);

        using QuarnApiClient owner = _fixture.Client(victim);
        GetCharacterSlotResponse kept = Assert.Single((await owner.CharacterSlotGetAllAsync()).Object!.CharacterSlots!);
        Assert.Equal(character.Id, kept.Character!.Id);
    }

    /// <summary>
    /// Covers text that is not complete JSON, JSON of the wrong shape, and values their field
    /// cannot hold. The literal null is valid JSON but gives no record, 7 is a number outside the
    /// accepted currencies, and 1e400 is beyond even the range of a double.
    /// </summary>
    public static TheoryData<string, string, int> Bodies => new()
    {
        { "/v1/hello", "{\"clientVersion\":", 400 },
        { "/v1/hello", "<hello/>", 400 },
        { "/v1/hello", "[1,2]", 400 },
        { "/v1/hello", "null", 400 },
        { "/v1/hello", string.Empty, 400 },
        { "/v1/data/sync", "{\"datas\":\"all\"}", 400 },
        { "/v1/token", "{\"email\":5}", 400 },
        { "/v1/character-slot", "{\"currencyType\":\"lots\"}", 400 },
        { "/v1/character-slot", "{\"currencyType\":7}", 400 },
        { "/v1/character", "{\"characterSlotId\":1e400}", 400 },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_body_that_is_not_the_records_json_gives_400_with_a_reason(string path, string body, int status)
    {
        (string token, _, _) = await _fixture.PlayerWithCharacterAsync();

        (int got, string response) = await Post(path, token, Encoding.UTF8.GetBytes(body));

        // The request carries a valid token, so a refusal for missing sign-in cannot hide how the
        // body is handled.
        Assert.Equal(status, got);
        Assert.Contains("{\"error\":\"", response, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin with this text, so its absence shows that no trace was
        // sent.
        Assert.DoesNotContain("   at ", response, StringComparison.Ordinal);
        await AssertOneSlotEach(token);
    }

    [Fact]
    public async Task Bodies_over_one_mebibyte_are_refused_with_413_declared_or_chunked()
    {
        (string token, _, _) = await _fixture.PlayerWithCharacterAsync();
        // Well-formed JSON whose only fault is its size: the padding alone is 1,048,576 + 10
        // characters, so the limit is passed wherever the few bytes around it are counted.
        byte[] big = Encoding.UTF8.GetBytes("{\"currencyType\":0,\"pad\":\"" + new string('x', (1024 * 1024) + 10) + "\"}");

        (int declared, string declaredText) = await Post("/v1/character-slot", token, big);
        // A chunked request declares no total length, so the service can notice the excess only
        // while reading.
        string head = "POST /v1/character-slot HTTP/1.1\r\nHost: 127.0.0.1\r\nToken: " + token
            + "\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n";
        // The whole body is one chunk: its size in hexadecimal, the bytes, and the empty chunk
        // that ends the message. Here 1,048,613 bytes are written as 100025.
        byte[] chunked = [.. Encoding.ASCII.GetBytes(big.Length.ToString("x", System.Globalization.CultureInfo.InvariantCulture) + "\r\n"), .. big, .. "\r\n0\r\n\r\n"u8];
        (int streamed, string streamedText) = await _fixture.RawAsync(head, chunked);

        Assert.Equal(413, declared);
        Assert.Equal(413, streamed);
        Assert.Contains("1 MiB", declaredText, StringComparison.Ordinal);
        Assert.Contains("1 MiB", streamedText, StringComparison.Ordinal);
        await AssertOneSlotEach(token);
    }

    /// <summary>
    /// Dot segments, plain or percent-encoded, answer 404 like a file that is missing. A key with a
    /// slash, a null character or a leading dot is refused as malformed with 400, even where its
    /// first part looks like a bundle's name.
    /// </summary>
    public static TheoryData<string, int> FetchTargets => new()
    {
        { "/v1/data/fetch/..", 404 },
        { "/v1/data/fetch/%2e%2e", 404 },
        { "/v1/data/fetch/%2E%2E/%2E%2E/etc/passwd", 404 },
        { "/v1/data/fetch/..%2Freadme.txt", 400 },
        { "/v1/data/fetch/items.bundle.zip%2Fsword.png", 400 },
        { "/v1/data/fetch/items.bundle.zip/sword.png", 400 },
        { "/v1/data/fetch/readme.txt%00", 400 },
        { "/v1/data/fetch/%00", 400 },
        { "/v1/data/fetch/.hidden", 400 },
        { "/v1/data/fetch/missing.json", 404 },
    };

    /// <summary>
    /// The targets are sent as raw text because a .NET Uri would resolve the dot segments before
    /// the request left the client.
    /// </summary>
    [Theory]
    [MemberData(nameof(FetchTargets))]
    public async Task A_fetch_key_that_leaves_the_data_set_is_refused(string target, int status)
    {
        string before = Quarn.DevService.Web.Content.DataCatalog.FingerprintOf(_fixture.DataFolder);

        (int got, string response) = await _fixture.RawAsync("GET " + target + " HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n");

        Assert.Equal(status, got);
        // Zip archives begin with these two letters, so a bundle's content in the answer would
        // show up here.
        Assert.DoesNotContain("PK", response, StringComparison.Ordinal);
        Assert.Equal(before, Quarn.DevService.Web.Content.DataCatalog.FingerprintOf(_fixture.DataFolder));
    }

    /// <summary>
    /// Each row breaks one rule and keeps the other fields acceptable. The twelve-year-old's year
    /// is computed from today, because a fixed year would grow past the age limit; the others use
    /// 1990.
    /// </summary>
    public static TheoryData<string, string?, string?, int?, bool> Registrations => new()
    {
        { "address without a domain", "ada@", "long enough", 1990, true },
        { "address with a plus", "ada+game@example.org", "long enough", 1990, true },
        { "short password", "ada@example.org", "short", 1990, true },
        { "no password", "ada@example.org", null, 1990, true },
        { "twelve years old", "ada@example.org", "long enough", DateTime.UtcNow.Year - 12, true },
        { "no date of birth", "ada@example.org", "long enough", null, true },
        { "terms not agreed", "ada@example.org", "long enough", 1990, false },
    };

    [Theory]
    [MemberData(nameof(Registrations))]
    public async Task A_registration_the_rules_refuse_gives_400_and_leaves_the_guest_a_guest(string name, string? email, string? password, int? birthYear, bool agreed)
    {
        (_, string token) = await _fixture.GuestAsync();
        using QuarnApiClient client = _fixture.Client(token);
        var request = new Quarn.Api.Model.Account.RegisterAccountRequest { Email = email, Password = password, AgreedToTerms = agreed };
        // Without a year the date of birth stays unset, which is the case of the row that has
        // none.
        if (birthYear is int year)
        {
            request.DateOfBirth = new DateTime(year, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        }

        ServiceResponse refused = await client.AccountRegisterAsync(request);

        Assert.True(refused.StatusCode == 400, name + ": " + refused.StatusCode);
        Assert.False(string.IsNullOrEmpty(refused.Error));
        Assert.Equal(RankType.Guest, (await client.AccountGetAsync()).Object!.Rank);
    }

    [Theory]
    [InlineData("DELETE /v1/account", 405, "GET, POST")]
    [InlineData("PUT /v1/character-slot", 405, "GET, POST")]
    [InlineData("GET /v1/token", 405, "POST")]
    [InlineData("GET /v1/no-such-thing", 404, null)]
    [InlineData("GET /v2/hello", 404, null)]
    public async Task A_wrong_method_answers_405_with_its_allowed_methods_and_an_unknown_path_404(string requestLine, int status, string? allow)
    {
        (int got, string response) = await _fixture.RawAsync(requestLine + " HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");

        Assert.Equal(status, got);
        Assert.Contains("{\"error\":\"", response, StringComparison.Ordinal);
        // Cuts the seven characters of the header's name, colon and space. Without the header the
        // result is null, which is what the 404 rows expect.
        string? allowed = response.Split("\r\n").FirstOrDefault(line => line.StartsWith("Allow: ", StringComparison.OrdinalIgnoreCase))?[7..];
        Assert.Equal(allow, allowed);
    }

    [Fact]
    public async Task A_failure_inside_an_endpoint_answers_500_without_its_details()
    {
        // The broker is chosen when a service starts, so this test needs its own. The player, slot
        // and data hash are real, so that the request gets as far as the broker's exception.
        await using ServiceFixture fixture = await ServiceFixture.StartAsync(o => o.GameServer = new ThrowingGameServer());
        (string token, GetCharacterSlotResponse slot, _) = await fixture.PlayerWithCharacterAsync();
        using QuarnApiClient client = fixture.Client(token);

        ServiceResponse<CreateConnectionResponse> failed = await client.ConnectionCreateAsync(new CreateConnectionRequest { RegionId = 1, CharacterSlotId = slot.Id, DataHash = fixture.Service.DataHash });

        Assert.Equal(500, failed.StatusCode);
        Assert.DoesNotContain("secret detail", failed.Error ?? string.Empty, StringComparison.Ordinal);
        Assert.False(string.IsNullOrEmpty(failed.Error));
    }

    /// <summary>
    /// PlayerWithCharacterAsync leaves one slot, so both a lost slot and an added one fail here.
    /// </summary>
    private async Task AssertOneSlotEach(string token)
    {
        using QuarnApiClient client = _fixture.Client(token);
        Assert.Single((await client.CharacterSlotGetAllAsync()).Object!.CharacterSlots!);
    }

    /// <summary>
    /// The length is counted from the bytes, not the characters, and the body goes out untouched,
    /// so even broken JSON arrives as written.
    /// </summary>
    private Task<(int Status, string Response)> Post(string path, string token, byte[] body) => _fixture.RawAsync(
        "POST " + path + " HTTP/1.1\r\nHost: 127.0.0.1\r\nToken: " + token + "\r\nContent-Type: application/json\r\nContent-Length: "
        + body.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\r\nConnection: close\r\n\r\n", body);

    /// <summary>
    /// Fails on every grant with a recognisable message, which the test then looks for in the
    /// answer.
    /// </summary>
    private sealed class ThrowingGameServer : Shared.IGameServerBroker
    {
        public Shared.GameConnectionGrant Grant(long accountId, long characterId) => throw new InvalidOperationException("secret detail");
    }
}
