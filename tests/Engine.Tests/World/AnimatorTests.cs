/*
 * Checks how Animator turns named bools and triggers into a pose while a HeadlessHost runs frames.
 * AddAnimator builds a skin with one bool and two triggers; the tests set parameters, step the
 * host, then read pose and poseTime. Attack and Die take effect during a step, whereas Rebind acts
 * at once. A parameter has to be listed in bools or triggers before it can be set.
 */
namespace Fendrel.Engine.Tests.World;

[Collection("Engine")]
public sealed class AnimatorTests
{
    private static Animator AddAnimator(HeadlessHost host)
    {
        var obj = new SceneObject("Skin");
        var animator = obj.AddComponent<Animator>();
        animator.bools.Add("IsRunning");
        animator.triggers.AddRange(["Attack", "Die"]);
        // The Attack pose lasts this long: it still holds 0.3 s after the trigger and is over by
        // 0.6 s.
        animator.swingDuration = 0.5f;
        host.Scene.Add(obj);
        return animator;
    }

    [Fact]
    public void Poses_follow_the_parameters()
    {
        using var host = new HeadlessHost();
        var animator = AddAnimator(host);
        host.Step();
        Assert.Equal(AnimationPose.Idle, animator.pose);

        animator.SetBool("IsRunning", true);
        host.RunFor(0.25f);
        Assert.Equal(AnimationPose.Run, animator.pose);
        // poseTime counts from the start of the pose, so it is about 0.25 here, give or take a
        // frame.
        Assert.InRange(animator.poseTime, 0.2f, 0.26f);

        animator.SetTrigger("Attack");
        host.Step();
        Assert.Equal(AnimationPose.Attack, animator.pose);
        // Entering the pose uses the trigger up, so the attack does not repeat when the swing
        // ends.
        Assert.False(animator.IsTriggerPending("Attack"));
        host.RunFor(0.3f);
        Assert.Equal(AnimationPose.Attack, animator.pose);
        // IsRunning is still true when the swing ends, so the pose falls back to Run and not to
        // Idle.
        host.RunFor(0.3f);
        Assert.Equal(AnimationPose.Run, animator.pose);

        animator.SetTrigger("Die");
        host.Step();
        // Die holds against a later attack and a cleared bool, and its poseTime runs on through
        // the full second.
        animator.SetTrigger("Attack");
        animator.SetBool("IsRunning", false);
        host.RunFor(1f);
        Assert.Equal(AnimationPose.Die, animator.pose);
        Assert.InRange(animator.poseTime, 0.99f, 1.05f);
    }

    [Fact]
    public void Rebind_clears_a_pending_trigger_and_every_bool()
    {
        using var host = new HeadlessHost();
        var animator = AddAnimator(host);
        animator.SetBool("IsRunning", true);
        animator.SetTrigger("Die");
        Assert.True(animator.IsTriggerPending("Die"));

        // No step has run since Die was set, so it is still pending; left uncleared, it would end
        // the run below in the Die pose.
        animator.Rebind();
        host.RunFor(0.5f);

        Assert.False(animator.IsTriggerPending("Die"));
        Assert.False(animator.GetBool("IsRunning"));
        Assert.Equal(AnimationPose.Idle, animator.pose);

        // A death is undone by a rebind too.
        animator.SetTrigger(Animator.StringToHash("Die"));
        // Die was set by its hash this time, which has to reach the same parameter as the name
        // does.
        host.Step();
        Assert.Equal(AnimationPose.Die, animator.pose);
        animator.Rebind();
        // Read without a step in between: Rebind itself resets the pose and its time.
        Assert.Equal(AnimationPose.Idle, animator.pose);
        Assert.Equal(0f, animator.poseTime);
    }

    [Fact]
    public void Other_parameters_are_kept_apart_from_the_ones_the_poses_read()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Skin");
        var animator = obj.AddComponent<Animator>();
        // IsRunning comes second here and Attack last, unlike in AddAnimator, so a lookup by fixed
        // position would read the wrong parameter.
        animator.bools.AddRange(["IsBlocking", "IsRunning", "IsCheering"]);
        animator.triggers.AddRange(["Wave", "Die", "Attack"]);
        host.Scene.Add(obj);

        animator.SetBool("IsBlocking", true);
        animator.SetTrigger("Wave");
        host.Step();
        Assert.Equal(AnimationPose.Idle, animator.pose);
        Assert.False(animator.GetBool("IsRunning"));
        Assert.False(animator.GetBool("IsCheering"));
        Assert.False(animator.IsTriggerPending("Attack"));
        Assert.False(animator.IsTriggerPending("Die"));
        // No pose reads Wave, so steps leave it pending until Rebind clears it.
        Assert.True(animator.IsTriggerPending("Wave"));

        animator.SetBool("IsRunning", true);
        animator.SetTrigger("Attack");
        Assert.True(animator.GetBool("IsRunning"));
        Assert.True(animator.IsTriggerPending("Attack"));
        Assert.True(animator.GetBool("IsBlocking"));
        animator.SetBool("IsBlocking", false);
        Assert.True(animator.GetBool("IsRunning"));
        host.Step();
        Assert.Equal(AnimationPose.Attack, animator.pose);
        Assert.True(animator.IsTriggerPending("Wave"));

        animator.SetBool("IsCheering", true);
        animator.SetTrigger("Die");
        animator.Rebind();
        foreach (var name in new[] { "IsBlocking", "IsRunning", "IsCheering" }) Assert.False(animator.GetBool(name));
        foreach (var name in new[] { "Wave", "Die", "Attack" }) Assert.False(animator.IsTriggerPending(name));
        host.Step();
        Assert.Equal(AnimationPose.Idle, animator.pose);
    }

    [Fact]
    public void An_unknown_parameter_is_reported_once_and_changes_nothing()
    {
        using var host = new HeadlessHost();
        var animator = AddAnimator(host);
        animator.SetTrigger("Jump");
        animator.SetTrigger("Jump");
        Assert.False(animator.GetBool("Jump"));
        // Attack is listed as a trigger, so setting it as a bool counts as unknown and must not
        // start the pose.
        animator.SetBool("Attack", true);
        host.Step();

        var warnings = host.LogEntries.Where(e => e.level == LogLevel.Warning).Select(e => e.message).ToList();
        // One warning for Jump, despite two sets and a read, and one for Attack make two.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("'Jump'", warnings[0]);
        Assert.Contains("Skin", warnings[0]);
        Assert.Contains("'Attack'", warnings[1]);
        Assert.Equal(AnimationPose.Idle, animator.pose);
    }
}
