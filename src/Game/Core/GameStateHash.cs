using Engine.Platform;
using Engine.Replay;

namespace Game.Core;

/// <summary>The game's state beyond its objects' places that a run's hash covers: the player's health, the coins, the enemies left.</summary>
public sealed class GameStateHash : IStateHashPart
{
    public static readonly GameStateHash instance = new();

    public void AddTo(ref StateHasher hash)
    {
        hash.Add(PlayState.playerHealth);
        hash.Add(PlayState.enemyCount);
        if (!Settings.isOpen) return;
        hash.Add(Progress.wallet.Read());
        hash.Add(Progress.levelWallet.Read());
        hash.Add(Progress.currentLevel.Read());
    }
}
