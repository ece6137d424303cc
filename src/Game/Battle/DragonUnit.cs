using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>The allied dragon: a ranged kind throwing iceballs from 2 units above its position; it runs its blow even without a target.</summary>
public sealed class DragonUnit : RangedUnit
{
    public Iceball[] iceballs = [];
    private int _currentIceballID;

    protected override bool FightsOnlyWithTarget => false;

    protected override void ThrowNext() => ThrowNextIceball();

    private void ThrowNextIceball()
    {
        Throw(iceballs[_currentIceballID], 2f);
        FDManager.instance?.soundManager?.PlayEffect("iceball", 0.4f, "", 0.1f);
        _currentIceballID = (_currentIceballID + 1) % iceballs.Length;
    }
}
