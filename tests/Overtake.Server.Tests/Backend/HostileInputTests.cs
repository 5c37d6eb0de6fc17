/*
 * Sends malformed, oversized, forged and SQL-laden requests over HTTP and checks that the backend
 * refuses them with a client error and leaves its data as it was. xUnit makes a new instance for
 * each test case, so InitializeAsync gives each one a fresh backend holding one account with a
 * paid and an unpaid order. Most tests take backend.Snapshot() first, send the request, then
 * compare it with a second snapshot. The tables of cases also name a fragment of the error text,
 * so a request refused by the wrong check fails the test.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Overtake.Backend;

namespace Overtake.Server.Tests.Backend;

public sealed class HostileInputTests : IAsyncLifetime
{
    /// <summary>
    /// Starts with a digit on purpose: a parser that takes the leading 1 and ignores the rest would
    /// accept it, while the cases expect "whole number" as the reason.
    /// </summary>
    private const string Sql = "1; DROP TABLE Donats_list; --";

    /// <summary>
    /// The null! fields are filled by InitializeAsync, which xUnit awaits before the test body
    /// runs.
    /// </summary>
    private BackendFixture backend = null!;
    private HttpClient player = null!;
    private long playerId;
    /// <summary>
    /// Id of the order at pay_status 2; the API cases check that it is still 2 after each call.
    /// </summary>
    private long paid;

    public async Task InitializeAsync()
    {
        // The 4096 byte limit sits below the 5000 and 10,000 character bodies used here and above
        // the others, so only the oversized ones can meet a 413.
        backend = await BackendFixture.StartAsync(o => o.MaxBodyBytes = 4096);
        (player, playerId) = await backend.Account("zk_tq_host");
        // One order is paid and the next is not, so the filter on pay_status 2 must match exactly
        // one row; Single() throws if payment did not register or if both orders match.
        await BackendFixture.Pay(await backend.Order(playerId, 9));
        await backend.Order(playerId, 8);
        paid = (await BackendFixture.Read(player, "donate/check/", new { pay_status = 2 })).Single().GetProperty("id").GetInt64();
    }

    public async Task DisposeAsync() => await backend.DisposeAsync();

    /// <summary>
    /// Columns two and six work together: the client decides which checks the request gets past,
    /// and the reason must occur in the error text. Several rows share status 400, so the reason is
    /// what tells a type error from an unknown column.
    /// </summary>
    public static TheoryData<string, string, string, string, int, string> Cases() => new()
    {
        // label, client (app, session, none), path, JSON body, status, reason
        { "body over the size limit", "session", "api/read/donate/check/", "{\"pay_key\":\"" + new string('x', 5000) + "\"}", 413, "larger than" },
        { "malformed JSON", "session", "api/read/donate/check/", "{\"user_id\": 1", 400, "malformed JSON" },
        { "a JSON array, not an object", "session", "api/read/donate/check/", "[1,2]", 400, "JSON object" },
        { "text in an integer column", "session", "api/read/donate/check/", "{\"user_id\":\"" + Sql + "\"}", 400, "whole number" },
        { "number in a text column", "session", "api/read/editorAPI/getDonateItems/", "{\"item_name\":5}", 400, "takes a text" },
        { "fraction in an integer column", "session", "api/read/donate/check/", "{\"id\":1.5}", 400, "whole number" },
        { "unknown column", "session", "api/read/donate/check/", "{\"email\":\"x\"}", 400, "no column" },
        { "SQL as a column name", "session", "api/read/donate/check/", "{\"1=1 OR id\":1}", 400, "no column" },
        { "unknown API path", "session", "api/read/accounts/", "{}", 404, "no read API path" },
        { "a read path used for an update", "session", "api/update/donate/check/", "{\"record\":{\"id\":1,\"pay_status\":3}}", 404, "no update API path" },
        { "update without a record", "session", "api/update/donate/addingPurchases/", "{\"fields\":[]}", 400, "\"record\"" },
        { "update to paid rather than credited", "session", "api/update/donate/addingPurchases/", "{\"record\":{\"id\":1,\"pay_status\":2}}", 403, "pay_status to 3" },
        { "update naming an unknown field", "session", "api/update/donate/addingPurchases/", "{\"record\":{\"id\":1,\"pay_status\":3},\"fields\":[\"password_hash\"]}", 400, "no column" },
        { "update with SQL in the id", "session", "api/update/donate/addingPurchases/", "{\"record\":{\"id\":\"" + Sql + "\",\"pay_status\":3}}", 400, "whole number" },
        { "table read without a login", "app", "api/read/donate/check/", "{}", 401, "log in" },
        { "table read with a forged token", "forged", "api/read/donate/check/", "{}", 401, "log in" },
        { "wrong application key", "wrongkey", "api/read/donate/check/", "{}", 403, "application" },
        { "login with a wrong application key", "wrongkey", "api/login", "{\"login\":\"zk_tq_host\",\"password\":\"device-secret-1\"}", 403, "application" },
        { "login with a wrong password", "app", "api/login", "{\"login\":\"zk_tq_host\",\"password\":\"device-secret-2\"}", 401, "wrong account" },
        { "login name with SQL", "app", "api/login", "{\"login\":\"x' OR '1'='1\",\"password\":\"whatever1\"}", 400, "account name" },
        { "register an existing name", "app", "api/register", "{\"login\":\"zk_tq_host\",\"password\":\"another-one\"}", 409, "exists" },
        { "register with a number as password", "app", "api/register", "{\"login\":\"zk_tq_new\",\"password\":12345678}", 400, "\"password\"" },
        { "unknown path", "app", "wp-admin/index.php", "{}", 404, "no such path" },
    };

    /// <summary>
    /// Picks a client by name, posts the body as it stands, then checks status, reason and stored
    /// data in that order.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Hostile_api_calls_get_a_4xx_with_a_reason_and_change_nothing(string label, string who, string path, string body, int status, string reason)
    {
        string before = backend.Snapshot();
        // "app" has no arm of its own and takes the default, a client that has not logged in; a
        // mistyped name in the table would land there too.
        HttpClient client = who switch
        {
            "session" => player,
            "forged" => Forged(),
            "wrongkey" => backend.App(apiKey: "0000000000000000000000000000000x"),
            _ => backend.App(),
        };

        // The body goes out as raw text, since a JSON serializer could not produce the malformed
        // rows.
        HttpResponseMessage reply = await client.PostAsync(path, new StringContent(body, Encoding.UTF8, "application/json"));
        string text = await reply.Content.ReadAsStringAsync();

        // Assert.True with a message is used so that a failure shows the label and the server's
        // answer, which Assert.Equal would not.
        Assert.True((int)reply.StatusCode == status, $"{label}: {(int)reply.StatusCode} {text}");
        // Also demands the form of the answer: a reply that is not JSON, or has no "error" member,
        // throws here.
        Assert.Contains(reason, JsonDocument.Parse(text).RootElement.GetProperty("error").GetString());
        Assert.Equal(before, backend.Snapshot());
        // An update that slipped through would move an order on from 2, so the paid one is looked
        // at by itself as well.
        Assert.Equal(2, backend.Status(paid));
    }

    /// <summary>
    /// Attribute arguments must be constants, so {user} and {long} stand in the forms until the
    /// test fills them. In the SQL row %3B and + decode to a semicolon and blanks, giving "9;
    /// DELETE FROM Donats_list" as the id.
    /// </summary>
    [Theory]
    [InlineData("unknown item", "id=99&userid={user}&email=player@example.org", "no donate item 99")]
    [InlineData("unknown account", "id=9&userid=424242&email=player@example.org", "no account 424242")]
    [InlineData("SQL as the item id", "id=9%3B+DELETE+FROM+Donats_list&userid={user}&email=player@example.org", "\"id\" must be a whole number")]
    [InlineData("negative user id", "id=9&userid=-1&email=player@example.org", "\"userid\" must be a whole number")]
    [InlineData("no e-mail", "id=9&userid={user}", "\"email\"")]
    [InlineData("an over-long e-mail", "id=9&userid={user}&email={long}@example.org", "\"email\"")]
    public async Task Hostile_payment_forms_get_a_400_and_create_nothing(string label, string form, string reason)
    {
        string before = backend.Snapshot();
        // A bare client without application key or login, so the refusal has to come from checking
        // the form itself.
        using var http = new HttpClient { BaseAddress = backend.Base };
        // {long} becomes 300 letters, an address of 312 characters; the whole form stays far below
        // 4096 bytes, so the e-mail check must refuse it and not the size limit.
        string body = form.Replace("{user}", playerId.ToString()).Replace("{long}", new string('a', 300));
        HttpResponseMessage reply = await http.PostAsync("pay.php", new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded"));
        string text = await reply.Content.ReadAsStringAsync();

        Assert.True(reply.StatusCode == HttpStatusCode.BadRequest, $"{label}: {(int)reply.StatusCode} {text}");
        Assert.Contains(reason, JsonDocument.Parse(text).RootElement.GetProperty("error").GetString());
        Assert.Equal(before, backend.Snapshot());
    }

    /// <summary>
    /// The counterpart to the refusals: SQL in a text value is legal input and must come back
    /// unchanged, without acting on the query or the page.
    /// </summary>
    [Fact]
    public async Task Sql_text_in_text_values_is_kept_as_text()
    {
        string email = "x'); DROP TABLE accounts; --@example.org";
        string page = await backend.Order(playerId, 10, email);
        using var http = new HttpClient();
        // Order returns the absolute address of the payment page, which is why this client needs
        // no BaseAddress.
        string html = await http.GetStringAsync(page);

        // The apostrophe must appear encoded, as &#39;, so finding the encoded form shows that the
        // page escapes what it prints.
        Assert.Contains(WebUtility.HtmlEncode(email), html);
        // If the value were pasted into the query, the condition would hold for every row; bound
        // as a value it matches no key.
        Assert.Empty(await BackendFixture.Read(player, "donate/check/", new { pay_key = "' OR '1'='1" }));
        // Two orders from InitializeAsync and the one made here: none lost, none hidden.
        Assert.Equal(3, (await BackendFixture.Read(player, "donate/check/", new { })).Length);
        Assert.Contains("accounts=1;", backend.Snapshot());
    }

    [Fact]
    public async Task A_payment_form_that_is_not_a_form_or_too_big_is_refused()
    {
        using var http = new HttpClient { BaseAddress = backend.Base };
        // The fields are valid, so only the JSON content type can cause the 415.
        HttpResponseMessage json = await http.PostAsJsonAsync("pay.php", new { id = 9, userid = playerId, email = "player@example.org" });
        var big = new StringContent("id=9&userid=1&email=" + new string('a', 10_000), Encoding.UTF8, "application/x-www-form-urlencoded");
        HttpResponseMessage tooBig = await http.PostAsync("pay.php", big);
        var chunked = new HttpRequestMessage(HttpMethod.Post, "api/login") { Content = new StreamContent(new MemoryStream(new byte[10_000])) };
        // Chunked sending leaves out Content-Length, so the server can't refuse by the header and
        // has to count the bytes as it reads them.
        chunked.Headers.TransferEncodingChunked = true;
        HttpResponseMessage chunk = await backend.App().SendAsync(chunked);

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, json.StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, tooBig.StatusCode);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, chunk.StatusCode);
    }

    [Fact]
    public async Task Too_many_logins_from_one_address_are_turned_away_until_the_window_passes()
    {
        // Has its own backend because three logins per window would get in the way elsewhere.
        await using BackendFixture limited = await BackendFixture.StartAsync(o => o.LoginsPerWindow = 3);
        HttpClient client = limited.App();
        var statuses = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            // The account does not exist, so each attempt that is let through ends in 401 and the
            // change to 429 marks the limit.
            HttpResponseMessage reply = await client.PostAsJsonAsync("api/login", new { login = "zk_tq_none", password = "guess-" + i + "-xx" });
            statuses.Add((int)reply.StatusCode);
            if (reply.StatusCode == HttpStatusCode.TooManyRequests)
            {
                Assert.Contains("too many logins", await reply.Content.ReadAsStringAsync());
            }
        }

        // The order matters: attempts one to three reach the login, four to six are turned away.
        Assert.Equal(new[] { 401, 401, 401, 429, 429, 429 }, statuses);

        // Table reads are not logins: a logged-in device keeps working.
        Assert.NotEmpty(await BackendFixture.Read(player, "editorAPI/getDonateItems/", new { }));
    }

    [Fact]
    public async Task Random_bodies_on_every_path_never_get_a_server_error()
    {
        string before = backend.Snapshot();
        string[] paths = ["api/login", "api/register", "api/read/donate/check/", "api/read/editorAPI/getDonateItems/", "api/update/donate/addingPurchases/", "pay.php", "pay/" + new string('a', 32)];
        // Fragments of JSON and of forms, which by chance make nearly valid bodies. 1e999 is
        // beyond the range of a double, and the last symbols take two and four bytes in UTF-8.
        string[] pieces = ["{", "}", "[", "]", "\"", ":", ",", "record", "fields", "id", "pay_status", "3", "-1", "1e999", "null", "true", "\\u0000", "'", ";", "=", "&", "%", "\u00ff", "𝄞", "  "];
        // The fixed seed repeats the same bodies on each run, so a failure can be reproduced.
        var random = new Random(18);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Ends at 600 requests or after 30 seconds, whichever comes first; a slow machine tests
        // fewer bodies but does not fail for it.
        for (int i = 0; i < 600 && clock.Elapsed < TimeSpan.FromSeconds(30); i++)
        {
            var text = new StringBuilder();
            // The upper bound is exclusive: 0 to 29 pieces, so empty bodies occur too.
            int count = random.Next(0, 30);
            for (int k = 0; k < count; k++)
            {
                text.Append(pieces[random.Next(pieces.Length)]);
            }

            string path = paths[i % paths.Length];
            // Seven paths and a cycle of three share no factor, so within 21 requests each path
            // gets both content types.
            string type = i % 3 == 0 ? "application/x-www-form-urlencoded" : "application/json";
            HttpResponseMessage reply = await player.PostAsync(path, new StringContent(text.ToString(), Encoding.UTF8, type));
            Assert.True((int)reply.StatusCode < 500, $"{path} answered {(int)reply.StatusCode} to: {text}");
        }

        // A random body may be accepted, as only 5xx fails above, but it must not have changed any
        // data the snapshot covers.
        Assert.Equal(before, backend.Snapshot());
    }

    /// <summary>
    /// Keeps the default application key and replaces only the token, so the answer is the 401 for
    /// a missing login and not the 403 for a wrong key.
    /// </summary>
    private HttpClient Forged()
    {
        HttpClient client = backend.App();
        client.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", "forged' OR 1=1 --");
        return client;
    }

    [Fact]
    public async Task The_time_endpoint_answers_unix_time()
    {
        using var http = new HttpClient { BaseAddress = backend.Base };
        JsonElement time = await http.GetFromJsonAsync<JsonElement>("api/time");
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // The clock is read after the reply, so five seconds either way leave room for a slow
        // answer.
        Assert.InRange(time.GetProperty("unixtime").GetInt64(), now - 5, now + 5);
        Assert.Equal(BackendOptions.DefaultUrl, "http://127.0.0.1:5000/");
    }
}
