/*
 * Checks over HTTP who may see a donation and who may credit it. A donation's pay_status goes from
 * 1 (waiting for payment) through 2 (paid) to 3 (credited), driven by the fixture's Order, Pay and
 * Claim in that order. Each test gets a backend with a fresh database, so the Single() calls can
 * count on rows the test made itself. A claim that is not allowed still gets a successful reply,
 * with zero rows changed, so the tests compare counts and then the stored status.
 */
using System.Net.Http.Json;
using System.Text.Json;

namespace Overtake.Server.Tests.Backend;

public sealed class AccessRuleTests : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has finished; xUnit awaits that before it runs the test method.
    /// </summary>
    private BackendFixture backend = null!;

    public async Task InitializeAsync() => backend = await BackendFixture.StartAsync();

    public async Task DisposeAsync() => await backend.DisposeAsync();

    /// <summary>B's paid Donation, and B's and A's clients.</summary>
    private async Task<(HttpClient A, long AId, HttpClient B, long BId, long Donation)> TwoAccountsWithPaidDonationOfB()
    {
        (HttpClient a, long aId) = await backend.Account("zk_tq_aaaa");
        (HttpClient b, long bId) = await backend.Account("zk_tq_bbbb");
        // Pay needs the page address that Order returns, and the donation must be paid before a
        // claim can change it.
        await BackendFixture.Pay(await backend.Order(bId, 10));
        long donation = (await BackendFixture.Read(b, "donate/check/", new { user_id = bId })).Single().GetProperty("id").GetInt64();
        return (a, aId, b, bId, donation);
    }

    [Fact]
    public async Task An_account_reads_only_its_own_donations_whatever_filter_it_sends()
    {
        (HttpClient a, long aId, HttpClient b, long bId, long donation) = await TwoAccountsWithPaidDonationOfB();
        // Gives A a row of its own, so an empty answer cannot pass the count below.
        await backend.Order(aId, 8);

        var filters = new (string Label, object Filter)[]
        {
            ("no filter", new { }),
            ("B's user id", new { user_id = bId }),
            ("B's Donation id", new { id = donation }),
            ("B's item", new { item_id = 10 }),
            ("paid status", new { pay_status = 2 }),
        };
        foreach ((string label, object filter) in filters)
        {
            JsonElement[] rows = await BackendFixture.Read(a, "donate/check/", filter);
            // All is true for an empty array, so a foreign filter may either yield nothing or be
            // overridden with A's own rows.
            Assert.True(rows.All(r => r.GetProperty("user_id").GetInt64() == aId), $"{label}: A saw another account's Donation");
        }

        // Two donations exist by now, so one row each shows that the unfiltered read is narrowed
        // to the caller.
        Assert.Single(await BackendFixture.Read(a, "donate/check/", new { }));
        Assert.Single(await BackendFixture.Read(b, "donate/check/", new { }));
    }

    [Fact]
    public async Task An_account_cannot_credit_another_accounts_paid_donation()
    {
        (HttpClient a, _, HttpClient b, _, long donation) = await TwoAccountsWithPaidDonationOfB();

        Assert.Equal(0, await BackendFixture.Claim(a, donation));
        // Read from the database and not through the API, so it shows the stored state whatever
        // the reply said.
        Assert.Equal(2, backend.Status(donation));
        // The owner's claim still works, so A's attempt did not use the donation up.
        Assert.Equal(1, await BackendFixture.Claim(b, donation));
        Assert.Equal(3, backend.Status(donation));
    }

    [Fact]
    public async Task Only_a_paid_donation_moves_to_credited_once_and_other_fields_of_the_update_are_ignored()
    {
        (HttpClient a, long aId) = await backend.Account("zk_tq_cccc");
        string page = await backend.Order(aId, 8);
        long donation = (await BackendFixture.Read(a, "donate/check/", new { })).Single().GetProperty("id").GetInt64();

        // Waiting for payment: 1 -> 3 changes no row.
        Assert.Equal(0, await BackendFixture.Claim(a, donation));
        Assert.Equal(1, backend.Status(donation));

        await BackendFixture.Pay(page);
        // Posted by hand because Claim sends only the id and status. This record also tries to
        // change the item, owner and pay key, and fields names item_id; only the status may move.
        HttpResponseMessage reply = await a.PostAsJsonAsync("api/update/donate/addingPurchases/", new
        {
            record = new { id = donation, pay_status = 3, item_id = 11, user_id = 999, pay_key = "mine" },
            fields = new[] { "item_id", "pay_status" },
        });
        JsonElement answer = await reply.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(1, answer.GetProperty("rows_changed").GetInt32());
        // The reply names the calling account, not the 999 sent in the record.
        Assert.Equal(aId, answer.GetProperty("user_id").GetInt64());
        JsonElement row = (await BackendFixture.Read(a, "donate/check/", new { })).Single();
        Assert.Equal(8, row.GetProperty("item_id").GetInt32());
        Assert.Equal(3, row.GetProperty("pay_status").GetInt32());
        Assert.NotEqual("mine", row.GetProperty("pay_key").GetString());

        // Already credited: a second claim, or a later poll, changes nothing.
        Assert.Equal(0, await BackendFixture.Claim(a, donation));
    }

    [Fact]
    public async Task A_second_press_of_pay_charges_nothing_more_and_an_unknown_page_is_not_found()
    {
        (_, long aId) = await backend.Account("zk_tq_dddd");
        string page = await backend.Order(aId, 9);
        // A plain client without application keys or session is enough to open and pay a payment
        // page.
        using var http = new HttpClient();
        string first = await (await http.PostAsync(page, null)).Content.ReadAsStringAsync();
        string second = await (await http.PostAsync(page, null)).Content.ReadAsStringAsync();
        Assert.Contains("Payment received", first);
        Assert.Contains("paid before", second);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(new Uri(backend.Base, "pay/" + new string('0', 32)))).StatusCode);
    }

    [Fact]
    public async Task Two_devices_claiming_the_same_paid_donation_at_once_get_one_credit_every_time()
    {
        (HttpClient first, long userId) = await backend.Account("zk_tq_race");
        HttpClient second = backend.App();
        // The password must equal Account's default. This gives the same account a second session,
        // as a second device would have.
        await BackendFixture.LogIn(second, "zk_tq_race", "device-secret-1");

        const int Rounds = 1000;
        // Stops a slow run after two minutes; the check on rounds below then fails, so a shortened
        // run cannot pass.
        var deadline = DateTime.UtcNow.AddMinutes(2);
        int doubles = 0;
        int none = 0;
        int rounds = 0;
        for (; rounds < Rounds && DateTime.UtcNow < deadline; rounds++)
        {
            // Cycles through items 8 to 11: round 5 orders 8 + 1 = 9.
            await BackendFixture.Pay(await backend.Order(userId, 8 + (rounds % 4)));
            // Earlier donations are at status 3 by now, so exactly one paid row remains. A round
            // that credited nothing would leave two here and make Single throw.
            long donation = (await BackendFixture.Read(first, "donate/check/", new { pay_status = 2 })).Single().GetProperty("id").GetInt64();
            // Holds both claims at a common gate until SetResult, so that they overlap as closely
            // as possible.
            var start = new TaskCompletionSource();
            Task<int> a = Task.Run(async () => { await start.Task; return await BackendFixture.Claim(first, donation); });
            Task<int> b = Task.Run(async () => { await start.Task; return await BackendFixture.Claim(second, donation); });
            start.SetResult();
            int[] changed = await Task.WhenAll(a, b);
            // Each claim reports the rows it changed: 1 + 0 is the right outcome, 1 + 1 a double
            // credit and 0 + 0 a lost one.
            doubles += changed.Sum() > 1 ? 1 : 0;
            none += changed.Sum() == 0 ? 1 : 0;
        }

        Assert.Equal(Rounds, rounds);
        Assert.Equal(0, doubles);
        Assert.Equal(0, none);
        // Confirms from the stored rows what the replies claimed: one credited donation for each
        // round.
        Assert.Equal(Rounds, (await BackendFixture.Read(first, "donate/check/", new { pay_status = 3 })).Length);
    }
}
