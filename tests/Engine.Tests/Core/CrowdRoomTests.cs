using System.Numerics;

namespace Fendrel.Engine.Tests;

/// <summary>
/// A crowd made with its room (tweens reserved, voices reserved, canvases, effects and waits sized as they
/// come) that comes to blows all at once, for the first time, makes nothing new.
/// </summary>
[Collection("Engine")]
public sealed class CrowdRoomTests
{
    private const int Soldiers = 300;
    private const float Step = 1f / 60f;

    private sealed class Soldier : Behaviour
    {
        public Material skin = null!;
        public ParticleEffect sparks = null!;
        public Transform label = null!;
        private Action _strike = null!;

        protected internal override void Awake() => _strike = () => sparks.Play();

        // Faces the foe, flashes, shows its label for the first time, and strikes a moment later.
        public void Engage(Vector3 foe)
        {
            transform.TurnTowards(foe, 0.2f);
            skin.ColorTo(Color.yellow, 0.1f).SetLoops(2, LoopType.Yoyo);
            label.localScale = Vector3.One;
            label.ScaleTo(0.01f, 0.25f);
            Invoke(0.1f, _strike);
        }

        protected internal override void Update()
        {
        }
    }

    [Fact]
    public void ACrowdComingToBlowsForTheFirstTimeAllocatesNothing()
    {
        using var host = new HeadlessHost(new EngineOptions { AudioOutput = new RecordingAudioOutput { maxCommands = 0 } });
        var engine = host.Engine;
        Tweens.Reserve(4 * Soldiers);
        var soldiers = new Soldier[Soldiers + 1];
        for (var i = 0; i < soldiers.Length; i++)
        {
            var obj = engine.CreateObject($"Soldier{i}");
            var sparks = engine.CreateObject("Sparks", obj.transform).AddComponent<ParticleEffect>();
            (sparks.playOnAwake, sparks.count, sparks.lifetime) = (false, 10, 0.3f);
            var label = engine.CreateObject("Label", obj.transform, isRectTransform: true);
            label.AddComponent<Text>().text = "+5";
            label.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
            label.transform.localScale = Vector3.Zero;
            var soldier = soldiers[i] = obj.AddComponent<Soldier>();
            (soldier.skin, soldier.sparks, soldier.label) = (new Material($"skin{i}", Color.white), sparks, label.transform);
        }
        var voice = engine.CreateObject("Hits").AddComponent<AudioSource>();
        var hit = new AudioClip("hit", 1, 1000, new short[200]);
        voice.ReserveOneShots(3);

        // One soldier has fought before: every kind of tween has been used once.
        soldiers[^1].Engage(Vector3.UnitZ);
        host.RunFor(1f, Step);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Soldiers; i++) soldiers[i].Engage(new Vector3(i, 0f, 3f));
        for (var frame = 0; frame < 30; frame++)
        {
            if (frame % 6 == 0) voice.PlayOneShot(hit);
            host.Step(Step);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(soldiers[..Soldiers], s => Assert.Equal(0.01f, s.label.localScale.X, 4));
    }
}
