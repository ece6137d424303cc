using System.Numerics;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Desktop;

/// <summary>
/// For --play: once the home screen shows, taps its play button through the event system, as a finger would:
/// down on the button's centre before one frame, up before the next. A consent dialog in the way is accepted
/// first, as a tester would. A tap that does not reach the button (the no-connection screen covers it, say) is
/// tried again until one does.
/// </summary>
internal sealed class PlayButtonPress
{
    private Button? _button;
    private Vector2 _point;
    private int _clicksBefore;
    private bool _down;
    private bool _done;

    /// <summary>Writes the pointer for the coming frame; call after the host has written its own.</summary>
    public void BeforeStep(Engine.Engine engine)
    {
        if (_done) return;
        if (_down)
        {
            engine.Input.Set(_point, false);
            _down = false;
            return;
        }
        if (_button is not null && _button.clickCount > _clicksBefore)
        {
            if (_button == Game.GAME?.menuHome.bPlay)
            {
                _done = true;
                engine.Logger.Info("[Host] --play: the play button was pressed");
                return;
            }
            engine.Logger.Info("[Host] --play: the consent dialog was accepted");
        }
        if (Game.GAME is not { state: Game.States.Home } game || !game.menuHome.sceneObject.activeInHierarchy) return;
        _button = FDManager.instance?.gdprManager?.ShownAcceptAll() ?? game.menuHome.bPlay;
        engine.EventSystem.UpdateLayout();
        if (!_button.IsInteractable() || _button.transform is not RectTransform rect) return;
        _point = rect.screenRect.center;
        _clicksBefore = _button.clickCount;
        engine.Input.Set(_point, true);
        _down = true;
    }
}
