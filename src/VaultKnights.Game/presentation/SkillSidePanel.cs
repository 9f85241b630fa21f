/*
 * Holds plain display values and computes nothing: code in this assembly sets them, other
 * assemblies can only read them, and a new panel starts with empty texts and its item available.
 */
namespace VaultKnights.Game.Presentation;

/// <summary>What one side's skill and item panel shows.</summary>
public sealed class SkillSidePanel
{
    public int SkillIcon { get; internal set; }
    public int ItemIcon { get; internal set; }
    public int ElemIcon { get; internal set; }
    public string ExplainText { get; internal set; } = "";
    public int Cost { get; internal set; }
    public string GaugeText { get; internal set; } = "";
    public float GaugeFill { get; internal set; }
    public bool IsSkillOn { get; internal set; }
    public bool IsPulsing { get; internal set; }
    public bool IsItemAvailable { get; internal set; } = true;
}
