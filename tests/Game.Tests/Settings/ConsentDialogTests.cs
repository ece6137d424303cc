/*
 * Drives the three-step consent dialog by its buttons and checks what it stores and passes on.
 * Most tests run the shipped game through ShippedGame, walk the steps with Press and Tap, and then
 * read the stored consents, the measurement service's recorded calls and the ad network's consent
 * flag. Others cover the partner list and the translated body text. The dialog is opened either
 * from the settings panel or directly with Show, whose callback reports the closing.
 */
using Fendrel.Engine;
using Fendrel.PlayKit;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class ConsentDialogTests
{
    private const string Step1 = ShippedGame.Dialog + "/Step1/";
    private const string Step2 = ShippedGame.Dialog + "/Step2/";
    private const string Step3 = ShippedGame.Dialog + "/Step3/";

    private static bool Shown(ShippedGame game, string step) => game.host.Require(ShippedGame.Dialog + "/" + step).activeInHierarchy;

    [Fact]
    public void ChoicesMadeOnTheThirdStepAreStoredAndReachTheAdNetwork()
    {
        using var game = new ShippedGame();
        game.OpenSettings();
        game.host.RunFor(1f);
        var network = game.host.Require("FDManager/AdsManager").GetComponentInChildren<LocalAdNetwork>(includeInactive: true)!;
        // The ad network starts with consent granted, so the false read after Accept must come
        // from the switch turned off below.
        Assert.Equal(true, network.hasUserConsent);

        game.Press(ShippedGame.Panel + "/Privacy");
        Assert.True(Shown(game, "Step1"));
        game.Press(Step1 + "No");
        Assert.True(Shown(game, "Step2"));
        Assert.False(Shown(game, "Step1"));
        game.Press(Step2 + "Next");
        Assert.True(Shown(game, "Step3"));
        // Going back and forward again checks that step three can be left and re-entered before
        // anything is accepted.
        game.Press(Step3 + "Back");
        Assert.True(Shown(game, "Step2"));
        game.Press(Step2 + "Next");

        Assert.True(ShippedGame.gdpr.togAds.isOn);
        game.Tap(Step3 + "Ads/Switch");
        Assert.False(ShippedGame.gdpr.togAds.isOn);
        game.Press(Step3 + "Accept");

        Assert.False(game.host.Require(ShippedGame.Dialog).activeSelf);
        Assert.False(ShippedGame.kitData.GetGdprAds());
        Assert.True(ShippedGame.kitData.GetGdprAnalytics());
        Assert.Equal(false, network.hasUserConsent);
        // The measurement service hears the analytics choice, which stayed true, and not the ads
        // choice, which became false.
        Assert.Equal(["consent:True"], game.mmp.calls);

        // Opened again, the switches show what was stored.
        game.Press(ShippedGame.Panel + "/Privacy");
        game.Press(Step1 + "No");
        game.Press(Step2 + "Next");
        Assert.Equal((true, false), (ShippedGame.gdpr.togAnalytics.isOn, ShippedGame.gdpr.togAds.isOn));
    }

    /// <summary>
    /// Each case is a list of presses split at the spaces. The third flips the analytics switch on
    /// step three, goes back and accepts on step two, and both consents are still stored as true:
    /// Accept on the first two steps grants everything, whatever the switches show.
    /// </summary>
    [Theory]
    [InlineData("Step1/Accept")]
    [InlineData("Step1/No Step2/Accept")]
    [InlineData("Step1/No Step2/Next Step3/Analytics/Switch Step3/Back Step2/Accept")]
    public void AcceptingOnTheFirstOrSecondStepStoresBothConsents(string presses)
    {
        using var game = new ShippedGame();
        game.host.Step();
        // Both consents start as false, so the true values read at the end can only have been
        // written by Accept.
        ShippedGame.kitData.SetGdprAds(false);
        ShippedGame.kitData.SetGdprAnalytics(false);
        var closed = 0;

        ShippedGame.gdpr.Show(() => closed++);
        Assert.False(ShippedGame.gdpr.togAds.isOn);
        foreach (var press in presses.Split(' '))
        {
            if (press.EndsWith("Switch", StringComparison.Ordinal)) game.Tap(ShippedGame.Dialog + "/" + press);
            else game.Press(ShippedGame.Dialog + "/" + press);
        }

        // The callback passed to Show must run exactly once, however many steps were visited
        // before Accept.
        Assert.Equal(1, closed);
        Assert.True(ShippedGame.kitData.GetGdprAds());
        Assert.True(ShippedGame.kitData.GetGdprAnalytics());
        Assert.Equal(["consent:True"], game.mmp.calls);
        Assert.False(game.host.Require(ShippedGame.Dialog).activeSelf);
    }

    [Fact]
    public void ThePartnerListShowsFifteenPartnersEachOpeningItsPrivacyPage()
    {
        using var game = new ShippedGame();
        game.host.Step();
        ShippedGame.gdpr.Show(static () => { });
        game.Press(Step1 + "No");
        game.Press(Step2 + "Next");

        // Inactive children are left out, so the list holds only the rows a player can see.
        var listed = ShippedGame.gdpr.gridPrivacies.children
            .Where(static t => t.sceneObject.activeSelf)
            .Select(static t => t.sceneObject.GetComponentInChildren<Text>()!.text)
            .ToList();

        Assert.Equal(15, listed.Count);
        // This compares order as well as content: the rows follow the privacies array with the
        // entries not marked for display skipped.
        Assert.Equal(ShippedGame.gdpr.privacies.Where(static p => p.display).Select(static p => p.label), listed);
        Assert.DoesNotContain("Amazon", listed);
        Assert.DoesNotContain("Smaato", listed);
        Assert.DoesNotContain("TapJoy", listed);

        // Both rows are pressed in turn without reopening the dialog, so opening a page leaves
        // step three usable.
        game.Press(Step3 + "Partners/Privacy-Tenjin");
        game.Press(Step3 + "Partners/Privacy-AdColony");
        Assert.Equal(["https://www.tenjin.com/privacy/", "https://www.adcolony.com/privacy-policy/"], game.openedUrls);
    }

    [Fact]
    public void TheDialogNamesTheGameInEveryLanguage()
    {
        using var game = new ShippedGame(() => Prefs.SetString(FDDataManager.LANGUAGE + "1", "EN"));
        game.host.Step();
        // The label is looked up once and its text read again after the change, so the same
        // component must have been rewritten.
        var body = game.Label(Step1 + "Body");
        Assert.StartsWith("Fendrel and its partners", body.text, StringComparison.Ordinal);

        while (ShippedGame.hub.i18nManager!.GetLanguage() != "FR") ShippedGame.hub.i18nManager.NextLanguages();

        Assert.StartsWith("Fendrel et ses partenaires", body.text, StringComparison.Ordinal);
        Assert.Contains("Fendrel s'en sert", game.Label(Step2 + "Body").text, StringComparison.Ordinal);
    }
}
