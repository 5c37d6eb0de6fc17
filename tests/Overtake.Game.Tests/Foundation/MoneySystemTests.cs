/*
 * Pins down the player's balance in MoneySystem: the starting sum, adding, taking, purchase credit
 * and persistence under the "Money" key. Spawn creates the system, and the following Step performs
 * the first-launch setup that stores 5000, so most tests step once before counting. Purchase
 * credit also depends on readyAddPurchasing, a latch that must be set before each credit and is
 * cleared by the attempt.
 */
using Overtake.Game.Foundation;
using Overtake.Platform.Persistence;

namespace Overtake.Game.Tests.Foundation;

public sealed class MoneySystemTests : GameTestScope
{
    [Fact]
    public void FirstLaunchStoresFiveThousandOnlyOnceStarted()
    {
        MoneySystem money = Spawn<MoneySystem>();
        Assert.Same(money, MoneySystem.instance);
        // Between Spawn and the first step the balance reads 0 and no key exists yet.
        Assert.Equal(0, money.GetBalance());
        Assert.False(Storage.HasKey("Money"));

        Step();
        Assert.Equal(5000, money.GetBalance());
        Assert.Equal(5000, Storage.GetInt("Money"));
    }

    [Fact]
    public void GetMoneyBeforeStartAlreadyCountsFromFiveThousand()
    {
        MoneySystem money = Spawn<MoneySystem>();
        // Adding before the first step must not start from the 0 that GetBalance would report:
        // 5000 + 100 = 5100.
        money.AddMoney(100);
        Assert.Equal(5100, money.GetBalance());
    }

    [Fact]
    public void AddingAndTakingRaiseTheEventAndRefusalsChangeNothing()
    {
        MoneySystem money = Spawn<MoneySystem>();
        Step();
        int events = 0;
        money.e_ChangeAmountEvent += () => events++;

        // Zero is a valid amount: the balance stays the same but the event is still raised. The
        // negative amount below is refused, with an error logged and no event.
        money.AddMoney(0);
        Assert.Equal((5000, 1), (money.GetBalance(), events));

        money.AddMoney(-1);
        Assert.Equal((5000, 1), (money.GetBalance(), events));
        Assert.Contains("MoneySystem/AddMoney: Недопустимая сумма для добавления.", Logs.Errors);

        Assert.False(money.SubstractMoney(-5));
        Assert.Contains("MoneySystem/SubstractMoney: Недопустимая сумма для вычитания.", Logs.Errors);

        // One more than the balance is refused, whereas taking exactly 5000 below is allowed and
        // leaves 0.
        Assert.False(money.SubstractMoney(5001));
        Assert.True(Logs.Contains("Недостаточно средств."));
        Assert.Equal((5000, 1), (money.GetBalance(), events));

        Assert.True(money.SubstractMoney(5000));
        Assert.Equal((0, 2), (money.GetBalance(), events));

        // SetMoney replaces the balance without raising the event, so the count stays at 2.
        money.SetMoney(77);
        Assert.Equal((77, 2), (money.GetBalance(), events));
    }

    [Fact]
    public void PurchaseCreditNeedsTheLatchAndUsesItUp()
    {
        MoneySystem money = Spawn<MoneySystem>();
        Step();

        money.AddMoneyBuyed(50000);
        Assert.Equal(5000, money.GetBalance());

        money.readyAddPurchasing = true;
        money.AddMoneyBuyed(50000);
        // The first credit used up the latch, so this one is ignored: 5000 + 50000 = 55000, not
        // 105000.
        money.AddMoneyBuyed(50000);
        Assert.Equal(55000, money.GetBalance());
        Assert.False(money.readyAddPurchasing);

        money.readyAddPurchasing = true;
        // A refused amount spends the latch too, so it cannot be left set for a later call.
        money.AddMoneyBuyed(-3);
        Assert.False(money.readyAddPurchasing);
        Assert.Equal(55000, money.GetBalance());
    }

    [Fact]
    public void PurchaseLatchIsSpentEvenWhenAChangeHandlerThrows()
    {
        MoneySystem money = Spawn<MoneySystem>();
        Step();
        money.e_ChangeAmountEvent += () => throw new InvalidOperationException("balance label gone");

        money.readyAddPurchasing = true;
        // The handler's exception reaches the caller, yet by then the latch is cleared and the
        // money credited.
        Assert.Throws<InvalidOperationException>(() => money.AddMoneyBuyed(50000));
        Assert.False(money.readyAddPurchasing);
        Assert.Equal(55000, money.GetBalance());

        // The spent latch refuses a second credit of the same purchase.
        money.AddMoneyBuyed(50000);
        Assert.Equal(55000, money.GetBalance());
    }

    [Fact]
    public void BalanceSaturatesInsteadOfWrapping()
    {
        MoneySystem money = Spawn<MoneySystem>();
        money.SetMoney(int.MaxValue - 10);
        // The sum would pass int.MaxValue by 90 and wrap to a negative balance; it stops at the
        // maximum instead.
        money.AddMoney(100);
        Assert.Equal(int.MaxValue, money.GetBalance());
    }

    [Fact]
    public void BalanceSurvivesARelaunch()
    {
        MoneySystem money = Spawn<MoneySystem>();
        Step();
        money.AddMoney(1234);
        // Opening another folder and then DataDir again stands in for a relaunch: 5000 + 1234 =
        // 6234 must come back.
        Storage.Open(Path.Combine(DataDir, "elsewhere"));
        Storage.Open(DataDir);
        Assert.Equal(6234, Storage.GetInt("Money"));
    }
}
