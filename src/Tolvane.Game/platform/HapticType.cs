namespace Tolvane;

/// <summary>Kinds of tactile pulse a haptics facility can give.</summary>
public enum HapticType
{
    None,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    Success,
    Failure,
}
