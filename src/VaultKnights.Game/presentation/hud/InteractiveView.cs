/*
 * Keeps two skill corners in step with one HUD state object: each frame the shown flag is followed
 * first, and only while it is on do the sides get fresh data.
 */
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>Draws both sides' skill corners from <see cref="InGameUI_Interactive"/>; presses go back to it.</summary>
[FollowsChanges(DrawsOnly = true)]
internal sealed class InteractiveView : PanelView
{
    private InGameUI_Interactive _state = null!;
    private RectTransform _root = null!;
    private readonly SkillSideView[] _sides = new SkillSideView[2];

    public static InteractiveView Build(RectTransform parent, InGameUI_Interactive state)
    {
        var (holder, root) = Holder(parent, "InteractivePanel");
        var view = holder.Object.AddComponent<InteractiveView>();
        view._state = state;
        view._root = root;
        view._sides[0] = SkillSideView.Build(root, state, true);
        view._sides[1] = SkillSideView.Build(root, state, false);
        // Starts hidden to match the base class's initial not-shown flag; left visible it would
        // stay so, since FollowShown returns early while nothing changes.
        root.Object.SetActive(false);
        return view;
    }

    protected override void Appeared()
    {
        for (var s = 0; s < 2; s++) _sides[s].Init(_state.Side(s == 0));
    }

    protected override void Update()
    {
        // On the frame the panel appears this call runs Appeared first, so both sides are
        // initialised before they update.
        if (!FollowShown(_state, _root)) return;
        for (var s = 0; s < 2; s++) _sides[s].Update(_state.Side(s == 0), _state.IsExplainOpen(s), _state.IsSkillActiveEffectShown);
    }
}
