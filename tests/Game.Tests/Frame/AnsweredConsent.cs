using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

/// <summary>
/// A player who has answered the consent dialog before (both switches on), so a test about something else
/// does not meet the dialog the shipped ad network asks for on a first launch. Call before the scene loads.
/// </summary>
public static class AnsweredConsent
{
    public static void Store()
    {
        Prefs.SetInt(FDDataManager.GDPR_ANALYTICS + "1", 1);
        Prefs.SetInt(FDDataManager.GDPR_ADS + "1", 1);
    }
}
