using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Input;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;

namespace VaultKnights.Game.Presentation;

/// <summary>
/// Press feedback for buttons: a button on the layer "Button_Normal" shrinks a little while it is held and
/// springs back when let go; one on "Button_Main" keeps its size (it has its own motion). A tap that stayed
/// within 20 pixels on the interface plays the button sound.
/// </summary>
[FollowsChanges]
public sealed class InputManager : Component
{
    public const string NormalLayer = "Button_Normal";
    public const string MainLayer = "Button_Main";
    public const float TapPixels = 20f;

    private SceneObject? _pressed;
    private Tween? _pressTw;
    private Vector2 _downAt;
    private bool _downOnUi;

    protected override void Awake() => ClaimInstance<InputManager>();

    protected override void Update()
    {
        foreach (var e in Device.Pointer.Events)
        {
            if (e.Action == PointerAction.Down) Press(e.Position);
            else if (e.Action == PointerAction.Up) Release(e.Position);
        }
    }

    private void Press(Vector2 at)
    {
        _downAt = at;
        var hit = UiRaycaster.Hit(Device, at)?.Object;
        _downOnUi = hit != null;
        if (hit?.Layer == NormalLayer)
        {
            if (_pressed == hit) _pressTw?.Kill();
            _pressTw = hit.ScaleTo(0.95f, 0.1f).SetEase(Ease.Linear);
            _pressed = hit;
        }
        else _pressed = hit?.Layer == MainLayer ? hit : null;
    }

    private void Release(Vector2 at)
    {
        _pressTw?.Kill();
        _pressTw = null;
        if (_pressed != null && _pressed.Layer != MainLayer && !_pressed.IsDestroyed)
            _pressed.ScaleTo(1f, 0.15f).SetEase(Ease.OutBack);
        // Only taps on the interface click: in a match a tap on the board is a touch on a piece, not a button press.
        if (_downOnUi && Vector2.Distance(at, _downAt) < TapPixels) Device.Get<AudioManager>()?.OnButtonSound(0);
    }
}
