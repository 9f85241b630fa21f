namespace VaultKnights.Game.Publisher;

/// <summary>The thirteen attribution-network codes; the deployment's attribution set-up gives them their meaning.</summary>
public enum Network
{
    Code1 = 1, Code2, Code3, Code4, Code5, Code6, Code7, Code8, Code9, Code10, Code11, Code12, Code13,
}
