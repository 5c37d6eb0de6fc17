/*
 * Gives backend tests a running server and the HTTP calls they share. A test awaits StartAsync,
 * gets a logged-in client from Account, passes the page from Order to Pay, finds the donation with
 * Read and credits it with Claim. These helpers assert a successful reply, so a refused request
 * fails inside the helper, with the reply's text where it was read. Status and Snapshot skip HTTP
 * and query the database directly, which lets a test check stored state independently of what the
 * API answers.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Overtake.Backend;

namespace Overtake.Server.Tests.Backend;

/// <summary>A real backend on 127.0.0.1 at a free port with its own SQLite file; clients talk to it over HTTP.</summary>
public sealed class BackendFixture : IAsyncDisposable
{
    /// <summary>
    /// Private because a fixture is only usable around a started host, which StartAsync has to
    /// await first.
    /// </summary>
    private BackendFixture(BackendHost host, string dir)
    {
        Host = host;
        Directory = dir;
    }

    public BackendHost Host { get; }

    public string Directory { get; }

    /// <summary>
    /// The options ask for port 0, so the real port is known only from the host after it has
    /// started.
    /// </summary>
    public Uri Base => Host.BaseAddress;

    public static async Task<BackendFixture> StartAsync(Action<BackendOptions>? setup = null)
    {
        // The random suffix gives each fixture its own directory, so fixtures running in parallel
        // share no database.
        string dir = Path.Combine(Path.GetTempPath(), "overtake-backend-" + Guid.NewGuid().ToString("N"));
        var options = new BackendOptions { DataDirectory = dir, Url = "http://127.0.0.1:0/", PasswordIterations = 1000, LoginsPerWindow = 10_000 };
        // Runs after the defaults are set and before the host starts, so a test can override them
        // in time.
        setup?.Invoke(options);
        return new BackendFixture(await BackendHost.StartAsync(options), dir);
    }

    /// <summary>An HTTP client that sends the application id and keys.</summary>
    public HttpClient App(string appId = BackendOptions.DefaultAppId, string apiKey = BackendOptions.DefaultApiKey, string clientKey = BackendOptions.DefaultClientKey)
    {
        // No session yet: requests from this client carry only the application's id and keys. A
        // test can pass a different value for any one of them.
        var client = new HttpClient { BaseAddress = Base, Timeout = TimeSpan.FromSeconds(30) };
        client.DefaultRequestHeaders.Add("X-App-Id", appId);
        client.DefaultRequestHeaders.Add("X-Api-Key", apiKey);
        client.DefaultRequestHeaders.Add("X-Client-Key", clientKey);
        return client;
    }

    /// <summary>Registers an account, logs it in and returns a client carrying its session, with its user id.</summary>
    public async Task<(HttpClient Client, long UserId)> Account(string name, string password = "device-secret-1")
    {
        HttpClient client = App();
        var credentials = new { login = name, password };
        (await client.PostAsJsonAsync("api/register", credentials)).EnsureSuccessStatusCode();
        // Registering does not put a session on the client; the login does that and supplies the
        // user id.
        return (client, await LogIn(client, name, password));
    }

    /// <summary>
    /// The account must already exist. Calling this with another client gives the same account a
    /// further session.
    /// </summary>
    public static async Task<long> LogIn(HttpClient client, string name, string password)
    {
        HttpResponseMessage login = await client.PostAsJsonAsync("api/login", new { login = name, password });
        login.EnsureSuccessStatusCode();
        JsonElement body = await login.Content.ReadFromJsonAsync<JsonElement>();
        // Changes the client passed in: its later requests act as this account, and another login
        // on it replaces the token.
        client.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", body.GetProperty("token").GetString());
        return body.GetProperty("user_id").GetInt64();
    }

    /// <summary>Orders an item through the payment script; returns the payment page's address.</summary>
    public async Task<string> Order(long userId, int item = 9, string email = "player@example.org")
    {
        using var client = new HttpClient { BaseAddress = Base };
        // Sent as a form without keys or session; the userid field decides whose donation is
        // created.
        HttpResponseMessage reply = await client.PostAsync("pay.php", new FormUrlEncodedContent(new Dictionary<string, string> { ["id"] = item.ToString(), ["userid"] = userId.ToString(), ["email"] = email }));
        string text = await reply.Content.ReadAsStringAsync();
        // The body serves twice: as the failure message here, and as the page address when the
        // order succeeds.
        Assert.True(reply.IsSuccessStatusCode, text);
        return text;
    }

    /// <summary>Presses Pay on a payment page.</summary>
    public static async Task Pay(string page)
    {
        // Has no base address, so page must be absolute, as Order returns it.
        using var client = new HttpClient();
        HttpResponseMessage reply = await client.PostAsync(page, new StringContent(string.Empty));
        // Only the status is checked; a test that must tell a first payment from a repeated one
        // has to read the page's text itself.
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
    }

    /// <summary>
    /// The filter's properties become the JSON fields of the request, so an empty object sends no
    /// filter. No match gives an empty array.
    /// </summary>
    public static async Task<JsonElement[]> Read(HttpClient client, string path, object filter)
    {
        HttpResponseMessage reply = await client.PostAsJsonAsync("api/read/" + path, filter);
        string text = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.IsSuccessStatusCode, text);
        // The returned elements read from the parsed document's memory, so disposing the document
        // here would make them unusable to the caller.
        return JsonDocument.Parse(text).RootElement.GetProperty("rows").EnumerateArray().ToArray();
    }

    /// <summary>Sends the claim of one Donation; answers the rows changed.</summary>
    public static async Task<int> Claim(HttpClient client, long donationId, object? extra = null)
    {
        var record = new Dictionary<string, object> { ["id"] = donationId, ["pay_status"] = 3 };
        HttpResponseMessage reply = await client.PostAsJsonAsync("api/update/donate/addingPurchases/", new { record, fields = Array.Empty<string>() });
        string text = await reply.Content.ReadAsStringAsync();
        Assert.True(reply.IsSuccessStatusCode, text);
        // Zero is a normal result, not a failure: the request was accepted but no row qualified.
        return JsonDocument.Parse(text).RootElement.GetProperty("rows_changed").GetInt32();
    }

    /// <summary>Every Donation as "id:user:item:status:email", to see that nothing changed.</summary>
    public string Snapshot()
    {
        using SqliteConnection c = Host.Database.Open();
        var text = new StringBuilder();
        // These two tables contribute only their row counts, so an edit inside an existing row of
        // theirs does not show.
        foreach (string table in new[] { "accounts", "Donate_items" })
        {
            using SqliteCommand count = c.CreateCommand();
            // SQL parameters cannot stand for table names, so the name is inserted as text; it
            // comes only from the literal array above.
            count.CommandText = $"SELECT count(*) FROM {table}";
            text.Append(table).Append('=').Append(count.ExecuteScalar()).Append(';');
        }

        using SqliteCommand rows = c.CreateCommand();
        // The fixed order lets two snapshots be compared as plain strings.
        rows.CommandText = "SELECT id, user_id, item_id, pay_status, email FROM Donats_list ORDER BY id";
        using SqliteDataReader r = rows.ExecuteReader();
        while (r.Read())
        {
            // Donation 1 of user 4 for item 9, once paid, starts with 1:4:9:2: and ends with its
            // email and a semicolon.
            text.Append($"{r.GetInt64(0)}:{r.GetInt64(1)}:{r.GetInt64(2)}:{r.GetInt64(3)}:{r.GetString(4)};");
        }

        return text.ToString();
    }

    /// <summary>
    /// An unknown id gives no row, a null scalar and so 0, which differs from the statuses 1, 2 and
    /// 3.
    /// </summary>
    public int Status(long donationId)
    {
        using SqliteConnection c = Host.Database.Open();
        using SqliteCommand q = c.CreateCommand();
        q.CommandText = "SELECT pay_status FROM Donats_list WHERE id = $id";
        q.Parameters.AddWithValue("$id", donationId);
        return Convert.ToInt32(q.ExecuteScalar());
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: the host stops using the database first, then the pools close the
        // connections they still hold, and only then can the files be deleted on systems that lock
        // open files.
        await Host.DisposeAsync();
        SqliteConnection.ClearAllPools();
        try
        {
            // Written in full because the Directory property hides the class of that name. An
            // IOException is swallowed so that leftover temporary files do not fail a test that
            // passed.
            System.IO.Directory.Delete(Directory, true);
        }
        catch (IOException)
        {
        }
    }
}
