using Microsoft.Data.Sqlite;
using Overtake.Backend;
using Overtake.Game.Scenes;
using Overtake.Game.Services.Donate;
using Overtake.Game.Tests.Services;
using Overtake.Platform.Backend;
using Overtake.Platform.Config;
using Overtake.Platform.Core;
using Overtake.Platform.Device;

namespace Overtake.Game.Tests.Services.Donate;

/// <summary>The real menu with its donate shop, talking to a real makers' backend on 127.0.0.1; the browser only records what it is asked to open.</summary>
public class DonateShopFixture : MenuFixture
{
    private readonly string backendDir = Path.Combine(Path.GetTempPath(), "overtake-shop-backend-" + Guid.NewGuid().ToString("N"));

    public DonateShopFixture()
    {
        Backend = BackendHost.StartAsync(new BackendOptions { DataDirectory = backendDir, Url = "http://127.0.0.1:0/", PasswordIterations = 1000 }).GetAwaiter().GetResult();
        AppConfig.Set(ConfigKeys.BackendUrl, Backend.BaseAddress.AbsoluteUri);
        AppConfig.Set(ConfigKeys.PaymentScriptUrl, Backend.BaseAddress.AbsoluteUri + "pay.php");
        SystemBrowser.Handler = url =>
        {
            Opened.Add(url);
            return true;
        };
    }

    public BackendHost Backend { get; }

    public List<string> Opened { get; } = new();

    public PurchaseManager Donate => PurchaseManager.instance!;

    public BackendClient Client => BackendClient.Instance;

    public item_donate_UI Row(int id) => Donate.items.Single(r => r.item.id == id);

    /// <summary>Opens the menu and waits until the shop has priced its rows (or the time is up).</summary>
    public bool OpenShop()
    {
        OpenMenuWithServices();
        return RunUntil(() => Donate.items.All(r => r.Shown()));
    }

    /// <summary>Answers one value of the backend's database.</summary>
    public object? Query(string sql)
    {
        using SqliteConnection c = Backend.Database.Open();
        using SqliteCommand q = c.CreateCommand();
        q.CommandText = sql;
        return q.ExecuteScalar();
    }

    /// <summary>Presses Pay on the payment page the game opened last.</summary>
    public void PayLastPage()
    {
        using var http = new HttpClient();
        string result = http.PostAsync(Opened[^1], null).GetAwaiter().GetResult().Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.Contains("Payment received", result);
    }

    /// <summary>Opens the e-mail window from a row, types the address and confirms it.</summary>
    public void BuyWithEmail(int id, string email)
    {
        Row(id).Purchase();
        Step();
        Assert.True(Donate.ui_email!.Shown(), "the e-mail window did not open");
        Donate.ui_email!.emailInput!.Text = email;
        Donate.ui_email.Buy();
        Step();
    }

    public override void Dispose()
    {
        base.Dispose();
        Backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(backendDir, true);
        }
        catch (IOException)
        {
        }
    }
}

internal static class ActiveExtensions
{
    public static bool Shown(this Component c) => c.GameObject.ActiveSelf;
}
