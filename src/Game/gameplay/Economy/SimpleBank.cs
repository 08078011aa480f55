using VTCore;
using VTCore.Events;
using VTCore.Utils;

namespace VTGameplay;

/// <summary>
/// The coin bank: one 64-bit amount kept in the save store. Every change is stored at once (it
/// reaches the disk with the store's next write) and broadcast with the new amount. Amounts stop at
/// the ends of the 64-bit range instead of wrapping.
/// </summary>
public sealed class SimpleBank : SceneSingleton<SimpleBank>
{
    public delegate void LongDelegate(long newValue);

    internal long m_money;

    /// <summary>Raised with the new amount after every change, on the main thread.</summary>
    public static event LongDelegate MoneyValueChanged
    {
        add => HandlerList.Add(ref RunHubs.Of<RunHandlers>().m_moneyValueChanged, value);
        remove
        {
            if (RunHubs.Find<RunHandlers>() is { } handlers)
            {
                HandlerList.Remove(ref handlers.m_moneyValueChanged, value);
            }
        }
    }

    public long Money => m_money;

    public override void Init()
    {
        m_money = Vantor.GetLong(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, 0);
        SendMoneyValueChanged(m_money);
    }

    /// <summary>Adds any amount, negative ones included; there is no lower bound.</summary>
    public void AddMoney(long money) => Store(MoneyMath.Add(m_money, money));

    public void OverrideMoney(long money) => Store(money);

    /// <summary>Takes <paramref name="cost"/> when the balance covers it (leaving exactly 0 is allowed); false changes nothing.</summary>
    public bool Purchase(long cost)
    {
        if (m_money < cost)
        {
            return false;
        }
        Store(MoneyMath.Subtract(m_money, cost));
        return true;
    }

    public bool CanAfford(long cost) => m_money >= cost;

    public static void SendMoneyValueChanged(long newValue)
    {
        LongDelegate[] handlers = RunHubs.Find<RunHandlers>()?.m_moneyValueChanged ?? [];
        for (int i = 0; i < handlers.Length; i++)
        {
            handlers[i](newValue);
        }
    }

    private void Store(long money)
    {
        m_money = money;
        Vantor.SetLong(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, m_money);
        SendMoneyValueChanged(m_money);
    }

    // This run's subscribers; a fresh runtime starts with none.
    private sealed class RunHandlers
    {
        public LongDelegate[] m_moneyValueChanged = [];
    }
}
