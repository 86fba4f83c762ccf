using Korvane.Engine.Core;
using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;

namespace Korvane.Game.player;

/// <summary>The bank, as far as start-up needs it: the balance and the two rates. Deposits, withdrawals and
/// interest come with the bank feature.</summary>
public sealed class BankSystem
{
    private static BankSystem? s_instance;

    public static BankSystem Instance
    {
        get
        {
            if (s_instance == null)
            {
                s_instance = new BankSystem();
                StaticState.RegisterReset(Reset);
            }
            return s_instance;
        }
    }

    public long BankBalance { get; private set; }
    public float InterestRate { get; private set; }
    public float DepositFeeRate { get; private set; }

    public void Init()
    {
        BankBalance = ServerPlayerPref.GetLong("BankBalance", 0);
        InterestRate = GameConfigDataManager.Instance.GetFloat("bank_interest_rate");
        DepositFeeRate = GameConfigDataManager.Instance.GetFloat("bank_deposit_fee_rate");
    }

    private static void Reset() => s_instance = null;
}
