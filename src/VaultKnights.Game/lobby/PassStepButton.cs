/*
 * Draws one reward cell of a pass and holds its claim state. Build makes the picture, amount,
 * shade and tick once; ShowReward then fills in the reward, and Lock, Arm or Taken sets the state.
 * The three state methods each write the claim action, the button, the shade and the tick
 * together, so a cell can go from any state to any other. A tap runs whatever claim is held at
 * that moment, so the caller must call Arm again to make a locked or taken cell claimable.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Protocol.Tables;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>One reward of a pass step: its picture and amount; locked until reached, armed to take, then ticked.</summary>
internal sealed class PassStepButton
{
    public required RectTransform Rect { get; init; }
    public Button Button { get; private set; } = null!;
    public required Image Back { get; init; }
    public required Image Icon { get; init; }
    public required Text Amount { get; init; }
    public required Image Tick { get; init; }
    public required RectTransform Shade { get; init; }

    /// <summary>
    /// Null unless the cell is armed. The button's handler reads this field at each tap, so the
    /// states swap the action without rebuilding the button.
    /// </summary>
    private Action? _claim;

    public bool IsArmed => Button.Interactable && _claim != null;
    /// <summary>
    /// Reads the tick's own active flag, so the tick doubles as the record of a taken reward; no
    /// separate flag is kept.
    /// </summary>
    public bool IsTaken => Tick.Object.ActiveSelf;

    public static PassStepButton Build(RectTransform parent, string name, Vector2 position, Vector2 size, Color color)
    {
        var rect = UiKit.Rect(parent, name, Center, position, size);
        rect.Object.Layer = InputManager.NormalLayer;
        var back = Panel(rect, color, 28f, Palette.PanelOutline, 4f);
        var icon = Picture(UiKit.Rect(rect, "Icon", Center, V(0, 12), V(size.Y - 50, size.Y - 50)), Pictures.Coin);
        var amount = Label(UiKit.Rect(rect, "Amount", Bottom, V(0, 22), V(size.X - 20, 50)), "", 40f, outline: 4f);
        var shade = Full(rect, "Shade");
        Panel(shade, Palette.Dim with { A = 0.55f }, 28f);
        // Built after the shade so that it lies above it: Taken shows both at once.
        var tick = Picture(UiKit.Rect(rect, "Tick", Center, V(0, 0), V(size.Y - 30, size.Y - 30)), LobbyPictures.Tick);
        tick.Object.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        tick.Object.SetActive(false);
        var made = new PassStepButton { Rect = rect, Back = back, Icon = icon, Amount = amount, Tick = tick, Shade = shade };
        // Set after the object exists, because the handler has to capture it to reach its current
        // claim.
        made.Button = Button(rect, () => made._claim?.Invoke());
        made.Button.Tint = false;
        return made;
    }

    /// <summary>The reward's picture: goods with an amount, keys tilted, a knight's face, a box enlarged without an amount.</summary>
    public void ShowReward(PassReward reward, ResourceManager? resources, float boxScale, float boxRaise)
    {
        // A cell can be filled again with another kind of reward, so the tilt, scale and raise
        // left by a key or a box are undone first. The height of 12 is the one the icon was built
        // with.
        Icon.Object.LocalEulerAngles = Vector3.Zero;
        Icon.Object.LocalScale = Vector3.One;
        Icon.Object.LocalPosition = new Vector3(0f, 12f, 0f);
        Amount.Value = reward.Value.ToString("N0");
        switch (reward.Type)
        {
            case PassReward.Gold or PassReward.Dia:
                // The reward type is itself the index into the goods sprites. When that array is
                // missing or has fewer than two entries, the built-in coin or diamond is used
                // instead.
                Icon.Sprite = resources?.Goods is { Length: >= 2 } goods ? goods[reward.Type] : reward.Type == 0 ? Pictures.Coin : LobbyPictures.Diamond;
                break;
            case PassReward.Keys:
                Icon.Sprite = resources?.Key is { Length: >= 3 } keys ? keys[reward.Index] : Pictures.Key(reward.Index);
                Icon.Object.LocalEulerAngles = new Vector3(0f, 0f, -15f);
                break;
            case PassReward.Pieces:
                // An index past the end shows the last face: with 5 faces, index 7 gives face 4.
                Icon.Sprite = resources?.CharFace is { Length: > 0 } faces ? faces[Math.Min(reward.Index, faces.Length - 1)] : Pictures.Face(reward.Index);
                break;
            // Every type not named above is drawn as a box.
            default:
                Icon.Sprite = resources?.Box is { Length: >= 3 } boxes ? boxes[reward.Index] : LobbyPictures.Chest(reward.Index);
                Icon.Object.LocalScale = new Vector3(boxScale);
                // The raise is added to the normal height of 12, so a raise of 10 puts the icon at
                // 22.
                Icon.Object.LocalPosition = new Vector3(0f, 12f + boxRaise, 0f);
                Amount.Value = "";
                break;
        }
    }

    /// <summary>Not reached yet: shaded and untouchable.</summary>
    public void Lock()
    {
        _claim = null;
        Button.Interactable = false;
        Shade.Object.SetActive(true);
        Tick.Object.SetActive(false);
    }

    /// <summary>Reached and not taken: a tap claims it.</summary>
    public void Arm(Action claim)
    {
        _claim = claim;
        Button.Interactable = true;
        Shade.Object.SetActive(false);
        Tick.Object.SetActive(false);
    }

    /// <summary>Taken: the claimed tick, no longer touchable.</summary>
    public void Taken(ResourceManager? resources)
    {
        _claim = null;
        Button.Interactable = false;
        Shade.Object.SetActive(true);
        // Without at least two state sprites the tick keeps the picture it got in Build.
        if (resources?.PassState is { Length: >= 2 } states) Tick.Sprite = states[1];
        Tick.Object.SetActive(true);
    }
}
