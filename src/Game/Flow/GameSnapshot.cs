using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>What a run has reached, read from the live game: for the host's summary line and for checks.</summary>
public sealed record GameSnapshot(
    int? level, int? gold, int? gems, string? state, int? allies, int? enemies, int? interstitials, int? rewardeds)
{
    /// <summary>Reads the running game; every part the scene does not hold stays empty.</summary>
    public static GameSnapshot Capture()
    {
        var game = FDBehaviour.GAME.IsAlive() ? FDBehaviour.GAME : null;
        var progress = FDBehaviour.DATAMANAGER.IsAlive() ? FDBehaviour.DATAMANAGER : null;
        var currency = CurrencyManager.Instance.IsAlive() ? CurrencyManager.Instance : null;
        var kitStore = FDManager.instance.IsAlive() && FDManager.instance!.dataManager.IsAlive() ? FDManager.instance.dataManager : null;
        var spawns = game?.map.IsAlive() == true && game.map!.unitSpawnManager.IsAlive() ? game.map.unitSpawnManager : null;
        return new GameSnapshot(
            progress?.GetLevel(),
            currency?.GetCurrency(CurrencyManager.CurrencyType.Gold),
            currency?.GetCurrency(CurrencyManager.CurrencyType.Gem),
            game?.state.ToString(),
            spawns?.allies.Count,
            spawns?.enemies.Count,
            kitStore?.GetInterstitialsNb(),
            kitStore?.GetRewardedsNb());
    }
}
