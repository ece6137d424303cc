using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>The allied mage: a ranged kind throwing fireballs from its own position.</summary>
public sealed class MageUnit : RangedUnit
{
    public Fireball[] fireballs = [];
    private int _currentFireballID;

    protected override void ThrowNext() => ThrowNextFireball();

    private void ThrowNextFireball()
    {
        Throw(fireballs[_currentFireballID], 0f);
        FDManager.instance?.soundManager?.PlayEffect("fireball", 0.4f, "", 0.1f);
        _currentFireballID = (_currentFireballID + 1) % fireballs.Length;
    }
}
