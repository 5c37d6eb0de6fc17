/*
 * Takes a purchase from a chosen item to a paid order. A form post to /pay.php inserts a waiting
 * row into Donats_list under a random key and answers with the address of that order's page. A GET
 * on that address shows the order, and the POST from its button moves the row to paid. Nothing is
 * kept in memory between these requests: the key in the address finds the row, and pay_status
 * tells how far the order has come. Refused orders are thrown as ClientError, while a browser with
 * an unknown key gets an HTML 404.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;

namespace Overtake.Backend;

/// <summary>
/// The payment side: the script "pay.php" that the game posts a chosen item to, and the payment page it
/// answers with. The page's Pay button stands in for a payment provider: no money is taken, the Donation
/// simply moves from waiting (1) to paid (2), and the game's next poll credits it.
/// </summary>
internal static partial class PaymentPages
{
    public static void Map(WebApplication app, BackendState state)
    {
        app.MapPost("/pay.php", (HttpContext context) => CreateOrder(context, state));
        app.MapGet("/pay/{key}", (HttpContext context, string key) => Page(context, state, key));
        app.MapPost("/pay/{key}", (HttpContext context, string key) => Pay(context, state, key));
    }

    private static async Task CreateOrder(HttpContext context, BackendState state)
    {
        // ReadFormAsync throws InvalidOperationException on a body that is not a form, so the type
        // is tested first and answered with a 415.
        if (!context.Request.HasFormContentType)
        {
            throw new ClientError(415, "post the order as a form (application/x-www-form-urlencoded)");
        }

        if (context.Request.ContentLength > state.Options.MaxBodyBytes)
        {
            throw new ClientError(413, $"the body is larger than {state.Options.MaxBodyBytes} bytes");
        }

        IFormCollection form = await context.Request.ReadFormAsync();
        int itemId = Whole(form, "id");
        long userId = Whole(form, "userid");
        string email = form["email"].ToString().Trim();
        // A missing field reads as an empty string and fails the length test. Only the rough shape
        // is checked: "a@b" passes with its 3 characters.
        if (email.Length is < 3 or > 254 || !email.Contains('@') || email.Any(char.IsControl))
        {
            throw new ClientError(400, "\"email\" must be an e-mail address of at most 254 characters");
        }

        // 16 random bytes become 32 lowercase hex digits, exactly what Key() accepts; change one
        // without the other and new links answer 404.
        string key = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        using SqliteConnection c = state.Database.Open();
        using SqliteCommand insert = c.CreateCommand();
        // The SELECT yields one row only if both the account and the item exist, so the check and
        // the insert are a single statement. If either is missing, nothing is inserted and the
        // count is 0.
        insert.CommandText = """
            INSERT INTO Donats_list (user_id, item_id, pay_date, pay_key, pay_status, email)
            SELECT a.id, i.id, $date, $key, $waiting, $email FROM accounts a, Donate_items i WHERE a.id = $user AND i.id = $item
            """;
        insert.Parameters.AddWithValue("$date", state.Clock.GetUtcNow().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        insert.Parameters.AddWithValue("$key", key);
        insert.Parameters.AddWithValue("$waiting", ApiTables.Waiting);
        insert.Parameters.AddWithValue("$email", email);
        insert.Parameters.AddWithValue("$user", userId);
        insert.Parameters.AddWithValue("$item", itemId);
        if (insert.ExecuteNonQuery() == 0)
        {
            // Runs only to word the refusal: if the item exists, the account must be the missing
            // one. When both are missing, the item is named.
            throw new ClientError(400, Exists(c, "SELECT 1 FROM Donate_items WHERE id = $v", itemId) ? $"no account {userId}" : $"no donate item {itemId}");
        }

        context.Response.StatusCode = 200;
        context.Response.ContentType = "text/plain; charset=utf-8";
        // A relative address replaces what follows the last slash of the base: a base path of
        // /shop/ gives /shop/pay/KEY, but /shop gives /pay/KEY.
        await context.Response.WriteAsync(new Uri(state.BaseAddress, "pay/" + key).AbsoluteUri);
    }

    private static async Task Page(HttpContext context, BackendState state, string key)
    {
        Order? order = Find(state, key);
        if (order == null)
        {
            await Html(context, 404, "Payment not found", "<p>This payment link is not known. Start the purchase again from the game.</p>");
            return;
        }

        string price = Enc(order.Price.ToString("N0", Rub)) + " ₽";
        // Every status other than waiting, so credited as well as paid, shows the text without a
        // button. The form's action is the bare key, which the browser resolves against /pay/KEY
        // to the same address, under any path prefix.
        string body = order.Status == ApiTables.Waiting
            ? $"""
              <form method="post" action="{Enc(key)}"><button type="submit" id="pay">Pay {price}</button></form>
              """
            : "<p class=\"done\">This order is already paid. The game credits it at its next check.</p>";
        await Html(context, 200, "Overtake — payment", $"""
            <dl>
              <dt>Item</dt><dd id="item">{Enc(order.Name)}</dd>
              <dt>About</dt><dd>{Enc(order.Description)}</dd>
              <dt>Price</dt><dd id="price">{price} (RUB)</dd>
              <dt>E-mail</dt><dd id="email">{Enc(order.Email)}</dd>
            </dl>
            {body}
            <p class="note">A stand-in for a payment provider: no real payment is taken.</p>
            """);
    }

    private static async Task Pay(HttpContext context, BackendState state, string key)
    {
        if (!Key().IsMatch(key))
        {
            await Html(context, 404, "Payment not found", "<p>This payment link is not known.</p>");
            return;
        }

        int changed;
        // The block closes this connection before Find opens its own.
        using (SqliteConnection c = state.Database.Open())
        {
            using SqliteCommand update = c.CreateCommand();
            // The status condition makes a repeated click harmless: the first post changes 1 row,
            // the second 0, and an order already credited is not pulled back to paid.
            update.CommandText = "UPDATE Donats_list SET pay_status = $paid WHERE pay_key = $key AND pay_status = $waiting";
            update.Parameters.AddWithValue("$paid", ApiTables.Paid);
            update.Parameters.AddWithValue("$waiting", ApiTables.Waiting);
            update.Parameters.AddWithValue("$key", key);
            changed = update.ExecuteNonQuery();
        }

        // An unknown key and an order paid before both leave changed at 0; looking the order up
        // tells them apart.
        Order? order = Find(state, key);
        if (order == null)
        {
            await Html(context, 404, "Payment not found", "<p>This payment link is not known.</p>");
        }
        else if (changed == 1)
        {
            await Html(context, 200, "Payment received", $"<p id=\"result\">Thank you! The payment for {Enc(order.Name)} is received. Back in the game it arrives within a minute.</p>");
        }
        else
        {
            await Html(context, 200, "Already paid", "<p id=\"result\">This order was paid before; nothing more was charged.</p>");
        }
    }

    /// <summary>
    /// Gives null for a key of the wrong shape, without opening the database, and for a key with no
    /// row. Name and price come from Donate_items at the time of the call, so editing an item also
    /// changes what its earlier orders show.
    /// </summary>
    private static Order? Find(BackendState state, string key)
    {
        if (!Key().IsMatch(key))
        {
            return null;
        }

        using SqliteConnection c = state.Database.Open();
        using SqliteCommand find = c.CreateCommand();
        find.CommandText = "SELECT i.item_name, i.item_opisanie, i.item_price, d.email, d.pay_status FROM Donats_list d JOIN Donate_items i ON i.id = d.item_id WHERE d.pay_key = $key";
        find.Parameters.AddWithValue("$key", key);
        using SqliteDataReader r = find.ExecuteReader();
        // Columns are read by position, so this must follow the order of the SELECT list.
        return r.Read() ? new Order(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetString(3), r.GetInt32(4)) : null;
    }

    /// <summary>
    /// NumberStyles.None takes digits only: "12" gives 12, while "", "-1", " 5" and "3000000000"
    /// (beyond int) all end in the 400. A missing field reads as empty and is refused too.
    /// </summary>
    private static int Whole(IFormCollection form, string field) =>
        int.TryParse(form[field].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new ClientError(400, $"\"{field}\" must be a whole number");

    /// <summary>
    /// The statement passed in must name its one parameter $v; ExecuteScalar gives null when no row
    /// matches.
    /// </summary>
    private static bool Exists(SqliteConnection c, string sql, long value)
    {
        using SqliteCommand q = c.CreateCommand();
        q.CommandText = sql;
        q.Parameters.AddWithValue("$v", value);
        return q.ExecuteScalar() != null;
    }

    /// <summary>
    /// Encodes the title but inserts the body as markup, so callers must pass row values through
    /// Enc first.
    /// </summary>
    private static Task Html(HttpContext context, int status, string title, string body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/html; charset=utf-8";
        // Blocks everything except the inline style below and forms posted to the same origin; a
        // script, image or outside stylesheet added to the page will not load until this header
        // allows it.
        context.Response.Headers["Content-Security-Policy"] = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'";
        return context.Response.WriteAsync($$"""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><title>{{Enc(title)}}</title>
            <style>
              body { font-family: "DejaVu Sans", sans-serif; background: #14171f; color: #eef; margin: 0; }
              main { max-width: 560px; margin: 60px auto; background: #1f2430; padding: 32px 40px; border-top: 6px solid #ffd140; border-radius: 6px; }
              h1 { margin-top: 0; } dt { color: #99a; margin-top: 12px; } dd { margin: 4px 0 0 0; font-size: 1.25em; }
              button { margin-top: 28px; font-size: 1.3em; padding: 14px 40px; background: #2fbf5a; color: #fff; border: 0; border-radius: 6px; cursor: pointer; }
              .note { color: #889; font-size: 0.9em; margin-top: 28px; }
            </style></head>
            <body><main><h1>{{Enc(title)}}</h1>
            {{body}}
            </main></body></html>
            """);
    }

    private static string Enc(string text) => WebUtility.HtmlEncode(text);

    private static readonly NumberFormatInfo Rub = new() { NumberGroupSeparator = " ", NumberDecimalDigits = 0 };

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex Key();

    private sealed record Order(string Name, string Description, int Price, string Email, int Status);
}
