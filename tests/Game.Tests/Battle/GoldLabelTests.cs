/*
 * Checks the gold labels that pop up over enemies when they are hit, and that the gold paid never
 * depends on how many labels are shown. Each test places dummies with a known income per hit,
 * strikes them, steps a frame and compares the player's gold with the text on the visible labels.
 * Labels belong to their enemy, while the map counts how many are showing. Waiting two seconds
 * lets them fade, after which they can be used again.
 */
using System.Numerics;
using Fendrel.Engine;

namespace Fendrel.Tests;

[Collection("Engine")]
public sealed class GoldLabelTests
{
    /// <summary>
    /// An idle label is not removed but scaled to zero, so its scale tells whether it shows.
    /// </summary>
    private static PopUpGold[] Showing(IEnumerable<EnemyUnit> enemies) =>
        enemies.SelectMany(e => e.popUpGoldUIs).Where(l => l.transform.localScale != Vector3.Zero).ToArray();

    private static string Text(PopUpGold label) => label.GetComponentInChildren<RichText>()!.text;

    [Fact]
    public void AFlurryOfBlowsOnOneEnemyShowsOneGrowingSumAndPaysEveryBlow()
    {
        using var field = new Battlefield();
        // Five blows at 7 make the 35 expected below. The dummy's 1000 health means that no kill
        // bonus mixes in.
        Battlefield.map.incomePerHit = 7;
        var enemy = Battlefield.Dummy(new Vector3(0, 0, 2));
        var gold = GameRun.gold;

        for (var i = 0; i < 5; i++)
        {
            enemy.GetHit(1, false);
            field.host.Step();
        }

        Assert.Equal(gold + 35, GameRun.gold);
        var label = Assert.Single(Showing([enemy]));
        Assert.Equal("35", Text(label));

        field.host.RunFor(2f);
        Assert.Empty(Showing([enemy]));
        Assert.Equal(0, Battlefield.map.goldLabelsShowing);

        enemy.GetHit(1, false);
        field.host.Step();
        // The faded sum is forgotten: the label starts again at 7 and does not go on to 42.
        Assert.Equal("7", Text(Assert.Single(Showing([enemy]))));
    }

    [Fact]
    public void OnlyAShownLabelIsLaidOutAndTurnedToTheCamera()
    {
        using var field = new Battlefield();
        var enemy = Battlefield.Dummy(new Vector3(0, 0, 2));
        var interfaceCanvases = field.host.Engine.EventSystem.canvases;
        // A label takes part in the layout only while its canvas is among those of the event
        // system.
        bool LaidOut(PopUpGold label) => interfaceCanvases.Contains(label.GetComponent<Canvas>()!);
        field.host.Step();
        Assert.DoesNotContain(enemy.popUpGoldUIs, LaidOut);

        // The camera turns while the labels are idle: the one shown turns with it.
        var camera = Cam.CAM!.fdCamera.transform;
        (Cam.CAM.vcamPlayer.enabled, Cam.CAM.vcamUpgrade.enabled) = (false, false);
        camera.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f) * camera.rotation;
        enemy.GetHit(1, false);
        field.host.RunFor(0.2f);
        var label = Assert.Single(Showing([enemy]));
        Assert.True(LaidOut(label));
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // dot product above 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(camera.rotation * WorldCamFront.FacingTheCamera, label.transform.rotation)) > 0.9999f);

        field.host.RunFor(2f);
        Assert.Empty(Showing([enemy]));
        Assert.DoesNotContain(enemy.popUpGoldUIs, LaidOut);
    }

    [Fact]
    public void ABigFightShowsNoMoreThanItsShareOfLabelsButPaysForEveryHit()
    {
        using var field = new Battlefield();
        Battlefield.map.incomePerHit = 2;
        // Far enough apart that no label covers another.
        var crowd = Enumerable.Range(0, 3 * PopUpGold.MaxShown)
            .Select(i => Battlefield.Dummy(new Vector3((i % 6 - 3) * 3f, 0, 2 + i / 6 * 3f))).ToArray();
        var gold = GameRun.gold;

        // Three times as many enemies as there may be labels are hit in the same frame, so two
        // thirds of the hits pay without a label of their own.
        foreach (var enemy in crowd) enemy.GetHit(1, false);
        field.host.Step();

        Assert.Equal(gold + 2 * crowd.Length, GameRun.gold);
        Assert.Equal(PopUpGold.MaxShown, Showing(crowd).Length);
        Assert.Equal(PopUpGold.MaxShown, Battlefield.map.goldLabelsShowing);

        // Once they have faded, the next hits get labels again.
        field.host.RunFor(2f);
        var again = crowd.Take(3).ToArray();
        // Sets the three on known spots 3 apart, so that their labels cannot merge and exactly
        // three must show.
        for (var i = 0; i < again.Length; i++) again[i].transform.position = new Vector3(i * 3f, 0, 2);
        foreach (var enemy in again) enemy.GetHit(1, false);
        field.host.Step();
        Assert.Equal(3, Showing(crowd).Length);
    }

    [Fact]
    public void APackedCrowdShowsOneSumPerSpotThatAddsUpToWhatItPaid()
    {
        using var field = new Battlefield();
        Battlefield.map.incomePerHit = 3;
        // Bosses packed on the road: a unit apart across it and along it.
        var crowd = Enumerable.Range(0, 30).Select(i => Battlefield.Dummy(new Vector3(i % 6 - 2.5f, 0, 2 + i / 6))).ToArray();
        var gold = GameRun.gold;

        // Three rounds at 3 gold over 30 enemies pay 270. Later rounds must add to labels already
        // on show.
        for (var round = 0; round < 3; round++)
        {
            foreach (var enemy in crowd) enemy.GetHit(1, false);
            field.host.Step();
        }

        Assert.Equal(gold + 3 * 3 * crowd.Length, GameRun.gold);
        var shown = Showing(crowd);
        Assert.NotEmpty(shown);
        // Hits without a label of their own are added to one nearby, so the visible sums must come
        // to the full 270, with nothing lost or counted twice.
        Assert.Equal(3 * 3 * crowd.Length, shown.Sum(l => int.Parse(Text(l))));
        // Two labels cover each other only if they are close in both X and Z, so being far enough
        // apart in one direction is enough.
        foreach (var a in shown)
            foreach (var b in shown)
                if (a != b)
                    Assert.False(MathF.Abs(a.transform.position.X - b.transform.position.X) < PopUpGold.CoverWidth
                        && MathF.Abs(a.transform.position.Z - b.transform.position.Z) < PopUpGold.CoverDepth,
                        $"labels at {a.transform.position} and {b.transform.position} cover each other");
    }

    [Fact]
    public void LabelsOfAnEnemyThatIsGoneNoLongerCountAgainstTheMap()
    {
        using var field = new Battlefield();
        var enemy = Battlefield.Dummy(new Vector3(0, 0, 2));
        enemy.GetHit(1, false);
        field.host.Step();
        Assert.Equal(1, Battlefield.map.goldLabelsShowing);

        // The enemy goes while its label is still showing, so the label never fades by itself. The
        // map's count must drop all the same, or the lost label would take up a place for good.
        Component.Destroy(enemy.sceneObject);
        field.host.Step();

        Assert.Equal(0, Battlefield.map.goldLabelsShowing);
    }
}
