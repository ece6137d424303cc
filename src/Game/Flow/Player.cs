using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>The player's input object: a tap on the play area makes every attacking ally strike at once.</summary>
[ExecutionOrder(-800)]
public sealed class Player : FDBehaviour
{
    private Action<Vector2>? _onPlayAreaTapped;

    protected override void Awake()
    {
        base.Awake();
        player = this;
    }

    protected override void OnEnable()
    {
        _onPlayAreaTapped ??= _ => TapToAttack();
        EventSystem.current.PlayAreaTapped += _onPlayAreaTapped;
    }

    protected override void OnDisable() => EventSystem.current.PlayAreaTapped -= _onPlayAreaTapped;

    public void TapToAttack()
    {
        if (GAME!.state != Game.States.Playing) return;
    }
}
