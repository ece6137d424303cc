namespace Fendrel.Engine;

/// <summary>What an animated model is doing, for the renderer to draw.</summary>
public enum AnimationPose
{
    Idle,
    Run,
    Attack,
    Die,
}
