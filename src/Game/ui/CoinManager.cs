using Engine.Platform;
using Game.Core;

namespace Game.UI;

/// <summary>The player's coins: one int in the settings store, with change reports on the hub.</summary>
public static class CoinManager
{
    public static int CoinCount => Settings.GetInt("Wallet", 0);

    /// <summary>Sets the wallet to <paramref name="coin"/>, reporting the change first.</summary>
    public static void SetCoin(int coin)
    {
        EventManager.Fire_onCoinChanged(coin - CoinCount, coin);
        Settings.SetInt("Wallet", coin);
    }

    /// <summary>Adds <paramref name="delta"/> to the wallet, then reports the new total.</summary>
    public static void SetDeltaCoin(int delta)
    {
        Settings.SetInt("Wallet", CoinCount + delta);
        EventManager.Fire_onCoinChanged(delta, CoinCount);
    }
}
