using Overtake.Platform.Core;
using Overtake.Platform.Persistence;

namespace Overtake.Game.Foundation;

public delegate void del_ChangeAmountHandle();

/// <summary>The player's balance. Never cached: every read goes to the store, every change is saved at once.</summary>
public sealed class MoneySystem : Behaviour
{
    public const string MoneyKey = "Money";
    public const int StartingMoney = 5000;

    public static MoneySystem? instance;

    /// <summary>One-shot latch: allows exactly one <see cref="AddMoneyBuyed"/> credit.</summary>
    public bool readyAddPurchasing;

    public event del_ChangeAmountHandle? e_ChangeAmountEvent;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        InitializeMoney();
    }

    public int GetMoney()
    {
        if (!Storage.HasKey(MoneyKey))
        {
            InitializeMoney();
            return StartingMoney;
        }

        return Storage.GetInt(MoneyKey, 0);
    }

    /// <summary>The stored balance, 0 when missing; never creates the key.</summary>
    public int GetBalance() => Storage.GetInt(MoneyKey, 0);

    public void SetMoney(int money)
    {
        Storage.SetInt(MoneyKey, money);
        Storage.Save();
    }

    public void InitializeMoney()
    {
        if (!Storage.HasKey(MoneyKey))
        {
            SetMoney(StartingMoney);
        }
    }

    public void AddMoney(int money)
    {
        if (money < 0)
        {
            Log.Error("MoneySystem/AddMoney: Недопустимая сумма для добавления.");
            return;
        }

        int balance = GetMoney();

        // Saturate instead of wrapping into a negative balance.
        long sum = (long)balance + money;
        SetMoney(sum > int.MaxValue ? int.MaxValue : (int)sum);
        e_ChangeAmountEvent?.Invoke();
    }

    public bool SubstractMoney(int money)
    {
        if (money < 0)
        {
            Log.Error("MoneySystem/SubstractMoney: Недопустимая сумма для вычитания.");
            return false;
        }

        int balance = GetMoney();
        if (balance < money)
        {
            Log.Info("Недостаточно средств.");
            return false;
        }

        SetMoney(balance - money);
        e_ChangeAmountEvent?.Invoke();
        return true;
    }

    public void AddMoneyAds() => AddMoney(2000);

    public void AddMoneyBuyed(int money)
    {
        if (!readyAddPurchasing)
        {
            return;
        }

        // The latch is spent whatever the credit did, so a failing change handler cannot leave a second credit open.
        try
        {
            AddMoney(money);
        }
        finally
        {
            readyAddPurchasing = false;
        }
    }

    protected override void OnDestroy() => ForgetInstance(ref instance);
}
