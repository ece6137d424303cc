using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>
/// A reusable projectile of a thrower's pool: restarted at the thrower, it flies to where the target stood,
/// then plays its explosion and opens the explosion's trigger collider. It never hits anything itself.
/// </summary>
public abstract class SpellBase : FDBehaviour
{
    public ParticleEffect explosionVFX = null!;
    private ParticleEffect _spellVFX = null!;

    // One flight at a time (a new throw kills the last one's tweens), so every flight shares one impact action.
    private Action? _impact;
    private UnitBase? _target;
    private float _impactOffset;

    public DestroyCollider explosionCollider { get; set; } = null!;

    protected override void Awake()
    {
        base.Awake();
        _impact = () => Impact(_target!, _impactOffset);
        _spellVFX = GetComponent<ParticleEffect>()!;
        explosionCollider = explosionVFX.GetComponentInChildren<DestroyCollider>()!;
    }

    /// <summary>Prepares a new throw from <paramref name="startPosition"/>; a flight still going ends without impact.</summary>
    public void ResetSpell(Vector3 startPosition)
    {
        sceneObject.SetActive(true);
        Tweens.Kill(transform);
        transform.position = startPosition;
        _spellVFX.Play();
    }

    /// <summary>Starts the flight toward where <paramref name="target"/> stands now.</summary>
    public abstract void OnCastAction(UnitBase target);

    /// <summary>What ends this flight: the impact over <paramref name="target"/>, <paramref name="offset"/> above it.</summary>
    protected Action ImpactOn(UnitBase target, float offset)
    {
        (_target, _impactOffset) = (target, offset);
        return _impact!;
    }

    /// <summary>
    /// Ends the flight: the explosion goes off over the target (or where it already is), as large as the blast its
    /// collider opens.
    /// </summary>
    private void Impact(UnitBase target, float offset)
    {
        _spellVFX.Stop();
        explosionVFX.sceneObject.SetActive(true);
        if (target.IsAlive()) explosionVFX.transform.position = target.transform.position + Vector3.UnitY * offset;
        BlastLook.Fit(explosionVFX, explosionCollider.reach);
        explosionVFX.Play();
        FDManager.instance?.soundManager?.PlayEffect(this is Arrow ? "hit" : "explosion", 0.4f, "", 0.12f);
        explosionCollider.EnableCollider();
    }
}
