/*
 * Runs the menu's web shop from login to credit. Start logs in, LoginGame then loads the item
 * table, and GenerateDonateWindow fills the rows from it. A purchase goes through SendPostRequest,
 * which opens the payment page and shortens the countdown in timer. When that runs out,
 * FixedUpdate asks the backend for this account's donations; OnDonations claims the paid ones,
 * OnClaimed checks the claim, and PurchasedItem hands out the goods. Replies arrive as callbacks,
 * possibly after the menu is gone, so the handlers test Alive first. They also set timer, which
 * decides when the next poll comes.
 */
using System.Collections;
using System.Globalization;
using Overtake.Game.Foundation;
using Overtake.Platform.Backend;
using Overtake.Platform.Config;
using Overtake.Platform.Core;
using Overtake.Platform.Device;
using Overtake.Platform.Http;
using Overtake.Platform.Persistence;
using Overtake.Platform.UI;

namespace Overtake.Game.Services.Donate;

/// <summary>
/// The web donate shop of the menu: logs the device into the makers' backend, fills the donate window with
/// the items' rouble prices, posts a chosen item to the payment script and opens the payment page in the
/// browser; then polls the backend on a countdown and credits each paid Donation once the backend confirms
/// that this device claimed it.
/// </summary>
public sealed class PurchaseManager : Behaviour
{
    public const string RegistedKey = "registed";
    public const string AdsOffKey = "ru_ads_off";
    public const string AccountPrefix = "zk_tq_";

    /// <summary>Countdown values, in seconds.</summary>
    public const float StartSeconds = 20f;
    public const float AfterPostSeconds = 10f;
    /// <summary>
    /// Set just before a poll is sent, so it is the gap of 25 minutes that remains when the reply
    /// does not choose another.
    /// </summary>
    public const float PollSeconds = 1500f;
    /// <summary>
    /// Used while there is nothing to poll for, because no order was posted from this device or no
    /// login was started. A posted order cuts the wait to AfterPostSeconds.
    /// </summary>
    public const float IdleSeconds = 6000f;
    public const float EmptySeconds = 30f;
    public const float WaitingSeconds = 10f;
    public const float FailedUpdateSeconds = 30f;
    public const float CreditedSeconds = 280f;

    /// <summary>Text in front of a generated row's price.</summary>
    public const string GeneratedPricePrefix = "\uFFFD\uFFFD\uFFFD\uFFFD\uFFFD\uFFFD ";

    public static PurchaseManager? instance;

    public UIManager ui = new();
    public Donate_items[] donateList = Array.Empty<Donate_items>();
    public string paymentScriptURL = AppConfig.GetString(ConfigKeys.PaymentScriptUrl);
    /// <summary>
    /// When set, a cloned row is added for each record, besides the rows already placed in the
    /// scene.
    /// </summary>
    public bool generateItems;
    public List<item_donate_UI> items = new();
    public EmailEnter? ui_email;
    public bool checkRuStore;
    public bool ios;
    public GameObject? restoreIos;
    /// <summary>
    /// Set when a login is started or found in place, before the reply is known. It keeps Auth from
    /// starting a second login and lets FixedUpdate poll.
    /// </summary>
    public bool logined;
    /// <summary>
    /// Set as the item request goes out and not cleared here, so this object asks for the table
    /// once.
    /// </summary>
    public bool getDonates;
    public float timer = StartSeconds;
    /// <summary>
    /// Permission for one credit: OnClaimed raises it right before PurchasedItem, which lowers it
    /// again. Without it PurchasedItem only logs.
    /// </summary>
    public bool nachislenie;
    public UiEvent onPurchase = new();

    /// <summary>The e-mail address sent for a generated row, which has no e-mail window.</summary>
    public string defaultEmail = AppConfig.GetString(ConfigKeys.DonateEmail);

    /// <summary>This device's backend account name.</summary>
    public static string AccountName => AccountPrefix + DeviceInfo.UniqueIdentifier;

    /// <summary>The key of the credit mark of an item on this device.</summary>
    public static string CreditMarkKey(int itemId) =>
        DeviceInfo.UniqueIdentifier[..4] + "donate_status_" + itemId.ToString(CultureInfo.InvariantCulture);

    private static BackendClient Client => BackendClient.Instance;

    protected override void Awake()
    {
        instance = this;
        restoreIos?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // A newer shop's Awake may already have taken the static, so it is cleared only while it
        // still points here.
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        // Leaving here starts no login, so logined stays false and the countdown idles unless Auth
        // is called.
        if (checkRuStore)
        {
            if (!ios)
            {
                Log.Error("Web donate shop switched off: the store build takes payments itself");
            }

            return;
        }

        if (Storage.GetBool(RegistedKey, false))
        {
            Log.Info("Donate: registed device");
            // The client is shared and may already be logged in; then the item table is fetched
            // straight away.
            if (Client.IsLoggedIn)
            {
                GetDonates();
                logined = true;
                return;
            }

            Auth();
        }
        else
        {
            Log.Info("Donate: first launch of the shop, logging in");
            Auth();
        }
    }

    public void Auth()
    {
        if (Client.IsLoggedIn || logined)
        {
            return;
        }

        // Set before the request, so a second call made while the reply is pending returns above.
        logined = true;
        ApplicationLogin(AccountName, DeviceSecret.Password, LoginGame);
    }

    /// <summary>Log in; when that fails, register the account and log in again.</summary>
    public static void ApplicationLogin(string name, string password, Action<bool> done)
    {
        // The callback gets true after a successful login, false when registering fails, and
        // otherwise the result of the second login. That second login is not retried.
        BackendClient client = Client;
        client.Login(name, password, ok =>
        {
            if (ok)
            {
                done(true);
                return;
            }

            client.Register(name, password, registered =>
            {
                if (!registered)
                {
                    done(false);
                    return;
                }

                client.Login(name, password, done);
            });
        });
    }

    public void LoginGame(bool status)
    {
        // The reply can come after the menu scene was left, when this object's rows are gone.
        if (!Alive(this))
        {
            return;
        }

        if (!status)
        {
            Log.Warning("Donate: could not log in to the backend; the shop stays empty");
            return;
        }

        GetDonates();
        Log.Info("ok ok");
    }

    public void GetDonates()
    {
        Log.Info("get donate 0");
        // Skips the request when the items are here or were already asked for.
        if (donateList.Length > 0 || getDonates)
        {
            return;
        }

        getDonates = true;
        Log.Info("getdon");
        Client.GetTable(API.editorAPI_getDonateItems, new Donate_items(), records =>
        {
            if (!Alive(this) || records == null)
            {
                return;
            }

            if (records.Length == 0)
            {
                Log.Warning("No results!");
                return;
            }

            // Stored first, because GenerateDonateWindow reads the field, and OnDonations later
            // claims only donations whose item is in it.
            donateList = records;
            GenerateDonateWindow();
        });
    }

    public void GenerateDonateWindow()
    {
        // Works in two passes: the first fills scene rows whose preset item id matches a record,
        // the second clones the sample row for each record if generateItems is set.
        bool adsOff = Storage.GetBool(AdsOffKey, false);
        foreach (Donate_items record in donateList)
        {
            foreach (item_donate_UI row in items)
            {
                if (row.item.id != record.id)
                {
                    continue;
                }

                row.GameObject.SetActive(true);
                SetText(row.priceDonate, record.item_price.ToString(CultureInfo.InvariantCulture) + " RUB");
                // The row's preset item gives way to the full record. The id is the same, so the
                // row would match again on another run.
                row.item = record;
                // Item 7 switches ads off and is of no use twice. Its row's parent is hidden,
                // which takes everything under that parent along.
                if (record.id == 7 && adsOff)
                {
                    row.Transform.Parent?.GameObject.SetActive(false);
                }
            }
        }

        if (!generateItems || ui.sample_item == null)
        {
            return;
        }

        foreach (Donate_items record in donateList)
        {
            GameObject clone = Instantiate(ui.sample_item.GameObject, ui.sample_item.Transform.Parent);
            clone.Transform.LocalScale = System.Numerics.Vector3.One;
            // Set explicitly, so the row shows even when the sample it was cloned from is
            // inactive.
            clone.SetActive(true);
            item_donate_UI row = clone.GetComponent<item_donate_UI>()!;
            SetText(row.nameDonate, record.item_name);
            SetText(row.priceDonate, GeneratedPricePrefix + record.item_price.ToString(CultureInfo.InvariantCulture) + " RUB");
            row.item = record;
            Donate_items bought = record;
            row.button_purchase?.OnClick.AddListener(() => PurchaseItem(bought));
        }
    }

    public void PurchaseItemButtonClick(string id)
    {
        if (ui_email == null)
        {
            return;
        }

        // The window keeps the id until its Buy method passes it, with the address typed in, to
        // PurchaseItemEmail.
        ui_email.item_id = id;
        ui_email.GameObject.SetActive(true);
    }

    public void PurchaseItemEmail(string item, string email)
    {
        Log.Info("Donate: paying for item " + item);
        StartCoroutine(SendPostRequest(email, item));
    }

    public void PurchaseItem(Donate_items item)
    {
        Log.Info("Donate: paying for " + item.item_name);
        StartCoroutine(SendPostRequest(defaultEmail, item.id.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Posts the order and, if it is taken, opens the address in the reply. A failed request ends
    /// early, leaving the registered flag and the countdown as they were.
    /// </summary>
    public IEnumerator SendPostRequest(string email, string id_purchase)
    {
        using WebRequest request = WebRequest.Post(
            paymentScriptURL,
            ("id", id_purchase),
            ("userid", Client.UserId.ToString(CultureInfo.InvariantCulture)),
            ("email", email));
        request.Timeout = 30;
        yield return request.Send();
        if (request.Result != WebRequestResult.Success)
        {
            Log.Warning("Donate: the payment form was not taken: " + request.Error + (request.Text.Length > 0 ? " " + request.Text : string.Empty));
            yield break;
        }

        // This stored flag is what allows FixedUpdate to poll, in later sessions too, so a payment
        // finished after the game was closed can still be found.
        Storage.SetBool(RegistedKey, true);
        Storage.Save();
        Log.Info("Form upload complete!");
        Log.Info(request.Text);
        // The reply's whole text is used as the address; trimming drops a trailing line break.
        SystemBrowser.Open(request.Text.Trim());
        // Brings the next poll close, as the countdown may still have most of IdleSeconds left.
        timer = AfterPostSeconds;
    }

    protected override void FixedUpdate()
    {
        timer -= Time.FixedDeltaTime;
        if (timer >= 0f)
        {
            return;
        }

        if (Storage.GetBool(RegistedKey, false) && logined)
        {
            // Set before the request, so that a value chosen by the reply's handler is not
            // overwritten.
            timer = PollSeconds;
            Client.GetTable(API.donate_check, new Donats_list { user_id = Client.UserId }, OnDonations);
        }
        else
        {
            timer = IdleSeconds;
        }
    }

    private void OnDonations(Donats_list[]? donations)
    {
        // A null answer leaves the countdown at PollSeconds.
        if (!Alive(this) || donations == null)
        {
            return;
        }

        if (donations.Length == 0)
        {
            timer = EmptySeconds;
            Log.Info("Donate: no donations yet");
            return;
        }

        foreach (Donats_list donation in donations)
        {
            if (donation.pay_status == Donats_list.Paid)
            {
                // A paid item this scene does not know (the list did not load) stays paid on the backend, so
                // a later visit credits it rather than the claim swallowing it.
                if (!Array.Exists(donateList, i => i.id == donation.item_id))
                {
                    Log.Warning($"Donate: paid donation {donation.id} is for item {donation.item_id}, not in the list; left for a later visit");
                    continue;
                }

                Log.Info("Oplachen");
                Donats_list paid = donation;
                // The donation is marked Credited on the backend before anything is handed out,
                // and the goods follow only in OnClaimed. The row sent carries just the id and the
                // new status, so the callback keeps the full donation for its item_id.
                Client.UpdateRow(API.donate_addingPurchases, new Donats_list { id = donation.id, pay_status = Donats_list.Credited }, Array.Empty<string>(), ok => OnClaimed(ok, paid));
            }
            else if (donation.pay_status == Donats_list.Waiting)
            {
                // An unpaid order is looked at again after ten seconds, in case the player is
                // paying right now.
                timer = WaitingSeconds;
            }
        }
    }

    private void OnClaimed(bool ok, Donats_list donation)
    {
        if (!Alive(this))
        {
            return;
        }

        // A reply of ok is not enough: a claim that changed no row gives nothing. The next poll
        // follows after 30 seconds and claims the donation again if it is still listed as paid.
        if (!ok || Client.RowsChanged <= 0)
        {
            timer = FailedUpdateSeconds;
            Log.Info("Updating failed");
            return;
        }

        foreach (Donate_items item in donateList)
        {
            Log.Info(donation.item_id.ToString(CultureInfo.InvariantCulture));
            if (item.id == donation.item_id)
            {
                // Raised for each matching item, since PurchasedItem uses the permission up.
                nachislenie = true;
                PurchasedItem(item);
            }
        }

        timer = CreditedSeconds;
    }

    public void PurchasedItem(Donate_items item)
    {
        if (!nachislenie)
        {
            Log.Info("Error");
            return;
        }

        // Lowered before the listeners and the payout run, so a listener that calls back into this
        // method cannot credit the item twice.
        nachislenie = false;
        Storage.SetBool(CreditMarkKey(item.id), true);
        Log.Info("Donate: credited " + item.item_name);
        onPurchase.Invoke();
        // Items 7 to 11 have an effect here; another id gets only the mark, the onPurchase event
        // and the analytics report.
        switch (item.id)
        {
            case 7:
                // Saved before CheckAds looks at the ads state again. GenerateDonateWindow reads
                // the same key to keep the item hidden on later visits.
                Storage.SetBool(AdsOffKey, true);
                Storage.Save();
                if (items.Count > 0)
                {
                    items[0].Transform.Parent?.GameObject.SetActive(false);
                }

                if (AdsManager.instance != null && Alive(AdsManager.instance))
                {
                    AdsManager.instance.CheckAds();
                }

                break;
            case 8 or 9 or 10 or 11:
                if (MoneySystem.instance != null && Alive(MoneySystem.instance))
                {
                    MoneySystem.instance.readyAddPurchasing = true;
                    // PackMoney turns the id into the sum, so item 9 adds 150000.
                    MoneySystem.instance.AddMoneyBuyed(PackMoney(item.id));
                }

                break;
        }

        if (AnalyticsManager.instance != null && Alive(AnalyticsManager.instance))
        {
            AnalyticsManager.instance.ReportEvent("Purchase Ru - " + item.item_name);
        }
    }

    /// <summary>The money of a pack item (8 to 11).</summary>
    public static int PackMoney(int id) => id switch
    {
        8 => 50000,
        9 => 150000,
        10 => 500000,
        11 => 1000000,
        _ => 0,
    };

    /// <summary>
    /// Lets a row go without one of its labels: a null label is skipped.
    /// </summary>
    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
