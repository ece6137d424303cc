using System.Globalization;
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel;

/// <summary>Shows the stored level on a label, as <see cref="prefix"/> followed by the number; rewritten only when the level changes.</summary>
public sealed class LevelLabel : FDBehaviour
{
    public Text label = null!;
    public string prefix = "LEVEL ";

    private int _shown = -1;

    protected override void Update()
    {
        var level = DATAMANAGER!.GetLevel();
        if (level == _shown) return;
        _shown = level;
        label.text = prefix + level.ToString(CultureInfo.InvariantCulture);
    }
}
