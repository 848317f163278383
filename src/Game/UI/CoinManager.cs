using System;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The player's coins and the coins of the level being played, kept in the progress, every
/// change reported on the hub. Sums stop at the ends of the range instead of wrapping.
/// </summary>
public static class CoinManager
{
    /// <summary>The most coins a wallet or a level can hold.</summary>
    public const int MaxCoins = Progress.MaxCoins;

    /// <summary>The wallet, from 0 to <see cref="MaxCoins"/>.</summary>
    public static int CoinCount => Progress.wallet.Read();

    /// <summary>The coins of the level being played; a hostage's penalty may take them below 0.</summary>
    public static int LevelCoins => Progress.levelWallet.Read();

    /// <summary>Sets the wallet to <paramref name="coin"/> (held within 0 and <see cref="MaxCoins"/>), reporting the change first.</summary>
    public static void SetCoin(int coin)
    {
        coin = Math.Clamp(coin, 0, MaxCoins);
        EventManager.Fire_onCoinChanged(coin - CoinCount, coin);
        Progress.wallet.Write(coin);
    }

    /// <summary>Adds <paramref name="delta"/> to the wallet (never below 0), then reports the new total.</summary>
    public static void SetDeltaCoin(int delta)
    {
        int total = Progress.wallet.Add(delta);
        EventManager.Fire_onCoinChanged(delta, total);
    }
}
