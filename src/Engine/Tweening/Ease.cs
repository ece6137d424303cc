namespace Fendrel.Engine;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    OutBack,
    InQuad,
    OutQuad,
    InOutQuad,
}
