using System.Text.Json;
using System.Text.Json.Nodes;
using Overtake.Platform.Config;
using Overtake.Platform.Core;
using Overtake.Platform.Http;

namespace Overtake.Platform.Backend;

/// <summary>
/// The REST backend client: log in and register an account, read a table through an API path filtered by
/// a record's set fields, update a row through an API path. Every call carries the application id and its
/// two keys (settings); table calls also carry the session token of the last login, which is kept in
/// memory only. Completions run on the main thread, like every web request's.
/// </summary>
public sealed class BackendClient : IEngineService
{
    private string? token;

    public bool IsLoggedIn => token != null;

    /// <summary>The logged-in account's user id; 0 before a login.</summary>
    public int UserId { get; private set; }

    /// <summary>Rows changed by the last update call (0 when it failed).</summary>
    public int RowsChanged { get; private set; }

    /// <summary>The client of the running engine.</summary>
    public static BackendClient Instance => Engine.Service<BackendClient>();

    /// <summary>The backend's address from the settings, ending with "/".</summary>
    public static string BaseUrl
    {
        get
        {
            string url = AppConfig.GetString(ConfigKeys.BackendUrl);
            return url.EndsWith('/') ? url : url + "/";
        }
    }

    public void Login(string name, string password, Action<bool> done) =>
        Call("api/login", Credentials(name, password), false, reply =>
        {
            if (reply.Ok && reply.Body?["token"] is JsonValue t && t.TryGetValue(out string? value) && reply.Body["user_id"] is JsonValue u && u.TryGetValue(out int id))
            {
                token = value;
                UserId = id;
                done(true);
                return;
            }

            done(false);
        });

    public void Register(string name, string password, Action<bool> done) =>
        Call("api/register", Credentials(name, password), false, reply => done(reply.Ok));

    /// <summary>Reads the rows matching the record's set fields (those not at their defaults); null when the call failed.</summary>
    public void GetTable<T>(string apiPath, T filter, Action<T[]?> done)
    {
        JsonObject body = SetFields(filter);
        Call("api/read/" + apiPath, body, true, reply =>
        {
            if (!reply.Ok || reply.Body?["rows"] is not JsonArray rows)
            {
                done(null);
                return;
            }

            if (!JsonRecord.TryFromJson(rows.ToJsonString(), out T[] records))
            {
                Log.Warning($"Backend: the rows of {apiPath} could not be read as {typeof(T).Name}");
                done(null);
                return;
            }

            done(records);
        });
    }

    /// <summary>Updates a row: the record's members with the names of the fields to update (empty: as the path decides).</summary>
    public void UpdateRow<T>(string apiPath, T record, IReadOnlyList<string> fields, Action<bool> done)
    {
        var body = new JsonObject
        {
            ["record"] = SetFields(record),
            ["fields"] = new JsonArray(fields.Select(f => (JsonNode?)JsonValue.Create(f)).ToArray()),
        };
        RowsChanged = 0;
        Call("api/update/" + apiPath, body, true, reply =>
        {
            RowsChanged = reply.Ok && reply.Body?["rows_changed"] is JsonValue n && n.TryGetValue(out int rows) ? rows : 0;
            done(reply.Ok && reply.Body?["ok"] is JsonValue ok && ok.TryGetValue(out bool yes) && yes);
        });
    }

    /// <summary>The record's members that differ from their defaults: the fields a filter matches on.</summary>
    internal static JsonObject SetFields<T>(T record)
    {
        var all = JsonNode.Parse(JsonRecord.ToJson(record)) as JsonObject ?? new JsonObject();
        var set = new JsonObject();
        foreach (KeyValuePair<string, JsonNode?> pair in all)
        {
            bool isDefault = pair.Value switch
            {
                null => true,
                JsonValue v when v.TryGetValue(out string? s) => s.Length == 0,
                JsonValue v when v.TryGetValue(out double d) => d == 0,
                JsonValue v when v.TryGetValue(out bool b) => !b,
                _ => false,
            };
            if (!isDefault)
            {
                set[pair.Key] = pair.Value!.DeepClone();
            }
        }

        return set;
    }

    private static JsonObject Credentials(string name, string password) => new() { ["login"] = name, ["password"] = password };

    private void Call(string path, JsonObject body, bool withSession, Action<Reply> done)
    {
        if (withSession && token == null)
        {
            Log.Warning($"Backend: {path} needs a login first");
            done(new Reply(false, null));
            return;
        }

        WebRequest request = WebRequest.PostJson(BaseUrl + path, body.ToJsonString())
            .SetRequestHeader("X-App-Id", AppConfig.GetString(ConfigKeys.BackendAppId))
            .SetRequestHeader("X-Api-Key", AppConfig.GetString(ConfigKeys.BackendApiKey))
            .SetRequestHeader("X-Client-Key", AppConfig.GetString(ConfigKeys.BackendClientKey));
        if (withSession)
        {
            request.SetRequestHeader("Authorization", "Bearer " + token);
        }

        request.Timeout = 15;
        request.Completed += r =>
        {
            JsonObject? answer = null;
            try
            {
                answer = r.Text.Length > 0 ? JsonNode.Parse(r.Text) as JsonObject : null;
            }
            catch (JsonException)
            {
            }

            if (r.Result != WebRequestResult.Success)
            {
                string reason = answer?["error"] is JsonValue e && e.TryGetValue(out string? text) ? text : r.Error;

                // A refused login is how a new device learns that it has to register first.
                if (r.ResponseCode == 401 && path == "api/login")
                {
                    Log.Info($"Backend: {path} refused: {reason}");
                }
                else
                {
                    Log.Warning($"Backend: {path} failed: {reason}");
                }

                // A session the server no longer knows: log in again next time.
                if (r.ResponseCode == 401 && withSession)
                {
                    token = null;
                }
            }

            r.Dispose();
            done(new Reply(r.Result == WebRequestResult.Success && answer != null, answer));
        };
        request.Send();
    }

    private readonly record struct Reply(bool Ok, JsonObject? Body);
}
