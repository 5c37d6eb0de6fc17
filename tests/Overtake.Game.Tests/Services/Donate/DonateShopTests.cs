/*
 * Runs the donate shop of the real menu against a backend on the loopback address and checks what
 * each step leaves in the rows, the stored settings, the log and the backend's database. Most
 * tests begin with OpenShop, which steps frames until the rows are active. A purchase then goes
 * from the e-mail window to a posted form and an opened page; PayLastPage pays it, and a later
 * poll, timed by the shop's countdown, credits the item. Replies need real time, so the tests wait
 * with RunUntil instead of asserting straight away.
 */
using Overtake.Game.Services;
using Overtake.Game.Services.Donate;
using Overtake.Platform.Core;
using Overtake.Platform.Device;
using Overtake.Platform.Persistence;
using Overtake.Platform.UI;

namespace Overtake.Game.Tests.Services.Donate;

public sealed class DonateShopTests : DonateShopFixture
{
    [Fact]
    public void A_first_launch_registers_the_device_logs_in_and_prices_the_five_rows_ad_removal_first()
    {
        Assert.True(OpenShop(), "the rows were not priced");

        Assert.True(Logs.Contains("ok ok"), "ok ok");
        Assert.True(Client.IsLoggedIn);
        Assert.Equal(PurchaseManager.AccountPrefix + DeviceInfo.UniqueIdentifier, Query($"SELECT name FROM accounts WHERE id = {Client.UserId}"));
        // The order counts as well as the set: the ad removal test below takes items[0] to be item
        // 7.
        Assert.Equal(new[] { 7, 8, 9, 10, 11 }, Donate.items.Select(r => r.item.id));
        Assert.Equal(new[] { "149 RUB", "79 RUB", "199 RUB", "499 RUB", "799 RUB" }, Donate.items.Select(r => r.priceDonate!.Text));
        Assert.Equal("Ad removal", Row(7).item.item_name);
        Assert.True(Donate.logined);

        // The password is this device's own secret, not a shared one: another secret cannot log in as it.
        bool? other = null;
        // Same account name, wrong secret. The nullable starts at null, so a reply that never
        // comes fails the assertion below just as an accepted login would.
        PurchaseManager.ApplicationLogin(PurchaseManager.AccountName, new string('0', 64), ok => other = ok);
        RunUntil(() => other != null);
        Assert.False(other);
    }

    [Fact]
    public void A_registed_device_logs_in_when_the_client_is_logged_out_and_reuses_the_login_on_the_next_visit()
    {
        Storage.SetBool(PurchaseManager.RegistedKey, true);
        Assert.True(OpenShop());
        Assert.True(Client.IsLoggedIn);
        // The log still holds this line on the next visit, so the test compares counts; a plain
        // search for the text could not tell a second login from the first.
        int logins = Logs.Lines.Count(l => l.Text == "ok ok");

        // Next visit: the client is still logged in, so the list is read without a new login.
        LeaveMenu();
        OpenMenuWithServices();
        // Both flags are checked before any waiting, right after the visit's own Step, so they
        // cannot depend on a slow reply to a new login.
        Assert.True(Donate.logined);
        Assert.True(Donate.getDonates);
        Assert.True(RunUntil(() => Donate.items.All(r => r.Shown())));
        Assert.Equal(logins, Logs.Lines.Count(l => l.Text == "ok ok"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_ad_removal_row_is_shown_but_its_slot_hidden_once_ads_are_removed(bool adsOff, bool slotShown)
    {
        Storage.SetBool(PurchaseManager.AdsOffKey, adsOff);
        Assert.True(OpenShop());
        // ActiveSelf is an object's own flag and ignores its parents, so a row counts as shown
        // inside a hidden slot. That is also why OpenShop can succeed with ads off.
        Assert.True(Row(7).Shown());
        Assert.Equal(slotShown, Row(7).Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(Row(8).Transform.Parent!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("a@bcdefghi", false)] // 10 characters
    [InlineData("a@bcdefghij", true)] // 11 characters
    public void The_email_window_takes_eleven_characters_or_more_stores_and_posts_the_address(string email, bool accepted)
    {
        Assert.True(OpenShop());
        BuyWithEmail(9, email);

        // A refused address leaves the window open and nothing stored; an accepted one closes the
        // window and is saved.
        Assert.Equal(!accepted, Donate.ui_email!.Shown());
        Assert.Equal(accepted ? email : string.Empty, Storage.GetString(EmailEnter.EmailKey));
        if (!accepted)
        {
            // Absence cannot be waited for, so 20 steps give a wrongly sent form a chance to show
            // up as an opened page or a database row.
            Step(20);
            Assert.Empty(Opened);
            Assert.Equal(0L, Query("SELECT count(*) FROM Donats_list"));
            return;
        }

        Assert.True(RunUntil(() => Opened.Count == 1));
        Assert.True(Logs.Contains("Form upload complete!"), "Form upload complete!");
        Assert.True(Storage.GetBool(PurchaseManager.RegistedKey));
        // The post restarts the countdown at about 10 s; the lower bound leaves room for the
        // frames stepped since then.
        Assert.InRange(Donate.timer, 9f, 10f);
        Assert.StartsWith(Backend.BaseAddress.AbsoluteUri + "pay/", Opened[0]);
        // An unpaid purchase has pay_status 1; the paid donation test finds 3 once the credit is
        // confirmed.
        Assert.Equal(email, Query($"SELECT email FROM Donats_list WHERE user_id = {Client.UserId} AND item_id = 9 AND pay_status = 1"));

        // The address is filled in the next time the window opens.
        Row(8).Purchase();
        Step();
        Assert.Equal(email, Donate.ui_email!.emailInput!.Text);
    }

    [Fact]
    public void A_failed_payment_post_leaves_registed_false_so_the_countdown_only_waits()
    {
        Assert.True(OpenShop());
        // The address is changed only after the shop has priced its rows, so login and the list
        // work and just the payment post fails.
        Donate.paymentScriptURL = Backend.BaseAddress.AbsoluteUri + "pay.php?closed";
        Donate.PurchaseItemEmail("99", "player@example.org");
        Assert.True(RunUntil(() => Logs.Contains("payment form was not taken")));

        Assert.False(Storage.GetBool(PurchaseManager.RegistedKey));
        Assert.Empty(Opened);
        // Nearly used up, the countdown runs out in the next step. With the registed flag false it
        // restarts at IdleSeconds.
        Donate.timer = 0.01f;
        Step();
        Assert.Equal(PurchaseManager.IdleSeconds, Donate.timer, 0.1f);
    }

    [Fact]
    public void A_paid_donation_for_item_nine_credits_150000_once_with_mark_event_and_a_long_countdown()
    {
        Assert.True(OpenShop());
        int purchases = 0;
        Donate.onPurchase.AddListener(() => purchases++);
        // Read before the purchase, so the wait below ends on the credit itself, and a wrong
        // amount fails the equality check instead of timing out.
        int before = Balance;
        BuyWithEmail(9, "player@example.org");
        Assert.True(RunUntil(() => Opened.Count == 1));
        PayLastPage();

        // The poll 10 s after the post claims it; the credit follows the backend's confirmation.
        Assert.True(RunUntil(() => Balance != before, 30), "not credited");
        Assert.Equal(before + 150000, Balance);
        Assert.True(Storage.GetBool(PurchaseManager.CreditMarkKey(9)));
        Assert.Equal(1, purchases);
        Assert.True(Logs.Contains("event-Purchase Ru - 150 000 coins"), "event-Purchase Ru - 150 000 coins");
        Assert.InRange(Donate.timer, 270f, 280f);
        Assert.Equal(3L, Query("SELECT pay_status FROM Donats_list"));

        // Later polls see it credited and credit nothing more.
        Donate.timer = 0.01f;
        // Neither the 10 s set by the post nor the 280 s set by the credit can satisfy this range,
        // so it holds only after a further poll has restarted the countdown near PollSeconds. The
        // 100 steps after it leave time for a mistaken second credit.
        Assert.True(RunUntil(() => Donate.timer > 1000f && Donate.timer < PurchaseManager.PollSeconds + 1f));
        Step(100);
        Assert.Equal(before + 150000, Balance);
        Assert.Equal(1, purchases);
    }

    [Fact]
    public void A_paid_ad_removal_writes_ru_ads_off_hides_its_slot_and_turns_ads_off_at_once()
    {
        Assert.True(OpenShop());
        BuyWithEmail(7, "player@example.org");
        Assert.True(RunUntil(() => Opened.Count == 1));
        PayLastPage();

        Assert.True(RunUntil(() => Storage.GetBool(PurchaseManager.AdsOffKey), 30));
        Assert.True(AdsManager.instance!.off_ads);
        // The slot disappears in the same visit, without the menu being reopened; the stored
        // flag's effect on a fresh visit is checked separately above.
        Assert.False(Donate.items[0].Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(Logs.Contains("Ads are off"), "Ads are off");
    }

    [Fact]
    public void Generated_rows_are_cloned_from_the_template_and_pay_with_the_default_address_without_the_email_window()
    {
        PurchaseManager? shop = null;
        Build(_ =>
        {
            var list = new GameObject("List");
            var template = new GameObject("Template", list.Transform);
            item_donate_UI sample = template.AddComponent<item_donate_UI>();
            sample.nameDonate = template.AddComponent<Label>();
            sample.priceDonate = new GameObject("Price", template.Transform).AddComponent<Label>();
            sample.button_purchase = new GameObject("Buy", template.Transform).AddComponent<Button>();
            template.SetActive(false);
            var email = new GameObject("EmailWindow");
            email.SetActive(false);
            shop = new GameObject("PurchaseManager").AddComponent<PurchaseManager>();
            shop.generateItems = true;
            shop.ui = new UIManager { sample_item = sample };
            shop.ui_email = email.AddComponent<EmailEnter>();
            shop.defaultEmail = "default@example.org";
        });
        // Searches anew on each call because rows appear while frames are stepped. It leaves out
        // inactive objects and rows without an item id, and sorts by id, so index 2 is item 9 of 7
        // to 11.
        item_donate_UI[] rows() => EngineObject.FindObjectsByType<item_donate_UI>(false).Where(r => r.item.id != 0).OrderBy(r => r.item.id).ToArray();
        Assert.True(RunUntil(() => rows().Length == 5), "no generated rows");

        item_donate_UI nine = rows()[2];
        Assert.Equal("150 000 coins", nine.nameDonate!.Text);
        Assert.Equal(PurchaseManager.GeneratedPricePrefix + "199 RUB", nine.priceDonate!.Text);
        Assert.Equal("List", nine.Transform.Parent!.GameObject.Name);

        nine.button_purchase!.OnClick.Invoke();
        Assert.True(RunUntil(() => Opened.Count == 1));
        // The window stays closed, so the address found in the database can only have come from
        // defaultEmail.
        Assert.False(shop!.ui_email!.Shown());
        Assert.Equal("default@example.org", Query("SELECT email FROM Donats_list WHERE item_id = 9"));
    }
}
