using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>The allied archer: a ranged kind throwing arrows from 1 unit above its position.</summary>
public sealed class ArcherUnit : RangedUnit
{
    public Arrow[] arrows = [];
    private int _currentArrowID;

    protected override void ThrowNext() => ThrowNextArrow();

    private void ThrowNextArrow()
    {
        Throw(arrows[_currentArrowID], 1f);
        FDManager.instance?.soundManager?.PlayEffect("arrow", 0.35f, "", 0.1f);
        _currentArrowID = (_currentArrowID + 1) % arrows.Length;
    }
}
