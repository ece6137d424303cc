using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// What a run has reached, read from the live game: for the host's summary line and for checks. The session
/// posts stay live, so a snapshot taken before the quit counts the last session the quit sends.
/// </summary>
public sealed record GameSnapshot(
    int? level, int? gold, int? gems, string? state, int? allies, int? enemies, int? interstitials, int? rewardeds,
    SessionPosts? sessionPosts)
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
            kitStore?.GetRewardedsNb(),
            FDManager.instance.IsAlive() && FDManager.instance!.analyticsManager.IsAlive() ? FDManager.instance.analyticsManager!.sessionPosts : null);
    }
}
