/*
 * Runs the shop's donation poll against a local HTTP server and checks what it does with each
 * answer. The constructor starts the server and points the backend setting at it before a menu is
 * opened. A test sets the poll and claim replies, calls Poll to log in, read the list and let the
 * countdown expire once, then looks at the new countdown, the saved marks and the recorded
 * requests. Serve runs on a thread pool task while the game steps on the test's thread, so the
 * list of requests is shared under a lock.
 */
using System.Net;
using System.Text;
using Overtake.Game.Services.Donate;
using Overtake.Game.Tests.Services;
using Overtake.Platform.Backend;
using Overtake.Platform.Config;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Tests.Shared;

namespace Overtake.Game.Tests.Services.Donate;

/// <summary>
/// The poll and the crediting against a backend whose answers each case sets: a small HTTP server on
/// 127.0.0.1 that answers the login and the item list, and the poll and the claim as the case says.
/// </summary>
public sealed class DonatePollTests : MenuFixture
{
    /// <summary>
    /// The item list the server gives out. Donations below refer to it by id: 9 is worth 150000
    /// coins, and 42 is absent on purpose.
    /// </summary>
    private const string Items = """{"rows":[{"id":7,"item_price":149,"item_name":"Ad removal"},{"id":8,"item_price":79,"item_name":"50 000 coins"},{"id":9,"item_price":199,"item_name":"150 000 coins"},{"id":10,"item_price":499,"item_name":"500 000 coins"},{"id":11,"item_price":799,"item_name":"1 000 000 coins"}]}""";

    private readonly HttpListener listener = new();
    private readonly Task loop;
    private readonly List<string> calls = new();
    /// <summary>
    /// The replies to the poll and the claim. Serve reads them when a request arrives, so a test
    /// must set them before calling Poll.
    /// </summary>
    private (int Status, string Body) poll = (200, """{"rows":[]}""");
    private (int Status, string Body) claim = (200, """{"ok":true,"rows_changed":1,"user_id":5}""");

    public DonatePollTests()
    {
        string url = $"http://127.0.0.1:{LoopbackEndpoint.FreePort()}/";
        listener.Prefixes.Add(url);
        listener.Start();
        loop = Task.Run(Serve);
        AppConfig.Set(ConfigKeys.BackendUrl, url);
    }

    private PurchaseManager Donate => PurchaseManager.instance!;

    /// <summary>
    /// Returns a copy taken under the lock, so a test can search it while the server goes on adding
    /// requests.
    /// </summary>
    private string[] Calls
    {
        get
        {
            lock (calls)
            {
                return calls.ToArray();
            }
        }
    }

    public override void Dispose()
    {
        // The game is shut down first, then the listener. Closing the listener makes the pending
        // wait in Serve throw, which ends the loop; the wait for it is bounded at two seconds.
        base.Dispose();
        listener.Close();
        loop.Wait(TimeSpan.FromSeconds(2));
    }

    /// <summary>
    /// One donation of user 5. Status 1 is waiting for payment, 2 is paid but not yet credited, and
    /// 3 is already credited.
    /// </summary>
    private static string Donation(int id, int item, int status) => $$"""{"rows":[{"id":{{id}},"user_id":5,"item_id":{{item}},"pay_status":{{status}}}]}""";

    /// <summary>Opens the shop logged in and with its list, then lets the countdown run out once.</summary>
    private void Poll()
    {
        // Without this flag the countdown only restarts at its idle length and no poll is sent, as
        // the first test shows.
        Storage.SetBool(PurchaseManager.RegistedKey, true);
        OpenMenuWithServices();
        Assert.True(RunUntil(() => Donate.items.All(r => r.GameObject.ActiveSelf)), "the list was not read");
        // Login and list requests are already recorded by now, so the poll is recognised as growth
        // beyond this count.
        int before = Calls.Length;
        Donate.timer = 0.01f;
        Step();
        // A paid donation sends a claim after the poll. Waiting until no request is open, and not
        // just until the poll arrives, lets such a claim finish too.
        Assert.True(RunUntil(() => Calls.Length > before && !BackendBusy()), "no poll");
        // A few more steps let the game act on the last reply.
        Step(3);
    }

    // Every request sent has been answered.
    private bool BackendBusy() => Engine.Service<Overtake.Platform.Http.HttpService>().OpenCount > 0;

    [Fact]
    public void The_countdown_starts_at_20_and_an_unregisted_device_only_waits()
    {
        OpenMenuWithServices();
        // The range allows for the little time that passes while the menu opens.
        Assert.InRange(Donate.timer, 19.9f, 20f);
        Assert.True(RunUntil(() => Donate.items.All(r => r.GameObject.ActiveSelf)), "the list was not read");
        Donate.timer = 0.01f;
        Step();
        Assert.Equal(PurchaseManager.IdleSeconds, Donate.timer, 0.1f);
        Assert.DoesNotContain(Calls, c => c.Contains("donate/check/"));
    }

    /// <summary>
    /// Each row pairs a poll answer with a claim answer; an empty claim body marks rows in which no
    /// claim is expected. In the paid rows, only a claim that succeeds with rows_changed of 1
    /// credits anything: 0 means another device was first.
    /// </summary>
    public static TheoryData<string, int, string, int, string, float, int> Answers() => new()
    {
        // label, poll status, poll body, claim status, claim body, countdown after, money credited
        { "no answer array", 500, """{"error":"down"}""", 200, "", PurchaseManager.PollSeconds, 0 },
        { "no donations", 200, """{"rows":[]}""", 200, "", PurchaseManager.EmptySeconds, 0 },
        { "waiting for payment", 200, Donation(4, 9, 1), 200, "", PurchaseManager.WaitingSeconds, 0 },
        { "only credited donations", 200, Donation(4, 9, 3), 200, "", PurchaseManager.PollSeconds, 0 },
        { "paid and claimed", 200, Donation(4, 9, 2), 200, """{"ok":true,"rows_changed":1,"user_id":5}""", PurchaseManager.CreditedSeconds, 150000 },
        { "paid, but another device claimed it first", 200, Donation(4, 9, 2), 200, """{"ok":true,"rows_changed":0,"user_id":5}""", PurchaseManager.FailedUpdateSeconds, 0 },
        { "paid, the claim failed", 200, Donation(4, 10, 2), 500, """{"error":"down"}""", PurchaseManager.FailedUpdateSeconds, 0 },
        { "paid for an item the list lacks", 200, Donation(4, 42, 2), 200, """{"ok":true,"rows_changed":1,"user_id":5}""", PurchaseManager.PollSeconds, 0 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_poll_answer_sets_the_countdown_and_credits_only_a_confirmed_claim(string label, int pollStatus, string pollBody, int claimStatus, string claimBody, float countdown, int credited)
    {
        poll = (pollStatus, pollBody);
        claim = (claimStatus, claimBody);
        int balance = 0;
        Poll();
        balance = Balance - credited;
        // The countdown has already run for a few steps since it was set, hence the tolerance of
        // one second.
        Assert.True(Math.Abs(Donate.timer - countdown) < 1f, $"{label}: countdown {Donate.timer}, expected {countdown}");
        Assert.Equal(balance + credited, Balance);
        // The mark is kept under the item id, 9, not the donation id, 4.
        Assert.Equal(credited > 0, Storage.GetBool(PurchaseManager.CreditMarkKey(9)));
        bool claimed = Calls.Any(c => c.Contains("donate/addingPurchases/"));
        // A claim goes out for paid donations only, and not when the item is missing from the
        // list.
        Assert.Equal(pollBody.Contains("\"pay_status\":2") && !label.Contains("lacks"), claimed);
        if (claimed)
        {
            string body = Calls.Last(c => c.Contains("donate/addingPurchases/"));
            // The claim names the donation by its id and moves it from status 2 to 3.
            Assert.Contains("\"record\":{\"id\":4,\"pay_status\":3}", body);
            Assert.Contains("\"fields\":[]", body);
        }

        Assert.Contains(Calls, c => c.Contains("donate/check/") && c.Contains("{\"user_id\":5}"));
    }

    /// <summary>
    /// PurchasedItem credits only while nachislenie is true and clears it as it does so. The first
    /// call finds it false and logs an error; of the two calls after it is set, only the first
    /// pays, so the balance rises by 50000 and not 100000.
    /// </summary>
    [Fact]
    public void The_credit_latch_lets_one_credit_through_and_a_call_without_it_logs_error()
    {
        OpenMenuWithServices();
        var item = new Donate_items { id = 8, item_name = "50 000 coins" };
        int before = Balance;
        Donate.PurchasedItem(item);
        Assert.True(Logs.Contains("Error"));
        Assert.Equal(before, Balance);
        Donate.nachislenie = true;
        Donate.PurchasedItem(item);
        Donate.PurchasedItem(item);
        Assert.Equal(before + 50000, Balance);
        Assert.False(Donate.nachislenie);
    }

    [Fact]
    public void A_scene_that_gives_the_list_already_reads_nothing_and_fills_no_row()
    {
        item_donate_UI? row = null;
        Build(_ =>
        {
            var rowObject = new GameObject("Row");
            row = rowObject.AddComponent<item_donate_UI>();
            row.item = new Donate_items { id = 9 };
            rowObject.SetActive(false);
            PurchaseManager shop = new GameObject("PurchaseManager").AddComponent<PurchaseManager>();
            shop.items = new List<item_donate_UI> { row };
            // A list that is already present stops the shop from requesting one. Its price of 1
            // differs from the row's 0, so a row that had been filled from it would be noticed.
            shop.donateList = new[] { new Donate_items { id = 9, item_price = 1 } };
        });
        Assert.True(RunUntil(() => Logs.Contains("get donate 0")));
        // Extra steps leave time for a late request or a row being switched on.
        Step(50);

        Assert.DoesNotContain(Calls, c => c.Contains("editorAPI/getDonateItems/"));
        Assert.False(row!.GameObject.ActiveSelf);
        Assert.Equal(0, row.item.item_price);
    }

    /// <summary>
    /// Answers one request at a time until the listener is closed. Login and item list replies are
    /// fixed, the poll and claim replies come from the fields, and an unknown path gets a 404.
    /// </summary>
    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                // Closing the listener makes this wait throw, which is the normal way out of the
                // loop.
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                return;
            }

            string path = context.Request.Url!.AbsolutePath;
            string body;
            try
            {
                body = await new StreamReader(context.Request.InputStream).ReadToEndAsync();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
                // A request whose body breaks off is dropped without being recorded, and the loop
                // goes on to the next one.
                continue;
            }

            lock (calls)
            {
                // Recorded before the reply is sent, so once the game has its answer the request
                // is already in the list. Path and body share one string, which lets a test search
                // for either.
                calls.Add(path + " " + body);
            }

            (int status, string text) = path switch
            {
                "/api/login" => (200, """{"token":"t0k3n","user_id":5}"""),
                "/api/read/editorAPI/getDonateItems/" => (200, Items),
                "/api/read/donate/check/" => poll,
                "/api/update/donate/addingPurchases/" => claim,
                _ => (404, """{"error":"no such path"}"""),
            };
            byte[] bytes = Encoding.UTF8.GetBytes(text);
            try
            {
                context.Response.StatusCode = status;
                context.Response.ContentType = "application/json";
                await context.Response.OutputStream.WriteAsync(bytes);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
                // The game gave up on the request (a test ending); the next one is served as usual.
            }
        }
    }
}
