namespace Fendrel;

/// <summary>The enemy castle: creates the ordinary enemies and the bosses, and shows how many enemies the wave is missing.</summary>
public sealed class EnemyCastleRespawner : CastleRespawner
{
    /// <summary>Boss templates; the first one is used.</summary>
    public EnemyUnit[] bosses = [];

    /// <summary>Creates one boss at the castle without registering it anywhere.</summary>
    public EnemyUnit SpawnBoss()
    {
        BounceTransform();
        return Spawn(bosses[0]);
    }

    protected override void OnUpdate()
    {
        if (SpawnManager is not { } spawner) return;
        ShowMissing(spawner.maxEnemyNumber, spawner.enemies.Count);
    }
}
