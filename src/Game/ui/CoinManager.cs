using System;
using Engine.Platform;
using Game.Core;

namespace Game.UI;

/// <summary>
/// The player's coins and the coins of the level being played: ints in the settings store, every
/// change reported on the hub. Every sum saturates instead of wrapping, and a stored value out of
/// range (a negative wallet, an absurd total from an edited or damaged file) is read as the
/// nearest sane one.
/// </summary>
public static class CoinManager
{
    public const string WalletKey = "Wallet";
    public const string LevelCoinsKey = "levelWallet";

    /// <summary>The most coins a wallet or a level can hold: nine digits, which the panels show whole.</summary>
    public const int MaxCoins = 999_999_999;

    /// <summary>The wallet, from 0 to <see cref="MaxCoins"/>.</summary>
    public static int CoinCount => Math.Clamp(Settings.GetInt(WalletKey, 0), 0, MaxCoins);

    /// <summary>The coins of the level being played; a hostage's penalty may take them below 0.</summary>
    public static int LevelCoins => Math.Clamp(Settings.GetInt(LevelCoinsKey, 0), -MaxCoins, MaxCoins);

    /// <summary>A coin sum held within plus and minus <see cref="MaxCoins"/>.</summary>
    public static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, -MaxCoins, MaxCoins);

    /// <summary>Sets the wallet to <paramref name="coin"/> (held within 0 and <see cref="MaxCoins"/>), reporting the change first.</summary>
    public static void SetCoin(int coin)
    {
        coin = Math.Clamp(coin, 0, MaxCoins);
        EventManager.Fire_onCoinChanged(coin - CoinCount, coin);
        Settings.SetInt(WalletKey, coin);
    }

    /// <summary>Adds <paramref name="delta"/> to the wallet (never below 0), then reports the new total.</summary>
    public static void SetDeltaCoin(int delta)
    {
        Settings.SetInt(WalletKey, Math.Max(0, Sum(CoinCount, delta)));
        EventManager.Fire_onCoinChanged(delta, CoinCount);
    }
}
