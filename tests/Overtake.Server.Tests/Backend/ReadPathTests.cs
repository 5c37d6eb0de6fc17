/*
 * Drives the backend to the edges of its read path: bodies at the size limit and one byte past it,
 * application keys wrong only at the end, more filter shapes than are kept, and a database file in
 * an older schema. Each test starts its own backend, so they share no state. Four of them work
 * over HTTP; the schema test writes a SQLite file by hand, starts BackendHost on it and looks
 * inside through host.Database with Scalar and Strings. BodyContent lets the body test choose
 * whether the server is told the length beforehand.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Overtake.Backend;

namespace Overtake.Server.Tests.Backend;

/// <summary>The hot path of a table read: the body read into a pooled buffer, statements kept per connection, the poll's index.</summary>
public sealed class ReadPathTests
{
    /// <summary>
    /// Serves both as the server's MaxBodyBytes and as the base of the test lengths, so changing it
    /// moves the two together.
    /// </summary>
    private const int Limit = 4096;

    /// <summary>
    /// Each length is sent both ways because the server learns of an excess differently: from
    /// Content-Length before reading, or only by counting what arrives. 4096 bytes must pass and
    /// 4097 must not, whichever way they come.
    /// </summary>
    public static TheoryData<string, int, bool, int> Bodies() => new()
    {
        // label, body length in bytes, sent in chunks without a length, status
        { "small, with a length", 40, false, 200 },
        { "small, in chunks", 40, true, 200 },
        { "exactly the limit, with a length", Limit, false, 200 },
        { "exactly the limit, in chunks", Limit, true, 200 },
        { "one byte over, with a length", Limit + 1, false, 413 },
        { "one byte over, in chunks", Limit + 1, true, 413 },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_filter_body_up_to_the_limit_is_read_whole_and_one_byte_more_is_refused(string label, int length, bool chunked, int status)
    {
        await using BackendFixture backend = await BackendFixture.StartAsync(o => o.MaxBodyBytes = Limit);
        (HttpClient player, long id) = await backend.Account("zk_tq_body");
        // One unpaid order, which the filter on pay_status 1 has to find.
        await backend.Order(id, 9);

        // A real filter with blanks before its end, so the interesting member sits past the first read.
        string head = "{";
        // The member and the closing brace come last, so a body cut short is no longer valid JSON
        // and can't pass as a smaller filter.
        string tail = "\"pay_status\":1}";
        // Head and tail take 1 and 15 bytes and blanks fill the rest: 24 of them for a length of
        // 40, 4080 for 4096. All characters are ASCII, so characters and bytes agree.
        byte[] body = Encoding.UTF8.GetBytes(head + new string(' ', length - head.Length - tail.Length) + tail);
        Assert.Equal(length, body.Length);

        var content = new BodyContent(body, chunked);
        HttpResponseMessage reply = await player.PostAsync("api/read/donate/check/", content);
        string text = await reply.Content.ReadAsStringAsync();
        Assert.True((int)reply.StatusCode == status, $"{label}: {(int)reply.StatusCode} {text}");
        // An accepted body must also give the right row, and a refused one must name the size as
        // the cause.
        if (status == 200)
        {
            Assert.Single(JsonDocument.Parse(text).RootElement.GetProperty("rows").EnumerateArray());
        }
        else
        {
            Assert.Contains("larger than", JsonDocument.Parse(text).RootElement.GetProperty("error").GetString());
        }
    }

    /// <summary>
    /// Covers keys of 16 and 300 characters, so a check that looked only at a first part of a long
    /// key would let the wrong one through.
    /// </summary>
    [Theory]
    [InlineData("a short key, sent right", 16, false, 401)]
    [InlineData("a long key, sent right", 300, false, 401)]
    [InlineData("a long key, last character wrong", 300, true, 403)]
    [InlineData("a short key, last character wrong", 16, true, 403)]
    public async Task Application_keys_of_any_length_are_checked_whole(string label, int length, bool wrong, int status)
    {
        // Runs through a to z over and over, so the 16 character key ends in p and the 300
        // character key in n.
        string key = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + (i % 26))));
        await using BackendFixture backend = await BackendFixture.StartAsync(o => o.ApiKey = key);
        // The wrong key has the same length and differs only in its last character; # never occurs
        // in a generated key, so the two can't be equal by chance.
        HttpClient client = backend.App(apiKey: wrong ? key[..^1] + "#" : key);

        HttpResponseMessage reply = await client.PostAsync("api/login", new StringContent("{\"login\":\"zk_tq_none\",\"password\":\"whatever-1\"}", Encoding.UTF8, "application/json"));

        // Right keys reach the login, which knows no such account (401); wrong ones stop at the keys (403).
        Assert.True((int)reply.StatusCode == status, $"{label}: {(int)reply.StatusCode}");
    }

    [Fact]
    public async Task A_payment_form_one_byte_over_the_limit_is_refused_and_creates_nothing()
    {
        await using BackendFixture backend = await BackendFixture.StartAsync(o => o.MaxBodyBytes = Limit);
        (_, long id) = await backend.Account("zk_tq_form");
        string before = backend.Snapshot();
        // The leading fields make a valid order by themselves, so nothing but the size is left to
        // refuse.
        string form = $"id=9&userid={id}&email=player@example.org&pad=";
        using var http = new HttpClient { BaseAddress = backend.Base };
        // Pads the form to exactly 4097 bytes; the text is ASCII, so form.Length is also its size
        // in bytes.
        HttpResponseMessage reply = await http.PostAsync("pay.php", new StringContent(form + new string('a', Limit + 1 - form.Length), Encoding.UTF8, "application/x-www-form-urlencoded"));

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, reply.StatusCode);
        Assert.Equal(before, backend.Snapshot());
    }

    /// <summary>
    /// If a reused statement kept values from an earlier call, an account would miss its own row or
    /// match on the other's values. Two accounts therefore send the same filter shapes at the same
    /// time, each with its own values and with the other's.
    /// </summary>
    [Fact]
    public async Task Kept_statements_bind_each_callers_own_values_across_more_filter_shapes_than_are_kept()
    {
        await using BackendFixture backend = await BackendFixture.StartAsync();
        (HttpClient a, long aId) = await backend.Account("zk_tq_kept_a");
        (HttpClient b, long bId) = await backend.Account("zk_tq_kept_b");
        // Paying only A's order and choosing different items makes the two rows differ in all five
        // columns, so a filter on any one of them tells the rows apart.
        await BackendFixture.Pay(await backend.Order(aId, 8));
        await backend.Order(bId, 11);
        // An empty filter returns only the caller's rows; Single() would throw if the other
        // account's order showed up.
        JsonElement rowA = (await BackendFixture.Read(a, "donate/check/", new { })).Single();
        JsonElement rowB = (await BackendFixture.Read(b, "donate/check/", new { })).Single();

        // Every ordered choice of one to three columns: 85 different statements, more than a connection keeps.
        string[] columns = ["id", "user_id", "item_id", "pay_key", "pay_status"];
        // Order counts, since [x, y] and [y, x] list their columns differently: 5 single columns,
        // 5 × 4 = 20 pairs and 5 × 4 × 3 = 60 triples.
        var shapes = new List<string[]>();
        foreach (string x in columns)
        {
            shapes.Add([x]);
            foreach (string y in columns.Where(c => c != x))
            {
                shapes.Add([x, y]);
                shapes.AddRange(columns.Where(c => c != x && c != y).Select(z => new[] { x, y, z }));
            }
        }

        // Stops the test from losing its point if the column list shrinks: four columns would give
        // only 4 + 12 + 24 = 40 shapes.
        Assert.True(shapes.Count > 64);
        // GetRawText copies each value as the server wrote it, numbers bare and pay_key in quotes,
        // so each one has the type its column accepts.
        string Filter(string[] shape, JsonElement row) => "{" + string.Join(",", shape.Select(c => $"\"{c}\":{row.GetProperty(c).GetRawText()}")) + "}";

        async Task<int> Rows(HttpClient client, string filter)
        {
            HttpResponseMessage reply = await client.PostAsync("api/read/donate/check/", new StringContent(filter, Encoding.UTF8, "application/json"));
            string text = await reply.Content.ReadAsStringAsync();
            // Without this a refused filter might be mistaken for one that found nothing.
            Assert.True(reply.IsSuccessStatusCode, filter + ": " + text);
            return JsonDocument.Parse(text).RootElement.GetProperty("rows").GetArrayLength();
        }

        // Twice round, A and B at once: each finds its own row by its own values and nothing by the other's.
        for (int round = 0; round < 2; round++)
        {
            // The second round comes back to shapes that 84 others have followed, so statements
            // dropped in between have to be prepared again.
            foreach (string[] shape in shapes)
            {
                // The first two results are each account asking with its own values, the last two
                // with the other's.
                int[] found = await Task.WhenAll(
                    Rows(a, Filter(shape, rowA)), Rows(b, Filter(shape, rowB)),
                    Rows(a, Filter(shape, rowB)), Rows(b, Filter(shape, rowA)));
                string label = string.Join(",", shape);
                Assert.True(found[0] == 1 && found[1] == 1, $"{label}: an account did not find its own Donation ({found[0]}, {found[1]})");
                Assert.True(found[2] == 0 && found[3] == 0, $"{label}: an account found by the other's values ({found[2]}, {found[3]})");
            }
        }
    }

    [Fact]
    public async Task A_database_of_the_first_schema_keeps_its_rows_and_gets_the_index_of_the_poll()
    {
        string dir = Path.Combine(Path.GetTempPath(), "overtake-backend-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, BackendDatabase.FileName);
        // Without pooling, disposing the connection really closes the file before the host opens
        // it.
        using (var old = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            old.Open();
            using SqliteCommand create = old.CreateCommand();
            // Builds a version 1 file whose index covers user_id alone, with one paid order for
            // account 5. The rows go in parent first, because the order refers to both an item and
            // an account.
            create.CommandText = """
                PRAGMA journal_mode = WAL;
                CREATE TABLE accounts (id INTEGER PRIMARY KEY AUTOINCREMENT, name TEXT NOT NULL UNIQUE, password_hash TEXT NOT NULL, created TEXT NOT NULL);
                CREATE TABLE sessions (token_hash TEXT PRIMARY KEY, user_id INTEGER NOT NULL REFERENCES accounts(id), expires INTEGER NOT NULL);
                CREATE TABLE Donate_items (id INTEGER PRIMARY KEY, item_id TEXT NOT NULL DEFAULT '', item_price INTEGER NOT NULL DEFAULT 0,
                    item_name TEXT NOT NULL DEFAULT '', item_opisanie TEXT NOT NULL DEFAULT '', item_imageUrl TEXT NOT NULL DEFAULT '');
                CREATE TABLE Donats_list (id INTEGER PRIMARY KEY AUTOINCREMENT, user_id INTEGER NOT NULL REFERENCES accounts(id),
                    item_id INTEGER NOT NULL REFERENCES Donate_items(id), pay_date TEXT NOT NULL DEFAULT '', pay_key TEXT NOT NULL UNIQUE,
                    pay_status INTEGER NOT NULL DEFAULT 1, email TEXT NOT NULL DEFAULT '');
                CREATE INDEX Donats_list_user ON Donats_list(user_id);
                INSERT INTO Donate_items (id, item_id, item_price, item_name) VALUES (9, '150000_money', 199, '150 000 coins');
                INSERT INTO accounts (id, name, password_hash, created) VALUES (5, 'zk_tq_old', 'x', '2026-01-01');
                INSERT INTO Donats_list (user_id, item_id, pay_key, pay_status, email) VALUES (5, 9, 'k1', 2, 'old@example.org');
                PRAGMA user_version = 1;
                """;
            create.ExecuteNonQuery();
        }

        // Port 0 lets the system choose a free port, so parallel runs don't collide.
        var options = new BackendOptions { DataDirectory = dir, Url = "http://127.0.0.1:0/", PasswordIterations = 1000 };
        // The upgrade has to be finished when StartAsync returns, as the checks follow at once.
        await using (BackendHost host = await BackendHost.StartAsync(options))
        {
            using SqliteConnection c = host.Database.Open();
            Assert.Equal(2L, Scalar(c, "PRAGMA user_version"));
            Assert.Equal("2", string.Join(",", Strings(c, "SELECT pay_status FROM Donats_list WHERE user_id = 5")));
            // Expects the new index to have replaced the old one. The test on sql leaves out the
            // index SQLite makes by itself for the UNIQUE pay_key, which has no SQL text.
            Assert.Equal(["Donats_list_user_status"], Strings(c, "SELECT name FROM sqlite_master WHERE type = 'index' AND tbl_name = 'Donats_list' AND sql IS NOT NULL"));
            // Column 3 of EXPLAIN QUERY PLAN holds the readable description of each step.
            string plan = string.Join(" | ", Strings(c, "EXPLAIN QUERY PLAN SELECT id FROM Donats_list WHERE pay_status = 1 AND user_id = 5 ORDER BY id", 3));
            // Both columns must be looked up in the index; with only user_id in it, the status
            // would have to be checked row by row.
            Assert.Contains("Donats_list_user_status (user_id=? AND pay_status=?)", plan);
        }

        // Pooled connections may keep the file open after they are disposed, and on Windows an
        // open file can't be deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Takes the first column of the first row; a query without rows gives 0, because
    /// Convert.ToInt64 turns null into 0.
    /// </summary>
    private static long Scalar(SqliteConnection c, string sql)
    {
        using SqliteCommand q = c.CreateCommand();
        q.CommandText = sql;
        return Convert.ToInt64(q.ExecuteScalar());
    }

    /// <summary>
    /// Reads one column of each row as text, in the order the query returns them; a NULL becomes an
    /// empty string.
    /// </summary>
    private static List<string> Strings(SqliteConnection c, string sql, int column = 0)
    {
        using SqliteCommand q = c.CreateCommand();
        q.CommandText = sql;
        using SqliteDataReader r = q.ExecuteReader();
        var list = new List<string>();
        while (r.Read())
        {
            list.Add(r.GetValue(column).ToString()!);
        }

        return list;
    }

    /// <summary>A JSON body sent with its length, or in small chunks with none, as a streaming client would.</summary>
    private sealed class BodyContent : HttpContent
    {
        private readonly byte[] body;
        private readonly bool chunked;

        public BodyContent(byte[] body, bool chunked)
        {
            this.body = body;
            this.chunked = chunked;
            Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }

        /// <summary>
        /// Writes at most 1000 bytes at a time and flushes after each: 4097 bytes go out as four
        /// full parts and one of 97, so the server can't count on getting the body in one read.
        /// </summary>
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            for (int at = 0; at < body.Length; at += 1000)
            {
                await stream.WriteAsync(body.AsMemory(at, Math.Min(1000, body.Length - at)));
                await stream.FlushAsync();
            }
        }

        /// <summary>
        /// Returning false tells HttpClient that the length is unknown, so it sends the body
        /// chunked and without Content-Length.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = body.Length;
            return !chunked;
        }
    }
}
