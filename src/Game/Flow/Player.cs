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

    /// <summary>In Playing, every ally that is attacking strikes once more at once; the first such tap removes the speed-up hint.</summary>
    public void TapToAttack()
    {
        if (GAME!.state != Game.States.Playing) return;
        foreach (var (unit, _) in GAME.map!.unitSpawnManager.allies)
        {
            if (unit.state != UnitBase.States.Attack) continue;
            unit.Fight(true);
            var hint = GAME.menuGame.tutorialSpeedUp;
            if (hint.IsAlive() && hint!.sceneObject.activeSelf) hint.DestroyTutorial();
        }
    }
}
