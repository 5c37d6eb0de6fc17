/*
 * Answers the game client's JSON calls for accounts, table reads and the crediting of paid orders.
 * Each handler except the time first runs CheckApplication; the table handlers then resolve the
 * session to an account id, the path to an ApiTable, and only then read the body, so the first
 * failing step decides the status. Refusals are thrown as ClientError rather than written here.
 * Login stores a token in state.Sessions, which Read and Update look up through Session. In SQL
 * text, column names come from the table definitions, and client values are bound as parameters.
 */
using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;

namespace Overtake.Backend;

/// <summary>
/// The REST API of the game's backend client. Every call but the time carries the application id and its two
/// keys in headers; table calls also carry the session token of a login. Bodies are JSON objects.
/// <list type="bullet">
/// <item>POST api/register, api/login: {"login", "password"} → {"user_id"} (login also "token")</item>
/// <item>POST api/read/PATH: a filter record (the members to match) → {"rows": [...], "user_id"}</item>
/// <item>POST api/update/PATH: {"record", "fields"} → {"ok", "rows_changed", "user_id"}</item>
/// <item>GET api/time → {"unixtime"}</item>
/// </list>
/// </summary>
internal static partial class RestApi
{
    public const string ReadPrefix = "/api/read/";
    public const string UpdatePrefix = "/api/update/";

    /// <summary>Answers are JSON, never HTML, so quotes and the like stay readable.</summary>
    internal static readonly JsonSerializerOptions JsonOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    // A hash to check against when the account does not exist, so a wrong name takes as long as a wrong password.
    private static readonly Lazy<string> NoAccountHash = new(() => PasswordHash.Make("no such account", 1000));

    public static void Map(WebApplication app, BackendState state)
    {
        app.MapGet("/api/time", (HttpContext context) => Json(context, 200, new Dictionary<string, long> { ["unixtime"] = state.Clock.GetUtcNow().ToUnixTimeSeconds() }));
        app.MapPost("/api/register", (HttpContext context) => Register(context, state)).RequireRateLimiting(BackendHost.LoginPolicy);
        app.MapPost("/api/login", (HttpContext context) => Login(context, state)).RequireRateLimiting(BackendHost.LoginPolicy);
        // The catch-all also matches paths with slashes and an empty rest. The handler does not
        // bind it, because Table cuts the rest out of the request path itself.
        app.MapPost(ReadPrefix + "{**path}", (HttpContext context) => Read(context, state));
        app.MapPost(UpdatePrefix + "{**path}", (HttpContext context) => Update(context, state));
    }

    private static async Task Register(HttpContext context, BackendState state)
    {
        CheckApplication(context, state);
        (string name, string password) = Credentials(await ReadObject(context, state));
        // Hashed before the connection is opened, so none is held during the slow derivation.
        string hash = PasswordHash.Make(password, state.Options.PasswordIterations);
        using SqliteConnection c = state.Database.Open();
        using SqliteCommand insert = c.CreateCommand();
        // A new name returns its id; a taken one inserts nothing and returns no row, so
        // ExecuteScalar gives null. The database decides in one statement, so two registrations
        // racing for a name cannot both succeed.
        insert.CommandText = "INSERT INTO accounts (name, password_hash, created) VALUES ($n, $p, $t) ON CONFLICT(name) DO NOTHING RETURNING id";
        insert.Parameters.AddWithValue("$n", name);
        insert.Parameters.AddWithValue("$p", hash);
        insert.Parameters.AddWithValue("$t", state.Clock.GetUtcNow().ToString("O"));
        object? id = insert.ExecuteScalar();
        if (id == null)
        {
            throw new ClientError(409, "an account of that name exists");
        }

        // SQLite integers arrive as boxed long, so the cast must be to long; unboxing to int would
        // throw.
        await Json(context, 200, new Dictionary<string, long> { ["user_id"] = (long)id });
    }

    private static async Task Login(HttpContext context, BackendState state)
    {
        CheckApplication(context, state);
        (string name, string password) = Credentials(await ReadObject(context, state));
        long? userId = null;
        string stored;
        // The block ends the reader and the connection before the slow Verify below.
        using (SqliteConnection c = state.Database.Open())
        {
            using SqliteCommand find = c.CreateCommand();
            find.CommandText = "SELECT id, password_hash FROM accounts WHERE name = $n";
            find.Parameters.AddWithValue("$n", name);
            using SqliteDataReader r = find.ExecuteReader();
            if (r.Read())
            {
                userId = r.GetInt64(0);
                stored = r.GetString(1);
            }
            else
            {
                stored = NoAccountHash.Value;
            }
        }

        // Verify stands first so that it runs for an unknown name too; with the operands swapped,
        // the derivation would be skipped there. Both failures share one status and text, so the
        // answer does not tell which it was.
        if (!PasswordHash.Verify(password, stored) || userId == null)
        {
            throw new ClientError(401, "wrong account name or password");
        }

        string token = state.Sessions.Create(userId.Value);
        await Json(context, 200, new Dictionary<string, object> { ["token"] = token, ["user_id"] = userId.Value });
    }

    private static async Task Read(HttpContext context, BackendState state)
    {
        CheckApplication(context, state);
        long me = Session(context, state);
        ApiTable table = Table(context, ReadPrefix, ApiOperation.Read);
        JsonElement filter = await ReadObject(context, state);

        // Conditions are appended to SelectAll, which must therefore have no WHERE of its own.
        // Members a and b on Donations give " WHERE a = $p0 AND b = $p1 AND user_id = $me"; an
        // empty filter there leaves " WHERE user_id = $me".
        var sql = new StringBuilder(table.SelectAll);
        var values = new List<object>();
        // A member given twice adds two conditions, and a row must meet both.
        foreach (JsonProperty member in filter.EnumerateObject())
        {
            ApiColumn column = Column(table, member.Name);
            sql.Append(values.Count == 0 ? " WHERE " : " AND ").Append(column.Name).Append(" = $p").Append(values.Count);
            // Added only after the append, because values.Count has just served as this value's
            // parameter number, starting at $p0.
            values.Add(Value(column, member.Value));
        }

        // An account sees only its own Donations, whatever its filter asks for.
        bool own = table == ApiTables.Donations;
        if (own)
        {
            sql.Append(values.Count == 0 ? " WHERE " : " AND ").Append("user_id = $me");
        }

        // The order makes the cut definite: of more than 1000 matches, those with the lowest ids
        // are sent.
        sql.Append(" ORDER BY id LIMIT 1000");

        using SqliteConnection c = state.Database.Open();
        SqliteCommand select = BackendDatabase.Statement(c, sql.ToString());
        for (int i = 0; i < values.Count; i++)
        {
            // These names must equal the ones written into the SQL above. Indexes 0 to 7 come from
            // the array; the ninth value, index 8, gets a built "$p8".
            select.Parameters.AddWithValue(i < ParameterNames.Length ? ParameterNames[i] : "$p" + i.ToString(CultureInfo.InvariantCulture), values[i]);
        }

        if (own)
        {
            select.Parameters.AddWithValue("$me", me);
        }

        // The whole answer is built in memory first, so an error while reading rows comes before
        // any status or header is set, and Send knows the length.
        var buffer = new ArrayBufferWriter<byte>(1024);
        // Disposing the writer flushes its last bytes into the buffer, so WrittenMemory may be
        // read only after this block.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartArray("rows");
            using (SqliteDataReader r = select.ExecuteReader())
            {
                while (r.Read())
                {
                    json.WriteStartObject();
                    // Position i means the same column in table.Columns and in the row, so
                    // SelectAll must list the columns in that order. Neither getter accepts NULL,
                    // so the columns must not hold any.
                    for (int i = 0; i < table.Columns.Count; i++)
                    {
                        ApiColumn column = table.Columns[i];
                        if (column.IsInteger)
                        {
                            json.WriteNumber(column.Name, r.GetInt64(i));
                        }
                        else
                        {
                            json.WriteString(column.Name, r.GetString(i));
                        }
                    }

                    json.WriteEndObject();
                }
            }

            json.WriteEndArray();
            json.WriteNumber("user_id", me);
            json.WriteEndObject();
        }

        await Send(context, 200, buffer.WrittenMemory);
    }

    private static async Task Update(HttpContext context, BackendState state)
    {
        CheckApplication(context, state);
        long me = Session(context, state);
        ApiTable table = Table(context, UpdatePrefix, ApiOperation.Update);
        JsonElement body = await ReadObject(context, state);
        if (!body.TryGetProperty("record", out JsonElement record) || record.ValueKind != JsonValueKind.Object)
        {
            throw new ClientError(400, "the update needs a \"record\" object");
        }

        var values = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (JsonProperty member in record.EnumerateObject())
        {
            // Every member must be a known column with a value of its type, even those the update
            // does not use. Here a repeated member overwrites the earlier one, so the last counts.
            values[member.Name] = Value(Column(table, member.Name), member.Value);
        }

        // Optional. Column is called just for its refusal of unknown names; what it returns is
        // dropped.
        if (body.TryGetProperty("fields", out JsonElement fields))
        {
            if (fields.ValueKind != JsonValueKind.Array)
            {
                throw new ClientError(400, "\"fields\" must be an array of column names");
            }

            foreach (JsonElement field in fields.EnumerateArray())
            {
                Column(table, field.ValueKind == JsonValueKind.String ? field.GetString()! : throw new ClientError(400, "\"fields\" must be an array of column names"));
            }
        }

        // The one change a client may make: its own paid Donation to credited. Every other member is ignored.
        if (!values.TryGetValue("id", out object? id) || (long)id <= 0)
        {
            throw new ClientError(400, "the record needs the \"id\" of a Donation");
        }

        // The casts hold because Value boxes a long for an integer column; if id or pay_status
        // became a text column, they would throw.
        if (!values.TryGetValue("pay_status", out object? status) || (long)status != ApiTables.Credited)
        {
            throw new ClientError(403, "a client may only set pay_status to 3 (credited)");
        }

        // One conditional statement: of two devices or polls racing, one changes the row and the other changes none.
        using SqliteConnection c = state.Database.Open();
        // The statement names Donats_list itself, so the table found from the path only checks the
        // columns; a second updatable table would need its own statement. An order of another
        // account, one not yet paid and one already credited all give 0 rows and still answer
        // "ok", so rows_changed is what tells a client whether its call made the change.
        SqliteCommand update = BackendDatabase.Statement(c, "UPDATE Donats_list SET pay_status = $credited WHERE id = $id AND user_id = $me AND pay_status = $paid");
        update.Parameters.AddWithValue("$credited", ApiTables.Credited);
        update.Parameters.AddWithValue("$paid", ApiTables.Paid);
        update.Parameters.AddWithValue("$id", (long)id);
        update.Parameters.AddWithValue("$me", me);
        int changed = update.ExecuteNonQuery();
        var buffer = new ArrayBufferWriter<byte>(64);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteBoolean("ok", true);
            json.WriteNumber("rows_changed", changed);
            json.WriteNumber("user_id", me);
            json.WriteEndObject();
        }

        await Send(context, 200, buffer.WrittenMemory);
    }

    private static void CheckApplication(HttpContext context, BackendState state)
    {
        IHeaderDictionary h = context.Request.Headers;
        // The single | evaluates all three comparisons whatever the first ones give, where ||
        // would stop early and let the time show which one failed. A missing header reads as an
        // empty string.
        if (!Same(h["X-App-Id"].ToString(), state.AppId) | !Same(h["X-Api-Key"].ToString(), state.ApiKey) | !Same(h["X-Client-Key"].ToString(), state.ClientKey))
        {
            throw new ClientError(403, "unknown application id or keys");
        }
    }

    private static long Session(HttpContext context, BackendState state)
    {
        string header = context.Request.Headers.Authorization.ToString();
        const string bearer = "Bearer ";
        // A missing header, another scheme and an unknown or expired token all become null and so
        // the same 401. "Bearer " is matched with exact case.
        long? user = header.StartsWith(bearer, StringComparison.Ordinal) ? state.Sessions.Find(header[bearer.Length..].Trim()) : null;
        return user ?? throw new ClientError(401, "log in first: no valid session token");
    }

    private static ApiTable Table(HttpContext context, string prefix, ApiOperation operation)
    {
        // Cutting one character before the prefix's end keeps its last slash, which TrimStart
        // removes: "/api/read/x" gives "x". The route also matches "/api/read", 9 characters
        // against a prefix of 10; cutting at 10 would throw, while cutting at 9 gives an empty
        // path.
        string path = (context.Request.Path.Value ?? string.Empty)[(prefix.Length - 1)..].TrimStart('/');
        // A known path called under the wrong prefix, such as a read path under update, is a 404
        // like an unknown one.
        if (!ApiTables.Paths.TryGetValue(path, out (ApiTable Table, ApiOperation Operation) entry) || entry.Operation != operation)
        {
            throw new ClientError(404, $"no {(operation == ApiOperation.Read ? "read" : "update")} API path \"{Clip(path)}\"");
        }

        return entry.Table;
    }

    private static ApiColumn Column(ApiTable table, string name) =>
        table.Find(name) ?? throw new ClientError(400, $"{table.Name} has no column \"{Clip(name)}\"");

    private static object Value(ApiColumn column, JsonElement value)
    {
        if (column.IsInteger)
        {
            // The kind is tested first because TryGetInt64 throws on anything but a number. It
            // gives false for 1.5 or a value beyond 64 bits, and a quoted "5" is refused as text.
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long n)
                ? n
                : throw new ClientError(400, $"column \"{column.Name}\" takes a whole number");
        }

        string text = value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new ClientError(400, $"column \"{column.Name}\" takes a text");
        return text.Length <= 1024 ? text : throw new ClientError(400, $"column \"{column.Name}\" takes at most 1024 characters");
    }

    /// <summary>
    /// Register and Login share these rules, so tightening them would also lock out existing
    /// accounts whose name or password no longer fits.
    /// </summary>
    private static (string Name, string Password) Credentials(JsonElement body)
    {
        string name = body.TryGetProperty("login", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new ClientError(400, "\"login\" must be a text");
        string password = body.TryGetProperty("password", out JsonElement p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : throw new ClientError(400, "\"password\" must be a text");
        if (!AccountName().IsMatch(name))
        {
            throw new ClientError(400, "an account name is 3 to 64 letters, digits, '_', '-' or '.'");
        }

        if (password.Length is < 8 or > 128)
        {
            throw new ClientError(400, "a password is 8 to 128 characters");
        }

        return (name, password);
    }

    /// <summary>The body as a JSON object, at most the size limit.</summary>
    internal static async Task<JsonElement> ReadObject(HttpContext context, BackendState state)
    {
        // Refuses a declared length early, before reading. Without a Content-Length the comparison
        // with null is false, and the loop below counts the bytes that really arrive.
        if (context.Request.ContentLength > state.Options.MaxBodyBytes)
        {
            throw new ClientError(413, $"the body is larger than {state.Options.MaxBodyBytes} bytes");
        }

        int limit = state.Options.MaxBodyBytes;
        // The extra byte leaves room for the read that finds the end: a declared 100 rents at
        // least 101. Capping at limit + 1 still lets a body one byte too long be noticed.
        byte[] buffer = ArrayPool<byte>.Shared.Rent(Math.Min(limit + 1, context.Request.ContentLength is long known and >= 0 ? (int)known + 1 : 4096));
        try
        {
            int length = 0;
            while (true)
            {
                // Reading into a full buffer would return 0 and pass for the end of the body, so
                // it grows first. Here length is at most limit, so the new size is always larger
                // than the old.
                if (length == buffer.Length)
                {
                    byte[] larger = ArrayPool<byte>.Shared.Rent(Math.Min(limit + 1, buffer.Length * 2));
                    buffer.AsSpan(0, length).CopyTo(larger);
                    // The old array goes back here and the finally returns whichever one buffer
                    // holds then, so each rented array is returned once.
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }

                int read = await context.Request.Body.ReadAsync(buffer.AsMemory(length));
                if (read == 0)
                {
                    break;
                }

                length += read;
                if (length > limit)
                {
                    throw new ClientError(413, $"the body is larger than {limit} bytes");
                }
            }

            using JsonDocument doc = JsonDocument.Parse(buffer.AsMemory(0, length), new JsonDocumentOptions { MaxDepth = 8 });
            // Clone copies the element out, because the document is disposed and its pooled buffer
            // returned as this method exits.
            return doc.RootElement.ValueKind == JsonValueKind.Object
                ? doc.RootElement.Clone()
                : throw new ClientError(400, "the body must be a JSON object");
        }
        catch (JsonException e)
        {
            // Also reached by an empty body and by nesting deeper than 8 levels, as the parser
            // reports both as JsonException.
            throw new ClientError(400, "malformed JSON: " + e.Message);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    internal static Task Json<T>(HttpContext context, int status, T value) =>
        Send(context, status, JsonSerializer.SerializeToUtf8Bytes(value, JsonOptions));

    /// <summary>A JSON answer with its length, so it leaves in one piece rather than as chunks.</summary>
    internal static Task Send(HttpContext context, int status, ReadOnlyMemory<byte> json)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = json.Length;
        return context.Response.Body.WriteAsync(json).AsTask();
    }

    /// <summary>Compares a header with a key in time that does not depend on where they differ.</summary>
    private static bool Same(string given, byte[] expected)
    {
        // UTF-8 needs at most 3 bytes per UTF-16 character, so 128 characters always fit the 384
        // bytes on the stack. Longer headers go to the heap, so the client's input never sets the
        // stack size.
        if (given.Length > 128)
        {
            return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(given), expected);
        }

        Span<byte> bytes = stackalloc byte[128 * 3];
        int length = Encoding.UTF8.GetBytes(given, bytes);
        return CryptographicOperations.FixedTimeEquals(bytes[..length], expected);
    }

    // Filter parameters by place, so a read does not build their names each time.
    private static readonly string[] ParameterNames = ["$p0", "$p1", "$p2", "$p3", "$p4", "$p5", "$p6", "$p7"];

    /// <summary>
    /// Bounds the client text echoed in error messages: 65 characters or more become the first 64
    /// and an ellipsis.
    /// </summary>
    private static string Clip(string text) => text.Length <= 64 ? text : text[..64] + "…";

    /// <summary>
    /// The refusal text in Credentials spells out this pattern, so change both together.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_.-]{3,64}$")]
    private static partial Regex AccountName();
}
