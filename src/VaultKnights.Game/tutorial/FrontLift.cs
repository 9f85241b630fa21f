using VaultKnights.Engine.UI;

namespace VaultKnights.Game.Tutorial;

/// <summary>A part of the HUD the guide draws in front of its cover while a text is about it, and puts back.</summary>
public sealed class FrontLift
{
    private RectTransform? _home;

    /// <summary>The part, given by the HUD that drew it; nothing moves without one.</summary>
    public RectTransform? Part { get; set; }

    public bool IsFront { get; private set; }

    public void Set(bool isFront)
    {
        if (isFront == IsFront) return;
        IsFront = isFront;
        if (Part == null) return;
        if (isFront)
        {
            _home = Part.ParentRect;
            Part.SetParent(Tuto_GuideManager.instance.FrontLayer);
        }
        else if (_home != null) Part.SetParent(_home);
    }
}
